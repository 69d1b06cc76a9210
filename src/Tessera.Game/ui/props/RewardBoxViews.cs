using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.UI;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// What the two box screens share: the box drops from its place on the reward bar along a curve into the
/// screen, then the reward's items are handed to the fly animation ("ItemView"). Init data: [0] the box's
/// world position, [1] the reward string, [2] the bar's close callback (passed on to the fly animation),
/// [3] the box index (0, 1 or 2). The rewards were granted with the move; these screens add only the ad
/// bonus and what the gem counter will show after the flight.
/// </summary>
public abstract class RewardBoxView : View
{
    public const float DropSeconds = 1f / 3f;

    public RectTransform? boxContainer;
    public RectTransform? rootTrans;
    public Bezier? movePath;
    public Sequence? se;
    public Action? OnClose;
    public Dictionary<string, Transform> Targets = new(StringComparer.Ordinal);

    /// <summary>How far right a point at local x sits on a screen <paramref name="width"/> wide, 0..1.</summary>
    public static float Rightness(float localX, float width) => Math.Clamp((2 * localX / width + 1) * 0.5f, 0f, 1f);

    /// <summary>The drop path from a box at local point <paramref name="s"/> to the box's resting place <paramref name="rest"/>.</summary>
    public static Bezier DropPath(Vector2 s, Vector2 rest, float width)
    {
        float u = Rightness(s.X, width);
        return new Bezier(new Vector3(s.X, s.Y, 0), new Vector3(s.X + 800 - 1600 * u, s.Y - 385, 0), new Vector3(0, 100, 0), new Vector3(rest.X, rest.Y, 0));
    }

    public virtual void GenerateDropPath(Vector3 boxPosition)
    {
        var s = Vector2.Zero;
        if (rootTrans != null && !RectTransformUtility.ScreenPointToLocalPointInRectangle(rootTrans, RectTransformUtility.WorldToScreenPoint(boxPosition), out s))
            s = Vector2.Zero;
        var rest = boxContainer?.AnchoredPosition ?? Vector2.Zero;
        movePath = DropPath(s, rest, rootTrans?.Rect.Width ?? Screen.DesignWidth);
    }

    /// <summary>The float tween that moves the box along the path and grows it from <paramref name="start"/> to <paramref name="end"/>.</summary>
    protected Tween Drop(Vector3 start, Vector3 end)
    {
        var box = boxContainer;
        var path = movePath;
        if (box == null || path == null) return Tween.Sequence().AppendInterval(DropSeconds);
        void At(float t)
        {
            var p = path.GetPointAtTime(t);
            box.AnchoredPosition = new Vector2(p.X, p.Y);
            box.LocalScale = Vector3.Lerp(start, end, Math.Clamp(t, 0, 1));
        }
        At(0);
        return Tween.Float(0, 1, DropSeconds, At).SetEase(Ease.Linear);
    }

    protected static GameView2? PropsScreen => UiDisplayManager.Instance?.gameView as GameView2;

    protected void OpenItemView(params object?[] data)
    {
        if (ViewController.ShowView(GameConfig.UI.ITEM_VIEW, false, data) != null) return;
        // Without the fly animation nothing would close this screen or continue the bar.
        WorkSpace.Global.IsShowReward = false;
        ViewController.CloseView(GameObject, 0);
        OnClose?.Invoke();
    }

    public override void Close()
    {
        base.Close();
        se?.Kill();
        Tween.Kill(this);
    }
}

/// <summary>The first and second box of the reward bar: one gem item; the box look follows the index.</summary>
public class RewardMoneyView : RewardBoxView
{
    public CanvasGroup? Group;
    public Transform? Money;
    public Vector3 pos;

    public override void Init(object?[] data)
    {
        base.Init(data);
        WorkSpace.Global.IsShowReward = true;
        UiDisplayManager.Instance?.SettleScores();
        rootTrans = Transform;
        pos = data.Length > 0 && data[0] is Vector3 v ? v : Vector3.Zero;
        var reward = Arg<string>(data, 1);
        var item = PropsMath.ParseReward(reward).FirstOrDefault();
        var name = item.Name ?? UseItem.Money;
        var label = boxContainer?.GameObject.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = "x" + item.Count.ToString(CultureInfo.InvariantCulture);
        WorkSpace.Global.NextMoney += item.Count;
        OnClose = Arg<Action>(data, 2);
        if (Group != null) Group.Alpha = 0;
        if (Money != null) Targets[name] = Money;
        int index = data.Length > 3 && data[3] is int i ? i : 0;
        if (boxContainer != null && boxContainer.ChildCount >= 2)
        {
            boxContainer.GetChild(0).GameObject.SetActive(index == 0);
            boxContainer.GetChild(1).GameObject.SetActive(index == 1);
        }
        Group?.FadeTo(0.7f, 0.3f).SetTarget(this);
        GenerateDropPath(pos);
        se = PlayOpenBoxAnimation();
        se.AppendInterval(0.2f).AppendCallback(() =>
        {
            PropsScreen?.GetCoinWidget()?.SetTop();
            OpenItemView(Targets, OnClose, index);
        });
    }

    public Sequence PlayOpenBoxAnimation() =>
        Tween.Sequence().Append(Drop(new Vector3(0.5f), Vector3.One)).SetTarget(this);

    public override void Close()
    {
        base.Close();
        PropsScreen?.GetCoinWidget()?.SetDown();
    }
}

/// <summary>
/// The third box of the reward bar: its items (gems and props) shown in the box, a continue button and a
/// rewarded ad that grants every item <c>RewardAdRate</c> − 1 times more.
/// </summary>
public class RewardView : RewardBoxView
{
    public const float ButtonDelay = 1f / 3f + 0.9f;

    public SkeletonDataAsset?[] Assets = Array.Empty<SkeletonDataAsset?>();
    public Color[] Mats = Array.Empty<Color>();
    public SkeletonGraphic? Box;
    public Transform? ItemsRoot;
    public GameObject? BtnAd;
    public GameObject? BtnContinue;
    public Text? Ad;
    public bool m_IsClick;
    public string reward = "";
    public List<string> items = new();
    public bool hasMoney;

    public override void Init(object?[] data)
    {
        base.Init(data);
        WorkSpace.Global.IsShowReward = true;
        UiDisplayManager.Instance?.SettleScores();
        rootTrans = Transform;
        GenerateDropPath(data.Length > 0 && data[0] is Vector3 v ? v : Vector3.Zero);
        reward = Arg<string>(data, 1) ?? "";
        items = new List<string>();
        foreach (var (name, count) in PropsMath.ParseReward(reward))
        {
            if (Targets.ContainsKey(name)) continue;
            var template = ResManager.Load<TemplateAsset>(GameConfig.PATH.REWARDS + name + ".prefab");
            var go = template?.Instantiate(ItemsRoot);
            if (go == null)
            {
                Log.Error("reward item template " + GameConfig.PATH.REWARDS + name + " is missing");
                continue;
            }
            var label = go.GetComponentInChildren<Text>(true);
            if (label != null) label.Value = "x" + count.ToString(CultureInfo.InvariantCulture);
            Targets[name] = go.GetComponentInChildren<Image>(true)?.Transform ?? go.Transform;
            if (name != UseItem.Money) items.Add(name);
            else
            {
                hasMoney = true;
                WorkSpace.Global.NextMoney += count;
            }
        }
        OnClose = Arg<Action>(data, 2);
        int index = data.Length > 3 && data[3] is int i ? i : 2;
        if (Box != null)
        {
            Box.Clear();
            if (index >= 0 && index < Assets.Length) Box.SkeletonDataAsset = Assets[index];
            if (index >= 0 && index < Mats.Length) Box.Color = Mats[index];
            Box.Initialize(true);
        }
        se = PlayOpenBoxAnimation();
        StartRoutine(delayShowBtn());
        if (Ad != null) Ad.Value = "x" + Global.RemoteConfig.RewardAdRate.ToString(CultureInfo.InvariantCulture);
        GameManager.Instance.UserData.BoxOpenTimes++;
    }

    public Sequence PlayOpenBoxAnimation()
    {
        if (Box != null) Box.TimeScale = 0;
        var seq = Tween.Sequence().Append(Drop(new Vector3(0.16f), new Vector3(0.48f, 0.56f, 0)));
        seq.InsertCallback(DropSeconds, () =>
        {
            if (boxContainer != null) boxContainer.LocalScale = Vector3.One;
            if (Box == null) return;
            Box.TimeScale = 1;
            Box.AnimationState?.SetAnimation(0, "open", false);
        });
        return seq.SetTarget(this);
    }

    public System.Collections.IEnumerator delayShowBtn()
    {
        BtnContinue?.SetActive(false);
        BtnAd?.SetActive(false);
        yield return new WaitForSeconds(1f / 3f);
        yield return new WaitForSeconds(0.9f);
        BtnAd?.SetActive(true);
        BtnContinue?.SetActive(true);
    }

    private void HandOver()
    {
        var screen = PropsScreen;
        if (hasMoney) screen?.GetCoinWidget()?.SetTop();
        screen?.GetItemsWidget()?.SetTop(items);
        OpenItemView(Targets, OnClose);
    }

    public void OnBtnClose()
    {
        if (m_IsClick) return;
        m_IsClick = true;
        HandOver();
    }

    public void OnBtnAd()
    {
        if (m_IsClick) return;
        m_IsClick = true;
        AdsPlayController.Instance.StartPlayRewarded(CommonEnum.REWARDED_PLACE.rewardBox, rewarded =>
        {
            if (!rewarded)
            {
                m_IsClick = false;
                return;
            }
            int m = Global.RemoteConfig.RewardAdRate - 1;
            foreach (var (name, n) in PropsMath.ParseReward(reward))
            {
                if (m <= 0) break;
                if (name == UseItem.Money)
                {
                    Log.Info("reward box ad: balance " + DataManager.Instance.Money.ToString(CultureInfo.InvariantCulture) + ", gems " + n.ToString(CultureInfo.InvariantCulture));
                    WorkSpace.Global.NextMoney += m * n;
                }
                RewardWidget.GrantItem(name, m * n);
            }
            HandOver();
        });
    }

    public override void Close()
    {
        base.Close();
        var screen = PropsScreen;
        screen?.GetCoinWidget()?.SetDown();
        screen?.GetItemsWidget()?.SetDown();
    }
}
