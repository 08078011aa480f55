namespace Platform;

/// <summary>The device family the game believes it runs on; tests set it to emulate a phone.</summary>
public enum PlatformKind
{
    /// <summary>A desktop computer.</summary>
    DESKTOP,
    /// <summary>An Android phone or tablet.</summary>
    ANDROID,
    /// <summary>An iPhone or iPad.</summary>
    IOS,
}
