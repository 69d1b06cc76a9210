using System.Globalization;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tweens;

/// <summary>
/// Tweens of what the user interface shows: <c>image.FadeTo(0f, 0.2f)</c>, <c>group.FadeTo(1f, 0.3f)</c>,
/// <c>label.ColorTo(Color.Red, 0.5f)</c>, <c>bar.FillTo(0.8f, 0.5f)</c>, <c>score.CountTo(0, 1200, 2f)</c>.
/// Each is bound to the component it changes (destroying it, or its object, kills the tween).
/// </summary>
public static class GraphicTweens
{
    /// <summary>The graphic's own colour alpha (images, texts, skeletal and particle graphics alike).</summary>
    public static Tweener FadeTo(this Graphic g, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(g);
        return Tween.To(() => g.Color.A, a => g.Color = g.Color with { A = a }, alpha, duration).SetTarget(g);
    }

    /// <summary>The graphic's whole colour, alpha included.</summary>
    public static Tweener ColorTo(this Graphic g, Color color, float duration)
    {
        ArgumentNullException.ThrowIfNull(g);
        return Tween.To(() => g.Color, c => g.Color = c, color, duration).SetTarget(g);
    }

    /// <summary>The group's alpha, which fades everything under it (kept within 0..1 by the group).</summary>
    public static Tweener FadeTo(this CanvasGroup group, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group);
    }

    /// <summary>How much of a filled image shows (0..1).</summary>
    public static Tweener FillTo(this Image image, float amount, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tween.To(() => image.FillAmount, f => image.FillAmount = f, amount, duration).SetTarget(image);
    }

    /// <summary>Counts the text from <paramref name="from"/> to <paramref name="to"/>, writing every step's integer
    /// (rounded to the nearest, halves to even) through <paramref name="format"/> (plain digits by default).</summary>
    public static Tweener CountTo(this Text text, int from, int to, float duration, Func<int, string>? format = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        format ??= static v => v.ToString(CultureInfo.InvariantCulture);
        return Tween.Int(from, to, duration, v => text.Value = format(v)).SetTarget(text);
    }

    /// <summary>Counts the text through real values, each step written by <paramref name="format"/>
    /// (rounding is the caller's: floor, nearest, decimals).</summary>
    public static Tweener CountTo(this Text text, float from, float to, float duration, Func<float, string> format)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(format);
        return Tween.Float(from, to, duration, v => text.Value = format(v)).SetTarget(text);
    }
}
