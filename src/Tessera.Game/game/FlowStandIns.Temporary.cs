// TEMPORARY STAND-IN — deleted when the game-flow branch is merged.
// The least of the game manager, the gameplay manager, the saved records and the screen framework
// that the board needs to compile and run its own tests; the real ones come from the flow branch.
using System.Numerics;
using Tessera.Engine;
using WorkSpace;

namespace Fenlo.Scripts.Data
{
    /// <summary>
    /// Holds a player's bests and counters around the game in progress, GameData. CheckDataInvalid
    /// replaces only that inner object, so the scores kept here survive its reset.
    /// </summary>
    public class UserData
    {
        public GameData GameData = new();
        public int HighestScore, TodayScore, WeekScore, MonthScore, YearScore;
        public float HolderTime;
        public float Reward;
        public int RewardTimes = 1;
        public int RestartTimes, RestartTimesNatureDeath, NextLevelDifficult;
        public bool IsNewUser = true;
        public ulong MoveFirst, MoveSecond, MoveThird;
    }
}

/// <summary>
/// None is 0 and so the state of every new GameData. HasGameRecord offers a game to continue only
/// at GameStart, so a fresh or finished record gives none.
/// </summary>
public enum GameplayState { None = 0, Guide = 1, GameStart = 2, GameOver = 3 }

public static class GameplayStateExtensive
{
    /// <summary>
    /// Guide counts as not playing, like None and GameOver.
    /// </summary>
    public static bool IsInPlayingState(GameplayState state) => state == GameplayState.GameStart;
}

public class GameData
{
    public int CurrentScore, TotalEliminateTimes, ComboTimes, MissComboTimes, NoComboTimes, TotalComboTimes;
    public double UseTime;
    public bool IsHighestScore;
    public int LastHighestScore;
    public GameplayState GameplayState;
    public TileData? TileDatas;
    public List<Slot_Save>? Slots;
    public Slot_Save? HolderSlot;
    public bool CanUseHolder = true;
    public int MissBombTimes, MissLineBlastTimes, MissRotateTimes, PlayOrderIndex;
    public string? LastDifficultyType;
    public List<string>? LastStrategyFallbackInfo;
    public bool FindLastDifficultyType;
    /// <summary>
    /// One entry per deal, in order; PackData writes them to the replay file. ReadRecord puts an
    /// empty list in place of a null one from a saved record.
    /// </summary>
    public List<Operation> OperationSequence = new();
    public int[]? LastStrategySlotsEliminateInfo;
    public int MaxCombo, ComboScore, TotalOperations, RevolveUse;
    public int EliminateGoodCount, EliminateGreatCount, EliminateExcellentCount, EliminateAmazingCount, EliminateUnbeliveableCount;
    public string? Board;
    public string? blockCombine;
    public string? CurrentDifficulty;
    public int StrategyRefreshTimesFromLastRevive, TimeExceed;
    public int MoveFirst, MoveSecond, MoveThird;
    public int ContinueTime, HolderRevive, HolderTimes, LastReviveScore, FirstReviveScore, CacheHighestScore;
    public bool UseHighestRevive, HasLogGameDead;
    public int TargetScore, TotalTargetCount;
    public Dictionary<string, int>? TargetCollections, RemainingCollections, CheckerboardCollections;
    public float CollectionProgress;
}

public class TileData
{
    public bool[]? Emptys;
    public string?[]? Colors;
    public string?[]? Collections;
    public int[]? States;
    public int[]? TriggerTimes;
}

public class Slot_Save
{
    public int Id;
    public bool IsEmpty = true;
    public BlockData? BlockData;
}

/// <summary>
/// One dealt shape. PackData stores it in eight bytes, counting the leading byte that says a shape
/// is present.
/// </summary>
public class PersistenceShape
{
    public int SlotId;
    public string? Name;
    /// <summary>
    /// Degrees in quarter turns. A replay keeps name and angle as one id, four ids to a block: id 6
    /// reads back as the second block at 180.
    /// </summary>
    public int Angle;
    /// <summary>
    /// Packed into a byte as x + 8 * y, so (3, 5) becomes 43 and unpacks to 43 &amp; 7 = 3 and 43
    /// &gt;&gt; 3 = 5. Coordinates must be 0 to 7; (-1, 0) gives 0xFF, read back as NoPosition.
    /// </summary>
    public Vector2Int PreferenceFitPlace;
    public Vector2Int ActualFitPlace;
    /// <summary>
    /// The -1 survives a replay: it is written as 0xFFFF and read as a signed 16-bit number.
    /// </summary>
    public int Duration = -1;
    public int FitSlotId;
}

public class Operation
{
    public string? StrategyName;
    /// <summary>
    /// Null is packed as a count of 0, so it comes back as an empty list.
    /// </summary>
    public List<string>? FallbackInfo;
    public int StartTime;
    /// <summary>
    /// The index is the shape's place in the deal, and a null entry is packed as a single 0 byte.
    /// Unpacking fills entries 0 to 3 directly, so the array needs all four.
    /// </summary>
    public PersistenceShape?[] Shapes = new PersistenceShape?[4];
}

public interface IGameDataProvider
{
    GameData GetGameData();
}

public interface IGameStrategy : IGameDataProvider
{
    StrategyMode StrategyMode();
    bool HasReachedGoal();
    bool IsFitInTarget(List<BlockPiece> tiles);
    Vector3 GetCenter(int slotIndex);
    bool GainGems();
    bool ObtainExtraScore();
    bool ShowCombo();
}

public class GameManager : Singleton<GameManager>
{
    public static Vector2 DesignSize = new(1125, 2436);
    public static SizeConfig m_Config = new SizeConfig2();
    public static bool IsUseRowDestroy = true;
    public static bool IsInGuide;
    public static int GuideStep;
    public static bool IsForceAllRotate;
    public static string NextSlotsType = "medium1";
    public static bool IsUseDropdown;
    public static bool FitAllTurnNeedFilter, AdvFitAllTurnNeedFilter, NewBestFit;
    public static bool NewFont;

    /// <summary>
    /// Registers the reset once, on first use of the class. The reset makes a new SizeConfig2, so
    /// changes made to the old config object do not carry over.
    /// </summary>
    static GameManager()
    {
        Singletons.OnReset(static () =>
        {
            m_Config = new SizeConfig2();
            IsUseRowDestroy = true; IsInGuide = false; GuideStep = 0; IsForceAllRotate = false;
            NextSlotsType = "medium1"; IsUseDropdown = false;
        });
    }

    public IGameStrategy? GameStrategy;
    public Fenlo.Scripts.Data.UserData userData = new();
    public Fenlo.Scripts.Data.UserData adventerUserData = new();
    /// <summary>
    /// Follows the running strategy, so the same call can return another record after a mode
    /// switch. With no strategy set it is the classic one.
    /// </summary>
    public Fenlo.Scripts.Data.UserData UserData =>
        GameStrategy != null && GameStrategy.StrategyMode() == global::StrategyMode.Adventure ? adventerUserData : userData;

    /// <summary>
    /// Plain delegate fields: assigning with = drops the earlier listeners, so add with +=. OnDrop
    /// is an event and can be raised only through Drop.
    /// </summary>
    public Action? OnDragStart, OnDragCancel, WillDropToClear;
    public event Action<UiDisplayManager.DropPlace>? OnDrop;

    public void DragStart() => OnDragStart?.Invoke();
    public void DragCancel() => OnDragCancel?.Invoke();
    public void DropToClear() => WillDropToClear?.Invoke();
    public void Drop(UiDisplayManager.DropPlace place) => OnDrop?.Invoke(place);
}

public class GameplayManager : Singleton<GameplayManager>
{
    public IGameStrategy? gameStrategy;
    public GameplayState gameplayState = GameplayState.None;
    /// <summary>
    /// Needs gameStrategy to be set first; reading it earlier throws. Nothing is cached, so a new
    /// strategy's data shows at once.
    /// </summary>
    public GameData GameData => gameStrategy!.GetGameData();
    public static bool m_UseHolder;

    public event Action? GameOverAndReplay;
    public void RaiseGameOverAndReplay() => GameOverAndReplay?.Invoke();

    public Action? DetectGameOverHook;
    public int DetectGameOverCalls;

    /// <summary>
    /// The order matters to the hook: temporary data is cleared and the slots' fill state updated
    /// before it runs, so it sees the current state.
    /// </summary>
    public void DetectGameOver()
    {
        DetectGameOverCalls++;
        WorkSpace.Global.ClearTempData();
        SlotManager.Instance.UpdateFillState();
        DetectGameOverHook?.Invoke();
    }

    public void LoadNextStrategy() { }
}

public abstract class View : Component
{
    public virtual void Init(object[]? data) { }
    public virtual void Show() { }
    public virtual void Close() { }
}

public static class ViewController
{
    /// <summary>
    /// Both show methods only append here, so entries stand in call order and a view shown twice is
    /// listed twice.
    /// </summary>
    public static readonly List<(string Name, object[]? Data)> Opened = new();
    /// <summary>
    /// The list is static and would otherwise carry entries past a reset. Clear is bound to this
    /// one instance, which readonly keeps in place.
    /// </summary>
    static ViewController() { Singletons.OnReset(Opened.Clear); }
    public static void ShowView(string name, bool hideLast, object[]? data) => Opened.Add((name, data));
    public static void ShowTopView(string name, int order, bool hideLast, object[]? data) => Opened.Add((name, data));
}

public static class SoundMgr
{
    public static void PlaySound(string path) => Audio.PlaySound(path);
}


/// <summary>The holder help of the game screen (guide widget).</summary>
public class HelpWidget : Component
{
    public void Load(object?[] param) { }
    public void Unload() { }
}

public class DialogParams
{
    public int Mode;
    public string? Message;
    public Action? OnClickCancel, OnClickConfirm;
}

public static class UIExtension
{
    /// <summary>
    /// Keeps the very objects passed to OpenDialog. Neither callback is invoked on opening; a
    /// caller can take the entry from here and invoke OnClickConfirm or OnClickCancel itself.
    /// </summary>
    public static readonly List<DialogParams> Opened = new();
    static UIExtension() { Singletons.OnReset(Opened.Clear); }
    public static void OpenDialog(DialogParams p) => Opened.Add(p);
}
