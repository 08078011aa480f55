using System.Diagnostics.CodeAnalysis;
using Platform.Input;
using Platform.Physics;
using Platform.Settings;

namespace Platform;

/// <summary>The current runtime's services, for game code that has no runtime reference at hand.</summary>
public static class Engine
{
    /// <summary>The current runtime; throws when none is running.</summary>
    public static Runtime Runtime => Runtime.Current ?? NoRuntime();

    /// <summary>The current runtime's clocks.</summary>
    public static GameTime Time => Runtime.Time;

    /// <summary>The current runtime's seeded random generator.</summary>
    public static GameRandom Random => Runtime.Random;

    /// <summary>The current runtime's scenes.</summary>
    public static SceneManager Scenes => Runtime.Scenes;

    /// <summary>This frame's pointer and keys.</summary>
    public static InputState Input => Runtime.Input;

    /// <summary>The current runtime's stored settings.</summary>
    public static StoredSettings Settings => Runtime.Settings;

    /// <summary>What the current runtime knows of the device.</summary>
    public static PlatformFacts Facts => Runtime.Facts;

    /// <summary>The current runtime's 3D physics.</summary>
    public static PhysicsWorld Physics => Runtime.Physics;

    /// <summary>As <see cref="Platform.Runtime.FindFirst{T}"/>: walks every loaded object, so cache the answer.</summary>
    public static T? FindFirst<T>() where T : class => Runtime.FindFirst<T>();

    // Out of line, so the getters above stay small enough to be inlined into their callers.
    [DoesNotReturn]
    private static Runtime NoRuntime() => throw new InvalidOperationException("No runtime is running.");
}
