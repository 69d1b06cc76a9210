using System.Collections;
using System.Reflection;
using System.Text.Json;
using Tessera.Engine;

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
            MaxDepth = DataFile.MaxDepth,
            TypeInfoResolver = CompiledJson.For(),
        };

        /// <summary>
        /// Reads a record and checks it with the rules of its file; throws <see cref="ConfigException"/> only.
        /// The text is checked strictly first (a member written twice, a lone surrogate, a number out of
        /// range make it unreadable); a floating-point field whose value does not fit a float is refused on
        /// its own: logged, and the field keeps its default while the rest applies.
        /// </summary>
        public static T Read<T>(string text, string file)
        {
            T? record;
            try
            {
                DataFile.Validate(text, DataFile.Lenient);
                record = JsonSerializer.Deserialize<T>(text, Options);
            }
            catch (JsonException e)
            {
                var where = string.IsNullOrEmpty(e.Path) ? "" : e.Path.TrimStart('$', '.');
                throw new ConfigException(file, typeof(T).Name, where, "not readable: " + e.Message, e);
            }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
            {
                throw new ConfigException(file, typeof(T).Name, "", "not readable: " + e.Message, e);
            }
            if (record == null)
                throw new ConfigException(file, typeof(T).Name, "", "the file holds no record (null)");
            foreach (var field in RefuseNonFinite(record))
                Log.Error($"{file}: {typeof(T).Name}.{field} is out of range; refused, the default value serves");
            ConfigValidation.Validate(record, file);
            return record;
        }

        public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);

        /// <summary>
        /// Puts every float or double member of the record (and of the records, lists and maps inside it)
        /// that is not a finite float back to its default, and answers the paths of those it reset. A list
        /// element becomes 0; a map entry is removed.
        /// </summary>
        public static List<string> RefuseNonFinite(object record)
        {
            var refused = new List<string>();
            Walk(record, "", refused, 0);
            return refused;
        }

        private static bool Bad(object? value) => value switch
        {
            float f => !float.IsFinite(f),
            double d => !double.IsFinite(d) || Math.Abs(d) > float.MaxValue,
            _ => false,
        };

        private static bool IsNumber(Type t) => t == typeof(float) || t == typeof(double);

        private static void Walk(object? node, string path, List<string> refused, int depth)
        {
            if (node == null || depth > DataFile.MaxDepth) return;
            var type = node.GetType();
            if (type.IsPrimitive || node is string || type.IsEnum) return;
            if (node is IDictionary map)
            {
                var drop = new List<object>();
                foreach (DictionaryEntry e in map)
                {
                    if (Bad(e.Value)) drop.Add(e.Key);
                    else Walk(e.Value, path + "[" + e.Key + "]", refused, depth + 1);
                }
                foreach (var key in drop)
                {
                    map.Remove(key);
                    refused.Add(path + "[" + key + "]");
                }
                return;
            }
            if (node is IList list)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    if (Bad(list[i]))
                    {
                        list[i] = Convert.ChangeType(0, list[i]!.GetType(), System.Globalization.CultureInfo.InvariantCulture);
                        refused.Add(path + "[" + i + "]");
                    }
                    else Walk(list[i], path + "[" + i + "]", refused, depth + 1);
                }
                return;
            }
            // Only the game's own records are walked (not framework types such as DateTime or JSON nodes).
            if (type.Assembly != typeof(ConfigJson).Assembly) return;
            object? defaults = null;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.IsInitOnly && field.FieldType.IsValueType) continue;
                var value = field.GetValue(node);
                var name = path.Length == 0 ? field.Name : path + "." + field.Name;
                if (IsNumber(field.FieldType) && Bad(value))
                {
                    defaults ??= DefaultOf(type);
                    var fallback = defaults == null ? null : field.GetValue(defaults);
                    field.SetValue(node, Bad(fallback) || fallback == null ? Activator.CreateInstance(field.FieldType) : fallback);
                    refused.Add(name);
                }
                else if (!field.FieldType.IsPrimitive)
                {
                    Walk(value, name, refused, depth + 1);
                }
            }
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!property.CanRead || !property.CanWrite || property.GetIndexParameters().Length > 0 || !IsNumber(property.PropertyType)) continue;
                if (!Bad(property.GetValue(node))) continue;
                defaults ??= DefaultOf(type);
                var fallback = defaults == null ? null : property.GetValue(defaults);
                property.SetValue(node, Bad(fallback) || fallback == null ? Activator.CreateInstance(property.PropertyType) : fallback);
                refused.Add(path.Length == 0 ? property.Name : path + "." + property.Name);
            }
        }

        private static object? DefaultOf(Type type)
        {
            try
            {
                return type.GetConstructor(Type.EmptyTypes) != null ? Activator.CreateInstance(type) : null;
            }
            catch (TargetInvocationException)
            {
                return null;
            }
        }
    }
}
