/*
 * Keeps no copy of the outfit's state: it redraws from Outfits at start, on each money change and
 * after a press, which goes through the shop when there is one.
 */
using Platform;
using Platform.UI;
using VTGameplay;

/// <summary>One outfit in the shop: its price until it is bought, then whether it is worn; a press buys or wears it.</summary>
public sealed class OutfitButton : Behaviour
{
    internal int m_index;
    internal Button? m_button;
    internal TextLabel? m_state;
    internal SceneObject? m_wornMark;
    internal ShopScreen? m_shop;

    protected override void OnCreate()
    {
        SimpleBank.MoneyValueChanged += HandleMoneyChanged;
    }

    protected override void OnDestroy()
    {
        // The event is static, so a handler left on it would still be called after this button is
        // destroyed.
        SimpleBank.MoneyValueChanged -= HandleMoneyChanged;
    }

    protected override void OnStart() => UpdateUI();

    public void UpdateUI()
    {
        bool owned = Outfits.IsOwned(m_index);
        // A chosen index that is not owned still shows its price and no mark.
        bool worn = owned && Outfits.Chosen() == m_index;
        if (m_state != null)
        {
            m_state.Text = worn ? "Worn" : owned ? "Wear" : CountUpStep.Format("$", EconomyNumbers.OUTFIT_COST, null);
        }
        m_wornMark?.SetActive(worn);
        if (m_button != null)
        {
            m_button.Interactable = Outfits.CanPick(m_index);
        }
    }

    /// <summary>Button target.</summary>
    public void OnPressed()
    {
        Outfits.Pick(m_index);
        if (m_shop != null)
        {
            // Wearing this outfit unmarks the one worn before, and that button must redraw too.
            m_shop.RefreshOutfits();
        }
        else
        {
            UpdateUI();
        }
    }

    private void HandleMoneyChanged(long money)
    {
        _ = money;
        UpdateUI();
    }
}
