using System.Numerics;

namespace Fenlo.Scripts.Managers
{
    // What the gameplay manager asks of the board, the slots and the open game screen, in one place.
    public partial class GameplayManager
    {
        internal readonly record struct SlotScan(bool AnyFits, int NonEmpty, int LastNonEmptyIndex);

        internal readonly record struct HolderScan(bool HasShape, bool ShapeFits, bool IsLocked, bool NeedPlayAd);

        private void BoardSetup()
        {
        }

        private void BoardClear()
        {
        }

        private bool IsBoardEmpty() => true;

        private void SlotsInitialize(OrderedDictionary<string, OrderedDictionary<string, int>>? difficulty)
        {
        }

        private void SlotsBind()
        {
        }

        private void SlotsClear()
        {
        }

        private void ClearStandardSlotsOnly()
        {
        }

        private void LockAllSlots(bool locked)
        {
        }

        private void UpdateFillState()
        {
        }

        private bool AreSlotsEmpty() => true;

        private void SpawnNewBlockSet(string? strategy)
        {
        }

        private SlotScan ScanSlots() => new(true, 0, -1);

        private HolderScan ScanHolder() => new(false, false, true, true);

        private void ShowHelp(int slotIndex, Action onTimeOut)
        {
        }

        private void ShowNewUserGuide(int step, int slotIndex, Vector3 center)
        {
        }

        private void RefreshReviveView()
        {
        }

        private void RefreshHolderState()
        {
        }

        private void ClearScoreItems()
        {
        }

        /// <summary>Starts the board's start animation; false when none plays (the caller goes on at once).</summary>
        private bool DisplayBoardStartAnim(Action complete) => false;

        private void PlayOutInAnim(Action complete) => complete();
    }
}
