/*
 * Turns the two- and three-component shape tables into JSON text and back. Both directions share
 * one options object, so what Write2 or Write3 emits is what Read2 or Read3 expects. Reading has
 * two steps: the serializer builds the tuples, with BoolMaskJsonConverter handling the masks, and
 * Validated then rejects incomplete entries with a JsonException, so callers get a checked table
 * or an exception.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using WorkSpace;

namespace Tessera.Game.Strategy;

/// <summary>
/// JSON form of the combined-shape tables: an array of tuples with members "Item1" … "Item4", each
/// shape an object of the shape record's field names, each mask an array of rows of booleans.
/// </summary>
public static class CombinedTableJson
{
    /// <summary>
    /// IncludeFields is needed because Item1 to Item4 of a value tuple are public fields, which
    /// System.Text.Json skips by default; without it the tuples would be written as empty objects.
    /// </summary>
    private static readonly JsonSerializerOptions s_Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Converters = { new BoolMaskJsonConverter() },
        TypeInfoResolver = CompiledJson.For(new DefaultJsonTypeInfoResolver { Modifiers = { OnlyShapeFields } }, OnlyShapeFields),
    };

    /// <summary>A shape is written as its fields; computed accessors stay out of the file.</summary>
    private static void OnlyShapeFields(JsonTypeInfo info)
    {
        if (info.Type != typeof(Shape))
            return;
        // Walks backwards because RemoveAt shifts the later entries down; a forward loop would
        // skip the neighbour of each removed property.
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo)
                info.Properties.RemoveAt(i);
    }

    public static List<(Shape, Shape, List<Shape>)> Read2(string json) =>
        Validated(JsonSerializer.Deserialize<List<(Shape, Shape, List<Shape>)>>(json, s_Options), t => new[] { t.Item1, t.Item2 }, t => t.Item3);

    public static List<(Shape, Shape, Shape, List<Shape>)> Read3(string json) =>
        Validated(JsonSerializer.Deserialize<List<(Shape, Shape, Shape, List<Shape>)>>(json, s_Options), t => new[] { t.Item1, t.Item2, t.Item3 }, t => t.Item4);

    public static string Write2(List<(Shape, Shape, List<Shape>)> table) => JsonSerializer.Serialize(table, s_Options);

    public static string Write3(List<(Shape, Shape, Shape, List<Shape>)> table) => JsonSerializer.Serialize(table, s_Options);

    /// <summary>
    /// The two delegates hide the tuple's arity, so one check serves both tables. An empty table
    /// passes, and so does an empty merged list; a null merged list fails. The entry number in the
    /// messages counts from 0.
    /// </summary>
    private static List<T> Validated<T>(List<T>? table, Func<T, Shape[]> components, Func<T, List<Shape>> merged)
    {
        if (table == null)
            throw new JsonException("the table is null");
        for (int i = 0; i < table.Count; i++)
        {
            foreach (var shape in components(table[i]).Concat(merged(table[i]) ?? throw new JsonException($"entry {i}: no merged shapes")))
                if (shape == null || shape.shapeData == null || string.IsNullOrEmpty(shape.shapeName))
                    throw new JsonException($"entry {i}: a shape without name or mask");
        }
        return table;
    }
}

/// <summary>A rectangular boolean mask as an array of rows; ragged rows are an error.</summary>
public sealed class BoolMaskJsonConverter : JsonConverter<bool[,]>
{
    public override bool[,] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // With HandleNull left at its default, a JSON null for a mask does not reach this method;
        // the shape then has no mask and Validated rejects it.
        var rows = JsonSerializer.Deserialize<bool[][]>(ref reader) ?? throw new JsonException("mask is null");
        // The first row sets the width: [[true,false],[true]] fails with row 1 having 1 cell where
        // 2 are expected, and [] gives a 0 by 0 mask.
        int columns = rows.Length == 0 ? 0 : rows[0].Length;
        var mask = new bool[rows.Length, columns];
        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i] == null || rows[i].Length != columns)
                throw new JsonException($"mask row {i} has {rows[i]?.Length ?? 0} cells, expected {columns}");
            for (int j = 0; j < columns; j++)
                mask[i, j] = rows[i][j];
        }
        return mask;
    }

    public override void Write(Utf8JsonWriter writer, bool[,] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        for (int i = 0; i < value.GetLength(0); i++)
        {
            writer.WriteStartArray();
            for (int j = 0; j < value.GetLength(1); j++)
                writer.WriteBooleanValue(value[i, j]);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
    }
}
