using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The bar of prop buttons on the game screen with props. The props are given to the buttons in the order
/// of the remote switch <c>ItemsOrder</c>; an order that is too short or names an unknown prop is logged
/// and the default order is used. The fly animation lands props on the icon positions it hands out.
/// </summary>
public class ItemsWidget : Component, IWidget
{
    public const string DefaultOrder = "bomb,revolve,oneblock,roll";
    public const int TopOrder = 3;

    public CanvasGroup? Group;
    public List<UseItem> Items = new();
    public Dictionary<string, Transform> dic = new(StringComparer.Ordinal);

    private readonly Dictionary<UseItem, Canvas> _raised = new();

    /// <summary>The prop names for <paramref name="buttons"/> buttons from a remote order, or the default order when it does not fit.</summary>
    public static string[] ButtonOrder(string? order, int buttons)
    {
        var names = (order ?? "").Split(',').Select(n => n.Trim()).ToArray();
        bool fits = names.Length >= buttons && names.Take(buttons).All(UseItem.IsProp) && names.Take(buttons).Distinct().Count() == buttons;
        if (fits) return names;
        Log.Error("ItemsOrder \"" + order + "\" does not name a known prop for each of the " + buttons.ToString(CultureInfo.InvariantCulture) + " buttons; the default order is used");
        return DefaultOrder.Split(',');
    }

    public void Load(List<object?> param)
    {
        Items = GetComponentsInChildren<UseItem>(true).ToList();
        dic.Clear();
        var names = ButtonOrder(Global.RemoteConfig.ItemsOrder, Items.Count);
        for (int i = 0; i < Items.Count && i < names.Length; i++)
        {
            Items[i].SetData(names[i]);
            if (Items[i].GetIcon() is { } icon) dic[names[i]] = icon;
        }
    }

    public void Unload()
    {
    }

    public UseItem? Find(string itemName) => Items.FirstOrDefault(i => i.ItemName == itemName);

    public Vector3 GetItemPos(string itemName) =>
        dic.TryGetValue(itemName, out var icon) && icon != null ? icon.Position : Transform.Position;

    /// <summary>Raises the named props' buttons above the reward screens (normal screens up to <paramref name="aboveOrder"/>).</summary>
    public void SetTop(List<string> items, int aboveOrder)
    {
        foreach (var item in Items)
        {
            if (!items.Contains(item.ItemName)) continue;
            if (!_raised.TryGetValue(item, out var canvas))
            {
                canvas = item.GameObject.AddComponent<Canvas>();
                _raised[item] = canvas;
            }
            CoinWidget.Raise(canvas, aboveOrder + TopOrder);
        }
    }

    public void SetTop(List<string> items) => SetTop(items, CoinWidget.TopNormalOrder());

    public void SetDown()
    {
        foreach (var canvas in _raised.Values)
            if (canvas != null) Destroy(canvas);
        _raised.Clear();
    }
}

/// <summary>
/// One prop button: the prop's icon with its owned count, or its gem price when none is owned. A press
/// with props owned starts the prop on the game screen (one prop at a time); without, it opens the buy
/// screen when the shown gems pay for one, else a "not enough gems" dialog. While its prop waits for the
/// player the button shows the cancel icon, and a press cancels.
/// </summary>
public class UseItem : Component
{
    public const string Bomb = "bomb";
    public const string Revolve = "revolve";
    public const string Oneblock = "oneblock";
    public const string Roll = "roll";
    public const string Money = "money";
    public const string NotEnoughGems = "not enough gems";

    public static readonly string[] Props = { Bomb, Revolve, Oneblock, Roll };

    public static bool IsProp(string? name) => name != null && Array.IndexOf(Props, name) >= 0;

    public static bool IsRewardItem(string? name) => name == Money || IsProp(name);

    /// <summary>No prop use is in progress.</summary>
    public static bool CanClick = true;

    public GameObject? Cost;
    public GameObject? Count;
    public Image? Icon;
    public Sprite? Cancel;
    public GameObject? TextRoot;
    public Sprite? m_CacheIcon;
    public string ItemName = "";
    public int m_Cost;
    public int m_Count;
    public Vector2 oriArchPos;
    public Vector2 m_Offset;
    public Action? onCancel;

    private bool _listening;
    private bool _hasOrigin;

    static UseItem()
    {
        Singletons.OnReset(static () => CanClick = true);
    }

    /// <summary>The gem price of a prop from the remote switches; 0 for an unknown name.</summary>
    public static int PriceOf(string name)
    {
        var r = Global.RemoteConfig;
        return name switch
        {
            Bomb => r.BombCost,
            Revolve => r.RevolveCost,
            Oneblock => r.OneBlockCost,
            Roll => r.RollCost,
            _ => 0,
        };
    }

    /// <summary>The name analytics use for a prop: "reroll" for the roll.</summary>
    public static string EventType(string name) => name == Roll ? "reroll" : name;

    public void SetData(string name)
    {
        ItemName = name;
        if (Icon != null)
        {
            if (!_hasOrigin)
            {
                oriArchPos = Icon.Transform.AnchoredPosition;
                _hasOrigin = true;
            }
            m_CacheIcon = ResManager.Load<Sprite>(GameConfig.PATH.ITEMS + name + ".png");
            Icon.Sprite = m_CacheIcon;
            Icon.SetNativeSize();
        }
        m_Cost = PriceOf(name);
        m_Offset = name == Bomb ? new Vector2(12, 12) : Vector2.Zero;
        SetBadge(Cost, m_Cost.ToString(CultureInfo.InvariantCulture));
        OnUpdateState(name);
        if (!_listening)
        {
            Messenger.AddListener<string>(GameConfig.EVENT.UPDATE_ITEM_COUNT, OnUpdateState);
            _listening = true;
        }
        ShowCancelBtn(false, null);
    }

    private static void SetBadge(GameObject? badge, string text)
    {
        var label = badge?.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = text;
    }

    public void OnUpdateState(string name)
    {
        if (name != ItemName) return;
        m_Count = DataManager.Instance.GetUseItemCount(ItemName);
        Count?.SetActive(m_Count > 0);
        Cost?.SetActive(m_Count <= 0);
        SetBadge(Count, m_Count.ToString(CultureInfo.InvariantCulture));
    }

    public void RefreshState() => OnUpdateState(ItemName);

    public void ShowCancelBtn(bool v, Action? cancel)
    {
        if (Icon != null)
        {
            Icon.Sprite = v ? Cancel : m_CacheIcon;
            Icon.SetNativeSize();
            Icon.Transform.AnchoredPosition = v ? oriArchPos : oriArchPos + m_Offset;
        }
        TextRoot?.SetActive(!v);
        onCancel = cancel;
    }

    public Transform? GetIcon() => Icon?.Transform;

    public void OnBtnClick()
    {
        if (GameManager.IsInGuide || WorkSpace.Global.WillShowGuide || WorkSpace.Global.WillShowView || WorkSpace.Global.WillShowReward) return;
        if (GameplayManager.Instance.gameplayState == GameplayState.GameOver) return;
        // The holder hint counts down to the game's end: a prop that changed the slots now would be ended by it.
        if (onCancel == null && UiDisplayManager.Instance?.gameView?.help is { } help && help.GameObject.ActiveInHierarchy) return;
        if (onCancel != null)
        {
            onCancel();
            return;
        }
        if (CanClick) OnClickItem();
    }

    public void OnClickItem()
    {
        m_Count = DataManager.Instance.GetUseItemCount(ItemName);
        if (m_Count <= 0)
        {
            // A price that is not positive or a prop this bar does not know would open a buy screen that divides by it.
            if (m_Cost <= 0 || !IsProp(ItemName))
            {
                Log.Error("prop \"" + ItemName + "\" has no valid price (" + m_Cost.ToString(CultureInfo.InvariantCulture) + "); the buy screen is not opened");
                return;
            }
            if (WorkSpace.Global.NextMoney < m_Cost)
            {
                PMCommon.UIExtension.OpenDialog(new PMCommon.DialogParams
                {
                    Mode = 1, Message = TemplateWidgets.Localized(NotEnoughGems), OnClickCancel = _ => { }, OnClickConfirm = _ => { },
                });
                return;
            }
            ViewController.ShowView(GameConfig.UI.BUY_ITEMS_VIEW, false, new object?[] { Icon?.Sprite, ItemName, m_Cost });
            return;
        }
        var screen = UiDisplayManager.Instance?.gameView as GameView2;
        if (screen == null) return;
        CanClick = false;
        screen.StartUseItem(ItemName, OnSuccess, OnFail, this);
    }

    private void OnSuccess()
    {
        DataManager.Instance.SetUseItemCount(ItemName, m_Count - 1);
        RefreshState();
        CanClick = true;
        EventLogger.Instance.LogEvent("PropUse", "type", EventType(ItemName));
        var game = GameplayManager.Instance.GameData;
        switch (ItemName)
        {
            case Bomb: WorkSpace.Global.TempBombs++; game.UseBombTimes++; break;
            case Revolve: WorkSpace.Global.TempRevolve++; game.UseRevolveTimes++; break;
            case Oneblock: WorkSpace.Global.TempOneBlock++; game.UserOneBlockTimes++; break;
            case Roll: WorkSpace.Global.TempReroll++; game.UserRerollTimes++; break;
        }
    }

    private void OnFail() => CanClick = true;

    protected override void OnDestroy()
    {
        if (_listening) Messenger.RemoveListener<string>(GameConfig.EVENT.UPDATE_ITEM_COUNT, OnUpdateState);
        _listening = false;
    }
}
