using Platform.Input;
using Platform.Physics;
using Platform.Settings;

namespace Platform;

/// <summary>The current runtime's services, for game code that has no runtime reference at hand.</summary>
public static class Engine
{
    public static Runtime Runtime => Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");

    public static GameTime Time => Runtime.Time;

    public static GameRandom Random => Runtime.Random;

    public static SceneManager Scenes => Runtime.Scenes;

    public static InputState Input => Runtime.Input;

    public static StoredSettings Settings => Runtime.Settings;

    public static PlatformFacts Facts => Runtime.Facts;

    public static PhysicsWorld Physics => Runtime.Physics;

    public static T? FindFirst<T>() where T : class => Runtime.FindFirst<T>();
}
