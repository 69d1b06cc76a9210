namespace Tessera.Engine.UI;

/// <summary>
/// Draws the graphic on its object (a particle system, a skeleton) by its own sorting layer and order instead
/// of inside its canvas: the object and everything under it form a drawing unit that sorts among canvases
/// like a canvas with override sorting, so an effect can lie above one screen and below the next. What it
/// draws is tinted by its <see cref="Material"/>'s colour, alpha included. Disabled, the graphic draws in its
/// canvas again. Inside a <see cref="SortingGroup"/> the group's layer and order place it, and its own order
/// only sorts it among the group's other parts.
/// </summary>
public class Renderer : Component
{
    private string _sortingLayerName = "Default";
    private Material? _material;

    internal override bool WantsFrameCalls => false;

    public int SortingOrder { get; set; }

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value;
    }

    /// <summary>This renderer's own material (made on first use), so fading one effect leaves the others alone.</summary>
    public Material Material
    {
        get => _material ??= new Material();
        set => _material = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The material's colour, or white when none was ever made.</summary>
    internal Color Tint => _material?.Color ?? Color.White;
}

/// <summary>The renderer of a mesh graphic: a skeletal animation drawn outside its canvas's order.</summary>
public sealed class MeshRenderer : Renderer
{
}

/// <summary>The renderer of a particle system drawn outside its canvas's order.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
}

/// <summary>
/// Sorts everything under its object as one unit by its own layer and order (the effect's particles and
/// skeletons keep their order among themselves): how an effect follows the order of the screen it belongs to.
/// </summary>
public sealed class SortingGroup : Component
{
    private string _sortingLayerName = "Default";

    internal override bool WantsFrameCalls => false;

    public int SortingOrder { get; set; }

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value;
    }
}
