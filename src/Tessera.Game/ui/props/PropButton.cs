using Tessera.Engine;
using Tessera.Engine.UI;

namespace Fenlo.Prop;

/// <summary>
/// The base of a prop button that decides for itself what it counts, what a press does and which prop it is.
/// On its first frame it wires <see cref="OnClick"/> to <see cref="button"/>, then refreshes its count and
/// runs <see cref="HandleOnStart"/>; when destroyed it runs <see cref="HandleOnDestroy"/>.
/// </summary>
public abstract class PropButton : Component
{
    // Text ids of "Language": the tips a prop button may show.
    public const string KeepPlaying = "Keep playing to get more";
    public const string CannotUndo = "Can't undo last action";

    public Image? contentIcon;
    public Button? button;
    public Text? countText;
    public Transform? countRoot;
    public Image? bgOutline;
    public bool IsOnPropMode;

    /// <summary>The tip for a prop that has run out, in the player's language.</summary>
    public static string KeepPlayingText => TemplateWidgets.Localized(PropButton.KeepPlaying);

    /// <summary>The tip for an undo that cannot be made, in the player's language.</summary>
    public static string CannotUndoText => TemplateWidgets.Localized(PropButton.CannotUndo);

    public abstract int PropCount();

    public abstract void OnClick();

    public abstract PropType PropType();

    public abstract void HandleOnStart();

    public abstract void HandleOnDestroy();

    public abstract void RefreshPropCount();

    public bool canUseProp => PropCount() > 0;

    public Transform? EffectTargetTrans => countRoot;

    public Button? ActionButton => button;

    protected override void Start()
    {
        if (button != null) button.OnClick.AddListener(OnClick);
        else Log.Error($"'{Transform.Path}': a prop button without its button cannot be pressed");
        RefreshPropCount();
        HandleOnStart();
    }

    protected override void OnDestroy() => HandleOnDestroy();

    public void ShowUnavailableState() => SetAlpha(0.5f);

    public void ShowAvailableState() => SetAlpha(1f);

    private void SetAlpha(float alpha)
    {
        if (button?.Image is { } image) image.Color = image.Color.WithAlpha(alpha);
        if (contentIcon != null) contentIcon.Color = contentIcon.Color.WithAlpha(alpha);
    }

    public void ToggleOutline(bool isOn)
    {
        if (bgOutline != null) bgOutline.Enabled = isOn;
    }
}
