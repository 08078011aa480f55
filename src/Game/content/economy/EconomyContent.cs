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
        data.SetCostFormatString("{0} coins");
        data.SetBenefitFormatString("{0}/min");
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

    /// <summary>The offline-earnings upgrade button at the bottom of <paramref name="parent"/> (the start screen's rectangle).</summary>
    public static SceneObject BuildOfflineEarningsButton(Transform parent)
    {
        // A compact card in the corner, clear of the medics who stand in the middle of the start screen.
        RectTransform rt = Element(UPGRADE_BUTTON_NAME, parent, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-30f, 40f), new Vector2(380f, 230f), new Vector2(1f, 0f));
        SceneObject obj = rt.SceneObject;
        Image background = obj.AddComponent<Image>();
        background.Color = new Color(0.15f, 0.45f, 0.8f, 1f);
        Button button = obj.AddComponent<Button>();
        TextLabel name = Label("Name", obj.Transform, 0.68f, 1f, 40);
        TextLabel level = Label("Level", obj.Transform, 0.46f, 0.68f, 32);
        TextLabel value = Label("Value", obj.Transform, 0.24f, 0.46f, 32);
        TextLabel cost = Label("Cost", obj.Transform, 0f, 0.24f, 36);
        RectTransform overlay = Element("DisabledOverlay", obj.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        Image shade = overlay.SceneObject.AddComponent<Image>();
        // Light enough that the card still reads while the player cannot afford it yet.
        shade.Color = new Color(0f, 0f, 0f, 0.25f);
        shade.IsRaycastTarget = false;
        RectTransform hint = Element("FirstTimeHint", obj.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 16f), new Vector2(100f, 70f), new Vector2(0.5f, 0f));
        TextLabel arrow = hint.SceneObject.AddComponent<TextLabel>();
        arrow.Text = "v";
        arrow.FontSize = 64;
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
        };
        obj.AddComponent(upgrade);
        button.OnClick.AddListener(upgrade.OnPressed);
        return obj;
    }

    private static SceneObject BuildOfflineEarningsPopUpTemplate()
    {
        var root = new SceneObject("OfflineEarningsPopUp");
        RectTransform rt = RectTransform.Of(root);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        Image dim = root.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.6f);
        RectTransform panel = Element("Panel", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 640f), new Vector2(0.5f, 0.5f));
        panel.SceneObject.AddComponent<Image>().Color = new Color(0.95f, 0.95f, 0.95f, 1f);
        TextLabel title = Label("Title", panel.Transform, 0.7f, 0.95f, 56);
        title.Text = "While you were away";
        title.Color = Color.Black;
        TextLabel amount = Label("Amount", panel.Transform, 0.4f, 0.7f, 90);
        amount.Color = new Color(0.1f, 0.5f, 0.1f, 1f);
        RectTransform collect = Element(COLLECT_BUTTON_NAME, panel.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(440f, 140f), new Vector2(0.5f, 0f));
        collect.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.7f, 0.25f, 1f);
        Button button = collect.SceneObject.AddComponent<Button>();
        button.IsDefault = true;
        TextLabel caption = Label("Caption", collect.Transform, 0f, 1f, 60);
        caption.Text = "Collect";
        var popup = new OfflineEarningsPopUp { m_amountUI = amount };
        root.AddComponent(popup);
        button.OnClick.AddListener(popup.OnCollectPressed);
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
