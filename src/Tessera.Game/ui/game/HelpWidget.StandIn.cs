// STAND-IN until the game flow's guide widgets exist: the holder help of the game screen, doing the least
// its callers need.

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
