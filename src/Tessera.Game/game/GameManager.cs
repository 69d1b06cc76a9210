using System.Numerics;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Strategy;
using Tessera.Engine;
using WorkSpace;

namespace Fenlo.Scripts.Managers
{
    /// <summary>
    /// The application-level controller: entered once after start-up, owns the two player records and the
    /// application state, starts the classic game, the tutorial, the adventure level and the replay viewer,
    /// returns home, saves the records (after every move, every 60 s, on pause, on quit and when leaving a game) and relays the
    /// board's drag notifications to the widgets that follow them.
    /// </summary>
    public partial class GameManager : Singleton<GameManager>
    {
        public const string UserDataSaveKey = "user_data";
        public const string AdventureUserDataSaveKey = "adventure_user_data";
        public const float SaveInterval = 60f;

        /// <summary>The design width and height of the screens.</summary>
        public static readonly Vector2 DesignSize = new(1125, 2436);

        public static SizeConfig m_Config = new SizeConfig2();
        public static bool IsUseRowDestroy = true;
        public static bool IsUseDropdown;
        public static bool IsForceAllRotate;
        public static string NextSlotsType = "medium1";
        public static bool IsFirstEnter = true;
        public static bool IsInGuide;
        public static int GuideStep = 1;
        public static bool GuideBack;
        public static float LastActionTime;
        public static bool NewFont;
        public static string AdventureCollectionSound = "collection1";
        public static bool FitAllTurnNeedFilter;
        public static bool AdvFitAllTurnNeedFilter;
        public static bool NewBestFit;

        static GameManager()
        {
            Singletons.OnReset(ResetStatics);
        }

        private static void ResetStatics()
        {
            m_Config = new SizeConfig2();
            PrepareAheadOnHome = true;
            IsUseRowDestroy = true;
            IsUseDropdown = false;
            IsForceAllRotate = false;
            NextSlotsType = "medium1";
            IsFirstEnter = true;
            IsInGuide = false;
            GuideStep = 1;
            GuideBack = false;
            LastActionTime = 0;
            NewFont = false;
            AdventureCollectionSound = "collection1";
            FitAllTurnNeedFilter = false;
            AdvFitAllTurnNeedFilter = false;
            NewBestFit = false;
        }

        public GameState GameState = GameState.Init;
        public IGameStrategy? GameStrategy;
        public UserData? userData;
        public UserData? adventerUserData;
        public float saveIntervalTime;

        public event Action? OnDragStart;
        public event Action? OnDragCancel;
        public event Action<UiDisplayManager.DropPlace>? OnDrop;
        public event Action? WillDropToClear;

        /// <summary>The record of the current mode: adventure while an adventure mode runs, else classic.</summary>
        public UserData UserData
        {
            get
            {
                if (GameStrategy != null && GameStrategy.StrategyMode() == global::StrategyMode.Adventure)
                    return adventerUserData ??= new UserData();
                return userData ??= new UserData();
            }
        }

        public UserData AdventerUserData => adventerUserData ??= new UserData();

        /// <summary>The classic record, whichever mode runs or ran last (home's play buttons act on it alone).</summary>
        public UserData ClassicUserData => userData ??= new UserData();

        /// <summary>The current record when the manager and the record exist; never creates either.</summary>
        internal static UserData? CurrentUserDataOrNull
        {
            get
            {
                if (!HasInstance) return null;
                var gm = Instance;
                if (gm.GameStrategy != null && gm.GameStrategy.StrategyMode() == global::StrategyMode.Adventure)
                    return gm.adventerUserData;
                return gm.userData;
            }
        }

        protected override void Awake()
        {
            base.Awake();
            GameStrategyLink.Install();
        }

        // ---- drag notifications ------------------------------------------------------------------

        public void DragStart() => OnDragStart?.Invoke();

        public void DragCancel() => OnDragCancel?.Invoke();

        public void Drop(UiDisplayManager.DropPlace dropPlace) => OnDrop?.Invoke(dropPlace);

        public void DropToClear() => WillDropToClear?.Invoke();

        // ---- saving times ------------------------------------------------------------------------

        protected override void Update()
        {
            saveIntervalTime += Time.DeltaTime;
            if (saveIntervalTime >= SaveInterval)
            {
                saveIntervalTime -= SaveInterval;
                SaveGameData();
            }
            Duskmere.Core.Store.PlayerPrefsHelper.FlushDue();
        }

        protected override void OnApplicationPause(bool paused)
        {
            if (paused) SaveGameData();
        }

        // Focus loss is the desktop's way to the background (another window in front); save as on pause.
        protected override void OnApplicationFocus(bool focused)
        {
            if (!focused) SaveGameData();
        }

        protected override void OnApplicationQuit() => SaveGameData();
    }
}
