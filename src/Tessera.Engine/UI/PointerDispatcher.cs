using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>
/// Turns the frame's pointer state into pointer events: raycasts from the top of the drawn user interface
/// and delivers down, up, click, begin drag, drag, end drag, enter and exit to the handlers found. Runs in the
/// pointer phase of the frame, in this order: the selected object's update event (and submit on Enter); hover
/// (exit from what the pointer left, enter into what it reached, each to every handler up to their common
/// ancestor); press or release; drag; wheel.
/// <list type="bullet">
/// <item>Down goes to the nearest down handler up from the hit; up goes to the object that took the down.</item>
/// <item>A release clicks the click handler found at the press only when the same handler is under the pointer
/// and no drag has begun. A press does not lose its click to the handler's own press feedback: a button that
/// shrinks while held may have drawn its edge in from under the pointer, so a release still inside the
/// handler's rect as it was at the press, over nothing that was not already under the press, clicks it too.</item>
/// <item>The drag handler found at the press begins dragging once the pointer has moved
/// <see cref="EventSystem.PixelDragThreshold"/> screen pixels from the press (at once when a handler turned
/// <see cref="PointerEventData.UseDragThreshold"/> off); if it is not the pressed object, the pressed object
/// gets its up then and will not click.</item>
/// <item>An object that is both the drag and the click handler still clicks when released over itself after a
/// drag, before its end drag; controls that must not click after a drag keep their own drag state.</item>
/// <item>With <see cref="Input.PointerEnabled"/> off a press in progress is cancelled (up and end drag, no click),
/// hovered objects get their exit, and nothing more is sent until it is on again.</item>
/// </list>
/// </summary>
internal static partial class PointerDispatcher
{
    private const float DoubleClickTime = 0.3f;

    private static PointerEventData _data = new();
    private static bool _wasDisabled;

    internal static PointerEventData Data => _data;

    internal static void ProcessFrame(World world)
    {
        SendSelectedEvents();
        if (!Input.PointerEnabled)
        {
            if (!_wasDisabled) Cancel();
            _wasDisabled = true;
            return;
        }
        _wasDisabled = false;

        FrameStages.Enter(FrameStage.Pointer);
        var entries = UiFrame.Prepare(world);
        var pos = Input.PointerPosition;
        var d = _data;
        d.Position = pos;
        d.Delta = Input.PointerDelta;
        d.ScrollDelta = new Vector2(0, Input.ScrollDelta);
        var hit = Raycast(entries, pos, null);
        d.PointerCurrentRaycast = hit;
        var current = hit.GameObject;

        HandleEnterExit(current);
        if (Input.PointerPressedThisFrame) Press(current, hit);
        if (Input.PointerReleasedThisFrame) Release(current);
        ProcessDrag();
        if (Input.ScrollDelta != 0 && current is not null)
            ExecuteEvents.ExecuteHierarchy(current, d, ExecuteEvents.ScrollHandler);
    }

    private static void SendSelectedEvents()
    {
        var selected = EventSystem.CurrentSelectedGameObject;
        if (selected is null) return;
        var data = new BaseEventData();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.UpdateSelectedHandler);
        var used = data.Used;
        selected = EventSystem.CurrentSelectedGameObject;
        if (!used && selected is not null && Input.GetKeyDown(Key.Enter))
        {
            var submit = new BaseEventData();
            ExecuteEvents.Execute(selected, submit, ExecuteEvents.SubmitHandler);
        }
    }

    /// <summary>The topmost hit (and, with <paramref name="all"/>, every hit from the top down).</summary>
    internal static RaycastResult Raycast(IReadOnlyList<UiFrame.Entry> entries, Vector2 point, List<RaycastResult>? all)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!e.Raycastable) continue;
            if (e.Clip is { } clip && !clip.Contains(point)) continue;
            var g = e.Graphic;
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            bool hit;
            try { hit = g.Raycast(point); }
            catch (Exception ex)
            {
                Log.Exception(ex, $"raycast of {g}");
                hit = false;
            }
            if (!hit) continue;
            var result = new RaycastResult
            {
                GameObject = g.GameObject, Graphic = g, ScreenPosition = point,
                WorldPosition = new Vector3(point, g.Transform.Position.Z), Depth = i, SortingLayer = e.Layer, SortingOrder = e.Order,
            };
            if (all is null) return result;
            all.Add(result);
        }
        return default;
    }

    internal static void RaycastAll(Vector2 point, List<RaycastResult> results)
    {
        results.Clear();
        Raycast(UiFrame.Prepare(World.Current), point, results);
    }

    private static bool Alive(GameObject? go) => go is not null && !go.IsDestroyed;

    private static void HandleEnterExit(GameObject? target)
    {
        var d = _data;
        if (!Alive(d.PointerEnter)) d.PointerEnter = null;
        if (target is null || d.PointerEnter is null)
        {
            ExitAll();
            if (target is null) return;
        }
        if (ReferenceEquals(d.PointerEnter, target)) return;

        var common = CommonRoot(d.PointerEnter, target);
        if (d.PointerEnter is not null)
        {
            for (Transform? t = d.PointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && ReferenceEquals(common.Transform, t)) break;
                ExecuteEvents.Execute(t.GameObject, d, ExecuteEvents.PointerExitHandler);
                d.Hovered.Remove(t.GameObject);
            }
        }
        d.PointerEnter = target;
        for (Transform? t = target.Transform; t is not null; t = t.Parent)
        {
            if (common is not null && ReferenceEquals(common.Transform, t)) break;
            ExecuteEvents.Execute(t.GameObject, d, ExecuteEvents.PointerEnterHandler);
            if (!d.Hovered.Contains(t.GameObject)) d.Hovered.Add(t.GameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (Transform? t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.GameObject;
        return null;
    }

    private static void Press(GameObject? current, RaycastResult hit)
    {
        var d = _data;
        d.EligibleForClick = true;
        d.Delta = Vector2.Zero;
        d.Dragging = false;
        d.UseDragThreshold = true;
        d.PressPosition = d.Position;
        d.PointerPressRaycast = hit;

        // A press on anything that cannot take the selection clears it (an input field loses focus).
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(current);
        if (!ReferenceEquals(selectHandler, EventSystem.CurrentSelectedGameObject)) EventSystem.SetSelectedGameObject(null);

        var pressed = ExecuteEvents.ExecuteHierarchy(current, d, ExecuteEvents.PointerDownHandler);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        pressed ??= click;

        var now = Time.UnscaledTime;
        if (pressed is not null && ReferenceEquals(pressed, d.LastPress) && now - d.ClickTime < DoubleClickTime) d.ClickCount++;
        else d.ClickCount = 1;
        d.ClickTime = now;

        d.PointerPress = pressed;
        d.RawPointerPress = current;
        d.PointerClick = click;
        _pressRect = click?.Transform is RectTransform clickRect ? clickRect.WorldRect : null;
        _underPress.Clear();
        if (click is not null) RaycastAll(d.Position, _underPress);
        d.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (d.PointerDrag is not null) ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.InitializePotentialDragHandler);
    }

    private static void Release(GameObject? current)
    {
        var d = _data;
        ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerUpHandler);
        var clickUnder = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (d.PointerClick is not null && d.EligibleForClick && (ReferenceEquals(d.PointerClick, clickUnder) || StillOverPressed(current)))
            ExecuteEvents.Execute(d.PointerClick, d, ExecuteEvents.PointerClickHandler);
        else if (d.PointerDrag is not null && d.Dragging)
            ExecuteEvents.ExecuteHierarchy(current, d, ExecuteEvents.DropHandler);

        d.EligibleForClick = false;
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.PointerClick = null;
        _pressRect = null;
        _underPress.Clear();
        if (d.PointerDrag is not null && d.Dragging) ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.EndDragHandler);
        d.Dragging = false;
        d.PointerDrag = null;
    }

    // The pressed click handler's rect at the press and everything then under the pointer.
    private static Rect? _pressRect;
    private static readonly List<RaycastResult> _underPress = new();

    /// <summary>
    /// The release is inside the pressed handler's rect as it was at the press, the handler is still there,
    /// and what the pointer is over now was already under the press (nothing opened on top in between).
    /// </summary>
    private static bool StillOverPressed(GameObject? current)
    {
        var click = _data.PointerClick;
        if (_data.Dragging || _pressRect is not { } rect || !Alive(click) || !click!.ActiveInHierarchy) return false;
        if (!rect.Contains(_data.Position)) return false;
        return current is null || _underPress.Any(h => ReferenceEquals(h.GameObject, current));
    }

    private static void ProcessDrag()
    {
        var d = _data;
        if (!Input.PointerHeld || !Alive(d.PointerDrag) || !d.IsPointerMoving()) return;
        if (!d.Dragging)
        {
            var threshold = EventSystem.PixelDragThreshold;
            if (d.UseDragThreshold && (d.PressPosition - d.Position).LengthSquared() < threshold * threshold) return;
            ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.BeginDragHandler);
            d.Dragging = true;
        }
        if (!ReferenceEquals(d.PointerPress, d.PointerDrag))
        {
            ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerUpHandler);
            d.EligibleForClick = false;
            d.PointerPress = null;
            d.RawPointerPress = null;
        }
        ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.DragHandler);
    }

    /// <summary>Ends a press in progress without a click and leaves every hovered object.</summary>
    private static void Cancel()
    {
        var d = _data;
        if (d.PointerPress is not null) ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerUpHandler);
        if (d.PointerDrag is not null && d.Dragging) ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.EndDragHandler);
        d.EligibleForClick = false;
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.PointerClick = null;
        d.PointerDrag = null;
        d.Dragging = false;
        _pressRect = null;
        _underPress.Clear();
        ExitAll();
    }

    /// <summary>Every hovered object gets its exit, innermost first.</summary>
    private static void ExitAll()
    {
        var d = _data;
        var exited = new List<GameObject>();
        if (Alive(d.PointerEnter))
            for (Transform? t = d.PointerEnter!.Transform; t is not null; t = t.Parent)
                if (d.Hovered.Contains(t.GameObject)) exited.Add(t.GameObject);
        foreach (var h in d.Hovered)
            if (!exited.Contains(h)) exited.Add(h);
        d.Hovered.Clear();
        d.PointerEnter = null;
        foreach (var h in exited) ExecuteEvents.Execute(h, d, ExecuteEvents.PointerExitHandler);
    }

    internal static void Reset()
    {
        _data = new PointerEventData();
        _wasDisabled = false;
        _pressRect = null;
        _underPress.Clear();
        EventSystem.ResetState();
        CanvasRenderer.Reset();
    }
}
