using System.Runtime.InteropServices;

namespace Tessera.Engine.RaylibBackend;

/// <summary>
/// Decides when a quick click was lost between two frames. Raylib keeps only the button's last state per
/// poll, so a press and release that reach the window in one poll leave it looking untouched. The raw
/// button events of the X server (<see cref="RawButtonWatcher"/>) still show both; when they show a press
/// and then a release that the window never reported as a change, the click is given back as a tap.
/// <para>
/// The two streams are read at nearly the same moment but on different connections, so an event can reach
/// one a frame before the other. Whenever the window itself reports the button moving (pressed, released
/// or held in this frame) the click was not lost, and nothing is given back.
/// </para>
/// </summary>
internal sealed class LostClickRecovery
{
    private bool _pressUnseen;

    /// <param name="raw">The left button's raw changes drained this frame, oldest first (true = pressed).</param>
    /// <param name="windowSawButton">The window reported the button pressed, released or down this frame.</param>
    /// <param name="pointerInside">The pointer is over the window.</param>
    /// <returns>Whether this frame carries a click the window lost.</returns>
    public bool Update(IReadOnlyList<bool> raw, bool windowSawButton, bool pointerInside)
    {
        var lost = false;
        for (var i = 0; i < raw.Count; i++)
        {
            if (raw[i]) _pressUnseen = pointerInside;
            else if (_pressUnseen) { lost = true; _pressUnseen = false; }
        }
        if (!windowSawButton) return lost;
        _pressUnseen = false;
        return false;
    }
}

/// <summary>
/// Reads the X server's raw pointer-button events on a connection of its own (XInput 2 raw events on the
/// root window, which any number of clients may watch). Raw events carry physical button numbers; the
/// pointer's button map turns them into the logical ones the window sees, so a left-handed mouse still
/// reports its primary button as button 1.
/// </summary>
internal sealed partial class RawButtonWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15, XIRawButtonRelease = 16;
    private const int XEventSize = 192;

    // Offsets of the fields read from Xlib's 64-bit event structures.
    private const int CookieExtension = 32, CookieEventType = 36, CookieData = 48;
    private const int RawDetail = 56;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly byte[] _buttonMap;
    private readonly IntPtr _event = Marshal.AllocHGlobal(XEventSize);

    private RawButtonWatcher(IntPtr display, int opcode, byte[] buttonMap)
    {
        _display = display;
        _opcode = opcode;
        _buttonMap = buttonMap;
    }

    /// <summary>Opens the watcher on the display the window uses; null with the reason when it cannot.</summary>
    public static RawButtonWatcher? TryOpen(out string? problem)
    {
        IntPtr display;
        try { display = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY")); }
        catch (Exception ex) when (IsLoadFailure(ex))
        {
            problem = "the X11 client library cannot be loaded";
            return null;
        }
        if (display == IntPtr.Zero)
        {
            problem = "the X display cannot be opened a second time";
            return null;
        }

        try
        {
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                problem = "the X server has no XInput extension";
                XCloseDisplay(display);
                return null;
            }
            // From version 2.1 on, raw events reach the root window's watchers even while the window holds the
            // pointer grab that every press starts; under 2.0 the release would never arrive.
            int major = 2, minor = 1;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                problem = "the X server's XInput is older than version 2.1";
                XCloseDisplay(display);
                return null;
            }

            var map = new byte[256];
            var count = XGetPointerMapping(display, map, map.Length);
            Array.Resize(ref map, Math.Clamp(count, 0, map.Length));

            unsafe
            {
                var mask = stackalloc byte[4];
                mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
                mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
                var select = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
                XISelectEvents(display, XDefaultRootWindow(display), &select, 1);
            }
            XFlush(display);
            problem = null;
            return new RawButtonWatcher(display, opcode, map);
        }
        catch (Exception ex) when (IsLoadFailure(ex))
        {
            problem = "the XInput client library libXi.so.6 cannot be loaded";
            XCloseDisplay(display);
            return null;
        }
    }

    /// <summary>Appends the primary button's changes that arrived since the last call, oldest first.</summary>
    public void Drain(List<bool> changes)
    {
        if (_display == IntPtr.Zero) return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtension) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            try
            {
                var type = Marshal.ReadInt32(_event, CookieEventType);
                if (type is not (XIRawButtonPress or XIRawButtonRelease)) continue;
                var data = Marshal.ReadIntPtr(_event, CookieData);
                if (data == IntPtr.Zero || LogicalButton(Marshal.ReadInt32(data, RawDetail)) != 1) continue;
                changes.Add(type == XIRawButtonPress);
            }
            finally { XFreeEventData(_display, _event); }
        }
    }

    private int LogicalButton(int physical) =>
        physical >= 1 && physical <= _buttonMap.Length ? _buttonMap[physical - 1] : physical;

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }

    private static bool IsLoadFailure(Exception ex) =>
        ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException;

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetPointerMapping(IntPtr display, [Out] byte[] map, int length);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr eventReturn);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static unsafe partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
