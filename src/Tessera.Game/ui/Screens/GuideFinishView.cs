/*
 * Leaves the tutorial without a tap: Init starts the Finish routine, which turns on Graphic_Start
 * when one is set, waits, asks GameplayManager for the new game and closes the view.
 * GuideFinishViewTemplate builds the screen in code: a dimmed backdrop, an inactive celebration
 * node and a heading that scales in after a short delay. The wait begins only when Init is called
 * on the built view.
 */
using System.Numerics;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.UI;

/// <summary>The end of the tutorial: plays its celebration for 1.7 s, then starts the first classic game and closes.</summary>
public class GuideFinishView : View
{
    public const float Seconds = 1.7f;

    public SkeletonGraphic? Graphic_Start;

    public override void Init(object?[] data)
    {
        base.Init(data);
        StartRoutine(Finish());
    }

    private System.Collections.IEnumerator Finish()
    {
        Graphic_Start?.GameObject.SetActive(true);
        yield return new WaitForSeconds(Seconds);
        GameplayManager.Instance.LoadNewGameFromGuide();
        // The routine runs on the view that it closes, so the load comes first and the close stays
        // the last step.
        ViewController.CloseView(GameObject, 0);
    }
}

public sealed class GuideFinishViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.GUIDE_FINISH_VIEW + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var root = TemplateBuild.Root(GameConfig.UI.GUIDE_FINISH_VIEW, parent);
        var view = root.AddComponent<GuideFinishView>();
        TemplateWidgets.Dim(root.Transform, 0.5f);
        var graphic = TemplateBuild.Node(root.Transform, "Graphic_Start", new Vector2(0, 200), new Vector2(800, 400));
        var skeleton = graphic.GameObject.AddComponent<SkeletonGraphic>();
        skeleton.SkeletonDataAsset = Skeletons.Celebration;
        skeleton.StartingAnimation = "start";
        graphic.GameObject.SetActive(false);
        TemplateWidgets.LabelKey(root.Transform, "Text", "Well done!", new Vector2(0, -120), new Vector2(1000, 160), 110, UiColors.Gold)
            .Transform.With<ScaleShowAnimation>().DelayTime = 0.15f;
        return root;
    }
}
