using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// The gem counter of both game screens: the gem icon and the balance as a short number. It counts to the
/// new balance on "UpdateMoney", pulses on "MoneyAnim", flies gems won on the board into itself, can be
/// raised above the reward screens while their gems fly in, and on the classic screen carries the ability
/// button. Subscriptions, tweens and gems in flight exist only while the counter is enabled. In game mode 1
/// it shows the stored balance; in the props mode the balance as it will be once pending flights land
/// (<see cref="WorkSpace.Global.NextMoney"/>).
/// </summary>
public class CoinWidget : Component, IWidget
{
    public const float CountSeconds = 0.5f;
    public const float TopBodyOrder = 3;
    public const float TopIconOrder = 4;

    /// <summary>The classic screen's gem hint has been asked for in this game.</summary>
    public static bool HasShowHint;

    public Text? m_txt_Coin;
    public Transform? m_CoinRoot;
    /// <summary>The template of one flying gem.</summary>
    public string m_CoinPrefab = PropsTemplates.FlyGem;
    public CoinHintItem? m_ClickHint;
    public Canvas? BodyCanvas;
    public Canvas? CoinRootCanvas;
    public int m_TempCoin;
    public bool NeedCheck = true;
    public bool ShowCoinAnim = true;
    public bool willShow;

    private bool _loaded;

    static CoinWidget()
    {
        Singletons.OnReset(static () => HasShowHint = false);
    }

    private static int Money => DataManager.Instance.Money;

    protected override void OnEnable() => Load(new List<object?>());

    protected override void OnDisable() => Unload();

    public void Load(List<object?> param)
    {
        if (_loaded) return;
        _loaded = true;
        m_TempCoin = Money;
        ShowValue(m_TempCoin);
        Messenger.AddListener(GameConfig.EVENT.UPDATE_MONEY, OnUpdateCoin);
        if (ShowCoinAnim) Messenger.AddListener(GameConfig.EVENT.MONEY_ANIM, OnShowMoneyAnim);
        WorkSpace.Global.NextMoney = Money;
    }

    public void Unload()
    {
        if (!_loaded) return;
        _loaded = false;
        this.KillTweens();
        if (m_txt_Coin != null) m_txt_Coin.KillTweens();
        if (m_CoinRoot != null)
        {
            m_CoinRoot.KillTweens();
            foreach (var child in m_CoinRoot.Children.ToArray()) Destroy(child.GameObject);
        }
        Messenger.RemoveListener(GameConfig.EVENT.UPDATE_MONEY, OnUpdateCoin);
        Messenger.RemoveListener(GameConfig.EVENT.MONEY_ANIM, OnShowMoneyAnim);
        HideHint();
    }

    private void ShowValue(int v)
    {
        if (m_txt_Coin != null) m_txt_Coin.Value = Global.GetSimpleNumber2(v);
    }

    /// <summary>The value the counter counts to: the stored balance in game mode 1, else the balance after pending flights.</summary>
    public static int EndValue => Global.GetGameMode() == 1 ? Money : WorkSpace.Global.NextMoney;

    public void OnUpdateCoin()
    {
        object target = m_txt_Coin != null ? m_txt_Coin : this;
        Tween.Kill(target);
        int end = EndValue;
        Tween.Int(m_TempCoin, end, CountSeconds, v =>
        {
            int o = m_TempCoin;
            m_TempCoin = v;
            ShowValue(v);
            if (NeedCheck) GuideCheck(o, v);
        }).SetTarget(target);
    }

    private void GuideCheck(int o, int v)
    {
        var remote = Global.RemoteConfig;
        var view = UiDisplayManager.Instance?.gameView;
        if (Global.GetGameMode() == 1)
        {
            if (v >= remote.Money + remote.MinShowAbilityGuide && WorkSpace.Global.WillShowGuide && o < v && !WorkSpace.Global.WillShowView)
                view?.ShowAbillityGuide();
            return;
        }
        if (v < remote.Money + remote.UnlockHolder || !WorkSpace.Global.WillShowGuide || o >= v || willShow) return;
        if (WorkSpace.Global.IsShowReward || WorkSpace.Global.IsShowHighScore)
        {
            Log.Info("跳过当前Guide");
            if (view != null) WorkSpace.Global.OnDropFinish.Enqueue(view.ShowAbillityGuide);
        }
        else
        {
            Log.Info("直接显示guide");
            view?.ShowAbillityGuide();
        }
        willShow = true;
    }

    public void OnShowMoneyAnim()
    {
        if (m_CoinRoot == null) return;
        m_CoinRoot.KillTweens();
        m_CoinRoot.LocalScale = Vector3.One;
        m_CoinRoot.ScaleTo(1.3f, 0.2f).SetLoops(2, LoopType.Yoyo).SetTarget(m_CoinRoot);
    }

    /// <summary>Raises the counter above the reward screens, which sit on the normal stack at <paramref name="aboveOrder"/>.</summary>
    public void SetTop(int aboveOrder)
    {
        Raise(BodyCanvas, aboveOrder + (int)TopBodyOrder);
        Raise(CoinRootCanvas, aboveOrder + (int)TopIconOrder);
    }

    /// <summary>Raises the counter above every normal screen open now.</summary>
    public void SetTop() => SetTop(TopNormalOrder());

    public void SetDown()
    {
        Lower(BodyCanvas);
        Lower(CoinRootCanvas);
    }

    internal static int TopNormalOrder() => ViewController.viewPools.Count == 0 ? 0 : ViewController.viewPools[^1].SortingOrder;

    internal static void Raise(Canvas? canvas, int order)
    {
        if (canvas == null) return;
        canvas.OverrideSorting = true;
        canvas.SortingLayerName = ViewController.NormalLayer;
        canvas.SortingOrder = order;
    }

    internal static void Lower(Canvas? canvas)
    {
        if (canvas == null) return;
        canvas.OverrideSorting = false;
        canvas.SortingOrder = 0;
    }

    /// <summary>Flies <paramref name="c"/> gems from a board position into the counter; the caller has added them to the balance.</summary>
    public void ShowSingleMoney(Vector3 monneyPos, int c, Action? onFinish)
    {
        var game = GameplayManager.Instance.GameData;
        game.GainGems += c;
        WorkSpace.Global.TempGem += c;
        if (m_CoinRoot == null || c <= 0)
        {
            // No gem to fly: the count and the end come as the flight's would.
            Tween.Sequence().InsertCallback(0.6f, () => Messenger.Broadcast(GameConfig.EVENT.UPDATE_MONEY))
                .SetTarget(m_CoinRoot != null ? m_CoinRoot : this).OnComplete(onFinish);
            return;
        }
        // The gems of earlier flights, kept: a flight of as many is taken again.
        var key = GemFlight.KeyOf(m_CoinPrefab, c);
        var flight = EffectShelf.Instance.TakeKept<GemFlight>(key, m_CoinRoot)
            ?? EffectShelf.Instance.Adopt(GemFlight.Build(m_CoinRoot, m_CoinPrefab, c), key);
        flight.Fly(monneyPos, m_CoinRoot.Position, m_CoinRoot, onFinish);
    }

    public Vector3 GetCoinPos() => m_CoinRoot?.Position ?? Transform.Position;

    /// <summary>The ability button of the classic screen's counter.</summary>
    public void OnBtnAbility()
    {
        if (GameManager.IsInGuide || DraggableSlotManager.Instance.InDragSlot != null) return;
        ViewController.ShowView(GameConfig.UI.ABILITY_VIEW, false, Array.Empty<object>());
        HideHint();
    }

    public void HideHint()
    {
        if (m_ClickHint != null && m_ClickHint.GameObject.ActiveSelf) m_ClickHint.GameObject.SetActive(false);
    }

    public static bool CanShowAbilityGuide(int finalCoin) => false;

    public static bool CanShowHolderGuide(int finalCoin) => false;

    public void UpdateRedPointShowing()
    {
    }
}

/// <summary>
/// The gems of one board position flying into the gem counter: each grows in, springs out and flies home. Its
/// timeline is kept, and the flight goes back to the <see cref="EffectShelf"/> when the last gem is home.
/// </summary>
public sealed class GemFlight : KeptEffect
{
    public readonly List<RectTransform> Gems = new();

    private readonly List<Tweener> _out = new();
    private readonly List<Tweener> _home = new();
    private readonly Action _finish;
    private Sequence? _timeline;
    private Action? _onFinish;

    private static readonly Action CountMoney = static () => Messenger.Broadcast(GameConfig.EVENT.UPDATE_MONEY);
    private static readonly Dictionary<(string, int), string> Keys = new();

    public GemFlight() => _finish = Finish;

    /// <summary>The name flights of <paramref name="count"/> gems of <paramref name="gemTemplate"/> are kept by.</summary>
    public static string KeyOf(string gemTemplate, int count)
    {
        if (!Keys.TryGetValue((gemTemplate, count), out var key)) Keys[(gemTemplate, count)] = key = "GemFlight " + count + " " + gemTemplate;
        return key;
    }

    /// <summary>A flight of up to <paramref name="count"/> gems (fewer when the template builds none).</summary>
    public static GemFlight Build(Transform parent, string gemTemplate, int count)
    {
        var go = new GameObject("GemFlight", parent);
        var flight = go.AddComponent<GemFlight>();
        for (int i = 0; i < count; i++)
        {
            if (Templates.TryInstantiate(gemTemplate, go.Transform) is not { } gem) break;
            flight.Gems.Add(gem.Transform);
        }
        return flight;
    }

    /// <summary>Flies the gems from <paramref name="from"/> into <paramref name="home"/>; the timeline is bound to <paramref name="target"/>.</summary>
    public void Fly(Vector3 from, Vector3 home, object target, Action? onFinish)
    {
        _onFinish = onFinish;
        if (_timeline is { IsActive: true }) _timeline.Replay();
        else _timeline = Timeline();
        for (int i = 0; i < Gems.Count; i++)
        {
            var gem = Gems[i];
            gem.Position = from;
            gem.LocalScale = Vector3.Zero;
            var r1 = PropsMath.InsideUnitCircle();
            var r2 = PropsMath.InsideUnitCircle();
            _out[i].SetEnd(from + new Vector3(100 * r1.X, 100 * r2.Y, 0));
            _home[i].SetEnd(home);
        }
        _timeline.SetTarget(target);
    }

    private Sequence Timeline()
    {
        _out.Clear();
        _home.Clear();
        var seq = Tween.Sequence();
        for (int i = 0; i < Gems.Count; i++)
        {
            float a = 0.6f + 0.2f * i;
            var gem = Gems[i];
            seq.Insert(a, gem.ScaleTo(1f, 0.3f));
            var springOut = gem.MoveTo(Vector3.Zero, 0.3f);
            seq.Insert(a, springOut);
            _out.Add(springOut);
            var flyHome = gem.MoveTo(Vector3.Zero, 0.6f);
            seq.Insert(a + 0.4f, flyHome);
            _home.Add(flyHome);
        }
        seq.InsertCallback(0.6f, CountMoney);
        return seq.SetAutoKill(false).OnComplete(_finish);
    }

    private void Finish() => Played(ref _onFinish);

    protected internal override bool ResetForReuse()
    {
        if (_timeline is not { IsActive: true } || Transform.ChildCount != Gems.Count) return false;
        _timeline.Pause();
        _onFinish = null;
        BlockViewPool.ResetTransform(Transform, new Vector2(100, 100));
        foreach (var gem in Gems)
        {
            if (!gem || gem.Parent != Transform || gem.GameObject.GetComponent<Image>() is not { } image) return false;
            BlockViewPool.ResetTransform(gem, new Vector2(70, 70));
            gem.GameObject.SetActive(true);
            image.Color = Color.White;
            image.Enabled = true;
        }
        GameObject.SetActive(true);
        return true;
    }

    protected internal override void Replay() { }
}
