using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
/// <summary>
/// Turns the shape in a slot a quarter turn when the player taps it and keeps the last turned slot. Its
/// rotate-prop mode flag is switched on by nothing in the game, so ending the mode changes nothing while
/// it is off: a turn made by a tap stays when the shape is placed or a new game starts.
/// </summary>
public class RotateMgr : Singleton<RotateMgr>
{
    public bool IsOnPropMode;
    private Slot? _lastRotateSlot;

    public Slot? LastRotateSlot => _lastRotateSlot != null ? _lastRotateSlot : null;

    public void TapSlotInRotateMode(Slot? slot)
    {
        if (slot == null || !slot.CanRotate()) return;
        if (!GameplayStateExtensive.IsInPlayingState(GameplayManager.Instance.gameplayState) || slot.IsEmpty) return;
        _lastRotateSlot = slot.TryRotateBlockIn() ? slot : null;
    }

    public void CompleteDropRotate()
    {
        if (!IsOnPropMode) return;
        IsOnPropMode = false;
        HandleRotateMode();
        OnCompleteRotateMode();
    }

    public void CancelRotateMode()
    {
        if (!IsOnPropMode) return;
        IsOnPropMode = false;
        HandleRotateMode();
        OnCancelRotateMode();
    }

    public void HandleRotateMode()
    {
        var slots = new List<Slot>(SlotManager.Instance.Slots);
        var holder = SlotManager.Instance.HolderSlot;
        if (holder != null) slots.Add(holder);
        foreach (var slot in slots)
        {
            if (slot == null || slot.IsEmpty) continue;
            if (IsOnPropMode) slot.StartRotateAnimation();
            else slot.StopRotateAnimation();
        }
    }

    public void OnCompleteRotateMode() => _lastRotateSlot = null;

    public void OnCancelRotateMode()
    {
        LastRotateSlot?.RevertRotate();
        _lastRotateSlot = null;
    }
}
