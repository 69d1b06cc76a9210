using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>What every user-interface event carries: whether a handler has used it.</summary>
public class BaseEventData
{
    /// <summary>A handler marked the event as dealt with.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    /// <summary>The object that is selected (has keyboard focus) when the event is sent.</summary>
    public GameObject? SelectedObject => EventSystem.CurrentSelectedGameObject;
}

public enum PointerButton { Left, Right, Middle }

/// <summary>One hit of a pointer raycast: the graphic under the point and where it sorts.</summary>
public readonly record struct RaycastResult
{
    public GameObject? GameObject { get; init; }
    public Graphic? Graphic { get; init; }

    /// <summary>The hit point in world space (screen pixels; z is the graphic's).</summary>
    public Vector3 WorldPosition { get; init; }
    public Vector2 ScreenPosition { get; init; }

    /// <summary>Position in the frame's drawing order: higher is drawn later, on top.</summary>
    public int Depth { get; init; }
    public int SortingLayer { get; init; }
    public int SortingOrder { get; init; }

    public bool IsValid => GameObject is not null && !GameObject.IsDestroyed;
}

/// <summary>
/// The state of the pointer (the mouse, the one touch) as the event system sees it. Positions are screen
/// pixels, origin bottom-left, y up; since world space is the screen, the world-position helpers are the
/// same points with the hit graphic's depth.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    private GameObject? _pointerPress;

    public int PointerId { get; internal set; } = -1;
    public PointerButton Button { get; internal set; } = PointerButton.Left;

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame: y positive when the wheel turns away from the user.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The topmost object under the pointer that hover events reached.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the pointer-down (a down handler, else the click handler under the press).</summary>
    public GameObject? PointerPress
    {
        get => _pointerPress;
        internal set
        {
            if (ReferenceEquals(_pointerPress, value)) return;
            LastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    /// <summary>The pressed object before the current one (for double-click counting).</summary>
    public GameObject? LastPress { get; private set; }

    /// <summary>The object the press actually hit, handler or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The click handler found under the press; a release over the same handler clicks it.</summary>
    public GameObject? PointerClick { get; internal set; }

    /// <summary>The drag handler found under the press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>Every object that has had a pointer-enter and no pointer-exit yet.</summary>
    public List<GameObject> Hovered { get; } = new();

    /// <summary>A release now would still count as a click (cleared once a drag begins).</summary>
    public bool EligibleForClick { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>When false, the drag begins with the first movement (sliders turn the threshold off).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Presses on the same object less than 0.3 s apart count up.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; internal set; }

    public Vector3 WorldPosition => new(Position, PointerCurrentRaycast.WorldPosition.Z);
    public Vector3 PressWorldPosition => new(PressPosition, PointerPressRaycast.WorldPosition.Z);

    /// <summary>The pointer in the local space of a rect (origin at its pivot), as layout code wants it.</summary>
    public Vector2 LocalPosition(RectTransform rect)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, Position, out var local);
        return local;
    }

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;
    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer at {Position} press {PressPosition} enter '{PointerEnter?.Name}' press '{PointerPress?.Name}' drag '{PointerDrag?.Name}' dragging {Dragging}";
}
