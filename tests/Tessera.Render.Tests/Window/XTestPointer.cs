using System.Runtime.InteropServices;

namespace Tessera.Render.Tests.Window;

/// <summary>
/// Presses the real pointer's primary button through the X server's test extension, as a mouse or a
/// touchpad would: the window sees ordinary button events on its own connection.
/// </summary>
internal static partial class XTestPointer
{
    /// <summary>A press and its release sent back to back, as a fast touchpad tap arrives.</summary>
    public static void Click()
    {
        Button(press: true);
        Button(press: false);
    }

    public static void Button(bool press)
    {
        var display = XOpenDisplay(null);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            Assert.True(XTestQueryExtension(display, out _, out _, out _, out _) != 0, "the X server has no XTEST extension");
            XTestFakeButtonEvent(display, 1, press ? 1 : 0, 0);
            XSync(display, 0);
        }
        finally { XCloseDisplay(display); }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
}
