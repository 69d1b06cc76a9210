using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// The reward bar of the game screen with props. Points scored fill the saved progress
/// (<c>UserData.Reward</c>, 0..1); the bar carries three boxes, at the two configured levels and at the
/// end. A move that takes the saved progress past a box grants that box's reward at once
/// (<see cref="CheckReward"/>); the bar then animates to the new progress and, as its animated value passes
/// a box, presents it (box 1 and 2 in "RewardMoneyView", box 3 in "RewardView"). Box 3's close starts the
/// next cycle. The end-of-moves test of this layout runs when the bar's animation stops with no pop-up up.
/// </summary>
public class RewardWidget : Component, IWidget
{
    public const float FillSeconds = 0.5f;

    public static RewardWidget? Instance { get; private set; }

    public CanvasGroup? Group;
    public RectTransform? BoxRoot;
    public GameObject? Box1;
    public GameObject? Box2;
    public GameObject? Box3;
    public Slider? Slider;

    public float m_RootWidth;
    public float m_TargetValue;
    public float m_Level1;
    public float m_Level2;
    public readonly float m_Level3 = 1f;
    public string m_Reward1 = "";
    public string m_Reward2 = "";
    public string m_Reward3 = "";
    public bool m_HasShowGetLevel1;
    public bool m_HasShowGetLevel2;
    public bool m_HasShowGetLevel3;
    public bool m_HasGetLevel1Rward;
    public bool m_HasGetLevel2Rward;
    public bool m_HasGetLevel3Rward;

    // The completed-cycle count the loaded rewards belong to: a larger saved count means the progress
    // wrapped since, whatever its new value (a move can carry it past its old value).
    private int _cycleTimes;
    private bool _loaded;

    // How far the saved progress has been paid: every box up to this progress of this cycle has been
    // granted. Grants follow the saved progress, the presentation follows the animation, so a move that
    // wraps the bar pays the next cycle's reached boxes too, and a move worth several bars pays each
    // cycle it passes, in order.
    private int _paidTimes;
    private float _paidReward;

    static RewardWidget()
    {
        Singletons.OnReset(static () => Instance = null);
    }

    protected override void Awake()
    {
        Instance = this;
        if (BoxRoot != null) m_RootWidth = BoxRoot.Rect.Width;
        if (Slider != null)
        {
            Slider.MinValue = 0;
            Slider.MaxValue = 1;
        }
    }

    protected override void OnDestroy()
    {
        Unload();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private static UserData User => GameManager.Instance.UserData;

    private static WorkSpace.Reward? Config => ConfigManager.Instance.GetConfig()?.Rewards;

    public void Load(List<object?> param)
    {
        UpdateSlider();
        if (!_loaded) Messenger.AddListener(GameConfig.EVENT.UPDATE_RWARD, OnUpdateReward);
        _loaded = true;
        if (Group != null) Group.Alpha = GameManager.IsInGuide ? 0 : 1;
    }

    public void Unload()
    {
        if (!_loaded) return;
        _loaded = false;
        Messenger.RemoveListener(GameConfig.EVENT.UPDATE_RWARD, OnUpdateReward);
        if (Slider != null) Tween.Kill(Slider);
    }

    public void ReShow()
    {
        if (Group != null) Group.Alpha = 1;
    }

    /// <summary>The key of the cycle after <paramref name="rewardTimes"/> completed ones among <paramref name="count"/> entries; null when there are none.</summary>
    public static string? CycleKey(int rewardTimes, int count)
    {
        if (count <= 0) return null;
        int k = ((rewardTimes % count) + count) % count;
        return (k == 0 ? count : k).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The three reward strings of the cycle after <paramref name="rewardTimes"/> completed ones; empty boxes when the configuration has none.</summary>
    public static (string, string, string) CycleRewards(WorkSpace.Reward? config, int rewardTimes)
    {
        var contents = config?.Contents;
        var key = CycleKey(rewardTimes, contents?.Count ?? 0);
        if (key == null || contents == null || !contents.TryGetValue(key, out var list) || list == null)
        {
            if (contents is { Count: > 0 }) Log.Error("reward bar: no boxes under cycle key \"" + key + "\"");
            return ("", "", "");
        }
        string At(int i) => i < list.Count ? list[i] ?? "" : "";
        return (At(0), At(1), At(2));
    }

    private void LoadLevels()
    {
        var config = Config;
        m_Level1 = config?.Level1 ?? 0.3f;
        m_Level2 = config?.Level2 ?? 0.65f;
        Place(Box1, m_Level1);
        Place(Box2, m_Level2);
        Place(Box3, m_Level3);
    }

    private void Place(GameObject? box, float level)
    {
        if (box == null) return;
        var rt = box.Transform;
        rt.AnchoredPosition = new Vector2(level * m_RootWidth, rt.AnchoredPosition.Y);
    }

    private void LoadRewards()
    {
        _cycleTimes = User.RewardTimes;
        (m_Reward1, m_Reward2, m_Reward3) = CycleRewards(Config, _cycleTimes);
    }

    public void UpdateSlider()
    {
        float p = User.Reward;
        LoadLevels();
        LoadRewards();
        m_TargetValue = p;
        if (Slider != null)
        {
            Slider.OnValueChanged.RemoveListener(OnChangeSlider);
            Slider.SetValueWithoutNotify(p);
        }
        _paidTimes = User.RewardTimes;
        _paidReward = p;
        m_HasShowGetLevel1 = p >= m_Level1;
        m_HasShowGetLevel2 = p >= m_Level2;
        m_HasShowGetLevel3 = p >= m_Level3;
        UpdateGrantedFlags();
        ShowBoxes();
        if (Slider != null)
        {
            OnChangeSlider(Slider.Value);
            Slider.OnValueChanged.AddListener(OnChangeSlider);
        }
    }

    /// <summary>
    /// Grants the reward of every box the saved progress has reached and that was not granted yet. The
    /// progress may stand at 1 or beyond (the drop resolution wraps it afterwards): each full bar is a cycle
    /// of its own, and the boxes of every cycle it passes are granted in order, with that cycle's rewards.
    /// </summary>
    public void CheckReward()
    {
        float p = User.Reward;
        if (!(p >= 0)) return;
        double whole = Math.Floor(p);
        int wraps = (int)Math.Min(whole, MaxCyclesPerMove);
        int endTimes = User.RewardTimes + wraps;
        // Past the cap the paid mark stops at the start of a cycle; the next moves pay on from there.
        float endReward = wraps == whole ? p - wraps : 0f;
        for (int c = _paidTimes; c <= endTimes; c++)
        {
            float from = c == _paidTimes ? _paidReward : float.NegativeInfinity;
            float to = c < endTimes ? 1f : endReward;
            var (r1, r2, r3) = c == _cycleTimes ? (m_Reward1, m_Reward2, m_Reward3) : CycleRewards(Config, c);
            if (from < m_Level1 && m_Level1 <= to) Grant(r1);
            if (from < m_Level2 && m_Level2 <= to) Grant(r2);
            if (from < m_Level3 && m_Level3 <= to) Grant(r3);
        }
        if (endTimes > _paidTimes || endReward > _paidReward)
        {
            _paidTimes = endTimes;
            _paidReward = endReward;
        }
        UpdateGrantedFlags();
    }

    // A bar whose maximum is tiny against a move's score would otherwise pay thousands of cycles in one frame.
    private const int MaxCyclesPerMove = 100;

    // The loaded cycle's boxes count as granted once the paid progress has passed them.
    private void UpdateGrantedFlags()
    {
        bool Paid(float level) => _paidTimes > _cycleTimes || (_paidTimes == _cycleTimes && level <= _paidReward);
        m_HasGetLevel1Rward = Paid(m_Level1);
        m_HasGetLevel2Rward = Paid(m_Level2);
        m_HasGetLevel3Rward = Paid(m_Level3);
    }

    private static void Grant(string reward)
    {
        WorkSpace.Global.WillShowReward = true;
        foreach (var (name, n) in PropsMath.ParseReward(reward)) GrantItem(name, n);
    }

    /// <summary>Adds <paramref name="n"/> of an item to the player: gems to the balance and this game's counts, props to their owned count.</summary>
    public static void GrantItem(string name, int n)
    {
        if (name == UseItem.Money)
        {
            DataManager.Instance.Money += n;
            GameplayManager.Instance.GameData.GainGems += n;
            WorkSpace.Global.TempGem += n;
        }
        else
        {
            DataManager.Instance.SetUseItemCount(name, DataManager.Instance.GetUseItemCount(name) + n);
        }
    }

    public void OnUpdateReward()
    {
        float p = User.Reward;
        if (User.RewardTimes > _cycleTimes) m_TargetValue = 1;
        else if (p != m_TargetValue) m_TargetValue = Math.Clamp(p, 0, 1);
        else return;
        Log.Info("message slider");
        ResetState();
    }

    /// <summary>Animates the bar to its target; when it stops with no pop-up showing, the end-of-moves test runs.</summary>
    public void ResetState()
    {
        if (GameManager.IsInGuide || GameplayManager.Instance.GameData.CurrentScore == 0 || WorkSpace.Global.OnDropFinish.Count > 0) return;
        if (Slider == null) return;
        Tween.Kill(Slider);
        var slider = Slider;
        Tween.To(() => slider.Value, v => slider.Value = v, m_TargetValue, FillSeconds)
            .SetTarget(slider)
            .OnComplete(() =>
            {
                if (WorkSpace.Global.IsShowReward || WorkSpace.Global.IsShowGuide || WorkSpace.Global.IsShowHighScore) return;
                Log.Info("stop slider");
                GameplayManager.Instance.DetectGameOver();
            });
    }

    private void OnChangeSlider(float value)
    {
        if (value >= m_Level1 && !m_HasShowGetLevel1) Present(ShowLevel1Reward);
        else if (value >= m_Level2 && !m_HasShowGetLevel2) Present(ShowLevel2Reward);
        else if (value >= m_Level3 && !m_HasShowGetLevel3) Present(ShowLevel3Reward);
    }

    private void Present(Action show)
    {
        if (Slider != null) Tween.Kill(Slider);
        if (WorkSpace.Global.IsShowHighScore) WorkSpace.Global.OnDropFinish.Enqueue(show);
        else show();
    }

    private void ShowLevel1Reward() => ShowReward(Box1, 0, m_Reward1,
        () => { m_HasShowGetLevel1 = true; ShowBoxes(); },
        () => { Log.Info("Level1Reward close slider"); ResetState(); });

    private void ShowLevel2Reward() => ShowReward(Box2, 1, m_Reward2,
        () => { m_HasShowGetLevel2 = true; ShowBoxes(); },
        () => { Log.Info("Level2Reward close slider"); ResetState(); });

    private void ShowLevel3Reward() => ShowReward(Box3, 2, m_Reward3,
        () => { m_HasShowGetLevel3 = true; ShowBoxes(); },
        () =>
        {
            Log.Info("Level3Reward close slider");
            FinishCycle();
            ResetState();
        });

    /// <summary>
    /// Starts the next cycle once box 3 has been presented: the bar restarts from 0 with the next cycle's
    /// boxes and its target is the carried-over progress. The fly animation calls this when it runs a queued
    /// pop-up instead of the box's close: the new cycle is never lost, only the bar's resumption waits.
    /// </summary>
    public void FinishCycle()
    {
        if (!m_HasShowGetLevel3) return;
        m_TargetValue = User.Reward;
        ResetSlider();
    }

    public void ShowReward(GameObject? box, int index, string reward, Action onStart, Action onClose)
    {
        DraggableSlotManager.Instance.InDragSlot?.ForceCancelDrag();
        onStart();
        var position = box != null ? box.Transform.Position : Transform.Position;
        var name = index > 1 ? GameConfig.UI.REWARD_VIEW : GameConfig.UI.REWARD_MONEY_VIEW;
        var opened = ViewController.ShowView(name, false, new object?[] { position, reward, onClose, index });
        // A box screen that cannot open must not leave the bar stopped.
        if (opened == null) onClose();
    }

    public void ShowLastReward() =>
        ViewController.ShowView(GameConfig.UI.REWARD_MONEY_VIEW, false, new object?[] { Box2?.Transform.Position ?? Vector3.Zero, "money_20", null, 1 });

    public void ResetSlider()
    {
        m_TargetValue = User.Reward;
        LoadLevels();
        if (Slider != null)
        {
            Tween.Kill(Slider);
            Slider.SetValueWithoutNotify(0);
        }
        LoadRewards();
        m_HasShowGetLevel1 = m_HasShowGetLevel2 = m_HasShowGetLevel3 = false;
        // The move that wrapped the bar has already paid the boxes its carried-over progress reaches.
        UpdateGrantedFlags();
        ShowBoxes();
    }

    private void ShowBoxes()
    {
        // Boxes 1 and 2 hide their closed look once reached; their open look takes its place.
        ShowChild(Box1, 0, !m_HasShowGetLevel1);
        ShowChild(Box1, 1, m_HasShowGetLevel1);
        ShowChild(Box2, 0, !m_HasShowGetLevel2);
        ShowChild(Box2, 1, m_HasShowGetLevel2);
        ShowChild(Box3, 1, !m_HasShowGetLevel3);
        ShowChild(Box3, 2, m_HasShowGetLevel3);
    }

    private static void ShowChild(GameObject? box, int index, bool shown)
    {
        if (box == null || box.Transform.ChildCount <= index) return;
        box.Transform.GetChild(index).GameObject.SetActive(shown);
    }
}
