using System.Numerics;

namespace PMCommon;

public static class VectorExtensions
{
    /// <summary>A new vector of the first three values; the given vector is ignored.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Fewer than three values.</exception>
    public static Vector3 Parse(this Vector3 vector3, params float[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentOutOfRangeException.ThrowIfLessThan(values.Length, 3, nameof(values));
        return new Vector3(values[0], values[1], values[2]);
    }

    public static float[] ToArray(this Vector3 vector3) => [vector3.X, vector3.Y, vector3.Z];

    public static (int, int) ToTuple(this Vector2Int vector2Int) => (vector2Int.x, vector2Int.y);

    public static Vector2Int ToVector(this (int, int) tuple) => new(tuple.Item1, tuple.Item2);
}
