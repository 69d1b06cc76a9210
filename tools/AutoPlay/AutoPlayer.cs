using System.Globalization;
using Duskmere.Core.Store;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using WorkSpace;

namespace Tessera.AutoPlay;

/// <summary>
/// Plays whole classic games through real pointer input on a <see cref="BoardSession"/>: each move drags a
/// shape from its slot onto the board (the placement that clears most, ties broken by a seeded draw), or
/// parks one in the free holder when nothing fits. After every move it checks that the saved tiles, the
/// board mask and the score agree with the board on screen and with its own model of the rules.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Seconds waited after a release: resolution, effects and the pieces' fall all done.</summary>
    public const float SettleSeconds = 0.65f;

    /// <summary>A game longer than this many moves is stopped (a deal that never ends the game is not a hang).</summary>
    public const int MaxMovesPerGame = 2000;

    private readonly BoardSession _session;
    private readonly Random _random;
    private readonly MoveModel _model = new();

    public AutoPlayer(BoardSession session, int seed)
    {
        _session = session;
        _random = new Random(seed);
    }

    public sealed record GameResult(int Score, int Moves, IReadOnlyList<string> StrategyIds);

    public sealed class Report
    {
        public List<GameResult> Games { get; } = new();
        public double MeanScore => Games.Count == 0 ? 0 : Games.Average(g => g.Score);
        public double MovesPerGame => Games.Count == 0 ? 0 : Games.Average(g => g.Moves);

        public IReadOnlyList<(string Id, int Count)> StrategyCounts =>
            Games.SelectMany(g => g.StrategyIds).GroupBy(id => id).Select(g => (g.Key, g.Count()))
                .OrderByDescending(p => p.Item2).ThenBy(p => p.Key, StringComparer.Ordinal).ToList();

        public override string ToString()
        {
            var inv = CultureInfo.InvariantCulture;
            var lines = new List<string>
            {
                string.Format(inv, "games: {0}", Games.Count),
                string.Format(inv, "mean score: {0:0.0}", MeanScore),
                string.Format(inv, "moves per game: {0:0.0}", MovesPerGame),
                "strategy ids dealt:",
            };
            lines.AddRange(StrategyCounts.Select(p => string.Format(inv, "  {0,-36} {1}", p.Id, p.Count)));
            return string.Join(Environment.NewLine, lines);
        }
    }

    public Report Play(int games)
    {
        var report = new Report();
        for (int g = 0; g < games; g++) report.Games.Add(PlayGame());
        return report;
    }

    public GameResult PlayGame()
    {
        _session.StartNewGame();
        SyncModel();
        Verify("game start");
        int moves = 0;
        while (!_session.IsGameOver && moves < MaxMovesPerGame)
        {
            if (!PlayMove())
            {
                if (!_session.IsGameOver) throw new AutoPlayException("no move can be made, yet the game goes on: " + Describe());
                break;
            }
            moves++;
            // Once the game is over the board's game-over animation fills and empties tiles; only the score is checked then.
            Verify("move " + moves + " (" + _lastMove + ")", board: !_session.IsGameOver);
        }
        var game = _session.Game;
        var ids = game.OperationSequence.Select(o => o.StrategyName ?? "").ToList();
        var result = new GameResult(game.CurrentScore, moves, ids);
        if (_session.IsGameOver) FinishGame(game);
        return result;
    }

    /// <summary>
    /// Lets a revive offer run out and waits until the end of the game has been counted (the board's closing
    /// animation runs first), then closes the screens the end opened, so the next game starts clean.
    /// </summary>
    private void FinishGame(GameData game)
    {
        // A revive offer is declined as a player declines it: its countdown runs out.
        for (int i = 0; i < 1200 && !game.HasLogFinishGame; i++) _session.Host.Step();
        if (!game.HasLogFinishGame) throw new AutoPlayException("the end of the game was never counted: " + Describe());
        foreach (var view in ViewController.viewPools.ToArray()) ViewController.CloseView(view.GameObject, 0);
        _session.Host.Step(2);
    }

    /// <summary>The slots, the holder and the game's state, for a failure message.</summary>
    public string Describe()
    {
        var manager = SlotManager.Instance;
        var parts = manager.Slots.Select((s, i) => $"slot {i + 1}: {(s.IsEmpty ? "empty" : s.Block?.BlockData?.Name + "@" + s.Block?.BlockData?.Angle + (s.CanFitToBoard ? " fits" : " does not fit"))}").ToList();
        var holder = manager.HolderSlot;
        if (holder != null)
            parts.Add($"holder: {(holder.IsEmpty ? "empty" : holder.Block?.BlockData?.Name + (holder.CanFitToBoard ? " fits" : " does not fit"))}, locked {holder.IsLocked()}, needs video {holder.IsNeedPlayAd()}");
        parts.Add("state " + GameplayManager.Instance.gameplayState);
        parts.Add($"pending: view {WorkSpace.Global.WillShowView}, guide {WorkSpace.Global.WillShowGuide}, reward {WorkSpace.Global.WillShowReward}");
        return string.Join("; ", parts);
    }

    private void SyncModel()
    {
        var cells = new bool[MoveModel.N, MoveModel.N];
        var tiles = _session.Board.Tiles!;
        for (int r = 0; r < MoveModel.N; r++)
            for (int c = 0; c < MoveModel.N; c++) cells[r, c] = !tiles[r, c].IsEmpty;
        var game = _session.Game;
        _model.Reset(cells, game.CurrentScore, game.ComboTimes, game.MissComboTimes);
    }

    private readonly record struct Candidate(Slot Slot, int Row, int Column, int Lines, bool[,] Mask);

    /// <summary>One move; false when no move can be made though the game is not over (the caller stops).</summary>
    public bool PlayMove()
    {
        ShowPendingBest();
        var manager = SlotManager.Instance;
        var candidates = new List<Candidate>();
        var holder = manager.HolderSlot;
        foreach (var slot in MoveModel.SlotsWithShapes())
        {
            var data = slot.Block!.BlockData!;
            if (data.Item != ItemType.Default)
            {
                candidates.Add(new Candidate(slot, _random.Next(MoveModel.N), _random.Next(MoveModel.N), 0, new bool[1, 1] { { true } }));
                continue;
            }
            var mask = BlockInformations.GetChildPositionData(data.Name!, data.Angle);
            if (mask == null) continue;
            foreach (var (r, c, lines) in _model.Placements(mask)) candidates.Add(new Candidate(slot, r, c, lines, mask));
        }

        if (candidates.Count > 0)
        {
            int best = candidates.Max(x => x.Lines);
            var top = candidates.Where(x => x.Lines == best).ToList();
            var pick = top[_random.Next(top.Count)];
            Place(pick);
            return true;
        }

        // Nothing fits: park a shape in the holder when it is free and needs no video.
        if (holder != null && holder.IsReachable() && !holder.IsNeedPlayAd() && !holder.IsLocked())
        {
            var source = manager.Slots.FirstOrDefault(s => !s.IsEmpty && s.Block != null);
            if (source != null)
            {
                _session.DragToHolder(source);
                Settle();
                if (!holder.IsEmpty) return true;
            }
        }
        // Wait for the game-over check (the holder help counts down first).
        for (int i = 0; i < 20 && !_session.IsGameOver; i++) _session.Host.StepSeconds(0.5f);
        return false;
    }

    /// <summary>
    /// A new best is due: on the game screen the score label opens its screen as it counts past the best, and
    /// the slots take no press until it has been tapped away. The board alone has no score label, so the
    /// screen opens here, as the player would see it, and is tapped away like any other.
    /// </summary>
    private void ShowPendingBest()
    {
        if (!WorkSpace.Global.WillShowView) return;
        var host = _session.Host;
        if (ViewController.GetView<View>(GameConfig.UI.HIGH_SCORE_VIEW) == null)
            ViewController.ShowView(GameConfig.UI.HIGH_SCORE_VIEW, false, new object[] { 0, _session.Game.CurrentScore.ToString(CultureInfo.InvariantCulture) });
        // The tap-to-continue hint has faded in.
        host.StepSeconds(1.2f);
        var view = ViewController.GetView<View>(GameConfig.UI.HIGH_SCORE_VIEW)
                   ?? throw new AutoPlayException("the new best's screen did not open: " + Describe());
        var r = ((RectTransform)view.Transform).WorldRect;
        host.Press(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        host.Release();
        // An interstitial may come first; it is watched until it can be closed.
        for (int i = 0; i < 60 * 60 && ViewController.GetView<View>(GameConfig.UI.HIGH_SCORE_VIEW) != null; i++)
        {
            var ad = Tessera.Engine.Platform.AdMediationSdk.CurrentOverlay;
            if (ad is { CanClose: true, CloseButton: { } close })
            {
                var a = ((RectTransform)close.Transform).WorldRect;
                host.Press(new System.Numerics.Vector2(a.X + a.Width / 2, a.Y + a.Height / 2));
                host.Release();
            }
            host.Step();
        }
        if (WorkSpace.Global.WillShowView) throw new AutoPlayException("the new best's screen was tapped away, yet a new best is still due: " + Describe());
    }

    private string _lastMove = "";
    private int _dealsSeen = -1;

    private void Place(Candidate pick)
    {
        var block = pick.Slot.Block!;
        var data = block.BlockData!;
        _lastMove = $"{data.Name}@{data.Angle} {data.Item} from {pick.Slot.Name} to ({pick.Row},{pick.Column})";
        var config = Global.RemoteConfig;
        if (data.Item != ItemType.Default)
        {
            _session.DragToTile(pick.Slot, pick.Row + 1, pick.Column + 1);
            Settle();
            _model.ApplyItem(data.Item, pick.Row, pick.Column);
            return;
        }
        // The first piece is the first cell of the mask at its angle, in reading order.
        var (i0, j0) = MoveModel.FirstCell(pick.Mask);
        int scoreBefore = _session.Game.CurrentScore;
        _session.DragToTile(pick.Slot, pick.Row + i0 + 1, pick.Column + j0 + 1);
        Settle();
        int gained = _model.Apply(pick.Mask, pick.Row, pick.Column, config.MissComboNum, config.UnbelivableTriggerMinScore);
        int actual = _session.Game.CurrentScore - scoreBefore;
        if (actual != gained)
            throw new AutoPlayException($"the move of {data.Name} at ({pick.Row},{pick.Column}) scored {actual}, the rules give {gained}; " + Describe());
    }

    private void Settle() => _session.Host.StepSeconds(SettleSeconds);

    /// <summary>Saves the records and checks the save, the mask, the score and the board on screen against each other and the model.</summary>
    public void Verify(string when, bool board = true)
    {
        GameManager.Instance.SaveGameData();
        var text = PlayerPrefsHelper.GetValue(GameManager.UserDataSaveKey, "", "");
        var saved = GameRecordJson.Read<UserData>(text).GameData;
        if (saved.CurrentScore != ScoreManager.Instance.CurrentScore || saved.CurrentScore != _model.Score)
            throw new AutoPlayException($"{when}: saved score {saved.CurrentScore}, game {ScoreManager.Instance.CurrentScore}, rules {_model.Score}");
        if (!board) return;
        var live = _session.Board;
        var tiles = live.Tiles ?? throw new AutoPlayException(when + ": the board has no tiles");
        var emptys = saved.TileDatas?.Emptys ?? throw new AutoPlayException(when + ": the saved game has no tiles");

        ulong savedMask = 0;
        for (int r = 0; r < MoveModel.N; r++)
            for (int c = 0; c < MoveModel.N; c++)
            {
                int i = r * MoveModel.N + c;
                var tile = tiles[r, c];
                bool shown = tile.BlockPieceChild != null;
                if (emptys[i] != tile.IsEmpty)
                    throw new AutoPlayException($"{when}: tile ({r + 1},{c + 1}) is {(tile.IsEmpty ? "empty" : "filled")} but saved {(emptys[i] ? "empty" : "filled")}");
                if (shown == tile.IsEmpty)
                    throw new AutoPlayException($"{when}: tile ({r + 1},{c + 1}) shows {(shown ? "a piece" : "no piece")} but is {(tile.IsEmpty ? "empty" : "filled")}");
                if (_model.Cells[r, c] == tile.IsEmpty)
                    throw new AutoPlayException($"{when}: tile ({r + 1},{c + 1}) is {(tile.IsEmpty ? "empty" : "filled")}, the rules say {(_model.Cells[r, c] ? "filled" : "empty")}");
                if (!emptys[i]) savedMask |= 1UL << i;
            }
        if (savedMask != live.GetCurrentBoard())
            throw new AutoPlayException($"{when}: board mask {live.GetCurrentBoard()} differs from the saved tiles' {savedMask}");
        if (saved.Board == null || !ulong.TryParse(saved.Board, NumberStyles.Integer, CultureInfo.InvariantCulture, out var dealtMask))
            throw new AutoPlayException($"{when}: the saved game has no board mask of its last deal");
        // A deal records the board as it stands after it; nothing has moved since a deal made in this move.
        int deals = saved.OperationSequence.Count;
        if (deals != _dealsSeen && dealtMask != live.GetCurrentBoard())
            throw new AutoPlayException($"{when}: the deal recorded board {dealtMask}, the board is {live.GetCurrentBoard()}");
        _dealsSeen = deals;
    }
}

public sealed class AutoPlayException(string message) : Exception(message);
