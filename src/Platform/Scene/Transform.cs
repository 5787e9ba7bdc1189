using System.Numerics;
using Zantor.Platform.Diagnostics;

namespace Zantor.Platform.Scene;

/// <summary>
/// Placement of a scene object: local position, rotation and scale against its parent, the ordered
/// children, and conversion between local and world space. World values are derived on demand and
/// cached until a local value on the path to the root changes. World scale ignores skew (it is the
/// product of the local scales), which is exact for the uniform and axis-aligned scales of a 2D game.
/// </summary>
public class Transform : Component
{
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;
    private Transform? m_Parent;
    internal readonly List<Transform> m_Children = new();
    private Matrix4x4 m_LocalToWorld = Matrix4x4.Identity;
    private bool m_WorldDirty = true;
    private Transform? m_OldParentForNotify;
    private int m_Version;

    public Transform? Parent
    {
        get => m_Parent;
        set => SetParent(value, keepWorldPlacement: true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.m_Parent != null) t = t.m_Parent;
            return t;
        }
    }

    public int ChildCount => m_Children.Count;

    public IReadOnlyList<Transform> Children => m_Children;

    public Transform GetChild(int index) => m_Children[index];

    /// <summary>
    /// Changes whenever this transform's place in the world may have changed: its own position,
    /// rotation, scale or parent, or any ancestor's. What is derived from the world matrix (a
    /// renderer's vertices) is kept while the version it was made at still stands.
    /// </summary>
    public int Version => m_Version;

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set
        {
            m_LocalPosition = value;
            MarkWorldDirty();
            OnLocalPositionChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        set
        {
            m_LocalRotation = Quaternion.Normalize(value);
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set
        {
            m_LocalScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Local rotation as angles in degrees (see <see cref="EulerAngles"/>); a 2D turn is (0, 0, z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromRotation(m_LocalRotation);
        set => LocalRotation = EulerAngles.ToRotation(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = m_Parent == null ? value : m_Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => m_Parent == null ? m_LocalRotation : Quaternion.Normalize(m_Parent.Rotation * m_LocalRotation);
        set => LocalRotation = m_Parent == null ? value : Quaternion.Inverse(m_Parent.Rotation) * value;
    }

    public Vector3 EulerAnglesWorld
    {
        get => EulerAngles.FromRotation(Rotation);
        set => Rotation = EulerAngles.ToRotation(value);
    }

    /// <summary>World scale as the product of the local scales up to the root.</summary>
    public Vector3 LossyScale => m_Parent == null ? m_LocalScale : m_Parent.LossyScale * m_LocalScale;

    /// <summary>Matrix from this transform's space to world space (row-vector form: p * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (m_WorldDirty)
            {
                m_LocalToWorld = WorldMatrix();
                m_WorldDirty = false;
            }

            return m_LocalToWorld;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The world direction of the local z axis; setting it turns the object so that z points
    /// that way with its up axis kept as near the world's up as it can be.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.Look(value, Vector3.UnitY);
    }

    /// <summary>Turns the object so its forward axis points at <paramref name="worldTarget"/> and its up
    /// axis leans towards <paramref name="worldUp"/> (the world's up when not given). A target at the
    /// object's own position leaves the rotation as it is.</summary>
    public void LookAt(Vector3 worldTarget, Vector3? worldUp = null)
    {
        var direction = worldTarget - Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = Rotations.Look(direction, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    /// <summary>A point of this transform's space in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>A world point in this transform's space. Undone step by step, so a zero scale gives 0 on that axis instead of a failure.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = m_Parent == null ? world : m_Parent.InverseTransformPoint(world);
        var unrotated = Vector3.Transform(inParent - m_LocalPosition, Quaternion.Conjugate(m_LocalRotation));
        return DivideSafe(unrotated, m_LocalScale);
    }

    /// <summary>A direction turned into world space (not scaled).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    /// <summary>A vector turned and scaled into world space (not moved).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 world)
    {
        var inParent = m_Parent == null ? world : m_Parent.InverseTransformVector(world);
        return DivideSafe(Vector3.Transform(inParent, Quaternion.Conjugate(m_LocalRotation)), m_LocalScale);
    }

    public void Translate(Vector3 delta, Space space = Space.Local)
    {
        if (space == Space.World) Position += delta;
        else LocalPosition += Vector3.Transform(delta, m_LocalRotation);
    }

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="axis"/>, measured in local or world axes.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Local)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f));
        if (space == Space.Local) LocalRotation = m_LocalRotation * turn;
        else Rotation = turn * Rotation;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the root of its scene), as the last child.
    /// With <paramref name="keepWorldPlacement"/> the world position, rotation and scale stay as they were;
    /// without it the local values stay and the world placement follows the new parent.
    /// A parent that would make a cycle, or one that is destroyed, is refused with an error line, and so
    /// is a move of an object whose destroy has begun.
    /// </summary>
    public bool SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (IsDestroyed) return false;
        if (SceneObject.m_Dying)
        {
            // Its destroy has begun: moved out of the dying subtree it would end destroyed under a live parent.
            PlatformLog.Error($"SetParent: '{Name}' is being destroyed; it stays where it is.");
            return false;
        }

        if (parent == m_Parent) return true;
        if (parent != null)
        {
            if (parent.IsDestroyed || parent.World != World)
            {
                PlatformLog.Error($"SetParent: '{parent.Name}' cannot be the parent of '{Name}': it is destroyed or of another world.");
                return false;
            }

            if (parent == this || parent.IsChildOf(this))
            {
                PlatformLog.Error($"SetParent: '{parent.Name}' is '{Name}' or one of its children; the parent stays.");
                return false;
            }
        }

        Vector3 worldPosition = default, worldScale = default;
        Quaternion worldRotation = default;
        if (keepWorldPlacement)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        var scene = SceneObject.Scene;
        SiblingList.Remove(this);
        m_OldParentForNotify = m_Parent;
        if (m_Parent == null) SceneObject.m_RootScene = null;
        m_Parent = parent;
        if (parent == null)
        {
            SceneObject.m_RootScene = scene;
            scene.m_Roots.Add(this);
        }
        else
        {
            parent.m_Children.Add(this);
        }

        if (keepWorldPlacement)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            m_LocalScale = new Vector3(
                parentScale.X == 0 ? m_LocalScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? m_LocalScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? m_LocalScale.Z : worldScale.Z / parentScale.Z);
            Rotation = worldRotation;
            Position = worldPosition;
        }

        MarkWorldDirty();
        World.RefreshActivation(SceneObject);
        NotifyParentChanged();
        return true;
    }

    /// <summary>Called after the local position was set, by any path (UI rectangles keep their
    /// anchored position in step with it).</summary>
    protected virtual void OnLocalPositionChanged()
    {
    }

    /// <summary>Called on a parent after a child joined, left or moved among its siblings.</summary>
    protected virtual void OnChildrenChanged()
    {
    }

    // The moved object and everything below it hear that their chain of parents changed; the old and
    // new parents hear that their children changed.
    private void NotifyParentChanged()
    {
        if (m_OldParentForNotify != null && !m_OldParentForNotify.IsDestroyed) m_OldParentForNotify.OnChildrenChanged();
        m_OldParentForNotify = null;
        m_Parent?.OnChildrenChanged();
        NotifySubtree(this);
    }

    private static void NotifySubtree(Transform t)
    {
        foreach (var c in t.SceneObject.ComponentSnapshot())
        {
            if (!c.IsDestroyed) c.RunParentChanged();
        }

        for (int i = 0; i < t.m_Children.Count; i++) NotifySubtree(t.m_Children[i]);
    }

    /// <summary>Place among the siblings (the scene's roots for a root), 0 first; a set value is clamped into range.</summary>
    public int SiblingIndex
    {
        get => SiblingList.IndexOf(this);
        set
        {
            var list = SiblingList;
            int from = list.IndexOf(this);
            int to = Math.Clamp(value, 0, list.Count - 1);
            if (from < 0 || from == to) return;
            list.RemoveAt(from);
            list.Insert(to, this);
            m_Parent?.OnChildrenChanged();
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>True when this is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t.m_Parent)
        {
            if (t == ancestor) return true;
        }

        return false;
    }

    /// <summary>
    /// The transform at <paramref name="path"/> below this one: names of direct children separated by "/",
    /// each taking the first child of that name; null when a step finds nothing.
    /// </summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            t = t.FindChild(part, recursive: false);
            if (t == null) return null;
        }

        return t;
    }

    /// <summary>The first child named <paramref name="name"/>, in child order; with recursion, depth first.</summary>
    public Transform? FindChild(string name, bool recursive)
    {
        foreach (var child in m_Children)
        {
            if (child.Name == name) return child;
            if (recursive)
            {
                var found = child.FindChild(name, true);
                if (found != null) return found;
            }
        }

        return null;
    }

    /// <summary>The list that holds this transform: its parent's children, or its scene's roots.</summary>
    private List<Transform> SiblingList => m_Parent?.m_Children ?? SceneObject.Scene.m_Roots;

    internal void DetachForDestroy()
    {
        // The detached subtree keeps naming its scene, so a destroyed object can still be asked about it.
        var scene = SceneObject.Scene;
        SiblingList.Remove(this);
        m_Parent = null;
        SceneObject.m_RootScene ??= scene;
    }

    /// <summary>Grows whenever any transform's world placement may have changed: a cache over many
    /// transforms (the UI's hit-test table) is current while this stands still.</summary>
    public static int WorldChanges { get; private set; }

    private void MarkWorldDirty()
    {
        // A dirty transform's children are always dirty already, so the walk stops there.
        // A later change before the next read needs no new version: whatever was made from the
        // world matrix was made before the first change, when it was clean.
        if (m_WorldDirty) return;
        m_WorldDirty = true;
        m_Version++;
        WorldChanges++;
        foreach (var child in m_Children) child.MarkWorldDirty();
    }

    // Scale, then rotation, then translation, then the parent's. Most transforms (all of a flat UI) neither turn
    // nor scale: their matrix is the parent's with the origin moved, and no product is needed.
    private Matrix4x4 WorldMatrix()
    {
        if (m_LocalRotation.IsIdentity && m_LocalScale == Vector3.One)
        {
            if (m_Parent == null)
            {
                return Matrix4x4.CreateTranslation(m_LocalPosition);
            }

            var moved = m_Parent.LocalToWorld;
            moved.Translation = Vector3.Transform(m_LocalPosition, moved);
            return moved;
        }

        var local = Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) *
            Matrix4x4.CreateTranslation(m_LocalPosition);
        return m_Parent == null ? local : local * m_Parent.LocalToWorld;
    }

    private static Vector3 DivideSafe(Vector3 v, Vector3 by) => new(
        by.X == 0 ? 0 : v.X / by.X,
        by.Y == 0 ? 0 : v.Y / by.Y,
        by.Z == 0 ? 0 : v.Z / by.Z);
}
