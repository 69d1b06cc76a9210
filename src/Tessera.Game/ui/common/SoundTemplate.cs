/*
 * Builds the sound object in code: a root carrying SoundMgr, and three child objects whose audio
 * sources go into the manager's fields. SoundMgr.PlayBGM does nothing while BGMPlayer is null, so
 * Build has to fill that field before the manager's Start runs.
 */
using Tessera.Engine;

/// <summary>The sound object the preload step creates once: it carries the sound manager.</summary>
public sealed class SoundTemplate : ITemplateBuilder
{
    public string Path => GameConfig.Prefab.SOUND + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var go = new GameObject("Sound", parent);
        var manager = go.AddComponent<SoundMgr>();
        // LoadClip gives null when no music file is found, and the source is then built without a
        // clip.
        manager.BGMPlayer = Player(go, "BGMPlayer", SoundMgr.LoadClip(SoundMgr.BGM), loop: true);
        manager.SoundPlayer = Player(go, "SoundPlayer", null, loop: false);
        manager.LoopSoundPlayer = Player(go, "LoopSoundPlayer", null, loop: true);
        return go;
    }

    private static AudioSource Player(GameObject owner, string name, AudioClip? clip, bool loop)
    {
        var source = new GameObject(name, owner.Transform).AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }
}
