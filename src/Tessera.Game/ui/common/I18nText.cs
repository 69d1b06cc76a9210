using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// Marks a plain label whose layout depends on the display language: with the testers' Chinese layout option
/// on when the label is created, it sits 6 units lower. Otherwise it does nothing.
/// </summary>
public class I18nText : Component
{
    public Text? m_Text;

    protected override void Awake()
    {
        if (!DebugOptions.Current.IsZhCNBoolean) return;
        m_Text = GetComponent<Text>();
        var up = Vector3.Transform(Vector3.UnitY, Matrix4x4.CreateRotationZ(Transform.Rotation * Mathf.Deg2Rad));
        Transform.LocalPosition -= 6 * up;
    }

    /// <summary>Hears the label's geometry being rebuilt; nothing to do.</summary>
    public void OnTextChange()
    {
    }
}

/// <summary>Marks a rich-text label whose layout depends on the display language; it takes its label and does not move it.</summary>
public class I18nTMPText : Component
{
    public Text? m_Text;

    protected override void Awake()
    {
        if (!DebugOptions.Current.IsZhCNBoolean) return;
        m_Text = GetComponent<Text>();
    }

    /// <summary>Hears the label's geometry being rebuilt; nothing to do.</summary>
    public void OnTextChange()
    {
    }
}
