/*
 * Registers one value key for this bucket, leaving storage, loading and change tracking to
 * BucketBase.
 */
using VTCore.SaveData;

/// <summary>The game's own values; it keeps none yet.</summary>
public sealed class BucketGameplay : BucketBase
{
    public const string SAMPLE_KEY = "sample_ley";

    private const string BUCKET_KEY = "BUCKET_GAMEPLAY";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        // Add throws if another bucket already registered this key.
        keyBucketDict.Add(SAMPLE_KEY, this);
    }
}
