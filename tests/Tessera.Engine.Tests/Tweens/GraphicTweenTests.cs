/*
 * Checks the tweens that act on UI graphics, both in the properties they set and in the quads
 * drawn from them. Each step is worth 0.25 s, so a linear one-second tween moves by a quarter of
 * its way per step. Graphics are placed on a canvas shared by the test, and the last frame the
 * host drew is searched for the quads of one graphic.
 */
using System.Numerics;
using Tessera.Engine.Tests.UI;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.Tweens;

public sealed class GraphicTweenTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.25f);
    private readonly Canvas _canvas = Ui.Canvas("canvas");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Fading_a_graphic_or_its_group_changes_what_is_drawn()
    {
        var image = Ui.Image("img", _canvas, new Vector2(100, 100), new Vector2(50, 50));
        var group = image.GameObject.AddComponent<CanvasGroup>();
        image.FadeTo(0.5f, 1f).SetEase(Ease.Linear);
        group.Alpha = 0f;
        group.FadeTo(1f, 0.5f).SetEase(Ease.OutBack);
        _host.Step(2);
        Assert.Equal(0.75f, image.Color.A, 4);
        Assert.Equal(1f, group.Alpha); // the overshoot is held within 0..1 by the group
        // The drawn alpha is the image's own times its group's: 0.75 · 1. The image is half way
        // from 1 to 0.5 after two steps, while the group's half-second fade has ended.
        Assert.Equal(0.75f, _host.LastFrame.Quads(image).Single().Color.A, 3);
    }

    [Fact]
    public void Colour_and_fill_tweens_reach_their_ends()
    {
        var label = new GameObject("label", _canvas.Transform).AddComponent<Text>();
        var bar = Ui.Image("bar", _canvas, new Vector2(100, 100), new Vector2(200, 20));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        label.ColorTo(new Color(1, 0, 0, 0.5f), 0.5f).SetEase(Ease.Linear);
        bar.FillTo(0.8f, 1f).SetEase(Ease.Linear);
        _host.Step();
        Assert.Equal(0.2f, bar.FillAmount, 4);
        _host.Step(3);
        Assert.Equal(new Color(1, 0, 0, 0.5f), label.Color);
        Assert.Equal(0.8f, bar.FillAmount, 4);
        var quad = _host.LastFrame.Quads(bar).Single();
        // The filled part is cut from the quad's width: 0.8 of 200 is 160.
        Assert.Equal(160f, quad.P2.X - quad.P0.X, 2);
    }

    [Fact]
    public void A_number_text_counts_up_step_by_step()
    {
        var score = new GameObject("score", _canvas.Transform).AddComponent<Text>();
        var best = new GameObject("best", _canvas.Transform).AddComponent<Text>();
        var shown = new List<string>();
        // The update callback runs after the text is set, and also on the final step, so the end
        // value 1000 is among those seen.
        score.CountTo(0, 1000, 1f).SetEase(Ease.Linear).OnUpdate(() => shown.Add(score.Value));
        // The formatter decides the text, so 9.9 rounded down ends as 9.
        best.CountTo(0f, 9.9f, 1f, v => ((int)MathF.Floor(v)).ToString()).SetEase(Ease.Linear);
        _host.Step(4);
        Assert.Equal(["250", "500", "750", "1000"], shown);
        Assert.Equal("9", best.Value);
    }

    [Fact]
    public void Destroying_the_graphic_kills_its_tween()
    {
        var image = Ui.Image("img", _canvas, new Vector2(100, 100), new Vector2(50, 50));
        var tween = image.FadeTo(0f, 1f);
        EngineObject.Destroy(image.GameObject);
        // Two steps cover only half of the tween's second, so it cannot have ended by itself.
        _host.Step(2);
        Assert.False(tween.IsActive);
    }
}
