namespace VTCore;

/// <summary>The framework's version, written into every bucket entry and compared by the use statistics.</summary>
public static class EmbededVersion
{
    public static string Version => "0.0.1.0";
}
