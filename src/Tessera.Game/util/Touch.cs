using System.Numerics;

/// <summary>Phase of a touch in its life.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>What made a touch.</summary>
public enum TouchType
{
    Direct = 0,
    Indirect = 1,
    Stylus = 2,
}

/// <summary>
/// The record of one touch (the engine's pointer gives one, the mouse). Its fields are private and
/// written by name, so a builder can make records with chosen values.
/// </summary>
public struct Touch
{
    // Field order is the record's own: the builder's field map lists them in this order.
    private int m_FingerId;
    private Vector2 m_Position;
    private Vector2 m_RawPosition;
    private Vector2 m_PositionDelta;
    private float m_TimeDelta;
    private int m_TapCount;
    private TouchPhase m_Phase;
    private TouchType m_Type;
    private float m_Pressure;
    private float m_MaximumPossiblePressure;
    private float m_Radius;
    private float m_RadiusVariance;
    private float m_AltitudeAngle;
    private float m_AzimuthAngle;

    internal Touch(int fingerId, Vector2 position, Vector2 positionDelta, float timeDelta, int tapCount, TouchPhase phase)
    {
        m_FingerId = fingerId;
        m_Position = position;
        m_RawPosition = position;
        m_PositionDelta = positionDelta;
        m_TimeDelta = timeDelta;
        m_TapCount = tapCount;
        m_Phase = phase;
        m_Type = TouchType.Indirect;
        m_Pressure = 1;
        m_MaximumPossiblePressure = 1;
        // A mouse pointer has no contact area and no pen angles.
        m_Radius = 0;
        m_RadiusVariance = 0;
        m_AltitudeAngle = 0;
        m_AzimuthAngle = 0;
    }

    public readonly int fingerId => m_FingerId;
    public readonly Vector2 position => m_Position;
    public readonly Vector2 rawPosition => m_RawPosition;
    public readonly Vector2 deltaPosition => m_PositionDelta;
    public readonly float deltaTime => m_TimeDelta;
    public readonly int tapCount => m_TapCount;
    public readonly TouchPhase phase => m_Phase;
    public readonly TouchType type => m_Type;
    public readonly float pressure => m_Pressure;
    public readonly float maximumPossiblePressure => m_MaximumPossiblePressure;
    public readonly float radius => m_Radius;
    public readonly float radiusVariance => m_RadiusVariance;
    public readonly float altitudeAngle => m_AltitudeAngle;
    public readonly float azimuthAngle => m_AzimuthAngle;
}
