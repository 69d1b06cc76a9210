using System.Numerics;
using System.Reflection;
using Tessera.Engine;

/// <summary>Builds touch records with chosen values, to feed simulated touches to code that expects real ones.</summary>
public class TouchCreator
{
    /// <summary>How the record's fields are looked up: its non-public instance fields.</summary>
    public static readonly BindingFlags flag = BindingFlags.Instance | BindingFlags.NonPublic;

    /// <summary>Every field of the touch record by name, filled once.</summary>
    public static readonly Dictionary<string, FieldInfo> fields = BuildFields();

    public Touch touch;

    public float deltaTime { get => touch.deltaTime; set => Set("m_TimeDelta", value); }
    public int tapCount { get => touch.tapCount; set => Set("m_TapCount", value); }
    public TouchPhase phase { get => touch.phase; set => Set("m_Phase", value); }
    public Vector2 deltaPosition { get => touch.deltaPosition; set => Set("m_PositionDelta", value); }
    public int fingerId { get => touch.fingerId; set => Set("m_FingerId", value); }
    public Vector2 position { get => touch.position; set => Set("m_Position", value); }
    public Vector2 rawPosition { get => touch.rawPosition; set => Set("m_RawPosition", value); }

    /// <summary>A copy of the current record; later writes to the builder leave it alone.</summary>
    public Touch Create() => touch;

    private static Dictionary<string, FieldInfo> BuildFields()
    {
        var map = new Dictionary<string, FieldInfo>();
        foreach (var field in typeof(Touch).GetFields(flag))
        {
            map.Add(field.Name, field);
            Log.Info("name: " + field.Name);
        }
        return map;
    }

    /// <exception cref="KeyNotFoundException">The record has no field of that name.</exception>
    private void Set(string name, object value)
    {
        object boxed = touch;
        fields[name].SetValue(boxed, value);
        touch = (Touch)boxed;
    }
}

/// <summary>Reads the device's current touches.</summary>
public class InputHelper : Component
{
    public TouchCreator? lastFakeTouch;

    /// <summary>A new list of the current touches: here the pointer, while it is held or on its release frame.</summary>
    public static List<Touch> GetTouches()
    {
        var touches = new List<Touch>(1);
        if (Input.TouchCount == 0)
        {
            return touches;
        }
        var phase = Input.PointerPressedThisFrame ? TouchPhase.Began
            : Input.PointerReleasedThisFrame ? TouchPhase.Ended
            : Input.PointerDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        touches.Add(new Touch(0, Input.PointerPosition, Input.PointerDelta, Time.UnscaledDeltaTime, 1, phase));
        return touches;
    }
}
