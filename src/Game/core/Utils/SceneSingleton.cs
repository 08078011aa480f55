using Platform;

namespace VTCore.Utils;

/// <summary>
/// Base of the managers: one instance per type for each game run. <see cref="Instance"/> finds an
/// active one in the loaded scenes of the current runtime or creates one, keeps it across scene
/// loads and runs <see cref="Init"/> once per type and run.
/// </summary>
public abstract class SceneSingleton<T> : BaseBehaviour where T : SceneSingleton<T>, new()
{
#pragma warning disable IDE1006
    /// <summary>Set when <see cref="Instance"/> had to create the component itself, in the current run.</summary>
    public static bool isTemporaryInstance
    {
        get => Runtime.Current?.Services.Get<SingletonState>().m_isTemporaryInstance ?? false;
        set
        {
            if (Runtime.Current is { } runtime)
            {
                runtime.Services.Get<SingletonState>().m_isTemporaryInstance = value;
            }
        }
    }
#pragma warning restore IDE1006

    /// <summary>The one instance of the current run: the registered one, else the first active one in the loaded scenes, else a new object named after the type. Null while quitting or outside a run.</summary>
    public static T? Instance
    {
        get
        {
            Runtime? runtime = Runtime.Current;
            if (runtime == null)
            {
                return null;
            }
            SingletonState? last = s_last;
            SingletonState state = last != null && ReferenceEquals(last.m_runtime, runtime) ? last : Remember(runtime);
            if (IsLive(state.m_instance))
            {
                return state.m_instance;
            }
            if (state.m_quitting.quitting)
            {
                return null;
            }
            T? found = runtime.FindFirst<T>();
            if (found == null)
            {
                state.m_isTemporaryInstance = true;
                var obj = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                runtime.Scenes.ActiveScene.Add(obj);
                // Adding to a live object creates the component at once, which may register it.
                T created = obj.AddComponent<T>();
                found = IsLive(state.m_instance) ? state.m_instance! : created;
            }
            state.m_instance = found;
            if (!state.m_isInitialized)
            {
                Persist(found);
                state.m_isInitialized = true;
                found.Init();
            }
            return state.m_instance;
        }
    }

    /// <summary>Nothing reads it; kept for subclasses that declare their wish.</summary>
    public virtual bool PerisistBetweenScenes() => false;

    /// <summary>Called once per type and run, when the first instance is registered; managers load their state here.</summary>
    public virtual void Init()
    {
    }

    /// <summary>Does nothing; reading <see cref="Instance"/> through it makes sure the manager exists.</summary>
    public void Touch()
    {
    }

    /// <summary>Registers this component with its run, or removes it when another live one is registered. Subclasses that override this replace both steps.</summary>
    protected override void OnCreate()
    {
        SingletonState? state = StateOf(this);
        if (state == null)
        {
            return;
        }
        if (!IsLive(state.m_instance))
        {
            state.m_instance = (T)this;
        }
        else if (!ReferenceEquals(state.m_instance, this))
        {
            Enabled = false;
            Destroy(this);
            return;
        }
        if (!state.m_isInitialized)
        {
            Persist(this);
            state.m_isInitialized = true;
            state.m_instance.Init();
        }
    }

    /// <summary>From now on <see cref="Instance"/> of this type answers null in this run instead of creating objects during shutdown.</summary>
    protected override void OnApplicationQuit()
    {
        if (StateOf(this) is { } state)
        {
            state.m_quitting.quitting = true;
        }
    }

    // The run the component lives in, which need not be the current one when hooks of another runtime's objects run.
    private static SingletonState? StateOf(SceneSingleton<T> component) =>
        (component.SceneObject.Scene?.Runtime ?? Runtime.Current)?.Services.Get<SingletonState>();

    private static bool IsLive(T? instance) =>
        instance != null && !instance.IsDestroyed && !instance.SceneObject.IsDestroyed && instance.SceneObject.Scene != null;

    private static void Persist(Component component)
    {
        // Only a root can outlive its scene; a nested manager lives as long as its root does.
        if (component.Transform.Parent == null)
        {
            component.SceneObject.SurviveSceneLoads();
        }
    }

    // The run that asked last and its state, so the many reads a frame skip the lookup in the run's
    // services. Only a cache: any other run (a test on another thread) misses it and looks its own up.
    private static SingletonState? s_last;

    private static SingletonState Remember(Runtime runtime)
    {
        SingletonState state = runtime.Services.Get<SingletonState>();
        state.m_runtime = runtime;
        s_last = state;
        return state;
    }

    // One run's instance of T and its flags.
    private sealed class SingletonState
    {
        public Runtime? m_runtime;
        public T? m_instance;
        public bool m_isInitialized;
        public bool m_isTemporaryInstance;
        public readonly ApplicationQuitting m_quitting = new();
    }
}
