using VTGameplay;

/// <summary>
/// Every number of the game's economy in one place. The intent: a player who finishes each level in
/// about the bot's median time, with its median chests, can afford roughly one upgrade level every
/// two levels (buying the cheapest next level whenever the bank allows it), so there is always
/// something within reach, and an outfit costs about as much as three upgrades, a longer goal. The
/// balance test plays that curve through the first ten levels; change the numbers together with it.
/// </summary>
public static class EconomyNumbers
{
    /// <summary>Coins for completing the first level.</summary>
    public const long LEVEL_REWARD_BASE = 20;

    /// <summary>Coins added to the level reward for each level further on, so later levels pay for dearer upgrades.</summary>
    public const long LEVEL_REWARD_STEP = 3;

    /// <summary>The level reward stops growing here (from level 68), so a very long game does not drown the shop.</summary>
    public const long LEVEL_REWARD_MAX = 220;

    // Running speed: percent added to the medics' top speed (upgrade values grow in whole steps).
    public const float SPEED_PERCENT_PER_LEVEL = 5f;

    /// <summary>
    /// The most the speed upgrade adds, in percent of the medics' own speed. Faster than that the
    /// medics overshoot the narrow gaps between hazards, and steering stops feeling in control.
    /// </summary>
    public const float SPEED_MAX_PERCENT = 30f;

    /// <summary>The level at which the speed upgrade reaches its cap; the shop sells no further.</summary>
    public const int SPEED_MAX_LEVEL = 6;

    public const long SPEED_COST_FIRST = 60;
    public const float SPEED_COST_STEP = 45f;

    // Coins per chest: the first level of the upgrade is the base reward.
    public const float CHEST_COINS_FIRST = 10f;
    public const float CHEST_COINS_PER_LEVEL = 3f;
    public const long CHEST_COINS_COST_FIRST = 50;
    public const float CHEST_COINS_COST_STEP = 40f;

    // Offline earnings: level 0 pays nothing, level n pays n coins a minute.
    public const float OFFLINE_PER_LEVEL = 1f;
    public const long OFFLINE_COST_FIRST = 30;
    public const float OFFLINE_COST_STEP = 20f;

    /// <summary>Price of each outfit after the first, which every player has from the start.</summary>
    public const long OUTFIT_COST = 250;

    /// <summary>The level reward for the zero-based <paramref name="levelIndex"/>.</summary>
    public static long LevelReward(int levelIndex) =>
        Math.Min(LEVEL_REWARD_MAX, LEVEL_REWARD_BASE + LEVEL_REWARD_STEP * Math.Max(0, (long)levelIndex));

    public static UpgradeData Speed() => Data("Running speed", "Run faster:\n+{0}% speed", "Run faster:\n+{0}% speed",
        SPEED_COST_FIRST, SPEED_COST_STEP, 0f, SPEED_PERCENT_PER_LEVEL);

    public static UpgradeData ChestCoins() => Data("Chest coins", "Each chest pays\n{0} coins", "Each chest pays\n{0} coin",
        CHEST_COINS_COST_FIRST, CHEST_COINS_COST_STEP, CHEST_COINS_FIRST, CHEST_COINS_PER_LEVEL);

    public static UpgradeData OfflineEarnings() => Data("Offline earnings", "Earn while away:\n{0} coins a minute", "Earn while away:\n{0} coin a minute",
        OFFLINE_COST_FIRST, OFFLINE_COST_STEP, 0f, OFFLINE_PER_LEVEL);

    private static UpgradeData Data(string name, string benefit, string benefitForOne, long costFirst, float costStep, float valueFirst, float valueStep)
    {
        var data = new UpgradeData();
        data.SetName(name);
        data.SetCostFormatString("Upgrade: {0} coins");
        data.SetBenefitFormatString(benefit);
        data.SetBenefitFormatStringForOne(benefitForOne);
        data.SetUpgradeCostObject(new UpgradeCost { initialValue = costFirst, increaseValue = costStep });
        data.SetUpgradeValueObject(new UpgradeValue { initialValue = valueFirst, increaseValue = valueStep });
        return data;
    }
}
