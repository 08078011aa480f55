using System.Diagnostics;
using Platform.Animation;
using Platform.Audio;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Settings;
using Platform.UI;

namespace Platform;

/// <summary>
/// One running game: the loaded scenes, clocks, random generator, physics, animation, UI, audio and
/// input, advanced one frame at a time by <see cref="Step"/>. All of it runs on one thread.
/// </summary>
public sealed class Runtime : IDisposable
{
    // Per thread, so games stepped on two threads never reach each other's state through the static entry points.
    [ThreadStatic]
    private static Runtime? s_threadCurrent;

    private readonly PhaseList m_update = new(Phase.UPDATE);
    private readonly PhaseList m_lateUpdate = new(Phase.LATE_UPDATE);
    private readonly PhaseList m_physicsStep = new(Phase.PHYSICS_STEP);
    private readonly PhaseList m_application = new(Phase.APPLICATION);
    private readonly List<Behaviour> m_pendingStart = [];
    private readonly List<SceneObject> m_pendingDestroys = [];
    private readonly List<Component> m_pendingComponentDestroys = [];
    private readonly List<(double At, SceneObject Obj)> m_delayedDestroys = [];
    private readonly List<Behaviour> m_broadcast = [];
    private double m_physicsAccumulator;
    private bool m_paused;
    private bool m_disposed;

    /// <summary>Creates a runtime with empty scenes and makes it current on this thread; opens the stored settings of the data directory, if one is given.</summary>
    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        RunLog = new RunLog(Options.LogSinks);
        MakeCurrent();
        Time = new GameTime();
        Random = new GameRandom(Options.Seed);
        Sequences = new SequenceScheduler(Time, ReportException);
        Scenes = new SceneManager(this);
        Input = new InputState { ScreenWidth = Options.ScreenWidth, ScreenHeight = Options.ScreenHeight };
        Settings = Options.DataDirectory != null ? StoredSettings.Open(Options.DataDirectory) : StoredSettings.InMemory();
        Facts = new PlatformFacts();
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        UI = new UISystem(this);
        Audio = new AudioSystem(this);
    }

    /// <summary>
    /// The runtime this thread last created, stepped or entered, or null when there is none or it was
    /// disposed. Static entry points (<see cref="Engine"/>, <see cref="Log"/>, the game's hubs and
    /// managers) reach their game through it; another thread never sees it.
    /// </summary>
    public static Runtime? Current
    {
        get
        {
            Runtime? current = s_threadCurrent;
            return current == null || current.m_disposed ? null : current;
        }
    }

    /// <summary>Everything else this run owns, one object per type (event hubs, managers, counters); empty when the runtime is new.</summary>
    public RuntimeServices Services { get; } = new();

    /// <summary>This run's log sinks and its in-memory capture; <see cref="Log"/> writes here while this runtime is current.</summary>
    public RunLog RunLog { get; }

    /// <summary>The options it was created with.</summary>
    public RuntimeOptions Options { get; }

    /// <summary>Frame and physics clocks; read them from hooks, never advance them by hand.</summary>
    public GameTime Time { get; }

    /// <summary>The one seeded random generator every game system draws from, so runs replay.</summary>
    public GameRandom Random { get; }

    /// <summary>Timed sequences, resumed in frame step 5.</summary>
    public SequenceScheduler Sequences { get; }

    /// <summary>Registered, loaded and pending scenes; loads and unloads take effect in frame step 9.</summary>
    public SceneManager Scenes { get; }

    /// <summary>This frame's pointer and keys, filled in frame step 1.</summary>
    public InputState Input { get; }

    /// <summary>The persistent key-value store; written to disk only when flushed.</summary>
    public StoredSettings Settings { get; }

    /// <summary>What the game knows of the device; tests change it to stand in for a phone.</summary>
    public PlatformFacts Facts { get; }

    /// <summary>The 3D physics, stepped in frame step 2.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The animators, advanced in frame step 6.</summary>
    public AnimationSystem Animation { get; }

    /// <summary>Canvases, layout and pointer routing.</summary>
    public UISystem UI { get; }

    /// <summary>The mixer and its sources; commands reach the mixer at the end of the frame.</summary>
    public AudioSystem Audio { get; }

    /// <summary>The enabled renderers, cameras and lighting, for the window to draw.</summary>
    public RenderWorld Rendering { get; } = new();

    /// <summary>Fills the input state each frame: the window, a scripted source, or nothing (no input).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Draws each frame in step 8; null when headless.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>True between a pause and the next resume sent by <see cref="SetPaused"/>.</summary>
    public bool IsPaused => m_paused;

    /// <summary>Set by <see cref="RequestQuit"/>; the host loop ends the run through <see cref="Quit"/>.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True once <see cref="Quit"/> has sent the quit event; hosts stop stepping the runtime then.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>When set, every frame times its phases and behaviour hooks into it (benchmarks); null, the default, costs nothing.</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>Called when a hook throws; by default the exception is logged and the frame goes on.</summary>
    public Action<Exception, object?>? OnException { get; set; }

    /// <summary>Makes this the runtime that static helpers reach on this thread until another is made current; every step does it.</summary>
    public void MakeCurrent() => s_threadCurrent = this;

    /// <summary>Makes this runtime current on this thread until the returned scope is disposed, then restores the one before.</summary>
    public CurrentRuntimeScope Enter()
    {
        Runtime? previous = s_threadCurrent;
        s_threadCurrent = this;
        return new CurrentRuntimeScope(previous);
    }

    internal static void Restore(Runtime? previous) => s_threadCurrent = previous;

    /// <summary>
    /// Advances one frame of <paramref name="frameSeconds"/> real seconds. The phase order is fixed;
    /// each phase says why it stands where it does.
    /// </summary>
    public void Step(float frameSeconds)
    {
        MakeCurrent();
        if (Profile is { } profile)
        {
            StepProfiled(frameSeconds, profile);
            return;
        }
        Time.BeginFrame(frameSeconds);

        // 1. Input first, so everything this frame sees the same pointer; UI presses route now.
        Input.BeginFrame();
        InputSource?.Fill(Input, Time.FrameCount);
        UI.ProcessInput(Input);

        // 2. Fixed physics steps for the game time that has built up; contacts and triggers fire here.
        StepPhysics();

        // 3. Start hooks run before a behaviour's first update, also for objects created in physics callbacks.
        RunStarts();

        // 4. Frame updates: game logic.
        m_update.Run(this);

        // 5. Timed sequences resume after updates, so a wait of one frame sees the update's results.
        Sequences.Resume();

        // 6. Animators pose objects after logic has chosen their states; animation events fire here.
        Animation.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);

        // 7. Late updates see the final poses of this frame (cameras follow here).
        m_lateUpdate.Run(this);

        // 8. Draw what this frame decided (window only).
        Renderer?.Render(this);

        // 9. Structural changes last, so no phase above saw a half-destroyed or half-loaded world.
        EndOfFrame();
    }

    // The same frame as Step, phase by phase, with a clock read between the phases.
    private void StepProfiled(float frameSeconds, FrameProfile profile)
    {
        long t0 = Stopwatch.GetTimestamp();
        Time.BeginFrame(frameSeconds);
        Input.BeginFrame();
        InputSource?.Fill(Input, Time.FrameCount);
        UI.ProcessInput(Input);
        long t = Lap(profile, FrameProfile.INPUT, t0);
        StepPhysics(profile);
        t = Stopwatch.GetTimestamp();
        RunStarts();
        t = Lap(profile, FrameProfile.STARTS, t);
        m_update.RunProfiled(this, profile, profile.Updates);
        t = Lap(profile, FrameProfile.UPDATES, t);
        Sequences.Resume();
        t = Lap(profile, FrameProfile.SEQUENCES, t);
        Animation.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);
        t = Lap(profile, FrameProfile.ANIMATORS, t);
        m_lateUpdate.RunProfiled(this, profile, profile.LateUpdates);
        t = Lap(profile, FrameProfile.LATE_UPDATES, t);
        Renderer?.Render(this);
        t = Lap(profile, FrameProfile.RENDER, t);
        EndOfFrame(profile, t);
        profile.Frames++;
    }

    private static long Lap(FrameProfile profile, int phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        profile.AddPhase(phase, now - since);
        return now;
    }

    /// <summary>Runs frames of a fixed time until <paramref name="condition"/> holds; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step(frameSeconds);
        }
        return condition();
    }

    /// <summary>Runs this many frames of <paramref name="frameSeconds"/> real seconds each.</summary>
    public void RunFrames(int frames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(frameSeconds);
        }
    }

    /// <summary>Sends the application pause (true) or resume (false) event to every behaviour that listens.</summary>
    public void SetPaused(bool paused)
    {
        if (m_paused == paused)
        {
            return;
        }
        m_paused = paused;
        using CurrentRuntimeScope scope = Enter();
        BroadcastApplication(quit: false, paused);
    }

    /// <summary>Asks the host loop to end the run after this frame; safe from any hook.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Ends the run as a phone would: a pause first (unless already paused), then the quit event.</summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }
        using CurrentRuntimeScope scope = Enter();
        SetPaused(true);
        BroadcastApplication(quit: true, paused: true);
        HasQuit = true;
        QuitRequested = true;
    }

    /// <summary>The first active and enabled component of type <typeparamref name="T"/> in the loaded scenes, in scene and sibling order.</summary>
    public T? FindFirst<T>() where T : class
    {
        IReadOnlyList<Scene> scenes = Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            IReadOnlyList<SceneObject> roots = scenes[s].RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                T? found = FindActive<T>(roots[r]);
                if (found != null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Unloads every scene (running their destroy hooks), stops all sequences and frees audio and physics. Not from inside a hook.</summary>
    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }
        // Destroy hooks unsubscribe from this run's hubs, so they must reach this run even when another is current.
        Runtime? previous = s_threadCurrent;
        s_threadCurrent = this;
        try
        {
            Scenes.UnloadAll();
            Sequences.StopAll();
            Audio.Dispose();
            Physics.Dispose();
        }
        finally
        {
            m_disposed = true;
            s_threadCurrent = previous == this ? null : previous;
        }
    }

    // A snapshot, so listeners that switch others off or on during the broadcast do not disturb it.
    private void BroadcastApplication(bool quit, bool paused)
    {
        m_broadcast.Clear();
        m_application.Snapshot(m_broadcast);
        foreach (Behaviour b in m_broadcast)
        {
            if (!b.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                if (quit)
                {
                    b.OnApplicationQuit();
                }
                else
                {
                    b.OnApplicationPause(paused);
                }
            }
            catch (Exception e)
            {
                ReportException(e, b);
            }
        }
    }

    internal void ReportException(Exception e, object? context)
    {
        if (OnException != null)
        {
            OnException(e, context);
        }
        else
        {
            RunLog.Write(LogLevel.ERROR, Log.Describe(e), context);
        }
    }

    private void StepPhysics(FrameProfile? profile = null)
    {
        float step = Time.FixedDeltaTime;
        m_physicsAccumulator += Time.DeltaTime;
        int steps = 0;
        while (m_physicsAccumulator >= step - 1e-7)
        {
            if (steps == Options.MaxPhysicsStepsPerFrame)
            {
                m_physicsAccumulator = 0;
                break;
            }
            m_physicsAccumulator -= step;
            if (profile != null)
            {
                long t = Stopwatch.GetTimestamp();
                m_physicsStep.RunProfiled(this, profile, profile.PhysicsSteps);
                t = Lap(profile, FrameProfile.PHYSICS_HOOKS, t);
                Physics.Step(step);
                Lap(profile, FrameProfile.PHYSICS, t);
            }
            else
            {
                m_physicsStep.Run(this);
                Physics.Step(step);
            }
            steps++;
        }
    }

    private void RunStarts()
    {
        // Starts may create objects whose starts also belong to this frame.
        for (int i = 0; i < m_pendingStart.Count; i++)
        {
            Behaviour b = m_pendingStart[i];
            b.m_startQueued = false;
            if (b.m_started || b.IsDestroyed || !b.IsActiveAndEnabled)
            {
                continue;
            }
            b.m_started = true;
            try
            {
                b.OnStart();
            }
            catch (Exception e)
            {
                ReportException(e, b);
            }
            if (b.IsActiveAndEnabled && b.m_enabledCalled)
            {
                RegisterPhases(b);
            }
        }
        m_pendingStart.Clear();
    }

    private void EndOfFrame(FrameProfile? profile = null, long since = 0)
    {
        if (m_delayedDestroys.Count > 0)
        {
            double now = Time.Time;
            for (int i = m_delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (m_delayedDestroys[i].At <= now + 1e-9)
                {
                    SceneObject.Destroy(m_delayedDestroys[i].Obj);
                    m_delayedDestroys.RemoveAt(i);
                }
            }
        }
        // Destroy hooks may ask for more destroys; they are handled in this same pass.
        for (int i = 0; i < m_pendingComponentDestroys.Count; i++)
        {
            DestroyComponentNow(m_pendingComponentDestroys[i]);
        }
        m_pendingComponentDestroys.Clear();
        for (int i = 0; i < m_pendingDestroys.Count; i++)
        {
            DestroyNow(m_pendingDestroys[i]);
        }
        m_pendingDestroys.Clear();
        Scenes.ProcessPending();
        if (profile != null)
        {
            since = Lap(profile, FrameProfile.STRUCTURE, since);
        }
        Audio.EndFrame(Time.UnscaledDeltaTime);
        if (profile != null)
        {
            Lap(profile, FrameProfile.AUDIO, since);
        }
    }

    internal void RequestDestroy(SceneObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            m_delayedDestroys.Add((Time.Time + delaySeconds, obj));
            return;
        }
        obj.m_destroyPending = true;
        m_pendingDestroys.Add(obj);
    }

    internal void RequestDestroy(Component component)
    {
        component.m_destroyPending = true;
        m_pendingComponentDestroys.Add(component);
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.m_destroyed)
        {
            return;
        }
        // The UI hears of it as its parts are disabled and the object leaves its parent.
        Scene? scene = obj.Scene;
        DisableTree(obj);
        DestroyTree(obj);
        if (obj.Transform.Parent == null)
        {
            scene?.RemoveRoot(obj);
        }
        obj.Transform.DetachFromParentForDestroy();
    }

    private void DestroyTree(SceneObject obj)
    {
        obj.m_destroyed = true;
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (!components[i].m_destroyed)
            {
                MarkDestroyed(components[i]);
            }
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            DestroyTree(obj.Transform.GetChild(i).SceneObject);
        }
        obj.m_scene = null;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.m_destroyed)
        {
            return;
        }
        DisableComponent(c);
        MarkDestroyed(c);
        c.m_owner?.RemoveComponentEntry(c);
    }

    // The destroy hook runs only for components that were ever created; their lists and sequences go with them.
    private void MarkDestroyed(Component c)
    {
        c.m_destroyed = true;
        if (c.m_created)
        {
            try
            {
                c.OnDestroy();
            }
            catch (Exception e)
            {
                ReportException(e, c);
            }
        }
        if (c is Behaviour b)
        {
            UnregisterPhases(b);
            Sequences.StopAllOf(b);
        }
    }

    internal void MoveToPersistentScene(SceneObject obj)
    {
        if (obj.Transform.Parent != null)
        {
            obj.Transform.SetParent(null, true);
        }
        Scene target = Scenes.GetOrCreatePersistent();
        if (obj.Scene == target)
        {
            return;
        }
        obj.Scene?.RemoveRoot(obj);
        target.AddRootInternal(obj);
        obj.SetSceneRecursive(target);
    }

    internal void OnObjectEntered(SceneObject obj)
    {
        if (obj.ActiveInHierarchy)
        {
            EnableTree(obj);
        }
    }

    // Switching reaches the UI through its parts' enable and disable hooks below, so switching the
    // rest of the world costs no layout pass.
    internal void OnActiveChanged(SceneObject obj, bool wasActive)
    {
        bool now = obj.ActiveInHierarchy;
        if (obj.Scene == null || now == wasActive)
        {
            return;
        }
        if (now)
        {
            EnableTree(obj);
        }
        else
        {
            DisableTree(obj);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        SceneObject? owner = c.m_owner;
        if (owner?.Scene != null && owner.ActiveInHierarchy && !owner.Scene.m_building)
        {
            CreateAndEnable(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.m_shapesUi)
        {
            UI.MarkTreeChanged();
        }
        SceneObject? owner = c.m_owner;
        if (owner?.Scene == null || !owner.ActiveInHierarchy || owner.Scene.m_building || c.m_destroyed)
        {
            return;
        }
        if (c.Enabled)
        {
            CreateAndEnable(c);
        }
        else
        {
            DisableComponent(c);
        }
    }

    private void EnableTree(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.m_destroyed)
        {
            return;
        }
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            CreateAndEnable(components[i]);
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            EnableTree(obj.Transform.GetChild(i).SceneObject);
        }
    }

    private void DisableTree(SceneObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            DisableComponent(c);
            if (c is Behaviour b)
            {
                Sequences.StopAllOf(b);
            }
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            DisableTree(obj.Transform.GetChild(i).SceneObject);
        }
    }

    private void CreateAndEnable(Component c)
    {
        if (c.m_destroyed)
        {
            return;
        }
        if (!c.m_created)
        {
            c.m_created = true;
            try
            {
                c.OnCreate();
            }
            catch (Exception e)
            {
                ReportException(e, c);
            }
        }
        if (!c.Enabled || c.m_enabledCalled || c.m_destroyed || c.m_owner == null || !c.m_owner.ActiveInHierarchy)
        {
            return;
        }
        c.m_enabledCalled = true;
        if (c.m_shapesUi)
        {
            UI.MarkTreeChanged();
        }
        try
        {
            c.OnEnable();
        }
        catch (Exception e)
        {
            ReportException(e, c);
        }
        if (c is Behaviour b && c.m_enabledCalled)
        {
            if ((HookDetector.For(b.GetType()) & HookMask.APPLICATION) != 0)
            {
                m_application.Add(b);
            }
            if (b.m_started)
            {
                RegisterPhases(b);
            }
            else if (!b.m_startQueued)
            {
                b.m_startQueued = true;
                m_pendingStart.Add(b);
            }
        }
    }

    private void DisableComponent(Component c)
    {
        if (!c.m_enabledCalled)
        {
            return;
        }
        c.m_enabledCalled = false;
        if (c.m_shapesUi)
        {
            UI.MarkTreeChanged();
        }
        try
        {
            c.OnDisable();
        }
        catch (Exception e)
        {
            ReportException(e, c);
        }
        if (c is Behaviour b)
        {
            UnregisterPhases(b);
            m_application.Remove(b);
        }
    }

    private void RegisterPhases(Behaviour b)
    {
        HookMask mask = HookDetector.For(b.GetType());
        if ((mask & HookMask.UPDATE) != 0)
        {
            m_update.Add(b);
        }
        if ((mask & HookMask.LATE_UPDATE) != 0)
        {
            m_lateUpdate.Add(b);
        }
        if ((mask & HookMask.PHYSICS_STEP) != 0)
        {
            m_physicsStep.Add(b);
        }
    }

    private void UnregisterPhases(Behaviour b)
    {
        m_update.Remove(b);
        m_lateUpdate.Remove(b);
        m_physicsStep.Remove(b);
    }

    internal int UpdateListCount => m_update.Count;

    private static T? FindActive<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return null;
        }
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && components[i].Enabled && !components[i].IsDestroyed)
            {
                return t;
            }
        }
        Transform transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            T? found = FindActive<T>(transform.GetChild(i).SceneObject);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }
}
