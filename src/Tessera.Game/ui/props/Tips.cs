using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

namespace Fenlo.Prop;

/// <summary>
/// A tip bubble over a prop button: it pops in, holds for about two seconds and shrinks away
/// (2.2 s in all, on game time). A new tip first completes the one still showing.
/// </summary>
public class Tips : Component
{
    public const float PopSeconds = 1f / 6f;
    public const float SettleSeconds = 0.1f;
    public const float HoldSeconds = 1.6666666f;
    public const float SmallScale = 0.6f;
    public const float OverScale = 1.06f;

    public Transform? propTipsContainer;
    public Text? propTipsText;
    public Sequence? propsTipTween;

    public void ShowPropsTip(string tip, Vector3 propButtonPosition)
    {
        // With its callbacks, so that the earlier tip ends as it would have: hidden.
        if (propsTipTween is { IsActive: true }) propsTipTween.Complete(withCallbacks: true);
        propsTipTween = null;
        var container = propTipsContainer;
        var group = container?.GameObject.GetComponent<CanvasGroup>();
        if (container == null || group == null)
        {
            Log.Error($"'{Transform.Path}': the tip bubble needs a container with a canvas group to show \"{tip}\"");
            return;
        }
        container.GameObject.SetActive(true);
        if (propTipsText != null) propTipsText.Value = tip;
        container.LocalPosition = propButtonPosition;
        container.LocalScale = new Vector3(SmallScale, SmallScale, 0);
        group.Alpha = 0;
        propsTipTween = Tween.Sequence()
            .Append(group.FadeTo(1, PopSeconds))
            .Join(container.ScaleTo(OverScale, PopSeconds))
            .Append(container.ScaleTo(1, SettleSeconds))
            .AppendInterval(HoldSeconds)
            .Append(container.ScaleTo(OverScale, SettleSeconds))
            .Append(group.FadeTo(0, PopSeconds))
            .Join(container.ScaleTo(SmallScale, PopSeconds))
            .AppendCallback(() => container.GameObject.SetActive(false))
            .SetTarget(container);
    }

    public void HideTips() => propTipsContainer?.GameObject.SetActive(false);
}
