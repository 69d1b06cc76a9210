// Strategy and frame benchmarks.
using BenchmarkDotNet.Running;
using Tessera.Bench;

// A raw string whose closing quotes stand at column 0, so the indentation above is printed as
// written and no line break follows the last line. The defaults in it are only text: "default 5"
// for start, for one, repeats the 5 that StartBench.Run sets, so the two have to be changed
// together. The words bare-window, window-bare and window-game, handled below, are not listed here
// because the benchmark passes them to processes it starts itself.
const string Usage = """
usage: Tessera.Bench deals [--boards N] [--seed S] [--types]
           a corpus of boards from simulated play plus crafted hard boards (default 20000, seed 1); every
           registered strategy (its own search), every full chain (with fallbacks, as the scheduler runs
           it) and a whole scheduled deal (snapshot + chain) on each: time, placements tested, bytes
           allocated per run and a digest of the deals per id (equal digests: equal deals); --types adds
           the runtime's allocation samples by type over the scheduled deals
       Tessera.Bench frames [--games N] [--warm W] [--seed S] [--types]
           the game screen on the headless host played by the auto-player (W warm-up games, default 1,
           then N measured games, default 3): time and bytes per frame, collections during play;
           --types adds the runtime's allocation samples by type
       Tessera.Bench frames --full [--games N] [--seed S] [--jit]
           the whole program headless from the launcher (the auto-player's full run): time and bytes per
           frame, and every frame over 33 ms with the screens open then (entering a game, for one);
           --jit adds how many methods each of those frames compiled
       Tessera.Bench frames --window [--games N] [--seed S] [--rounds R] [--bare-frames F] [--program PATH] [--jit] [--stages]
           the whole program in a real Raylib window (under xvfb-run -a -s "-screen 0 1280x1024x24
           +extension GLX"), played by the auto-player, and a bare Raylib-cs loop of the same window in
           the same process, alternating for R rounds (default 3; N games each, default 2: the first
           is a new player's, the second enters from home; the bare loop F frames, default 1200):
           start to first frame, time and bytes per frame (the frame rate uncapped; time without and
           with the buffer swap), deal frames, the frames from Play to the
           first move, peak RSS, the main thread's processor time per frame; medians over the rounds
           and game/bare ratios; per round, what the slowest 1 % of the play frames did (update and
           drawing, time off the processor, page faults, collections, compiles, screens); --jit names
           the methods the frame loop's thread compiled in play; --stages splits the frames around the
           median and the slowest 1 % into the stages of a frame (input, interface pass, layout, pointer,
           update, tweens, meshes, the backend's batching and submission...); --program runs the
           windows in another build of this benchmark (a published, precompiled one: its executable or
           dll), as the published program runs the game
       Tessera.Bench start --program PATH [--program PATH...] [--runs N]
           start-up of the desktop program (PATH: the published Tessera executable, or a Tessera.dll
           that dotnet runs) under the virtual display, as a returning player offline: N starts each
           (default 5), in turn with a bare Raylib-cs window: start to first frame, to the splash and to
           home, and the peak RSS at home (medians)
       Tessera.Bench micro [BenchmarkDotNet options]
           micro-benchmarks of the fit scan, the clear count and the best-fit search, and of the strict
           reader of stored texts against the JSON library's own parse (--filter *StoredText*)
""";

// The length test comes first because args[0] throws on an empty command line. With the mode word
// alone, args[1..] is an empty array, and the mode falls back on its defaults. What Run returns
// becomes the exit code.
if (args.Length > 0 && args[0] == "deals")
    return DealCorpus.Run(args[1..]);
if (args.Length > 0 && args[0] == "frames")
    return FrameBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "start")
    return StartBench.Run(args[1..]);
// StartBench.Start passes this word to a new process of this same assembly, so renaming it means
// changing StartBench.Run too.
if (args.Length > 0 && args[0] == "bare-window")
    return StartBench.BareWindow();
// The child's side of WindowFrames.Child. It gets the whole array, since RunChild tells the two
// words apart by args[0] and reads the frame count or the data folder from args[1]; a bare word
// without that second argument falls through to the usage text.
if (args.Length > 1 && args[0] is "window-bare" or "window-game")
    return WindowFrames.RunChild(args);
if (args.Length > 0 && args[0] == "micro")
{
    // MaskBenchmarks only names the assembly here: the switcher finds the benchmark classes in it
    // by reflection, StoredTextBenchmarks included, so a new one needs no entry.
    BenchmarkSwitcher.FromAssembly(typeof(MaskBenchmarks).Assembly).Run(args[1..]);
    return 0;
}
if (args.Length > 0 && args[0] is "--help" or "-h" or "help")
{
    // Help that was asked for goes to standard output with code 0; an empty or unknown command
    // line reaches the end and gets the same text on standard error with code 2.
    Console.WriteLine(Usage);
    return 0;
}
Console.Error.WriteLine(Usage);
return 2;
