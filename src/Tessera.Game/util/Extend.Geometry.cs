using System.Numerics;

public partial class Extend
{
    /// <summary>Signed area of the triangle, positive for counter-clockwise points.</summary>
    public static float Area(Vector2 p1, Vector2 p2, Vector2 p3) =>
        ((p1.X - p3.X) * (p2.Y - p3.Y) - (p1.Y - p3.Y) * (p2.X - p3.X)) / 2;
}
