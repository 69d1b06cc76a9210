/*
 * Runs one adventure level from intro to result. Init subscribes to the score and replay events,
 * Show builds the goal from the game data and plays the task intro, and Close undoes both. During
 * play the score event drives a counting tween, and Update eases the bar towards the number it
 * shows. The end comes through OnGameCompleted, which shows the result panel and keeps the
 * callback until the player taps to continue. m_TargetScore steers the flow: above 0 the level is
 * a score level, otherwise its goal is the collections shown by m_TargetItems.
 */
using System.Globalization;
using System.Numerics;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// The screen on which one adventure level is played: the level title, the goal (a target score with its bar,
/// or collection targets), the task intro, the flights of collected items, the result panel when the goal is
/// reached, and the hand-over to the level-won screen.
/// </summary>
public partial class AdventureGameView : BaseGameView
{
    public const float ScoreCountSeconds = 0.4f;

    public Text? m_txt_Title;
    public GameObject? m_Mask;
    public AnimationCurve? m_AnimationCurve;
    public Transform? m_trans_TargetRoot;
    public Transform? m_trans_TargetCollectionsRoot;
    public Transform? m_trans_TargetScoreRoot;
    public Text? m_txt_CurrentScore;
    public Text? m_txt_TargetScore;
    public Slider? m_slider_Score;
    public GameObject? m_obj_TempCollection;
    public Transform? m_trans_TaskRoot;
    public Transform? m_trans_TaskCollectionRoot;
    public Transform? m_trans_TaskScoreRoot;
    public Text? m_txt_TargetTaskScore;
    public Transform? m_trans_ResultRoot;
    public Transform? m_trans_ResultCollectionRoot;
    public Transform? m_trans_ResultScoreRoot;

    /// <summary>
    /// Filled by InitTarget and emptied by ResetTarget; the flights look up their target here by
    /// item id.
    /// </summary>
    public readonly Dictionary<string, Transform> m_TargetItems = new(StringComparer.Ordinal);
    /// <summary>
    /// The score on display, not the real one: it lags behind while the count runs, and in a score
    /// level it stops at the goal.
    /// </summary>
    public int lastScore;
    public int m_TargetScore;
    public Action? m_callback_GameCompleted;
    public bool m_HasGameCompleted;
    /// <summary>
    /// Either a butterfly made by this view or just a reference to m_obj_TempCollection. Comparing
    /// the two tells which, and only the first kind may be destroyed.
    /// </summary>
    public GameObject? m_CurTempCollection;

    private Tween? m_ScoreTween;

    /// <summary>
    /// Read afresh at each use, so a callback that runs later sees the game data of that moment.
    /// </summary>
    private static GameData Game => GameManager.Instance.AdventerUserData.GameData;

    public override void Init(object?[] data)
    {
        base.Init(data);
        // Close removes both subscriptions, so each Init needs its Close.
        Messenger.AddListener<int>(GameConfig.EVENT.UPDATE_SCORE, OnScoreUpdate);
        GameplayManager.Instance.GameOverAndReplay += GameOverReplay;
    }

    public override void Show()
    {
        base.Show();
        m_Mask?.SetActive(false);
        UpdateTitle();
        // InitTarget has to come before the next two calls: it sets m_TargetScore, which
        // UpdateScore uses as the cap and UpdateProgress as the divisor.
        InitTarget();
        UpdateScore(ScoreManager.Instance.CurrentScore);
        UpdateProgress(true);
    }

    protected override void Update() => UpdateProgress(false);

    public override void Close()
    {
        base.Close();
        ResetTarget();
        m_callback_GameCompleted = null;
        Messenger.RemoveListener<int>(GameConfig.EVENT.UPDATE_SCORE, OnScoreUpdate);
        if (GameplayManager.HasInstance) GameplayManager.Instance.GameOverAndReplay -= GameOverReplay;
    }

    /// <summary>The level restarted in place: the targets are built again and the intro replays.</summary>
    public new void GameOverReplay()
    {
        m_Mask?.SetActive(false);
        UpdateTitle();
        UpdateScore(ScoreManager.Instance.CurrentScore);
        UpdateProgress(true);
        // The old targets must go before new ones are made: InitTarget stores by item id and would
        // overwrite the references through which the old objects are destroyed.
        ResetTarget();
        InitTarget();
        // The developers' level panel follows a level started in place (next level, try again).
        if (Global.UseLogAndTest) InternalRefreshTest();
    }

    public void UpdateTitle()
    {
        if (m_txt_Title != null) m_txt_Title.Value = string.Format(CultureInfo.InvariantCulture, TemplateWidgets.Localized("Level {0}"), DataManager.Instance.AdventureLevel);
    }

    // ---- targets and the task intro ----------------------------------------------------------------

    private void InitTarget()
    {
        var config = ConfigManager.Instance;
        var butterfly = config.CollectionConfig?.Root == ButterflyRoot
            ? ResManager.Load<TemplateAsset>(GameConfig.PATH.COLLECTION_OBJS + ButterflyRoot + ".prefab") : null;
        if (butterfly != null)
        {
            // Serves as a sign that the butterfly template loaded; ShowSingleCollection tests it
            // but makes its own copies.
            m_CurTempCollection = butterfly.Instantiate(Transform);
            m_CurTempCollection.SetActive(false);
        }
        else m_CurTempCollection = m_obj_TempCollection;
        m_HasGameCompleted = false;
        var game = Game;
        m_TargetScore = game.TargetScore;
        bool scoreLevel = m_TargetScore > 0;
        m_trans_TargetScoreRoot?.GameObject.SetActive(scoreLevel);
        m_trans_TargetCollectionsRoot?.GameObject.SetActive(!scoreLevel);
        m_trans_TaskScoreRoot?.GameObject.SetActive(scoreLevel);
        m_trans_TaskCollectionRoot?.GameObject.SetActive(!scoreLevel);
        m_trans_ResultScoreRoot?.GameObject.SetActive(scoreLevel);
        m_trans_ResultCollectionRoot?.GameObject.SetActive(!scoreLevel);
        var taskItems = new Dictionary<string, Transform>(StringComparer.Ordinal);
        if (scoreLevel)
        {
            SetText(m_txt_TargetScore, m_TargetScore);
            SetText(m_txt_CurrentScore, game.CurrentScore);
            SetText(m_txt_TargetTaskScore, m_TargetScore);
        }
        else if (game.TargetCollections != null && m_trans_TargetCollectionsRoot != null && m_trans_TaskCollectionRoot != null)
        {
            // Child 0 of this root is the label and child 1 the row of items, so the order in the
            // view template matters.
            var container = m_trans_TargetCollectionsRoot.GetChild(1);
            foreach (var (id, count) in game.TargetCollections)
            {
                var sprite = WorkSpace.BlockInformations.GetCollectionUISprite(id);
                m_TargetItems[id] = Clone(AdventureParts.TargetItem, container, sprite, count);
                taskItems[id] = Clone(AdventureParts.TaskItem, m_trans_TaskCollectionRoot, sprite, count);
            }
        }
        PlayTaskIntro(taskItems);
        m_trans_ResultRoot?.GameObject.SetActive(false);
    }

    // A copy of the item template (the container's first child), built from the same template.
    private static Transform Clone(string template, Transform parent, Sprite? sprite, int count)
    {
        var item = Templates.Instantiate(template, parent).Transform;
        var image = item.GameObject.GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
        SetText(item.GameObject.GetComponentInChildren<Text>(true), count);
        item.Find("Completed")?.GameObject.SetActive(false);
        item.GameObject.SetActive(true);
        return item;
    }

    private void PlayTaskIntro(Dictionary<string, Transform> taskItems)
    {
        var task = m_trans_TaskRoot;
        if (task == null) return;
        // Child 0 is the dim behind the panel, child 1 the panel body.
        var body = task.GetChild(1);
        var group = body.GameObject.GetComponent<CanvasGroup>();
        body.LocalScale = new Vector3(1, 0.8f, 1);
        if (group != null) group.Alpha = 0;
        if (m_trans_TaskCollectionRoot != null) m_trans_TaskCollectionRoot.LocalScale = Vector3.Zero;
        if (m_trans_TaskScoreRoot != null) m_trans_TaskScoreRoot.LocalScale = Vector3.Zero;
        task.GameObject.SetActive(true);
        var icon = m_trans_TaskScoreRoot?.Find("Icon");
        if (icon != null)
        {
            SetText(icon.GameObject.GetComponentInChildren<Text>(true), m_TargetScore);
            icon.GameObject.SetActive(true);
        }
        var seq = Tween.Sequence();
        seq.Append(Tween.To(() => body.LocalScale.Y, v => body.LocalScale = new Vector3(1, v, 1), 1f, 0.2f));
        seq.AppendCallback(() => SoundMgr.Instance?.PlaySound(GameConfig.Sound.AdventureTask));
        // Without a group an interval of the same length takes the place of the fade. The body
        // stretches for 0.2 s, the fade takes 0.5 s, and after a pause of 0.2 s the goal flies off
        // 0.9 s into the intro.
        if (group != null) seq.Append(group.FadeTo(1, 0.5f));
        else seq.AppendInterval(0.5f);
        if (m_trans_TaskCollectionRoot != null) seq.Join(m_trans_TaskCollectionRoot.ScaleTo(1f, 0.5f));
        if (m_trans_TaskScoreRoot != null) seq.Join(m_trans_TaskScoreRoot.ScaleTo(1f, 0.5f));
        seq.AppendInterval(0.2f);
        seq.AppendCallback(() => FlyGoalIn(taskItems));
        seq.SetTarget(task);
    }

    private void FlyGoalIn(Dictionary<string, Transform> taskItems)
    {
        var game = Game;
        if (m_TargetScore <= 0 && game.TargetCollections != null)
        {
            float delay = 0;
            foreach (var (id, _) in game.TargetCollections)
            {
                if (!taskItems.TryGetValue(id, out var task) || !m_TargetItems.TryGetValue(id, out var target)) continue;
                // Raised only for items that fly, so a skipped id leaves no gap.
                // ShowSingleCollection divides it by the speed: at 1.5 the first picture leaves
                // after about 0.07 s and the second after 0.13 s.
                delay += 0.1f;
                task.GameObject.SetActive(false);
                var first = task.ChildCount > 0 ? task.GetChild(0) : task;
                var size = first is RectTransform rt ? rt.Rect.Size : new Vector2(100, 100);
                var collectionId = id;
                ShowSingleCollection(first.Position, target.Position, id, delay, size, false, true, 1.5f, () =>
                {
                    // The first landing already closes the panel; the other flights go on because
                    // their copies do not sit under the task panel.
                    m_trans_TaskRoot?.GameObject.SetActive(false);
                    // The bar was filled with the full target; now it gets what is left. With 3 of
                    // 5 already taken it shows 2, and an id that is missing counts as 0 and shows
                    // the tick.
                    int remaining = Game.RemainingCollections?.GetValueOrDefault(collectionId) ?? 0;
                    var countText = target.GameObject.GetComponentInChildren<Text>(true);
                    SetText(countText, remaining);
                    target.GameObject.SetActive(true);
                    countText?.GameObject.SetActive(remaining > 0);
                    if (remaining <= 0 && target.Find("Completed") is { } completed)
                    {
                        completed.GameObject.SetActive(true);
                        TickAnim(completed, target, null);
                    }
                });
            }
            return;
        }
        var icon = m_trans_TaskScoreRoot?.Find("Icon");
        // The landing place is "TargetScore" inside the first child of the score root. If it or
        // the icon is missing the panel closes here, since no flight would end to close it.
        var landing = m_trans_TargetScoreRoot != null && m_trans_TargetScoreRoot.ChildCount > 0 ? m_trans_TargetScoreRoot.GetChild(0).Find("TargetScore") : null;
        if (icon == null || landing == null)
        {
            m_trans_TaskRoot?.GameObject.SetActive(false);
            return;
        }
        icon.GameObject.SetActive(false);
        TaskScoreAnim(icon, landing, () => m_trans_TaskRoot?.GameObject.SetActive(false));
    }

    /// <summary>Destroys the targets of the last level; the templates stay.</summary>
    private void ResetTarget()
    {
        foreach (var item in m_TargetItems.Values)
            if (item) EngineObject.Destroy(item.GameObject);
        m_TargetItems.Clear();
        // Index 1 spares child 0, the template. The result rows lie one level deeper, in "Items",
        // so their container is fetched first.
        DestroyFrom(m_trans_TaskCollectionRoot, 1);
        if (m_trans_ResultCollectionRoot != null && m_trans_ResultCollectionRoot.ChildCount > 0)
            DestroyFrom(m_trans_ResultCollectionRoot.GetChild(0), 1);
        if (m_CurTempCollection != null && m_CurTempCollection != m_obj_TempCollection) EngineObject.Destroy(m_CurTempCollection);
        m_CurTempCollection = null;
    }

    private static void DestroyFrom(Transform? parent, int first)
    {
        if (parent == null) return;
        for (int i = parent.ChildCount - 1; i >= first; i--) EngineObject.Destroy(parent.GetChild(i).GameObject);
    }

    // ---- score ------------------------------------------------------------------------------------

    public void OnScoreUpdate(int target)
    {
        if (m_TargetScore <= 0) return;
        m_ScoreTween?.Kill();
        // -1 is not a score here but a request to read the current one from ScoreManager.
        if (target == -1) target = ScoreManager.Instance.CurrentScore;
        // Counting starts from the number on display, so a new score during a count carries on
        // from there without a jump. With 40 shown and 70 reached, the label goes from 40 to 70 in
        // 0.4 s.
        m_ScoreTween = Tween.Float(lastScore, target, ScoreCountSeconds, v =>
            {
                var value = (int)v;
                if (value != lastScore) UpdateScore(value);
            })
            .SetEase(Ease.Linear)
            .SetTarget(m_txt_CurrentScore != null ? m_txt_CurrentScore : this)
            .OnComplete(ScoreIncreaseAnimEnd);
    }

    public void UpdateScore(int value)
    {
        // A score level stops at its goal: 120 points against a goal of 100 show as 100, which
        // keeps the bar's share at 1 or below.
        lastScore = m_TargetScore > 0 ? Math.Min(value, m_TargetScore) : value;
        SetText(m_txt_CurrentScore, lastScore);
    }

    public void UpdateProgress(bool immediately)
    {
        if (m_TargetScore < 1 || m_slider_Score == null) return;
        float p = lastScore / (float)m_TargetScore;
        float v = m_slider_Score.Value;
        // Each frame closes a part of the gap: from 0.5 towards 0.8 with a frame of 0.016 s, the
        // bar moves 0.16 * 0.3 to 0.548. The clamp makes a frame of 0.1 s or longer land exactly
        // on the share instead of shooting past it.
        float value = immediately ? p : v + (p - v) * Math.Clamp(Time.DeltaTime * 10, 0, 1);
        m_slider_Score.Value = value;
        var parent = m_slider_Score.Transform.Parent;
        if (parent != null && parent.ChildCount > 2 && parent.GetChild(2) is RectTransform marker)
            marker.AnchorMin = marker.AnchorMax = new Vector2(value, 0.5f);
    }

    private void ScoreIncreaseAnimEnd()
    {
        // The result waits for the count to finish, so the player sees the number reach the goal
        // first.
        if (WorkSpace.Global.HasReachGoal && m_TargetScore > 0) OnGameCompleted(OpenSuccessView);
    }

    // ---- goal --------------------------------------------------------------------------------------

    public override void OnReachGoal() => m_Mask?.SetActive(true);

    public override void OnGameCompleted(Action? callback)
    {
        // Later calls for the same level are dropped together with their callback; InitTarget
        // opens the gate again.
        if (m_HasGameCompleted) return;
        m_HasGameCompleted = true;
        Log.Info("========= game completed");
        m_Mask?.SetActive(false);
        // Stored before the panel is looked up, because without a panel the continue step runs at
        // once and reads it.
        m_callback_GameCompleted = callback;
        var result = m_trans_ResultRoot;
        if (result == null)
        {
            OnBtnResultTapContinue();
            return;
        }
        result.GameObject.SetActive(true);
        var well = result.Find("WellDoneAnim")?.GameObject.GetComponent<SkeletonGraphic>();
        if (well != null)
        {
            well.TimeScale = 0;
            well.Skeleton?.SetToSetupPose();
            well.AnimationState?.ClearTracks();
            well.Initialize(true);
        }
        SoundMgr.Instance?.PlaySound(GameConfig.Sound.AdventureTaskCompleted);
        var continueButton = result.Find("Continue");
        continueButton?.GameObject.SetActive(false);
        void Start()
        {
            if (well != null)
            {
                well.TimeScale = 1;
                well.AnimationState?.SetAnimation(0, "animation", false);
            }
            continueButton?.GameObject.SetActive(true);
        }
        var game = Game;
        if (game.TargetCollections != null && m_trans_ResultCollectionRoot != null)
        {
            // Start is passed as the completion callback, so the animation and the button wait
            // until the last item has popped in.
            CollectionLayoutAnim(game.TargetCollections, m_trans_ResultCollectionRoot, true, null, Start);
            return;
        }
        SetText(m_trans_ResultScoreRoot?.GameObject.GetComponentInChildren<Text>(true), m_TargetScore);
        Start();
    }

    /// <summary>The level-won screen, by the hard tags of the level just won and of the next one.</summary>
    public static void OpenSuccessView()
    {
        var config = ConfigManager.Instance;
        // The level counter is taken to have moved on already: with AdventureLevel at 8, level 7
        // was just won. A hard level 7 decides the screen before level 8 is asked about.
        int next = DataManager.Instance.AdventureLevel;
        string name = config.IsAdventureLevelHard(next - 1) ? GameConfig.UI.ADVENTURE_SUCCESS_HARD_VIEW
            : config.IsAdventureLevelHard(next) ? GameConfig.UI.ADVENTURE_SUCCESS_NEXT_HARD_VIEW
            : GameConfig.UI.ADVENTURE_SUCCESS_VIEW;
        ViewController.ShowView(name, false, null);
    }

    public void OnBtnBack() => GameplayManager.Instance.HandleDirectReturnToAdventure();

    public void OnBtnResultTapContinue()
    {
        // The panel goes before the callback runs, since the callback may open another screen. The
        // callback stays stored until Close.
        m_trans_ResultRoot?.GameObject.SetActive(false);
        var callback = m_callback_GameCompleted;
        callback?.Invoke();
    }
}
