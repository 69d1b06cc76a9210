using System.Collections;
using System.Globalization;
using Tessera.Engine;
using Tessera.Engine.UI;

namespace Fenlo.Scripts.Managers
{
    // The game screen is prepared while home waits for the player's Play.
    public partial class GameManager
    {
        /// <summary>
        /// Frames of home that pass before the game screen is prepared: home's own first frame (its pictures and
        /// fonts) comes first; the steps then run while the splash still covers home, before it fades.
        /// </summary>
        public const int PrepareAheadAfterFrames = 2;

        /// <summary>Whether home prepares the game screen (off only to compare with a run that does not).</summary>
        public static bool PrepareAheadOnHome = true;

        // The colours of the combo emoji and of the board's combo flash, as their templates are named.
        private static readonly string[] s_EmojiColours = { "bai", "lan", "huang", "fen", "zi" };
        private static readonly string[] s_BoardAnimColours = { "lan", "lv", "huang", "cheng", "zi", "fen", "cai" };
        // The clear effects' beams, one per palette colour, and the other pictures of a first clear.
        private static readonly string[] s_ClearColours = { "cheng", "zi", "hong", "lv", "lan", "qing", "huang" };

        private bool m_PreparedAhead;

        /// <summary>
        /// On home's idle frames, one step a frame: the game screen Play opens, the combo emoji and flashes it
        /// shows and the pictures of the first clears are handed to the backend to prepare (<see cref="RenderAhead"/>),
        /// so the frame of Play and the first clear do not wait for pictures, font atlases or skeleton files; the
        /// deals' tables are made.
        /// Nothing is shown: the screen is built anew at Play as always; the block views built here are kept for the
        /// deals (<see cref="BlockViewPool"/>), the clear effects for the first clears (<see cref="EffectShelf"/>).
        /// Once per run; it stops when home is left.
        /// </summary>
        private IEnumerator PrepareAhead()
        {
            if (m_PreparedAhead || !PrepareAheadOnHome) yield break;
            m_PreparedAhead = true;
            for (int i = 0; i < PrepareAheadAfterFrames; i++) yield return null;
            foreach (var step in AheadSteps())
            {
                if (GameState != GameState.Home) yield break;
                step();
                yield return null;
            }
        }

        private static IEnumerable<Action> AheadSteps()
        {
            yield return () => ViewController.PrepareAhead(GameViewName);
            yield return () =>
            {
                foreach (var colour in s_EmojiColours) Template(GameConfig.Prefab.EMOJIANIM, colour);
            };
            yield return () =>
            {
                foreach (var colour in s_BoardAnimColours) Template(GameConfig.Prefab.BOARDANIM, colour);
            };
            yield return () =>
            {
                foreach (var colour in s_ClearColours) Picture(UiTemplates.ClearBeamFolder + colour);
                Picture(BoardTemplates.SparkSprite);
                foreach (var praise in new[] { "good", "great", "excellent", "amazing" }) Picture(UiTemplates.PraiseFolder + praise);
                // The combo label's word and every digit it counts with: each first count would load its own.
                Picture(UiTemplates.ComboWordSprite);
                foreach (var digit in UiTemplates.ComboDigits) Picture(UiTemplates.ComboDigitFolder + digit);
            };
            // The effects of a game's first clears: two lines of every colour.
            yield return () =>
            {
                foreach (var colour in s_ClearColours) EffectShelf.Instance.Stock(BaseGameView.ClearTemplate(colour), 2);
            };
            // What the deals make once for the run: the shape lists and placement tables of every score band.
            yield return BaseStrategy.PrepareDealTables;
            // The buffers every move's save passes the records through, at a game's working size.
            yield return () => Instance.PrepareSaveRoom();
            // The glow of a slot taking its first shapes: its skeleton file is read before the first deal.
            yield return () => RenderAhead.Build(holder => Templates.Instantiate(BoardTemplates.SlotEffect, holder));
            // The block views of a game's deals, built here once for the run rather than in the frames that deal.
            for (int i = 1; i <= 4; i++)
            {
                int share = i;
                yield return () => BlockManager.Instance.Pool.Stock(BlockViewPool.StockPieces * share / 4,
                    BlockViewPool.StockShadowCells * share / 4, BlockViewPool.StockBlocks * share / 4);
            }
            // The blocks of the first deal in the player's skin, and the glows of a lifted block and of the holder.
            yield return () =>
            {
                var skin = GameConfig.PATH.COLORS + DataManager.Instance.CurSkin + "/";
                foreach (var colour in s_ClearColours.Append("shadow")) RenderAhead.Texture(ResManager.Load<Sprite>(skin + colour + ".png")?.Texture);
                // The blocks' colours and their shadow as the deals look them up, found once for the run.
                foreach (var colour in WorkSpace.BlockInformations.CacheblockColors) WorkSpace.BlockInformations.GetColorSprite(colour, true);
                var shadow = ConfigManager.Instance.GetCurBlockSkinData(DataManager.Instance.CurSkin)?.Shadow;
                if (!string.IsNullOrEmpty(shadow)) WorkSpace.BlockInformations.GetColorSprite(shadow, true);
                Picture(BoardTemplates.SlotGlowSprite);
                Picture(GameBoardLayout.VideoButtonSprite);
            };

            static void Template(string format, string colour)
            {
                var path = string.Format(CultureInfo.InvariantCulture, format, colour) + ".prefab";
                if (Templates.Exists(path)) RenderAhead.Build(holder => Templates.Instantiate(path, holder));
            }

            static void Picture(string path) => RenderAhead.Texture(Resources.TryLoadSprite(path)?.Texture);
        }
    }
}
