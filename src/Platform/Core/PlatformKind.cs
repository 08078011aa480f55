namespace Platform;

/// <summary>The device family the game believes it runs on; tests set it to emulate a phone.</summary>
public enum PlatformKind
{
    DESKTOP,
    ANDROID,
    IOS,
}
