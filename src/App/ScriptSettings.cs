using Platform;

namespace App;

/// <summary>
/// The stored settings an input script's <c>setting &lt;key&gt; &lt;n&gt;</c> lines may set, with the
/// values each takes. Anything else is refused: a raw write could put a value the game cannot
/// play from, or replace a save-data bucket with a number and lose what it held.
/// </summary>
internal static class ScriptSettings
{
    /// <summary>Highest upgrade level a script may set: far beyond what coins buy, short of where costs stop growing.</summary>
    public const int MAX_UPGRADE_LEVEL = 10_000;

    private static readonly (string Key, int Min, int Max)[] s_known =
    [
        (GameManager.LEVEL_KEY, 0, GameManager.MAX_LEVEL_NUMBER),
        // Upgrades bought change play, so a recording carries their levels.
        (EconomyContent.ScriptKey(EconomyContent.SPEED), 0, MAX_UPGRADE_LEVEL),
        (EconomyContent.ScriptKey(EconomyContent.CHEST_COINS), 0, MAX_UPGRADE_LEVEL),
        (EconomyContent.ScriptKey(EconomyContent.OFFLINE_EARNINGS), 0, MAX_UPGRADE_LEVEL),
    ];

    /// <summary>True when <paramref name="key"/> may be set to <paramref name="value"/>; otherwise a short problem naming both.</summary>
    public static bool TryValidate(string key, int value, out string problem)
    {
        foreach ((string known, int min, int max) in s_known)
        {
            if (known != key)
            {
                continue;
            }
            if (value < min || value > max)
            {
                problem = $"setting {key}: {value} is outside {min} to {max}";
                return false;
            }
            problem = "";
            return true;
        }
        problem = $"'{InputText.Quote(key)}' is not a setting a script may set (known: {string.Join(", ", s_known.Select(k => k.Key))})";
        return false;
    }
}
