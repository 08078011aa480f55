using System.Globalization;
using Platform;
using Platform.UI;
using VTCore.UI;
using VTGameplay;

/// <summary>
/// Offers the money earned while away: whole minutes times the whole rate per minute, paid into the
/// bank when collected.
/// </summary>
public sealed class OfflineEarningsPopUp : PopUpBase
{
    public const string TEMPLATE_NAME = "Prefabs/Popups/OfflineEarningsPopUp";

    internal TextLabel? m_amountUI;
    internal long m_amount;
    private bool m_collected;

    /// <summary>Sets the amount for <paramref name="time"/> seconds away at <paramref name="earningsPerMinute"/> and shows it.</summary>
    public void Configure(int time, float earningsPerMinute)
    {
        m_amount = Amount(time, earningsPerMinute);
        if (m_amountUI != null)
        {
            m_amountUI.Text = "$" + m_amount.ToString("#,##0", CultureInfo.CurrentCulture);
        }
    }

    /// <summary>Whole minutes times the rate truncated to a whole number; saturates rather than wrapping.</summary>
    internal static long Amount(int time, float earningsPerMinute) => MoneyMath.Multiply(time / 60, (int)earningsPerMinute);

    protected override void OnLateUpdate()
    {
        // A screen pushed after the popup opened must not cover it; a popup opened after it may.
        Transform? parent = Transform.Parent;
        if (parent == null || parent.ChildCount == 0)
        {
            return;
        }
        Transform last = parent.GetChild(parent.ChildCount - 1);
        if (last != Transform && last.SceneObject.GetComponent<PopUpBase>() == null)
        {
            Transform.SetAsLastSibling();
        }
    }

    /// <summary>Button target: pays the amount once and closes the popup.</summary>
    public void OnCollectPressed()
    {
        // A second press while the popup closes (its outro may take a while) must not pay twice.
        if (m_collected)
        {
            return;
        }
        m_collected = true;
        SimpleBank.Instance?.AddMoney(m_amount);
        Close();
    }
}
