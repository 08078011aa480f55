using System.Numerics;
using Platform;
using Platform.UI;
using VTGameplay;

/// <summary>
/// The game's use of the economy: coins for delivered chests and completed levels, a coin counter
/// for the screens, and the upgrades (running speed, coins per chest, offline earnings) with their
/// shop cards and the offline-earnings popup. The numbers live in <see cref="EconomyNumbers"/>.
/// </summary>
public static class EconomyContent
{
    /// <summary>Coins paid for each treasure chest before the chest-coins upgrade is bought.</summary>
    public const long CHEST_REWARD = (long)EconomyNumbers.CHEST_COINS_FIRST;

    /// <summary>Names under which the upgrades are registered and stored.</summary>
    public const string OFFLINE_EARNINGS = "OfflineEarnings";
    public const string SPEED = "Speed";
    public const string CHEST_COINS = "ChestCoins";

    /// <summary>Every upgrade the shop sells, in the order of its cards.</summary>
    public static readonly string[] UPGRADES = [SPEED, CHEST_COINS, OFFLINE_EARNINGS];

    public const string COIN_COUNTER_NAME = "CoinCounter";

    /// <summary>The shop card of an upgrade is named "Upgrade" and the upgrade's name.</summary>
    public const string UPGRADE_BUTTON_PREFIX = "Upgrade";
    public const string UPGRADE_BUTTON_NAME = UPGRADE_BUTTON_PREFIX + OFFLINE_EARNINGS;
    public const string COLLECT_BUTTON_NAME = "CollectButton";

    /// <summary>The offline-earnings table: level 0 pays nothing, level n pays n coins a minute.</summary>
    public static UpgradeData CreateOfflineEarningsData() => EconomyNumbers.OfflineEarnings();

    /// <summary>The stored-settings key a script's header sets an upgrade's level with; the same name as its save entry.</summary>
    public static string ScriptKey(string upgrade) => BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE + upgrade;

    /// <summary>
    /// Start-up: registers the popup template and the upgrades, then configures the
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
        TakeScriptLevels();
        if (!upgrades.IsRegistered(SPEED))
        {
            upgrades.Register(SPEED, EconomyNumbers.Speed());
        }
        if (!upgrades.IsRegistered(CHEST_COINS))
        {
            upgrades.Register(CHEST_COINS, EconomyNumbers.ChestCoins());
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

    /// <summary>Delivery calls this for each treasure chest that lands in the ambulance; returns the coins paid.</summary>
    public static long ChestDelivered()
    {
        long coins = CoinsPerChest();
        SimpleBank.Instance?.AddMoney(coins);
        return coins;
    }

    /// <summary>What one chest pays now: the chest-coins upgrade's value.</summary>
    public static long CoinsPerChest()
    {
        UpgradeManager? upgrades = UpgradeManager.Instance;
        return upgrades != null && upgrades.IsRegistered(CHEST_COINS) ? (long)MathF.Round(upgrades.GetValue(CHEST_COINS)) : CHEST_REWARD;
    }

    /// <summary>Percent the speed upgrade adds to the medics' top speed, never above its cap.</summary>
    public static float SpeedBonusPercent()
    {
        UpgradeManager? upgrades = UpgradeManager.Instance;
        if (upgrades == null || !upgrades.IsRegistered(SPEED))
        {
            return 0f;
        }
        return Math.Clamp(upgrades.GetValue(SPEED, Math.Min(upgrades.GetLevel(SPEED), EconomyNumbers.SPEED_MAX_LEVEL)), 0f, EconomyNumbers.SPEED_MAX_PERCENT);
    }

    /// <summary>Pays the reward for completing the zero-based level <paramref name="levelIndex"/> (the bank stops at its maximum) and returns it.</summary>
    public static long LevelCompleted(int levelIndex)
    {
        long reward = EconomyNumbers.LevelReward(levelIndex);
        SimpleBank.Instance?.AddMoney(reward);
        return reward;
    }

    /// <summary>
    /// The upgrade levels bought in <paramref name="settings"/> (a player's stored save, read only),
    /// as the script keys and levels a recording's header carries; upgrades never bought are left out.
    /// </summary>
    public static List<KeyValuePair<string, int>> StoredUpgradeLevels(Platform.Settings.StoredSettings settings)
    {
        var levels = new List<KeyValuePair<string, int>>();
        string text = settings.GetString(new BucketGameplaySubmodule().GetBucketKey(), "");
        if (text.Length == 0 || VTCore.SaveData.BucketBase.BuildDecompressedData(text, out _) is not { } table)
        {
            return levels;
        }
        foreach (string upgrade in UPGRADES)
        {
            if (table.TryGetValue(ScriptKey(upgrade), out object? value) && AsLevel(value) is int level and > 0)
            {
                levels.Add(new KeyValuePair<string, int>(ScriptKey(upgrade), level));
            }
        }
        return levels;
    }

    private static int? AsLevel(object? value) => value switch
    {
        int i => i,
        long l when l is >= 0 and <= int.MaxValue => (int)l,
        double d when d is >= 0 and <= int.MaxValue && d == Math.Floor(d) => (int)d,
        _ => null,
    };

    // A recording or script sets upgrade levels as plain stored settings in its header; they move
    // into the save entry the upgrade manager reads, before it registers the upgrades.
    private static void TakeScriptLevels()
    {
        foreach (string upgrade in UPGRADES)
        {
            string key = ScriptKey(upgrade);
            if (!Engine.Settings.HasKey(key))
            {
                continue;
            }
            int level = Math.Max(0, Engine.Settings.GetInt(key, 0));
            Engine.Settings.DeleteKey(key);
            VTCore.Vantor.SetInt(BucketGameplaySubmodule.UPGRADE_MANAGER_UPGRADE, level, upgrade);
        }
    }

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

    /// <summary>
    /// The card that shows and sells the next level of <paramref name="upgrade"/>, named
    /// "Upgrade" and the upgrade's name, centred in <paramref name="parent"/> at <paramref name="size"/>;
    /// callers place it.
    /// </summary>
    public static SceneObject BuildUpgradeCard(string upgrade, Transform parent, Vector2 size)
    {
        RectTransform rt = Element(UPGRADE_BUTTON_PREFIX + upgrade, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Vector2(0.5f, 0.5f));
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
        var card = new UpgradeButton
        {
            m_type = upgrade,
            m_button = button,
            m_name = name,
            m_level = level,
            m_value = value,
            m_cost = cost,
            m_disabledOverlay = overlay.SceneObject,
            m_ftueUpgradeArrow = hint.SceneObject,
            // Every card counts the levels bought: level 0 is what the player starts with.
            m_levelNumberBase = 0,
            m_maxLevel = upgrade == SPEED ? EconomyNumbers.SPEED_MAX_LEVEL : -1,
        };
        obj.AddComponent(card);
        button.OnClick.AddListener(card.OnPressed);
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
