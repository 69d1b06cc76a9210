/*
 * Turns a filled image's rect, texture rectangle and fill amount into quads on the UI mesh.
 * Image.OnPopulateMesh calls Add, which cuts one quad for a horizontal or vertical fill and hands
 * radial fills to Radial. There a fresh copy of the box is clipped by two ClipLeft calls for each
 * turn, and EmitFan maps the resulting polygon onto the rect and the texture. No state is kept
 * between calls.
 */
using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>The geometry of filled images.</summary>
internal static class ImageFill
{
    /// <summary>
    /// Expects an amount of at most 1, which Image.FillAmount ensures by clamping; zero or less
    /// draws nothing.
    /// </summary>
    internal static void Add(UIMesh mesh, Rect r, Rect uv, Color color, Texture2D? tex, FillMethod method, int origin, float amount, bool clockwise)
    {
        if (amount <= 0) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                var w = r.Width * amount;
                // The texture rectangle shrinks by the same fraction as the rect, so the picture
                // is cropped, not squeezed: at 0.25 a 200-wide rect draws 50 units showing a
                // quarter of the width. An origin other than Right fills from the left.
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
                // Clamping keeps an out-of-range origin usable: 7 becomes 3, BottomRight.
                var o = (Origin90)Math.Clamp(origin, 0, 3);
                (boxMin, boxMax, var diagonal) = o switch
                {
                    Origin90.TopLeft => (new Vector2(0, -1), new Vector2(1, 0), -45f),
                    Origin90.TopRight => (new Vector2(-1, -1), new Vector2(0, 0), -135f),
                    Origin90.BottomRight => (new Vector2(-1, 0), new Vector2(0, 1), 135f),
                    _ => (new Vector2(0, 0), new Vector2(1, 1), 45f),
                };
                // The diagonal runs from the pivot corner into the box, so 45° to either side lies
                // an edge. BottomLeft clockwise at amount 0.5 starts at 90° and ends at 45°.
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
                // Bottom has its inward direction at 90°, so a clockwise fill starts at 180°,
                // along the left half of the edge, and reaches 0° when full.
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
        // Angles grow counter-clockwise, so a clockwise turn is a negative sweep.
        if (clockwise) sweep = -sweep;

        Span<Vector2> box = [boxMin, new Vector2(boxMin.X, boxMax.Y), boxMax, new Vector2(boxMax.X, boxMin.Y)];
        var boxSize = boxMax - boxMin;
        var done = 0f;
        var total = MathF.Abs(sweep);
        var sign = MathF.Sign(sweep);
        // An amount of 0.3 over 360° gives steps of 90° and 18°. The tolerance, in degrees, keeps
        // a rounding remainder from adding a sliver.
        while (total - done > 1e-4f)
        {
            var step = MathF.Min(90f, total - done);
            var a0 = start + sign * done;
            var a1 = a0 + sign * step;
            done += step;
            var lo = MathF.Min(a0, a1) * Mathf.Deg2Rad;
            var hi = MathF.Max(a0, a1) * Mathf.Deg2Rad;
            var poly = new List<Vector2>(box.ToArray());
            // The wedge is what lies left of its lower edge and right of its upper one, hence the
            // negated second direction. Two half-planes describe a wedge only below 180°, which
            // the step limit guarantees.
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
            // Points on the line count as inside. A crossing is computed only when the two signs
            // differ, so the divisor is never zero; an empty polygon stays empty.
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
        // Each quad uses two fan triangles, so five corners give 0-1-2-3 and then 0-3-4-4.
        for (var i = 1; i < poly.Count - 1; i += 2)
        {
            var v1 = poly[i];
            var v2 = poly[i + 1];
            var v3 = i + 2 < poly.Count ? poly[i + 2] : v2;
            mesh.AddQuad(pos(v0), pos(v1), pos(v2), pos(v3), new QuadUv(uv(v0), uv(v1), uv(v2), uv(v3)), color, tex);
        }
    }
}
