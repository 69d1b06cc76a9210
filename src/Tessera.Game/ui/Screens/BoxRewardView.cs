using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// Opens a full skin chest: the chest flies from the finish screen to the middle, grows, opens, and the
/// unlocked skin's icon rises out of it; the claim button closes the screen and runs the close callback.
/// Init data: [skin id, the chest's start position in the local frame of "Root", close callback].
/// </summary>
public class BoxRewardView : View
{
    public CanvasGroup? RewardGroup;
    public RectTransform? Reward;
    public SkeletonGraphic? Body1;
    public SkeletonGraphic? Body2;
    public SkeletonGraphic? Body3;
    public CanvasGroup? Btn;
    public Transform? SkinIcon;
    public bool hasClickContinue;
    public string? m_SkinId;
    public Action? m_Callback;

    private Transform RootPanel => Transform.Find("Root") ?? Transform;

    public override void Init(object?[] data)
    {
        base.Init(data);
        m_SkinId = Arg<string>(data, 0);
        var start = data.Length > 1 && data[1] is Vector3 v ? v : Vector3.Zero;
        m_Callback = Arg<Action>(data, 2);

        if (RewardGroup != null) RewardGroup.Alpha = 0;
        HideButton();
        var root = RootPanel;
        var bg = root.Find("Bg")?.GameObject.GetComponent<Image>();
        if (bg != null) bg.Color = new Color(0, 0, 0, 0);
        var box = root.Find("Box");
        var adjust = root.Find("AdjustPos");
        if (box == null) return;
        var rest = box.LocalPosition;
        var middle = adjust?.LocalPosition ?? rest;
        box.LocalPosition = start;
        box.LocalScale = Vector3.One;
        var seq = Tween.Sequence()
            .Append(box.ScaleTo(BoxRewardViewTemplate.BoxScale, 0.5f))
            .Join(box.MoveLocalAlongPath(new[] { start, middle, rest }, 0.5f, PathType.Linear, 10));
        if (bg != null) seq.Join(bg.FadeTo(0.95f, 0.5f));
        seq.SetTarget(Transform).OnComplete(() =>
        {
            box.GameObject.SetActive(false);
            OpenBox(m_SkinId);
        });
    }

    private void HideButton()
    {
        if (Btn == null) return;
        Btn.Alpha = 0;
        Btn.BlocksRaycasts = false;
        Btn.Interactable = false;
    }

    public void OpenBox(string? skin)
    {
        Body1?.GameObject.SetActive(false);
        RootPanel.Find("TitleAnim")?.GameObject.SetActive(true);
        var icon = SkinIcon?.GameObject.GetComponent<Image>();
        if (icon != null && skin != null)
            icon.Sprite = ResManager.Load<Sprite>("Sprites/SkinIcons/" + skin + ".png") ?? icon.Sprite;
        if (RewardGroup != null) RewardGroup.Alpha = 0;
        if (Reward != null)
        {
            Reward.LocalScale = Vector3.Zero;
            Reward.AnchoredPosition = new Vector2(0, Body2?.Transform.AnchoredPosition.Y ?? 0);
        }
        HideButton();
        if (Body2 != null)
        {
            Body2.GameObject.SetActive(true);
            var state = Body2.AnimationState;
            if (state != null)
            {
                state.Complete += _ =>
                {
                    Body2.GameObject.SetActive(false);
                    Body3?.GameObject.SetActive(true);
                };
                state.SetAnimation(0, "open", false);
            }
        }
        StartRoutine(DelayShowReward());
    }

    public System.Collections.IEnumerator DelayShowReward()
    {
        yield return new WaitForSeconds(0.1f);
        if (RewardGroup != null && Reward != null)
        {
            RewardGroup.Transform.LocalRotation = 15;
            Tween.Sequence()
                .Append(RewardGroup.FadeTo(1, 0.2f))
                .Join(Reward.MoveAnchoredYTo(300, 0.2f))
                .Join(Reward.ScaleTo(1.1f, 0.25f))
                .Append(Reward.RotateLocalTo(UprightIn(RewardGroup.Transform, Reward), 0.2f))
                .SetTarget(RewardGroup);
        }
        yield return new WaitForSeconds(0.5f);
        if (Btn != null)
        {
            Btn.BlocksRaycasts = true;
            Btn.Interactable = true;
            Btn.FadeTo(1, 0.3f);
        }
    }

    /// <summary>
    /// The local rotation at which <paramref name="card"/> stands upright although <paramref name="group"/> is
    /// tilted: the card's own turn undoes the turns of the group and of the nodes between them.
    /// </summary>
    public static float UprightIn(Transform group, Transform card)
    {
        float tilt = 0;
        for (var t = card.Parent; t != null; t = t.Parent)
        {
            tilt += t.LocalRotation;
            if (ReferenceEquals(t, group)) return -tilt;
        }
        // Not inside the group (the card is the group itself): upright is no turn of its own.
        return 0;
    }

    public void OnBtnClaim()
    {
        if (hasClickContinue) return;
        hasClickContinue = true;
        ViewController.CloseView(GameObject, 0);
    }

    public override void Close()
    {
        base.Close();
        if (Btn != null) Tween.Kill(Btn);
        if (Body3 != null) Tween.Kill(Body3);
        if (RewardGroup != null) Tween.Kill(RewardGroup);
        Tween.Kill(Transform);
        var callback = m_Callback;
        m_Callback = null;
        callback?.Invoke();
    }
}

public sealed class BoxRewardViewTemplate : ITemplateBuilder
{
    /// <summary>How much the chest grows on its flight (the opening chest is drawn at that size).</summary>
    public const float BoxScale = 2.32f;

    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.BOX_REWARD_VIEW + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var rootGo = TemplateBuild.Root(GameConfig.UI.BOX_REWARD_VIEW, parent);
        var view = rootGo.AddComponent<BoxRewardView>();
        TemplateBuild.Stretch(rootGo.Transform, "Shade");
        var root = TemplateBuild.Stretch(rootGo.Transform, "Root");
        TemplateBuild.Stretch(root, "Bg").Image(new Color(0, 0, 0, 0));
        TemplateBuild.Node(root, "AdjustPos", new Vector2(-250, 500), new Vector2(10, 10));
        // The flying chest starts at the finish screen's chest size and grows 2.32 times into the opening chest.
        var box = TemplateBuild.Node(root, "Box", new Vector2(0, 100), FinishViewTemplate.ChestSize);
        box.Image(Color.White, FinishViewTemplate.ChestSprite);

        SkeletonGraphic Body(string name, string? animation, bool active)
        {
            var rt = TemplateBuild.Node(root, name, new Vector2(0, 100), FinishViewTemplate.ChestSize);
            rt.LocalScale = new Vector3(BoxScale, BoxScale, 1);
            var g = rt.GameObject.AddComponent<SkeletonGraphic>();
            g.SkeletonDataAsset = Skeletons.Chest;
            g.StartingAnimation = animation;
            rt.GameObject.SetActive(active);
            return g;
        }
        view.Body1 = Body("Body1", null, true);
        view.Body2 = Body("Body2", null, false);
        view.Body3 = Body("Body3", "opened", false);

        var title = TemplateWidgets.LabelKey(root, "TitleAnim", "New Skin!", new Vector2(0, 820), new Vector2(1000, 160), 110, UiColors.Gold);
        title.GameObject.SetActive(false);

        // The reward card carries its own fading group: the tilt set on the group is the card's, and its turn
        // back to upright straightens it where it stands, in the middle.
        var card = TemplateBuild.Node(root, "Reward", new Vector2(0, 100), new Vector2(360, 360));
        card.Image(UiColors.PanelLight, TemplateWidgets.PanelSprite, sliced: true);
        view.RewardGroup = card.GameObject.AddComponent<CanvasGroup>();
        view.Reward = card;
        var icon = TemplateBuild.Node(card, "SkinIcon", Vector2.Zero, new Vector2(260, 260));
        icon.Image(Color.White, "Sprites/Demo/tile_blue");
        view.SkinIcon = icon;

        var btn = TemplateBuild.Node(root, "BtnGroup", new Vector2(0, -640), new Vector2(640, 180));
        view.Btn = btn.GameObject.AddComponent<CanvasGroup>();
        TemplateWidgets.Button(btn, "Claim", Vector2.Zero, new Vector2(600, 170), UiColors.Green,
            TemplateWidgets.Localized("Claim"), view.OnBtnClaim, 72);
        return rootGo;
    }
}
