using Platform;

namespace VTCore.Utils;

/// <summary>The reset of every singleton type, so tests sharing a process can start clean.</summary>
internal static class SceneSingletonRegistry
{
    private static readonly Lock s_lock = new();
    private static readonly List<Action> s_resets = [];

    public static ApplicationQuitting Register(Action reset)
    {
        lock (s_lock)
        {
            s_resets.Add(reset);
        }
        return new ApplicationQuitting();
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (s_lock)
        {
            resets = [.. s_resets];
        }
        foreach (Action reset in resets)
        {
            reset();
        }
    }
}

/// <summary>
/// Base of the managers: one instance per type for the whole run. <see cref="Instance"/> finds an
/// active one in the loaded scenes or creates one, keeps it across scene loads and runs
/// <see cref="Init"/> once per type and process.
/// </summary>
public abstract class SceneSingleton<T> : BaseBehaviour where T : SceneSingleton<T>, new()
{
    private static T? s_instance;
    private static bool s_isInitialized;
    private static readonly ApplicationQuitting s_isQuitting = SceneSingletonRegistry.Register(Reset);

#pragma warning disable IDE1006
    /// <summary>Set when <see cref="Instance"/> had to create the component itself.</summary>
    public static bool isTemporaryInstance { get; set; }
#pragma warning restore IDE1006

    /// <summary>The one instance: the registered one, else the first active one in the loaded scenes, else a new object named after the type. Null while quitting.</summary>
    public static T? Instance
    {
        get
        {
            if (IsLive(s_instance))
            {
                return s_instance;
            }
            if (s_isQuitting.quitting)
            {
                return null;
            }
            Runtime? runtime = Runtime.Current;
            if (runtime == null)
            {
                return null;
            }
            T? found = runtime.FindFirst<T>();
            if (found == null)
            {
                isTemporaryInstance = true;
                var obj = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                runtime.Scenes.ActiveScene.Add(obj);
                // Adding to a live object creates the component at once, which may register it.
                T created = obj.AddComponent<T>();
                found = IsLive(s_instance) ? s_instance! : created;
            }
            s_instance = found;
            if (!s_isInitialized)
            {
                Persist(found);
                s_isInitialized = true;
                found.Init();
            }
            return s_instance;
        }
    }

    /// <summary>Nothing reads it; kept for subclasses that declare their wish.</summary>
    public virtual bool PerisistBetweenScenes() => false;

    /// <summary>Called once per type and process, when the first instance is registered; managers load their state here.</summary>
    public virtual void Init()
    {
    }

    /// <summary>Does nothing; reading <see cref="Instance"/> through it makes sure the manager exists.</summary>
    public void Touch()
    {
    }

    /// <summary>Registers this component, or removes it when another live one is registered. Subclasses that override this replace both steps.</summary>
    protected override void OnCreate()
    {
        if (!IsLive(s_instance))
        {
            s_instance = (T)this;
        }
        else if (!ReferenceEquals(s_instance, this))
        {
            Enabled = false;
            Destroy(this);
            return;
        }
        if (!s_isInitialized)
        {
            Persist(this);
            s_isInitialized = true;
            s_instance.Init();
        }
    }

    /// <summary>From now on <see cref="Instance"/> of this type answers null instead of creating objects during shutdown.</summary>
    protected override void OnApplicationQuit()
    {
        s_isQuitting.quitting = true;
    }

    private static void Reset()
    {
        s_instance = null;
        s_isInitialized = false;
        s_isQuitting.quitting = false;
        isTemporaryInstance = false;
    }

    private static bool IsLive(T? instance) =>
        instance != null && !instance.IsDestroyed && !instance.SceneObject.IsDestroyed && instance.SceneObject.Scene?.Runtime == Runtime.Current;

    private static void Persist(Component component)
    {
        // Only a root can outlive its scene; a nested manager lives as long as its root does.
        if (component.Transform.Parent == null)
        {
            component.SceneObject.SurviveSceneLoads();
        }
    }
}
