namespace Tessera.Engine.UI;

public enum EventTriggerType
{
    PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag, Drop, Scroll, UpdateSelected, Select, Deselect,
    InitializePotentialDrag, BeginDrag, EndDrag, Submit,
}

/// <summary>
/// Hears every user-interface event on its object and runs the entries registered for it. Being a drag
/// handler, it takes drags that would otherwise reach a scroll view above it; derived components that sit in
/// lists forward them. Every method is virtual so derived components can take over an event.
/// </summary>
public class EventTrigger : Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, ISubmitHandler
{
    internal override bool WantsFrameCalls => FrameCalls.Wanted(GetType());

    public sealed class Entry
    {
        public EventTriggerType EventId { get; set; }
        public UIEvent<BaseEventData> Callback { get; } = new();
    }

    public List<Entry> Triggers { get; } = new();

    /// <summary>Adds an entry for an event and returns it.</summary>
    public Entry Add(EventTriggerType type, Action<BaseEventData> callback)
    {
        var e = new Entry { EventId = type };
        e.Callback.AddListener(callback);
        Triggers.Add(e);
        return e;
    }

    private void Run(EventTriggerType type, BaseEventData data)
    {
        foreach (var e in Triggers.ToArray())
            if (e.EventId == type) e.Callback.Invoke(data);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Run(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Run(EventTriggerType.Drop, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);
    public virtual void OnUpdateSelected(BaseEventData eventData) => Run(EventTriggerType.UpdateSelected, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Run(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Run(EventTriggerType.Deselect, eventData);
    public virtual void OnSubmit(BaseEventData eventData) => Run(EventTriggerType.Submit, eventData);
}
