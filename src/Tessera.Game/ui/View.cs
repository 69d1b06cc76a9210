using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// Base of every screen: the component at the root of a screen template. <see cref="ViewController"/> calls,
/// on the frame thread: <see cref="Init"/> once with the caller's data, then <see cref="Show"/>; later
/// <see cref="Hide"/> / <see cref="ReShow"/> / <see cref="ReActive"/> as screens above it open and close; and
/// <see cref="Close"/> once when it is taken off its stack, right before it is destroyed. Screens override
/// Init and Close and call the base first.
/// </summary>
public class View : Component
{
    public Canvas? m_canvas;
    public bool isHide;

    /// <summary>The screen's root canvas, on its own object (added when the template has none).</summary>
    public Canvas RootCanvas => m_canvas ??= GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();

    /// <summary>The stack and drawing place the framework gave the screen.</summary>
    public int SortingOrder { get; internal set; }

    public string SortingLayerName { get; internal set; } = ViewController.NormalLayer;

    public virtual void Init(object?[] data)
    {
    }

    public virtual void Show()
    {
    }

    public virtual void Hide(string topViewName) => isHide = true;

    public virtual void ReShow(string lastViewName) => isHide = false;

    public virtual void ReActive(string lastViewName) => isHide = false;

    public virtual void Close()
    {
    }

    public bool IsHide() => isHide;

    /// <summary>Data item <paramref name="index"/> when it is a <typeparamref name="T"/>, else the default.</summary>
    protected static T? Arg<T>(object?[]? data, int index) =>
        data != null && index < data.Length && data[index] is T t ? t : default;
}
