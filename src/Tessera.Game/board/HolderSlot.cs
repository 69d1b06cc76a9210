/*
 * Keeps one parked shape and the rule for when the holder may be used again. FillSlotHolder writes
 * the shape's record into the running game, and a drop on the holder makes OnDrop clear
 * CanUseHolder. RefreshState then shows the video button once the slot is empty; that button
 * starts PlayHolderVideo, and a watched video sets CanUseHolder again. The lock is a separate
 * gate, which RefreshState tests first. The buttons do not follow the state by themselves, so a
 * change to the lock, the record or CanUseHolder shows only after a refresh.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Collections;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The fourth slot, where the player can park one offered shape and take it out later. After each use
/// the holder needs a watched video before it can be used again in the same game; it can also be
/// locked until unlocked with gems (second game variant). Its saved record is <c>GameData.HolderSlot</c>.
/// </summary>
public class HolderSlot : Slot
{
    public const string PlaceHolderId = "Place Holder";

    public Button? videoBtn;
    public Button? unlockBtn;
    public Routine? waitAdCallBack;
    public Text? Time;
    public Action? OnAdStart;
    public Action<bool>? OnAdEnd;
    public Action? OnPutDown;
    public Action? OnHolderTimeZero;
    public bool wait;
    public bool pause;
    public int tempReduce;
    public bool m_IsLock;

    /// <summary>
    /// Set in Start alone, so a holder destroyed before its Start does not remove a handler it
    /// never added.
    /// </summary>
    private bool _dropHooked;

    protected override void Awake()
    {
        // Must be set before Setup or FillSlotHolder runs: the base Setup reads it to skip the
        // glow and choose the position, and FillSlotHolder does nothing without it.
        IsTempSlot = true;
        if (Global.GetGameMode() != 1 && unlockBtn != null)
        {
            var label = unlockBtn.GameObject.GetComponentInChildren<Text>(true);
            if (label != null) label.Value = Global.RemoteConfig.UnlockHolder.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        m_IsLock = false;
        if (Time != null) Time.GameObject.SetActive(false);
        Messenger.AddListener<int>(GameConfig.EVENT.REDUCE_TIME, OnReduceTime);
        if (videoBtn != null) videoBtn.OnClick.AddListener(OnBtnPlayAd);
        if (unlockBtn != null) unlockBtn.OnClick.AddListener(OnBtnUnlock);
    }

    protected override void Start()
    {
        GameManager.Instance.OnDrop += OnDrop;
        _dropHooked = true;
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveListener<int>(GameConfig.EVENT.REDUCE_TIME, OnReduceTime);
        // HasInstance is asked first so that teardown does not reach for a manager that is already
        // gone.
        if (_dropHooked && GameManager.HasInstance) GameManager.Instance.OnDrop -= OnDrop;
        StopRoutine(waitAdCallBack);
    }

    /// <summary>
    /// Looked up anew on each use, so it follows a change of mode. It is null when no mode is set
    /// or the mode provides no record; callers then skip the saved part and still update the view.
    /// </summary>
    private static GameData? RunningGame => GameplayManager.Instance.gameStrategy?.GetGameData();

    public override void Setup(Slot_Save? slotSave)
    {
        base.Setup(slotSave);
        RefreshState();
    }

    public void RefreshState()
    {
        // The lock wins over the video: while it is set only the unlock button shows, whatever the
        // slot holds, and the label is left alone.
        if (m_IsLock)
        {
            SetShown(unlockBtn, true);
            SetShown(videoBtn, false);
            return;
        }
        SetShown(unlockBtn, false);
        var game = RunningGame;
        // The pattern also fails when there is no running game, so no video is asked for then. An
        // occupied holder shows no video button either, because its shape can still be taken out.
        if (IsEmpty && game is { CanUseHolder: false })
        {
            SetShown(videoBtn, true);
            // The cooldown never counts down, so the label keeps its value but stays hidden, as it is
            // from the holder's creation: the video button alone asks for the video.
            if (Time != null)
                Time.Value = ((int)MathF.Ceiling(GameManager.Instance.UserData.HolderTime)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
        }
        else
        {
            SetShown(videoBtn, false);
        }
    }

    private static void SetShown(Component? c, bool shown)
    {
        if (c != null && c.GameObject.ActiveSelf != shown) c.GameObject.SetActive(shown);
    }

    /// <summary>
    /// Looks at occupancy only; callers ask for the lock and the owed video through IsLocked and
    /// IsNeedPlayAd.
    /// </summary>
    public bool IsReachable() => IsEmpty;

    public bool IsNeedPlayAd() => RunningGame is { CanUseHolder: false };

    public bool IsLocked() => m_IsLock;

    /// <summary>Parks a dragged block; the source slot is cleared by the caller without destroying the block.</summary>
    public void FillSlotHolder(Block block)
    {
        if (!IsTempSlot) return;
        OnPutDown?.Invoke();
        // The slot and the running game share this one record, and the record shares the block's
        // data. A later IsEmpty or Angle change made through the slot therefore reaches the saved
        // game without another write.
        var save = new Slot_Save { Id = 0, IsEmpty = false, BlockData = block.BlockData };
        _slotSave = save;
        var game = RunningGame;
        if (game != null) game.HolderSlot = save;

        Block = block;
        block.Transform.SetParent(Transform, true);
        block.Transform.LocalPosition = new Vector3(blockInHolderPosition.X, blockInHolderPosition.Y, 0);
        // Item shapes keep full size; ordinary shapes, and a block without data, take the
        // configured slot scale.
        float s = block.BlockData is { Item: not ItemType.Default } ? 1f : GameManager.m_Config.InSlotFloatScaleFactor;
        block.Transform.LocalScale = new Vector3(s, s, 0);

        Draggable?.Setup();

        // The pose at parking becomes the new starting point, so a shape turned before it was
        // parked does not count as rotated here. The block already carries its pose, so unlike
        // Setup no turning is replayed.
        OriginalAngle = block.BlockData?.Angle ?? 0;
        OriginalBlockRotate = block.Transform.LocalRotation;
        SetRotateMark(block.BlockData?.CanRotate ?? false);
    }

    public IEnumerator PlayHolderVideo(bool isBtnClick)
    {
        // Raised before the screen opens: an answer given during ShowTopView would otherwise be
        // overwritten and the loop below would wait forever.
        wait = true;
        Action<bool> result = watched =>
        {
            if (watched)
            {
                var game = RunningGame;
                if (game != null) game.CanUseHolder = true;
                GameManager.Instance.UserData.HolderTime = 0;
                RefreshState();
            }
            wait = false;
        };
        var screen = ViewController.ShowTopView(GameConfig.UI.UNLOCK_HOLDER_VIEW, 130, false, new object?[] { OnAdStart, OnAdEnd, result });
        // A video screen that cannot open would never answer: count it as a video not watched.
        if (screen == null) result(false);
        while (wait) yield return null;
    }

    public void OnBtnPlayAd()
    {
        // A new press replaces the routine still waiting for an earlier screen. After game over
        // the old wait is still stopped, but no new video starts.
        StopRoutine(waitAdCallBack);
        waitAdCallBack = null;
        if (GameplayManager.Instance.gameplayState != GameplayState.GameOver)
            waitAdCallBack = StartRoutine(PlayHolderVideo(false));
    }

    public void OnBtnUnlock()
    {
        if (GameManager.IsInGuide) return;
        var message = Global.GetLocalizationText(GameConfig.Name.LOCK_HOLDER_HINT) ?? GameConfig.Name.LOCK_HOLDER_HINT;
        if (Global.GetGameMode() != 1)
        {
            int price = Global.RemoteConfig.UnlockHolder;
            // The check uses NextMoney, but both totals drop by the same price so they stay in
            // step: with a price of 50, NextMoney 60 becomes 10 and Money also loses 50.
            if (WorkSpace.Global.NextMoney >= price)
            {
                DataManager.Instance.Money -= price;
                WorkSpace.Global.NextMoney -= price;
                DataManager.Instance.UnlockHolder();
                Messenger.Broadcast(GameConfig.EVENT.UPDATE_MONEY);
                m_IsLock = false;
                RefreshState();
                var display = UiDisplayManager.Instance;
                if (display != null)
                {
                    display.gameView?.HideAbillityGuide();
                    WorkSpace.Global.CanShowUpgradeGuide = false;
                    // The callback is taken out of the field before it runs, so it cannot run
                    // twice and one that it registers itself is not wiped.
                    var finish = WorkSpace.Global.OnFinishAbilityGuide;
                    WorkSpace.Global.OnFinishAbilityGuide = null;
                    finish?.Invoke();
                    // Only one waiting action is run per unlock; with none waiting, the reward
                    // widget is reset instead.
                    if (WorkSpace.Global.OnDropFinish.Count == 0)
                    {
                        Log.Info("guide finish continue");
                        RewardWidget.Instance?.ResetState();
                    }
                    else
                    {
                        Log.Info("guide dequeue");
                        WorkSpace.Global.OnDropFinish.Dequeue()();
                    }
                }
                return;
            }
            message = TemplateWidgets.Localized(UseItem.NotEnoughGems);
        }
        PMCommon.UIExtension.OpenDialog(new PMCommon.DialogParams { Mode = 1, Message = message, OnClickCancel = _ => { }, OnClickConfirm = _ => { } });
    }

    public void SetPause(bool a)
    {
        if (videoBtn != null) videoBtn.Interactable = !a;
    }

    public void OnDrop(UiDisplayManager.DropPlace dropPlace)
    {
        if (dropPlace == UiDisplayManager.DropPlace.Holder)
        {
            var game = RunningGame;
            if (game != null) game.CanUseHolder = false;
            var time = DataManager.Instance.GetCurrentItemRate(PlaceHolderId);
            // Outside mode 1 the configured time replaces the item rate read just above.
            if (Global.GetGameMode() != 1) time = Global.RemoteConfig.HolderTime;
            GameManager.Instance.UserData.HolderTime = time;
            if (game != null) game.HasLogGameDead = false;
            Log.Info("reset log GameDead");
        }
        // Runs for every drop place, since a shape dragged out of the holder leaves it empty and
        // may make the video button due.
        RefreshState();
    }

    public void OnReduceTime(int t)
    {
        // Any REDUCE_TIME message lifts the lock, whatever its value; the value itself is only
        // kept in tempReduce.
        m_IsLock = false;
        tempReduce = t;
        SetShown(unlockBtn, false);
    }
}
