using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Physics;

namespace Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world pose
/// derived lazily. Setting any part marks this transform and its descendants as changed, which the
/// physics sync reads to push moved kinematic bodies and static colliders.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> m_children = [];
    private Transform? m_parent;
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;
    private Matrix4x4 m_localToWorld = Matrix4x4.Identity;
    // The inverse of m_localToWorld, worked out on first need after each change of the world pose.
    private Matrix4x4 m_worldToLocal = Matrix4x4.Identity;
    private bool m_inverseStale;
    private Quaternion m_worldRotation = Quaternion.Identity;
    private bool m_worldDirty = true;
    // The world scale, worked out on first need after a change here or above, as the world pose is.
    private Vector3 m_lossyScale = Vector3.One;
    private bool m_scaleStale = true;
    private bool m_hasChanged = true;
    private int m_version;
    // True while this transform and everything below it were marked changed and nobody has looked
    // since (no pose computed, no change flag or version read or cleared, not taken by the physics
    // sync): marking it again would change nothing, so the walk stops here. Where it is true it is
    // true for every descendant too, so clearing it walks up only as far as the first false.
    private bool m_allMarked;

    // Set while a rigid body or collider on this object is in a physics world, so a move reaches the
    // physics sync at once instead of the sync scanning every body each step.
    internal BodySync? m_physicsSync;
    internal RigidBody? m_physicsBody;
    internal int m_physicsRefs;
    internal bool m_physicsQueued;
    // The rigid bodies and colliders among the object's components, in component order, as of
    // m_physicsPartsVersion of the component list: what a move has to reach in the physics sync.
    internal Component[] m_physicsParts = [];
    internal int m_physicsPartsVersion = -1;
    // Set while the object carries a UI rectangle, whose moves and scaling the UI layout pass must see.
    internal bool m_isUiRect;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>Set whenever this transform or an ancestor moves; cleared by whoever consumes it (the physics sync).</summary>
    public bool HasChanged
    {
        get => m_hasChanged;
        set
        {
            m_hasChanged = value;
            ClearMarks();
        }
    }

    /// <summary>Bumped on a change of this transform's world pose after it was last read, so caches can tell they are stale.</summary>
    public int Version
    {
        get
        {
            ClearMarks();
            return m_version;
        }
    }

    /// <summary>The transform this one is placed relative to; null at a scene root.</summary>
    public Transform? Parent => m_parent;

    /// <summary>The topmost ancestor, this transform itself at a root.</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.m_parent != null)
            {
                t = t.m_parent;
            }
            return t;
        }
    }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => m_children.Count;

    /// <summary>The direct child at <paramref name="index"/> in sibling order.</summary>
    public Transform GetChild(int index) => m_children[index];

    /// <summary>The children in sibling order; do not change the hierarchy while iterating it.</summary>
    public IReadOnlyList<Transform> Children => m_children;

    /// <summary>Makes room for <paramref name="count"/> children, so parenting that many later allocates nothing; call while loading.</summary>
    public void ReserveChildren(int count) => m_children.EnsureCapacity(count);

    /// <summary>Position relative to the parent, in the parent's units (metres at the root).</summary>
    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set
        {
            m_localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent; stored normalised.</summary>
    public Quaternion LocalRotation
    {
        get => m_localRotation;
        set
        {
            m_localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent, per local axis.</summary>
    public Vector3 LocalScale
    {
        get => m_localScale;
        set
        {
            m_localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(m_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    /// <summary>World position in metres.</summary>
    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return m_localToWorld.Translation;
        }
        set => LocalPosition = m_parent == null ? value : m_parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return m_worldRotation;
        }
        set => LocalRotation = m_parent == null ? value : Quaternion.Inverse(m_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees (Z, then X, then Y).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, exact for uniform scales and approximate under rotated non-uniform parents.</summary>
    public Vector3 LossyScale => m_scaleStale ? ComputeLossyScale() : m_lossyScale;

    private Vector3 ComputeLossyScale()
    {
        m_lossyScale = m_parent == null ? m_localScale : MathUtil.Scale(m_parent.LossyScale, m_localScale);
        m_scaleStale = false;
        // Looked at: the next change must mark this again (the parent's was cleared the same way).
        m_allMarked = false;
        return m_lossyScale;
    }

    /// <summary>Local space to world space; cached until this transform or an ancestor moves.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return m_localToWorld;
        }
    }

    /// <summary>World space to local space; inverted once per change of the world pose.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            UpdateWorld();
            if (m_inverseStale)
            {
                Matrix4x4.Invert(m_localToWorld, out m_worldToLocal);
                m_inverseStale = false;
            }
            return m_worldToLocal;
        }
    }

    /// <summary>The local +X axis in world space; setting it turns the object so that axis points there.</summary>
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>The local +Y axis in world space; setting it turns the object so that axis points there.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>The local +Z axis in world space; setting it turns the object to look that way with up kept towards +Y.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>Sets the world position (metres) and rotation.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Sets the local position and rotation with a single change mark, as the physics sync does.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        m_localPosition = position;
        m_localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>A point from local space to world space (scale, rotation and position apply).</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>A point from world space to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Rotates a direction from world space into local space; scale does not apply.</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector into world space; position does not apply.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>A vector from world space to local space; position does not apply.</summary>
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    /// <summary>Turns the forward axis towards <paramref name="worldPoint"/>, keeping up as close to <paramref name="worldUp"/> as it can.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = MathUtil.LookRotation(dir, worldUp);
        }
    }

    /// <summary>Turns the forward axis towards <paramref name="worldPoint"/> with up towards world +Y.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns the forward axis towards <paramref name="target"/>'s position with up towards world +Y.</summary>
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Moves by <paramref name="worldDelta"/> metres in world space.</summary>
    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 localEulerDegrees) => LocalRotation = m_localRotation * MathUtil.Euler(localEulerDegrees);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null for the scene root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local values are.
    /// Parenting a detached object under one in a scene brings it into that scene.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == m_parent)
        {
            return;
        }
        for (Transform? p = parent; p != null; p = p.m_parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
            }
        }
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        Scene? oldScene = SceneObject.Scene;
        bool wasActive = SceneObject.ActiveInHierarchy;

        // Both trees change shape: what they claimed about their descendants no longer holds.
        bool touchesUi = m_isUiRect || InUiTree(m_parent) || InUiTree(parent);
        m_parent?.ClearMarks();
        parent?.ClearMarks();
        ClearMarks();
        if (m_parent != null)
        {
            m_parent.m_children.Remove(this);
        }
        else
        {
            oldScene?.RemoveRoot(SceneObject);
        }
        m_parent = parent;
        SceneObject.HierarchyEdited();
        if (parent != null)
        {
            parent.m_children.Add(this);
        }

        if (worldPositionStays)
        {
            m_localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
            m_localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            m_localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();

        Scene? newScene = parent?.SceneObject.Scene ?? oldScene;
        if (parent == null && oldScene != null)
        {
            oldScene.AddRootInternal(SceneObject);
        }
        SceneObject.OnHierarchyChanged(oldScene, newScene, wasActive);
        if (touchesUi)
        {
            MarkUiTreeChanged();
        }
    }

    /// <summary>Position among the parent's children (or the scene's roots), which sets drawing order in the UI.</summary>
    public int GetSiblingIndex() => m_parent?.m_children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    /// <summary>Moves among the siblings; an index beyond the end moves to the end.</summary>
    public void SetSiblingIndex(int index)
    {
        if (m_isUiRect || InUiTree(m_parent))
        {
            MarkUiTreeChanged();
        }
        if (m_parent == null)
        {
            SceneObject.Scene?.SetRootIndex(SceneObject, index);
            return;
        }
        m_parent.m_children.Remove(this);
        m_parent.m_children.Insert(Math.Clamp(index, 0, m_parent.m_children.Count), this);
    }

    /// <summary>Moves to the end of the siblings: drawn last, on top, in the UI.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves to the start of the siblings: drawn first, below the others, in the UI.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of names ("Arm/Hand").</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform child in current.m_children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree (self excluded) for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (Transform child in m_children)
        {
            if (child.Name == name)
            {
                return child;
            }
            Transform? found = child.FindDeep(name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>True when <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.m_parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        if (InUiTree(m_parent))
        {
            MarkUiTreeChanged();
        }
        m_parent?.ClearMarks();
        m_parent?.m_children.Remove(this);
        m_parent = null;
        SceneObject.HierarchyEdited();
    }

    /// <summary>Someone has looked at this transform's change state: the next change must be marked in full again.</summary>
    internal void ClearMarks()
    {
        for (Transform? t = this; t != null && t.m_allMarked; t = t.m_parent)
        {
            t.m_allMarked = false;
        }
    }

    internal void CopyLocalPose(Transform source)
    {
        m_localPosition = source.m_localPosition;
        m_localRotation = source.m_localRotation;
        m_localScale = source.m_localScale;
        MarkDirty();
    }

    internal void AttachChildForClone(Transform child)
    {
        if (child.m_isUiRect || InUiTree(this))
        {
            MarkUiTreeChanged();
        }
        ClearMarks();
        child.m_parent = this;
        SceneObject.HierarchyEdited();
        m_children.Add(child);
        child.MarkDirty();
    }

    private void MarkDirty()
    {
        if (m_isUiRect)
        {
            // Before the early return: the layout pass reads versions but keeps no marks of its own.
            NotifyUiMoved();
        }
        if (!m_allMarked)
        {
            MarkSubtree();
        }
    }

    // Most children of a moved object are still marked from its last move (nothing looked at them
    // since), so the walk tests them here instead of calling into each.
    private void MarkSubtree()
    {
        m_allMarked = true;
        m_worldDirty = true;
        m_scaleStale = true;
        m_hasChanged = true;
        m_version++;
        m_physicsSync?.TransformMoved(this);
        ReadOnlySpan<Transform> children = CollectionsMarshal.AsSpan(m_children);
        for (int i = 0; i < children.Length; i++)
        {
            Transform child = children[i];
            if (child.m_isUiRect)
            {
                child.NotifyUiMoved();
            }
            if (!child.m_allMarked)
            {
                child.MarkSubtree();
            }
        }
    }

    private void NotifyUiMoved() => SceneObject.m_scene?.Runtime.UI.MarkRectMoved();

    // Most reads find the pose worked out already: that test is inlined into them, the work is not.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void UpdateWorld()
    {
        if (m_worldDirty)
        {
            ComputeWorld();
        }
    }

    private void ComputeWorld()
    {
        Matrix4x4 local = LocalMatrix(m_localPosition, m_localRotation, m_localScale);
        Transform? parent = m_parent;
        if (parent == null)
        {
            m_localToWorld = local;
            m_worldRotation = m_localRotation;
        }
        else
        {
            parent.UpdateWorld();
            m_localToWorld = local * parent.m_localToWorld;
            m_worldRotation = Quaternion.Normalize(parent.m_worldRotation * m_localRotation);
        }
        m_worldDirty = false;
        m_inverseStale = true;
        // The parent's pose was computed first, which cleared the marks above.
        m_allMarked = false;
    }

    // Scale, then rotation, then translation, built in place: the same values as multiplying the
    // three matrices, whose other terms are all exact zeros and ones, without two full products.
    private static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }

    // Sibling order is drawing order and the tree is what the UI layout pass walks.
    private void MarkUiTreeChanged() => SceneObject.m_scene?.Runtime.UI.MarkTreeChanged();

    // Whether the layout pass walks this transform: it or an ancestor carries a UI rectangle (every
    // canvas does). Hierarchy changes elsewhere leave the draw list as it was; their UI parts' own
    // moves, switches and removals tell the pass themselves.
    private static bool InUiTree(Transform? t)
    {
        for (; t != null; t = t.m_parent)
        {
            if (t.m_isUiRect)
            {
                return true;
            }
        }
        return false;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
