/*
 * Sells a chosen number of one prop for gems. Init takes the prop and its price and works out the
 * largest quantity; Add and Reduce then move c between 1 and max, and ShowQuantity writes the
 * count and the total. OnBtnBuy checks the order once more, takes the total from both balances,
 * books the props, tells the other screens and closes.
 */
using Fenlo.Scripts.Data;
using System.Globalization;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// Buys a prop with gems: the player picks a quantity from 1 to as many as the shown gems pay for, then buys.
/// Opened by a prop button when none of the prop is owned. Init data: [0] the icon sprite (may be null),
/// [1] the prop name, [2] the unit price (positive).
/// </summary>
public class BuyItemsView : View
{
    public Text? Title;
    public Text? Count;
    public Text? Info;
    public Image? Icon;
    public Text? Cost;
    public Button? BtnLess;
    public Button? BtnMore;
    /// <summary>
    /// Index 0 is the look while a further step is possible, index 1 at the limit. A missing sprite
    /// leaves the button as it is.
    /// </summary>
    public Sprite?[] BtnMores = new Sprite?[2];
    public Sprite?[] BtnLesss = new Sprite?[2];
    public RectTransform? BtnBuyRoot;
    public int c = 1;
    public int max = 1;
    public int m_Cost;
    public string m_ItemName = "";

    public readonly Dictionary<string, string> infos = new(StringComparer.Ordinal)
    {
        [UseItem.Bomb] = "Clear 3x3 blocks",
        [UseItem.Revolve] = "Rotate block at will",
        [UseItem.Oneblock] = "Get an extra 1X1 Block",
        [UseItem.Roll] = "Refresh all blocks",
    };

    /// <summary>
    /// The result is a key for the localised title; a name that is not listed serves as its own
    /// key.
    /// </summary>
    public static string TitleOf(string name) => name switch
    {
        UseItem.Bomb => "Bomb",
        UseItem.Revolve => "Revolve",
        UseItem.Oneblock => "OneBlock",
        UseItem.Roll => "Roll",
        _ => name,
    };

    /// <summary>
    /// With 250 gems and a price of 80 the maximum becomes 3. With too few gems for even one it is
    /// still 1, and OnBtnBuy does the refusing.
    /// </summary>
    public override void Init(object?[] data)
    {
        base.Init(data);
        if (Icon != null && Arg<Sprite>(data, 0) is { } sprite) Icon.Sprite = sprite;
        m_ItemName = Arg<string>(data, 1) ?? "";
        m_Cost = data.Length > 2 && data[2] is int cost ? cost : 0;
        if (Title != null) Title.Value = TemplateWidgets.Localized(TitleOf(m_ItemName));
        // The prop button opens this screen only with a positive price; anything else buys nothing.
        max = m_Cost > 0 ? Math.Max(1, WorkSpace.Global.NextMoney / m_Cost) : 1;
        if (Info != null) Info.Value = infos.TryGetValue(m_ItemName, out var info) ? TemplateWidgets.Localized(info) : "";
        Look(BtnMore, BtnMores, max == 1 ? 1 : 0);
        Look(BtnLess, BtnLesss, 1);
        ShowQuantity();
    }

    private static void Look(Button? button, Sprite?[] looks, int index)
    {
        var image = button?.GameObject.GetComponent<Image>();
        if (image != null && index < looks.Length && looks[index] != null) image.Sprite = looks[index];
    }

    private void ShowQuantity()
    {
        if (Count != null) Count.Value = c.ToString(CultureInfo.InvariantCulture);
        if (Cost != null) Cost.Value = (c * m_Cost).ToString(CultureInfo.InvariantCulture);
        // Lays the button out at once, so it fits a total that has just become wider or narrower.
        if (BtnBuyRoot != null) LayoutRebuilder.ForceRebuildLayoutImmediate(BtnBuyRoot);
    }

    public void Add()
    {
        if (c >= max) return;
        c++;
        Look(BtnMore, BtnMores, c == max ? 1 : 0);
        Look(BtnLess, BtnLesss, 0);
        ShowQuantity();
    }

    /// <summary>
    /// Stops at 1. After a step down there is room above again, so the plus button gets its normal
    /// look without a check.
    /// </summary>
    public void Reduce()
    {
        if (c < 2) return;
        c--;
        Look(BtnLess, BtnLesss, c == 1 ? 1 : 0);
        Look(BtnMore, BtnMores, 0);
        ShowQuantity();
    }

    public void OnBtnBuy()
    {
        // An order with no valid price, an unknown prop or too few gems closes the screen without
        // buying.
        if (m_Cost <= 0 || !UseItem.IsProp(m_ItemName) || WorkSpace.Global.NextMoney < c * m_Cost)
        {
            ViewController.CloseView(GameObject, 0);
            return;
        }
        int total = c * m_Cost;
        // Both balances must drop before the broadcast, because the gem counter counts to one or
        // the other depending on the game mode.
        DataManager.Instance.Money -= total;
        WorkSpace.Global.NextMoney -= total;
        DataManager.Instance.SetUseItemCount(m_ItemName, c);
        Messenger.Broadcast(GameConfig.EVENT.UPDATE_MONEY);
        Messenger.Broadcast(GameConfig.EVENT.UPDATE_ITEM_COUNT, m_ItemName);
        ViewController.CloseView(GameObject, 0);
        EventLogger.Instance.LogEvent("PropBuy", "type", UseItem.EventType(m_ItemName));
    }

    public void OnBtnClose() => ViewController.CloseView(GameObject, 0);
}
