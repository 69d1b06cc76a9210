using System.Numerics;

namespace Tessera.Engine;

public enum Key
{
    None, Escape, Enter, Backspace, Tab, Space, Delete, Left, Right, Up, Down, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl,
}

/// <summary>
/// Pointer and key state of the current frame, fed by the backend at the start of each frame. The mouse's
/// left button is the one touch. Positions are screen pixels, origin bottom-left, y up.
/// </summary>
public static class Input
{
    private static readonly HashSet<Key> Held = new();
    private static readonly HashSet<Key> Pressed = new();
    private static readonly HashSet<Key> Released = new();
    private static string _typed = "";

    public static Vector2 PointerPosition { get; private set; }
    public static Vector2 PointerDelta { get; private set; }
    public static bool PointerHeld { get; private set; }
    public static bool PointerPressedThisFrame { get; private set; }
    public static bool PointerReleasedThisFrame { get; private set; }
    public static float ScrollDelta { get; private set; }

    /// <summary>1 while the pointer is held (a touch), else 0.</summary>
    public static int TouchCount => PointerHeld || PointerReleasedThisFrame ? 1 : 0;

    /// <summary>Characters typed this frame.</summary>
    public static string TypedText => _typed;

    /// <summary>When false, the pointer is ignored (the game holds input while something is pending).</summary>
    public static bool PointerEnabled { get; set; } = true;

    public static bool GetKey(Key key) => Held.Contains(key);
    public static bool GetKeyDown(Key key) => Pressed.Contains(key);
    public static bool GetKeyUp(Key key) => Released.Contains(key);

    public static bool GetMouseButton(int button) => button == 0 && PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && PointerPressedThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && PointerReleasedThisFrame;

    internal static void Apply(in FrameInput input)
    {
        var pos = input.PointerPosition;
        PointerDelta = pos - PointerPosition;
        PointerPosition = pos;
        var tapped = input.PointerTapped && !input.PointerDown && !PointerHeld;
        PointerPressedThisFrame = (input.PointerDown && !PointerHeld) || tapped;
        PointerReleasedThisFrame = (!input.PointerDown && PointerHeld) || tapped;
        PointerHeld = input.PointerDown;
        ScrollDelta = input.Scroll;

        Pressed.Clear();
        Released.Clear();
        var now = input.KeysDown ?? (IReadOnlyCollection<Key>)Array.Empty<Key>();
        foreach (var k in now)
            if (!Held.Contains(k)) Pressed.Add(k);
        foreach (var k in Held)
            if (!now.Contains(k)) Released.Add(k);
        Held.Clear();
        foreach (var k in now) Held.Add(k);
        _typed = input.TypedText ?? "";
    }

    internal static void Reset()
    {
        Held.Clear(); Pressed.Clear(); Released.Clear();
        PointerPosition = PointerDelta = Vector2.Zero;
        PointerHeld = PointerPressedThisFrame = PointerReleasedThisFrame = false;
        ScrollDelta = 0;
        _typed = "";
        PointerEnabled = true;
    }
}
