namespace Platform.Input;

/// <summary>
/// What an input script's first lines set up before the run starts: the seed of the random
/// generator and stored settings (integers by key), so a recording starts where it was made.
/// </summary>
public sealed class InputScriptHeader
{
    /// <summary>A header with no seed and no settings.</summary>
    public static readonly InputScriptHeader EMPTY = new();

    /// <summary>The <c>seed &lt;n&gt;</c> line, or null when the script has none.</summary>
    public int? Seed { get; init; }

    /// <summary>The <c>setting &lt;key&gt; &lt;n&gt;</c> lines, in file order.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Settings { get; init; } = [];

    /// <summary>The line of each of <see cref="Settings"/> in its script, for messages that point at it.</summary>
    public IReadOnlyList<int> SettingLines { get; init; } = [];

    /// <summary>Writes the settings into <paramref name="settings"/>, before the game reads them.</summary>
    public void ApplyTo(Settings.StoredSettings settings)
    {
        foreach (KeyValuePair<string, int> entry in Settings)
        {
            settings.SetInt(entry.Key, entry.Value);
        }
    }
}
