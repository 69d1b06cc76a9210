using System.Collections.Concurrent;
using Tessera.Engine.UI;

namespace Tessera.Engine;

/// <summary>
/// What a component can be to the frame's interface and layout passes, known from its type alone. Each object keeps
/// the roles of all its components together, so the passes skip, without a type test per component, the objects
/// (most of a scene) that hold nothing of what they look for.
/// </summary>
[Flags]
internal enum UiRoles
{
    None = 0,
    LayoutSelfController = 1 << 0,
    /// <summary>A layout controller that does not size its own object (a layout group).</summary>
    LayoutController = 1 << 1,
    LayoutElement = 1 << 2,
    Canvas = 1 << 3,
    CanvasGroup = 1 << 4,
    GraphicRaycaster = 1 << 5,
    RectMask2D = 1 << 6,
    Mask = 1 << 7,
    Graphic = 1 << 8,
    Selectable = 1 << 9,
    SortingGroup = 1 << 10,
    Renderer = 1 << 11,

    Layout = LayoutSelfController | LayoutController | LayoutElement,
    /// <summary>What the interface pass reads on an object it draws from.</summary>
    Drawing = CanvasGroup | GraphicRaycaster | RectMask2D | Mask | Graphic | Selectable,
    Sorting = SortingGroup | Renderer,
}

internal static class UiRoleTable
{
    private static readonly ConcurrentDictionary<Type, UiRoles> ByType = new();

    public static UiRoles Of(Type type) => ByType.GetOrAdd(type, static t =>
    {
        var roles = UiRoles.None;
        if (typeof(ILayoutSelfController).IsAssignableFrom(t)) roles |= UiRoles.LayoutSelfController;
        else if (typeof(ILayoutController).IsAssignableFrom(t)) roles |= UiRoles.LayoutController;
        if (typeof(ILayoutElement).IsAssignableFrom(t)) roles |= UiRoles.LayoutElement;
        if (typeof(Canvas).IsAssignableFrom(t)) roles |= UiRoles.Canvas;
        if (typeof(CanvasGroup).IsAssignableFrom(t)) roles |= UiRoles.CanvasGroup;
        if (typeof(GraphicRaycaster).IsAssignableFrom(t)) roles |= UiRoles.GraphicRaycaster;
        if (typeof(RectMask2D).IsAssignableFrom(t)) roles |= UiRoles.RectMask2D;
        if (typeof(Mask).IsAssignableFrom(t)) roles |= UiRoles.Mask;
        if (typeof(Graphic).IsAssignableFrom(t)) roles |= UiRoles.Graphic;
        if (typeof(Selectable).IsAssignableFrom(t)) roles |= UiRoles.Selectable;
        if (typeof(SortingGroup).IsAssignableFrom(t)) roles |= UiRoles.SortingGroup;
        if (typeof(Renderer).IsAssignableFrom(t)) roles |= UiRoles.Renderer;
        return roles;
    });
}
