namespace Platform.Input;

/// <summary>
/// The keys the window reports and scripts may hold, by the names the input state uses. A gamepad
/// arrives as these keys too: its A button as <see cref="ENTER"/>, B as <see cref="ESCAPE"/>, Start
/// as <see cref="P"/>; Alt+Enter arrives as <see cref="F11"/>.
/// </summary>
public static class KeyNames
{
    /// <summary>The up arrow.</summary>
    public const string UP = "Up";
    /// <summary>The down arrow.</summary>
    public const string DOWN = "Down";
    /// <summary>The left arrow.</summary>
    public const string LEFT = "Left";
    /// <summary>The right arrow.</summary>
    public const string RIGHT = "Right";
    /// <summary>The W key.</summary>
    public const string W = "W";
    /// <summary>The A key.</summary>
    public const string A = "A";
    /// <summary>The S key.</summary>
    public const string S = "S";
    /// <summary>The D key.</summary>
    public const string D = "D";
    /// <summary>The space bar.</summary>
    public const string SPACE = "Space";
    /// <summary>The Enter (Return) key.</summary>
    public const string ENTER = "Enter";
    /// <summary>The Escape key.</summary>
    public const string ESCAPE = "Escape";
    /// <summary>The P key.</summary>
    public const string P = "P";
    /// <summary>The F11 key.</summary>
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
