using Tessera.Engine;
using WorkSpace;

/// <summary>Waits for the asset package and the configuration, then creates the sound player and the shape data.</summary>
public class PreloadManager : Singleton<PreloadManager>, IProgress
{
    public float m_Progress;
    public bool m_IsBundleReady;
    public bool m_IsConfigReady;

    protected override void Awake()
    {
        // Deliberately not the base step: the instance is registered only when Instance creates it.
        Messenger.AddListener(GameConfig.EVENT.BUNDLE_UPDATE_FINISH, OnBundleReady);
        Messenger.AddListener(GameConfig.EVENT.DOWNLOAD_CONFIG_FINISH, OnConfigReady);
        m_Progress = 0;
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveListener(GameConfig.EVENT.BUNDLE_UPDATE_FINISH, OnBundleReady);
        Messenger.RemoveListener(GameConfig.EVENT.DOWNLOAD_CONFIG_FINISH, OnConfigReady);
    }

    public float GetProgress() => m_Progress;

    private void OnBundleReady()
    {
        m_IsBundleReady = true;
        Messenger.RemoveListener(GameConfig.EVENT.BUNDLE_UPDATE_FINISH, OnBundleReady);
        Ready();
    }

    private void OnConfigReady()
    {
        m_IsConfigReady = true;
        Messenger.RemoveListener(GameConfig.EVENT.DOWNLOAD_CONFIG_FINISH, OnConfigReady);
        Ready();
    }

    private void Ready()
    {
        OnLoadFinish(0.2f);
        if (m_IsBundleReady && m_IsConfigReady)
        {
            LoadSound(0.3f);
            StartRoutine(PreloadBlocks(0.3f));
        }
    }

    public void StartPreload()
    {
        LoadSound(0.3f);
        StartRoutine(PreloadBlocks(0.3f));
    }

    public void LoadSound(float v)
    {
        ResManager.LoadAsync<TemplateAsset>(GameConfig.Prefab.SOUND, (_, template) =>
        {
            if (template != null) template.Instantiate();
            else Log.Error("sound player template " + GameConfig.Prefab.SOUND + " is missing; the game runs silent");
            OnLoadFinish(v);
        });
    }

    public System.Collections.IEnumerator PreloadBlocks(float v)
    {
        yield return null;
        BlockInformations.PresetBlockData();
        // The splash shows for a while yet: the first deal's code compiles meanwhile, off the frame thread.
        Tessera.Game.Strategy.DealWarmup.Start();
        OnLoadFinish(v);
    }

    public void OnLoadFinish(float v)
    {
        m_Progress += v;
        if (m_Progress >= 1)
        {
            m_Progress = 1;
            Log.Info("PreloadFinish");
        }
    }
}
