using System.Numerics;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Strategy;
using WorkSpace;

namespace Tessera.AutoPlay;

/// <summary>
/// A classic game on the headless host without the launcher: a game screen (canvas, board, slots and the
/// holder) and the game and gameplay managers, started as the game flow starts a game. The configuration
/// is loaded by the caller (the shipped files for the tool, inline records for tests).
/// </summary>
public sealed class BoardSession
{
    public BoardSession(TestHost host, Action loadConfig, bool useHolder = true)
        : this(new TestHostDriver(host), loadConfig, useHolder)
    {
    }

    public BoardSession(IFrameDriver driver, Action loadConfig, bool useHolder = true)
    {
        Host = driver;
        Singletons.ResetGameState();
        TemplateRegistry.RegisterAll();
        // The configuration manager reads the built-in files on its first frame; the caller's records follow.
        _ = ConfigManager.Instance;
        Host.Step();
        loadConfig();
        // The preload's sound object: effects play through it.
        if (SoundMgr.Instance == null) Templates.TryInstantiate(GameConfig.Prefab.SOUND);
        // The splash screen's first-run choice of layout: the remote default.
        Global.GameMode = Global.RemoteConfig.GameViewType;
        Global.RemoteConfig.UseHolder = useHolder;
        GameManager.m_Config = useHolder ? new SizeConfig_Holder() : new SizeConfig2();
        var go = new GameObject("GameView");
        go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        View = go.AddComponent<BaseGameView>();
        Display = GameBoardLayout.Build(View);
        View.Init(Array.Empty<object?>());
        GameManager.Instance.GameState = GameState.Gameplay;
        GameStrategyLink.Install();
        Host.Step();
    }

    public IFrameDriver Host { get; }
    public BaseGameView View { get; }
    public UiDisplayManager Display { get; }
    public global::Board Board => global::Board.Instance ?? throw new InvalidOperationException("the game screen has no board");
    public GameData Game => GameManager.Instance.UserData.GameData;
    public bool IsGameOver => GameplayManager.Instance.gameplayState == GameplayState.GameOver;

    /// <summary>Loads the shipped configuration files through the game's own reader, and the strategy registry.</summary>
    public static void LoadShippedConfig()
    {
        var config = ConfigManager.Instance;
        var blocks = ConfigManager.ReadBuiltIn<BlockConfig>(GameConfig.Name.GAME_CONFIG);
        var catalogue = ConfigManager.ReadBuiltIn<BlockConfig>("Blocks");
        config.m_BlockConfig = blocks;
        config.Colors = catalogue.Colors;
        config.Blocks = catalogue.Blocks;
        config.m_BlockDifficultyConfig = ConfigManager.ReadBuiltIn<BlockDifficultyConfig>(GameConfig.Name.GAME_NORMAL_DIFFICULTY_CONFIG);
        BlockInformations.PresetBlockData();
        StrategyScheduler.Instance.Init();
    }

    /// <summary>A fresh classic game: a new record, an empty board, three shapes dealt.</summary>
    public void StartNewGame(Action<GameData>? prepare = null)
    {
        var mode = new GameNormalMode();
        GameManager.Instance.GameStrategy = mode;
        var gameplay = GameplayManager.Instance;
        gameplay.gameStrategy = mode;
        if (gameplay.gameplayState != GameplayState.None || Game.CurrentScore > 0 || Game.OperationSequence.Count > 0)
        {
            UiDisplayManager.Instance?.ClearScoreItems();
            gameplay.ClearGameplayData();
        }
        StrategyScheduler.Instance.AssembleScoreStrategiesConfig();
        prepare?.Invoke(Game);
        gameplay.SetGameplayState(GameplayState.GameStart, false, false);
        Host.Step(30);
    }

    // ---- pointer ---------------------------------------------------------------------------------

    public static Vector2 Centre(Transform t)
    {
        var p = t.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The pointer position at which the dragged block's piece <paramref name="piece"/> sits at the world point
    /// <paramref name="target"/>: the inverse of the drag's placement (offset plus sensitivity × height).
    /// </summary>
    public static Vector2 PointerFor(Slot slot, BlockPiece piece, Vector2 target)
    {
        var block = slot.Block ?? throw new InvalidOperationException($"slot {slot.Name} is empty");
        var drag = slot.GetComponent<DraggableSlot>() ?? throw new InvalidOperationException($"slot {slot.Name} has no drag controller");
        var config = GameManager.m_Config;
        // Where the piece sits once spread, in the block's space, turned and scaled into the world as a
        // lifted block is (its slot's scale times the drag scale).
        var spread = new Vector3(piece.DisplayXCoordinateOfBlock * config.PieceDisperseWidth, piece.DisplayYCoordinateOfBlock * config.PieceDisperseHeight, 0);
        var parentScale = block.Transform.Parent?.LossyScale.X ?? 1f;
        float scale = parentScale * config.InSlotDragScaleFactor;
        float angle = block.Transform.Rotation * MathF.PI / 180f;
        var local = new Vector2(spread.X, spread.Y) * scale;
        var turned = new Vector2(local.X * MathF.Cos(angle) - local.Y * MathF.Sin(angle), local.X * MathF.Sin(angle) + local.Y * MathF.Cos(angle));
        var centre = target - turned;
        return new Vector2(centre.X, (centre.Y - drag.OffsetY) / WorkSpace.Global.DragSensitivity);
    }

    /// <summary>
    /// Presses on the slot, moves to <paramref name="pointer"/> in even steps, holds still until the pieces
    /// have spread, nudges (the drop test runs on movement), and releases.
    /// </summary>
    public void Drag(Slot slot, Vector2 pointer, int moveFrames = 10)
    {
        Carry(slot, pointer, moveFrames);
        Host.Release();
    }

    /// <summary>As <see cref="Drag"/>, holding the block at <paramref name="pointer"/> without releasing it.</summary>
    public void Carry(Slot slot, Vector2 pointer, int moveFrames = 10)
    {
        var from = Centre(slot.Transform);
        Host.Press(from);
        for (int i = 1; i <= moveFrames; i++)
        {
            Host.MoveTo(Vector2.Lerp(from, pointer, i / (float)moveFrames));
            Host.Step();
        }
        Host.Step(14);
        Host.MoveTo(pointer + new Vector2(0.5f, 0));
        Host.Step();
        Host.MoveTo(pointer);
        Host.Step();
    }

    /// <summary>Drags so that the block's first piece lands on the tile at 1-based row x, column y.</summary>
    public void DragToTile(Slot slot, int x, int y)
    {
        var tile = Board.FindTile(x, y) ?? throw new ArgumentOutOfRangeException(nameof(x), $"no tile ({x},{y})");
        var first = slot.Block!.BlockPieces[0];
        Drag(slot, PointerFor(slot, first, Centre(tile.Transform)));
    }

    /// <summary>Drags a block over the holder and releases it there.</summary>
    public void DragToHolder(Slot slot)
    {
        var holder = SlotManager.Instance.HolderSlot ?? throw new InvalidOperationException("this screen has no holder");
        var drag = slot.GetComponent<DraggableSlot>()!;
        var h = Centre(holder.Transform);
        Drag(slot, new Vector2(h.X, (h.Y - drag.OffsetY) / WorkSpace.Global.DragSensitivity));
    }
}
