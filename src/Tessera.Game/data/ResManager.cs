using Tessera.Engine;

/// <summary>
/// Prepares the asset package "Main" at start-up and loads assets by path relative to the asset base
/// ("Assets/Bundles/"). The package manager behind it is <see cref="ResManager.Package"/>; here the package
/// is the built-in assets folder and the registered templates, which need no download.
/// </summary>
public class ResManager : Singleton<ResManager>, IProgress
{
    public const string MainPackage = "Main";

    public float m_Progress;
    public BundleUpdateInfo? updateBundleDataInfo;
    private bool _started;

    /// <summary>The asset-package manager; tests replace it to simulate a download.</summary>
    public static IAssetPackageManager Package = new BuiltInAssetPackage();

    static ResManager()
    {
        Singletons.OnReset(() => Package = new BuiltInAssetPackage());
    }

    protected override void Awake()
    {
        // Deliberately not the base step: the instance is registered only when Instance creates it.
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
    }

    private static void OnUnhandledException(object sender, UnhandledExceptionEventArgs e) =>
        Log.Error(e.ExceptionObject?.ToString() ?? "unhandled exception");

    protected override void Start()
    {
        m_Progress = 0;
        Package.DefaultPackageName = MainPackage;
        _started = true;
        StartRoutine(DownloadStep());
    }

    protected override void Update()
    {
        if (_started) Package.Update();
    }

    protected override void OnDestroy()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        if (updateBundleDataInfo is { NeedUpdate: true }) Package.CancelDownload();
    }

    public float GetProgress() => m_Progress;

    private System.Collections.IEnumerator DownloadStep()
    {
        var check = Package.CheckUpdate(new[] { MainPackage });
        while (!check.IsCompleted) yield return null;
        if (check.IsFaulted)
        {
            Log.Exception(check.Exception!.GetBaseException(), "bundle update check");
            yield break;
        }
        updateBundleDataInfo = check.Result;
        if (updateBundleDataInfo.NeedUpdate)
        {
            Log.Info("需要更新, 大小: " + updateBundleDataInfo.Size);
            updateBundleDataInfo.OnFinished = () =>
            {
                m_Progress = 0.8f;
                StartRoutine(InitStep());
            };
            updateBundleDataInfo.OnProgress = p => m_Progress = 0.8f * p;
            updateBundleDataInfo.OnSpeed = _ => { };
            updateBundleDataInfo.OnErrorOrCancel = () => Log.Error("下载取消");
            Package.StartDownload(updateBundleDataInfo);
        }
        else
        {
            m_Progress = 0.8f;
            yield return StartRoutine(InitStep());
        }
    }

    private System.Collections.IEnumerator InitStep()
    {
        var init = Package.Initialize(MainPackage);
        while (!init.IsCompleted) yield return null;
        if (init.IsFaulted)
        {
            Log.Exception(init.Exception!.GetBaseException(), "bundle initialisation");
            yield break;
        }
        Log.Info("BundleFinish");
        Messenger.Broadcast(GameConfig.EVENT.BUNDLE_UPDATE_FINISH);
        m_Progress = 1;
    }

    private static string Full(string path) => Global.ASSET_BASE_PATH + path;

    public static T? Load<T>(string path) where T : class => Package.Load<T>(Full(path));

    public static T? Load<T>(out AssetHandle? handler, string path) where T : class
    {
        var asset = Load<T>(path);
        handler = asset == null ? null : new AssetHandle(Full(path), asset);
        return asset;
    }

    /// <summary>Loads in the next main-thread phase and calls onLoad with the handle and the asset (null when missing).</summary>
    public static void LoadAsync<T>(string path, Action<AssetHandle?, T?>? onLoad) where T : class
    {
        if (onLoad == null) return;
        MainThread.Post(() =>
        {
            var asset = Load<T>(out var handle, path);
            onLoad(handle, asset);
        });
    }

    public static void Unload(string path) => Package.Release(Full(path));

    public static void UnloadHanler(AssetHandle? handler)
    {
        if (handler != null) Package.Release(handler.Path);
    }

    public static bool IsExist(string path) => Package.Exists(Full(path));

    public static void ClearUnusedResources()
    {
        Package.UnloadUnused();
        GC.Collect();
    }
}

/// <summary>A loaded asset, kept by its user until it releases it.</summary>
public sealed class AssetHandle(string path, object asset)
{
    public string Path { get; } = path;
    public object Asset { get; } = asset;
}

/// <summary>A scene template by path; each instance is a fresh tree of objects.</summary>
public sealed class TemplateAsset(string path)
{
    public string Path { get; } = path;
    public GameObject Instantiate(Transform? parent = null) => Templates.Instantiate(Path, parent);
}

/// <summary>What the update check of the asset package answers, with the callbacks of a download.</summary>
public sealed class BundleUpdateInfo
{
    public bool NeedUpdate;
    public long Size;
    public Action? OnFinished;
    public Action<float>? OnProgress;
    public Action<long>? OnSpeed;
    public Action? OnErrorOrCancel;
}

public interface IAssetPackageManager
{
    string DefaultPackageName { get; set; }
    Task<BundleUpdateInfo> CheckUpdate(string[] packages);
    void StartDownload(BundleUpdateInfo info);
    void CancelDownload();
    Task Initialize(string package);
    void Update();
    T? Load<T>(string fullPath) where T : class;
    bool Exists(string fullPath);
    void Release(string fullPath);
    void UnloadUnused();
}

/// <summary>The package of this build: the assets folder and the registered templates, nothing to download.</summary>
public sealed class BuiltInAssetPackage : IAssetPackageManager
{
    public string DefaultPackageName { get; set; } = "";

    public Task<BundleUpdateInfo> CheckUpdate(string[] packages) => Task.FromResult(new BundleUpdateInfo { NeedUpdate = false });
    public void StartDownload(BundleUpdateInfo info) => info.OnFinished?.Invoke();
    public void CancelDownload() { }
    public Task Initialize(string package) => Task.CompletedTask;
    public void Update() { }

    private static string Relative(string fullPath) =>
        fullPath.StartsWith(Global.ASSET_BASE_PATH, StringComparison.Ordinal) ? fullPath[Global.ASSET_BASE_PATH.Length..] : fullPath;

    public T? Load<T>(string fullPath) where T : class
    {
        var path = Relative(fullPath);
        object? asset = typeof(T) switch
        {
            var t when t == typeof(Sprite) => Resources.TryLoadSprite(path),
            var t when t == typeof(Texture2D) => Resources.TryLoadTexture(path),
            var t when t == typeof(string) => Resources.TryLoadText(path),
            var t when t == typeof(byte[]) => Resources.Locate(path, new[] { "" }) is { } f ? File.ReadAllBytes(f) : null,
            var t when t == typeof(TemplateAsset) => Templates.Exists(path) ? new TemplateAsset(path) : null,
            _ => null,
        };
        return asset as T;
    }

    public bool Exists(string fullPath)
    {
        var path = Relative(fullPath);
        try
        {
            return Templates.Exists(path) || Resources.Locate(path, new[] { "" }) != null || Resources.Exists(path);
        }
        catch (ArgumentException)
        {
            // A path that would leave the assets folder names nothing bundled.
            return false;
        }
    }

    // Textures stay cached by the engine for the run; nothing to release here.
    public void Release(string fullPath) { }
    public void UnloadUnused() { }
}
