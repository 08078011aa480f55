using System.Numerics;
using Platform;
using Platform.Physics;

namespace PhysicsTests;

/// <summary>
/// An object with physics parts that first moves while playing (an ambulance's walls shaken by its
/// hit, a prop a script pushes) finds everything its move needs made when the parts joined.
/// </summary>
[Collection(Platform.Tests.QuietProcess.NAME)]
public sealed class FirstMoveAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstMoveOfAnObjectWithPhysicsPartsMakesNothing(bool kinematic)
    {
        using var s = new PhysicsScene();
        // Two of each kind are walked once first, so the pass itself is warm.
        var objects = new SceneObject[3];
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = s.Box("Part" + i, new Vector3(3f * i, 5f, 0f), body: kinematic);
            if (kinematic)
            {
                objects[i].GetComponent<RigidBody>()!.IsKinematic = true;
            }
        }
        s.Frames(2);
        objects[0].Transform.Position += Vector3.UnitZ;
        s.Frames(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        objects[1].Transform.Position += Vector3.UnitZ;
        s.Frames(1);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.True(s.World.Raycast(new Vector3(3f, 5f, -5f), Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal(1f - 0.5f, hit.Point.Z, 2);
    }
}
