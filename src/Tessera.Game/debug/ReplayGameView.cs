/*
 * Drives a recorded game across the board as a small state machine. StartAnew loads the chosen
 * file into m_Operations and resets the position; after that either Update, in continuous play, or
 * OnBtnNextStep calls SingleStep. SingleStep lays out a deal or hands one move to the PlayMove
 * routine, and m_InOperation keeps the next call out until that work ends. The position is a pair:
 * m_CurAutoFillIndex picks the deal, m_CurRefreshIndex the move within it. Speed is applied only
 * through Time.TimeScale, which outlives this view and so goes back to 1 on Close.
 */
using System.Collections;
using System.Globalization;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Platform;
using Tessera.Engine.UI;

/// <summary>
/// The developers' replay viewer: lists the recorded games of "LevelDatas" in name order and replays the chosen
/// one deal by deal and move by move on the real board and slots — continuously (recorded or constant waits,
/// at a chosen speed), one step at a time, or fast to the last deal. It plays on a game of its own
/// (<see cref="ReplayMode"/>): nothing it does is saved, counted or uploaded.
/// </summary>
public class ReplayGameView : BaseGameView
{
    public const float JumpTimeScale = 100f;
    /// <summary>
    /// Handed to the inherited ShowBest; the template gives the best-score label this same width
    /// while it holds a single digit.
    /// </summary>
    public const float BestCharWidth = 33f;

    public Dropdown? m_Dropdown_ReplayDatas;
    public Text? m_txt_StartBtnInfo;
    public Text? currentScoreNormalMode;
    public Text? highestScore;
    public Text? m_txt_Combo;
    public GameObject[] m_Objects_ComboAnims = Array.Empty<GameObject>();
    public Text? m_txt_ReplaySpeed;
    public Text? m_txt_Status;
    public int lastScore;
    public int tempHighScore;
    public int lastStage = -1;

    /// <summary>
    /// File names without their folder, in the same order as the dropdown's options, so
    /// m_ChooseIndex indexes both.
    /// </summary>
    public readonly List<string> m_Levels = new();
    public int m_ChooseIndex;
    public bool m_StartReplaying;
    public bool m_InPause;
    public Routine? m_Coroutine_AutoReplay;
    public bool m_InConstantSpeed = true;
    public bool m_InSingleStep;
    public int m_CurAutoFillIndex;
    /// <summary>
    /// The next move within the current deal; -1 means the deal at m_CurAutoFillIndex has not been
    /// laid out yet.
    /// </summary>
    public int m_CurRefreshIndex = -1;
    /// <summary>
    /// Held from the start of SingleStep until its deal or move is done; while it is set, neither
    /// Update nor the step button starts another.
    /// </summary>
    public bool m_InOperation;
    /// <summary>
    /// Set when SingleStep stops right after laying out a deal. On resuming from the pause on the
    /// last deal, it keeps a deal without moves from being laid out again.
    /// </summary>
    public bool m_HasRefresh;
    /// <summary>
    /// Makes SingleStep pause once the last deal is on the slots, before any of its moves is
    /// played.
    /// </summary>
    public bool m_PauseInDead;
    public List<Operation>? m_Operations;
    /// <summary>
    /// The playable moves of the deal now on the slots. They are kept apart from m_Operations
    /// because m_CurAutoFillIndex already points at the next deal while the last move is running.
    /// </summary>
    public PersistenceShape[] m_LastShapes = Array.Empty<PersistenceShape>();

    /// <summary>The replay speed chosen on the slider; the jump to the last deal returns to it.</summary>
    public float m_Speed = 1f;

    public static string Folder => GameManager.ReplayFolder;

    public override void Init(object?[] data)
    {
        base.Init(data);
        InitScore(GameplayManager.Instance.GameData.CurrentScore);
        // Paired with the removal in Close, which must name the same handler.
        Messenger.AddListener<int>(GameConfig.EVENT.UPDATE_SCORE, OnScoreUpdate);
        var score = ScoreManager.Instance;
        RefreshCombo(score.ComboTimes, score.MissComboTimes, score.NoComboTimes);
    }

    public override void Show()
    {
        base.Show();
        m_StartReplaying = false;
        m_InPause = false;
        // Matches the first entry, which RefreshLevelDatas selects in the dropdown without raising
        // its change event.
        m_ChooseIndex = 0;
        RefreshLevelDatas();
    }

    public override void Close()
    {
        base.Close();
        Messenger.RemoveListener<int>(GameConfig.EVENT.UPDATE_SCORE, OnScoreUpdate);
        Time.TimeScale = 1;
    }

    /// <summary>The recorded games, in name order (a file being written is left out).</summary>
    public void RefreshLevelDatas()
    {
        m_Levels.Clear();
        // Creating the folder first lets a first run list nothing instead of failing on a missing
        // directory.
        OpenConfigFolder();
        try
        {
            m_Levels.AddRange(Directory.GetFiles(Folder).Select(Path.GetFileName).OfType<string>()
                .Where(n => !n.StartsWith('.')).Order(StringComparer.Ordinal));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status("cannot list " + Folder + ": " + e.Message);
        }
        if (m_Dropdown_ReplayDatas == null) return;
        m_Dropdown_ReplayDatas.ClearOptions();
        m_Dropdown_ReplayDatas.AddOptions(m_Levels);
        // The list can be reloaded many times; without this, each reload would add one more
        // handler.
        m_Dropdown_ReplayDatas.OnValueChanged.RemoveAllListeners();
        m_Dropdown_ReplayDatas.SetValueWithoutNotify(0);
        m_Dropdown_ReplayDatas.OnValueChanged.AddListener(i => m_ChooseIndex = i);
    }

    public void OpenConfigFolder()
    {
        try { DataFolder.Create(Folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Status("cannot create " + Folder + ": " + e.Message); }
    }

    public void ReloadConfigFromLocal()
    {
        OpenConfigFolder();
        RefreshLevelDatas();
    }

    /// <summary>Reads the chosen recording; an unreadable one is reported here and nothing changes.</summary>
    public bool LoadData()
    {
        // An empty list ends here too: index 0 is not below a count of 0.
        if (m_ChooseIndex < 0 || m_ChooseIndex >= m_Levels.Count)
        {
            Status("no recording to replay");
            return false;
        }
        var path = Path.Combine(Folder, m_Levels[m_ChooseIndex]);
        try
        {
            m_Operations = GameManager.UnpackDataFromBytes(File.ReadAllBytes(path));
            Status(m_Levels[m_ChooseIndex] + ": " + m_Operations.Count.ToString(CultureInfo.InvariantCulture) + " deals");
            return true;
        }
        catch (Exception e)
        {
            Status("cannot read " + m_Levels[m_ChooseIndex] + ": " + e.Message);
            return false;
        }
    }

    private void Status(string text)
    {
        if (m_txt_Status != null) m_txt_Status.Value = text;
        Log.Info("replay: " + text);
    }

    /// <summary>Reads the recording first, then starts from the first deal on a new empty game; false (nothing changed) when it cannot be read.</summary>
    private bool StartAnew()
    {
        // LoadData assigns m_Operations before it reads the count, so a failure between the two
        // would lose the earlier recording; this copy puts it back.
        var before = m_Operations;
        if (!LoadData())
        {
            m_Operations = before;
            return false;
        }
        m_CurAutoFillIndex = 0;
        // -1 makes the first SingleStep lay out deal 0 before it looks for a move.
        m_CurRefreshIndex = -1;
        m_HasRefresh = false;
        GameplayManager.Instance.RefreshNewGame(false);
        return true;
    }

    public void OnBtnStart(Text? label)
    {
        if (m_StartReplaying)
        {
            // Pressed while stepping, the button does not pause but hands the replay over to
            // Update, which goes on from the current position.
            if (m_InSingleStep)
            {
                m_InSingleStep = false;
                m_InPause = false;
                SetLabel(label, DebugTexts.Pause);
            }
            else
            {
                m_InPause = !m_InPause;
                // The label names what the next press will do, not the present state.
                SetLabel(label, m_InPause ? DebugTexts.Start : DebugTexts.Pause);
            }
            return;
        }
        if (!StartAnew()) return;
        m_PauseInDead = false;
        m_StartReplaying = true;
        m_InPause = false;
        m_InSingleStep = false;
        SetLabel(label, DebugTexts.Pause);
        SetTimeScale(m_Speed);
    }

    public void OnBtnStop(Text? label)
    {
        SetLabel(label, DebugTexts.Start);
        m_StartReplaying = false;
        m_InPause = false;
        StopRoutine(m_Coroutine_AutoReplay);
        m_Coroutine_AutoReplay = null;
        // Without a recording, the next press of the step button goes through StartAnew and reads
        // the chosen file again.
        m_Operations = null;
        // A stopped routine never reaches its own last line, so the lock has to be released here.
        m_InOperation = false;
        SetTimeScale(m_Speed);
        GameplayManager.Instance.RefreshNewGame(false);
    }

    public void OnBtnNextStep()
    {
        if (m_InOperation) return;
        // Reads a file only when none is loaded; otherwise stepping takes over at the point
        // continuous play had reached.
        if (m_Operations == null && !StartAnew()) return;
        m_InSingleStep = true;
        m_HasRefresh = false;
        m_PauseInDead = false;
        m_StartReplaying = true;
        m_InPause = false;
        SetTimeScale(1);
        SingleStep();
    }

    public void OnBtnJumpToDead()
    {
        // A replay already under way is sped up from where it stands; only an idle viewer starts
        // from the first deal.
        if (!m_StartReplaying && !StartAnew()) return;
        m_InSingleStep = false;
        m_InPause = false;
        m_PauseInDead = true;
        m_StartReplaying = true;
        SetTimeScale(JumpTimeScale);
        SetLabel(m_txt_StartBtnInfo, DebugTexts.Pause);
    }

    public void ResetState() => StartAnew();

    public void OnReplaySpeedChanged(Slider slider) => OnReplaySpeedChanged(slider.Value);

    public void OnReplaySpeedChanged(float value)
    {
        // Rejects NaN, infinities, zero and negative values, so the time scale stays positive and
        // play cannot freeze through the slider.
        if (!float.IsFinite(value) || value <= 0) return;
        m_Speed = value;
        if (m_txt_ReplaySpeed != null) m_txt_ReplaySpeed.Value = value.ToString("F2", CultureInfo.InvariantCulture);
        SetTimeScale(value);
    }

    public void OnToggleConstantSpeed(bool a) => m_InConstantSpeed = a;

    /// <summary>
    /// A recording pasted as a JSON list of deals: when it reads, the controls are reset (it is not replayed);
    /// when it does not, the panel says so and nothing changes.
    /// </summary>
    public void OnBtnLoadGameReplayData()
    {
        var text = SystemClipboard.GetText() ?? "";
        // An exact match on the first characters: leading white space, an empty list or another
        // first property is turned away before any parsing.
        if (!text.StartsWith("[{\"StrategyName\"", StringComparison.Ordinal))
        {
            Status("the clipboard holds no recording");
            return;
        }
        try
        {
            var list = GameRecordJson.Read<List<Operation>>(text);
            Status("clipboard recording: " + (list?.Count ?? 0).ToString(CultureInfo.InvariantCulture) + " deals");
        }
        catch (Exception e)
        {
            Status("the clipboard recording cannot be read: " + e.Message);
            return;
        }
        m_Speed = 1;
        SetTimeScale(1);
        if (m_txt_ReplaySpeed != null) m_txt_ReplaySpeed.Value = "1";
        SetLabel(m_txt_StartBtnInfo, DebugTexts.Start);
        m_StartReplaying = false;
        m_InPause = false;
    }

    /// <summary>Leaves the viewer: normal time, the classic game back as the running one, home.</summary>
    public void OnBtnBack()
    {
        // Stopped before the game is switched, so that a move still waiting cannot drop a block
        // once the replay is closed.
        StopRoutine(m_Coroutine_AutoReplay);
        m_Coroutine_AutoReplay = null;
        m_StartReplaying = false;
        Time.TimeScale = 1;
        GameManager.Instance.CloseReplay();
    }

    public override void RefreshCombo(int comboTimes, int missComboTimes, int noComboTimes)
    {
        // Everything is hidden first, so a combo count of zero or less leaves neither label nor
        // effect showing.
        foreach (var o in m_Objects_ComboAnims) o.SetActive(false);
        if (m_txt_Combo != null) m_txt_Combo.GameObject.SetActive(false);
        if (comboTimes <= 0) return;
        if (m_txt_Combo != null)
        {
            m_txt_Combo.GameObject.SetActive(true);
            m_txt_Combo.Value = string.Format(CultureInfo.InvariantCulture, "Combo {0}", comboTimes);
        }
        // With the template's four effects, 0 misses shows index 1 and 2 misses index 3; 3 misses
        // gives 4, which is out of range and shows none.
        var effect = missComboTimes + 1;
        if (effect >= 0 && effect < m_Objects_ComboAnims.Length) m_Objects_ComboAnims[effect].SetActive(true);
    }

    public void InitScore(int temp)
    {
        lastScore = temp;
        SetText(currentScoreNormalMode, temp);
        tempHighScore = GameManager.Instance.UserData.HighestScore;
        ShowBest(tempHighScore);
    }

    public void OnScoreUpdate(int target)
    {
        // -1 is a request to read the score from ScoreManager rather than a score itself.
        if (target == -1) target = ScoreManager.Instance.CurrentScore;
        UpdateScore(target);
    }

    public void UpdateScore(int temp)
    {
        lastScore = temp;
        SetText(currentScoreNormalMode, temp);
        // The best rises only in this view's field: with a best of 500 and a score of 620 it shows
        // 620, and UserData is not written.
        tempHighScore = Math.Max(temp, tempHighScore);
        ShowBest(tempHighScore);
    }

    private void ShowBest(int best) => ShowBest(highestScore, best, BestCharWidth);

    private static void SetLabel(Text? label, string text)
    {
        if (label != null) label.Value = text;
    }

    private static void SetTimeScale(float value) => Time.TimeScale = value;

    protected override void Update()
    {
        // Continuous play starts at most one operation per frame, and none while paused, stepping
        // or still busy with the last one.
        if (m_StartReplaying && !m_InPause && !m_InOperation && !m_InSingleStep && m_Operations != null) SingleStep();
    }

    /// <summary>
    /// Does one unit of work at the current position. For a deal of three moves, m_CurRefreshIndex
    /// goes from -1 to 0 when the deal is laid out, then to 1, 2 and 3 as the moves finish; 3 is no
    /// longer below the length, so the next call lays out the next deal. When stepping, that takes
    /// four presses; in continuous play the layout and the first move share one call.
    /// </summary>
    public void SingleStep()
    {
        m_InOperation = true;
        var operations = m_Operations;
        // Past the last deal the lock stays set, so Update stops calling; OnBtnStop releases it.
        if (operations == null || m_CurAutoFillIndex >= operations.Count) return;
        var deal = operations[m_CurAutoFillIndex];
        // Null entries and negative durations are not playable moves and are dropped before the
        // deal's length is taken.
        var moves = deal.Shapes.Where(s => s != null && s.Duration >= 0).Select(s => s!).ToArray();
        if (m_CurRefreshIndex < 0 || (m_CurRefreshIndex >= m_LastShapes.Length && !m_HasRefresh))
        {
            m_LastShapes = moves;
            var slots = SlotManager.Instance;
            slots.ClearStandardSlotsOnly();
            slots.SpawnNewBlockSet(deal);
            slots.UpdateFillState();
            m_CurRefreshIndex = 0;
            // When stepping, laying out the deal is a step of its own, and the first move waits
            // for the next press.
            if (m_InSingleStep)
            {
                m_InOperation = false;
                m_HasRefresh = true;
                return;
            }
            if (m_PauseInDead && m_CurAutoFillIndex == operations.Count - 1)
            {
                m_InPause = true;
                m_InOperation = false;
                m_HasRefresh = true;
                // Paused on the last deal: back to the chosen speed, not the jump's.
                SetTimeScale(m_Speed);
                SetLabel(m_txt_StartBtnInfo, DebugTexts.Start);
                return;
            }
        }
        m_HasRefresh = false;
        // Moves play by ascending Duration; the sort is stable, so equal ones keep their recorded
        // order.
        var ordered = m_LastShapes.OrderBy(s => s.Duration).ToArray();
        if (ordered.Length == 0 || m_CurRefreshIndex >= ordered.Length)
        {
            // A deal with no recorded move: on to the next one.
            m_CurAutoFillIndex++;
            m_CurRefreshIndex = -1;
            m_InOperation = false;
            return;
        }
        var move = ordered[m_CurRefreshIndex];
        // Advanced as the last move starts, not when it ends; the next deal is still laid out only
        // after PlayMove has raised m_CurRefreshIndex.
        if (m_CurRefreshIndex == ordered.Length - 1) m_CurAutoFillIndex++;
        m_Coroutine_AutoReplay = StartRoutine(PlayMove(move));
    }

    private IEnumerator PlayMove(PersistenceShape move)
    {
        // Chosen once as the move starts, so switching the constant-speed toggle during a pause
        // affects only the moves after this one.
        var wait = m_InSingleStep ? 0.1f : m_InConstantSpeed ? 1f : move.Duration;
        if (move.Duration >= 0)
        {
            while (m_InPause) yield return null;
            // The pause is checked before this wait and not after it, so a move already waiting
            // here is still played.
            if (wait > 0) yield return new WaitForSeconds(wait);
            // Slot ids count from 1 and zero or less means the holder: id 3 is slots[2]. An id
            // beyond the list gives null and the move is skipped.
            Slot? slot = move.SlotId <= 0 ? holderSlot : move.SlotId - 1 < slots.Count ? slots[move.SlotId - 1] : null;
            var draggable = slot?.Draggable;
            if (draggable != null && slot != null && !slot.IsEmpty)
            {
                // Yielding the block's own routine holds the replay until the drop has finished.
                // Values other than 0, 4 and 5 move nothing.
                if (move.FitSlotId == 4) yield return draggable.StartRoutine(draggable.DoDropToTempSlot(true));
                else if (move.FitSlotId is 0 or 5) yield return draggable.StartRoutine(draggable.DoBlockDrop(move.ActualFitPlace));
            }
        }
        // Counted even when nothing could be dropped, so an unplayable move cannot stall the
        // replay.
        m_CurRefreshIndex++;
        yield return null;
        m_InOperation = false;
    }
}
