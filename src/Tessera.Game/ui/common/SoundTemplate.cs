using Tessera.Engine;

/// <summary>The sound object the preload step creates once: it carries the sound manager.</summary>
public sealed class SoundTemplate : ITemplateBuilder
{
    public string Path => GameConfig.Prefab.SOUND + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var go = new GameObject("Sound", parent);
        go.AddComponent<SoundMgr>();
        return go;
    }
}
