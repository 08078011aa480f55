/*
 * Registers eight value keys that point to this bucket, so that a lookup by key can find the table
 * holding the value; BucketBase does the storing and loading.
 */
using VTCore.SaveData;

/// <summary>Money, progress and upgrades of the gameplay modules.</summary>
public sealed class BucketGameplaySubmodule : BucketBase
{
    public const string SIMPLE_BANK_MONEY = "simple_bank_money";
    public const string PROGRESS_MANAGER_LEVEL = "progress_manager_level";
    public const string UPGRADE_MANAGER_UPGRADE = "upgrade_manager_upgrade";
    public const string WHILE_AWAY_TIME_STAMP = "while_away_time_stamp";
    public const string UPGRADE_PURCHASED = "upgrade_purchased";
    public const string OUTFIT_CHOSEN = "outfit_chosen";
    public const string OUTFIT_OWNED = "outfit_owned";
    public const string LEVEL_STARS = "level_stars";

    /// <summary>
    /// Names the stored entry that loading looks up, so changing this text would make existing
    /// saves start empty.
    /// </summary>
    private const string BUCKET_KEY = "BUCKET_GAMEPLAYSUBMODULE";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        // Add throws on a duplicate, so a key must be unique across the buckets sharing this
        // dictionary.
        keyBucketDict.Add(SIMPLE_BANK_MONEY, this);
        keyBucketDict.Add(PROGRESS_MANAGER_LEVEL, this);
        keyBucketDict.Add(UPGRADE_MANAGER_UPGRADE, this);
        keyBucketDict.Add(WHILE_AWAY_TIME_STAMP, this);
        keyBucketDict.Add(UPGRADE_PURCHASED, this);
        keyBucketDict.Add(OUTFIT_CHOSEN, this);
        keyBucketDict.Add(OUTFIT_OWNED, this);
        keyBucketDict.Add(LEVEL_STARS, this);
    }
}
