using System.Collections;
using Tessera.Engine;
using Tessera.Engine.Particles;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

namespace Tessera.Demo;

/// <summary>
/// The demo board: its tiles fall into place row by row, then the full row celebrates every few seconds
/// (and at every click of the button): it flashes, its tiles pop and sparks fly from it.
/// </summary>
public sealed class DemoBoard : Component
{
    public const float FirstCelebration = 2.1f;
    public const float CelebrationEvery = 3f;

    private readonly List<(Image Tile, int Row)> _tiles = new();
    private int _clicks;

    public Image? Flash { get; set; }
    public ParticleSystem? RowBurst { get; set; }
    public Text? Counter { get; set; }

    public void Add(Image tile, int row) => _tiles.Add((tile, row));

    protected override void Start()
    {
        foreach (var (tile, row) in _tiles)
        {
            var rt = tile.Transform;
            var landing = rt.AnchoredPosition.Y;
            var delay = 0.15f + row * 0.08f + rt.AnchoredPosition.X / 8000f;
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = landing + 420 };
            tile.Color = Color.White with { A = 0 };
            rt.MoveAnchoredYTo(landing, 0.55f).SetEase(Ease.OutBack).SetDelay(delay);
            tile.FadeTo(1f, 0.25f).SetDelay(delay);
        }
        StartRoutine(CelebrateNowAndThen());
    }

    private IEnumerator CelebrateNowAndThen()
    {
        yield return new WaitForSeconds(FirstCelebration);
        while (true)
        {
            Celebrate(byClick: false);
            yield return new WaitForSeconds(CelebrationEvery);
        }
    }

    /// <summary>Flashes the full row, pops its tiles and bursts sparks from it.</summary>
    public void Celebrate(bool byClick)
    {
        if (byClick && Counter is not null)
        {
            var from = _clicks++;
            Counter.CountTo(from, _clicks, 0.3f, n => $"Clicks: {n}");
        }
        if (Flash is not null)
        {
            Flash.KillTweens();
            Tween.Sequence()
                .Append(Flash.FadeTo(0.55f, 0.1f))
                .Append(Flash.FadeTo(0f, 0.45f).SetEase(Ease.InQuad))
                .SetTarget(Flash);
        }
        foreach (var (tile, row) in _tiles)
        {
            if (row != DemoScene.FullRow) continue;
            tile.Transform.KillTweens(complete: true);
            tile.Transform.ScaleTo(1.12f, 0.12f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
        }
        RowBurst?.Play();
    }
}
