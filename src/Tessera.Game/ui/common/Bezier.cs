using System.Numerics;

namespace Fenlo.Scripts.UI
{
    /// <summary>
    /// A cubic curve through <see cref="p0"/> and <see cref="p3"/> whose tangents <see cref="p1"/> and
    /// <see cref="p2"/> are offsets from the ends: the control points are p0, p0 + p1, p3 + p2 and p3. The
    /// coefficients are cached and recomputed whenever one of the four points moves.
    /// </summary>
    public class Bezier
    {
        public Vector3 p0;
        public Vector3 p1;
        public Vector3 p2;
        public Vector3 p3;

        /// <summary>Not read by the curve; kept as a spare time value for callers.</summary>
        public float ti;

        // The points the coefficients were computed from; all zero at first, so a curve of four zero points
        // keeps its zero coefficients until a point changes.
        public Vector3 b0;
        public Vector3 b1;
        public Vector3 b2;
        public Vector3 b3;

        public float Ax, Ay, Az;
        public float Bx, By, Bz;
        public float Cx, Cy, Cz;

        public Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
        {
            this.p0 = p0;
            this.p1 = p1;
            this.p2 = p2;
            this.p3 = p3;
        }

        public Vector3 GetPointAtTime(float t)
        {
            if (Moved(p0, b0) || Moved(p1, b1) || Moved(p2, b2) || Moved(p3, b3))
                SetConstant();
            var t2 = t * t;
            var t3 = t2 * t;
            return new Vector3(
                Ax * t3 + Bx * t2 + Cx * t + p0.X,
                Ay * t3 + By * t2 + Cy * t + p0.Y,
                Az * t3 + Bz * t2 + Cz * t + p0.Z);
        }

        private static bool Moved(Vector3 point, Vector3 cached) => Vector3.DistanceSquared(point, cached) >= 1e-10f;

        private void SetConstant()
        {
            var c0 = p0;
            var c1 = p0 + p1;
            var c2 = p3 + p2;
            var c3 = p3;
            var c = 3f * (c1 - c0);
            var b = 3f * (c2 - c1) - c;
            var a = c3 - c0 - c - b;
            (Ax, Ay, Az) = (a.X, a.Y, a.Z);
            (Bx, By, Bz) = (b.X, b.Y, b.Z);
            (Cx, Cy, Cz) = (c.X, c.Y, c.Z);
            (b0, b1, b2, b3) = (p0, p1, p2, p3);
        }
    }
}
