using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>
/// The user interface's event state: the selected object (the one with keyboard focus), the drag threshold and
/// pointer queries. Pointer events themselves are delivered by the frame loop's pointer phase.
/// </summary>
public static class EventSystem
{
    private static GameObject? _selected;
    private static bool _selecting;

    /// <summary>How far, in screen pixels, the pointer must move from the press before a drag begins.</summary>
    public static float PixelDragThreshold { get; set; } = 10f;

    public static GameObject? CurrentSelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>The pointer as the event system last saw it.</summary>
    public static PointerEventData Pointer => PointerDispatcher.Data;

    /// <summary>Moves the selection: the old object gets its deselect, the new one its select.</summary>
    public static void SetSelectedGameObject(GameObject? go)
    {
        if (_selecting)
        {
            Log.Error($"selection of '{go?.Name}' asked for while the selection is changing; ignored");
            return;
        }
        if (ReferenceEquals(go, CurrentSelectedGameObject)) return;
        _selecting = true;
        try
        {
            var old = CurrentSelectedGameObject;
            _selected = go;
            if (old is not null) ExecuteEvents.Execute(old, new BaseEventData(), ExecuteEvents.DeselectHandler);
            if (go is not null) ExecuteEvents.Execute(go, new BaseEventData(), ExecuteEvents.SelectHandler);
        }
        finally { _selecting = false; }
    }

    /// <summary>Whether the pointer is over a graphic that takes it (as of this frame's pointer phase).</summary>
    public static bool IsPointerOverGameObject() => PointerDispatcher.Data.PointerEnter is { IsDestroyed: false };

    /// <summary>Every graphic under a screen point that takes the pointer, topmost first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        PointerDispatcher.RaycastAll(screenPoint, results);
    }

    internal static void ResetState()
    {
        _selected = null;
        _selecting = false;
        PixelDragThreshold = 10f;
    }
}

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
