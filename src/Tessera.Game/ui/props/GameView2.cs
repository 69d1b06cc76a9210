using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The classic game screen of the props layout (stored game mode not 1): everything of <see cref="GameView"/>
/// plus the reward bar, the prop bar and the four props. A prop button starts a prop through
/// <see cref="StartUseItem"/>; "bomb" and "oneblock" offer a one-cell block in the item slot (the offering
/// slots hide meanwhile), "revolve" lets a tap turn the offered shapes, "roll" deals a new set at once. A
/// waiting prop ends with success when a block is dropped on the board, and with failure on cancel, a new
/// game, a revive or when the screen closes.
/// </summary>
public class GameView2 : GameView
{
    public RewardWidget? RewardWidget;
    public ItemsWidget? ItemsWidget;
    public GameObject? ItemSlotRoot;
    public Slot? ItemSlot;
    public CanvasGroup? slotsGroup;
    public UseItem? m_CancelItemBtn;
    public Action? OnUseItemSucess;
    public Action? OnUseItemFail;

    private bool _dropHooked;

    public bool IsUsingItem => OnUseItemFail != null || OnUseItemSucess != null;

    public override void Init(object?[] data)
    {
        base.Init(data);
        if (SlotsGroup != null)
            slotsGroup = SlotsGroup.GameObject.GetComponent<CanvasGroup>() ?? SlotsGroup.GameObject.AddComponent<CanvasGroup>();
        RewardWidget?.Load(new List<object?>());
        ItemsWidget?.Load(new List<object?>());
        HideItemRoot();
    }

    public override void Close()
    {
        // A prop still waiting is not used up: its button must take presses again.
        CancelWaitingItem();
        base.Close();
        RewardWidget?.Unload();
        ItemsWidget?.Unload();
        HideItemRoot();
    }

    public override void InitGuide()
    {
    }

    public override void ClearScore()
    {
        base.ClearScore();
        RewardWidget?.ReShow();
    }

    public override void ShowAbillityGuide() => WorkSpace.Global.IsShowGuide = true;

    public override void HideAbillityGuide() => WorkSpace.Global.IsShowGuide = false;

    public override void GameOverReplay()
    {
        base.GameOverReplay();
        CancelWaitingItem();
        RewardWidget?.ResetState();
    }

    public override void RefreshRevive()
    {
        CancelWaitingItem();
        RewardWidget?.ResetState();
    }

    private void CancelWaitingItem()
    {
        var fail = OnUseItemFail;
        if (fail == null) return;
        fail();
        HideItemRoot();
    }

    public void StartUseItem(string ItemName, Action? OnSucess, Action? OnFail, UseItem? CancelItemBtn)
    {
        OnUseItemSucess = OnSucess;
        OnUseItemFail = OnFail;
        m_CancelItemBtn = CancelItemBtn;
        switch (ItemName)
        {
            case UseItem.Bomb:
                OfferOneCell(new BlockData(ItemType.Bomb));
                WaitForDrop();
                break;
            case UseItem.Oneblock:
                OfferOneCell(new BlockData(true));
                WaitForDrop();
                break;
            case UseItem.Revolve:
                var slots = SlotManager.Instance.Slots;
                if (slots.Any(s => s != null && !s.IsEmpty && WorkSpace.BlockInformations.CanRotateBlockType(s.Block?.BlockData?.Name ?? "")))
                {
                    foreach (var slot in slots) slot?.EnableRotate(true);
                    WaitForDrop();
                }
                else
                {
                    var fail = OnUseItemFail;
                    OnUseItemSucess = OnUseItemFail = null;
                    m_CancelItemBtn = null;
                    fail?.Invoke();
                }
                break;
            case UseItem.Roll:
                var manager = SlotManager.Instance;
                foreach (var slot in manager.Slots)
                    if (slot != null && !slot.IsEmpty) manager.ClearSlot(slot);
                manager.Roll();
                var ok = OnUseItemSucess;
                OnUseItemSucess = OnUseItemFail = null;
                m_CancelItemBtn = null;
                ok?.Invoke();
                // The new set may not fit: the end-of-moves test looks at it as after any deal.
                GameplayManager.Instance.DetectGameOver();
                break;
            default:
                OnUseItemSucess = OnUseItemFail = null;
                m_CancelItemBtn = null;
                Log.Error("unknown prop \"" + ItemName + "\"");
                OnFail?.Invoke();
                break;
        }
    }

    private void OfferOneCell(BlockData block)
    {
        if (ItemSlot == null) return;
        if (ItemSlot.SlotSave != null) ItemSlot.Clear(true);
        ItemSlot.Setup(new Slot_Save { Id = 0, IsEmpty = false, BlockData = block });
        ItemSlotRoot?.SetActive(true);
        if (slotsGroup != null)
        {
            slotsGroup.Alpha = 0;
            slotsGroup.BlocksRaycasts = false;
        }
    }

    private void WaitForDrop()
    {
        m_CancelItemBtn?.ShowCancelBtn(true, OnBtnCancleUseItem);
        if (!_dropHooked)
        {
            GameManager.Instance.OnDrop += OnDropBlock;
            _dropHooked = true;
        }
    }

    public void OnBtnCancleUseItem()
    {
        var fail = OnUseItemFail;
        if (fail == null) return;
        fail();
        HideItemRoot();
    }

    public void OnDropBlock(UiDisplayManager.DropPlace place)
    {
        if (place != UiDisplayManager.DropPlace.Board) return;
        OnUseItemSucess?.Invoke();
        HideItemRoot();
    }

    public void HideItemRoot()
    {
        if (m_CancelItemBtn != null) m_CancelItemBtn.ShowCancelBtn(false, null);
        m_CancelItemBtn = null;
        if (ItemSlot != null && !ItemSlot.IsEmpty) ItemSlot.Clear(true);
        ItemSlotRoot?.SetActive(false);
        if (slotsGroup != null)
        {
            slotsGroup.Alpha = 1;
            slotsGroup.BlocksRaycasts = true;
        }
        OnUseItemSucess = null;
        OnUseItemFail = null;
        if (_dropHooked)
        {
            if (GameManager.HasInstance) GameManager.Instance.OnDrop -= OnDropBlock;
            _dropHooked = false;
        }
        foreach (var slot in SlotManager.Instance.Slots) slot?.EnableRotate(false);
    }

    public ItemsWidget? GetItemsWidget() => ItemsWidget;

    public CoinWidget? GetCoinWidget() => CoinWidget;

    public System.Numerics.Vector3 GetCoinPos() => CoinWidget?.GetCoinPos() ?? Transform.Position;

    protected override void OnDestroy()
    {
        if (_dropHooked && GameManager.HasInstance) GameManager.Instance.OnDrop -= OnDropBlock;
        _dropHooked = false;
    }
}
