using Tessera.Engine;

// Built-in files a healthy install may lack, and the one line that says which are absent.
public partial class ConfigManager
{
    /// <summary>
    /// The adventure's built-in files: without them the adventure has no journey, levels or layouts,
    /// and the classic game is whole. Their absence is information, not an error.
    /// </summary>
    public static bool IsOptionalBuiltIn(string fileName) =>
        fileName is "Journey" or "JourneyLevels" or "JourneyLayouts_2" or "JourneyLayouts_3"
        || (fileName.StartsWith("JourneyLayouts", StringComparison.Ordinal) && fileName.Length == "JourneyLayouts".Length + 1
            && char.IsAsciiDigit(fileName[^1]));

    private readonly List<string> _absentOptional = new();
    private readonly HashSet<string> _reportedAbsent = new();
    private int _loadingDepth;
    private bool _toldNoContentServer;

    /// <summary>Runs a loading pass; the optional files it found absent are reported in one line at its end.</summary>
    private void LoadingPass(Action pass)
    {
        _loadingDepth++;
        try
        {
            pass();
        }
        finally
        {
            if (--_loadingDepth == 0)
                ReportAbsentOptional();
        }
    }

    private void NoteAbsentOptional(string fileName)
    {
        if (_reportedAbsent.Add(fileName))
            _absentOptional.Add(fileName);
        if (_loadingDepth == 0)
            ReportAbsentOptional();
    }

    private void ReportAbsentOptional()
    {
        if (_absentOptional.Count == 0)
            return;
        Log.Info("optional built-in files absent: " + string.Join(", ", _absentOptional));
        _absentOptional.Clear();
    }

    /// <summary>An empty address means no content server is set: said once, and every fetch falls back at once.</summary>
    private void NoContentServer()
    {
        if (_toldNoContentServer)
            return;
        _toldNoContentServer = true;
        Log.Info("no content server configured; the built-in files serve");
    }
}
