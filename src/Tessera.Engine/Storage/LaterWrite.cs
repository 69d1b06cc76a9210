using System.Buffers;

namespace Tessera.Engine;

/// <summary>
/// The output of a file saved again and again through <see cref="AtomicFile.WriteLater"/>: the file's bytes are
/// serialised straight into a buffer of the writer thread's (<see cref="AtomicFile.RentBuffer"/>), which is handed
/// over whole. The writer thread gives the buffers back grown ahead of a growing file, so a save copies nothing
/// and, after the file's first, allocates nothing on the frame thread. One per file, used by one thread at a time.
/// </summary>
public sealed class LaterWrite : IBufferWriter<byte>
{
    private byte[] _buffer = Array.Empty<byte>();
    private int _written;
    private int _lastLength;

    /// <summary>The bytes written since <see cref="Begin"/>.</summary>
    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _written);

    /// <summary>Starts a new content of the file, in a buffer that holds at least as much as the last one.</summary>
    public void Begin()
    {
        if (_buffer.Length == 0) _buffer = AtomicFile.RentBuffer(_lastLength);
        _written = 0;
    }

    public void Advance(int count)
    {
        if (count < 0 || count > _buffer.Length - _written) throw new ArgumentOutOfRangeException(nameof(count));
        _written += count;
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return _buffer.AsMemory(_written);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return _buffer.AsSpan(_written);
    }

    /// <summary>
    /// Hands what was written since <see cref="Begin"/> to the writer thread for <paramref name="path"/> (see
    /// <see cref="AtomicFile.WriteLater"/>); the buffer is the writer's from now on.
    /// </summary>
    public void WriteLater(string path, string owner, Action? failed)
    {
        var buffer = _buffer;
        int length = _written;
        _buffer = Array.Empty<byte>();
        _written = 0;
        _lastLength = length;
        AtomicFile.WriteLater(path, buffer, length, owner, failed);
    }

    private void Reserve(int sizeHint)
    {
        if (sizeHint < 1) sizeHint = 1;
        if (_buffer.Length - _written >= sizeHint) return;
        var larger = AtomicFile.RentBuffer(_written + sizeHint);
        _buffer.AsSpan(0, _written).CopyTo(larger);
        if (_buffer.Length > 0) WriteQueue.Return(_buffer);
        _buffer = larger;
    }
}
