/*
 * Plays the classic game and the adventure through real pointer clicks on a GameHost, leaves them
 * by their own buttons or by closing the program, and checks that each comes back unchanged. Home
 * must run first, since it launches the host and waits for the home screen; OpenMap and
 * PlayFromMap then lead into a level, and Moves or PlayToResult play it. Restart replaces the host
 * but keeps the data folder, so what the next run shows can only come from what was saved there.
 * LevelAsShown turns the level into text that is compared before and after.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.AutoPlay.Full;
using Tessera.Engine;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.Adventure
{
    /// <summary>
    /// A player who mixes the classic game and the journey and closes the program in between: each mode's
    /// game comes back as it was left, through the real pointer on one data folder.
    /// </summary>
    public sealed class ReturningPlayerTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance of the class for each case, so each case gets a folder of its
        /// own and starts without another's saves. Restart reuses this path on purpose.
        /// </summary>
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tessera-returning-" + Guid.NewGuid().ToString("N")[..12]);
        private GameHost _game;

        public ReturningPlayerTests()
        {
            // Seeded before the host is made, so that the deals drawn from it repeat from run to
            // run.
            Tessera.Game.Strategy.StrategyRandom.Seed(2026);
            _game = new GameHost(_dataDir);
        }

        public void Dispose()
        {
            _game.Dispose();
            // The host is disposed first so that it no longer uses the folder. A folder that still
            // can't be deleted is left behind and does not fail the test.
            try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
        }

        /// <summary>A returning player on the home screen (the tutorial seen on an earlier run).</summary>
        private void Home()
        {
            // Both guide flags are set before the launch; otherwise the first screen could be the
            // tutorial and the wait for home below would fail.
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            _game.LaunchToFirstScreen();
            Assert.True(_game.StepUntil(() => _game.Screen<HomeView>(GameConfig.UI.HOME_VIEW) != null), "the home screen never opened");
        }

        /// <summary>Ends this run (a clean close, or a kill that saves nothing more) and starts the next on the same folder.</summary>
        private void Restart(bool kill)
        {
            // The two ways out differ in what reaches the disk: Dispose closes in the normal way,
            // while Kill leaves only what was saved during play.
            if (kill) _game.Kill();
            else _game.Dispose();
            _game = new GameHost(_dataDir);
            _game.LaunchToFirstScreen();
            Assert.True(_game.StepUntil(() => _game.Screen<HomeView>(GameConfig.UI.HOME_VIEW) != null), "the home screen never opened again");
        }

        /// <summary>
        /// A control that is missing or inactive fails here by name, instead of as a null reference
        /// inside the click.
        /// </summary>
        private void Press(View view, string control) =>
            _game.ClickOn(Controls.FindActive(view.Transform, control) ?? throw new Xunit.Sdk.XunitException($"{view.GameObject.Name} shows no {control}"));

        private HomeView HomeScreen => _game.Screen<HomeView>(GameConfig.UI.HOME_VIEW) ?? throw new Xunit.Sdk.XunitException("home is not open");

        private AdventureView OpenMap()
        {
            Press(HomeScreen, "BtnAdventure");
            return _game.Screen<AdventureView>(GameConfig.UI.ADVENTURE_VIEW) ?? throw new Xunit.Sdk.XunitException("the map did not open");
        }

        /// <summary>
        /// Works for a new level and for a restored one: it waits until some slot holds a shape,
        /// then two more seconds, so that moves and snapshots don't start while the opening still
        /// plays.
        /// </summary>
        private AdventureGameView PlayFromMap(AdventureView map)
        {
            Press(map, "Play");
            var view = _game.Screen<AdventureGameView>(GameConfig.UI.GAME_VIEW_ADVENTURE) ?? throw new Xunit.Sdk.XunitException("no level");
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
            _game.Host.StepSeconds(2f);
            return view;
        }

        private void Moves(int count)
        {
            // A new player per call, so nothing it might remember carries over a restart or a
            // change of game. The first move that can't be made fails the test with a description
            // of the position.
            var player = new PointerPlayer(_game);
            for (int i = 0; i < count; i++) Assert.True(player.PlayOneMove(), "no move: " + PointerPlayer.Describe());
        }

        /// <summary>
        /// Read through the managers on each use, never kept in a field, because a restart replaces
        /// the game data behind it.
        /// </summary>
        private static GameData Classic => GameManager.Instance.userData!.GameData;

        private static GameData Level => GameManager.Instance.AdventerUserData.GameData;

        [Theory]
        [InlineData("NewGame")]
        [InlineData("Play")]
        public void Home_after_an_adventure_visit_starts_or_continues_the_classic_game_and_keeps_the_level(string control)
        {
            Home();
            Press(HomeScreen, "Play");
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no classic deal");
            Moves(3);
            var score = Classic.CurrentScore;
            // Cloned because play writes into the live array; without the copy the later
            // comparison would set the array against itself. The adventure board below is cloned
            // for the same reason.
            var classicBoard = (bool[])Classic.TileDatas!.Emptys!.Clone();
            // A score above zero is needed for the two buttons to be told apart later: NewGame
            // must bring 0, Play must bring this score.
            Assert.True(score > 0);
            Press(_game.Screen<GameView>(GameConfig.UI.GAME_VIEW)!, "Pause");
            Press(_game.Screen<View>(GameConfig.UI.PAUSE_VIEW)!, "Home");

            var map = OpenMap();
            var view = PlayFromMap(map);
            Moves(3);
            var level = Level;
            var board = (bool[])level.TileDatas!.Emptys!.Clone();
            Press(view, "Back");
            Press(_game.Screen<AdventureView>(GameConfig.UI.ADVENTURE_VIEW)!, "Back");

            Press(HomeScreen, control);
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.GAME_VIEW) && !SlotManager.Instance.AreSlotsEmpty()), "no classic game");
            // The gameplay manager must have switched from the level's data back to the classic
            // data; if it had not, classic moves would be written into the level.
            Assert.Same(Classic, GameplayManager.Instance.GameData);
            if (control == "NewGame")
            {
                Assert.Equal(0, Classic.CurrentScore);
                Assert.Equal(64, Classic.TileDatas!.Emptys!.Count(e => e));
            }
            else
            {
                Assert.Equal(score, Classic.CurrentScore);
                Assert.Equal(classicBoard, Classic.TileDatas!.Emptys);
            }
            // Whichever button was pressed, the level keeps the same object, is still in the
            // playing state and has the same cells filled.
            Assert.Same(level, GameManager.Instance.AdventerUserData.GameData);
            Assert.Equal(GameplayState.GameStart, level.GameplayState);
            Assert.Equal(board, level.TileDatas!.Emptys);
        }

        /// <summary>Plays the adventure level in front until its result shows, then the next level from the result screens.</summary>
        private void WinLevel(AdventureGameView view)
        {
            PlayToResult(view);
            Assert.True(view.m_trans_ResultRoot!.GameObject.ActiveSelf, "the first level was lost");
            _game.ClickOn(view.Transform.Find("ResultRoot/Continue")!);
            // Continue is clicked a second time with no wait added between. Single below throws on
            // none or on two, so both clicks together must lead to exactly one success screen.
            _game.ClickOn(view.Transform.Find("ResultRoot/Continue")!);
            _game.Host.StepSeconds(2f);
            Press(ViewController.viewPools.OfType<AdventureSuccessView>().Single(), "BtnPlayAgain");
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "the next level dealt nothing");
            _game.Host.StepSeconds(2f);
        }

        /// <summary>Plays until the level is won (its result shows, a second later) or lost.</summary>
        private void PlayToResult(AdventureGameView view)
        {
            var player = new PointerPlayer(_game);
            // The level is over when its result shows or when the state has left GameStart. Both
            // are checked because the state changes before the result appears.
            bool Over() => view.m_trans_ResultRoot!.GameObject.ActiveSelf || GameplayManager.Instance.gameplayState != GameplayState.GameStart;
            // The cap of 300 moves keeps a level that never ends from hanging the run. A move that
            // fails is accepted if the level ended meanwhile, which is why Over is asked again
            // after it.
            for (int moves = 0; moves < 300 && !Over(); moves++)
                Assert.True(player.PlayOneMove() || Over(), "stuck: " + PointerPlayer.Describe());
            _game.Host.StepSeconds(1f);
        }

        /// <summary>What a player sees of the level: each cell's colour, collectible, hits left and lock; the targets; where the journey stands.</summary>
        private static string LevelAsShown()
        {
            // The global qualifier is needed: inside Tessera.Game.Tests the plain name Board means
            // the sibling namespace, not the class.
            var tiles = global::Board.Instance!.Tiles!;
            var cells = new List<string>();
            foreach (var tile in tiles)
            {
                var piece = tile.BlockPieceChild;
                // An empty tile, or one without a piece, prints as a dot, so positions stay
                // aligned and a moved piece shows as a difference.
                cells.Add(tile.IsEmpty || piece == null ? "."
                    : $"{piece.BlockDataColor}/{piece.BlockDataCollection}/{piece.TriggerTimes}/{piece.BlockDataState}");
            }
            foreach (var slot in SlotManager.Instance.Slots)
                cells.Add(slot.Block == null ? "|" : "|" + slot.Block.BlockData?.Name + ":" + string.Join(":", slot.Block.BlockPieces.Select(p => p.BlockDataCollection)));
            var level = Level;
            var period = ConfigManager.Instance.AdventurePersistent!;
            // Sorted by key, since a dictionary filled again from a save may list its entries in
            // another order. A null dictionary prints as "-", which keeps it apart from an empty
            // one.
            static string Map(Dictionary<string, int>? d) => d == null ? "-" : string.Join(",", d.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value));
            return string.Join(" ", cells) + $"\ntargets {Map(level.TargetCollections)} left {Map(level.RemainingCollections)} total {level.TotalTargetCount} set {level.CollectionType}"
                   + $"\nlevel {DataManager.Instance.AdventureLevel} at {period.ResRoot} #{period.PeriodIndex} unlocked {period.UnlockLevels} periods {ConfigManager.Instance.AdventurePersistentDatas.Count}";
        }

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void A_collection_level_comes_back_exactly_after_the_program_closes_or_is_killed(bool kill)
        {
            Home();
            // The first level is won to reach the second, which has the collection targets this
            // test is about; the next line makes sure of that.
            WinLevel(PlayFromMap(OpenMap()));
            Assert.NotNull(Level.TargetCollections);
            Moves(3);
            var before = LevelAsShown();
            // Matches only a cell with a collectible name between its slashes, such as
            // "lv/apple/0/". A cell without one prints two slashes in a row, so this stops the
            // test from passing on a board with nothing to restore.
            Assert.Matches(@"/\w+/\d+/", before);

            Restart(kill);
            var map = OpenMap();
            Assert.Equal("Level   2", map.m_txt_Level!.Value);
            PlayFromMap(map);
            var after = LevelAsShown();
            // Compared by hand so that a failure prints both texts in full.
            Assert.True(before == after, "before:\n" + before + "\nafter:\n" + after);

            // The journey goes on where it was: the level won counts for the first destination.
            var view = _game.Screen<AdventureGameView>(GameConfig.UI.GAME_VIEW_ADVENTURE)!;
            PlayToResult(view);
            Assert.True(view.m_trans_ResultRoot!.GameObject.ActiveSelf, "the restored level was lost");
            _game.ClickOn(view.Transform.Find("ResultRoot/Continue")!);
            _game.Host.StepSeconds(2f);
            Press(ViewController.viewPools.OfType<AdventureSuccessView>().Single(), "BtnPlayBack");
            map = _game.Screen<AdventureView>(GameConfig.UI.ADVENTURE_VIEW)!;
            Assert.Equal("Level   3", map.m_txt_Level!.Value);
            Assert.Equal("Paris", map.m_txt_Title!.Value);
            // One entry means that winning two levels has not started a second period.
            Assert.Single(ConfigManager.Instance.AdventurePersistentDatas);
        }

        [Fact]
        public void The_star_on_the_map_of_a_journey_under_way_neither_claims_it_complete_nor_moves_it_on()
        {
            Home();
            var map = OpenMap();
            var star = map.Transform.Find("TopBar/Collection")!;
            // Where the star would be: a press there opens nothing and leaves the journey where it is.
            _game.Click(GameHost.Center(star));
            _game.Host.StepSeconds(1f);
            Assert.False(_game.IsOpen(GameConfig.UI.ADVENTURE_COLLECTION_VIEW), "the journey-completed overlay opened at level 1");
            Assert.Single(ConfigManager.Instance.AdventurePersistentDatas);
            Assert.Equal("Paris", map.m_txt_Title!.Value);
            Assert.Equal("Level   1", map.m_txt_Level!.Value);
            Assert.True(map.m_btn_Play!.GameObject.ActiveInHierarchy);
        }
    }
}
