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
