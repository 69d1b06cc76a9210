using System.Text.RegularExpressions;

namespace DataCheck;

/// <summary>
/// The clips the game code names ("Sounds/….mp3" in the game's source, templates included, since they are
/// built in code) each have a file, found the way the sound manager finds it. A name with "{0}" is a set of
/// nine clips, 0 to 8 (the combo sounds).
/// </summary>
public static partial class SoundCheck
{
    public const int SetSize = 9;

    [GeneratedRegex("""
        "(?<path>Sounds/[^"\\]+\.mp3)"
        """)]
    private static partial Regex ClipLiteral();

    /// <summary>Every clip path named in the game source, with the first place that names it.</summary>
    public static List<TextCheck.Use> ClipsInSource(string gameSource)
    {
        var root = Path.GetFullPath(Path.Combine(gameSource, "..", ".."));
        var uses = new List<TextCheck.Use>();
        foreach (var file in Directory.EnumerateFiles(gameSource, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var text = File.ReadAllText(file);
            foreach (Match m in ClipLiteral().Matches(text))
            {
                var where = $"{Path.GetRelativePath(root, file).Replace('\\', '/')}:{1 + text.AsSpan(0, m.Index).Count('\n')}";
                var path = m.Groups["path"].Value;
                if (path.Contains("{0}"))
                    for (int i = 0; i < SetSize; i++) uses.Add(new TextCheck.Use(path.Replace("{0}", i.ToString(System.Globalization.CultureInfo.InvariantCulture)), where));
                else
                    uses.Add(new TextCheck.Use(path, where));
            }
        }
        return uses;
    }

    /// <summary>One fault per clip without a file.</summary>
    public static IEnumerable<string> MissingClips(IEnumerable<TextCheck.Use> clips)
    {
        foreach (var clip in clips.GroupBy(c => c.Id, StringComparer.Ordinal))
            if (SoundMgr.Locate(clip.Key) == null)
                yield return $"Sounds: \"{clip.Key}\" has no file ({Path.ChangeExtension(clip.Key, null)} .wav, .ogg or .mp3 under the assets folder); used at {clip.First().Where}";
    }
}
