// STAND-INS until the game flow's guide widgets and common dialogs exist: the holder help and the
// one-button dialog the holder slot opens, doing the least their callers need.

/// <summary>The holder-slot help of the game screen (stand-in): loading shows nothing and unloads at once.</summary>
public class HelpWidget : Tessera.Engine.Component
{
    public void Load(object?[] param)
    {
        if (param.Length > 2 && param[2] is Action onUnload) onUnload();
    }

    public void Unload()
    {
    }
}

/// <summary>What a common dialog shows.</summary>
public class DialogParams
{
    public int Mode;
    public string? Message;
    public Action? OnClickCancel;
    public Action? OnClickConfirm;
}

public static class UIExtension
{
    /// <summary>The dialogs asked for (stand-in: nothing is drawn; tests read the list).</summary>
    public static readonly List<DialogParams> Opened = new();

    static UIExtension()
    {
        Singletons.OnReset(Opened.Clear);
    }

    public static void OpenDialog(DialogParams dialogParams)
    {
        Opened.Add(dialogParams);
        Tessera.Engine.Log.Info("dialog: " + dialogParams.Message);
    }
}
