/*
 * Registers the two switch keys for this bucket; the values live in BucketBase's table, and no
 * defaults are set here, so the reader supplies them.
 */
namespace VTCore.SaveData;

/// <summary>The music and sound-effect switches.</summary>
public sealed class BucketAudio : BucketBase
{
    public const string MUSIC_ENABLED = "MUSIC_ENABLED";
    public const string SFX_ENABLED = "SFX_ENABLED";

    private const string BUCKET_KEY = "Audio";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        keyBucketDict.Add(MUSIC_ENABLED, this);
        keyBucketDict.Add(SFX_ENABLED, this);
    }
}
