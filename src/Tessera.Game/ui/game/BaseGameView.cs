/*
 * Sets up and serves the parts that game screens share, leaving the rest to virtual hooks that a
 * derived screen overrides. Init picks the slot set and size configuration for holder or plain
 * play and subscribes to the replay event; Close undoes the subscriptions, so the two belong in
 * pairs. The clear methods find the middle of a line of tiles, spawn an effect there and pass the
 * spot to DropGems, whose count they return to the caller. The debug labels are driven through a
 * message listener that only test builds register.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;
using static BlockManager;

/// <summary>
/// The common base of every screen on which a game is played. It holds the screen's three offering slots
/// and the holder slot, the holder help, the pause button, the line-clear effects with their gem drops and
/// the board start animation, and it declares the hooks through which the board, the slots and the game
/// flow drive whatever game screen is open (reached as <see cref="UiDisplayManager.gameView"/>).
/// </summary>
public class BaseGameView : View
{
    public const string BoardContentPath = "Root/BoardContent";

    public GameObject? Test;
    public Toggle? Pos;
    public Transform? PosDebugPanel;
    public Text? DebugLog;
    public Text? TypeText;
    public Text? DesText;
    public Transform? m_trans_SlotsInfo;
    public Transform? bombMask;
    /// <summary>
    /// The set in play: Init replaces this reference with slots_hasHolder when the holder is on, so
    /// code that indexes the slots goes through this list.
    /// </summary>
    public List<Slot> slots = new();
    public List<Slot> slots_hasHolder = new();
    public HolderSlot? holderSlot;
    public HelpWidget? help;
    public Transform? SlotsGroup;
    public Transform? OriSlotRoot;
    public Transform? TempSlotRoot;
    public readonly OrderedDictionary<string, string> types = StrategyDescriptions.Create();

    public HolderSlot? HolderSlot => holderSlot;
    public List<Slot> Slots => slots;

    /// <summary>
    /// True while OnUpdateDebugMessage is registered, so that InitTest adds it once and Close
    /// removes it only if it was added.
    /// </summary>
    private bool _debugMessageHooked;

    public override void Init(object?[] data)
    {
        base.Init(data);
        bool useHolder = Global.RemoteConfig.UseHolder;
        // The flag and the size configuration are both set from the same value, so the play rules
        // and the measurements agree on whether there is a holder.
        GameplayManager.Instance.m_UseHolder = useHolder;
        GameManager.m_Config = useHolder ? new WorkSpace.SizeConfig_Holder() : new WorkSpace.SizeConfig2();
        if (slots_hasHolder.Count > 0)
        {
            slots.FirstOrDefault()?.Transform.Parent?.GameObject.SetActive(!useHolder);
            // This has to follow the line before: once slots refers to slots_hasHolder, a repeated
            // Init with the holder on hides and then shows the same group, and the last call
            // decides.
            slots_hasHolder[0].Transform.Parent?.GameObject.SetActive(useHolder);
            if (useHolder) slots = slots_hasHolder;
        }
        InitTest();
        // Close removes this handler. The method is virtual, so the event reaches a derived
        // screen's override.
        GameplayManager.Instance.GameOverAndReplay += GameOverReplay;
        help?.Unload();
    }

    public override void Close()
    {
        base.Close();
        // HasInstance is asked first because the screen may close when the manager is already
        // gone, and then there is no event to leave.
        if (GameplayManager.HasInstance) GameplayManager.Instance.GameOverAndReplay -= GameOverReplay;
        if (_debugMessageHooked)
        {
            Messenger.RemoveListener<string>(GameConfig.EVENT.UPDATE_DEBUG_MESSAGE, OnUpdateDebugMessage);
            _debugMessageHooked = false;
        }
    }

    /// <summary>
    /// Runs on the manager's GameOverAndReplay event. An override has to call the base to keep the
    /// help unloading and the holder slot refreshing.
    /// </summary>
    public virtual void GameOverReplay()
    {
        help?.Unload();
        holderSlot?.RefreshState();
    }

    public virtual void ShowRotateGuide(Slot slot) { }
    public virtual void HideRotateGuide() { }
    public virtual void ShowAbillityGuide() { }
    public virtual void HideAbillityGuide() { }

    public void ShowTest()
    {
        if (Test != null) Test.SetActive(!Test.ActiveSelf);
    }

    public virtual Transform? GetPosDebug() => PosDebugPanel;

    public virtual void RefreshRevive() { }
    public virtual void ShowNewUserGuide(int step, int slotIndex, Vector3 position) { }

    /// <summary>The holder help: the slot group moves to the help's layer until the help unloads.</summary>
    public void ShowHelp(int only, Action? onTimeOut)
    {
        if (SlotsGroup != null && TempSlotRoot != null) SlotsGroup.SetParent(TempSlotRoot, true);
        // Handed to the help as its third argument, so the slot group returns to its own root by
        // this action and not by a call from the screen.
        Action onUnload = () =>
        {
            if (SlotsGroup != null && OriSlotRoot != null) SlotsGroup.SetParent(OriSlotRoot, true);
        };
        help?.Load(new object?[] { only, onTimeOut, onUnload });
    }

    public virtual void ClearScore() { }
    public virtual void UpdateDebugCurrentBossIndex(string diff) { }

    public void OnUpdateDebugMessage(string data)
    {
        if (DebugLog != null) DebugLog.Value = data;
    }

    /// <summary>
    /// Slot i writes to child i of the info panel. An index outside either one is ignored, and an
    /// empty slot leaves the label's earlier text in place.
    /// </summary>
    public virtual void UpdateSlotInfosByIndex(int index)
    {
        if (m_trans_SlotsInfo == null || index < 0 || index >= slots.Count || index >= m_trans_SlotsInfo.ChildCount) return;
        var slot = slots[index];
        if (slot.IsEmpty) return;
        var text = m_trans_SlotsInfo.GetChild(index).GameObject.GetComponent<Text>();
        if (text != null) text.Value = slot.Block?.BlockData?.Name ?? "";
    }

    public virtual void UpdateRefreshShapesInfo(BoardContext context) { }

    public virtual void UpdateType(string nextSlotsType)
    {
        if (TypeText == null) return;
        TypeText.Value = nextSlotsType;
        // A type without a description shows its own key instead.
        if (DesText != null) DesText.Value = types.TryGetValue(nextSlotsType, out var description) ? description : nextSlotsType;
    }

    /// <summary>
    /// The base shows nothing and does not call complete; a screen that displays gems overrides
    /// this and takes over the callback.
    /// </summary>
    public virtual void ShowSingleMoney(Vector3 position, int count, Action? complete) { }

    public virtual void CollectCollections(List<string> collections, List<Vector3> positions, Action? complete) { }

    public virtual void OnReachGoal() { }

    /// <summary>
    /// The base calls back at once, so the game flow goes on when a screen has no ending of its own
    /// to show. An override has to invoke the callback itself.
    /// </summary>
    public virtual void OnGameCompleted(Action? callback) => callback?.Invoke();

    public virtual void RefreshCombo(int comboTimes, int missComboTimes, int noComboTimes) { }

    /// <summary>
    /// The complete action is handed to the animation's SpineAutoDestroy. When the board content,
    /// the template or that component is missing, nothing takes the action and it is not called.
    /// </summary>
    public virtual void DisplayBoardStartAnim(Action? complete)
    {
        var content = Transform.Find(BoardContentPath);
        if (content == null) return;
        var anim = Templates.TryInstantiate(UiTemplates.BoardStartAnim, content);
        if (anim == null) return;
        // Index 1 makes the animation the second child of the board content, right after the
        // first.
        anim.Transform.SetSiblingIndex(1);
        var auto = anim.GetComponentInChildren<SpineAutoDestroy>(true);
        if (auto != null) auto.Callback = complete;
    }

    /// <summary>Takes a start animation still playing off the board, without its end action.</summary>
    public void StopBoardStartAnim()
    {
        var content = Transform.Find(BoardContentPath);
        if (content == null) return;
        foreach (var anim in content.GameObject.GetComponentsInChildren<SpineAutoDestroy>(true))
        {
            // Cleared before the object is destroyed, so that its removal cannot run the end
            // action.
            anim.Callback = null;
            Destroy(anim.GameObject);
        }
    }

    /// <summary>
    /// Two switches apply: Env.TestMode decides whether the Test object shows, and
    /// Global.UseLogAndTest whether the remaining tools are set up at all.
    /// </summary>
    public virtual void InitTest()
    {
        if (Test != null) Test.SetActive(Env.TestMode);
        if (!Global.UseLogAndTest) return;
        if (Pos != null) Pos.IsOn = false;
        if (PosDebugPanel != null) PosDebugPanel.GameObject.SetActive(false);
        // Child 3 is the fourth label, one past the three offering slots at 0 to 2, and it shows
        // only when the holder is in use.
        if (m_trans_SlotsInfo != null && m_trans_SlotsInfo.ChildCount > 3)
            m_trans_SlotsInfo.GetChild(3).GameObject.SetActive(Global.RemoteConfig.UseHolder);
        if (!_debugMessageHooked)
        {
            Messenger.AddListener<string>(GameConfig.EVENT.UPDATE_DEBUG_MESSAGE, OnUpdateDebugMessage);
            _debugMessageHooked = true;
        }
        // A developer's game screen shows its test tools where the banner would be.
        AdsPlayController.Instance.HideBanner();
    }

    public virtual void RefreshTestData() { }

    // ---- buttons and effects -------------------------------------------------------------------

    public void OnBtnPause()
    {
        // No pause during the guide or while a slot is being dragged.
        if (GameManager.IsInGuide || DraggableSlotManager.Instance.inDragSlot != null) return;
        ViewController.ShowView(GameConfig.UI.PAUSE_VIEW, false, Array.Empty<object>());
    }

    public void OnTogglePosDebug(bool a)
    {
        if (PosDebugPanel != null) PosDebugPanel.GameObject.SetActive(a);
    }

    /// <summary>Gems one effect drops: 2 with the double-gem chance, else 1.</summary>
    public int GetCoin()
    {
        // The three factors multiply, so a zero in one brings the chance to zero. For example 0.5
        // × 1 × 0.2 gives p = 0.1, about one double drop in ten; a p of 1 or more gives 2 each
        // time.
        float p = DataManager.Instance.GetCurrentItemRate(GameConfig.Name.DOUBLE_GEM_ID) * Global.RemoteConfig.DoubleGemRate
            * WorkSpace.BlockInformations.GetRateWithScore(GameConfig.Name.DOUBLE_GEM_ID, ScoreManager.Instance.CurrentScore);
        return GameRandom.Range(0f, 1f) <= p ? 2 : 1;
    }

    /// <summary>
    /// World position halfway between two tiles, by 1-based coordinates. With the first and last
    /// tile of a line it is the line's centre. Without a board or either tile it answers zero.
    /// </summary>
    private static Vector3 TileMidpoint(int x1, int y1, int x2, int y2)
    {
        var board = Board.Instance;
        var a = board?.FindTile(x1, y1);
        var b = board?.FindTile(x2, y2);
        if (a == null || b == null) return Vector3.Zero;
        return (a.Transform.Position + b.Transform.Position) / 2;
    }

    /// <summary>
    /// Effects go under the dropping-block panel when there is one, else under this screen.
    /// </summary>
    private Transform? EffectParent => (Transform?)UiDisplayManager.Instance?.droppingBlockPanel ?? Transform;

    /// <summary>
    /// Answers null, with a warning, when the shelf has no such template, so callers check the
    /// result before turning the effect.
    /// </summary>
    private GameObject? SpawnEffect(string template, Transform? parent, Vector3 position)
    {
        var effect = EffectShelf.Instance.Take(template, parent);
        if (effect == null)
        {
            Log.Warning("effect template \"" + template + "\" is not registered");
            return null;
        }
        effect.Transform.Position = position;
        return effect;
    }

    /// <summary>
    /// Gems drop only in game mode 1. The count is returned whatever ShowSingleMoney displays,
    /// because the callers pass it on as the amount dropped.
    /// </summary>
    private int DropGems(Vector3 position, bool drops)
    {
        if (!drops || Global.GetGameMode() != 1) return 0;
        int n = GetCoin();
        ShowSingleMoney(position, n, null);
        return n;
    }

    /// <summary>
    /// The show flag governs only the gems; the effect is spawned either way, under bombMask when
    /// the screen has one.
    /// </summary>
    public int ShowBombClearAnim(Tile castedTile, bool show)
    {
        var position = castedTile.Transform.Position;
        SpawnEffect(UiTemplates.BombEffect, bombMask ?? EffectParent, position);
        return DropGems(position, show);
    }

    /// <summary>Line-blast effect along the row with 0-based index <paramref name="x"/> (constant <see cref="Tile.XCoordinate"/>).</summary>
    public int ShowLineClearAnimRow(int x, bool show)
    {
        int n = WorkSpace.Global.BlockCount;
        // Tile coordinates start at 1, hence the + 1: with a BlockCount of 8, row index 2 runs
        // from tile (3, 1) to tile (3, 8).
        var position = TileMidpoint(x + 1, 1, x + 1, n);
        SpawnEffect(UiTemplates.LineEffect, EffectParent, position);
        return DropGems(position, show);
    }

    /// <summary>Line-blast effect along the column with 0-based index <paramref name="y"/> (constant <see cref="Tile.YCoordinate"/>).</summary>
    public int ShowLineClearAnimColumn(int y, bool show)
    {
        int n = WorkSpace.Global.BlockCount;
        var position = TileMidpoint(1, y + 1, n, y + 1);
        var effect = SpawnEffect(UiTemplates.LineEffect, EffectParent, position);
        // The line effect lies along a row as made; a quarter turn lays it along the column.
        if (effect != null) effect.Transform.LocalRotation = 90;
        return DropGems(position, show);
    }

    /// <summary>
    /// Shared by all game screens. A name depends on the colour alone, so an entry stays valid from
    /// one game to the next.
    /// </summary>
    private static readonly Dictionary<string, string> ClearTemplates = new();

    // The clear effect's template name per block colour, made once.
    internal static string ClearTemplate(string color)
    {
        if (!ClearTemplates.TryGetValue(color, out var name)) ClearTemplates[color] = name = GameConfig.PATH.CLEAR + color + ".prefab";
        return name;
    }

    /// <summary>One clear effect in the block's colour along every cleared column (xs) and row (ys); answers the gems dropped.</summary>
    public int ShowDefaultClearAnim(HashSet<int> x, HashSet<int> y, string c)
    {
        int n = WorkSpace.Global.BlockCount;
        int coins = 0;
        // The guide's clears show their effects but drop no gems.
        bool drops = !GameManager.IsInGuide;
        var template = ClearTemplate(c);
        foreach (var i in x)
        {
            // The x set holds column indices, the tiles' YCoordinate less 1: with a BlockCount of
            // 8, index 2 spans tiles (1, 3) to (8, 3).
            var position = TileMidpoint(1, i + 1, n, i + 1);
            var effect = SpawnEffect(template, EffectParent, position);
            if (effect != null) effect.Transform.Rotation = -90;
            // Each line draws its own gems: one column and two rows give 3 to 6 in game mode 1.
            coins += DropGems(position, drops);
        }
        foreach (var j in y)
        {
            var position = TileMidpoint(j + 1, 1, j + 1, n);
            SpawnEffect(template, EffectParent, position);
            coins += DropGems(position, drops);
        }
        return coins;
    }

    /// <summary>Shows a number in a label, when the template has the label.</summary>
    protected static void SetText(Text? text, int value)
    {
        if (text != null) text.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the best score in its label, sized to as many characters as the number has.</summary>
    protected static void ShowBest(Text? label, int best, float charWidth)
    {
        if (label == null) return;
        var text = best.ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.Value = text;
        // Axis 0 is the width: a best of 12345 at a charWidth of 30 makes the label 150 wide.
        label.Transform.SetSizeWithCurrentAnchors(0, charWidth * text.Length);
    }
}
