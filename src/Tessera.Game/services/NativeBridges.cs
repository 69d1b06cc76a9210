/*
 * Gives the game one face for platform features: store rating, tracking permission, sharing,
 * saving pictures, clipboard and toasts. Rating and clipboard calls go to the engine's platform
 * layer, while the others answer with fixed values, log a line or forward to an optional bridge.
 * The share, photo and toast objects are created on first use of Instance and forgotten through a
 * handler that their static constructors register with Singletons.OnReset.
 */
using System.Collections;
using Tessera.Engine;
using Tessera.Engine.Platform;

/// <summary>The store's in-app rating prompt; failures are only logged.</summary>
public class GoogleReviewManager : Singleton<GoogleReviewManager>
{
    /// <summary>
    /// Returns at once; the prompt runs as a routine over later frames, and the caller gets no
    /// result.
    /// </summary>
    public void AskRatings() => StartRoutine(StartAskRatings());

    private static IEnumerator StartAskRatings()
    {
        Log.Info("Google Rate >>> StartAskRatings");
        var request = ReviewPrompt.RequestReviewFlow();
        // The two steps must run in order: the launch needs the Result of a finished request, so a
        // failed request ends the routine before it.
        yield return request;
        if (request.Error != ReviewErrorCode.NoError)
        {
            Log.Error("Google Rate Error >>> requestFlowOperation: " + request.Error);
            yield break;
        }
        Log.Info("Google Rate >>> GetPlayReviewInfo");
        var launch = ReviewPrompt.LaunchReviewFlow(request.Result);
        yield return launch;
        if (launch.Error != ReviewErrorCode.NoError) Log.Error("Google Rate Error >>> launchFlowOperation: " + launch.Error);
        else Log.Info("Google Rate >>> GetLaunchFlowOperation");
    }
}

/// <summary>
/// The values are written out so that the numbers stay fixed if members are reordered.
/// </summary>
public enum AppTrackingStatus
{
    not_determined = 0,
    restricted = 1,
    denied = 2,
    authorized = 3,
    unknown = 4,
}

/// <summary>The tracking-permission prompt. This platform has none: the answers are fixed.</summary>
public static class AppTrackingHelper
{
    public static event Action? RequestStatusCallback;

    static AppTrackingHelper()
    {
        // The event is static and keeps its handlers, so the reset drops them; otherwise they
        // would outlive the objects they belong to.
        Singletons.OnReset(static () => RequestStatusCallback = null);
    }

    public static AppTrackingStatus TrackingStatus() => AppTrackingStatus.unknown;
    public static bool Valid() => false;
    public static bool NeedExlicitRequest() => false;
    public static bool CanGetIDFA() => true;

    public static void OpenAppSettings()
    {
    }

    /// <summary>Answers at once, inside the call. Handlers are kept, so a second request calls the first again.</summary>
    public static void RequestAppTracking(Action requestHandler)
    {
        Log.Info("[IDFA] RequestAppTracking");
        RequestStatusCallback += requestHandler;
        RequestStatusCallback?.Invoke();
    }

    /// <summary>
    /// Ignores its text: RequestAppTracking has already called the handlers itself.
    /// </summary>
    public static void AppTrackingRequestCallback(string text)
    {
    }
}

public static class AdvertiserTrackingSettings
{
    public static void SetAdvertiserTracking()
    {
    }
}

/// <summary>Native sharing; nothing is shared on this platform.</summary>
public class RWZNativeShare : Component
{
    private static RWZNativeShare? _instance;

    /// <summary>
    /// NativeShare only logs, so this slot and the cancel slot run only when one of the two On
    /// methods below is called.
    /// </summary>
    public Action<string>? onShareSuccess;
    public Action<string>? onShareCancel;

    /// <summary>
    /// A static constructor runs before the first use of the type, so the reset is registered
    /// before an instance can be cached.
    /// </summary>
    static RWZNativeShare()
    {
        Singletons.OnReset(static () => _instance = null);
    }

    public static RWZNativeShare Instance
    {
        get
        {
            // Looks in three places in turn: the cached instance, a component already in the
            // current world, then a new object named after the type. A component placed in a scene
            // is therefore used instead of a second one.
            if (_instance != null) return _instance;
            _instance = World.Current.FindAll<RWZNativeShare>().FirstOrDefault();
            if (_instance == null) _instance = new GameObject(typeof(RWZNativeShare).FullName!).AddComponent<RWZNativeShare>();
            return _instance;
        }
    }

    public void NativeShare(string text, Texture2D? picture) => Log.Info("NativeShare");

    public void OnNativeShareSuccess(string result) => onShareSuccess?.Invoke(result);

    public void OnNativeShareCancel(string result) => onShareCancel?.Invoke(result);
}

/// <summary>Saving a picture to the gallery; nothing is saved on this platform.</summary>
public class RWZSavePhoto : Component
{
    private static RWZSavePhoto? _instance;

    /// <summary>
    /// Called through OnSavePhotoSuccess; SavePhotoAction itself does not trigger it.
    /// </summary>
    public Action? onSaveSuccess;
    public Action? onSaveCancel;
    public string path_save = "";
    public string path_read = "";

    static RWZSavePhoto()
    {
        Singletons.OnReset(static () => _instance = null);
    }

    /// <summary>
    /// Finds or creates its component in the same order as RWZNativeShare.Instance.
    /// </summary>
    public static RWZSavePhoto Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = World.Current.FindAll<RWZSavePhoto>().FirstOrDefault();
            if (_instance == null) _instance = new GameObject(typeof(RWZSavePhoto).FullName!).AddComponent<RWZSavePhoto>();
            return _instance;
        }
    }

    // The same text as the share bridge, as on the phone.
    public void SavePhotoAction(Texture2D? picture) => Log.Info("NativeShare");

    public void OnSavePhotoSuccess() => onSaveSuccess?.Invoke();

    public void OnSavePhotoCancel() => onSaveCancel?.Invoke();
}

/// <summary>The system clipboard: a plain-text clip, through the window.</summary>
public static class Clipboard
{
    /// <summary>
    /// Null is copied as empty text.
    /// </summary>
    public static void CopyClipboard(string text) => SystemClipboard.SetText(text ?? "");
}

public enum UnityToastPosition
{
    Top = 0,
    Center = 1,
    Bottom = 2,
}

/// <summary>
/// What a platform must implement for toasts to appear; UnityToast passes its arguments on
/// unchanged.
/// </summary>
public interface IUnityToastBridge
{
    void ShowToast(string message, float duration, UnityToastPosition position);
    void ShowToastActivity(UnityToastPosition position);
    void HideToastActivity();
}

/// <summary>A native toast; this platform has no bridge, so it shows nothing.</summary>
public sealed class UnityToast
{
    /// <summary>
    /// Guards _instance in both the getter and the reset, so two threads cannot each create one.
    /// </summary>
    private static readonly object Gate = new();
    private static UnityToast? _instance;

    /// <summary>
    /// Null until someone assigns it, and the calls below then do nothing. It belongs to the
    /// instance, so after a reset it must be assigned again.
    /// </summary>
    public IUnityToastBridge? bridge;

    static UnityToast()
    {
        Singletons.OnReset(static () => { lock (Gate) _instance = null; });
    }

    /// <summary>
    /// Private, so that Instance is the only way to get one.
    /// </summary>
    private UnityToast()
    {
        Log.Info("not support android platform!");
    }

    public static UnityToast Instance
    {
        get
        {
            lock (Gate)
            {
                if (_instance != null) return _instance;
                Log.Info("not support android platform!");
                return _instance = new UnityToast();
            }
        }
    }

    /// <summary>
    /// Without a position the toast goes to the centre.
    /// </summary>
    public void ShowToast(string message, float duration) => ShowToast(message, duration, UnityToastPosition.Center);

    public void ShowToast(string message, float duration, UnityToastPosition position) => bridge?.ShowToast(message, duration, position);

    public void ShowToastActivity(UnityToastPosition position) => bridge?.ShowToastActivity(position);

    public void HideToastActivity() => bridge?.HideToastActivity();
}
