using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game.Tests.UI;

/// <summary>What the last frame lays over a point of a picture: the opacity of everything drawn after it there.</summary>
internal static class Veil
{
    private static readonly Dictionary<Texture2D, (int W, int H, byte[] Rgba)> Pixels = new();

    /// <summary>
    /// The opacity (0 nothing, 1 opaque) that the quads drawn after the last quad of <paramref name="below"/> put
    /// over <paramref name="point"/> (screen pixels), reading each texture's own alpha there.
    /// </summary>
    public static float Over(DrawList frame, object below, Vector2 point) => Over(frame, below, point, out _);

    /// <summary>As <see cref="Over(DrawList, object, Vector2)"/>; <paramref name="by"/> names what lies over the point.</summary>
    public static float Over(DrawList frame, object below, Vector2 point, out string by)
    {
        var names = new List<string>();
        var items = frame.Items;
        int last = -1;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Kind == DrawKind.Quad && ReferenceEquals(items[i].Source, below)) last = i;
        Assert.True(last >= 0, "the picture is not drawn");
        float clear = 1;
        for (int i = last + 1; i < items.Count; i++)
        {
            var q = items[i];
            if (q.Kind != DrawKind.Quad || q.Color.A <= 0) continue;
            var r = Rect.MinMax(MathF.Min(q.P0.X, q.P2.X), MathF.Min(q.P0.Y, q.P2.Y), MathF.Max(q.P0.X, q.P2.X), MathF.Max(q.P0.Y, q.P2.Y));
            if (r.Width <= 0 || r.Height <= 0 || !r.Contains(point)) continue;
            var a = q.Color.A * TextureAlpha(q, r, point);
            if (a > 0.01f) names.Add($"{(q.Source as Component)?.GameObject.Name ?? q.Source?.ToString()} {a:0.00}");
            clear *= 1 - a;
        }
        by = string.Join(", ", names);
        return 1 - clear;
    }

    private static float TextureAlpha(in DrawItem q, Rect r, Vector2 point)
    {
        if (q.Texture is not { } texture) return 1;
        if (!Pixels.TryGetValue(texture, out var px))
        {
            var png = texture.Png ?? (texture.File is { } file ? File.ReadAllBytes(file) : null);
            if (png == null) return 1;
            px = PngPixels.Decode(png);
            Pixels[texture] = px;
        }
        var u = q.Uv.X + (point.X - r.X) / r.Width * q.Uv.Width;
        var v = q.Uv.Y + (point.Y - r.Y) / r.Height * q.Uv.Height;
        int x = Math.Clamp((int)(u * px.W), 0, px.W - 1), y = Math.Clamp((int)((1 - v) * px.H), 0, px.H - 1);
        return px.Rgba[(y * px.W + x) * 4 + 3] / 255f;
    }
}
