/*
 * Routes the vendor id key to its own bucket, so SaveDataManager keeps its value in the text entry
 * named BUCKET_DEVICE.
 */
namespace VTCore.SaveData;

/// <summary>Device identity.</summary>
public sealed class BucketDevice : BucketBase
{
    public const string VENDOR_ID = "vendor_id";

    private const string BUCKET_KEY = "BUCKET_DEVICE";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        keyBucketDict.Add(VENDOR_ID, this);
    }
}
