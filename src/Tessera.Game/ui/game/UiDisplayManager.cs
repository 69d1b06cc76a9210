using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Collections;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweens;

/// <summary>
/// The presentation front of a running game: the board, the drop logic and the game flow ask it to show
/// a combo, a score, the empty-board bonus, the no-space-left notice or the board start animation, to
/// shake the board, and to clear everything when a new game begins. It also hands out the open game
/// screen and the panels effects and falling pieces are placed in.
/// </summary>
public partial class UiDisplayManager : Component
{
    /// <summary>Shake per level 1 to 3: duration (s), strength, vibrato, randomness.</summary>
    public static readonly (float Time, int Strength, int Vibrato, int Randomness)[] s_BoardShakeConfig =
    {
        (0.4f, 15, 15, 10),
        (0.4f, 20, 20, 10),
        (0.4f, 25, 20, 10),
    };

    public static UiDisplayManager? Instance { get; private set; }

    public BaseGameView? gameView;
    public Transform? droppingBlockPanel;
    public Transform? floatingScorePanel;
    public Transform? floatingPanel;
    public Transform? Root;
    private Routine? m_shake;
    private int m_ScoresDue;
    // Counts the settles; a pop-up still to come that was scheduled before the last one stays away.
    private int m_Settled;
    private Vector3? m_ShakeRest;
    public float ShakeTime = 0.3f;
    public float ShakeStrength = 1f;
    public int ShakeVibrate = 10;
    public float ShapeRandomness = 90f;
    public bool IsInRotateGuide;

    public BaseGameView? GameView => gameView;
    public Transform? DroppingBlockPanel => droppingBlockPanel;
    public Transform? FloatingPanel => floatingPanel;
    public bool IsInRotateMode => false;

    static UiDisplayManager()
    {
        Singletons.OnReset(static () => Instance = null);
    }

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        this.KillTweens();
    }

    /// <summary>The combo pop-up and the board shake; <paramref name="onFinish"/> receives the pop-up's position a second later.</summary>
    public IEnumerator ShowCombo(int continuousTimes, Vector2 position, Action<Vector3>? onFinish)
    {
        m_ScoresDue++;
        var settled = m_Settled;
        yield return new WaitForSeconds(0.17094018f);
        if (settled != m_Settled) yield break;
        Shake(continuousTimes);
        var template = Global.RemoteConfig.UseNewComboEffect ? UiTemplates.ComboNew : UiTemplates.Combo;
        var p = new Vector3(position, 0);
        var item = EffectShelf.Instance.Take(template, floatingScorePanel)?.GetComponent<ComboItem>();
        if (item != null) p = item.Show(continuousTimes, position);
        yield return new WaitForSeconds(1f);
        if (settled != m_Settled) yield break;
        m_ScoresDue--;
        onFinish?.Invoke(p);
    }

    /// <summary>A move's score pop-ups still to come (behind a combo label or a delay) or still playing.</summary>
    public bool IsShowingScore =>
        m_ScoresDue > 0 || floatingScorePanel != null && floatingScorePanel.Children.Any(c =>
            c.GameObject.GetComponent<ScoreItem>() != null || c.GameObject.GetComponent<UnbelievableItem>() != null);

    /// <summary>Shows the score pop-up after <paramref name="seconds"/>; until then it counts as showing.</summary>
    public void DisplayScoreAfter(float seconds, int score, int v, Vector2 pos, bool checkSafeArea)
    {
        m_ScoresDue++;
        var settled = m_Settled;
        StartRoutine(Delay(seconds, () =>
        {
            if (settled != m_Settled) return;
            m_ScoresDue--;
            DisplayScore(score, v, pos, checkSafeArea, null);
        }));
    }

    /// <summary>
    /// A screen dims the game (a reward box opens): the last move's pop-ups end now, those still to come never
    /// show, and the score stops counting and shows what it is, so nothing of the move floats or counts behind it.
    /// </summary>
    public void SettleScores()
    {
        if (m_ScoresDue == 0 && !IsShowingScore && floatingScorePanel is not { ChildCount: > 0 }) return;
        m_Settled++;
        m_ScoresDue = 0;
        if (floatingScorePanel != null)
            foreach (var child in floatingScorePanel.Children.ToArray())
            {
                // Killed now, so none of them counts the points in a second time before it is gone.
                foreach (var c in child.GameObject.GetComponents<Component>()) Tween.Kill(c);
                Destroy(child.GameObject);
            }
        // The pop-ups were to count the move's points in: do it here, and end the count at once.
        Messenger.Broadcast(GameConfig.EVENT.UPDATE_SCORE, -1);
        (gameView as GameView)?.SettleScore();
    }

    /// <summary>Runs <paramref name="next"/> once the score pop-ups of the last move have played.</summary>
    public IEnumerator AfterScores(Action next)
    {
        while (IsShowingScore) yield return null;
        next();
    }

    public void DisplayCombo(int comboTimes, Vector2 position, Action<Vector3>? onFinish) =>
        StartRoutine(ShowCombo(comboTimes, position, onFinish));

    public void Shake(int continuousTimes)
    {
        StopRoutine(m_shake);
        m_shake = StartRoutine(ShakeRoutine(continuousTimes));
    }

    /// <summary>The shake level of a combo value from the remote map ("min-max" → level, first match in map order).</summary>
    public static int ShakeLevel(OrderedDictionary<string, int>? config, int n)
    {
        if (config == null) return 0;
        foreach (var (key, level) in config)
        {
            var parts = key.Split('-');
            if (parts.Length != 2 || !int.TryParse(parts[0], out var min) || !int.TryParse(parts[1], out var max)) return 0;
            if (min <= n && n <= max) return level;
        }
        return 0;
    }

    private IEnumerator ShakeRoutine(int n)
    {
        int level = ShakeLevel(Global.RemoteConfig.BoardShakeConfig, n);
        if (level <= 0 || level > s_BoardShakeConfig.Length)
        {
            yield return null;
            yield break;
        }
        var row = s_BoardShakeConfig[level - 1];
        ShakeTime = row.Time;
        ShakeStrength = row.Strength;
        ShakeVibrate = row.Vibrato;
        ShapeRandomness = row.Randomness;
        EndShake();
        yield return null;
        if (Root == null) yield break;
        m_ShakeRest = Root.LocalPosition;
        Root.ShakePosition(ShakeTime, ShakeStrength, ShakeVibrate, ShapeRandomness, true).SetTarget(this)
            .OnComplete(() => m_ShakeRest = null);
    }

    /// <summary>
    /// Stops a running shake and puts the root back where the layout rests it ("BoardContent" sits above the
    /// slots, not at zero), so a shake cut short by the next combo or a new game never moves the board for good.
    /// </summary>
    private void EndShake()
    {
        this.KillTweens();
        if (Root != null && m_ShakeRest is { } rest) Root.LocalPosition = rest;
        m_ShakeRest = null;
    }

    public void DisplayScore(int score, int v, Vector2 pos, bool checkSafeArea, Action? complete)
    {
        string template = Global.RemoteConfig.UseNewComboEffect ? UiTemplates.ScoreNew
            : GameManager.NewFont ? UiTemplates.ScoreFont : UiTemplates.Score;
        var item = EffectShelf.Instance.Take(template, floatingScorePanel)?.GetComponent<ScoreItem>();
        item?.ShowScore(score, v, new Vector3(pos.X, pos.Y, 0), checkSafeArea, complete);
    }

    public void DisplayEmptyBoard(int score, Action? complete)
    {
        var template = Global.RemoteConfig.UseNewComboEffect ? UiTemplates.UnbelievableNew : UiTemplates.Unbelievable;
        var item = Templates.TryInstantiate(template, floatingScorePanel)?.GetComponent<UnbelievableItem>();
        item?.ShowScore(score, complete);
    }

    public void DisplayNoSpaceLeft() => Templates.TryInstantiate(UiTemplates.NoSpaceLeft, floatingScorePanel);

    /// <summary>With the remote switch <c>EmptyBoardAnim</c> on, plays the board start animation and runs <paramref name="complete"/> 0.7 s later; otherwise nothing (complete never runs).</summary>
    public void DisplayBoardStartAnim(Action? complete)
    {
        if (!Global.RemoteConfig.EmptyBoardAnim) return;
        StartRoutine(Delay(0.7f, complete));
        gameView?.DisplayBoardStartAnim(null);
    }

    public void ClearScoreItems()
    {
        StopAllRoutines();
        m_ScoresDue = 0;
        m_shake = null;
        EndShake();
        if (floatingScorePanel != null)
            foreach (var child in floatingScorePanel.Children.ToArray()) Destroy(child.GameObject);
    }

    public void ShowRotateGuide(Slot slot)
    {
        gameView?.ShowRotateGuide(slot);
        IsInRotateGuide = true;
    }

    public IEnumerator Delay(float time, Action? callback)
    {
        yield return new WaitForSeconds(time);
        callback?.Invoke();
    }
}
