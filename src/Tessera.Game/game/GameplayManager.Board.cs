using System.Numerics;

namespace Fenlo.Scripts.Managers
{
    // What the gameplay manager asks of the board, the slots and the open game screen, in one place.
    public partial class GameplayManager
    {
        internal readonly record struct SlotScan(bool AnyFits, int NonEmpty, int LastNonEmptyIndex);

        internal readonly record struct HolderScan(bool HasShape, bool ShapeFits, bool IsLocked, bool NeedPlayAd);

        private Fenlo.Scripts.Strategy.IGameStrategy Mode => gameStrategy ??= new GameNormalMode();

        private void BoardSetup() => Board.Instance?.Setup(Mode);

        private void BoardClear() => Board.Instance?.Clear();

        private bool IsBoardEmpty() => (Board.Instance?.GetUsedCount() ?? 0) == 0;

        private void SlotsInitialize(OrderedDictionary<string, OrderedDictionary<string, int>>? difficulty)
        {
            Dictionary<string, Dictionary<string, int>>? table = difficulty?.ToDictionary(
                kv => kv.Key, kv => kv.Value.ToDictionary(e => e.Key, e => e.Value));
            SlotManager.Instance.Initialize(Mode, table);
        }

        private void SlotsBind() => SlotManager.Instance.Initialize(Mode);

        private void SlotsClear() => SlotManager.Instance.ClearSlots();

        private void ClearStandardSlotsOnly() => SlotManager.Instance.ClearStandardSlotsOnly();

        private void LockAllSlots(bool locked) => SlotManager.Instance.LockAllSlots(locked);

        private void UpdateFillState() => SlotManager.Instance.UpdateFillState();

        private bool AreSlotsEmpty() => SlotManager.Instance.AreSlotsEmpty();

        private void SpawnNewBlockSet(string? strategy) => SlotManager.Instance.SpawnNewBlockSet(strategy);

        private SlotScan ScanSlots()
        {
            bool anyFits = false;
            int nonEmpty = 0, last = -1;
            var slots = SlotManager.Instance.Slots;
            for (int i = 0; i < slots.Count; i++)
            {
                var slot = slots[i];
                if (slot == null || slot.IsEmpty) continue;
                nonEmpty++;
                last = i;
                anyFits |= slot.CanFitToBoard;
            }
            return new SlotScan(anyFits, nonEmpty, last);
        }

        private HolderScan ScanHolder()
        {
            var holder = SlotManager.Instance.HolderSlot;
            if (holder == null) return new HolderScan(false, false, true, true);
            return new HolderScan(!holder.IsEmpty, holder.CanFitToBoard, holder.IsLocked(), holder.IsNeedPlayAd());
        }

        private void ShowHelp(int slotIndex, Action onTimeOut) => UiDisplayManager.Instance?.gameView?.ShowHelp(slotIndex, onTimeOut);

        private void ShowNewUserGuide(int step, int slotIndex, Vector3 center) =>
            UiDisplayManager.Instance?.gameView?.ShowNewUserGuide(step, slotIndex, center);

        private void RefreshReviveView() => UiDisplayManager.Instance?.gameView?.RefreshRevive();

        private void RefreshHolderState() => SlotManager.Instance.HolderSlot?.RefreshState();

        private void ClearScoreItems() => UiDisplayManager.Instance?.ClearScoreItems();

        /// <summary>Starts the board's start animation; false when none plays (the caller goes on at once).</summary>
        private bool DisplayBoardStartAnim(Action complete)
        {
            var display = UiDisplayManager.Instance;
            if (display == null || !Global.RemoteConfig.EmptyBoardAnim) return false;
            display.DisplayBoardStartAnim(complete);
            return true;
        }

        private void PlayOutInAnim(Action complete) => complete();
    }
}
