using VTCore;
using VTCore.Utils;

namespace VTGameplay;

/// <summary>A persisted progress level in the save store, separate from the game manager's own level number.</summary>
public sealed class GameProgressManager : SceneSingleton<GameProgressManager>
{
    /// <summary>Declared by the framework; nothing reads it.</summary>
    public const string LEVEL_KEY = "CurrentLevel";

    internal int m_currentLevel;

    /// <summary>The current progress level (0 while the application is quitting).</summary>
    public static int Level => Instance?.m_currentLevel ?? 0;

    public override void Init()
    {
        m_currentLevel = Vantor.GetInt(BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, 0);
    }

    public void LevelCompleted() => SetLevel(m_currentLevel + 1);

    public void SetLevel(int level)
    {
        m_currentLevel = level;
        Vantor.SetInt(BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, m_currentLevel);
    }
}
