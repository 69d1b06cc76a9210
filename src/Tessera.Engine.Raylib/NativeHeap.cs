using System.Runtime.InteropServices;

namespace Tessera.Engine.RaylibBackend;

/// <summary>
/// How the C allocator serves the native side (Raylib, the software renderer, decoded pictures and font
/// atlases). glibc serves a large block from its heap once a freed large block has raised its threshold for
/// mapping blocks of their own, and a block freed inside the heap stays resident; pictures are decoded into
/// large blocks that are freed right after their upload, so without a fixed threshold tens of MB of freed
/// pictures stay in the resident set. With the threshold fixed each large block is a mapping of its own,
/// given back when it is freed. Nothing per frame allocates blocks that large. Fixing it also fixes how much
/// free room at the heap's top is kept rather than given back: a frame's native work takes and frees up to a
/// few MB there in small blocks, and giving that back each time costs a system call and a page fault per
/// 4 KB page taken again, every frame.
/// </summary>
internal static partial class NativeHeap
{
    // glibc's mallopt parameters: the size from which a block gets a mapping of its own (M_MMAP_THRESHOLD),
    // and the free room at the heap's top from which it is given back (M_TRIM_THRESHOLD).
    private const int MmapThreshold = -3, TrimThreshold = -1;

    // glibc's own starting value; setting it also stops it from rising.
    private const int LargeBlock = 128 * 1024;

    // Well above what a frame takes and frees at the heap's top. The end-of-game screen's frames take about
    // 4 MB each: with the room at 4 MB it was given back and taken again in every one of them (about 1,000
    // page faults a frame), and at 1 MB the heap shrinks and grows on most frames. What is kept was resident
    // in the busiest frame anyway.
    private const int FrameRoom = 32 * 1024 * 1024;

    private static int _configured;

    /// <summary>Fixes the thresholds once; elsewhere than glibc (musl, other systems) nothing happens.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _configured, 1) != 0) return;
        try
        {
            _ = mallopt(MmapThreshold, LargeBlock);
            _ = mallopt(TrimThreshold, FrameRoom);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);
}
