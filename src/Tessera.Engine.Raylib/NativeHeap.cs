using System.Runtime.InteropServices;

namespace Tessera.Engine.RaylibBackend;

/// <summary>
/// How the C allocator serves the native side (Raylib, the software renderer, decoded pictures and font
/// atlases). glibc serves a large block from its heap once a freed large block has raised its threshold for
/// mapping blocks of their own, and a block freed inside the heap stays resident; pictures are decoded into
/// large blocks that are freed right after their upload, so without a fixed threshold tens of MB of freed
/// pictures stay in the resident set. With the threshold fixed each large block is a mapping of its own,
/// given back when it is freed. Nothing per frame allocates blocks that large.
/// </summary>
internal static partial class NativeHeap
{
    // glibc's mallopt parameter for the size from which a block gets a mapping of its own (M_MMAP_THRESHOLD).
    private const int MmapThreshold = -3;

    // glibc's own starting value; setting it also stops it from rising.
    private const int LargeBlock = 128 * 1024;

    private static int _configured;

    /// <summary>Fixes the threshold once; elsewhere than glibc (musl, other systems) nothing happens.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _configured, 1) != 0) return;
        try { _ = mallopt(MmapThreshold, LargeBlock); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);
}
