using System.Numerics;

namespace Tessera.Engine.UI;

/// <summary>Draws a copy of its graphic behind it, offset by <see cref="EffectDistance"/>, in <see cref="EffectColor"/>.</summary>
public class Shadow : Component, IMeshModifier
{
    internal override bool WantsFrameCalls => false;

    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);

    /// <summary>The copy's alpha is also multiplied by each drawn item's own alpha.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    public virtual void ModifyMesh(UIMesh mesh)
    {
        var original = mesh.Items.ToArray();
        mesh.Items.Clear();
        AddCopies(mesh, original, EffectDistance);
        mesh.Items.AddRange(original);
    }

    protected void AddCopies(UIMesh mesh, DrawItem[] original, Vector2 offset)
    {
        foreach (var item in original)
        {
            var copy = item;
            copy.Color = UseGraphicAlpha ? EffectColor with { A = EffectColor.A * item.Color.A } : EffectColor;
            copy.P0 += offset; copy.P1 += offset; copy.P2 += offset; copy.P3 += offset;
            copy.Position += offset;
            mesh.Items.Add(copy);
        }
    }
}

/// <summary>Draws four copies of its graphic behind it, offset diagonally by <see cref="Shadow.EffectDistance"/>.</summary>
public sealed class Outline : Shadow
{
    public override void ModifyMesh(UIMesh mesh)
    {
        var original = mesh.Items.ToArray();
        mesh.Items.Clear();
        var d = EffectDistance;
        AddCopies(mesh, original, new Vector2(d.X, d.Y));
        AddCopies(mesh, original, new Vector2(d.X, -d.Y));
        AddCopies(mesh, original, new Vector2(-d.X, d.Y));
        AddCopies(mesh, original, new Vector2(-d.X, -d.Y));
        mesh.Items.AddRange(original);
    }
}
