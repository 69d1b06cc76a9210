using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>Conversions between screen points and rect transforms (world space is the screen, so no camera is needed).</summary>
public static class RectTransformUtility
{
    /// <summary>A screen point in the rect's local space (origin at its pivot); false when the rect cannot be inverted.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!System.Numerics.Matrix3x2.Invert(rect.LocalToWorld, out var inv))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        localPoint = Vector2.Transform(screenPoint, inv);
        return true;
    }

    /// <summary>A screen point as a world point at the rect's depth.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        worldPoint = new Vector3(screenPoint, rect.Position.Z);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.ContainsWorldPoint(screenPoint);
    }

    public static Vector2 WorldToScreenPoint(Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);
}
