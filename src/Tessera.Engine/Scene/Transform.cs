/*
 * Keeps the parent and child links of the scene tree and turns local poses into world poses.
 * Nothing in world space is stored: a read climbs the parents to the root, and a write is
 * converted back to local values through the parent. A link has two sides, the parent field and
 * the parent's list of children (or the world's roots), which change together. Relinking and
 * reordering bump SceneShape, while pose changes do not.
 */
using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// Position, rotation (about z, in degrees) and scale of a scene object relative to its parent, and its
/// place among the parent's children. World space is the screen in pixels, origin bottom-left, y up.
/// </summary>
public class Transform : Component
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotationZ;

    internal override bool WantsFrameCalls => false;

    public Transform? Parent => _parent;
    public ListView<Transform> Children => new(_children);
    public int ChildCount => _children.Count;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Path}' has {_children.Count} children");
        return _children[index];
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>Slash-separated names from the root, for messages.</summary>
    public string Path => _parent is null ? GameObject.Name : _parent.Path + "/" + GameObject.Name;

    /// <summary>
    /// A derived type may compute this instead of using the field, as RectTransform does from its
    /// anchors, so the code here goes through the property.
    /// </summary>
    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotationZ;
        set => _localRotationZ = value;
    }

    public Vector3 LocalEulerAngles
    {
        get => new(0, 0, _localRotationZ);
        set => _localRotationZ = value.Z;
    }

    /// <summary>Local to world (row vectors: p_world = p_local × matrix).</summary>
    public Matrix3x2 LocalToWorld
    {
        // Row vectors apply the left factor first, so the own matrix comes before the parent's.
        // With scale 2, rotation 90 and translation (100, 50), a local (10, 0) becomes (20, 0),
        // then (0, 20), then (100, 70).
        get
        {
            var m = LocalMatrix(LocalPosition);
            return _parent is null ? m : m * _parent.LocalToWorld;
        }
    }

    /// <summary>Local to parent for a given local position (lets a top-down walk build world matrices in one pass).</summary>
    internal Matrix3x2 LocalMatrix(Vector3 localPosition) =>
        Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
        * Matrix3x2.CreateRotation(_localRotationZ * Mathf.Deg2Rad)
        * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);

    public Matrix3x2 WorldToLocal
    {
        get
        {
            Matrix3x2.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// X and y go through the parent's matrix, but z is only summed up the chain, without scale or
    /// rotation.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            var lp = LocalPosition;
            if (_parent is null) return lp;
            var p = Vector2.Transform(new Vector2(lp.X, lp.Y), _parent.LocalToWorld);
            return new Vector3(p, _parent.Position.Z + lp.Z);
        }
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            var p = Vector2.Transform(new Vector2(value.X, value.Y), _parent.WorldToLocal);
            LocalPosition = new Vector3(p, value.Z - _parent.Position.Z);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => _parent is null ? _localRotationZ : _parent.Rotation + _localRotationZ;
        set => _localRotationZ = _parent is null ? value : value - _parent.Rotation;
    }

    public Vector3 LossyScale
    {
        get
        {
            if (_parent is null) return _localScale;
            var ps = _parent.LossyScale;
            return new Vector3(ps.X * _localScale.X, ps.Y * _localScale.Y, ps.Z * _localScale.Z);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector2.Transform(new Vector2(local.X, local.Y), LocalToWorld);
        return new Vector3(p, Position.Z + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Vector2.Transform(new Vector2(world.X, world.Y), WorldToLocal);
        return new Vector3(p, world.Z - Position.Z);
    }

    /// <summary>Moves under a new parent (null = root). With <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        GameObject.ThrowIfDestroyed();
        if (ReferenceEquals(parent, _parent)) return;
        // Climbs from the new parent to the root; meeting this transform would close a loop, and a
        // walk up the parents would then never end.
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Path}' cannot become a child of its own descendant '{parent!.Path}'");
        if (parent is not null) parent.GameObject.ThrowIfDestroyed();
        SetParentCore(parent, worldPositionStays);
        // Comes after the links are set, because activity in the hierarchy is computed from the
        // new parent.
        GameObject.World.RefreshActive(GameObject);
    }

    /// <summary>
    /// Relinks without the checks and the activity refresh of SetParent; the GameObject constructor
    /// calls it directly for an object that was never a root.
    /// </summary>
    internal void SetParentCore(Transform? parent, bool keepWorld)
    {
        Vector3 worldPos = default, worldScale = default;
        float worldRot = 0;
        // Must be read before the links change, since all three are computed through the old
        // parent.
        if (keepWorld) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        SceneShape.Changed();
        if (_parent is not null) _parent._children.Remove(this);
        else GameObject.World.RemoveRoot(GameObject);
        _parent = parent;
        if (parent is not null) parent._children.Add(this);
        else GameObject.World.AddRoot(GameObject);

        if (keepWorld)
        {
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 3 under a parent of 2 gives
            // 1.5. A parent scale of 0 cannot be divided out, so the world value becomes the local
            // one.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            Position = worldPos;
        }

        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    internal void DetachFromParentForDestroy()
    {
        SceneShape.Changed();
        if (_parent is not null) _parent._children.Remove(this);
        else GameObject.World.RemoveRoot(GameObject);
        _parent = null;
    }

    public int GetSiblingIndex() =>
        _parent is null ? GameObject.World.RootIndex(GameObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        SceneShape.Changed();
        if (_parent is null) { GameObject.World.SetRootIndex(GameObject, index); return; }
        var list = _parent._children;
        list.Remove(this);
        // Clamped to the list as it is after the removal, so int.MaxValue means last. Moving A to
        // 2 in A, B, C, D gives B, C, A, D.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of child names (inactive children included).</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "/A//B" equals "A/B" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t._children)
                if (!c.IsDestroyed && c.GameObject.Name == part) { next = c; break; }
            // Only the first live child of a name is followed: if the rest of the path lies under
            // a later namesake, the answer is still null.
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// A transform counts as a child of itself, since the walk starts here.
    /// </summary>
    public bool IsChildOf(Transform parent)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, parent)) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Loops over a copy because SetParent removes each child from this list. The children
        // become roots and keep their world pose.
        foreach (var c in _children.ToArray()) c.SetParent(null);
    }
}
