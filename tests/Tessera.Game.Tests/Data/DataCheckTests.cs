/*
 * Runs the data checker over the shipped assets, which must pass, and over a temporary copy that a
 * test damages in one place, where the output must name the damage. The constructor makes the
 * copy, Edit changes a JSON file in it, and Run returns the checker's exit code with its text.
 * Other tests call the checker's helpers directly, for content copies, text ids in source and
 * shown texts. Resources.Root and Settings are process-wide, so Run and Dispose put the shipped
 * root back and Dispose also resets the settings.
 */
using System.Text.Json.Nodes;
using Tessera.Engine;

namespace Tessera.Game.Tests.Data
{
    /// <summary>The data checker over the shipped assets and over copies broken in one place each.</summary>
    public sealed class DataCheckTests : IDisposable
    {
        /// <summary>
        /// Taken when the test object is built, before a checker run, so it holds the root to
        /// restore afterwards.
        /// </summary>
        private readonly string _shipped = Resources.Root;
        /// <summary>
        /// Eight hex digits of a new GUID keep the folders of different test cases apart, since
        /// xUnit builds a new instance for each case.
        /// </summary>
        private readonly string _copy = Path.Combine(Path.GetTempPath(), "tessera-datacheck-" + Guid.NewGuid().ToString("N")[..8]);

        public DataCheckTests()
        {
            // Only files directly under the root are copied. A test that needs a subfolder copies
            // it itself, as the clip test does with Sounds.
            Directory.CreateDirectory(_copy);
            foreach (var file in Directory.GetFiles(_shipped, "*", SearchOption.TopDirectoryOnly))
                File.Copy(file, Path.Combine(_copy, Path.GetFileName(file)));
        }

        public void Dispose()
        {
            Resources.Root = _shipped;
            Settings.Reset();
            Directory.Delete(_copy, recursive: true);
        }

        private (int Code, string Output) Run(string root)
        {
            var output = new StringWriter();
            int code = DataCheck.Checker.Run(root, output);
            // The root goes back at once, so code after a run reads the shipped assets even when
            // the run was over the copy. If the checker throws, this line is skipped and Dispose
            // restores the root instead.
            Resources.Root = _shipped;
            return (code, output.ToString());
        }

        /// <summary>
        /// Parses the file, lets the caller change the tree in place and writes it back. The
        /// callers find entries with First, which throws when the shipped data no longer has that
        /// entry, so renaming one there breaks the test at the edit and not at the assertion.
        /// </summary>
        private void Edit(string file, Action<JsonNode> change)
        {
            var path = Path.Combine(_copy, file);
            var node = JsonNode.Parse(File.ReadAllText(path))!;
            change(node);
            File.WriteAllText(path, node.ToJsonString());
        }

        [Fact]
        public void The_shipped_assets_pass()
        {
            var (code, output) = Run(_shipped);
            // The checker's output is the failure message, so a failing run shows its faults in
            // the test log.
            Assert.True(code == 0, output);
            Assert.Contains("OK: no faults", output);
            Assert.DoesNotContain("WARN ", output);
        }

        [Fact]
        public void A_content_copy_that_is_missing_or_drifted_is_a_fault_until_written_again()
        {
            // This folder lies beside the copy, not inside it, so Dispose does not remove it and
            // the finally block must.
            var content = Path.Combine(Path.GetDirectoryName(_copy)!, Path.GetFileName(_copy) + "-content");
            try
            {
                DataCheck.ContentCopies.Write(content, _copy);
                Assert.Empty(DataCheck.ContentCopies.Check(content, _copy));
                // One file is removed and another gains a single trailing space. The space leaves
                // the JSON meaning the same and must still count as a difference, so copies have
                // to match as text and not just as parsed data.
                File.Delete(Path.Combine(content, "IOS", "Config.json"));
                File.AppendAllText(Path.Combine(content, "Language.json"), " ");
                var faults = DataCheck.ContentCopies.Check(content, _copy);
                Assert.Equal(2, faults.Count);
                Assert.Contains(faults, f => f.StartsWith("content/IOS/Config.json: missing", StringComparison.Ordinal));
                Assert.Contains(faults, f => f.StartsWith("content/Language.json: differs", StringComparison.Ordinal));
                DataCheck.ContentCopies.Write(content, _copy);
                Assert.Empty(DataCheck.ContentCopies.Check(content, _copy));
            }
            finally
            {
                Directory.Delete(content, recursive: true);
            }
        }

        [Fact]
        public void A_lethal_set_reachable_in_an_opening_band_is_a_warning_not_a_fault()
        {
            Edit("NormalDifficulty.json", root =>
            {
                // A CurScore of 500 lies inside EasyGame's opening band, [0, 1000), but past
                // HardGame's, which ends at 300, so exactly one warning is due.
                var entry = root["Strategies"]!.AsArray().First(s => (string?)s!["Name"] == "GameDead2")!;
                entry["Params"]!["CurScore"] = 500;
            });
            var (_, output) = Run(_copy);
            // Only EasyGame opens with a band reaching past 500.
            Assert.Equal(new[] { "WARN NormalDifficulty: Strategy \"GameDead2\".Params[\"CurScore\"]: 500 is below the end of the opening band [0, 1000) of GameLevel[\"EasyGame\"]: a player in that band can be dealt this lethal set" },
                output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("WARN ")));
            Assert.DoesNotContain("FAULT NormalDifficulty: Strategy", output);
        }

        /// <summary>
        /// Each row gives the file to edit, the label of a case in the switch below and the text
        /// the output must contain. The fault can be reported away from the edit: removing
        /// HardGame's "0-300" band is reported at "300-$HighScore", the band that then has nothing
        /// before it, and raising Level1 to 0.7 is reported at Level2.
        /// </summary>
        public static TheoryData<string, string, string> Breakages => new()
        {
            { "Blocks.json", "count", "Blocks: Block \"3x3\".Count" },
            { "Blocks.json", "rotate", "Blocks: Block \"2x2\".Rotate" },
            { "Blocks.json", "colour", "Blocks: Colors" },
            { "NormalDifficulty.json", "unknown id", "GameLevel[\"EasyGame\"][\"0-1000\"]: \"NoSuchStrategy\"" },
            { "NormalDifficulty.json", "gap", "GameLevel[\"HardGame\"][\"300-$HighScore\"]" },
            { "NormalDifficulty.json", "missing table", "GameLevel: no table \"HardGame\"" },
            { "NormalDifficulty.json", "shape name", "ScoreBlocks[\"0-300\"][\"9x9\"]" },
            { "Config.json", "reward max", "Config: Reward.Max" },
            { "Config.json", "levels out of order", "Config: Reward.Level2" },
            { "Config.json", "no contents", "Config: Reward.Contents" },
            { "Config.json", "prop in box 1", "Config: Reward.Contents[\"1\"][0]" },
            { "Config.json", "unknown item", "Config: Reward.Contents[\"2\"][2]" },
            { "Config.json", "ability level", "Config: Ability \"Bomb\".Level[2]" },
            { "BlockSkins.json", "default skin", "BlockSkins: BlockSkins: no skin \"15\"" },
            { "Language.json", "missing text", "Language: Text[\"holder锁定\"][\"Japanese\"]" },
            { "Language.json", "text named in code", "Language: Text[\"Play\"][\"Russian\"]: no Russian text; used at src/Tessera.Game/" },
            { "Language.json", "key a template looks up", "Language: Text[\"This Week\"]: no such key; add it with a text in each of English, German, French, Portuguese, Spanish, Italian, Japanese, Russian; used at template Prefabs/UI/View/HomeView.prefab" },
        };

        [Theory]
        [MemberData(nameof(Breakages))]
        public void A_broken_copy_fails_naming_file_and_field(string file, string breakage, string expected)
        {
            Edit(file, root =>
            {
                // A label without a case leaves the data unchanged, and the test then fails for
                // want of the expected text. Keep the labels here and in the table alike.
                switch (breakage)
                {
                    // A 3x3 block fills nine cells, so a Count of 8 disagrees with its shape.
                    case "count": root["Blocks"]!.AsArray().First(b => (string?)b!["Name"] == "3x3")!["Count"] = 8; break;
                    case "rotate": root["Blocks"]!.AsArray().First(b => (string?)b!["Name"] == "2x2")!["Rotate"] = 4; break;
                    case "colour": root["Colors"]!.AsArray().RemoveAt(6); break;
                    case "unknown id": root["GameLevel"]!["EasyGame"]!["0-1000"] = "EasyErase1,NoSuchStrategy"; break;
                    case "gap": root["GameLevel"]!["HardGame"]!.AsObject().Remove("0-300"); break;
                    case "missing table": root["GameLevel"]!.AsObject().Remove("HardGame"); break;
                    case "shape name": root["ScoreBlocks"]!["0-300"]!["9x9"] = 4; break;
                    case "reward max": root["Rewards"]!["Max"] = 0; break;
                    case "levels out of order": root["Rewards"]!["Level1"] = 0.7; break;
                    case "no contents": root["Rewards"]!["Contents"] = new JsonObject(); break;
                    case "prop in box 1": root["Rewards"]!["Contents"]!["1"]![0] = "bomb_1"; break;
                    case "unknown item": root["Rewards"]!["Contents"]!["2"]![2] = "money_30,hammer_1"; break;
                    case "ability level": root["Abilities"]!.AsArray().First(a => (string?)a!["ID"] == "Bomb")!["Level"]![2] = "LV2/0.11"; break;
                    case "default skin": root["BlockSkins"]!.AsArray().RemoveAt(0); break;
                    case "missing text": root["Text"]!["holder锁定"]!.AsObject().Remove("Japanese"); break;
                    // A lone space must be treated like a missing text, so the checker cannot stop
                    // at finding the key.
                    case "text named in code": root["Text"]!["Play"]!["Russian"] = " "; break;
                    case "key a template looks up": root["Text"]!.AsObject().Remove("This Week"); break;
                }
            });
            var (code, output) = Run(_copy);
            Assert.NotEqual(0, code);
            // The exit code only says that something failed; this line ties the failure to the
            // edit made above.
            Assert.Contains(expected, output);
        }

        [Fact]
        public void A_clip_named_in_code_without_a_file_fails_naming_the_clip_and_where_it_is_used()
        {
            var sounds = Path.Combine(_copy, "Sounds");
            foreach (var file in Directory.GetFiles(Path.Combine(_shipped, "Sounds"), "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(sounds, Path.GetRelativePath(Path.Combine(_shipped, "Sounds"), file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            // The full set of sounds must give no sound fault first, so the two found later can
            // come only from the deletions.
            Assert.DoesNotContain("FAULT Sounds:", Run(_copy).Output);
            File.Delete(Path.Combine(sounds, "timber.wav"));
            File.Delete(Path.Combine(sounds, "new", "combo8.wav"));
            var (code, output) = Run(_copy);
            Assert.NotEqual(0, code);
            // Code names clips with an .mp3 ending while the files on disk are .wav. Deleting
            // timber.wav is therefore reported under "Sounds/timber.mp3", the name to search for
            // in the code.
            Assert.Contains("Sounds: \"Sounds/timber.mp3\" has no file", output);
            Assert.Contains("Sounds: \"Sounds/new/combo8.mp3\" has no file", output);
            Assert.Contains("used at src/Tessera.Game/board/DraggableSlot.Feedback.cs:", output);
            // Exactly two lines shows that each missing clip is reported once, however many places
            // use it.
            Assert.Equal(2, output.Split('\n').Count(l => l.StartsWith("FAULT Sounds:", StringComparison.Ordinal)));
        }

        [Fact]
        public void The_text_ids_named_in_code_are_found_with_their_line()
        {
            var src = Path.Combine(_copy, "src", "Tessera.Game");
            Directory.CreateDirectory(src);
            File.WriteAllText(Path.Combine(src, "Screen.cs"),
                "var a = TemplateWidgets.Localized(\"Pause\");\n" +
                "TemplateWidgets.LabelKey(root.Find(\"A\"), \"Title\", \"Line \\\"two\\\"\", new Vector2(0, 1), size, 40, c);\n" +
                "var b = Global.GetLocalizationText(GameConfig.Name.HOLDER_HINT) ?? x;\n" +
                "var c = Localized(variable);\n" +
                "var d = TemplateWidgets.Localized(PropButton.CannotUndo);\n");
            var uses = DataCheck.TextCheck.IdsInSource(src);
            Assert.Equal(new[] { ("Pause", "src/Tessera.Game/Screen.cs:1"), (GameConfig.Name.HOLDER_HINT, "src/Tessera.Game/Screen.cs:3"), (Fenlo.Prop.PropButton.CannotUndo, "src/Tessera.Game/Screen.cs:5"), ("Line \"two\"", "src/Tessera.Game/Screen.cs:2") },
                uses.Select(u => (u.Id, u.Where)));
        }

        /// <summary>
        /// Digits and symbols need no translation, so "4321" and the arrow before "Revive" pass.
        /// "Revive me" fails because "me" is left over, and "Game" fails because it is just a part
        /// of "New Game": a text must appear whole.
        /// </summary>
        [Theory]
        [InlineData("4321", true)]
        [InlineData("\u25B6 Revive", true)]
        [InlineData("Revive me", false)]
        [InlineData("New Game", true)]
        [InlineData("Game", false)]
        public void A_shown_text_counts_as_from_the_language_table_only_when_its_words_are_texts_of_it(string value, bool expected) =>
            Assert.Equal(expected, DataCheck.TextCheck.MadeOfTexts(value, new[] { "New Game", "Revive" }));

        [Fact]
        public void A_wrong_body_key_is_reported_without_showing_the_key()
        {
            var settings = Path.Combine(_copy, "settings.json");
            var node = JsonNode.Parse(File.ReadAllText(settings))!;
            // Read before it is overwritten, so the output can be searched for the shipped key as
            // well as the wrong one.
            var shippedKey = (string)node["ServiceBodyKey"]!;
            node["ServiceBodyKey"] = "0000000000000000";
            File.WriteAllText(settings, node.ToJsonString());
            var (code, output) = Run(_copy);
            Assert.NotEqual(0, code);
            // The report has to name the encrypted data that the key does not fit, while neither
            // key may be printed, since checker output can end up in logs.
            Assert.Contains("NormalDifficulty_Encrypt", output);
            Assert.DoesNotContain("0000000000000000", output);
            Assert.DoesNotContain(shippedKey, output);
        }
    }
}
