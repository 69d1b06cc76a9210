using System.Numerics;
using Fenlo.Scripts.Managers;
using Tessera.Engine;

namespace Tessera.AutoPlay
{
    /// <summary>Plays moves through the real pointer: press on a slot, drag the block over the board, release.</summary>
    public class PointerPlayer(TestHost host)
    {
        public static bool LastPressTookBlock;

        protected TestHost Host { get; } = host;

        private static Vector2 Centre(Transform t)
        {
            var p = t.Position;
            return new Vector2(p.X, p.Y);
        }

        /// <summary>The pointer position that puts the block's first cell (raised by 11) on the tile's centre.</summary>
        private static Vector2 PointerFor(DraggableSlot drag, Block block, Tile tile)
        {
            var first = block.BlockPieces[0].Transform.Position;
            var anchor = block.Transform.Position;
            var d = new Vector2(first.X - anchor.X, first.Y - anchor.Y);
            var c = Centre(tile.Transform);
            var raise = Screen.Height * BlockManager.DropRaise / GameManager.DesignSize.Y;
            return new Vector2(c.X - d.X, (c.Y - raise - d.Y - drag.OffsetY) / WorkSpace.Global.DragSensitivity);
        }

        /// <summary>
        /// Lifts the block of slot <paramref name="slotIndex"/> and tries the tiles in the given order (row-major
        /// from the top left when none) as the landing of its first cell; releases over the first that takes it.
        /// False (the block goes back) when no tile does.
        /// </summary>
        public bool PlaySlot(int slotIndex, IEnumerable<(int Row, int Column)>? order = null, Func<Block, bool>? accept = null) =>
            Play(SlotManager.Instance.Slots[slotIndex], order, accept);

        /// <summary>Releases only where every piece lands on one of the cells (index row × 8 + column).</summary>
        public bool PlaySlotOnto(int slotIndex, params int[] cells) =>
            PlaySlot(slotIndex, cells.Select(i => (i / 8, i % 8)), block => block.BlockPieces.All(p =>
                p.CastedTile != null && cells.Contains((p.CastedTile.XCoordinate - 1) * 8 + p.CastedTile.YCoordinate - 1)));

        public bool Play(Slot slot, IEnumerable<(int Row, int Column)>? order = null, Func<Block, bool>? accept = null)
        {
            var block = slot.Block;
            var drag = slot.Draggable;
            var board = global::Board.Instance;
            if (block == null || drag == null || board?.Tiles == null) return false;
            // A block still flying into its slot does not take the press yet: wait and press again.
            for (int tries = 0; ; tries++)
            {
                Host.Press(Centre(slot.Transform));
                Host.MoveTo(Centre(slot.Transform) + new Vector2(1, 1));
                Host.Step(12);
                LastPressTookBlock = drag.IsDragging;
                if (drag.IsDragging) break;
                Host.Release(30);
                if (tries == 5) return false;
            }
            // The frames stepped while pressing can replace the slot's block (a tutorial board dealt anew):
            // play the block the press took, and give up when it has no pieces left to place.
            block = slot.Block;
            if (block == null || block.BlockPieces.Count == 0)
            {
                Host.Release();
                return false;
            }
            order ??= Enumerable.Range(0, 64).Select(i => (i / 8, i % 8));
            foreach (var (r, c) in order)
            {
                if (block.BlockPieces.Count == 0) break;
                var tile = board.Tiles[r, c];
                if (!tile.IsEmpty) continue;
                for (int attempt = 0; attempt < 3; attempt++)
                {
                    Host.MoveTo(PointerFor(drag, block, tile));
                    Host.Step();
                    var first = block.BlockPieces[0].Transform.Position;
                    var raise = Screen.Height * BlockManager.DropRaise / GameManager.DesignSize.Y;
                    if (board.FindTile(new Vector2(first.X, first.Y + raise)) == tile) break;
                }
                if (BlockManager.Instance.IsBlockDroppable(block) && (accept == null || accept(block)))
                {
                    Host.Release();
                    return true;
                }
            }
            Host.Release();
            return false;
        }

        /// <summary>Drags the block of slot <paramref name="slotIndex"/> over the holder and releases it there.</summary>
        public bool PlayToHolder(int slotIndex)
        {
            var slot = SlotManager.Instance.Slots[slotIndex];
            var holder = SlotManager.Instance.HolderSlot;
            var drag = slot.Draggable;
            if (slot.Block == null || holder == null || drag == null) return false;
            Host.Press(Centre(slot.Transform));
            Host.MoveTo(Centre(slot.Transform) + new Vector2(1, 1));
            Host.Step(12);
            var target = Centre(holder.Transform);
            Host.MoveTo(new Vector2(target.X, (target.Y - drag.OffsetY) / WorkSpace.Global.DragSensitivity));
            Host.Step(2);
            Host.Release();
            Host.StepSeconds(1.5f);
            return !holder.IsEmpty;
        }

        /// <summary>One move: the first slot whose block lands somewhere; then the drop settles.</summary>
        public bool PlayOneMove()
        {
            var slots = SlotManager.Instance.Slots;
            for (int i = 0; i < slots.Count; i++)
            {
                if (slots[i].IsEmpty) continue;
                if (PlaySlot(i))
                {
                    Host.StepSeconds(1.5f);
                    return true;
                }
            }
            var holderSlot = SlotManager.Instance.HolderSlot;
            if (holderSlot != null && !holderSlot.IsEmpty && holderSlot.CanFitToBoard && Play(holderSlot))
            {
                Host.StepSeconds(1.5f);
                return true;
            }
            // The holder hint: park the last shape in the holder.
            var help = UiDisplayManager.Instance?.gameView?.help;
            if (help != null && help.GameObject.ActiveSelf)
                for (int i = 0; i < slots.Count; i++)
                    if (!slots[i].IsEmpty) return PlayToHolder(i);
            return false;
        }

        /// <summary>What the player sees, for a failure message.</summary>
        public static string Describe()
        {
            var slots = string.Join(" | ", SlotManager.Instance.Slots.Select(sl => sl.IsEmpty ? "empty"
                : sl.Block?.BlockData?.Name + "@" + sl.Block?.BlockData?.Angle + " fits " + sl.CanFitToBoard));
            var h = SlotManager.Instance.HolderSlot;
            var holder = h == null ? "none" : $"holder empty {h.IsEmpty} fits {h.CanFitToBoard} locked {h.m_IsLock} needs ad {h.IsNeedPlayAd()}";
            var help = UiDisplayManager.Instance?.gameView?.help?.GameObject.ActiveSelf;
            var tiles = global::Board.Instance?.Tiles;
            var board = tiles == null ? "" : string.Join("/", Enumerable.Range(0, 8).Select(r => string.Concat(Enumerable.Range(0, 8).Select(c => tiles[r, c].IsEmpty ? "." : "#"))));
            return $"press took block {LastPressTookBlock}; flags {WorkSpace.Global.WillShowView}{WorkSpace.Global.WillShowGuide}{WorkSpace.Global.WillShowReward}; {slots}; {holder}; help {help}; state {GameplayManager.Instance.gameplayState}; {board}; views {string.Join(",", ViewController.viewPools.Select(v => v.GameObject.Name))}";
        }
    }
}
