/*
 * Checks that GameRecordJson.Write puts into a buffer the same bytes that JsonSerializer makes
 * from the record with GameRecordJson.Options, and that GameRecordJson.Read turns them back into
 * an equal record. The single theory takes a case name, looks up its factory in Cases and runs all
 * comparisons on the record it builds. Some factories set extreme values by hand. Filled instead
 * walks the record classes by reflection: Fill sets the fields, Value makes a value by type, and
 * Element does so for list and array items, the three calling each other down the tree with one
 * shared Random.
 */
using System.Buffers;
using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>
    /// Each move saves both records through the member-by-member writer; the stored bytes must be the
    /// serialiser's, whatever the record holds, and the reader must read them back.
    /// </summary>
    public sealed class GameRecordWriterTests
    {
        /// <summary>
        /// Only names go to the theory, so each case is reported under its name. Being a property,
        /// it reads Cases after the static fields are set, although Cases is declared below it.
        /// </summary>
        public static TheoryData<string> Records => new(Cases.Keys);

        /// <summary>
        /// Factories rather than finished records, because records are mutable: each run builds its
        /// own and cannot disturb another case.
        /// </summary>
        private static readonly Dictionary<string, Func<UserData>> Cases = new()
        {
            ["fresh"] = () => new UserData(),
            ["running game"] = GameRecordTests.RunningRecord,
            ["every member set, seed 1"] = () => Filled(1),
            ["every member set, seed 2"] = () => Filled(2),
            ["unusual numbers"] = UnusualNumbers,
            ["unusual texts"] = UnusualTexts,
            ["nulls and empties"] = NullsAndEmpties,
            ["no game, no replay record"] = () => new UserData { GameData = null!, LastPlay = DateTime.MinValue },
            ["a game without a replay record"] = () => new UserData { GameData = new GameData { OperationSequence = null! } },
        };

        [Theory]
        [MemberData(nameof(Records))]
        public void The_move_writer_writes_the_serialisers_bytes_and_the_reader_reads_them(string name)
        {
            // One instance serves the serialiser and both writes, so a writer that altered the
            // record would show up in the second write.
            var record = Cases[name]();
            var expected = JsonSerializer.Serialize(record, GameRecordJson.Options);

            var output = new ArrayBufferWriter<byte>();
            GameRecordJson.Write(record, output);
            // The text comparison comes first for a readable difference. The byte comparison after
            // it is stricter, since decoding replaces invalid UTF-8 instead of failing.
            Assert.Equal(expected, Encoding.UTF8.GetString(output.WrittenSpan));
            Assert.Equal(Encoding.UTF8.GetBytes(expected), output.WrittenSpan.ToArray());

            // The kept writer starts each record afresh: a second record into a new buffer is the same bytes again.
            var again = new ArrayBufferWriter<byte>();
            GameRecordJson.Write(record, again);
            Assert.Equal(output.WrittenSpan.ToArray(), again.WrittenSpan.ToArray());

            // The round trip is judged by serialising the read record again: a member lost on
            // reading falls back to its default and changes the text.
            var back = GameRecordJson.Read<UserData>(Encoding.UTF8.GetString(output.WrittenSpan));
            Assert.Equal(expected, JsonSerializer.Serialize(back, GameRecordJson.Options));
        }

        private static UserData UnusualNumbers()
        {
            // NaN and the infinities have no number form in JSON, so writer and reader must follow
            // the serialiser's options for them. ulong.MaxValue does not fit a long, and above 1UL
            // << 53 a double can no longer hold every whole number.
            var user = new UserData
            {
                LastPlay = DateTime.MaxValue, HighestScore = int.MinValue, TodayScore = int.MaxValue, HolderTime = float.NaN,
                Reward = float.PositiveInfinity, game_time_life = float.NegativeInfinity, ltv_life = double.MaxValue,
                MoveFirst = ulong.MaxValue, MoveSecond = 0, MoveThird = 1UL << 53,
            };
            var game = user.GameData;
            // Negative zero compares equal to zero, so only the written sign tells them apart.
            game.UseTime = -0.0;
            game.NewUseTime = -0f;
            game.CollectionProgress = float.Epsilon;
            game.SlotCollectionAppearing1 = float.MaxValue;
            game.SlotCollectionAppearing2 = 1f / 3f;
            game.SlotCollectionAppearing3 = 1e-7f;
            // A cast lets an enum hold any number, so the writer cannot count on a named value
            // here or in ItemType below.
            game.GameplayState = (GameplayState)(-7);
            game.Slots = new List<Slot_Save> { new() { Id = -1, BlockData = new BlockData { Item = (ItemType)99, CollectionPiece = -3, Angle = 270 } } };
            game.OperationSequence.Add(new Operation
            {
                StartTime = int.MinValue,
                Shapes = [new PersistenceShape { PreferenceFitPlace = new Vector2Int(int.MinValue, int.MaxValue), Duration = int.MaxValue }],
            });
            return user;
        }

        private static UserData UnusualTexts()
        {
            var user = new UserData { LastPlay = new DateTime(1999, 12, 31, 23, 59, 58, 999) };
            var game = user.GameData;
            // Covers what an encoder may escape or pass through: quotes, backslashes, control
            // characters, non-Latin text, HTML signs, a surrogate pair, a combining accent and the
            // line separators.
            string[] texts = ["", "\"quoted\" \\ back/slash", "tab\tnew\nline\r\u0001\u001f\u007f", "炸弹横竖", "<b>&amp;</b> 'a'+`b`", "😀 emoji", "\u00e9\u0301 \u2028\u2029 \ufeff"];
            game.LastDifficultyType = texts[1];
            game.blockCombine = texts[2];
            game.Board = texts[3];
            game.CurrentDifficulty = texts[0];
            game.LastStrategyFallbackInfo = [.. texts];
            // Dictionary keys need the same escaping as values. The seven texts get the numbers -3
            // to 3; Distinct guards ToDictionary, which throws on a repeated key.
            game.TargetCollections = texts.Distinct().Select((t, i) => (t, i)).ToDictionary(p => p.t, p => p.i - 3);
            game.TileDatas = new TileData { Colors = [.. texts, null], Collections = [null, texts[4]] };
            game.HolderSlot = new Slot_Save { BlockData = new BlockData { Name = texts[5], Color = BlockData.BombColor, GenerateCollection = texts[6] } };
            game.OperationSequence.Add(new Operation { StrategyName = texts[4], FallbackInfo = [texts[6], texts[0]] });
            return user;
        }

        private static UserData NullsAndEmpties()
        {
            var user = new UserData();
            var game = user.GameData;
            // A null element, an empty list and a null member are three different things in JSON,
            // and this record holds all of them.
            game.Slots = [null!, new Slot_Save()];
            game.TileDatas = new TileData { Emptys = [], Colors = [], States = [], TriggerTimes = null };
            game.LastStrategyFallbackInfo = [];
            game.LastStrategySlotsEliminateInfo = [];
            game.RemainingCollections = new Dictionary<string, int>();
            game.OperationSequence.Add(new Operation { Shapes = null! });
            game.OperationSequence.Add(null!);
            game.OperationSequence.Add(new Operation { Shapes = [null, null, null, null] });
            return user;
        }

        /// <summary>
        /// A record with every member of every record class set to a value that is not its default, found by
        /// reflection: a member added to a record and not to the writer makes the bytes differ, and a member of a
        /// kind this filler does not know fails here until it is taught (and the writer checked).
        /// </summary>
        private static UserData Filled(int seed)
        {
            // One seeded Random is passed through the whole recursion, so adding a draw anywhere
            // shifts the values that follow.
            var random = new Random(seed);
            var user = new UserData();
            Fill(user, random, 0);
            return user;
        }

        private static void Fill(object target, Random random, int depth)
        {
            // Only public instance fields are set, inherited ones included; properties are left
            // alone. Whatever the constructor put there is replaced.
            foreach (var field in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                field.SetValue(target, Value(field.FieldType, random, depth));
        }

        private static object? Value(Type type, Random random, int depth)
        {
            // Gives 1 to 999 with either sign, so never zero, the default.
            if (type == typeof(int)) return random.Next(1, 1000) * (random.Next(2) == 0 ? 1 : -1);
            // The largest draw doubled is 2^64 - 4, which still fits. About half the results
            // exceed long.MaxValue, so a writer going through long would be caught.
            if (type == typeof(ulong)) return (ulong)random.NextInt64(1, long.MaxValue) * 2;
            if (type == typeof(bool)) return random.Next(2) == 0;
            if (type == typeof(float)) return (float)(random.NextDouble() * 1000 - 500);
            if (type == typeof(double)) return random.NextDouble() * 1e6;
            if (type == typeof(string)) return random.Next(5) == 0 ? null : "t" + random.Next(100) + (random.Next(3) == 0 ? "é\"<" : "");
            // Days stop at 28, so each drawn month has the day.
            if (type == typeof(DateTime)) return new DateTime(2000 + random.Next(40), 1 + random.Next(12), 1 + random.Next(28), random.Next(24), random.Next(60), random.Next(60));
            if (type == typeof(Vector2Int)) return new Vector2Int(random.Next(-9, 9), random.Next(-9, 9));
            if (type.IsEnum)
            {
                var values = Enum.GetValues(type);
                return values.GetValue(random.Next(values.Length));
            }
            if (type.IsArray)
            {
                var array = Array.CreateInstance(type.GetElementType()!, random.Next(1, 5));
                for (int i = 0; i < array.Length; i++) array.SetValue(Element(type.GetElementType()!, random, depth), i);
                return array;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(type)!;
                for (int i = random.Next(1, 4); i > 0; i--) list.Add(Element(type.GetGenericArguments()[0], random, depth));
                return list;
            }
            if (type == typeof(Dictionary<string, int>))
            {
                var counts = new Dictionary<string, int>();
                // The indexer overwrites a repeated key where Add would throw, so there may be
                // fewer entries than rounds, but at least one.
                for (int i = random.Next(1, 4); i > 0; i--) counts["k" + random.Next(1000)] = random.Next(-50, 50);
                return counts;
            }
            // Must stay below the enum and array branches: an array type reports its element's
            // namespace and would otherwise be taken for a record.
            if (type.Namespace == typeof(UserData).Namespace || type == typeof(BlockData))
            {
                // Stops a record type that contains itself from recursing without end. Only
                // records raise the depth, not lists: one held directly by UserData arrives with
                // depth 0, and the sixth level down arrives with 5 and throws.
                if (depth > 4) throw new InvalidOperationException($"records nest deeper than expected at {type}");
                var record = Activator.CreateInstance(type)!;
                Fill(record, random, depth + 1);
                return record;
            }
            throw new NotSupportedException($"a record member of type {type} is new: teach this filler and check the record writer");
        }

        // Elements of lists and arrays: a null now and then where the element can be null.
        private static object? Element(Type type, Random random, int depth) =>
            !type.IsValueType && random.Next(6) == 0 ? null : Value(type, random, depth);
    }
}
