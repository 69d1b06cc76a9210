using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Duskmere.Core.Store;
using Tessera.Engine;

namespace Fenlo.Scripts.Data
{
    /// <summary>The JSON reader and writer of the saved game records.</summary>
    public static class GameRecordJson
    {
        public static readonly JsonSerializerOptions Options = new()
        {
            IncludeFields = true,
            // Floats are written shortest-round-trip; NaN or infinity in a broken record must not stop the save.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = CompiledJson.For(),
        };

        public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);

        // One writer per thread, pointed at each output in turn (a move's save builds no writer and no string).
        [ThreadStatic] private static Utf8JsonWriter? _writer;

        /// <summary>
        /// Writes the record as UTF-8 to <paramref name="output"/>: the same bytes as <see cref="Write{T}(T)"/>'s
        /// text, written member by member, so that a move's saves allocate nothing.
        /// </summary>
        public static void Write(UserData record, IBufferWriter<byte> output)
        {
            var writer = _writer ??= new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = Options.Encoder, SkipValidation = true });
            writer.Reset(output);
            GameRecordWriter.Write(writer, record);
            writer.Flush();
        }

        /// <summary>Reads a record; throws <see cref="JsonException"/> (or <see cref="NotSupportedException"/>) on bad text.</summary>
        public static T Read<T>(string text) where T : class =>
            JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException("the text holds no record (null)");

        /// <summary>
        /// Writes and reads a made-up record, for a worker thread at start: the first read of a record type
        /// spends 50 to 90 ms learning it (reflection, even precompiled), which the splash's hand-over would
        /// otherwise spend in its frame, and the first move's save its writer's. Making the record only looks
        /// whether the game manager exists (it does not yet); nothing of the game changes.
        /// </summary>
        public static void WarmUp()
        {
            var sample = new UserData();
            sample.GameData.OperationSequence = [new Operation { StrategyName = "", FallbackInfo = [""], Shapes = [new PersistenceShape(), null, null, null] }];
            // The form every move saves in.
            Write(sample, new ArrayBufferWriter<byte>());
            var text = Write(sample);
            DataFile.Validate(text);
            Read<UserData>(text);
        }
    }

    /// <summary>The last-play date as the invariant general form "MM/dd/yyyy HH:mm:ss".</summary>
    public sealed class LastPlayConverter : JsonConverter<DateTime>
    {
        public const string Format = "MM/dd/yyyy HH:mm:ss";

        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var text = reader.GetString() ?? throw new JsonException("LastPlay is null");
            if (TimeUtils.TryParseExactInvariant(text, Format, out var exact)) return exact;
            if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var loose)) return loose;
            throw new JsonException($"LastPlay \"{text}\" is not a date");
        }

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString(Format, CultureInfo.InvariantCulture));
    }
}
