/*
 * Drives the life of the offering slots from opening a game to each new deal. Initialize binds the
 * saved slots to the views, deals if they are all empty, then refreshes what fits. A deal builds a
 * board context, picks a strategy id, runs it through the scheduler, falls back to a random pick
 * when the result is invalid, and fills gaps so that three shapes come out. It then writes the
 * shapes to the slots and to the operation history the replay reads. Most methods reach the slots
 * and game data through the live game screen and GameplayManager, so without a screen the slot
 * loops do nothing.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Diagnostics;
using System.Drawing;
using System.Globalization;
using System.Text;
using Tessera.Engine;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// Looks after the three offering slots and the holder of the open game screen: binds them to the running
/// game's saved slots, deals the next three shapes when the offering slots are empty (asking the scheduler
/// for a strategy and running it), re-deals recorded deals for the replay viewer, and refreshes, greys
/// and clears the slots.
/// </summary>
public class SlotManager : SingletonClass<SlotManager>
{
    public const string NotFoundSuffix = "_notFound";
    public const string NotFoundMessage = "查找失败,随机3个放得下的";

    /// <summary>
    /// Handed to the scheduler in each deal's context. The Initialize overload without a difficulty
    /// argument leaves the earlier value in place.
    /// </summary>
    public Dictionary<string, Dictionary<string, int>>? m_Difficulty;
    public IGameStrategy? m_GameStrategy;

    /// <summary>
    /// Looked up on each use, so a deal works on the game data GameplayManager holds at that moment
    /// and not on a reference kept from Initialize.
    /// </summary>
    private static GameData Data => GameplayManager.Instance.GameData;

    private static BaseGameView? GameView => UiDisplayManager.Instance?.gameView;

    /// <summary>
    /// With no game screen this is a new empty list on each call, so callers can loop over it
    /// without a null check, but anything added to it is lost.
    /// </summary>
    public List<Slot> Slots => GameView?.slots ?? new List<Slot>();

    /// <summary>
    /// The pattern rules out a null reference; the second test asks the object's own conversion to
    /// bool, so a holder that reports false is treated as absent too.
    /// </summary>
    public HolderSlot? HolderSlot => GameView?.holderSlot is { } h && h ? h : null;

    public void Initialize(IGameStrategy gameStrategy, Dictionary<string, Dictionary<string, int>>? difficulty)
    {
        // Both fields are set before the possible deal below, because SpawnNewBlockSet reads the
        // mode and the difficulty from them.
        m_Difficulty = difficulty;
        m_GameStrategy = gameStrategy;
        var data = gameStrategy.GetGameData() ?? GameplayManager.Instance.GameData;
        // Missing saves are created empty, with ids 1 to 3 for the offering slots and 0 for the
        // holder. BindSlots relies on this numbering, where id minus one is the slot's index.
        data.Slots ??= new List<Slot_Save>
        {
            new() { Id = 1, IsEmpty = true }, new() { Id = 2, IsEmpty = true }, new() { Id = 3, IsEmpty = true },
        };
        data.HolderSlot ??= new Slot_Save { Id = 0, IsEmpty = true };
        BindSlots(data);
        // The cast selects the overload that takes a type; a bare null would also match the one
        // that takes an Operation. Dealing follows binding, so that a saved offering is kept and
        // only an empty one is replaced.
        if (AreSlotsEmpty()) SpawnNewBlockSet((string?)null);
        Log.Info("Start Game Check");
        UpdateFillState();
    }

    public void Initialize(IGameStrategy gameStrategy)
    {
        // This overload only binds what the data holds: it creates no missing saves and deals
        // nothing, even when all the slots are empty.
        m_GameStrategy = gameStrategy;
        BindSlots(gameStrategy.GetGameData() ?? GameplayManager.Instance.GameData);
        Log.Info("Start Game Check");
        UpdateFillState();
    }

    private void BindSlots(GameData data)
    {
        var slots = Slots;
        foreach (var slot in slots)
        {
            var image = slot.GetComponent<Tessera.Engine.UI.Image>();
            if (image != null) image.RaycastTarget = true;
        }
        if (data.Slots != null)
            foreach (var save in data.Slots)
            {
                // Saves are matched by id and not by list position: id 3 goes to index 2. An id
                // outside the view's range, such as 0, is skipped.
                int index = save.Id - 1;
                if (index >= 0 && index < slots.Count) slots[index].Setup(save);
            }
        HolderSlot?.Setup(data.HolderSlot);
    }

    /// <summary>
    /// The holder is not counted, so a piece kept there does not hold back the next deal. With no
    /// game screen there are no slots and the answer is true.
    /// </summary>
    public bool AreSlotsEmpty()
    {
        foreach (var slot in Slots)
            if (slot != null && !slot.IsEmpty) return false;
        return true;
    }

    public void UpdateFillState()
    {
        foreach (var slot in Slots)
            if (slot != null && !slot.IsEmpty) slot.CheckCanFitAllAngle();
        var holder = HolderSlot;
        if (holder != null && !holder.IsEmpty) holder.CheckCanFitAllAngle();
    }

    public void LockAllSlots(bool v)
    {
        foreach (var slot in Slots)
            if (slot != null && !slot.IsEmpty) slot.Block?.SetLock(v);
        var holder = HolderSlot;
        if (holder != null && !holder.IsEmpty) holder.Block?.SetLock(v);
    }

    public void ClearSlots()
    {
        // The drag manager is cleared before the slots, so that it is reset while their blocks are
        // still there.
        DraggableSlotManager.Instance.Clear();
        foreach (var slot in Slots) slot?.Clear(true);
        HolderSlot?.Clear(true);
    }

    /// <summary>
    /// Same as ClearSlots, except that the holder keeps its piece.
    /// </summary>
    public void ClearStandardSlotsOnly()
    {
        DraggableSlotManager.Instance.Clear();
        foreach (var slot in Slots) slot?.Clear(true);
    }

    public void ClearSlot(Slot slot) => slot.Clear(true);

    public void FillSlotHolder(Slot source)
    {
        var holder = HolderSlot;
        // Without a holder or a block nothing moves, and the source slot keeps what it has.
        if (holder == null || source.Block == null) return;
        holder.FillSlotHolder(source.Block);
        // The source is emptied only after the holder has taken the block, and with false where
        // the other clears in this class pass true, because this block lives on in the holder.
        source.Clear(false);
    }

    /// <summary>The "roll" prop's refill: a new set through the normal dealer, recorded for the replay like any deal.</summary>
    public void Roll() => SpawnNewBlockSet((string?)null);

    // ---- the deal ------------------------------------------------------------------------------

    /// <summary>Deals the next three shapes; <paramref name="type"/> null or empty lets the scheduler choose.</summary>
    public void SpawnNewBlockSet(string? type)
    {
        var data = Data;
        // The strategy given to Initialize decides the mode, then the one held by GameManager, and
        // Normal when neither exists.
        var mode = m_GameStrategy?.StrategyMode() ?? GameManager.Instance.GameStrategy?.StrategyMode() ?? StrategyMode.Normal;
        // Taken before this deal changes any of these values, so the context describes the game
        // after the previous deal. StrategyRefreshTimes is the number of recorded deals and is 0
        // for the first one.
        var context = new BoardContext
        {
            currentScore = data.CurrentScore,
            difficulty = m_Difficulty,
            ComboTimes = data.ComboTimes,
            MissComboTimes = data.MissComboTimes,
            LastStrategy = data.LastDifficultyType,
            LastStrategyFallbackInfo = data.LastStrategyFallbackInfo,
            StrategyRefreshTimesFromLastRevive = data.StrategyRefreshTimesFromLastRevive,
            LastStrategySlotsEliminateInfo = data.LastStrategySlotsEliminateInfo,
            StrategyRefreshTimes = data.OperationSequence.Count,
            CollectionProgress = data.CollectionProgress,
            GameMode = mode,
        };

        // The timing line and the debug text are for the developer's log and panel: with both off, a deal
        // builds neither.
        long started = Stopwatch.GetTimestamp();
        BaseStrategy.PrepareBoardContext(context);
        if (Log.Enabled)
            Log.Info("prepare board context use time : " + (long)Stopwatch.GetElapsedTime(started).TotalMilliseconds);

        var names = GetBlockShapes(out var weights);
        var view = GameView;
        var scheduler = StrategyScheduler.Instance;
        // With the dropdown in use, NextSlotsType stays as set elsewhere and the type argument is
        // ignored. Otherwise the scheduler is asked in either case, and its answer is dropped when
        // a type was passed in.
        if (!GameManager.IsUseDropdown)
        {
            var id = mode == StrategyMode.Adventure ? scheduler.DistributeWithCollectionProgress(context) : scheduler.FindNextRefreshStrategy(context);
            GameManager.NextSlotsType = string.IsNullOrEmpty(type) ? id : type;
            view?.UpdateDebugCurrentBossIndex("1");
        }
        view?.UpdateType(GameManager.NextSlotsType);
        view?.UpdateRefreshShapesInfo(context);

        var chain = new List<string>();
        // The chain receives the ids of the strategies tried; it later feeds the debug text, the
        // record and the logged result.
        var infos = scheduler.FindSpecificFitInfos(context, GameManager.NextSlotsType, ref chain);
        bool valid = BaseStrategy.CheckOutputInfosValidity(infos);

        // The id is stored up to its first underscore, so "Revive_2" would be kept as "Revive" and
        // set the refresh counter back to 0, while other ids add one to it. This happens before
        // the not-found suffix is added, so the stored type never carries it.
        var id0 = GameManager.NextSlotsType;
        int underscore = id0.IndexOf('_');
        data.LastDifficultyType = underscore < 0 ? id0 : id0[..underscore];
        data.FindLastDifficultyType = valid;
        data.StrategyRefreshTimesFromLastRevive = data.LastDifficultyType == "Revive" ? 0 : data.StrategyRefreshTimesFromLastRevive + 1;

        if (valid)
        {
            if (Messenger.ListenerCount(GameConfig.EVENT.UPDATE_DEBUG_MESSAGE) > 0)
                Messenger.Broadcast(GameConfig.EVENT.UPDATE_DEBUG_MESSAGE, DebugText(chain, infos));
            Messenger.Broadcast(GameConfig.EVENT.UPDATE_SLOT_INFO, GameManager.NextSlotsType, true);
        }
        else
        {
            // Sent before the suffix is appended, so listeners get the plain id together with the
            // failure flag.
            Messenger.Broadcast(GameConfig.EVENT.UPDATE_SLOT_INFO, GameManager.NextSlotsType, false);
            infos = IsHardId(GameManager.NextSlotsType)
                ? BlockManager.Instance.GetHard4(names, weights, 1)
                : BlockManager.Instance.GetRandomFit(names, weights);
            // From here on the id carries the suffix, which marks the deal as a fallback in the
            // recorded StrategyName.
            GameManager.NextSlotsType += NotFoundSuffix;
            Messenger.Broadcast(GameConfig.EVENT.UPDATE_DEBUG_MESSAGE, NotFoundMessage);
        }
        // From here on there are exactly three entries with a shape name, which the loops over
        // three below depend on.
        var dealt = CompleteDeal(infos, names, weights);

        var blockData = new BlockData[3];
        for (int k = 0; k < 3; k++)
        {
            var info = dealt[k];
            var bd = new BlockData { Angle = info.Angle };
            // A shape name may really be an item name. TryParse also accepts numeric text, so
            // comparing with item.ToString() lets through only the exact member name. An item is
            // dealt as the base shape with Item set.
            if (Enum.TryParse<ItemType>(info.Shape, out var item) && item != ItemType.Default && info.Shape == item.ToString())
            {
                bd.Name = BlockInformations.BaseShape;
                bd.Item = item;
            }
            else
            {
                bd.Name = info.Shape;
            }
            blockData[k] = bd;
        }

        data.LastStrategyFallbackInfo = chain;
        var operation = new Operation
        {
            StrategyName = GameManager.NextSlotsType,
            FallbackInfo = chain,
            StartTime = (int)data.UseTime,
        };
        // Added before the slots are filled; the look-back further down counts on this deal
        // already being the last entry.
        data.OperationSequence.Add(operation);

        // Collections are attached before Setup, so each slot is set up with block data that
        // already carries them.
        if (mode == StrategyMode.Adventure) AssembleCollections(blockData);

        // The list has three entries even on an empty board or palette, so indexing it by k below
        // stays in range.
        var colours = GetLessColors();
        var slots = Slots;
        for (int k = 0; k < 3 && k < slots.Count; k++)
        {
            var bd = blockData[k];
            bd.Color ??= colours[k];
            var slotView = slots[k];
            // The slot's own save is preferred, then the one in the game data with the matching
            // id, then a new one with that id. Index 0 looks for id 1.
            var save = slotView.SlotSave ?? data.Slots?.FirstOrDefault(s => s.Id == k + 1) ?? new Slot_Save { Id = k + 1 };
            save.IsEmpty = false;
            save.BlockData = bd;
            slotView.Setup(save);
            view?.UpdateSlotInfosByIndex(k);
            // The record keeps the dealt name, so an item is stored under its item name and not as
            // the base shape used to build the block.
            operation.Shapes[k] = new PersistenceShape
            {
                SlotId = save.Id,
                Name = dealt[k].Shape,
                Angle = dealt[k].Angle,
                PreferenceFitPlace = new Vector2Int(dealt[k].FitPlace.X, dealt[k].FitPlace.Y),
            };
        }

        if (data.OperationSequence.Count > 1)
        {
            // This deal is already the last entry, so [^2] is the one before it. Its fourth shape
            // is carried forward unless its FitSlotId is 5, and goes into a new object so that the
            // two deals do not share one record.
            var previous = data.OperationSequence[^2].Shapes[3];
            if (previous != null && previous.FitSlotId != 5)
            {
                operation.Shapes[3] = new PersistenceShape
                {
                    SlotId = previous.SlotId, FitSlotId = previous.FitSlotId, Name = previous.Name,
                    Angle = previous.Angle, PreferenceFitPlace = previous.PreferenceFitPlace,
                };
            }
        }

        data.PlayOrderIndex++;
        // Replaced only now, since the context above needed the previous deal's values.
        data.LastStrategySlotsEliminateInfo = new int[3];

        // Only deals whose random draw is within the remote ratio are logged. A chain of A alone
        // gives "A_success"; A then B gives "A_failure", with B reported as the strategy.
        if (StrategyRandom.Value <= Global.RemoteConfig.StrategyRatio)
        {
            EventLogger.Instance.LogEvent("RefreshStrategy", "strategy", chain.Count > 0 ? chain[^1] : GameManager.NextSlotsType);
            string result = chain.Count == 0 ? "" : chain.Count == 1 ? chain[0] + "_success" : chain[0] + "_failure";
            EventLogger.Instance.LogEvent("StrategyData", "data", result);
        }

        // Runs after the slots are set up, because the text is read back from their blocks.
        data.blockCombine = BlockCombine(slots);
        // The board's 64-bit value is stored as decimal text, and as "0" when there is no board.
        data.Board = (Board.Instance?.GetCurrentBoard() ?? 0UL).ToString(CultureInfo.InvariantCulture);
        if (Log.Enabled) Log.Info(data.Board + "/" + data.blockCombine);
    }

    /// <summary>
    /// Whether the fallback deal of an id is the hard pick: the id contains "hard" in lower case, so
    /// "HardErase1" and "HardRandom" take the random pick.
    /// </summary>
    public static bool IsHardId(string? id) => id != null && id.Contains("hard", StringComparison.Ordinal);

    /// <summary>
    /// The deal as three entries. This is the one place a deal is completed: when the strategy chain
    /// and the fallback deal have both ended without three entries (a board with room for almost
    /// nothing, a band with too few shapes), each missing slot gets a weighted shape of the band
    /// without a suggested position, never a third copy of a shape while another is there.
    /// </summary>
    private static FitsToBoardInfo[] CompleteDeal(FitsToBoardInfo?[]? infos, List<string> names, List<float> weights)
    {
        var result = new FitsToBoardInfo?[3];
        // Entries that are missing, null or without a shape name all become null here, so the next
        // loop has one test for a gap.
        for (int k = 0; k < 3; k++)
            result[k] = infos != null && k < infos.Length && infos[k]?.Shape != null ? infos[k] : null;
        for (int k = 0; k < 3; k++)
        {
            if (result[k] != null)
                continue;
            string shape = BlockInformations.BaseShape;
            if (names.Count > 0)
            {
                var pool = new List<string>();
                var poolWeights = new List<float>();
                for (int i = 0; i < names.Count; i++)
                    if (result.Count(r => r?.Shape == names[i]) < 2)
                    {
                        pool.Add(names[i]);
                        poolWeights.Add(i < weights.Count ? weights[i] : 0);
                    }
                // Reached for instance when the band holds a single shape that is already in two
                // slots; the full list is then used and a third copy is allowed.
                if (pool.Count == 0)
                {
                    pool = names;
                    poolWeights = weights;
                }
                int at = StrategyScheduler.GetRandomWeightedIndex(poolWeights);
                // An index outside the pool falls back to the first shape, so a failed weighted
                // pick still fills the slot.
                shape = pool[at >= 0 && at < pool.Count ? at : 0];
            }
            Log.Warning("the deal left slot " + (k + 1) + " empty; dealt " + shape + " without a position");
            result[k] = new FitsToBoardInfo { Shape = shape, Angle = 0 };
        }
        return result!;
    }

    private static string BlockCombine(List<Slot> slots)
    {
        var parts = new List<string>();
        foreach (var slot in slots)
        {
            // The live block is preferred to the save. A slot with neither adds no part, so the
            // text can have fewer than three.
            var bd = slot?.Block?.BlockData ?? slot?.SlotSave?.BlockData;
            if (bd == null) continue;
            string name = bd.Item switch
            {
                ItemType.Bomb => "Bomb",
                ItemType.LineBlastColumn or ItemType.LineBlastRow => "LineBlast",
                _ => bd.Name ?? "",
            };
            // The angle is written in quarter turns, so 270 becomes 3 and a bomb at 0 reads
            // "Bomb_0". Both line blast directions give the same name.
            parts.Add(name + "_" + (bd.Angle / 90).ToString(CultureInfo.InvariantCulture));
        }
        return string.Join(",", parts);
    }

    private static string DebugText(List<string> chain, FitsToBoardInfo?[]? infos)
    {
        var text = new StringBuilder(string.Join("->", chain)).Append('\n');
        if (infos != null)
            foreach (var info in infos)
            {
                // Stops at the first gap, so entries after a null are not printed.
                if (info == null) break;
                text.Append(info).Append('\n');
            }
        return text.ToString();
    }

    /// <summary>Re-deals a recorded deal (replay viewer); nothing of the game state is recorded or counted.</summary>
    public void SpawnNewBlockSet(Operation operation)
    {
        var text = new StringBuilder(string.Join("->", operation.FallbackInfo ?? new List<string>()));
        var blockData = new List<BlockData>();
        foreach (var shape in operation.Shapes)
        {
            // Empty entries are skipped and later shapes move up, so a shape's slot comes from its
            // order here and not from its recorded SlotId. The text lists all recorded shapes, but
            // at most three reach the slots.
            if (shape == null) continue;
            blockData.Add(new BlockData { Name = shape.Name, Angle = shape.Angle });
            text.Append(string.Format(CultureInfo.InvariantCulture, "\nShape:{0},Angle:{1},PrePos:{2},ActualPos:{3},Duration:{4}",
                shape.Name, shape.Angle, shape.PreferenceFitPlace, shape.ActualFitPlace, shape.Duration));
        }
        var colours = GetLessColors();
        var slots = Slots;
        var view = GameView;
        var data = Data;
        for (int k = 0; k < slots.Count && k < blockData.Count && k < 3; k++)
        {
            var bd = blockData[k];
            bd.Color ??= colours[k];
            var save = slots[k].SlotSave ?? data.Slots?.FirstOrDefault(s => s.Id == k + 1) ?? new Slot_Save { Id = k + 1 };
            save.IsEmpty = false;
            save.BlockData = bd;
            slots[k].Setup(save);
            view?.UpdateSlotInfosByIndex(k);
        }
        view?.UpdateType(operation.StrategyName ?? "");
        Messenger.Broadcast(GameConfig.EVENT.UPDATE_DEBUG_MESSAGE, text.ToString());
        Messenger.Broadcast(GameConfig.EVENT.UPDATE_SLOT_INFO, operation.StrategyName ?? "", true);
    }

    /// <summary>Debug: rebuilds the slots from three "name_quarterTurns" texts ("Bomb" and "LineBlast" are items), coloured "lv".</summary>
    public void UpdateSlots(string[] infos)
    {
        // Cleared first, so a slot with no matching text ends up empty and does not keep its old
        // piece.
        ClearSlots();
        var data = Data;
        var slots = Slots;
        if (data.Slots == null) return;
        foreach (var save in data.Slots)
        {
            int index = save.Id - 1;
            if (index < 0 || index >= infos.Length || index >= slots.Count) continue;
            var parts = infos[index].Split('_');
            var bd = new BlockData { Color = "lv" };
            switch (parts[0])
            {
                case "Bomb": bd.Name = BlockInformations.BaseShape; bd.Item = ItemType.Bomb; break;
                case "LineBlast": bd.Name = BlockInformations.BaseShape; bd.Item = ItemType.LineBlastColumn; break;
                default: bd.Name = parts[0]; break;
            }
            // The second part counts quarter turns, so "LineBlast_1" is turned by 90 degrees. A
            // missing or unreadable number means no turn.
            bd.Angle = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var q) ? q * 90 : 0;
            save.BlockData = bd;
            save.IsEmpty = false;
            slots[index].Setup(save);
        }
    }

    public static string? GetRandomColors()
    {
        var palette = BlockInformations.CacheblockColors;
        return palette.Length == 0 ? null : palette[GameRandom.Range(0, palette.Length)];
    }

    /// <summary>
    /// Three of the colours least present on the board, palette colours absent from the board first (the
    /// last absent one foremost). With fewer than three colours in all, the list repeats from its start.
    /// </summary>
    public static List<string?> GetLessColors()
    {
        // The board's colours in the order first met, then sorted by count keeping that order among equals.
        var present = s_PresentColours;
        // The list is shared between calls, so counts left by the previous one must be dropped
        // first.
        present.Clear();
        var tiles = Board.Instance?.Tiles;
        if (tiles != null)
            foreach (var tile in tiles)
                if (!tile.IsEmpty && tile.TileColor != null)
                {
                    int at = IndexOf(present, tile.TileColor);
                    if (at < 0) present.Add((tile.TileColor, 1));
                    else present[at] = (tile.TileColor, present[at].Count + 1);
                }
        // Insertion sort that swaps only on a strictly greater count, which keeps equally frequent
        // colours in the order they were met. The built-in List.Sort does not promise that.
        for (int i = 1; i < present.Count; i++)
            for (int j = i; j > 0 && present[j - 1].Count > present[j].Count; j--)
                (present[j - 1], present[j]) = (present[j], present[j - 1]);

        // The palette's absent colours come first, the last absent one foremost.
        var palette = BlockInformations.CacheblockColors;
        int absent = 0;
        foreach (var colour in palette)
            if (IndexOf(present, colour) < 0) absent++;
        int count = absent + present.Count;
        var result = new List<string?>(3);
        for (int i = 0; i < 3; i++)
        {
            if (count == 0) { result.Add(null); continue; }
            int k = i % count;
            // With palette a, b, c, d and a board of three b and one d, the absent colours are a
            // and c, and the result is c, a, d.
            result.Add(k < absent ? AbsentFromEnd(palette, present, k) : present[k - absent].Colour);
        }
        return result;
    }

    // Scratch of the frame thread: one deal at a time asks, and nothing keeps it.
    private static readonly List<(string Colour, int Count)> s_PresentColours = new();

    private static int IndexOf(List<(string Colour, int Count)> present, string colour)
    {
        for (int i = 0; i < present.Count; i++)
            if (string.Equals(present[i].Colour, colour, StringComparison.Ordinal)) return i;
        return -1;
    }

    private static string AbsentFromEnd(string[] palette, List<(string Colour, int Count)> present, int k)
    {
        // The k-- runs only for absent colours because of the short circuit, so k counts down over
        // those alone. It must be below the number of absent colours, or the loop ends in the
        // exception.
        for (int i = palette.Length - 1; i >= 0; i--)
            if (IndexOf(present, palette[i]) < 0 && k-- == 0) return palette[i];
        throw new InvalidOperationException("fewer absent colours than counted");
    }

    /// <summary>The dealing names and weights of the current score band; a shape the band does not list takes its catalogue weight.</summary>
    public List<string> GetBlockShapes(out List<float> weights)
    {
        // Both lists grow together, so weights[i] belongs to names[i].
        var names = new List<string>();
        weights = new List<float>();
        var band = BlockInformations.GetShapesByScore(Data.CurrentScore);
        Log.Info("当前level等级:" + band);
        OrderedDictionary<string, int>? table = null;
        if (band != null) ConfigManager.Instance.GetDifficultyConfig()?.ScoreBlocks?.TryGetValue(band, out table);
        foreach (var shape in ConfigManager.Instance.Blocks ?? Array.Empty<WorkSpace.Block>())
        {
            if (shape?.Name == null) continue;
            // The band's own entry wins even when it is 0, which removes the shape from dealing
            // although its catalogue weight is positive.
            int weight = table != null && table.TryGetValue(shape.Name, out var w) ? w : shape.Weight;
            if (weight == 0) continue;
            names.Add(shape.Name);
            weights.Add(weight);
        }
        GetEmptyRatio();
        return names;
    }

    public void AssembleCollections(BlockData[] datas)
    {
        var data = Data;
        if (m_GameStrategy?.StrategyMode() != StrategyMode.Adventure) return;
        if (ConfigManager.Instance.m_CollectionConfig?.CollectionMode != 0 || data.RemainingCollections == null) return;
        var candidates = data.RemainingCollections.Where(kv => kv.Value > 0).Select(kv => kv.Key).ToList();
        if (candidates.Count == 0) return;

        // The remaining share of the goal, compared with the three thresholds below: the more is
        // left, the more pieces carry a collection.
        float x = 1 - data.CollectionProgress;
        float a = WorkSpace.Global.SlotCollectionAppearing3, b = WorkSpace.Global.SlotCollectionAppearing2, c = WorkSpace.Global.SlotCollectionAppearing1;
        var picks = new string?[datas.Length];
        var random = StrategyRandom.NewGenerator();
        // Draws with replacement, so two pieces of one deal can carry the same collection.
        string Draw() => candidates[random.Next(candidates.Count)];
        // Tested from the largest count down. With thresholds of 0.7, 0.4 and 0.2 and a progress
        // of 0.5, x is 0.5 and two pieces get one.
        int places = a < x ? 3 : x > b ? 2 : x > c ? 1 : 0;
        if (places > 0)
        {
            for (int k = 0; k < places && k < picks.Length; k++) picks[k] = Draw();
        }
        else if (picks.Length > 0)
        {
            foreach (var id in candidates)
            {
                int onBoard = data.CheckerboardCollections?.GetValueOrDefault(id) ?? 0;
                // Near the end of the goal, a single piece gets a collection, and only if some
                // candidate has fewer counted as handed out than are still needed.
                if (onBoard < data.RemainingCollections[id])
                {
                    picks[0] = Draw();
                    break;
                }
            }
        }
        // The picks fill the first places, so shuffling decides which pieces carry them.
        var shuffled = picks.Shuffle(random);
        data.CheckerboardCollections ??= new Dictionary<string, int>();
        for (int k = 0; k < shuffled.Count; k++)
        {
            var id = shuffled[k];
            if (id == null) continue;
            datas[k].GenerateCollection = id;
            // Counted when dealt and not when placed, so pieces still waiting in the slots are
            // included.
            data.CheckerboardCollections[id] = data.CheckerboardCollections.GetValueOrDefault(id) + 1;
        }
    }

    public static int GetRandomWeightedIndex(IReadOnlyList<float> weights) => StrategyScheduler.GetRandomWeightedIndex(weights);

    public string? GetNextSlotType_Adventure(Dictionary<string, Dictionary<string, int>> difficulty, ref string poolLevel)
    {
        // The level is handed back even when no id is found and the method returns null.
        poolLevel = ConfigManager.Instance.GetDifficultByCollectionProgress(Data.CollectionProgress, -1);
        if (!difficulty.TryGetValue(poolLevel, out var pool) || pool.Count == 0) return null;
        var keys = pool.Keys.ToList();
        int i = GetRandomWeightedIndex(pool.Values.Select(v => (float)v).ToList());
        return i >= 0 && i < keys.Count ? keys[i] : null;
    }

    public string? GetItemType(string typeName)
    {
        var table = ConfigManager.Instance.GetConfig()?.ItemsDifficulty;
        if (table == null || !table.TryGetValue(typeName, out var items) || items.Count == 0) return null;
        var keys = items.Keys.ToList();
        int i = GetRandomWeightedIndex(items.Values.Select(v => (float)v).ToList());
        return i >= 0 && i < keys.Count ? keys[i] : null;
    }

    public bool TryGetBomb() => TryGetItem(GameConfig.Name.BOMB_ID, Global.RemoteConfig.BombRate, Data.MissBombTimes, occupancy: true);

    public bool TryGetLine() => TryGetItem(GameConfig.Name.LINE_BLAST_ID, Global.RemoteConfig.LineBlastRate, Data.MissLineBlastTimes, occupancy: true);

    public bool TryGetRotate()
    {
        float rate = DataManager.Instance.GetCurrentItemRate(GameConfig.Name.REVOLVE_ID) * Global.RemoteConfig.RevolveRate
            * BlockInformations.GetRateWithScore(GameConfig.Name.REVOLVE_ID, Data.CurrentScore);
        // Must come before the division below. A rate of 0 means the item never appears, however
        // many misses there are.
        if (rate == 0) return false;
        // Enough misses guarantee the item: at a rate of 0.25 the fourth miss does so without a
        // random draw. Before that the rate is the chance.
        return Data.MissRotateTimes >= Math.Round(1 / rate, MidpointRounding.ToEven) || rate >= StrategyRandom.Value;
    }

    private bool TryGetItem(string id, float remoteRate, int missTimes, bool occupancy)
    {
        // The item is held back until the board has at least MinShowItem used cells; a missing
        // board counts as 0.
        if (occupancy && (Board.Instance?.GetUsedCount() ?? 0) < Global.RemoteConfig.MinShowItem) return false;
        float rate = DataManager.Instance.GetCurrentItemRate(id) * remoteRate * BlockInformations.GetRateWithScore(id, Data.CurrentScore);
        if (rate == 0) return false;
        // Unlike the rotate check, the miss count is only a minimum wait here: once it is reached,
        // the random draw must still succeed.
        return missTimes >= Global.RemoteConfig.MinItemOffset && rate >= StrategyRandom.Value;
    }

    /// <summary>Share of empty tiles on the live board.</summary>
    public float GetEmptyRatio()
    {
        var tiles = Board.Instance?.Tiles;
        int n = WorkSpace.Global.BlockCount * WorkSpace.Global.BlockCount;
        if (tiles == null || n == 0) return 0;
        int empty = 0;
        foreach (var tile in tiles)
            if (tile.IsEmpty) empty++;
        return empty / (float)n;
    }
}
