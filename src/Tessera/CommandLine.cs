/*
 * Turns the program's arguments into an immutable set of options. Parse walks the list once from
 * left to right, replacing the record with a changed copy for each option, and stops at the first
 * mistake. Options that were not given stay null or false, and their defaults are worked out only
 * on reading: FrameLimit derives one from Screenshot, and DeveloperSwitch falls back to the
 * environment.
 */
using System.Globalization;

namespace Tessera;

/// <summary>The desktop program's options.</summary>
internal sealed record CommandLine
{
    /// <summary>Frames a screenshot run waits by default: long enough for the start-up animations to settle.</summary>
    public const int DefaultScreenshotFrames = 240;

    public string? DataDir { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Null means the option was absent, which FrameLimit must tell apart from a given number;
    /// Parse lets no value below 1 in.
    /// </summary>
    public int? Frames { get; init; }
    public bool Help { get; init; }

    /// <summary>The developer switch: logs, test panels, developer keys and the debug options panel.</summary>
    public bool Dev { get; init; }

    /// <summary>A developers' test scene to open in place of the game.</summary>
    public string? TestScene { get; init; }

    /// <summary>The environment variable that turns the developer switch on ("1" or "true").</summary>
    public const string DevVariable = "TESSERA_DEV";

    /// <summary>Whether the developer switch is on: the option, or the environment variable.</summary>
    public bool DeveloperSwitch(Func<string, string?>? environment = null)
    {
        // The option wins without looking at the environment. The lookup can be passed in, so a
        // caller can supply values without touching the real variables.
        if (Dev) return true;
        var value = (environment ?? Environment.GetEnvironmentVariable)(DevVariable);
        // Surrounding blanks and letter case do not matter: " TRUE " switches it on, while "0",
        // "yes" or an unset variable leave it off.
        return value is not null && (value.Trim() == "1" || value.Trim().Equals("true", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Frames to run before stopping; 0 = until the window closes.</summary>
    public int FrameLimit => Frames ?? (Screenshot is not null ? DefaultScreenshotFrames : 0);

    /// <summary>
    /// The text repeats the default of 240 and the variable name by hand, so it must be changed
    /// along with DefaultScreenshotFrames and DevVariable.
    /// </summary>
    public const string Usage =
        """
        usage: Tessera [--data-dir DIR] [--screenshot FILE] [--frames N] [--dev] [--test-scene NAME]

          --data-dir DIR     keep preferences and saved games in DIR
                             (default: $TESSERA_DATA_DIR, else $XDG_DATA_HOME/tessera)
          --screenshot FILE  render, save the game screen as a PNG at FILE and exit; frames are
                             stepped at 1/60 s each, so the picture is the same on any machine
          --frames N         run N frames, then exit (with --screenshot: frames before the picture,
                             default 240)
          --dev              developer switch: logs, test panels, developer keys and the debug
                             options panel (F1); also on with $TESSERA_DEV=1
          --test-scene NAME  open a developers' test scene over the game (with the
                             developer switch): shapes, difficulty, vibrate, social
          --help             show this text
        """;

    /// <summary>Parses the arguments; on a mistake returns null and says what is wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            // Only the first '=' splits, so "--data-dir=a=b" gives the option "--data-dir" and the
            // value "a=b".
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }

            // An inline value wins; otherwise the next argument is consumed by advancing the
            // loop's own index, so that the loop does not read it again as an option. Null means
            // the list ended, which the callers report as a mistake.
            string? Value()
            {
                if (inline is not null) return inline;
                if (i + 1 < args.Count) return args[++i];
                return null;
            }

            switch (arg)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so a mistake later in the list still makes the
                    // whole result null.
                    result = result with { Help = true };
                    break;
                case "--dev":
                    result = result with { Dev = true };
                    break;
                case "--test-scene":
                    var scene = Value();
                    // The blank test covers both a missing value and an empty inline one such as
                    // "--test-scene=".
                    if (string.IsNullOrWhiteSpace(scene)) { error = "--test-scene needs a scene name"; return null; }
                    result = result with { TestScene = scene };
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder"; return null; }
                    result = result with { DataDir = dir };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file)) { error = "--screenshot needs a file name"; return null; }
                    result = result with { Screenshot = file };
                    break;
                case "--frames":
                    var n = Value();
                    // NumberStyles.None accepts digits only, so "-5", "+5" and "1,000" fail, as
                    // does a missing value. Zero is refused because FrameLimit uses 0 for running
                    // until the window closes.
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1 (got \"{n}\")";
                        return null;
                    }
                    result = result with { Frames = frames };
                    break;
                default:
                    // Reads args[i] rather than arg, which may have lost its "=value" part, so the
                    // message shows what was typed.
                    error = $"unknown option \"{args[i]}\"";
                    return null;
            }
        }
        return result;
    }
}
