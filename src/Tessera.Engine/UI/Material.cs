using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>
/// How a graphic or renderer is drawn: a shader by name, a main colour and named shader values. The main colour
/// tints what a <see cref="Renderer"/> draws (its alpha fades a particle effect or a skeleton); a user-interface
/// graphic draws with its own colour and reads the material only for its shader. Shaders the backends know:
/// <see cref="DefaultShader"/> and <see cref="CircularRevealShader"/>.
/// </summary>
public sealed class Material
{
    /// <summary>The plain textured, tinted shader.</summary>
    public const string DefaultShader = "UI/Default";

    /// <summary>
    /// Draws the graphic everywhere but inside a circle: "_Center" (a vector; x and y in the graphic's local
    /// units) and "_Slider" (the radius, in the same units). Growing the radius opens a round hole.
    /// </summary>
    public const string CircularRevealShader = "UI/CircularReveal";

    public const string CenterProperty = "_Center";
    public const string SliderProperty = "_Slider";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    public Material(string shader = DefaultShader)
    {
        ArgumentException.ThrowIfNullOrEmpty(shader);
        Shader = shader;
    }

    /// <summary>A copy with the same shader, colour and values (what a renderer's own material starts as).</summary>
    public Material(Material source) : this(source.Shader)
    {
        Color = source.Color;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
    }

    public string Shader { get; }

    public Color Color { get; set; } = Color.White;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name);

    public override string ToString() => $"Material({Shader})";
}
