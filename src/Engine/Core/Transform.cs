using System.Numerics;

namespace TileArena.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Y is up; a rotation of
/// zero faces +Z, and a positive yaw turns +Z towards +X (clockwise seen from above).
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    // Made at the first child: most transforms (a particle, a tile) never have one.
    private List<Transform>? children;
    private Matrix4x4 world = Matrix4x4.Identity;
    // Every change of this transform takes a fresh stamp from the engine's counter (stamps only grow). The newest
    // stamp on the way to the root tells whether anything above moved since a matrix was worked out or a system last
    // looked, so a change costs the same whatever hangs below it (a character's twenty parts need no visit).
    private long stamp;
    private long worldStamp = -1;

    public SceneObject SceneObject { get; }

    /// <summary>
    /// Change counter: goes up whenever this transform's world placement may have changed (its own position,
    /// rotation, scale or parent, or any ancestor's). Systems that mirror transforms (physics) compare it with the
    /// value they last saw and skip everything that did not move.
    /// </summary>
    public int Version => (int)ChainStamp();

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        stamp = ++owner.Engine.TransformStamp;
    }

    private long ChainStamp()
    {
        long s = stamp;
        for (var p = parent; p != null; p = p.parent)
            if (p.stamp > s) s = p.stamp;
        return s;
    }

    /// <summary>Brings the world matrix of this transform and those above it up to date; the newest stamp on the way.</summary>
    private long Refresh()
    {
        long s = stamp;
        if (parent != null)
        {
            long above = parent.Refresh();
            if (above > s) s = above;
        }
        if (s != worldStamp)
        {
            world = parent == null ? LocalMatrix : LocalMatrix * parent.world;
            worldStamp = s;
        }
        return s;
    }

    public Transform? Parent => parent;
    public int ChildCount => children?.Count ?? 0;

    /// <summary>Room for <paramref name="count"/> children, for a builder that is about to add that many.</summary>
    public void ReserveChildren(int count)
    {
        if (count > 0) (children ??= new List<Transform>(count)).EnsureCapacity(count);
    }
    public Transform GetChild(int index) => children != null ? children[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as yaw-pitch-roll Euler angles in degrees (Y, then X, then Z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEulerDegrees(localRotation);
        set => LocalRotation = MathX.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return world;
        }
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        set
        {
            if (parent == null) LocalPosition = value;
            else LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set
        {
            if (parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathX.ToEulerDegrees(Rotation);
        set => Rotation = MathX.FromEulerDegrees(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns by Euler angles in degrees, about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathX.FromEulerDegrees(eulerDegrees);

    /// <summary>Turns about the world's vertical axis by <paramref name="degrees"/>.</summary>
    public void RotateAroundUp(float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathX.Deg2Rad);
        Rotation = q * Rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Faces the point, keeping world up as up.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own descendant.");
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        parent?.children?.Remove(this);
        parent = newParent;
        if (newParent != null) (newParent.children ??= new List<Transform>(4)).Add(this);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            if (newParent != null)
            {
                var ps = newParent.LossyScale;
                localScale = new Vector3(Safe(scale.X, ps.X), Safe(scale.Y, ps.Y), Safe(scale.Z, ps.Z));
            }
            else localScale = scale;
        }
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    private static float Safe(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>Finds a descendant by name; "a/b" walks a path of child names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            var list = current.children;
            for (int i = 0; list != null && i < list.Count; i++)
            {
                var c = list[i];
                if (!c.SceneObject.IsDestroyed && segment.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
            }
            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Moves this transform to the end of its parent's children (UI drawn last, on top).</summary>
    public void SetAsLastSibling()
    {
        if (parent == null) return;
        var list = parent.children;
        if (list == null) return;
        int i = list.IndexOf(this);
        if (i < 0 || i == list.Count - 1) return;
        list.RemoveAt(i);
        list.Add(this);
    }

    public int GetSiblingIndex() => parent?.children == null ? 0 : parent.children.IndexOf(this);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        parent?.children?.Remove(this);
        parent = null;
        MarkDirty();
    }

    private void MarkDirty() => stamp = ++SceneObject.Engine.TransformStamp;
}
