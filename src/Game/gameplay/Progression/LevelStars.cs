using System.Globalization;
using VTCore;

namespace VTGameplay;

/// <summary>
/// Stars for a completed level by its time against the level's par: within par three, within
/// <see cref="TWO_STAR_FACTOR"/> times par two, slower one. The best of each level is kept.
/// </summary>
public static class LevelStars
{
    public const int MAX_STARS = 3;

    public const float TWO_STAR_FACTOR = 1.5f;

    /// <summary>The stars for <paramref name="seconds"/> of play against <paramref name="parSeconds"/>; a finished level always earns one.</summary>
    public static int StarsFor(double seconds, double parSeconds)
    {
        if (seconds <= parSeconds)
        {
            return 3;
        }
        return seconds <= parSeconds * TWO_STAR_FACTOR ? 2 : 1;
    }

    /// <summary>The best stars stored for the level numbered <paramref name="levelNumber"/> as the player sees it (from 1); 0 when never completed.</summary>
    public static int Best(int levelNumber) =>
        Math.Clamp(Vantor.GetInt(BucketGameplaySubmodule.LEVEL_STARS, 0, Key(levelNumber)), 0, MAX_STARS);

    /// <summary>Keeps <paramref name="stars"/> for the level when they beat the stored best; returns the best.</summary>
    public static int Record(int levelNumber, int stars)
    {
        int best = Best(levelNumber);
        if (stars <= best)
        {
            return best;
        }
        Vantor.SetInt(BucketGameplaySubmodule.LEVEL_STARS, Math.Clamp(stars, 0, MAX_STARS), Key(levelNumber));
        return stars;
    }

    private static string Key(int levelNumber) => levelNumber.ToString(CultureInfo.InvariantCulture);
}
