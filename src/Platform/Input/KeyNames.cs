namespace Platform.Input;

/// <summary>
/// The keys the window reports and scripts may hold, by the names the input state uses. A gamepad
/// arrives as these keys too: its A button as <see cref="ENTER"/>, B as <see cref="ESCAPE"/>, Start
/// as <see cref="P"/>; Alt+Enter arrives as <see cref="F11"/>.
/// </summary>
public static class KeyNames
{
    public const string UP = "Up";
    public const string DOWN = "Down";
    public const string LEFT = "Left";
    public const string RIGHT = "Right";
    public const string W = "W";
    public const string A = "A";
    public const string S = "S";
    public const string D = "D";
    public const string SPACE = "Space";
    public const string ENTER = "Enter";
    public const string ESCAPE = "Escape";
    public const string P = "P";
    public const string F11 = "F11";

    /// <summary>Every name above, in a fixed order (the window's key table follows it).</summary>
    public static IReadOnlyList<string> All { get; } = [UP, DOWN, LEFT, RIGHT, W, A, S, D, SPACE, ENTER, ESCAPE, P, F11];

    /// <summary>The name as written here when <paramref name="name"/> is one of them (any case); otherwise null.</summary>
    public static string? Canonical(string name)
    {
        foreach (string key in All)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
            {
                return key;
            }
        }
        return null;
    }
}
