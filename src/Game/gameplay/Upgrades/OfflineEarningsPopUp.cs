using System.Globalization;
using Platform;
using Platform.UI;
using VTCore;
using VTGameplay;

/// <summary>
/// Offers the money earned while away: whole minutes times the whole rate per minute, paid into the
/// bank when collected.
/// </summary>
public sealed class OfflineEarningsPopUp : Behaviour
{
    public const string TEMPLATE_NAME = "Prefabs/Popups/OfflineEarningsPopUp";

    internal TextLabel? m_amountUI;
    internal long m_amount;
    private bool m_collected;

    /// <summary>Opens the popup from its template on the root canvas, drawn on top; null without a canvas or template.</summary>
    public static OfflineEarningsPopUp? Show()
    {
        SceneObject? template = Resources.Load<SceneObject>(TEMPLATE_NAME);
        Canvas? canvas = Canopy.Instance.Core?.GetCanvas();
        if (template == null || canvas == null)
        {
            return null;
        }
        SceneObject copy = Instantiate(template, canvas.Transform);
        copy.Transform.SetAsLastSibling();
        return copy.GetComponent<OfflineEarningsPopUp>();
    }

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
        // A screen pushed after the popup opened must not cover it.
        Transform? parent = Transform.Parent;
        if (parent != null && parent.ChildCount > 0 && parent.GetChild(parent.ChildCount - 1) != Transform)
        {
            Transform.SetAsLastSibling();
        }
    }

    /// <summary>Button target: pays the amount once and closes the popup.</summary>
    public void OnCollectPressed()
    {
        // A second press in the same frame must not pay twice.
        if (m_collected)
        {
            return;
        }
        m_collected = true;
        SimpleBank.Instance?.AddMoney(m_amount);
        Destroy(SceneObject);
    }
}
