using System.Runtime.InteropServices;

namespace Tessera.Engine.RaylibBackend;

/// <summary>The outcome of <see cref="DisplayCheck.Probe"/>.</summary>
public sealed record DisplayStatus(bool Usable, string? Problem, int ScreenWidth, int ScreenHeight)
{
    /// <summary>What to tell a person when the display is not usable.</summary>
    public string Message => Usable ? "" :
        $"Tessera cannot open its window: {Problem}.\n" +
        "It needs an X display with OpenGL (GLX). On a machine without a screen, run it inside a virtual display:\n" +
        "    xvfb-run -a -s \"-screen 0 1280x1024x24 +extension GLX\" dotnet run --project src/Tessera\n" +
        "(Debian packages: xvfb, xauth, libgl1, libgl1-mesa-dri.)";
}

/// <summary>Raised when a Raylib window is asked for without a usable display.</summary>
public sealed class DisplayUnavailableException(DisplayStatus status) : Exception(status.Message)
{
    public DisplayStatus Status { get; } = status;
}

/// <summary>
/// Looks for a usable display before any Raylib call: Raylib (through GLFW) ends the process inside
/// InitWindow when there is none, so this is the only point where the program can still say why.
/// It checks that DISPLAY is set, that the X display opens, and that the server offers GLX.
/// <para>
/// The display is opened once per process: the answer is kept, and the connection of a usable display
/// stays open until the window exists (<see cref="ReleaseProbe"/>). Closing it before the window opens
/// let the window's own connection reuse the closed one's memory while the GL library still held
/// per-connection state for it; the window's GL functions then came back unloaded and InitWindow crashed.
/// </para>
/// </summary>
public static partial class DisplayCheck
{
    private static readonly object s_Gate = new();
    private static DisplayStatus? s_Status;
    private static IntPtr s_OpenDisplay;

    /// <summary>The display's status, probed on the first call; later calls give the same answer.</summary>
    public static DisplayStatus Probe()
    {
        lock (s_Gate)
            return s_Status ??= ProbeOnce();
    }

    /// <summary>Closes the probe's connection once the window has its own (or will not get one).</summary>
    public static void ReleaseProbe()
    {
        lock (s_Gate)
        {
            if (s_OpenDisplay == IntPtr.Zero) return;
            try { XCloseDisplay(s_OpenDisplay); } catch (Exception ex) when (IsLoadFailure(ex)) { }
            s_OpenDisplay = IntPtr.Zero;
        }
    }

    private static DisplayStatus ProbeOnce()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            return Fail(string.IsNullOrWhiteSpace(wayland)
                ? "no display (the DISPLAY environment variable is not set)"
                : $"DISPLAY is not set (a Wayland session \"{wayland}\" was found, but the window needs X11 or XWayland)");
        }

        IntPtr dpy;
        try { dpy = XOpenDisplay(display); }
        catch (Exception ex) when (IsLoadFailure(ex))
        {
            return Fail($"the X11 client library libX11.so.6 cannot be loaded ({ex.GetType().Name}); install libx11-6");
        }
        if (dpy == IntPtr.Zero) return Fail($"the X display \"{display}\" cannot be opened");

        var usable = false;
        try
        {
            int width = 0, height = 0;
            try
            {
                var screen = XDefaultScreen(dpy);
                width = XDisplayWidth(dpy, screen);
                height = XDisplayHeight(dpy, screen);
            }
            catch (Exception ex) when (IsLoadFailure(ex)) { /* the size is only a hint for the window */ }

            bool glx;
            try { glx = glXQueryExtension(dpy, out _, out _) != 0; }
            catch (Exception ex) when (IsLoadFailure(ex))
            {
                return Fail($"the OpenGL library libGL.so.1 cannot be loaded ({ex.GetType().Name}); install libgl1 and libgl1-mesa-dri");
            }
            if (!glx) return Fail($"the X display \"{display}\" has no GLX extension (no OpenGL); start Xvfb with +extension GLX");
            usable = true;
            return new DisplayStatus(true, null, width, height);
        }
        finally
        {
            if (usable) s_OpenDisplay = dpy;
            else
            {
                try { XCloseDisplay(dpy); } catch (Exception ex) when (IsLoadFailure(ex)) { }
            }
        }
    }

    /// <summary>Throws <see cref="DisplayUnavailableException"/> when <see cref="Probe"/> finds no usable display.</summary>
    public static DisplayStatus Require()
    {
        var status = Probe();
        if (!status.Usable) throw new DisplayUnavailableException(status);
        return status;
    }

    private static DisplayStatus Fail(string problem) => new(false, problem, 0, 0);

    /// <summary>A native library or one of its functions that cannot be loaded.</summary>
    internal static bool IsLoadFailure(Exception ex) =>
        ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
