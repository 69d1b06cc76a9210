using System.Globalization;
using System.Numerics;
using Tessera.Engine.UI;

namespace Tessera.Engine.Platform;

/// <summary>
/// A full-screen ad of the desktop network, drawn over everything and catching every touch. An interstitial
/// shows its close button once <see cref="AdMediationOptions.InterstitialCloseDelaySeconds"/> have passed; a
/// rewarded video runs for <see cref="AdMediationOptions.RewardedVideoSeconds"/> and grants its reward only when
/// it reaches its end, while its close button (which gives up the reward) is there from the start. Time is
/// unscaled: an ad runs whatever the game's time scale. The overlay announces itself on its first frame and ends
/// when the player closes it.
/// </summary>
public sealed class AdOverlay : Component
{
    public const int SortingOrder = 32000;

    private static readonly Color Backdrop = new(0.05f, 0.05f, 0.08f, 0.96f);
    private static readonly Color Card = new(0.16f, 0.42f, 0.78f);
    private static readonly Color Light = new(0.95f, 0.95f, 0.97f);
    private static readonly Color Dim = new(0.62f, 0.64f, 0.7f);
    private static readonly Color CloseColor = new(0.25f, 0.26f, 0.3f);

    private Canvas? _canvas;
    private Text? _countdown;
    private float _startedAt;
    private float _length;
    private bool _shown;
    private bool _closed;

    public AdFormat Format { get; private set; }
    public AdInfo Info { get; private set; }

    /// <summary>The close control; hidden on an interstitial until its delay has passed.</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>The "learn more" control: reports a click and leaves the ad open.</summary>
    public Button? ClickButton { get; private set; }

    public bool RewardGranted { get; private set; }

    /// <summary>Whole seconds left on the countdown (0 once the close button is back or the video has ended).</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, _length - (Time.UnscaledTime - _startedAt)) - 1e-4f);

    public bool CanClose => CloseButton != null && CloseButton.GameObject.ActiveSelf;

    internal event Action? Shown;
    internal event Action? Clicked;
    internal event Action? RewardEarned;
    internal event Action? Closed;

    internal static AdOverlay Open(AdFormat format, AdInfo info, AdMediationOptions options)
    {
        var canvas = OverlayBuild.RootCanvas("[Ad] " + format, SortingOrder);
        var overlay = canvas.GameObject.AddComponent<AdOverlay>();
        overlay._canvas = canvas;
        overlay.Format = format;
        overlay.Info = info;
        overlay._length = format == AdFormat.Rewarded ? options.RewardedVideoSeconds : options.InterstitialCloseDelaySeconds;
        overlay._startedAt = Time.UnscaledTime;
        overlay.Build();
        return overlay;
    }

    private void Build()
    {
        var root = Transform;
        OverlayBuild.Fill(root, "Backdrop", Backdrop);
        var top = new Vector2(0.5f, 1f);
        OverlayBuild.Label(OverlayBuild.Node(root, "Tag", top, new Vector2(-300, -120), new Vector2(400, 80)), "Advertisement", 44, Dim, TextAnchor.MiddleLeft);

        var card = OverlayBuild.Node(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(900, 1100));
        card.GameObject.AddComponent<Image>().Color = Card;
        OverlayBuild.Label(OverlayBuild.Node(card, "Title", new Vector2(0.5f, 0.5f), new Vector2(0, 220), new Vector2(860, 200)), "TESSERA", 140, Light);
        OverlayBuild.Label(OverlayBuild.Node(card, "Kind", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(860, 100)),
            Format == AdFormat.Rewarded ? "Rewarded video" : "Desktop ad", 64, Light);
        OverlayBuild.Label(OverlayBuild.Node(card, "Network", new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(860, 80)), Info.NetworkName, 44, Light);

        _countdown = OverlayBuild.Label(OverlayBuild.Node(root, "Countdown", new Vector2(0.5f, 0f), new Vector2(0, 620), new Vector2(1000, 90)), "", 56, Light);

        ClickButton = OverlayBuild.Button(root, "LearnMore", new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(600, 150), Light, "Learn more", 60, Card);
        ClickButton.OnClick.AddListener(() => Clicked?.Invoke());

        CloseButton = OverlayBuild.Button(root, "Close", top, new Vector2(420, -120), new Vector2(140, 140), CloseColor, "×", 90, Light);
        CloseButton.OnClick.AddListener(Close);
        CloseButton.GameObject.SetActive(Format == AdFormat.Rewarded || _length <= 0);
        UpdateCountdown();
    }

    protected override void Update()
    {
        if (_canvas != null && _canvas.SortingLayerName != OverlayBuild.TopLayer) _canvas.SortingLayerName = OverlayBuild.TopLayer;
        if (!_shown)
        {
            _shown = true;
            Shown?.Invoke();
        }
        UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        var left = SecondsLeft;
        if (Format == AdFormat.Rewarded)
        {
            if (left <= 0 && !RewardGranted && _shown)
            {
                RewardGranted = true;
                RewardEarned?.Invoke();
            }
            if (_countdown != null)
                _countdown.Value = RewardGranted ? "Reward granted" : "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s";
            return;
        }
        if (left <= 0 && CloseButton != null && !CloseButton.GameObject.ActiveSelf) CloseButton.GameObject.SetActive(true);
        if (_countdown != null) _countdown.Value = left > 0 ? "Close in " + left.ToString(CultureInfo.InvariantCulture) : "";
    }

    /// <summary>What the close button does: ends the ad (once) and removes the overlay.</summary>
    public void Close()
    {
        if (_closed || !CanClose) return;
        _closed = true;
        Closed?.Invoke();
        Destroy(GameObject);
    }
}
