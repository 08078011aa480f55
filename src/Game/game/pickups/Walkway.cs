using System.Numerics;
using Platform;

/// <summary>
/// Marks the ground the medics can walk on (a level's road between its walls): a unit square on the
/// object's origin, scaled by its transform. A fallen pickup lying outside every walkway of its level
/// cannot be reached and goes back to its place.
/// </summary>
public sealed class Walkway : Behaviour
{
    protected override void OnStart()
    {
        PickupableManager.Instance?.AddWalkway(this);
    }

    protected override void OnDestroy()
    {
        PickupableManager.Instance?.RemoveWalkway(this);
    }

    /// <summary>True when <paramref name="point"/> lies over the walkway (heights are not compared).</summary>
    public bool Covers(Vector3 point)
    {
        Vector3 local = Transform.InverseTransformPoint(point);
        return MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Z) <= 0.5f;
    }
}
