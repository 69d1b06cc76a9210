using System.Numerics;

namespace Tessera.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Values of <see cref="Image.FillOrigin"/> for <see cref="FillMethod.Horizontal"/>.</summary>
public enum OriginHorizontal { Left, Right }

/// <summary>Values of <see cref="Image.FillOrigin"/> for <see cref="FillMethod.Vertical"/>.</summary>
public enum OriginVertical { Bottom, Top }

/// <summary>Values of <see cref="Image.FillOrigin"/> for <see cref="FillMethod.Radial90"/>: the corner the fill turns about.</summary>
public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }

/// <summary>Values of <see cref="Image.FillOrigin"/> for <see cref="FillMethod.Radial180"/>: the edge the fill turns about.</summary>
public enum Origin180 { Bottom, Left, Top, Right }

/// <summary>Values of <see cref="Image.FillOrigin"/> for <see cref="FillMethod.Radial360"/>: where the fill starts.</summary>
public enum Origin360 { Bottom, Right, Top, Left }

/// <summary>
/// A sprite (or, without one, a solid colour) drawn over the rect: stretched (<see cref="ImageType.Simple"/>),
/// nine-sliced by the sprite's border (<see cref="ImageType.Sliced"/>, up to 9 quads, borders shrunk when the
/// rect is smaller than they are) or partly filled (<see cref="ImageType.Filled"/>: a cut quad for horizontal
/// and vertical fills; for radial fills the filled wedge is cut into quads with per-corner texture coordinates).
/// Radial angles are measured in the rect's normalised space, so a quarter of a 360° fill always ends at a
/// corner of the rect, whatever its shape.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Simple and filled images keep the sprite's aspect inside the rect (placed by the pivot).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sliced images draw their middle part.</summary>
    public bool FillCenter { get; set; } = true;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>0..1: how much of a filled image is drawn.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Radial fills turn clockwise (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Where the fill starts: a value of the origin enum that matches <see cref="FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    public bool HasBorder => Sprite is { } s && s.Border != Vector4.Zero;

    /// <summary>Sets the rect to the sprite's size in pixels (one design unit per pixel), anchors together.</summary>
    public override void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = Transform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.Size;
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var r = Transform.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var tex = Sprite?.Texture;
        var uv = OuterUv(Sprite);
        switch (Type)
        {
            case ImageType.Sliced when HasBorder:
                AddSliced(mesh, r, Sprite!, uv);
                break;
            case ImageType.Filled:
                if (PreserveAspect) r = KeepAspect(r);
                ImageFill.Add(mesh, r, uv, Color, tex, FillMethod, FillOrigin, FillAmount, FillClockwise);
                break;
            default:
                if (PreserveAspect && Type != ImageType.Sliced) r = KeepAspect(r);
                mesh.AddRect(r, Color, tex, uv);
                break;
        }
    }

    internal static Rect OuterUv(Sprite? s)
    {
        if (s is null) return new Rect(0, 0, 1, 1);
        float w = s.Texture.Width, h = s.Texture.Height;
        return new Rect(s.Rect.X / w, s.Rect.Y / h, s.Rect.Width / w, s.Rect.Height / h);
    }

    private Rect KeepAspect(Rect r)
    {
        if (Sprite is null || Sprite.Size.X <= 0 || Sprite.Size.Y <= 0) return r;
        var spriteRatio = Sprite.Size.X / Sprite.Size.Y;
        var pivot = Transform.Pivot;
        if (spriteRatio > r.Width / r.Height)
        {
            var h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        var w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    private void AddSliced(UIMesh mesh, Rect r, Sprite s, Rect uv)
    {
        var b = s.Border; // left, bottom, right, top in sprite pixels
        float l = b.X, bo = b.Y, ri = b.Z, t = b.W;
        if (l + ri > r.Width && l + ri > 0) { var k = r.Width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.Height && bo + t > 0) { var k = r.Height / (bo + t); bo *= k; t *= k; }
        Span<float> xs = [r.XMin, r.XMin + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bo, r.YMax - t, r.YMax];
        float tw = s.Texture.Width, th = s.Texture.Height;
        Span<float> us = [uv.XMin, uv.XMin + b.X / tw, uv.XMax - b.Z / tw, uv.XMax];
        Span<float> vs = [uv.YMin, uv.YMin + b.Y / th, uv.YMax - b.W / th, uv.YMax];
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 3; x++)
        {
            if (x == 1 && y == 1 && !FillCenter) continue;
            if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
            mesh.AddRect(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), Color, s.Texture, Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]));
        }
    }

    // Layout: an image would like its sprite's size; a sliced one needs at least its borders.
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => Type == ImageType.Sliced && Sprite is { } s ? s.Border.X + s.Border.Z : 0;
    public float PreferredWidth => Sprite?.Size.X ?? 0;
    public float FlexibleWidth => -1;
    public float MinHeight => Type == ImageType.Sliced && Sprite is { } s ? s.Border.Y + s.Border.W : 0;
    public float PreferredHeight => Sprite?.Size.Y ?? 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}

/// <summary>The geometry of filled images.</summary>
internal static class ImageFill
{
    internal static void Add(UIMesh mesh, Rect r, Rect uv, Color color, Texture2D? tex, FillMethod method, int origin, float amount, bool clockwise)
    {
        if (amount <= 0) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                var w = r.Width * amount;
                var uw = uv.Width * amount;
                if (origin == (int)OriginHorizontal.Right)
                    mesh.AddRect(new Rect(r.XMax - w, r.Y, w, r.Height), color, tex, new Rect(uv.XMax - uw, uv.Y, uw, uv.Height));
                else
                    mesh.AddRect(new Rect(r.X, r.Y, w, r.Height), color, tex, new Rect(uv.X, uv.Y, uw, uv.Height));
                return;
            }
            case FillMethod.Vertical:
            {
                var h = r.Height * amount;
                var uh = uv.Height * amount;
                if (origin == (int)OriginVertical.Top)
                    mesh.AddRect(new Rect(r.X, r.YMax - h, r.Width, h), color, tex, new Rect(uv.X, uv.YMax - uh, uv.Width, uh));
                else
                    mesh.AddRect(new Rect(r.X, r.Y, r.Width, h), color, tex, new Rect(uv.X, uv.Y, uv.Width, uh));
                return;
            }
        }
        Radial(mesh, r, uv, color, tex, method, origin, amount, clockwise);
    }

    // Radial fills work in a normalised box with the pivot of the turn at the origin and every quadrant around
    // it a unit square; the filled wedge is cut out of the box in turns of at most 90° (each piece convex),
    // then mapped onto the rect and its texture coordinates.
    private static void Radial(UIMesh mesh, Rect r, Rect uv, Color color, Texture2D? tex, FillMethod method, int origin, float amount, bool clockwise)
    {
        Vector2 boxMin, boxMax;
        float start, sweep;
        switch (method)
        {
            case FillMethod.Radial90:
            {
                var o = (Origin90)Math.Clamp(origin, 0, 3);
                (boxMin, boxMax, var diagonal) = o switch
                {
                    Origin90.TopLeft => (new Vector2(0, -1), new Vector2(1, 0), -45f),
                    Origin90.TopRight => (new Vector2(-1, -1), new Vector2(0, 0), -135f),
                    Origin90.BottomRight => (new Vector2(-1, 0), new Vector2(0, 1), 135f),
                    _ => (new Vector2(0, 0), new Vector2(1, 1), 45f),
                };
                start = clockwise ? diagonal + 45 : diagonal - 45;
                sweep = 90 * amount;
                break;
            }
            case FillMethod.Radial180:
            {
                var o = (Origin180)Math.Clamp(origin, 0, 3);
                (boxMin, boxMax, var inward) = o switch
                {
                    Origin180.Left => (new Vector2(0, -1), new Vector2(1, 1), 0f),
                    Origin180.Top => (new Vector2(-1, -1), new Vector2(1, 0), -90f),
                    Origin180.Right => (new Vector2(-1, -1), new Vector2(0, 1), 180f),
                    _ => (new Vector2(-1, 0), new Vector2(1, 1), 90f),
                };
                start = clockwise ? inward + 90 : inward - 90;
                sweep = 180 * amount;
                break;
            }
            default:
            {
                boxMin = new Vector2(-1, -1);
                boxMax = new Vector2(1, 1);
                start = (Origin360)Math.Clamp(origin, 0, 3) switch
                {
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    Origin360.Left => 180f,
                    _ => -90f,
                };
                sweep = 360 * amount;
                break;
            }
        }
        if (clockwise) sweep = -sweep;

        Span<Vector2> box = [boxMin, new Vector2(boxMin.X, boxMax.Y), boxMax, new Vector2(boxMax.X, boxMin.Y)];
        var boxSize = boxMax - boxMin;
        var done = 0f;
        var total = MathF.Abs(sweep);
        var sign = MathF.Sign(sweep);
        while (total - done > 1e-4f)
        {
            var step = MathF.Min(90f, total - done);
            var a0 = start + sign * done;
            var a1 = a0 + sign * step;
            done += step;
            var lo = MathF.Min(a0, a1) * Mathf.Deg2Rad;
            var hi = MathF.Max(a0, a1) * Mathf.Deg2Rad;
            var poly = new List<Vector2>(box.ToArray());
            poly = ClipLeft(poly, new Vector2(MathF.Cos(lo), MathF.Sin(lo)));
            poly = ClipLeft(poly, -new Vector2(MathF.Cos(hi), MathF.Sin(hi)));
            if (poly.Count < 3) continue;
            EmitFan(mesh, poly, p => r.Min + (p - boxMin) / boxSize * r.Size, p => uv.Min + (p - boxMin) / boxSize * uv.Size, color, tex);
        }
    }

    /// <summary>Keeps the part of a polygon on the left of a line through the origin along <paramref name="dir"/>.</summary>
    private static List<Vector2> ClipLeft(List<Vector2> poly, Vector2 dir)
    {
        var result = new List<Vector2>(poly.Count + 2);
        for (var i = 0; i < poly.Count; i++)
        {
            var s = poly[i];
            var e = poly[(i + 1) % poly.Count];
            float ds = Cross(dir, s), de = Cross(dir, e);
            if (de >= 0)
            {
                if (ds < 0) result.Add(s + (e - s) * (ds / (ds - de)));
                result.Add(e);
            }
            else if (ds >= 0)
            {
                result.Add(s + (e - s) * (ds / (ds - de)));
            }
        }
        return result;

        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    }

    // The polygon keeps the quads' winding (bottom-left, top-left, top-right, bottom-right); it is cut into a fan of
    // quads from its first corner, the last one folded into a triangle when the corner count is odd.
    private static void EmitFan(UIMesh mesh, List<Vector2> poly, Func<Vector2, Vector2> pos, Func<Vector2, Vector2> uv, Color color, Texture2D? tex)
    {
        var v0 = poly[0];
        for (var i = 1; i < poly.Count - 1; i += 2)
        {
            var v1 = poly[i];
            var v2 = poly[i + 1];
            var v3 = i + 2 < poly.Count ? poly[i + 2] : v2;
            mesh.AddQuad(pos(v0), pos(v1), pos(v2), pos(v3), new QuadUv(uv(v0), uv(v1), uv(v2), uv(v3)), color, tex);
        }
    }
}

/// <summary>A texture drawn over the rect through a rectangle of texture coordinates (downloaded pictures, render targets).</summary>
public class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override void SetNativeSize()
    {
        if (Texture is null) return;
        var rt = Transform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);
    }

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var r = Transform.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        mesh.AddRect(r, Color, Texture, UvRect);
    }
}
