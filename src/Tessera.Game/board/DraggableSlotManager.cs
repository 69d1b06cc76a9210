using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
/// <summary>Remembers which slot's shape is being dragged, so screens can refuse buttons or end the drag before they open.</summary>
public class DraggableSlotManager : SingletonClass<DraggableSlotManager>
{
    private DraggableSlot? _inDragSlot;

    public DraggableSlot? InDragSlot => _inDragSlot != null ? _inDragSlot : null;

    /// <summary>The dragged controller; the drag controller writes it when a shape is lifted.</summary>
    public DraggableSlot? inDragSlot
    {
        get => InDragSlot;
        set => _inDragSlot = value;
    }

    public void OnDragStart(DraggableSlot draggableSlot) => _inDragSlot = draggableSlot;

    public void OnDragEnd() => _inDragSlot = null;

    public void InterruptDragSlot()
    {
        var slot = InDragSlot;
        if (slot == null) return;
        slot.InterruptDragState();
        _inDragSlot = null;
    }

    public void Clear() => _inDragSlot = null;
}
