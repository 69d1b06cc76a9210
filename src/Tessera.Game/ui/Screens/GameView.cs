/*
 * Runs the classic screen's score readout, combo emoji and board flash. Between Init and Close,
 * score messages reach OnScoreUpdate, which starts a tween that hands each new whole number to
 * UpdateScore; that writes the labels and may ask for the best-score screen. Combo changes arrive
 * through RefreshCombo, which passes the combo count less one to EmojiAnim and NewComboAnim. The
 * records in WorkSpace.Global, copied from the user data at each reset, are the baseline the shown
 * best is measured against. Emojis and flashes are taken from EffectShelf.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// The classic game screen: the board and slots of the game screen base, the running score with its count,
/// the best score, the guides the game flow shows over the board, and two combo displays driven after
/// every drop — an emoji and a flash around the board — coloured by the combo.
/// </summary>
public partial class GameView : BaseGameView
{
    public const float CountSeconds = 0.4f;
    /// <summary>
    /// Width per digit handed to ShowBest. It matches the 34-wide box and font size 52 that
    /// GameViewTemplate gives the label, so change them together.
    /// </summary>
    public const float BestCharWidth = 34f;

    public Text? currentScoreNormalMode;
    public Text? highestScore;
    public CoinWidget? CoinWidget;
    public AbilityGuideWidget? guide;
    public RotateGudieWidget? rotateGudieWidget;
    public NewUserGuideWidget? newUserGuideWidget;
    public Transform? m_trans_BoardAnim;
    public Transform? m_trans_EmojiAnim;
    /// <summary>
    /// The number on screen now, not the count's target: it moves with every step, so an
    /// interrupted count resumes from what the player sees.
    /// </summary>
    public int lastScore;
    public int tempHighScore;
    /// <summary>
    /// Stays -1 until UpdateScore first asks for the best-score screen after a reset, then 4; the
    /// value is passed on as that request's stage.
    /// </summary>
    public int lastStage = -1;
    /// <summary>
    /// Outside game mode 1, lets one score update ask for the best-score screen only once, although
    /// its count calls UpdateScore many times. OnScoreUpdate clears it.
    /// </summary>
    public bool willShowHighScore;
    public float m_LogTime;

    private Tween? m_ScoreTween;

    /// <summary>
    /// Upper combo bounds of the emoji colours, read from the config at each use. A null or empty
    /// setting falls back to the defaults, so e[0] and e[^1] exist for the callers.
    /// </summary>
    private static int[] E => Global.RemoteConfig.EmojiAnimConfig is { Length: > 0 } e ? e : new[] { 1, 2, 3 };
    private static int[] B => Global.RemoteConfig.BoardAnimConfig is { Length: > 0 } b ? b : new[] { 1, 2, 3, 4, 5, 6 };

    private static int CurrentScore => GameplayManager.Instance.GameData.CurrentScore;

    /// <summary>
    /// The score is reset before the listener is added, so the first score message counts from the
    /// score set here. The combo displays are then rebuilt from the saved game: ComboTimes 3 gives
    /// a combo value of 2.
    /// </summary>
    public override void Init(object?[] data)
    {
        base.Init(data);
        ResetScoreDisplay();
        rotateGudieWidget?.Unload();
        newUserGuideWidget?.Unload();
        InitGuide();
        ResetTime();
        Messenger.AddListener<int>(GameConfig.EVENT.UPDATE_SCORE, OnScoreUpdate);
        var game = GameplayManager.Instance.GameData;
        NewComboAnim(game.ComboTimes - 1, game.MissComboTimes);
        ForceShowEmojiAnim(game.ComboTimes - 1);
        EnableTest();
    }

    public virtual void InitGuide() => guide?.Unload();

    /// <summary>
    /// Kills the count first, so a late step cannot write over the reset number. InitScore comes
    /// last because it reads the OriHighestScore copied here.
    /// </summary>
    private void ResetScoreDisplay()
    {
        m_ScoreTween?.Kill();
        m_ScoreTween = null;
        WorkSpace.Global.ClearTempData();
        var user = GameManager.Instance.UserData;
        WorkSpace.Global.OriTodayScore = user.TodayScore;
        WorkSpace.Global.OriWeekScore = user.WeekScore;
        WorkSpace.Global.OriMonthScore = user.MonthScore;
        WorkSpace.Global.OriYearScore = user.YearScore;
        WorkSpace.Global.OriHighestScore = user.HighestScore;
        lastStage = -1;
        InitScore(CurrentScore);
    }

    public void InitScore(int temp)
    {
        lastScore = temp;
        SetText(currentScoreNormalMode, temp);
        tempHighScore = WorkSpace.Global.OriHighestScore;
        ShowBest(tempHighScore);
    }

    private void ShowBest(int best) => ShowBest(highestScore, best, BestCharWidth);

    /// <summary>
    /// Counts from the shown number to target in CountSeconds; -1 means the score ScoreManager
    /// holds now. From 100 to 140 the label reads about 120 after 0.2 seconds.
    /// </summary>
    public void OnScoreUpdate(int target)
    {
        willShowHighScore = false;
        ShowBoardFill();
        m_ScoreTween?.Kill();
        if (target == -1) target = ScoreManager.Instance.CurrentScore;
        var from = lastScore;
        m_ScoreTween = Tween.Float(from, target, CountSeconds, v =>
            {
                // The cast drops the fraction, so several frames can yield the same number; those
                // are skipped to spare the labels and the best-score check.
                var value = (int)v;
                if (value != lastScore) UpdateScore(value);
            })
            .SetEase(Ease.Linear)
            .SetTarget(currentScoreNormalMode != null ? currentScoreNormalMode : this);
    }

    /// <summary>Ends a running count of the score at its target.</summary>
    public void SettleScore()
    {
        // The field is emptied before Complete, so a count started by whatever completion triggers
        // is not lost from it.
        var count = m_ScoreTween;
        m_ScoreTween = null;
        count?.Complete();
    }

    public void UpdateScore(int temp)
    {
        lastScore = temp;
        SetText(currentScoreNormalMode, temp);
        tempHighScore = Math.Max(temp, WorkSpace.Global.OriHighestScore);
        if (temp != WorkSpace.Global.OriHighestScore && WorkSpace.Global.WillShowView)
        {
            // Passes the game's actual score rather than temp, which may still be partway through
            // the count.
            TryToShowHighScoreView(lastStage, CurrentScore);
            lastStage = 4;
        }
        ShowBest(tempHighScore);
    }

    /// <summary>
    /// Opens nothing if the view is already there. Mode 1 opens at once; other modes ask once per
    /// score update, and wait in OnDropFinish while a reward or guide is showing.
    /// </summary>
    public void TryToShowHighScoreView(int stage, int score)
    {
        if (ViewController.GetView<View>(GameConfig.UI.HIGH_SCORE_VIEW) == null)
        {
            // Built now, so an opening that waits in the queue still shows the score of the moment
            // it was asked for.
            var data = new object[] { stage, score.ToString(CultureInfo.InvariantCulture) };
            void Open()
            {
                if (ViewController.Exists(GameConfig.UI.HIGH_SCORE_VIEW))
                {
                    ViewController.ShowView(GameConfig.UI.HIGH_SCORE_VIEW, false, data);
                    return;
                }
                Log.Warning("HighScoreView is not in this build: the best score of " + data[1] + " is not shown");
                SkipHighScoreView();
            }
            if (Global.GetGameMode() == 1)
            {
                Open();
            }
            else if (!willShowHighScore)
            {
                if (WorkSpace.Global.IsShowReward || WorkSpace.Global.IsShowGuide) WorkSpace.Global.OnDropFinish.Enqueue(Open);
                else Open();
                willShowHighScore = true;
            }
        }
        // Runs in every case, even when the screen is only queued or already there, so no piece
        // stays in the player's hand.
        DraggableSlotManager.Instance.InDragSlot?.ForceCancelDrag();
    }

    /// <summary>
    /// What closing the best-score screen does, for when it cannot open: nothing may stay waiting for it —
    /// the pending flag, the action parked for its close (the game-over check) and, on the screen with
    /// props, the first queued follow-up of the drop.
    /// </summary>
    public static void SkipHighScoreView()
    {
        WorkSpace.Global.WillShowView = false;
        var after = WorkSpace.Global.OnFinishHighScore;
        // Cleared before the call, so the action runs once and may park a new one without having
        // it erased.
        WorkSpace.Global.OnFinishHighScore = null;
        after?.Invoke();
        if (Global.GetGameMode() != 1 && WorkSpace.Global.OnDropFinish.Count > 0) WorkSpace.Global.OnDropFinish.Dequeue()();
        WorkSpace.Global.IsShowHighScore = false;
    }

    public override void RefreshCombo(int comboTimes, int missComboTimes, int noComboTimes)
    {
        base.RefreshCombo(comboTimes, missComboTimes, noComboTimes);
        EmojiAnim(comboTimes - 1, missComboTimes);
        NewComboAnim(comboTimes - 1, missComboTimes);
    }

    /// <summary>
    /// Restores the displays without the base refresh or the emoji's pulse, and takes away no emoji
    /// already shown.
    /// </summary>
    public void ForceRefreshCombo(int comboTimes, int missComboTimes, int noComboTimes)
    {
        NewComboAnim(comboTimes - 1, missComboTimes);
        ForceShowEmojiAnim(comboTimes - 1);
    }

    /// <summary>The emoji's colour for a combo value c on the clearing path: lan, huang, fen, else zi.</summary>
    public static string EmojiColor(int c)
    {
        // Bounds are inclusive and must ascend. With 1, 2, 3 a value of 2 gives huang and 4 gives
        // zi; with only two bounds, 3 already gives zi.
        var e = E;
        if (c <= e[0]) return "lan";
        if (e.Length > 1 && c <= e[1]) return "huang";
        if (e.Length > 2 && c <= e[2]) return "fen";
        return "zi";
    }

    /// <summary>
    /// Differs from EmojiColor only below the first bound, where it gives the plain bai: with the
    /// default bounds, 0 is bai and 1 is lan.
    /// </summary>
    public static string ForcedEmojiColor(int c)
    {
        var e = E;
        if (c < e[0]) return "bai";
        if (c == e[0]) return "lan";
        if (e.Length > 1 && c <= e[1]) return "huang";
        if (e.Length > 2 && c <= e[2]) return "fen";
        return "zi";
    }

    /// <summary>The board flash's colour for a combo value c: lan, lv, huang, cheng, zi, fen, else cai.</summary>
    public static string BoardColor(int c)
    {
        var b = B;
        for (int i = 0; i < BoardColours.Length && i < b.Length; i++)
            if (c <= b[i]) return BoardColours[i];
        return "cai";
    }

    /// <summary>
    /// Paired by index with the bounds in B, so the order matters: by default 1 is lan, 6 is fen,
    /// and 7 runs past the end to cai.
    /// </summary>
    private static readonly string[] BoardColours = { "lan", "lv", "huang", "cheng", "zi", "fen" };

    /// <summary>
    /// One shared buffer: reading Emojis again clears it, so code looping over the list must not
    /// read the property inside the loop.
    /// </summary>
    private readonly List<GameObject> _emojis = new();

    // The emojis shown now (a list of the screen's, refilled at each look).
    private List<GameObject> Emojis
    {
        get
        {
            _emojis.Clear();
            if (m_trans_EmojiAnim == null) return _emojis;
            for (int i = 0; i < m_trans_EmojiAnim.ChildCount; i++)
            {
                var g = m_trans_EmojiAnim.GetChild(i).GameObject;
                // An emoji on its way out can still be a child here, so it is filtered out. One
                // without an EmojiFace counts as shown.
                if (!g.IsDestroying && g.GetComponent<EmojiFace>() is not { IsLeaving: true }) _emojis.Add(g);
            }
            return _emojis;
        }
    }

    /// <summary>
    /// Keeps the formatted prefab path of each colour, so the string is built once and shared by
    /// all game screens.
    /// </summary>
    private static readonly Dictionary<string, string> EmojiTemplates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> BoardAnimTemplates = new(StringComparer.Ordinal);

    private GameObject? CreateEmoji(string color)
    {
        if (m_trans_EmojiAnim == null) return null;
        if (!EmojiTemplates.TryGetValue(color, out var template))
            EmojiTemplates[color] = template = string.Format(CultureInfo.InvariantCulture, GameConfig.Prefab.EMOJIANIM, color);
        return EffectShelf.Instance.Take(template, m_trans_EmojiAnim);
    }

    // An emoji leaves for the next: kept for reuse when it came from the shelf.
    private void RemoveEmojis()
    {
        // Walks the collected list and not the live children, so an emoji that leaves its parent
        // does not shift the loop.
        foreach (var emoji in Emojis)
        {
            if (emoji.GetComponent<EmojiFace>() is { } face) face.Leave();
            else Destroy(emoji);
        }
    }

    private static void Show(GameObject go, string child, bool on) => go.Transform.Find(child)?.GameObject.SetActive(on);

    /// <summary>
    /// A miss count of 3 or a combo value of 0 or less swaps in the plain emoji. With a running
    /// combo, a miss count of 0 is a clearing move; other counts leave the emoji alone.
    /// </summary>
    public void EmojiAnim(int c, int m)
    {
        var e = E;
        // True where a new emoji is due: at each bound and just past the last. With bounds 2, 5, 8
        // that is 2, 5, 8 and 9; at 3 or 10 the standing emoji only ticks.
        var flag = e.Contains(c) || c == e[^1] + 1;
        if (flag && m == 0 && c > 0) RemoveEmojis();
        if (m == 3 || c <= 0)
        {
            RemoveEmojis();
            var plain = CreateEmoji("bai");
            if (plain != null) Show(plain, "stick", true);
            return;
        }
        if (m != 0) return;
        if (flag) ShowComboEmoji(c);
        else TickEmoji();
    }

    private void ShowComboEmoji(int c)
    {
        var go = CreateEmoji(EmojiColor(c));
        if (go == null) return;
        Show(go, "heart", true);
        Show(go, "change", true);
        var change = go.Transform.Find("change")?.GameObject.GetComponent<SkeletonGraphic>();
        var state = change?.AnimationState;
        if (state == null) return;
        var stickShown = false;
        // The face appears when the animation raises "cx", until which the pulse covers its
        // absence. Listeners go on before SetAnimation, and EmojiFace.ResetForReuse drops them by
        // initializing the skeleton again, so they do not pile up on a reused emoji.
        state.Event += (_, ev) =>
        {
            if (ev.Name != "cx" || stickShown) return;
            stickShown = true;
            Show(go, "stick", true);
        };
        state.Complete += _ => change!.GameObject.SetActive(false);
        state.SetAnimation(0, "animation", false);
    }

    private void TickEmoji()
    {
        var list = Emojis;
        var first = list.Count > 0 ? list[0] : null;
        if (first == null) return;
        // The face gives way to the tick while it plays, and the handler on this play brings it
        // back.
        Show(first, "stick", false);
        Show(first, "tick", true);
        var tick = first.Transform.Find("tick")?.GameObject.GetComponent<SkeletonGraphic>();
        // Listened to on the play itself, not on the state: the emoji lives through every later clearing
        // move, and each replays the tick.
        var play = tick?.AnimationState?.SetAnimation(0, "animation", false);
        if (play == null) return;
        play.Complete += _ =>
        {
            Show(first, "stick", true);
            Show(first, "tick", false);
        };
    }

    /// <summary>
    /// Each clearing move with a combo value above 0 fades the old flash and takes a new one, even
    /// in the same colour. Miss counts 1 and 2 leave the glow standing; 3, or a combo value of 0 or
    /// less, only fades.
    /// </summary>
    public void NewComboAnim(int c, int m)
    {
        if (m_trans_BoardAnim == null) return;
        if (c <= 0 || m == 3 || m == 0)
        {
            // Must run before the new flash is taken, or that one would be faded too.
            for (int i = 0; i < m_trans_BoardAnim.ChildCount; i++)
            {
                var go = m_trans_BoardAnim.GetChild(i).GameObject;
                if (go.IsDestroying) continue;
                // A BoardFlash runs its own fade and goes back to the shelf; anything else is
                // faded here over 0.2 seconds and destroyed.
                if (go.GetComponent<BoardFlash>() is { } kept)
                {
                    if (!kept.IsLeaving) kept.FadeOut();
                    continue;
                }
                var seq = Tween.Sequence();
                foreach (var g in go.GetComponentsInChildren<SkeletonGraphic>(true)) seq.Join(g.FadeTo(0, 0.2f).SetEase(Ease.OutQuad));
                seq.SetTarget(go.Transform).OnComplete(() => Destroy(go));
            }
        }
        if (c > 0 && m == 0)
        {
            var colour = BoardColor(c);
            if (!BoardAnimTemplates.TryGetValue(colour, out var template))
                BoardAnimTemplates[colour] = template = string.Format(CultureInfo.InvariantCulture, GameConfig.Prefab.BOARDANIM, colour);
            var anim = EffectShelf.Instance.Take(template, m_trans_BoardAnim);
            // Child 0 is the flash that plays once, child 1 the glow that stays; both are needed.
            if (anim == null || anim.Transform.ChildCount < 2) return;
            if (anim.GetComponent<BoardFlash>() is { } flash)
            {
                flash.Play();
                return;
            }
            var first = anim.Transform.GetChild(0).GameObject;
            first.SetActive(true);
            anim.Transform.GetChild(1).GameObject.SetActive(true);
            var state = first.GetComponent<SkeletonGraphic>()?.AnimationState;
            if (state == null) return;
            state.Complete += _ => first.SetActive(false);
            state.SetAnimation(0, "animation", false);
        }
    }

    /// <summary>
    /// Shows the emoji in its resting look straight away, with no pulse; every colour but bai also
    /// gets the heart.
    /// </summary>
    public void ForceShowEmojiAnim(int c)
    {
        var color = ForcedEmojiColor(c);
        var go = CreateEmoji(color);
        if (go == null) return;
        Show(go, "stick", true);
        if (color != "bai") Show(go, "heart", true);
    }

    public override void ClearScore()
    {
        ResetScoreDisplay();
        // Zero combos become a combo value of -1, which brings the plain emoji and fades the board
        // flash.
        RefreshCombo(0, 0, 0);
    }

    public override void GameOverReplay()
    {
        base.GameOverReplay();
        CoinWidget.HasShowHint = false;
        CoinWidget?.HideHint();
        CoinWidget?.UpdateRedPointShowing();
        ResetScoreDisplay();
        rotateGudieWidget?.Unload();
        newUserGuideWidget?.Unload();
        RotateMgr.Instance.CancelRotateMode();
        RefreshCombo(0, 0, 0);
    }

    public override void ShowSingleMoney(Vector3 position, int count, Action? complete)
    {
        base.ShowSingleMoney(position, count, complete);
        // With no coin widget to run it, complete is invoked at once, so the caller's next step
        // still happens.
        if (CoinWidget != null) CoinWidget.ShowSingleMoney(position, count, complete);
        else complete?.Invoke();
    }

    public override void ShowNewUserGuide(int step, int slotIndex, Vector3 position)
    {
        var slots = SlotManager.Instance.Slots;
        // Points at the slot's rotate mark, or at the slot itself when it has none; an index
        // outside the list gives zero.
        var mark = slotIndex >= 0 && slotIndex < slots.Count
            ? slots[slotIndex].GetRotateMark()?.Position ?? slots[slotIndex].Transform.Position
            : Vector3.Zero;
        newUserGuideWidget?.Load(new List<object?> { step, mark, position });
    }

    /// <summary>
    /// Starts a new counting window: the Temp counters and the clock go to zero together, here from
    /// Init and from Update each time LogTimeOffset has passed.
    /// </summary>
    public void ResetTime()
    {
        WorkSpace.Global.TempGem = 0;
        WorkSpace.Global.TempEliminate = 0;
        WorkSpace.Global.TempBomb = 0;
        WorkSpace.Global.TempLineBlast = 0;
        WorkSpace.Global.TempScore = 0;
        WorkSpace.Global.TempBombs = 0;
        WorkSpace.Global.TempRevolve = 0;
        WorkSpace.Global.TempOneBlock = 0;
        WorkSpace.Global.TempReroll = 0;
        m_LogTime = 0;
    }

    protected override void Update()
    {
        m_LogTime += Time.DeltaTime;
        if (m_LogTime >= Global.RemoteConfig.LogTimeOffset) ResetTime();
    }

    public void OnBtnSkin()
    {
        // Taps are ignored during the guide and while a piece is being dragged.
        if (GameManager.IsInGuide || DraggableSlotManager.Instance.InDragSlot != null) return;
        HomeView.LogBoth("ClickTheme");
        ViewController.ShowView(GameConfig.UI.SKIN_VIEW, false, Array.Empty<object>());
    }

    public override void Close()
    {
        base.Close();
        CoinWidget.HasShowHint = false;
        // Stops the count and takes off the listener added in Init, so neither a tween step nor a
        // score message reaches a closed screen.
        m_ScoreTween?.Kill();
        Messenger.RemoveListener<int>(GameConfig.EVENT.UPDATE_SCORE, OnScoreUpdate);
        WorkSpace.Global.CanShowUpgradeGuide = false;
    }
}
