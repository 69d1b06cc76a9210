/*
 * Builds, once at type initialisation, a table pairing each engine key with the Raylib keys that
 * stand for it, so a reader can walk the pairs instead of switching on keys.
 */
using Raylib_cs;

namespace Tessera.Engine.RaylibBackend;

/// <summary>Raylib's keys for each engine <see cref="Key"/> (the keypad Enter counts as Enter).</summary>
internal static class KeyMap
{
    /// <summary>
    /// The array is shared and its elements stay writable, so callers must only read it.
    /// </summary>
    public static readonly (Key Key, KeyboardKey[] Raylib)[] All = Build();

    private static (Key, KeyboardKey[])[] Build()
    {
        var map = new List<(Key, KeyboardKey[])>
        {
            (Key.Escape, [KeyboardKey.Escape]),
            (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
            (Key.Backspace, [KeyboardKey.Backspace]),
            (Key.Tab, [KeyboardKey.Tab]),
            (Key.Space, [KeyboardKey.Space]),
            (Key.Delete, [KeyboardKey.Delete]),
            (Key.Left, [KeyboardKey.Left]),
            (Key.Right, [KeyboardKey.Right]),
            (Key.Up, [KeyboardKey.Up]),
            (Key.Down, [KeyboardKey.Down]),
            (Key.Home, [KeyboardKey.Home]),
            (Key.End, [KeyboardKey.End]),
            (Key.LeftShift, [KeyboardKey.LeftShift]),
            (Key.RightShift, [KeyboardKey.RightShift]),
            (Key.LeftControl, [KeyboardKey.LeftControl]),
            (Key.RightControl, [KeyboardKey.RightControl]),
        };
        // Adding an offset needs both enums to number their letters consecutively in the same
        // order: i = 2 pairs C with C.
        for (var i = 0; i < 26; i++) map.Add((Key.A + i, [KeyboardKey.A + i]));
        // Top-row digits only; the keypad's digits get no entry.
        for (var i = 0; i < 10; i++) map.Add((Key.D0 + i, [KeyboardKey.Zero + i]));
        // i runs to 11, so the last pair is F12.
        for (var i = 0; i < 12; i++) map.Add((Key.F1 + i, [KeyboardKey.F1 + i]));
        return map.ToArray();
    }
}
