using System.Globalization;
using System.Numerics;
using Fenlo.Scripts.Managers;
using Tessera.AutoPlay.Full;
using Tessera.Engine;

namespace Tessera.AutoPlay.Lifetime;

/// <summary>What a lifetime is asked to do: <paramref name="Runs"/> program runs on one data folder.</summary>
public sealed record LifetimeOptions(int Runs, int Seed, string? DataDir);

/// <summary>How a run ends, and on which screen.</summary>
public enum Ending
{
    QuitMidGame,
    KillMidMove,
    FinishByHome,
    FinishByNewGame,
    QuitMidLevel,
    KillMidLevel,
    ResultByAgain,
    ResultByBack,
    MapByBack,
}

/// <summary>One run of a lifetime: the layout the remote answer gives, how it ends, the moves it makes first.</summary>
public sealed record RunPlan(int Number, int Layout, Ending End, int Moves)
{
    public bool Adventure => End >= Ending.QuitMidLevel;
    public bool Kill => End is Ending.KillMidMove or Ending.KillMidLevel;

    public override string ToString()
    {
        var how = End switch
        {
            Ending.QuitMidGame => $"classic game, quit after {Moves} moves",
            Ending.KillMidMove => $"classic game, killed mid-move after {Moves} moves",
            Ending.FinishByHome => "classic game to its end, finish screen left by Home",
            Ending.FinishByNewGame => "classic game to its end, finish screen left by New Game",
            Ending.QuitMidLevel => $"adventure level, quit after {Moves} moves",
            Ending.KillMidLevel => $"adventure level, killed mid-move after {Moves} moves",
            Ending.ResultByAgain => "adventure level to its result, left by its next-level button",
            Ending.ResultByBack => "adventure level to its result, left by its back button to the map",
            _ => "journey map left by Back",
        };
        return string.Create(CultureInfo.InvariantCulture, $"run {Number}: layout {Layout}, {how}");
    }
}

/// <summary>
/// A player's lifetime on one data folder: the whole program started, played and ended again and again on
/// the headless host. Each run takes the layout of a remote answer, plays a classic game, a game on the
/// layout with props or an adventure level, and ends another way (quit or killed mid-game, a finish or
/// result screen left by each of its buttons, the map left by Back). The player keeps a ledger of what it
/// saw and, after every run, checks it against the files and against what the next run shows.
/// </summary>
public sealed class LifetimeRun : IDisposable
{
    /// <summary>The wall clock moves on this much between runs: 30 runs stay within one day, so no period best rolls over.</summary>
    public static readonly TimeSpan Between = TimeSpan.FromMinutes(10);

    public static readonly DateTime Start = new(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc);

    private readonly LifetimeOptions _options;
    private readonly TextWriter _out;
    private readonly Random _random;
    private readonly bool _ownsDataDir;
    private readonly List<Ending> _deck = new();

    /// <summary>What the player saw when its last run ended; null before the first run.</summary>
    private PlayerState? _ledger;

    public LifetimeRun(LifetimeOptions options, TextWriter output)
    {
        _options = options;
        _out = output;
        _random = new Random(options.Seed);
        _ownsDataDir = options.DataDir == null;
        DataDir = Path.GetFullPath(options.DataDir ?? Path.Combine(Path.GetTempPath(), "tessera-lifetime-" + Guid.NewGuid().ToString("N")[..10]));
        Directory.CreateDirectory(DataDir);
    }

    public string DataDir { get; }

    public List<RunPlan> Plans { get; } = new();

    /// <summary>Called with the run's number before each run starts on the data folder (after the checks of the files).</summary>
    public Action<int>? BeforeRun { get; set; }

    /// <summary>Plays every run; the exit code (1 on the first broken check, named in the last line).</summary>
    public int Run()
    {
        try
        {
            for (int n = 1; n <= _options.Runs; n++) _out.WriteLine(PlayRun(Plan(n)));
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_options.Runs} runs, every check held"));
            return 0;
        }
        catch (LifetimeCheckException e)
        {
            _out.WriteLine(e.Message);
            return 1;
        }
        catch (AutoPlayException e)
        {
            _out.WriteLine($"run {Plans.Count}: check \"play\" failed: {e.Message}");
            return 1;
        }
        finally
        {
            _out.Flush();
        }
    }

    /// <summary>The next run's plan: a layout by the seed, and an ending drawn from a shuffled deck so every ending comes round.</summary>
    private RunPlan Plan(int n)
    {
        int layout = _random.Next(2) + 1;
        Ending end;
        if (n == 1)
        {
            // A fresh data folder starts with the tutorial, which is played to its end.
            end = Ending.FinishByHome;
        }
        else
        {
            if (_deck.Count == 0)
            {
                _deck.AddRange(Enum.GetValues<Ending>());
                for (int i = _deck.Count - 1; i > 0; i--)
                {
                    int j = _random.Next(i + 1);
                    (_deck[i], _deck[j]) = (_deck[j], _deck[i]);
                }
            }
            end = _deck[^1];
            _deck.RemoveAt(_deck.Count - 1);
        }
        var plan = new RunPlan(n, layout, end, _random.Next(2, 8));
        Plans.Add(plan);
        return plan;
    }

    private string PlayRun(RunPlan plan)
    {
        if (_ledger != null) CheckFiles(plan.Number, _ledger, PlayerFiles.Read(DataDir));
        BeforeRun?.Invoke(plan.Number);
        var output = new StringWriter();
        var run = new FullRun(new FullOptions(0, _options.Seed * 1000 + plan.Number, DataDir, UtcNow: Start + Between * (plan.Number - 1)), output);
        var turn = new RunTurn(plan, run, _ledger);
        try
        {
            StoreRemoteAnswer(plan.Layout);
            run.Decide = turn.Decide;
            run.Play(turn.Done);
            _ledger = turn.Finish();
            if (run.Errors.Count > 0)
                throw Broken(plan.Number, "no error logged", "none", run.Errors[0]);
        }
        finally
        {
            run.Dispose();
        }
        var l = _ledger;
        return plan + string.Create(CultureInfo.InvariantCulture,
            $"; {turn.Summary}; best {l.Best}, gems {l.Gems}, props [{PlayerState.Join(l.Props)}], journey level {l.AdventureLevel} ({l.JourneyUnlocked} unlocked)");
    }

    /// <summary>
    /// The layout comes from the remote switches: the splash stores their "GameViewType" as the install's game
    /// mode when none is stored. Between runs the player stands in for a remote answer: the stored answer
    /// carries the run's layout and the stored choice is cleared, so this start chooses the layout again.
    /// </summary>
    private static void StoreRemoteAnswer(int layout)
    {
        var answer = new PMLClient.PMLSwitcherConfig { GameViewType = layout };
        UnitySetting.SetString(Global.UNITY_KEY_REMOTE_CONFIG, WorkSpace.ConfigJson.Write(answer));
        UnitySetting.Save();
        DataManager.Instance.SetDefaultGameMode(-1);
    }

    /// <summary>The files left by the last run against the ledger: the games exactly, the rest never less, the wallet unchanged.</summary>
    private static void CheckFiles(int run, PlayerState ledger, PlayerState files)
    {
        Same(run, "the classic game in the files", ledger.Classic?.ToString() ?? "none", files.Classic?.ToString() ?? "none");
        Same(run, "the adventure level in the files", ledger.Level?.WithoutHits().ToString() ?? "none", files.Level?.WithoutHits().ToString() ?? "none");
        AtLeast(run, "best score in the files", ledger.Best, files.Best);
        AtLeast(run, "best of today in the files", ledger.Today, files.Today);
        AtLeast(run, "best of the week in the files", ledger.Week, files.Week);
        AtLeast(run, "best of the month in the files", ledger.Month, files.Month);
        AtLeast(run, "best of the year in the files", ledger.Year, files.Year);
        AtLeast(run, "journey level in the files", ledger.AdventureLevel, files.AdventureLevel);
        AtLeast(run, "journey levels unlocked in the files", ledger.JourneyUnlocked, files.JourneyUnlocked);
        Same(run, "gems in the files", ledger.Gems.ToString(CultureInfo.InvariantCulture), files.Gems.ToString(CultureInfo.InvariantCulture));
        Same(run, "props in the files", PlayerState.Join(ledger.Props), PlayerState.Join(files.Props));
        Same(run, "abilities in the files", PlayerState.Join(ledger.Abilities), PlayerState.Join(files.Abilities));
        Same(run, "skins in the files", string.Join(",", ledger.Skins), string.Join(",", files.Skins));
    }

    public static void Same(int run, string check, string expected, string found)
    {
        if (!string.Equals(expected, found, StringComparison.Ordinal)) throw Broken(run, check, expected, found);
    }

    public static void AtLeast(int run, string check, int expected, int found)
    {
        if (found < expected)
            throw Broken(run, check, string.Create(CultureInfo.InvariantCulture, $"at least {expected}"), found.ToString(CultureInfo.InvariantCulture));
    }

    public static LifetimeCheckException Broken(int run, string check, string expected, string found) =>
        new(string.Create(CultureInfo.InvariantCulture, $"run {run}: check \"{check}\" broken: expected {expected}, found {found}"));

    public void Dispose()
    {
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// One run as the player lives it: answers the forks by its plan, checks what comes back against the
    /// ledger the first time each game is on screen, watches the wallet while it plays, and says when to stop.
    /// </summary>
    private sealed class RunTurn(RunPlan plan, FullRun run, PlayerState? ledger)
    {
        private bool _classicSeen, _levelSeen, _mapSeen, _launchChecked;
        private int _movesAtStart = -1;
        private PlayerState? _wallet, _last;
        private int _spends, _rewardsChecked;
        private readonly Dictionary<string, int> _propFalls = new(StringComparer.Ordinal);

        public string Summary { get; private set; } = "";

        public string? Decide(string fork) => fork switch
        {
            Choice.Home => plan.Adventure && !_mapSeen ? Choice.Adventure : Choice.Classic,
            Choice.Finish => plan.End == Ending.FinishByNewGame ? Choice.NewGame : Choice.HomeButton,
            Choice.Result => plan.End == Ending.ResultByBack ? Choice.Back : Choice.Again,
            Choice.Map => plan.End == Ending.MapByBack ? Choice.Back : Choice.Play,
            _ => null,
        };

        /// <summary>Asked before every action: checks what is due, and whether the run has reached its end.</summary>
        public bool Done()
        {
            if (!_launchChecked && (Ready.Home() || Ready.Classic() || GameManager.IsInGuide && Ready.Board()))
            {
                _launchChecked = true;
                _movesAtStart = run.Moves;
                _wallet = _last = PlayerFiles.Live();
                Same("the layout the remote answer gave", plan.Layout.ToString(CultureInfo.InvariantCulture), Global.GetGameMode().ToString(CultureInfo.InvariantCulture));
                if (ledger != null) CheckLive("when the program has started", PlayerFiles.Live());
            }
            if (!_launchChecked) return false;
            WatchWallet();

            if (!_classicSeen && Ready.Classic())
            {
                _classicSeen = true;
                var shown = GamePrint.OnScreen(GameManager.Instance.UserData.GameData, 0);
                var expected = ledger?.Classic;
                // Home's Play continues the classic game left running; with none, a new game starts at 0.
                if (expected != null) Same("the classic game on screen", expected.ToString(), shown.ToString());
                else if (ledger != null && run.Finished.Count == 0) Same("the score of a new classic game", "0", shown.Score.ToString(CultureInfo.InvariantCulture));
            }
            if (!_levelSeen && Ready.Level())
            {
                _levelSeen = true;
                var game = GameManager.Instance.AdventerUserData.GameData;
                var shown = GamePrint.OnScreen(game, DataManager.Instance.AdventureLevel);
                var expected = ledger?.Level;
                if (expected != null) Same("the adventure level on screen", expected.ToString(), shown.ToString());
                else if (ledger != null) Same("the level the map opened", ledger.AdventureLevel.ToString(CultureInfo.InvariantCulture), DataManager.Instance.AdventureLevel.ToString(CultureInfo.InvariantCulture));
            }
            if (Ready.Top() is AdventureView) _mapSeen = true;

            int moves = run.Moves - _movesAtStart;
            switch (plan.End)
            {
                case Ending.QuitMidGame or Ending.KillMidMove:
                    return moves >= plan.Moves && Ready.Classic();
                case Ending.FinishByHome:
                    return run.Finished.Count >= 1 && Ready.Home();
                case Ending.FinishByNewGame:
                    return run.Finished.Count >= 1 && run.Current is { Moves: >= 1 } && Ready.Classic();
                case Ending.QuitMidLevel or Ending.KillMidLevel:
                    return run.Adventure.Moves >= plan.Moves && Ready.Level();
                case Ending.ResultByAgain:
                    return run.Adventure.Played >= 1 && run.Adventure.Moves >= 1 && Ready.Level();
                case Ending.ResultByBack:
                    return run.Adventure.Played >= 1 && Ready.Map();
                default:
                    return _mapSeen && Ready.Home();
            }
        }

        private void Same(string check, string expected, string found) => LifetimeRun.Same(plan.Number, check, expected, found);

        /// <summary>The program just started against what the last run ended with: every lasting value as it was.</summary>
        private void CheckLive(string when, PlayerState live)
        {
            int n = plan.Number;
            AtLeast(n, "best score " + when, ledger!.Best, live.Best);
            AtLeast(n, "journey level " + when, ledger.AdventureLevel, live.AdventureLevel);
            AtLeast(n, "journey levels unlocked " + when, ledger.JourneyUnlocked, live.JourneyUnlocked);
            Same("gems " + when, ledger.Gems.ToString(CultureInfo.InvariantCulture), live.Gems.ToString(CultureInfo.InvariantCulture));
            Same("props " + when, PlayerState.Join(ledger.Props), PlayerState.Join(live.Props));
            Same("abilities " + when, PlayerState.Join(ledger.Abilities), PlayerState.Join(live.Abilities));
            Same("skins " + when, string.Join(",", ledger.Skins), string.Join(",", live.Skins));
        }

        /// <summary>
        /// Gems and props go down only by what the player spent or used, abilities only by what it bought (it buys
        /// none), skins are never lost; every reward a box screen showed is in the player's data.
        /// </summary>
        private void WatchWallet()
        {
            var now = PlayerFiles.Live();
            var was = _last!;
            _last = now;
            var props = run.Props;
            if (now.Gems < was.Gems)
            {
                // Each fall of the gems is one purchase the player pressed for.
                if (props.SpendPresses <= _spends)
                    Same("gems go down only by what the player bought", was.Gems.ToString(CultureInfo.InvariantCulture), now.Gems.ToString(CultureInfo.InvariantCulture));
                _spends++;
            }
            foreach (var (name, count) in was.Props)
            {
                int fall = count - now.Props.GetValueOrDefault(name);
                if (fall <= 0) continue;
                _propFalls[name] = _propFalls.GetValueOrDefault(name) + fall;
                if (_propFalls[name] > props.UsePresses.GetValueOrDefault(name))
                    Same($"prop {name} goes down only by the uses the player pressed ({props.UsePresses.GetValueOrDefault(name)} pressed)", count.ToString(CultureInfo.InvariantCulture), now.Props.GetValueOrDefault(name).ToString(CultureInfo.InvariantCulture));
            }
            Same("abilities change only when bought", PlayerState.Join(was.Abilities), PlayerState.Join(now.Abilities));
            foreach (var skin in was.Skins)
                if (!now.Skins.Contains(skin)) Same("skins are never lost", string.Join(",", was.Skins), string.Join(",", now.Skins));

            // A box's items were granted with the move that filled the bar, its ad's share after the video: once the
            // box, its flight and its ad are over, all of it is in the data, on top of the wallet before the move.
            bool boxOver = ViewController.GetView<View>(GameConfig.UI.REWARD_MONEY_VIEW) == null && ViewController.GetView<View>(GameConfig.UI.REWARD_VIEW) == null
                           && ViewController.GetView<View>(GameConfig.UI.ITEM_VIEW) == null && !WorkSpace.Global.WillShowReward
                           && Tessera.Engine.Platform.AdMediationSdk.CurrentOverlay == null;
            if (!boxOver) return;
            var shown = run.ShownRewards;
            if (shown.Count > _rewardsChecked)
            {
                foreach (var group in shown.Skip(_rewardsChecked).GroupBy(r => r.Name))
                {
                    string name = group.Key;
                    int count = group.Sum(r => r.Count);
                    int before = name == UseItem.Money ? _wallet!.Gems : _wallet!.Props.GetValueOrDefault(name);
                    int after = name == UseItem.Money ? now.Gems : now.Props.GetValueOrDefault(name);
                    if (after < before + count)
                        throw Broken(plan.Number, $"the {count} {name} the box screen showed are in the player data", string.Create(CultureInfo.InvariantCulture, $"at least {before + count}"), after.ToString(CultureInfo.InvariantCulture));
                }
                _rewardsChecked = shown.Count;
            }
            _wallet = now;
        }

        /// <summary>Ends the run as planned (quit, or a kill in the middle of a drag) and returns what the player saw last.</summary>
        public PlayerState Finish()
        {
            var live = PlayerFiles.Live();
            var gm = GameManager.Instance;
            GamePrint? classic = ledger?.Classic, level = ledger?.Level;
            if (Ready.Classic()) classic = GamePrint.OnScreen(gm.UserData.GameData, 0);
            else if (!gm.HasGameRecord()) classic = null;
            if (Ready.Level()) level = GamePrint.OnScreen(gm.AdventerUserData.GameData, DataManager.Instance.AdventureLevel);
            else if (!gm.HasAdventureGameRecord()) level = null;
            var seen = live with { Classic = classic, Level = level };
            Summary = string.Create(CultureInfo.InvariantCulture, $"{run.Moves - Math.Max(0, _movesAtStart)} classic moves, {run.Finished.Count} games ended, {run.Adventure.Won} levels won, {run.Adventure.Lost} lost, {run.ShownRewards.Count} box rewards seen");
            if (plan.Kill)
            {
                // The player has the next shape in hand when the program dies: that move never happened.
                var slot = SlotManager.Instance.Slots.First(s => !s.IsEmpty && s.Block != null);
                var from = BoardSession.Centre(slot.Transform);
                run.Host.Press(from);
                for (int i = 1; i <= 6; i++)
                {
                    run.Host.MoveTo(from + new Vector2(0, 60 * i));
                    run.Host.Step();
                }
                run.Host.Kill();
            }
            return seen;
        }
    }
}

/// <summary>Whether the screen in front takes the player's next press: nothing over it, nothing due on it.</summary>
public static class Ready
{
    public static View? Top() => ViewController.viewPools.LastOrDefault(v => v != null);

    public static bool Covered() =>
        Tessera.Engine.Platform.AdMediationSdk.CurrentOverlay != null || ViewController.topViewPools.Any(v => v != null && v.GameObject.Name != GameConfig.UI.BANNER_VIEW);

    /// <summary>A classic board that takes the next move (nothing over it, nothing due).</summary>
    public static bool Classic()
    {
        var top = Top();
        if (top == null || (top.GameObject.Name != GameConfig.UI.GAME_VIEW && top.GameObject.Name != GameConfig.UI.GAME_VIEW_2)) return false;
        return Ready.Board() && !GameManager.IsInGuide;
    }

    /// <summary>An adventure level that takes the next move: its goal shown, no result over it.</summary>
    public static bool Level()
    {
        if (Top() is not AdventureGameView view) return false;
        if (view.m_trans_ResultRoot is { } result && result.GameObject.ActiveSelf) return false;
        if (view.m_trans_TaskRoot is { } task && task.GameObject.ActiveSelf) return false;
        return Ready.Board() && GameManager.Instance.AdventerUserData.GameData.GameplayState == GameplayState.GameStart;
    }

    /// <summary>A board that takes a press: the game running, shapes to play, no pop-up due.</summary>
    public static bool Board()
    {
        if (Covered() || global::Board.Instance?.Tiles == null) return false;
        var gameplay = GameplayManager.Instance;
        if (gameplay.gameplayState != GameplayState.GameStart || gameplay.IsStarting) return false;
        if (WorkSpace.Global.WillShowReward || WorkSpace.Global.WillShowView || WorkSpace.Global.WillShowGuide) return false;
        var slots = SlotManager.Instance;
        return !slots.AreSlotsEmpty() || (slots.HolderSlot != null && !slots.HolderSlot.IsEmpty);
    }

    /// <summary>Home, with nothing over it.</summary>
    public static bool Home() =>
        Top()?.GameObject.Name == GameManager.HomeViewName && !Covered() && GameManager.Instance.GameState == GameState.Home;

    /// <summary>The journey map with its play button ready and no landmark dialog open.</summary>
    public static bool Map() =>
        Top() is AdventureView map && !Covered() && map.m_btn_Play is { } play && play.GameObject.ActiveInHierarchy && play.Interactable
        && !(map.m_trans_CollectionDialog is { } dialog && dialog.GameObject.ActiveSelf);
}

public sealed class LifetimeCheckException(string message) : Exception(message);
