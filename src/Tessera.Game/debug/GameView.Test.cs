using System.Globalization;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using Tessera.Engine;
using Tessera.Engine.Platform;
using Tessera.Engine.UI;
using static BlockManager;

/// <summary>
/// The classic game screen's developers' test panel: forces the strategy of the next deal, puts a bomb or a
/// line blast into a slot, edits the board by touch, loads a board and three shapes from the clipboard, sets
/// the score and the drag sensitivity, and shows what the deal logic decided. Wired only with the developer
/// switch; hidden until the developer key or the options panel shows it.
/// </summary>
public partial class GameView
{
    public Dropdown? Dropdown;
    public Toggle? Rotate;
    public Toggle? Drop;
    public Toggle? Clear;
    public Text? CurrentBossIndex;
    public Dropdown? EditMode;
    public Text? m_txt_BoardFillAmount;
    public Text? m_txt_RefreshShapesFitAndAll;
    public Text? m_txt_RefreshShapesFitEraseAndFit;
    public Text? m_txt_RemoteConfig;
    public Slider? DragSlider;

    private static readonly Color RemoteColor = new(0, 1, 0, 1);
    private static readonly Color LocalColor = new(1, 0, 0, 1);

    public void EnableTest()
    {
        if (Test != null) Test.SetActive(false);
        if (!Global.UseLogAndTest) return;
        GameManager.IsUseDropdown = false;
        Drop?.SetIsOnWithoutNotify(false);
        GameManager.IsForceAllRotate = false;
        Rotate?.SetIsOnWithoutNotify(false);
        GameManager.IsUseRowDestroy = true;
        Clear?.SetIsOnWithoutNotify(true);
        if (m_txt_RemoteConfig != null)
        {
            var remote = Global.IsLoginSuccess && WorkSpace.Global.UseRemoteStrategyConfig;
            m_txt_RemoteConfig.Value = remote ? DebugTexts.Remote : DebugTexts.Local;
            m_txt_RemoteConfig.Color = remote ? RemoteColor : LocalColor;
        }
        Pos?.SetIsOnWithoutNotify(false);
        DragSlider?.SetValueWithoutNotify(WorkSpace.Global.DragSensitivity);
        ShowDragSensitivity();
        // Every registered strategy can be forced, those without a description too.
        foreach (var id in WorkSpace.RegisteredStrategyIds.All) types.TryAdd(id, "");
        if (Dropdown != null)
        {
            Dropdown.ClearOptions();
            Dropdown.AddOptions(types.Keys);
            Dropdown.SetValueWithoutNotify(0);
            Dropdown.OnValueChanged.RemoveAllListeners();
            Dropdown.OnValueChanged.AddListener(index => OnChangeSlotType(types, index));
        }
        if (EditMode != null)
        {
            EditMode.ClearOptions();
            EditMode.AddOptions(new[] { DebugTexts.EditOff, DebugTexts.EditAdd, DebugTexts.EditRemove });
            EditMode.SetValueWithoutNotify(0);
            EditMode.OnValueChanged.RemoveAllListeners();
            EditMode.OnValueChanged.AddListener(OnChangeEditMode);
        }
    }

    public void OnToggleBestFitType(bool a) => GameManager.FitAllTurnNeedFilter = a;

    public void OnToggleUseDropdown(bool a)
    {
        GameManager.IsUseDropdown = a;
        if (a && Dropdown != null) GameManager.NextSlotsType = KeyAt(types, Dropdown.Value);
    }

    public void OnToggleRotate(bool a) => GameManager.IsForceAllRotate = a;

    public void OnToggleClear(bool a) => GameManager.IsUseRowDestroy = a;

    public void OnChangeSlotType(OrderedDictionary<string, string> map, int a)
    {
        if (!GameManager.IsUseDropdown) return;
        var slots = SlotManager.Instance;
        slots.ClearStandardSlotsOnly();
        GameManager.NextSlotsType = KeyAt(map, a);
        slots.SpawnNewBlockSet((string?)null);
        slots.UpdateFillState();
    }

    private static string KeyAt(OrderedDictionary<string, string> map, int index) =>
        map.Count == 0 ? "" : map.GetAt(Math.Clamp(index, 0, map.Count - 1)).Key;

    public void OnBtnRefresh()
    {
        var slots = SlotManager.Instance;
        slots.ClearStandardSlotsOnly();
        slots.SpawnNewBlockSet((string?)null);
        slots.UpdateFillState();
    }

    /// <summary>The second offering slot gets a one-cell bomb.</summary>
    public void ForceBomb() => ForceItem(1, ItemType.Bomb);

    /// <summary>The third offering slot gets a one-cell line blast, across or down at even odds.</summary>
    public void ForceColor() => ForceItem(2, GameRandom.Range(0f, 1f) > 0.5f ? ItemType.LineBlastRow : ItemType.LineBlastColumn);

    private void ForceItem(int index, ItemType item)
    {
        if (index >= slots.Count) return;
        var slot = slots[index];
        SlotManager.Instance.ClearSlot(slot);
        var save = slot.SlotSave ?? new Slot_Save { Id = index + 1 };
        save.IsEmpty = false;
        save.BlockData = new BlockData(item);
        slot.Setup(save);
        SlotManager.Instance.UpdateFillState();
    }

    public void OnChangeEditMode(int a) => Board.Instance?.SetEditMode(a);

    public void OnChangeDifficult(int a) { }

    /// <summary>Sets the running score; a text that is not an integer changes nothing.</summary>
    public void OnManualChangeScore(string input)
    {
        if (!int.TryParse(input, NumberStyles.Integer, CultureInfo.InvariantCulture, out var score)) return;
        GameplayManager.Instance.GameData.CurrentScore = score;
        Messenger.Broadcast(GameConfig.EVENT.UPDATE_SCORE, -1);
    }

    public override void UpdateDebugCurrentBossIndex(string level)
    {
        if (CurrentBossIndex != null) CurrentBossIndex.Value = DebugTexts.BossIndex + level;
    }

    public override void UpdateRefreshShapesInfo(BoardContext context)
    {
        var (fitAll, eraseFit) = FitRatios(context);
        if (m_txt_RefreshShapesFitAndAll != null) m_txt_RefreshShapesFitAndAll.Value = fitAll.ToString("F2", CultureInfo.InvariantCulture);
        if (m_txt_RefreshShapesFitEraseAndFit != null) m_txt_RefreshShapesFitEraseAndFit.Value = eraseFit.ToString("F2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Among the candidate shapes of more than 2 cells: the share that fits the board, and the share of those
    /// that also clear a line (0 when there is nothing to share).
    /// </summary>
    public static (float FitAll, float EraseFit) FitRatios(BoardContext context)
    {
        static int Count(List<WorkSpace.Shape>? shapes) => shapes?.Count(s => s.blockCount > 2) ?? 0;
        float all = Count(context.extendedShapes), fit = Count(context.shapesFit), erase = Count(context.shapesToFitErase);
        return (all == 0 ? 0 : fit / all, fit == 0 ? 0 : erase / fit);
    }

    /// <summary>The board fill line: filled tiles / all tiles.</summary>
    private void ShowBoardFill()
    {
        if (m_txt_BoardFillAmount == null || !Global.UseLogAndTest) return;
        // The snapshot is the strategies' one: true marks an empty tile.
        var board = BlockManager.Instance.GetCurrentBoardData();
        int filled = 0;
        foreach (var empty in board)
            if (!empty) filled++;
        m_txt_BoardFillAmount.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", filled, board.Length);
    }

    /// <summary>Reads a board and three shapes from the clipboard (see <see cref="ClipboardBoard"/>); anything else changes nothing.</summary>
    public void OnBtnLoadBoardData()
    {
        if (!ClipboardBoard.TryParse(SystemClipboard.GetText(), out var mask, out var items)) return;
        Board.Instance?.SetNewBoard(mask);
        if (items != null)
        {
            SlotManager.Instance.UpdateSlots(items);
            SlotManager.Instance.UpdateFillState();
        }
    }

    public void OnDragSensitivityChanged(Slider slider)
    {
        WorkSpace.Global.DragSensitivity = slider.Value;
        ShowDragSensitivity();
    }

    private void ShowDragSensitivity()
    {
        if (DragSlider?.Transform.Parent?.GameObject.GetComponent<Text>() is { } text)
            text.Value = WorkSpace.Global.DragSensitivity.ToString("F2", CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The test panel's clipboard board: a 64-bit mask in decimal (bit i = tile i filled), "/", then three slot
/// items separated by "," — a shape name of the catalogue, "_" and 0 to 3 quarter turns, or "Bomb" or
/// "LineBlast". A mask with a second part that is not three items replaces the board alone. Anything else —
/// a bad mask, an unknown shape, a turn count out of range — is refused whole.
/// </summary>
public static class ClipboardBoard
{
    public static bool TryParse(string? text, out ulong mask, out string[]? items) =>
        TryParse(text, static (name, angle) => WorkSpace.BlockInformations.GetChildPositionData(name, angle) != null, out mask, out items);

    public static bool TryParse(string? text, Func<string, int, bool> isShape, out ulong mask, out string[]? items)
    {
        mask = 0;
        items = null;
        if (string.IsNullOrEmpty(text) || !text.Contains('/')) return false;
        var parts = text.Trim().Split('/');
        if (parts.Length != 2 || !ulong.TryParse(parts[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out mask)) return false;
        var slots = parts[1].Split(',');
        if (slots.Length != 3) return true;
        for (var i = 0; i < 3; i++)
        {
            var item = slots[i].Trim();
            slots[i] = item;
            if (item is "Bomb" or "LineBlast") continue;
            var us = item.LastIndexOf('_');
            if (us <= 0 || !int.TryParse(item[(us + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var turns) || turns > 3
                || !isShape(item[..us], turns * 90))
            {
                mask = 0;
                return false;
            }
        }
        items = slots;
        return true;
    }
}
