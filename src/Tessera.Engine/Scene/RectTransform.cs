using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// A transform laid out against its parent's rectangle: anchors (fractions of the parent's rect),
/// a pivot (fraction of its own rect), the pivot's offset from the anchor reference point
/// (<see cref="AnchoredPosition"/>) and the size beyond the anchors' span (<see cref="SizeDelta"/>).
/// Local position follows from these, so a child moves with its parent's rect.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private float _z;

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition, _z);
        set { _anchoredPosition = new Vector2(value.X, value.Y); _z = value.Z; }
    }

    private Rect ParentRect => Parent is RectTransform p ? p.Rect : Rect.Zero;

    /// <summary>Own size: the anchors' span of the parent's size plus <see cref="SizeDelta"/>.</summary>
    public Vector2 Size => SizeIn(ParentRect.Size);

    /// <summary>Own size inside a parent rect of the given size.</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => (_anchorMax - _anchorMin) * parentSize + _sizeDelta;

    /// <summary>Local position inside a given parent rect.</summary>
    internal Vector3 LocalPositionIn(Rect parentRect) => new(AnchorReferenceIn(parentRect) + _anchoredPosition, _z);

    /// <summary>Own rectangle in local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    private Vector2 AnchorReference => AnchorReferenceIn(ParentRect);

    private Vector2 AnchorReferenceIn(Rect pr)
    {
        var anchor = new Vector2(
            _anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X,
            _anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y);
        return pr.Min + anchor * pr.Size;
    }

    public override Vector3 LocalPosition
    {
        get => LocalPositionIn(ParentRect);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            _z = value.Z;
        }
    }

    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
        }
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var ps = ParentRect.Size;
        if (axis == 0) _sizeDelta.X = size - (_anchorMax.X - _anchorMin.X) * ps.X;
        else _sizeDelta.Y = size - (_anchorMax.Y - _anchorMin.Y) * ps.Y;
    }

    /// <summary>Stretches over the whole parent rect.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    public Vector2[] GetWorldCorners()
    {
        var c = new Vector2[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The axis-aligned bounds of the rect in world space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Whether a world (screen) point lies inside the rect.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = Vector2.Transform(world, WorldToLocal);
        return Rect.Contains(local);
    }
}
