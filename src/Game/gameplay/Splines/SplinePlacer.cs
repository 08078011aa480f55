using System.Numerics;
using Platform;

namespace VTGameplay;

/// <summary>Places copies of a template at even steps of a spline's parameter before the first frame, optionally facing along it.</summary>
public sealed class SplinePlacer : Behaviour
{
    public enum DirectionVector
    {
        UP = 0,
        DOWN = 1,
        FORWARD = 2,
        BACKWARD = 3,
        LEFT = 4,
        RIGHT = 5,
    }

    internal Spline? m_spline;
    internal float m_density = 3f;
    internal SceneObject? m_objectToSpawn;
    internal bool m_faceDirection;
    internal DirectionVector m_rotationDirection = DirectionVector.UP;

    protected override void OnStart()
    {
        if (m_spline == null)
        {
            Log.Error("Spline is null", SceneObject);
            return;
        }
        if (m_objectToSpawn == null)
        {
            Log.Error("Object to spawn on spline is null", SceneObject);
            return;
        }
        if (!(m_density > 0f))
        {
            return;
        }
        float step = 1f / m_density;
        float t = 0f;
        for (int k = 0; k < m_density; k++)
        {
            Place(t);
            t += step;
        }
    }

    private void Place(float t)
    {
        Transform parent = Transform;
        SceneObject copy = ObjectCloner.Clone(m_objectToSpawn!);
        // Posed before it joins the scene, so its components are created where they belong.
        copy.Transform.SetLocalPositionAndRotation(parent.InverseTransformPoint(m_spline!.GetPoint(t)), Quaternion.Inverse(parent.Rotation));
        copy.Transform.SetParent(parent, false);
        if (!m_faceDirection)
        {
            return;
        }
        Vector3 up = m_rotationDirection switch
        {
            DirectionVector.UP => parent.Up,
            DirectionVector.DOWN => -parent.Up,
            DirectionVector.FORWARD => parent.Forward,
            DirectionVector.BACKWARD => -parent.Forward,
            DirectionVector.LEFT => -parent.Right,
            DirectionVector.RIGHT => parent.Right,
            _ => Vector3.Zero,
        };
        // As for moving props: local position plus direction is a point in the parent's space.
        copy.Transform.LookAt(parent.TransformPoint(copy.Transform.LocalPosition + m_spline.GetVelocity(t)), up);
    }
}
