using System.Collections;
using System.Numerics;

namespace Fenlo.Scripts.Managers
{
    // What the gameplay manager asks of the board, the slots and the open game screen, in one place.
    public partial class GameplayManager
    {
        internal readonly record struct SlotScan(bool AnyFits, int NonEmpty, int LastNonEmptyIndex);

        internal readonly record struct HolderScan(bool HasShape, bool ShapeFits, bool IsLocked, bool NeedPlayAd);

        private IGameStrategy Mode => gameStrategy ??= new GameNormalMode();

        private static BaseGameView? OpenGameView => UiDisplayManager.Instance?.gameView is { } view && view ? view : null;

        private void BoardSetup() => Board.Instance?.Setup(Mode);

        private void BoardClear() => Board.Instance?.Clear();

        private static bool IsBoardEmpty()
        {
            var tiles = Board.Instance?.Tiles;
            if (tiles == null) return true;
            foreach (var tile in tiles)
                if (!tile.IsEmpty) return false;
            return true;
        }

        private void SlotsInitialize(OrderedDictionary<string, OrderedDictionary<string, int>>? difficulty)
        {
            if (OpenGameView == null) return;
            var table = difficulty?.ToDictionary(kv => kv.Key, kv => kv.Value.ToDictionary(p => p.Key, p => p.Value));
            SlotManager.Instance.Initialize(Mode, table);
        }

        private void SlotsBind()
        {
            if (OpenGameView != null) SlotManager.Instance.Initialize(Mode);
        }

        private static void SlotsClear()
        {
            if (OpenGameView != null) SlotManager.Instance.ClearSlots();
        }

        private static void ClearStandardSlotsOnly()
        {
            if (OpenGameView != null) SlotManager.Instance.ClearStandardSlotsOnly();
        }

        private static void LockAllSlots(bool locked)
        {
            if (OpenGameView != null) SlotManager.Instance.LockAllSlots(locked);
        }

        private static void UpdateFillState()
        {
            if (OpenGameView != null) SlotManager.Instance.UpdateFillState();
        }

        private static bool AreSlotsEmpty() => OpenGameView == null || SlotManager.Instance.AreSlotsEmpty();

        private static void SpawnNewBlockSet(string? strategy)
        {
            if (OpenGameView != null) SlotManager.Instance.SpawnNewBlockSet(strategy);
        }

        /// <summary>The three offering slots in order: whether any non-empty one still fits, how many hold a shape.</summary>
        private static SlotScan ScanSlots()
        {
            var view = OpenGameView;
            // Without a game screen nothing can be played, and nothing ends.
            if (view == null) return new SlotScan(true, 0, -1);
            int nonEmpty = 0, last = -1;
            var slots = view.slots;
            for (int i = 0; i < slots.Count; i++)
            {
                var slot = slots[i];
                if (slot.IsEmpty) continue;
                nonEmpty++;
                if (slot.CanFitToBoard) return new SlotScan(true, nonEmpty, i);
                last = i;
            }
            return new SlotScan(false, nonEmpty, last);
        }

        private static HolderScan ScanHolder()
        {
            var holder = SlotManager.Instance.HolderSlot;
            if (holder == null) return new HolderScan(false, false, true, true);
            return new HolderScan(!holder.IsEmpty, holder.CanFitToBoard, holder.m_IsLock, holder.IsNeedPlayAd());
        }

        private static void ShowHelp(int slotIndex, Action onTimeOut) => OpenGameView?.ShowHelp(slotIndex, onTimeOut);

        private static void ShowNewUserGuide(int step, int slotIndex, Vector3 center) => OpenGameView?.ShowNewUserGuide(step, slotIndex, center);

        private static void RefreshReviveView() => OpenGameView?.RefreshRevive();

        private static void RefreshHolderState() => SlotManager.Instance.HolderSlot?.RefreshState();

        private static void ClearScoreItems() => UiDisplayManager.Instance?.ClearScoreItems();

        /// <summary>Starts the board's start animation; false when none plays (the caller goes on at once).</summary>
        private static bool DisplayBoardStartAnim(Action complete)
        {
            var display = UiDisplayManager.Instance;
            if (display == null || OpenGameView == null) return false;
            display.DisplayBoardStartAnim(complete);
            return true;
        }

        /// <summary>
        /// The game-over fill of the board, run on this manager; without a board the end follows at once. The fill
        /// belongs to the game that ended: when the player leaves that game before it is done (home or restart from
        /// the pause screen), it stops where it is and the end of the game never comes over what follows.
        /// </summary>
        private void PlayOutInAnim(Action complete)
        {
            var board = Board.Instance;
            if (board == null)
            {
                complete();
                return;
            }
            var game = GameData;
            StartRoutine(While(() => board != null && ReferenceEquals(GameData, game) && gameplayState == GameplayState.GameOver,
                board.PlayOutInAnim(complete)));
        }

        /// <summary>Runs <paramref name="routine"/> step by step for as long as <paramref name="holds"/> answers true before each step.</summary>
        private static IEnumerator While(Func<bool> holds, IEnumerator routine)
        {
            while (holds() && routine.MoveNext()) yield return routine.Current;
        }
    }
}
