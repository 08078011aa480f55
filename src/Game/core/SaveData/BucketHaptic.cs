/*
 * Claims the haptic switch's key for one bucket, so SaveDataManager finds it by key and stores it
 * in the text entry BUCKET_HAPTIC_MANAGER.
 */
namespace VTCore.SaveData;

/// <summary>The haptic feedback switch.</summary>
public sealed class BucketHaptic : BucketBase
{
    public const string HAPTIC_ENABLED = "haptic_enabled";

    private const string BUCKET_KEY = "BUCKET_HAPTIC_MANAGER";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        keyBucketDict.Add(HAPTIC_ENABLED, this);
    }
}
