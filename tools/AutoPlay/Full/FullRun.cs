using System.Globalization;
using System.Numerics;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Platform;
using Tessera.Game.Strategy;

namespace Tessera.AutoPlay.Full;

/// <summary>What a whole-program run is asked to do.</summary>
/// <param name="GameMode">The stored game mode the install starts with: 1 the classic layout, 2 the layout with props.</param>
/// <param name="Window">Draws the frames in a real window (see <see cref="TestHost"/>); null runs headless.</param>
public sealed record FullOptions(int Games, int Seed, string? DataDir, int GameMode = 1, int AdventureLevels = 0, Func<HeadlessBackend, IBackend>? Window = null);

/// <summary>
/// Runs the whole program on the headless host — the launcher, the start-up gate, the tutorial or home, classic
/// games to game over, the revive offer, the finish screen and back — and presses only what a player would
/// press. Each frame the first screen player that recognises what is on screen acts; a screen no player knows,
/// or one that offers nothing to press for <see cref="IdleLimitSeconds"/>, fails the run.
/// </summary>
public sealed class FullRun : IDisposable
{
    public const float IdleLimitSeconds = 60f;

    private readonly TextWriter _out;
    private readonly List<IScreenPlayer> _players;
    private readonly List<string> _errors = new();
    private readonly Action<LogLevel, string> _sink;
    private readonly bool _ownsDataDir;

    public FullRun(FullOptions options, TextWriter output)
    {
        Options = options;
        _out = output;
        _ownsDataDir = options.DataDir == null;
        var dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "tessera-autoplay-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);
        Host = new TestHost(Path.GetFullPath(dataDir), window: options.Window);
        Log.ToConsole = false;
        _sink = (level, message) =>
        {
            if (level == LogLevel.Error) lock (_errors) _errors.Add(message);
        };
        Log.AddSink(_sink);
        Random = new Random(options.Seed);
        StrategyRandom.Seed(options.Seed);
        Singletons.ResetGameState();
        TemplateRegistry.RegisterAll();
        Pointer = new PointerPlayer(Host);
        // In order: what covers the screen first, the screens under it last.
        _players = new List<IScreenPlayer>
        {
            new AdPlayer(), new PopupPlayer(), new UnlockHolderPlayer(), new RewardBoxPlayer(), new BuyItemsPlayer(), new RevivePlayer(),
            new FinishPlayer(), new ClassicGamePlayer(),
            new AdventureOverlayPlayer(), new AdventureResultPlayer(), new AdventureGamePlayer(), new AdventureMapPlayer(), new HomePlayer(),
        };
    }

    public FullOptions Options { get; }
    public TestHost Host { get; }
    public PointerPlayer Pointer { get; }
    public Random Random { get; }

    /// <summary>Boxes opened and holder videos watched on the props layout.</summary>
    public PropTally Props { get; } = new();

    /// <summary>The game being played: started when a board is dealt, ended when its finish screen is left.</summary>
    public GameRecord? Current { get; private set; }

    public List<GameRecord> Finished { get; } = new();
    public int Moves => Finished.Sum(g => g.Moves) + (Current?.Moves ?? 0);
    public IReadOnlyList<string> Errors { get { lock (_errors) return _errors.ToArray(); } }

    /// <summary>The adventure levels played so far (with --adventure).</summary>
    public AdventureTally Adventure { get; } = new();

    /// <summary>Whether home should lead into the journey: the classic games are done, adventure levels remain.</summary>
    public bool WantsAdventure => Finished.Count >= Options.Games && Adventure.Played < Options.AdventureLevels;

    /// <summary>Writes one line of the run's report.</summary>
    public void Line(string text)
    {
        _out.WriteLine(text);
        _out.Flush();
    }

    /// <summary>Plays until the asked number of games have been finished; throws <see cref="AutoPlayException"/> on a failed check.</summary>
    public void Play()
    {
        // The install's layout, as the first run stores it from the remote switch.
        if (Options.GameMode != 1) DataManager.Instance.SetDefaultGameMode(Options.GameMode);
        var launcher = new GameObject("Launcher");
        launcher.AddComponent<Launcher>();
        float idle = 0;
        while (Finished.Count < Options.Games || Adventure.Played < Options.AdventureLevels)
        {
            var player = _players.FirstOrDefault(p => p.Recognises(this));
            if (player != null && player.Act(this))
            {
                idle = 0;
                continue;
            }
            Host.Step();
            idle += Host.Backend.FrameTime;
            if (idle > IdleLimitSeconds)
                throw new AutoPlayException($"nothing to press for {IdleLimitSeconds:0} s ({(player == null ? "no screen player knows this screen" : player.GetType().Name + " waits")}): {Describe()}");
        }
    }

    /// <summary>Runs the whole program and writes one line per game and the summary; the exit code.</summary>
    public int Run()
    {
        int code = 0;
        try
        {
            Play();
        }
        catch (AutoPlayException e)
        {
            _out.WriteLine("check failed: " + e.Message);
            code = 1;
        }
        var errors = Errors;
        // Each distinct error once, in the order first seen, with how often it came.
        foreach (var group in errors.Select(FirstLine).GroupBy(l => l, StringComparer.Ordinal))
            _out.WriteLine(group.Count() == 1 ? "error logged: " + group.Key : $"error logged ({group.Count()} times): {group.Key}");
        var props = Options.GameMode == 1 ? "" : string.Format(CultureInfo.InvariantCulture, ", {0} boxes opened, {1} props used, {2} bought, {3} holder videos",
            Props.Boxes, PropTally.Used, PropTally.Bought, Props.HolderVideos);
        var adventure = Options.AdventureLevels == 0 ? "" : string.Format(CultureInfo.InvariantCulture, ", {0} adventure levels won, {1} lost", Adventure.Won, Adventure.Lost);
        _out.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} games, {1} moves{2}{3}, {4} errors logged", Finished.Count, Moves, props, adventure, errors.Count));
        return code != 0 || errors.Count > 0 ? 1 : 0;
    }

    private static string FirstLine(string text)
    {
        var i = text.IndexOf('\n');
        return i < 0 ? text : text[..i];
    }

    /// <summary>Called by the game player when a board is dealt and no game is being counted.</summary>
    public GameRecord BeginGame(bool tutorial)
    {
        Current ??= new GameRecord(Finished.Count + 1, tutorial);
        return Current;
    }

    /// <summary>Called when the finish screen has been left: the game's line is written.</summary>
    public void EndGame(string finishScreen, string leftTo)
    {
        var game = Current ?? throw new AutoPlayException("a finish screen was left, but no game was being played: " + Describe());
        game.FinishScreen = finishScreen;
        game.LeftTo = leftTo;
        game.Best = GameManager.Instance.UserData.HighestScore;
        Finished.Add(game);
        Current = null;
        _out.WriteLine(game.ToString());
        _out.Flush();
    }

    /// <summary>Clicks the centre of a control's rect, as a player's tap: press, a frame, release, a frame.</summary>
    public void Tap(Transform control)
    {
        var r = ((RectTransform)control).WorldRect;
        Host.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Host.Step();
    }

    /// <summary>The screens open and the game's state, for a failure message.</summary>
    public static string Describe()
    {
        var normal = string.Join(",", ViewController.viewPools.Where(v => v != null).Select(v => v.GameObject.Name));
        var top = string.Join(",", ViewController.topViewPools.Where(v => v != null).Select(v => v.GameObject.Name));
        var ad = AdMediationSdk.CurrentOverlay;
        var state = GameManager.HasInstance ? GameManager.Instance.GameState.ToString() : "none";
        var board = global::Board.Instance != null ? "; " + PointerPlayer.Describe() : "";
        return $"screens [{normal}] pop-ups [{top}] ad {(ad == null ? "none" : ad.Format.ToString())}; game state {state}{board}";
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Host.Dispose();
        if (_ownsDataDir)
        {
            try { Directory.Delete(Host.DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>One game as the run saw it.</summary>
public sealed class GameRecord(int number, bool tutorial)
{
    public int Number { get; } = number;
    public bool Tutorial { get; } = tutorial;
    public int Moves { get; set; }
    public int Score { get; set; }
    public int Best { get; set; }
    public List<string> Revives { get; } = new();
    public string FinishScreen { get; set; } = "";
    public string LeftTo { get; set; } = "";

    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        var revive = Revives.Count == 0 ? "no revive offer" : "revive " + string.Join(", then ", Revives);
        return string.Format(inv, "game {0}: {1}score {2}, best {3}, {4} moves, {5}, {6}, then {7}",
            Number, Tutorial ? "tutorial, " : "", Score, Best, Moves, revive, FinishScreen, LeftTo);
    }
}
