using Fenlo.Scripts.Data;
using Fenlo.Scripts.Strategy;
using Tessera.Engine;

namespace Fenlo.Scripts.Managers
{
    /// <summary>
    /// Runs one game inside the mode the game manager chose: holds the mode object and the game's phase
    /// (mirrored into the saved record), starts a game in each of its ways, counts play time every frame,
    /// and ends the game (the game-over half is in the other part of this class).
    /// </summary>
    public partial class GameplayManager : Singleton<GameplayManager>
    {
        public const float IdleAfter = 30f;

        public bool m_UseHolder = true;
        public GameplayState gameplayState = GameplayState.None;
        public IGameStrategy? gameStrategy;

        /// <summary>Raised whenever a new game has replaced the running one on the open game screen.</summary>
        public event Action? GameOverAndReplay;

        // Set while a game start waits for the board's start animation; a second start in that time is refused.
        private int m_StartToken;
        private bool m_IsStarting;

        public GameplayState GameplayState => gameplayState;

        public IGameStrategy? GameStrategy => gameStrategy;

        /// <summary>The running game's record, through the mode object (the classic record's when no mode is set).</summary>
        public GameData GameData => GameDataOrNull ?? GameManager.Instance.UserData.GameData;

        internal GameData? GameDataOrNull => gameStrategy is IGameDataProvider provider ? provider.GetGameData() : null;

        private IGameDataProvider Provider => (IGameDataProvider)(gameStrategy ??= new GameNormalMode());

        /// <summary>Whether a game start is waiting for the board's start animation.</summary>
        public bool IsStarting => m_IsStarting;

        // ---- mode objects ------------------------------------------------------------------------

        public IGameStrategy InitGuideStrategy() => gameStrategy = new Guide1Strategy();

        public IGameStrategy InitReplayStrategy() => gameStrategy = new ReplayMode();

        /// <summary>Whether the running game is the replay viewer's (nothing of it is saved or counted).</summary>
        public bool IsReplay => gameStrategy is ReplayMode;

        /// <summary>Binds the board and the slots to the replay's game without dealing; the viewer deals from the recording.</summary>
        public void StartReplay()
        {
            BoardSetup();
            SlotManager.Instance.Initialize(Mode);
            gameplayState = GameplayState.GameStart;
        }

        /// <summary>Classic entry: a new classic mode; a saved game left in game over is finished and cleared.</summary>
        public void Init()
        {
            if (GameManager.Instance.GameState == GameState.Gameplay)
            {
                // The game over of a classic game is finished on the classic record, even right after an adventure level.
                gameStrategy = new GameNormalMode();
                FollowInGameManager();
            }
            if (Provider.GetGameData().GameplayState == GameplayState.GameOver)
            {
                int stage = 0, level = 0, score = 0;
                DealWithDataAfterGameOver(ref stage, ref level, ref score, false);
                Provider.ClearGameData();
                StrategyScheduler.Instance.AssembleScoreStrategiesConfig();
            }
        }

        // ---- phases ------------------------------------------------------------------------------

        public void SetGameplayState(GameplayState state, bool needCheckNewLevel, bool startAnim)
        {
            switch (state)
            {
                case GameplayState.GameStart:
                    EnterGameStart(startAnim);
                    break;
                case GameplayState.Guide:
                    gameplayState = GameplayState.Guide;
                    BoardSetup();
                    SlotsBind();
                    gameplayState = GameplayState.GameStart;
                    break;
                case GameplayState.GameOver:
                    EnterGameOver();
                    break;
                default:
                    gameplayState = state;
                    break;
            }
        }

        private void EnterGameStart(bool startAnim)
        {
            gameplayState = GameplayState.GameStart;
            var user = GameManager.Instance.UserData;
            if (user.TempScore != 0 && !IsReplay)
            {
                var counters = CommonDataManager.Instance;
                counters.LastScore = user.TempScore;
                counters.HistoryGameStartNums++;
                counters.TotalAllGameStartNums++;
                counters.HistoryGameStartNumsNaturalDeath++;
                user.TempScore = 0;
                user.NextLevelDifficult++;
                StrategyScheduler.Instance.AssembleScoreStrategiesConfig();
            }
            GameData.GameplayState = GameplayState.GameStart;
            BoardSetup();
            var token = ++m_StartToken;
            m_IsStarting = false;
            if (startAnim && Global.RemoteConfig.EmptyBoardAnim && IsBoardEmpty())
            {
                SoundMgr.Instance?.PlaySound(GameConfig.Sound.GAMESTART);
                m_IsStarting = true;
                var playing = DisplayBoardStartAnim(() =>
                {
                    if (token != m_StartToken) return;
                    m_IsStarting = false;
                    FinishGameStart();
                });
                if (playing) return;
                m_IsStarting = false;
            }
            FinishGameStart();
        }

        private void FinishGameStart()
        {
            SlotsInitialize(ConfigManager.Instance.m_BlockDifficultyConfig?.Difficulty);
            DetectGameOver();
        }

        /// <summary>Forgets a start still waiting for its animation (the game screen is going away).</summary>
        public void CancelPendingStart()
        {
            m_StartToken++;
            m_IsStarting = false;
        }

        public void ReloadGame() => SetGameplayState(GameplayState.GameStart, false, true);

        /// <summary>
        /// The first classic game after the tutorial. The tutorial's boards and score stay with the tutorial:
        /// the game starts from zero on an empty board, keeping only the holder's first free use.
        /// </summary>
        public void LoadNewGameFromGuide()
        {
            ClearScoreItems();
            ClearGameplayData();
            GameData.CanUseHolder = true;
            SetGameplayState(GameplayState.GameStart, false, true);
            GameOverAndReplay?.Invoke();
        }

        /// <summary>A classic restart in place (the pause screen's restart, the replay viewer).</summary>
        public void RefreshNewGame(bool startAnim)
        {
            // A restart while the last start still plays its animation replaces that start: its end is
            // forgotten, so it deals nothing over the new game, and its animation leaves the board.
            if (m_IsStarting)
            {
                CancelPendingStart();
                OpenGameView?.StopBoardStartAnim();
            }
            var user = GameManager.Instance.UserData;
            if (!IsReplay && user.TempScore == 0 && GameData.CurrentScore > 0)
            {
                CommonDataManager.Instance.HistoryGameStartNums++;
                CommonDataManager.Instance.TotalAllGameStartNums++;
            }
            ClearScoreItems();
            ClearGameplayData();
            SetGameplayState(GameplayState.GameStart, false, startAnim);
            GameOverAndReplay?.Invoke();
        }

        /// <summary>A fresh game record, an empty board and slots, and a fresh scheduler state.</summary>
        public void ClearGameplayData()
        {
            Provider.ClearGameData();
            BoardClear();
            SlotsClear();
            StrategyScheduler.Instance.ResetState();
        }

        // ---- tutorial ----------------------------------------------------------------------------

        public void StartGuide(int fromSlotIndex)
        {
            SetGameplayState(GameplayState.Guide, false, true);
            // The hand's end points are world positions: lay the freshly opened screen out first.
            Tessera.Engine.UI.Canvas.ForceUpdateCanvases();
            var center = gameStrategy?.GetCenter(fromSlotIndex) ?? System.Numerics.Vector3.Zero;
            ShowNewUserGuide(GameManager.GuideStep, fromSlotIndex, center);
        }

        /// <summary>After each tutorial placement: the next board, or the end of the tutorial after the third.</summary>
        public void LoadNextStrategy()
        {
            // The finished board's praise and points play out on it before the next board or the celebration.
            if (UiDisplayManager.Instance is { IsShowingScore: true } display)
            {
                display.StartRoutine(display.AfterScores(LoadNextStrategy));
                return;
            }
            switch (GameManager.GuideStep)
            {
                case 1:
                case 2:
                    // The praise and points of the finished board go with it, not over the next one.
                    ClearScoreItems();
                    GameData.TileDatas = null;
                    gameStrategy = GameManager.GuideStep == 1 ? new Guide2Strategy() : new Guide3Strategy();
                    FollowInGameManager();
                    GameManager.GuideStep++;
                    BoardClear();
                    SlotsClear();
                    StartGuide(1);
                    break;
                case 3:
                    if (gameStrategy == null || !gameStrategy.HasReachedGoal()) return;
                    ClearGuideData();
                    GameManager.IsInGuide = false;
                    Messenger.Broadcast("OverGuide");
                    // The celebration starts the first classic game when it has played.
                    if (ViewController.Exists(GameConfig.UI.GUIDE_FINISH_VIEW)) ViewController.ShowView(GameConfig.UI.GUIDE_FINISH_VIEW, false, null);
                    else LoadNewGameFromGuide();
                    break;
            }
        }

        /// <summary>The tutorial becomes the first classic game on the same record.</summary>
        public void ClearGuideData()
        {
            gameStrategy = new GameNormalMode();
            FollowInGameManager();
            var game = Provider.GetGameData();
            game.GameplayState = GameplayState.GameStart;
            game.CanUseHolder = true;
            StrategyScheduler.Instance.ResetState();
            RefreshHolderState();
        }

        /// <summary>
        /// The drop code asks the game manager's mode object (target test, after-drop step): a tutorial board
        /// or the classic game that replaces the running mode here must be the one it asks, or the second
        /// board refuses every drop and the game after the tutorial is treated as a tutorial.
        /// </summary>
        private void FollowInGameManager()
        {
            if (GameManager.HasInstance) GameManager.Instance.GameStrategy = gameStrategy;
        }

        // ---- play time ---------------------------------------------------------------------------

        protected override void Update()
        {
            if (gameplayState != GameplayState.GameStart) return;
            var game = GameDataOrNull;
            if (game == null) return;
            game.UseTime += Time.UnscaledDeltaTime;
            if (!IsGameScreenOpen() || AdsPlayController.isDisplayingAds) return;
            if (Input.PointerPressedThisFrame) GameManager.LastActionTime = 0;
            GameManager.LastActionTime += Time.DeltaTime;
            if (GameManager.LastActionTime > IdleAfter) return;
            if (!IsReplay) GameManager.Instance.UserData.game_time_life += Time.DeltaTime;
            game.NewUseTime += Time.DeltaTime;
        }

        private static bool IsGameScreenOpen() =>
            ViewController.GetView<View>(GameConfig.UI.GAME_VIEW) != null
            || ViewController.GetView<View>(GameConfig.UI.GAME_VIEW_2) != null
            || ViewController.GetView<View>(GameConfig.UI.GAME_VIEW_ADVENTURE) != null;

        internal void RaiseGameOverAndReplay() => GameOverAndReplay?.Invoke();
    }
}
