using System.Numerics;
using Platform;
using Platform.UI;
using VTGameplay;

/// <summary>
/// The game's use of the economy: coins for delivered chests, a coin counter for the screens, and
/// the offline-earnings upgrade with its button and popup.
/// </summary>
public static class EconomyContent
{
    /// <summary>Coins paid for each treasure chest that lands in the ambulance.</summary>
    public const long CHEST_REWARD = 10;

    /// <summary>Name under which the offline-earnings upgrade is registered and stored.</summary>
    public const string OFFLINE_EARNINGS = "OfflineEarnings";

    public const string COIN_COUNTER_NAME = "CoinCounter";
    public const string UPGRADE_BUTTON_NAME = "OfflineEarningsButton";
    public const string COLLECT_BUTTON_NAME = "CollectButton";

    /// <summary>The offline-earnings table: level 0 pays nothing, level n pays n coins a minute; each level costs 20 more than the last, from 30.</summary>
    public static UpgradeData CreateOfflineEarningsData()
    {
        var data = new UpgradeData();
        data.SetName("Offline earnings");
        data.SetCostFormatString("Upgrade: {0} coins");
        data.SetBenefitFormatString("Earn while away:\n{0} coins a minute");
        data.SetBenefitFormatStringForOne("Earn while away:\n{0} coin a minute");
        data.SetUpgradeCostObject(new UpgradeCost { initialValue = 30, increaseValue = 20f });
        data.SetUpgradeValueObject(new UpgradeValue { initialValue = 0f, increaseValue = 1f });
        return data;
    }

    /// <summary>
    /// Start-up: registers the popup template and the offline-earnings upgrade, then configures the
    /// manager (which offers the popup when the player was away long enough). Call once, after the
    /// core services exist and the root canvas is registered.
    /// </summary>
    public static void ConfigureAtStartUp(TimeProvider? clock = null)
    {
        RegisterTemplates();
        UpgradeManager? upgrades = UpgradeManager.Instance;
        if (upgrades == null)
        {
            return;
        }
        if (clock != null)
        {
            upgrades.Clock = clock;
        }
        if (!upgrades.IsRegistered(OFFLINE_EARNINGS))
        {
            upgrades.RegisterOfflineEarnings(OFFLINE_EARNINGS, CreateOfflineEarningsData());
        }
        // Touch the bank so its amount is loaded and announced before any counter asks.
        _ = SimpleBank.Instance;
        // Configuring again would offer the same time away a second time.
        if (!upgrades.m_initialised)
        {
            upgrades.Configure();
        }
    }

    /// <summary>Delivery calls this for each treasure chest that lands in the ambulance.</summary>
    public static void ChestDelivered() => SimpleBank.Instance?.AddMoney(CHEST_REWARD);

    /// <summary>Registers the offline-earnings popup template under its resource path.</summary>
    public static void RegisterTemplates()
    {
        if (!Resources.Has(OfflineEarningsPopUp.TEMPLATE_NAME))
        {
            Resources.Register(OfflineEarningsPopUp.TEMPLATE_NAME, (Func<object>)BuildOfflineEarningsPopUpTemplate);
        }
    }

    /// <summary>A coin counter in the top-right corner of <paramref name="parent"/> (a screen's rectangle) that counts up to the bank's money.</summary>
    public static SceneObject BuildCoinCounter(Transform parent)
    {
        RectTransform rt = Element(COIN_COUNTER_NAME, parent, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(420f, 100f), new Vector2(1f, 1f));
        TextLabel label = rt.SceneObject.AddComponent<TextLabel>();
        label.FontSize = 64;
        label.Bold = true;
        label.Alignment = TextAnchor.MIDDLE_RIGHT;
        // A deep gold that still stands out against the sand and the grass.
        label.Color = new Color(0.95f, 0.6f, 0.05f, 1f);
        label.IsRaycastTarget = false;
        var widget = new CoinWidget { m_currentMoney = label, m_currencyPrefix = "$" };
        rt.SceneObject.AddComponent(widget);
        return rt.SceneObject;
    }

    /// <summary>Background of the upgrade card: deep enough that its white and gold text reads in both states.</summary>
    public static readonly Color CARD_COLOR = new(0.1f, 0.2f, 0.45f, 1f);

    /// <summary>Tint of the card while the next level costs more than the bank holds; it stays opaque, so the road never shows through.</summary>
    public static readonly Color CARD_DISABLED_TINT = new(0.75f, 0.75f, 0.75f, 1f);

    /// <summary>The shade laid over the card's background (under its text) while it cannot be bought.</summary>
    public static readonly Color CARD_DISABLED_SHADE = new(0f, 0f, 0f, 0.25f);

    /// <summary>The price on the card.</summary>
    public static readonly Color CARD_PRICE_COLOR = new(1f, 0.8f, 0.18f, 1f);

    /// <summary>The offline-earnings upgrade card in the bottom-right corner of <paramref name="parent"/> (the start screen's rectangle).</summary>
    public static SceneObject BuildOfflineEarningsButton(Transform parent)
    {
        // A card in the corner, clear of the medics who stand in the middle of the start screen.
        RectTransform rt = Element(UPGRADE_BUTTON_NAME, parent, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-30f, 40f), new Vector2(440f, 300f), new Vector2(1f, 0f));
        SceneObject obj = rt.SceneObject;
        Image background = obj.AddComponent<Image>();
        background.Color = CARD_COLOR;
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = background;
        button.DisabledColor = CARD_DISABLED_TINT;
        // First, so it shades the background and not the text drawn after it.
        RectTransform overlay = Element("DisabledOverlay", obj.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        Image shade = overlay.SceneObject.AddComponent<Image>();
        shade.Color = CARD_DISABLED_SHADE;
        shade.IsRaycastTarget = false;
        TextLabel name = Label("Name", obj.Transform, 0.78f, 0.97f, 40);
        name.Bold = true;
        TextLabel level = Label("Level", obj.Transform, 0.62f, 0.78f, 34);
        TextLabel value = Label("Value", obj.Transform, 0.24f, 0.62f, 32);
        TextLabel cost = Label("Cost", obj.Transform, 0.03f, 0.24f, 38);
        cost.Bold = true;
        cost.Color = CARD_PRICE_COLOR;
        RectTransform hint = Element("FirstTimeHint", obj.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 16f), new Vector2(100f, 70f), new Vector2(0.5f, 0f));
        TextLabel arrow = hint.SceneObject.AddComponent<TextLabel>();
        arrow.Text = "v";
        arrow.FontSize = 64;
        arrow.Bold = true;
        arrow.Color = CARD_PRICE_COLOR;
        arrow.Alignment = TextAnchor.MIDDLE_CENTER;
        arrow.IsRaycastTarget = false;
        var upgrade = new UpgradeButton
        {
            m_type = OFFLINE_EARNINGS,
            m_button = button,
            m_name = name,
            m_level = level,
            m_value = value,
            m_cost = cost,
            m_disabledOverlay = overlay.SceneObject,
            m_ftueUpgradeArrow = hint.SceneObject,
            // Level n pays n coins a minute, so the card counts the levels bought.
            m_levelNumberBase = 0,
        };
        obj.AddComponent(upgrade);
        button.OnClick.AddListener(upgrade.OnPressed);
        return obj;
    }

    /// <summary>Text colour of the popup's amount on its light panel.</summary>
    public static readonly Color AMOUNT_COLOR = new(0.1f, 0.45f, 0.18f, 1f);

    // Built like the settings popup: the same dimmed frame, title bar, animation and buttons.
    private static SceneObject BuildOfflineEarningsPopUpTemplate()
    {
        (SceneObject root, SceneObject panel) = PopupTemplates.Frame("OfflineEarningsPopUp", "While you were away", new Vector2(840f, 700f));
        SceneObject caption = UiBuilder.Element("Caption", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(720f, 90f));
        UiBuilder.Label(caption, "Your crew earned", 60, PopupTemplates.PANEL_TEXT);
        SceneObject amountObject = UiBuilder.Element("Amount", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(720f, 170f));
        TextLabel amount = UiBuilder.Label(amountObject, "$0", 140, AMOUNT_COLOR);
        amount.Bold = true;
        var popup = new OfflineEarningsPopUp { m_amountUI = amount };
        root.AddComponent(popup);
        PopupTemplates.TextButton(COLLECT_BUTTON_NAME, panel.Transform, -220f, "Collect", PopupTemplates.SWITCH_ON, popup.OnCollectPressed).IsDefault = true;
        return root;
    }

    private static TextLabel Label(string name, Transform parent, float bottom, float top, int size)
    {
        RectTransform rt = Element(name, parent, new Vector2(0f, bottom), new Vector2(1f, top), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        TextLabel label = rt.SceneObject.AddComponent<TextLabel>();
        label.FontSize = size;
        label.Alignment = TextAnchor.MIDDLE_CENTER;
        label.Color = Color.White;
        label.IsRaycastTarget = false;
        return label;
    }

    private static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot)
    {
        var obj = new SceneObject(name);
        RectTransform rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        obj.Transform.SetParent(parent, false);
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }
}
