using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Engine.Platform;

/// <summary>
/// A stand-in service's own small state in the data folder (a JSON object), written atomically. A file that
/// cannot be read is set aside and logged, and the service starts afresh.
/// </summary>
internal static class StateFile
{
    // The files are for people to read too: texts keep their own characters (they never reach a web page).
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string PathOf(string fileName) => System.IO.Path.Combine(Application.DataPath, fileName);

    public static JsonObject Read(string fileName) =>
        DataFile.ReadObject(PathOf(fileName), fileName, static o => o, static () => new JsonObject());

    public static void Write(string fileName, JsonObject state)
    {
        try
        {
            AtomicFile.WriteAllText(PathOf(fileName), state.ToJsonString(Options));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{fileName} could not be written: {ex.Message}");
        }
    }
}
