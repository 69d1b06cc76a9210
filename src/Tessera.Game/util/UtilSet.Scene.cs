using System.Numerics;
using Tessera.Engine;

public partial class UtilSet
{
    /// <summary>Moves <paramref name="target"/> by <paramref name="speed"/> along its own up axis.</summary>
    public static void Translate(Transform target, float speed)
    {
        SceneArguments.Require(target, nameof(target));
        var angle = target.Rotation * Mathf.Deg2Rad;
        // The local up axis (0, 1) turned by the world rotation; scale does not stretch a direction.
        var up = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
        target.Position += new Vector3(up * speed, 0);
    }
}
