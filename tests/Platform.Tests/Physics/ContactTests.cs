/*
 * Drops bodies onto a ground inside a fresh PhysicsScene, steps a fixed number of frames, then
 * checks what the PhysicsRecorder components on them collected. Recorders are attached before the
 * first frame, so nothing that happens during the fall is missed. The cases cover who is told of a
 * contact and with which layer, pairs the layer matrix keeps apart, and callbacks that destroy
 * their own object. The layer name test needs no scene and only checks the lookups of
 * PhysicsLayers.
 */
using System.Numerics;
using Platform;
using Platform.Physics;

namespace PhysicsTests;

public sealed class ContactTests
{
    [Fact]
    public void AContactReportsOnceToBothSidesWithTheOtherLayer()
    {
        using var s = new PhysicsScene();
        SceneObject ground = s.Ground(PhysicsLayers.GROUND);
        PhysicsRecorder groundRec = ground.AddComponent<PhysicsRecorder>();
        SceneObject ball = s.Sphere("Ball", new Vector3(0f, 2f, 0f), layer: PhysicsLayers.HAZARD);
        PhysicsRecorder ballRec = ball.AddComponent<PhysicsRecorder>();
        // The frames cover the landing and the rest that follows, so the single contact below also
        // rules out a new report for each frame the two stay in touch.
        s.Frames(120);

        Assert.Single(ballRec.Contacts);
        Assert.Equal(PhysicsLayers.GROUND, ballRec.Contacts[0].Layer);
        Assert.Same(ground.GetComponent<BoxCollider>(), ballRec.Contacts[0].Other);
        // Each side gets the normal that points towards itself: up for the ball, down for the
        // ground. The 0.9 bound allows about 26 degrees off vertical.
        Assert.True(ballRec.Contacts[0].Normal.Y > 0.9f, "the normal points from the ground to the ball");
        Assert.Single(groundRec.Contacts);
        Assert.Equal(PhysicsLayers.HAZARD, groundRec.Contacts[0].Layer);
        Assert.True(groundRec.Contacts[0].Normal.Y < -0.9f);
    }

    [Fact]
    public void AChildColliderContactAlsoReachesTheBodyObject()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var body = new SceneObject("Body");
        body.Transform.Position = new Vector3(0f, 2f, 0f);
        body.AddComponent<RigidBody>();
        PhysicsRecorder bodyRec = body.AddComponent<PhysicsRecorder>();
        // The foot has a collider but no RigidBody, so it moves with its parent's body. Its centre
        // starts at 2 - 0.5 = 1.5, and one touch must reach the recorders on both objects.
        var foot = new SceneObject("Foot", body.Transform);
        foot.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        foot.AddComponent<SphereCollider>().Radius = 0.3f;
        PhysicsRecorder footRec = foot.AddComponent<PhysicsRecorder>();
        s.Scene.Add(body);
        s.Frames(90);

        Assert.Single(footRec.Contacts);
        Assert.Single(bodyRec.Contacts);
        Assert.Equal(PhysicsLayers.GROUND, bodyRec.Contacts[0].Layer);
    }

    [Fact]
    public void LayersTheMatrixKeepsApartPassThroughEachOther()
    {
        using var s = new PhysicsScene();
        s.World.IgnoreLayerCollision(PhysicsLayers.PICKUP, PhysicsLayers.GROUND);
        // The pair is asked for in the opposite order from the call above, which shows the setting
        // holds both ways round.
        Assert.True(s.World.GetIgnoreLayerCollision(PhysicsLayers.GROUND, PhysicsLayers.PICKUP));
        Assert.False(s.World.GetIgnoreLayerCollision(PhysicsLayers.GROUND, PhysicsLayers.MEDIC));
        s.Ground(PhysicsLayers.GROUND);
        SceneObject ghost = s.Box("Ghost", new Vector3(0f, 1f, 0f), layer: PhysicsLayers.PICKUP);
        PhysicsRecorder ghostRec = ghost.AddComponent<PhysicsRecorder>();
        SceneObject solid = s.Box("Solid", new Vector3(3f, 1f, 0f), layer: PhysicsLayers.MEDIC);
        // A trigger on the ground layer, spanning Y -2.5 to -1.5 right under the ghost. The ghost
        // ends below -3 and so has crossed it, yet neither side may record an event: the matrix
        // covers triggers too.
        SceneObject zone = s.Box("Zone", new Vector3(0f, -2f, 0f), new Vector3(2f, 1f, 2f), body: false, layer: PhysicsLayers.GROUND, trigger: true);
        PhysicsRecorder zoneRec = zone.AddComponent<PhysicsRecorder>();
        s.Frames(90);

        Assert.True(ghost.Transform.Position.Y < -3f, "the ignored layer falls through the ground");
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Empty(ghostRec.Events);
        Assert.Empty(zoneRec.Events);

        s.World.IgnoreLayerCollision(PhysicsLayers.PICKUP, PhysicsLayers.GROUND, false);
        Assert.False(s.World.GetIgnoreLayerCollision(PhysicsLayers.GROUND, PhysicsLayers.PICKUP));
    }

    [Fact]
    public void DestroyingABodyInsideAContactCallbackIsSafe()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var balls = new List<SceneObject>();
        var recorders = new List<PhysicsRecorder>();
        for (int i = 0; i < 4; i++)
        {
            SceneObject ball = s.Sphere("Ball" + i, new Vector3(i * 0.3f, 1f + i * 0.4f, 0f), 0.2f);
            PhysicsRecorder rec = ball.AddComponent<PhysicsRecorder>();
            // Each ball destroys itself and switches off the collider of whatever it hit.
            rec.OnContact = c =>
            {
                SceneObject.Destroy(ball);
                if (c.RigidBody != null)
                {
                    c.Collider.Enabled = false;
                }
            };
            balls.Add(ball);
            recorders.Add(rec);
        }
        s.Frames(120);

        Assert.All(balls, b => Assert.True(b.IsDestroyed));
        Assert.All(recorders, r => Assert.Single(r.Events));
        Assert.Equal(0, s.World.BodyCount);
        Assert.Empty(s.Exceptions);
    }

    [Fact]
    public void PhysicsLayerNamesMapBothWays()
    {
        Assert.Equal(0, PhysicsLayers.NameToLayer("Default"));
        foreach (string name in new[] { "TransparentFX", "IgnoreRaycast", "Water", "UI", "Hazard", "Stretcher", "ResetLayer", "Medic", "Pickup", "Ragdoll", "Ground" })
        {
            int layer = PhysicsLayers.NameToLayer(name);
            // Layer 0 is Default, and 31 is the highest index that still has a bit in an int mask.
            Assert.InRange(layer, 1, 31);
            Assert.Equal(name, PhysicsLayers.LayerToName(layer));
        }
        Assert.Equal(-1, PhysicsLayers.NameToLayer("NoSuchLayer"));
        Assert.Equal(-1, PhysicsLayers.NameToLayer(""));
        Assert.Equal("", PhysicsLayers.LayerToName(40));
        // An unknown name must add no bit. NameToLayer gives -1 for it, and 1 << -1 is 1 << 31 in
        // C#, so shifting unchecked would set bit 31.
        Assert.Equal((1 << PhysicsLayers.HAZARD) | (1 << PhysicsLayers.STRETCHER), PhysicsLayers.GetMask("Hazard", "Stretcher", "Nope"));
    }
}
