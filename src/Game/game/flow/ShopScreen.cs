using Platform;
using VTCore.Events;
using VTCore.UI;
using VTUserInterface;

/// <summary>
/// The shop, pushed over the start screen: the upgrade cards and the outfits. Its close control or
/// the back key (Escape) goes back to the start screen; a popup over it takes the back key first.
/// </summary>
public sealed class ShopScreen : Screen
{
    internal OutfitButton[] m_outfits = [];

    protected override void OnCreate()
    {
        CoreEvents.SystemBackPressed += HandleBackPressed;
    }

    protected override void OnDestroy()
    {
        CoreEvents.SystemBackPressed -= HandleBackPressed;
    }

    /// <summary>For the start screen's shop button.</summary>
    public static void Open()
    {
        // Not before the level has registered: its start screen replaces the top screen, which would be the shop.
        if (ScreenManager.Instance?.GetCurrentScreen() is StartScreen && GameManager.Instance?.CurrentLevel() is { IsDestroyed: false })
        {
            GameScreenManager.PushScreen(GameScreenManager.ScreenID.SHOP, false);
        }
    }

    /// <summary>For the close control.</summary>
    public void Close()
    {
        // Only the top screen leaves; a second press in the same frame must not pop the start screen too.
        if (ScreenManager.Instance?.GetCurrentScreen() == this)
        {
            OnBackPressed();
        }
    }

    /// <summary>Shows every outfit's state again, after one was bought or chosen.</summary>
    public void RefreshOutfits()
    {
        foreach (OutfitButton outfit in m_outfits)
        {
            outfit.UpdateUI();
        }
    }

    private void HandleBackPressed()
    {
        if (IsActiveAndEnabled && !PopUpBase.IsTherePopupActive())
        {
            Close();
        }
    }
}
