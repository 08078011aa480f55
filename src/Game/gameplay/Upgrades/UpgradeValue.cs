namespace VTGameplay;

/// <summary>The value curve of an upgrade: exponential, else quadratic, else linear in the level.</summary>
[Serializable]
public sealed class UpgradeValue
{
#pragma warning disable IDE1006 // Asset field names are part of the stored upgrade tables.
    public bool exponential;
    public bool quadratic;
    public float initialValue;
    public float increaseValue;
#pragma warning restore IDE1006
}
