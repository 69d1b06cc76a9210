using Tessera.Engine;

/// <summary>
/// A class's own logger. Info and warning lines are written only while <see cref="Enabled"/> holds (the platform
/// set-up ties it to the developer switch <c>Global.UseLogAndTest</c>); errors always reach the engine's log.
/// </summary>
public sealed class ClassLog
{
    static ClassLog()
    {
        Singletons.OnReset(static () => Enabled = true);
    }

    public ClassLog(string name) => Name = name;

    public static bool Enabled { get; set; } = true;

    public string Name { get; }

    public bool IsWarnEnabled => Enabled;

    public void Info(string message)
    {
        if (Enabled) Log.Info(message);
    }

    public void Warn(string message)
    {
        if (Enabled) Log.Warning(message);
    }

    public void Error(string message) => Log.Error(message);
}
