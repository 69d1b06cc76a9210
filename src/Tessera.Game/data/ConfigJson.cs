using System.Text.Json;

namespace WorkSpace
{
    /// <summary>The one JSON reader and writer of the configuration records and saved texts.</summary>
    public static class ConfigJson
    {
        public static readonly JsonSerializerOptions Options = new()
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };

        /// <summary>Reads a record and checks it with the rules of its file; throws <see cref="ConfigException"/>.</summary>
        public static T Read<T>(string text, string file)
        {
            T? record;
            try
            {
                record = JsonSerializer.Deserialize<T>(text, Options);
            }
            catch (JsonException e)
            {
                var where = string.IsNullOrEmpty(e.Path) ? "" : e.Path.TrimStart('$', '.');
                throw new ConfigException(file, typeof(T).Name, where, "not readable: " + e.Message, e);
            }
            catch (NotSupportedException e)
            {
                throw new ConfigException(file, typeof(T).Name, "", "not readable: " + e.Message, e);
            }
            if (record == null)
                throw new ConfigException(file, typeof(T).Name, "", "the file holds no record (null)");
            ConfigValidation.Validate(record, file);
            return record;
        }

        public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);
    }
}
