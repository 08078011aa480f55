namespace VTGameplay;

/// <summary>The cost curve of an upgrade: exponential, else quadratic, else linear in the level.</summary>
[Serializable]
public sealed class UpgradeCost
{
#pragma warning disable IDE1006 // Asset field names are part of the stored upgrade tables.
    public bool exponential;
    public bool quadratic;
    public long initialValue;
    public float increaseValue;
#pragma warning restore IDE1006
}
