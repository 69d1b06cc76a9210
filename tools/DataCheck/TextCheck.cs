using System.Text.RegularExpressions;
using Tessera.Engine;
using Tessera.Engine.UI;

namespace DataCheck;

/// <summary>
/// The texts the screens show. Every text id the game code names (literal ids and <c>GameConfig.Name</c>
/// constants handed to the lookups) and every id a template looks up while it is built must have a text in
/// each of the eight languages; and no template may show words that do not come from "Language".
/// </summary>
public static partial class TextCheck
{
    public static readonly string[] Languages =
        { "English", "German", "French", "Portuguese", "Spanish", "Italian", "Japanese", "Russian" };

    /// <summary>A text id and where it is used ("src/…/HomeView.cs:185", "template Prefabs/UI/View/HomeView.prefab").</summary>
    public sealed record Use(string Id, string Where);

    /// <summary>A text a template shows that is no text of "Language".</summary>
    public sealed record Shown(string Template, string Node, string Value);

    // Localized("…"), GetLocalizationText(GameConfig.Name.X), Localized(PropButton.X) and the key argument of LabelKey(parent, "Name", "…", …).
    [GeneratedRegex("""\b(?:Localized|GetLocalizationText)\(\s*(?<id>"(?:[^"\\]|\\.)*"|(?:GameConfig\.Name|DescDefine|PropButton)\.\w+)\s*\)""")]
    private static partial Regex LookupCall();

    [GeneratedRegex("""\bLabelKey\((?:[^,()"]|\([^()]*\))+,\s*"(?:[^"\\]|\\.)*"\s*,\s*(?<id>"(?:[^"\\]|\\.)*"|(?:GameConfig\.Name|DescDefine|PropButton)\.\w+)""")]
    private static partial Regex LabelKeyCall();

    /// <summary>The repository's game source folder, found above the current directory or the assets folder; null when absent.</summary>
    public static string? FindGameSource(string assetsRoot)
    {
        foreach (var start in new[] { Environment.CurrentDirectory, Path.GetFullPath(assetsRoot) })
            for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Tessera.slnx")))
                {
                    var src = Path.Combine(d.FullName, "src", "Tessera.Game");
                    return Directory.Exists(src) ? src : null;
                }
        return null;
    }

    /// <summary>The text ids named in the game's source files, with file and line.</summary>
    public static List<Use> IdsInSource(string gameSource)
    {
        var root = Path.GetFullPath(Path.Combine(gameSource, "..", ".."));
        // The text ids the code names by constant.
        var constants = new[] { (typeof(GameConfig.Name), "GameConfig.Name."), (typeof(DescDefine), "DescDefine."), (typeof(Fenlo.Prop.PropButton), "PropButton.") }
            .SelectMany(c => c.Item1.GetFields().Where(f => f.IsLiteral && f.FieldType == typeof(string))
                .Select(f => (Key: c.Item2 + f.Name, Value: (string)f.GetRawConstantValue()!)))
            .ToDictionary(c => c.Key, c => c.Value);
        var uses = new List<Use>();
        foreach (var file in Directory.EnumerateFiles(gameSource, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") ||
                file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            var text = File.ReadAllText(file);
            foreach (var regex in new[] { LookupCall(), LabelKeyCall() })
                foreach (Match m in regex.Matches(text))
                {
                    var token = m.Groups["id"].Value;
                    string? id = token.StartsWith('"') ? Regex.Unescape(token[1..^1]) : constants.GetValueOrDefault(token);
                    if (id is null) continue;
                    var line = 1 + text.AsSpan(0, m.Index).Count('\n');
                    uses.Add(new Use(id, $"{Path.GetRelativePath(root, file).Replace('\\', '/')}:{line}"));
                }
        }
        return uses;
    }

    /// <summary>
    /// Builds every template of the game in English on a headless host and answers the text ids each looked up
    /// and the texts it shows that are not made of texts of <paramref name="language"/>.
    /// </summary>
    public static (List<Use> Ids, List<Shown> Foreign, List<string> Broken) ScanTemplates(Global.Language language)
    {
        var ids = new List<Use>();
        var foreign = new List<Shown>();
        var broken = new List<string>();
        var english = (language.Text ?? new())
            .Select(e => e.Value?.GetValueOrDefault("English"))
            .Where(t => !string.IsNullOrEmpty(t))
            .Select(t => t!)
            .OrderByDescending(t => t.Length)
            .ToList();
        var asked = new List<string>();
        void Record(string id) => asked.Add(id);
        // The host and the game's reset change the process-wide log switches: the check leaves them as it found them.
        var (logEnabled, logToConsole) = (Log.Enabled, Log.ToConsole);
        using var host = new TestHost();
        Singletons.ResetGameState();
        TemplateRegistry.RegisterAll();
        Global.TextLanguage = SystemLanguage.English;
        Global.m_Lang = language;
        Global.TextLookedUp += Record;
        try
        {
            foreach (var type in TemplateRegistry.BuilderTypes)
            {
                var builder = (ITemplateBuilder)Activator.CreateInstance(type)!;
                asked.Clear();
                GameObject root;
                try
                {
                    root = builder.Build(null);
                }
                catch (Exception e)
                {
                    broken.Add($"template {builder.Path} cannot be built: {e.GetType().Name}: {e.Message}");
                    continue;
                }
                foreach (var id in asked.Distinct()) ids.Add(new Use(id, "template " + builder.Path));
                // A looked-up id without a text shows the id itself: that is reported as a missing text.
                var known = english.Concat(asked).Distinct().OrderByDescending(t => t.Length).ToList();
                foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
                    if (!MadeOfTexts(text.Value ?? "", known))
                        foreign.Add(new Shown(builder.Path, text.Transform.Path, text.Value ?? ""));
                EngineObject.DestroyImmediate(root);
            }
        }
        finally
        {
            Global.TextLookedUp -= Record;
            Singletons.ResetGameState();
            (Log.Enabled, Log.ToConsole) = (logEnabled, logToConsole);
        }
        return (ids, foreign, broken);
    }

    /// <summary>True when nothing with letters is left of <paramref name="value"/> once the given texts are taken out.</summary>
    public static bool MadeOfTexts(string value, IReadOnlyList<string> texts)
    {
        if (!value.Any(char.IsLetter)) return true;
        foreach (var t in texts)
        {
            if (value.Contains(t, StringComparison.Ordinal)) value = value.Replace(t, " ", StringComparison.Ordinal);
            if (!value.Any(char.IsLetter)) return true;
        }
        return false;
    }

    /// <summary>One fault per id and language with no text, naming where the id is used first.</summary>
    public static IEnumerable<string> MissingTexts(Global.Language language, IEnumerable<Use> uses)
    {
        foreach (var group in uses.GroupBy(u => u.Id, StringComparer.Ordinal))
        {
            var count = group.Select(u => u.Where).Distinct().Count();
            var where = "used at " + group.First().Where + (count > 1 ? $" (and {count - 1} more)" : "");
            if (language.Text == null || !language.Text.TryGetValue(group.Key, out var texts) || texts == null)
            {
                yield return $"Text[\"{group.Key}\"]: no such key; add it with a text in each of {string.Join(", ", Languages)}; {where}";
                continue;
            }
            foreach (var lang in Languages)
                if (!texts.TryGetValue(lang, out var text) || string.IsNullOrWhiteSpace(text))
                    yield return $"Text[\"{group.Key}\"][\"{lang}\"]: no {lang} text; {where}";
        }
    }
}
