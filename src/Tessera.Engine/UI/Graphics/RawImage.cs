using System.Numerics;

namespace Tessera.Engine.UI;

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
