using Fenlo.Scripts.Data;
using Tessera.Engine;

namespace Fenlo.Scripts.Managers
{
    // Entry after start-up, the mode switches and the way home.
    public partial class GameManager
    {
        public const string ComboItemPath = "Prefabs/UI/Item/";

        public static string HomeViewName => Global.RemoteConfig.HomeViewType == 1
            ? GameConfig.UI.HOME_VIEW
            : ViewController.OrFallback(GameConfig.UI.HOME_VIEW_2, GameConfig.UI.HOME_VIEW);

        public static string GameViewName => Global.GetGameMode() == 1 ? GameConfig.UI.GAME_VIEW : GameConfig.UI.GAME_VIEW_2;

        /// <summary>The entry after start-up: called once by the splash screen when loading has finished.</summary>
        public void TryEnter()
        {
            var remote = Global.RemoteConfig;
            CreateItem(remote.UseNewComboEffect ? "Combo New" : "Combo");
            PreloadUnbelievable(CreateItem(remote.UseNewComboEffect ? "Unbelievable New" : "Unbelievable"));

            InitUserData();
            CheckDataInvalid();
            StrategyScheduler.Instance.AssembleScoreStrategiesConfig();

            var data = DataManager.Instance;
            if (data.HasShownNewUserGuide() || !remote.EnableTutorial)
            {
                if (data.HasShownNewUserGuide() && !data.HasClearGuideData()) ForceClearData();
                data.SetNewUserGuideShowing(true);
                data.SetClearGuideData(true);
                GameState = GameState.Home;
                ViewController.ShowView(HomeViewName, false, Array.Empty<object>());
                StartRoutine(PrepareAhead());
            }
            else
            {
                ConfigManager.Instance.DownloadNextPeriodRes();
                IsInGuide = true;
                GuideBack = true;
                PlayGuide();
                data.SetNewUserGuideShowing(true);
            }
        }

        // The bonus pop-up warms up once and removes itself.
        private static void PreloadUnbelievable(GameObject? item)
        {
            if (item == null) return;
            var unbelievable = item.GetComponent<UnbelievableItem>();
            if (unbelievable != null) unbelievable.Preload();
            else EngineObject.Destroy(item);
        }

        private GameObject? CreateItem(string name)
        {
            var template = ResManager.Load<TemplateAsset>(ComboItemPath + name + ".prefab");
            if (template == null)
            {
                Log.Warning("pop-up template " + ComboItemPath + name + " is missing");
                return null;
            }
            return template.Instantiate(Transform);
        }

        /// <summary>The tutorial: a fresh classic record, the first preset board on the game screen.</summary>
        public void PlayGuide()
        {
            userData = new UserData();
            GameState = GameState.Guide;
            GameStrategy = GameplayManager.Instance.InitGuideStrategy();
            ViewController.ShowView(GameViewName, false, Array.Empty<object>());
            GameplayManager.Instance.StartGuide(1);
            EventLogger.Instance.LogEvent("guideBegin");
            EventLogger.Instance.LogPmEvent("guideBegin");
        }

        /// <summary>Starts or continues the classic game (home screen's play, continue and new game).</summary>
        public void PlayGame()
        {
            ViewController.CloseView(HomeViewName, 0);
            if (GameState == GameState.Gameplay) return;
            GameState = GameState.Gameplay;
            var gameplay = GameplayManager.Instance;
            gameplay.Init();
            GameStrategy = gameplay.gameStrategy;
            ViewController.ShowView(GameViewName, false, Array.Empty<object>());
            gameplay.ReloadGame();
        }

        /// <summary>Saves, closes the game screens and goes home.</summary>
        public void BackHome()
        {
            SaveGameData();
            ViewController.CloseView(GameConfig.UI.GAME_VIEW, 0);
            ViewController.CloseView(GameConfig.UI.GAME_VIEW_2, 0);
            ViewController.CloseView(GameConfig.UI.GAME_VIEW_ADVENTURE, 0);
            GotoHome();
        }

        public void GotoHome()
        {
            if (GameState == GameState.Home) return;
            GameState = GameState.Home;
            ResManager.ClearUnusedResources();
            ViewController.ShowView(HomeViewName, false, Array.Empty<object>());
        }

        /// <summary>A classic game to continue: the record's game is in the playing phase.</summary>
        public bool HasGameRecord() => userData?.GameData?.GameplayState == GameplayState.GameStart;

        public bool HasAdventureGameRecord() => adventerUserData?.GameData?.GameplayState == GameplayState.GameStart;

        /// <summary>
        /// Brings the period bests of the current record up to date: the ones that rolled over since the last
        /// play return to 0, then each that is below <paramref name="value"/> takes it and its callback hears
        /// the best as it was.
        /// </summary>
        public void UpdateDateScore(int value, Action<int>? today, Action<int>? week, Action<int>? month, Action<int>? year)
        {
            var user = UserData;
            var now = Time.Now.Date;
            var last = user.LastPlay.Date;
            if (last.Year != now.Year)
            {
                user.TodayScore = user.WeekScore = user.MonthScore = user.YearScore = 0;
            }
            if (last.Month != now.Month)
            {
                user.TodayScore = user.WeekScore = user.MonthScore = 0;
            }
            if (!Util.IsInSameWeek(last, now))
            {
                user.TodayScore = user.WeekScore = 0;
            }
            if (last.Day != now.Day)
            {
                user.TodayScore = 0;
            }
            Raise(ref user.YearScore, year);
            Raise(ref user.MonthScore, month);
            Raise(ref user.WeekScore, week);
            Raise(ref user.TodayScore, today);
            user.LastPlay = now;

            void Raise(ref int best, Action<int>? callback)
            {
                if (best >= value) return;
                var before = best;
                best = value;
                callback?.Invoke(before);
            }
        }
    }
}
