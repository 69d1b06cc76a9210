using Tessera.Engine;

namespace PMCommon.UGUI.Graphics
{
    /// <summary>Which corners of a rounded rectangle are rounded.</summary>
    public struct CornerRoundSwitch
    {
        public bool topLeft;
        public bool topRight;
        public bool bottomLeft;
        public bool bottomRight;

        public CornerRoundSwitch(bool isOn) : this(isOn, isOn, isOn, isOn) { }

        public CornerRoundSwitch(bool topLeft, bool topRight, bool bottomLeft, bool bottomRight)
        {
            this.topLeft = topLeft;
            this.topRight = topRight;
            this.bottomLeft = bottomLeft;
            this.bottomRight = bottomRight;
        }
    }

    /// <summary>The four corner colours of a vertex gradient.</summary>
    public struct VertexColorGradient
    {
        public Color topLeft;
        public Color topRight;
        public Color bottomLeft;
        public Color bottomRight;

        public VertexColorGradient(Color color) : this(color, color, color, color) { }

        public VertexColorGradient(Color color0, Color color1, Color color2, Color color3)
        {
            topLeft = color0;
            topRight = color1;
            bottomLeft = color2;
            bottomRight = color3;
        }
    }
}

/// <summary>One colour-grading configuration: shadows, mid-tones and highlights.</summary>
public class ColorGradeConfig
{
    public Color _Shadows = new(1, 1, 1, 0.5f);
    public Color _Midtones = new(1, 1, 1, 0.5f);
    public Color _Hilights = new(1, 1, 1, 0.5f);
}

/// <summary>The camera's colour-grading effect. Applying a configuration changes nothing of the picture.</summary>
public class ColorGradeEffect : Component
{
    public ColorGradeConfig? Applied { get; private set; }

    public void ApplyConfig(ColorGradeConfig config) => Applied = config;
}

/// <summary>An example that steps through its colour-grading configurations on every press.</summary>
public class ColorGradeExample : Component
{
    public ColorGradeEffect? m_CameraEffect;
    public ColorGradeConfig[] m_Configs = Array.Empty<ColorGradeConfig>();
    public int m_CurrentConfig;

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        // Without configurations a press has nothing to step to.
        if (m_Configs.Length == 0) return;
        m_CurrentConfig = (m_CurrentConfig + 1) % m_Configs.Length;
        m_CameraEffect?.ApplyConfig(m_Configs[m_CurrentConfig]);
    }
}
