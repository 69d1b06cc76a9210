namespace WorkSpace
{
    /// <summary>A configuration file that cannot be used: names the file, the record and the field.</summary>
    public sealed class ConfigException : Exception
    {
        public string File { get; }
        public string Record { get; }
        public string Field { get; }

        public ConfigException(string file, string record, string field, string problem, Exception? inner = null)
            : base($"{file}: {record}{(field.Length > 0 ? "." + field : "")}: {problem}", inner)
        {
            File = file;
            Record = record;
            Field = field;
        }
    }
}
