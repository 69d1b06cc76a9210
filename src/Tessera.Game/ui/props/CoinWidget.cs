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
        var copies = new List<GameObject>();
        var seq = Tween.Sequence();
        var home = m_CoinRoot?.Position ?? Vector3.Zero;
        for (int i = 0; i < c && m_CoinRoot != null; i++)
        {
            float a = 0.6f + 0.2f * i;
            var gem = Templates.TryInstantiate(m_CoinPrefab, m_CoinRoot);
            if (gem == null) break;
            gem.Transform.Position = monneyPos;
            gem.Transform.LocalScale = Vector3.Zero;
            copies.Add(gem);
            var r1 = PropsMath.InsideUnitCircle();
            var r2 = PropsMath.InsideUnitCircle();
            seq.Insert(a, gem.Transform.ScaleTo(1f, 0.3f));
            seq.Insert(a, gem.Transform.MoveTo(monneyPos + new Vector3(100 * r1.X, 100 * r2.Y, 0), 0.3f));
            seq.Insert(a + 0.4f, gem.Transform.MoveTo(home, 0.6f));
        }
        seq.InsertCallback(0.6f, () => Messenger.Broadcast(GameConfig.EVENT.UPDATE_MONEY));
        seq.SetTarget(m_CoinRoot != null ? m_CoinRoot : this).OnComplete(() =>
        {
            foreach (var gem in copies)
                if (gem != null) Destroy(gem);
            onFinish?.Invoke();
        });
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
