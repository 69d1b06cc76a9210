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
