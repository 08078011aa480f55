/*
 * Gives physics tests a small headless world and a log of the callbacks in it. A test creates
 * PhysicsScene, places ground, boxes or spheres, then calls Frames to advance time in steps of DT,
 * and disposes the scene to end the runtime. PhysicsRecorder is added to an object under test and
 * notes its callbacks with the step count at that moment, so a test can check both order and
 * timing.
 */
using System.Numerics;
using Platform;
using Platform.Physics;

namespace PhysicsTests;

/// <summary>A tiny headless world: one runtime, its active scene, helpers to place bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float DT = 1f / 60f;

    public PhysicsScene(int seed = 1)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = seed });
        // Exceptions that reach this handler are only collected, so a test must check the list
        // itself to fail on them.
        Runtime.OnException = (e, _) => Exceptions.Add(e);
        Scene = Runtime.Scenes.ActiveScene;
    }

    public Runtime Runtime { get; }

    public Scene Scene { get; }

    public List<Exception> Exceptions { get; } = [];

    public PhysicsWorld World => Runtime.Physics;

    public SceneObject Ground(int layer = PhysicsLayers.GROUND)
    {
        var obj = new SceneObject("Ground") { Layer = layer };
        // The slab is 1 m thick and centred at -0.5, so its top lies at y = 0 and a unit box rests
        // with its centre at 0.5.
        obj.Transform.Position = new Vector3(0f, -0.5f, 0f);
        obj.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return Scene.Add(obj);
    }

    public SceneObject Box(string name, Vector3 position, Vector3? size = null, bool body = true, int layer = 0, bool trigger = false)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        if (body)
        {
            obj.AddComponent<RigidBody>();
        }
        // The object joins the scene last, with its collider and any body already set up.
        return Scene.Add(obj);
    }

    public SceneObject Sphere(string name, Vector3 position, float radius = 0.5f, bool body = true, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        if (body)
        {
            obj.AddComponent<RigidBody>();
        }
        return Scene.Add(obj);
    }

    public void Frames(int n) => Runtime.RunFrames(n, DT);

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Counts every physics callback its object receives, with the step it came in.</summary>
internal sealed class PhysicsRecorder : Behaviour
{
    public List<(string Kind, Collider Other, int Step)> Events { get; } = [];

    public List<(int Layer, Collider Other, Vector3 Normal)> Contacts { get; } = [];

    public Action<Collider>? OnEnter { get; set; }

    public Action<Collision>? OnContact { get; set; }

    public int Count(string kind) => Events.Count(e => e.Kind == kind);

    /// <summary>
    /// Needs an object that belongs to a runtime, which holds while callbacks arrive.
    /// </summary>
    private int Step => SceneObject.Runtime!.Physics.StepCount;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Assert.False(IsDestroyed);
        Events.Add(("enter", other, Step));
        // Runs after the event is recorded, so the log keeps it even if the handler throws or
        // removes objects.
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerStay(Collider other)
    {
        Assert.False(IsDestroyed);
        Events.Add(("stay", other, Step));
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Assert.False(IsDestroyed);
        Events.Add(("exit", other, Step));
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Assert.False(IsDestroyed);
        Events.Add(("contact", collision.Collider, Step));
        Contacts.Add((collision.Layer, collision.Collider, collision.Normal));
        OnContact?.Invoke(collision);
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        // Other is null here despite its non-nullable type, so check Kind before reading it.
        Events.Add(("enter2d", null!, Step));
    }
}
