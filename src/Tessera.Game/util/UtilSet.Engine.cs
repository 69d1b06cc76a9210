using Tessera.Engine;

public partial class UtilSet
{
    /// <summary>Switches the engine's log output on or off (errors are always written).</summary>
    public static void CheckDebugEnable(bool enbale) => Log.Enabled = enbale;

    /// <summary>
    /// Sends the event with one to three untyped arguments; with none when <paramref name="args"/> is
    /// missing, empty or longer than three (the arguments are then dropped).
    /// </summary>
    public static void Broadcast(string evt, object?[]? args = null)
    {
        switch (args?.Length ?? 0)
        {
            case 1:
                Messenger.Broadcast<object?>(evt, args![0]);
                break;
            case 2:
                Messenger.Broadcast<object?, object?>(evt, args![0], args[1]);
                break;
            case 3:
                Messenger.Broadcast<object?, object?, object?>(evt, args![0], args[1], args[2]);
                break;
            default:
                Messenger.Broadcast(evt);
                break;
        }
    }
}
