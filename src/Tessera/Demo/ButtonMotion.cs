/*
 * Each pointer event picks a target scale and hands it to ScaleTo, which drops the running tween
 * and starts a new one. The _inside flag carries the hover state from enter and exit to the
 * release. A click leaves the scale alone and only plays Burst, if one is set.
 */
using Tessera.Engine;
using Tessera.Engine.Particles;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

namespace Tessera.Demo;

/// <summary>Makes the demo button answer the mouse: it grows under the pointer, sinks while pressed and bursts when clicked.</summary>
public sealed class ButtonMotion : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _inside;

    public ParticleSystem? Burst { get; set; }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _inside = true;
        ScaleTo(1.06f, 0.18f, Ease.OutBack);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _inside = false;
        ScaleTo(1f, 0.18f, Ease.OutQuad);
    }

    public void OnPointerDown(PointerEventData eventData) => ScaleTo(0.94f, 0.08f, Ease.OutQuad);

    /// <summary>
    /// A press released over the button returns to the hover size 1.06; one dragged off it first
    /// returns to 1.
    /// </summary>
    public void OnPointerUp(PointerEventData eventData) => ScaleTo(_inside ? 1.06f : 1f, 0.14f, Ease.OutBack);

    public void OnPointerClick(PointerEventData eventData) => Burst?.Play();

    private void ScaleTo(float scale, float duration, Ease ease)
    {
        // Without this, a quick press and release would leave two tweens writing the same scale.
        Transform.KillTweens();
        Transform.ScaleTo(scale, duration).SetEase(ease);
    }
}
