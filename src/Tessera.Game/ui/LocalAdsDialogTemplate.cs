/*
 * Builds the cross-promotion dialog's node tree in code and hands the controls that change or
 * react at run time to the LocalAdsDialog component on its root. Title, subtitle and card stay
 * fixed, so the component gets no reference to them.
 */
using System.Numerics;
using Fenlo.Scripts.UI;
using Tessera.Engine;

/// <summary>The cross-promotion dialog: a full-screen panel, the promoted game's card, its link button and the close control.</summary>
public sealed class LocalAdsDialogTemplate : ITemplateBuilder
{
    /// <summary>
    /// Names both the root node and the prefab path, so changing it moves the two together.
    /// </summary>
    public const string Name = "LocalAdsDialog";

    public string Path => ViewController.UI_ROOT_PATH + Name + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var root = TemplateBuild.Root(Name, parent);
        var dialog = root.AddComponent<LocalAdsDialog>();
        var t = root.Transform;
        TemplateWidgets.Dim(t, 0.92f);
        TemplateWidgets.Panel(t, "Card", new Vector2(0, 100), new Vector2(900, 1200), UiColors.Panel);
        TemplateWidgets.LabelKey(t, "Title", "TESSERA", new Vector2(0, 420), new Vector2(860, 180), 130, UiColors.Gold);
        TemplateWidgets.LabelKey(t, "Subtitle", "Another puzzle from the makers", new Vector2(0, 260), new Vector2(860, 90), 50, UiColors.TextDim);
        // The null is the click action: no handler is attached here, only the button reference is
        // passed on.
        dialog.jumpBtn = TemplateWidgets.Button(t, "JumpBtn", new Vector2(0, -300), new Vector2(600, 160), UiColors.Green, TemplateWidgets.Localized("Play now"), null, 64);
        // Anchored at the top-right corner (1, 1), so the negative offsets move it inwards.
        var closeNode = TemplateBuild.Node(t, "Close", new Vector2(-90, -90), new Vector2(130, 130), new Vector2(1, 1));
        closeNode.Image(UiColors.PanelLight);
        dialog.close = closeNode.GameObject.AddComponent<Tessera.Engine.UI.Button>();
        var img = TemplateWidgets.Label(closeNode, "CloseImg", "×", Vector2.Zero, new Vector2(130, 130), 90, UiColors.Text);
        dialog.closeImg = img.GameObject;
        // Covers the same 130 by 130 square as the cross, and both are left active here.
        dialog.countDownText = TemplateWidgets.Label(closeNode, "CountDown", "3", Vector2.Zero, new Vector2(130, 130), 70, UiColors.Text);
        return root;
    }
}
