namespace Tessera.Engine;

/// <summary>
/// The writes the frame thread hands over so that it never waits for the disk: one writer thread takes them
/// in the order they were given and makes each an <see cref="AtomicFile"/> write, so a kill at any moment
/// leaves every file as it was before or after one whole write. A newer write to a file still waiting takes
/// the place of the older one (a file's newest content is all that counts). The buffers go round between the
/// two threads and are kept, so a steady stream of writes of one size allocates nothing on either side; a file
/// that grows from write to write (a record gains a little with every move) has its buffer grown by the writer
/// thread, ahead, so the frame thread allocates only for a file's first write of the run.
/// </summary>
internal static class WriteQueue
{
    private readonly record struct Entry(string Path, byte[] Bytes, int Length, string Owner, Action? Failed);

    private static readonly object Gate = new();
    private static readonly List<Entry> Waiting = new();
    private static readonly List<byte[]> Spare = new();
    private static Thread? _writer;
    private static string? _writing;

    /// <summary>Test hook: runs on the writer thread before each write, with the path it is about to write.</summary>
    internal static Action<string>? BeforeWrite;

    /// <summary>A buffer of at least <paramref name="length"/> bytes for <see cref="Enqueue"/> (one of the kept ones when it fits).</summary>
    public static byte[] Rent(int length)
    {
        lock (Gate)
        {
            // Several files share the spares: one too small for this write stays for the file it came from.
            for (int i = Spare.Count - 1; i >= 0; i--)
            {
                var spare = Spare[i];
                if (spare.Length < length) continue;
                Spare.RemoveAt(i);
                return spare;
            }
        }
        return new byte[WithRoom(length)];
    }

    /// <summary>Gives back a buffer from <see cref="Rent"/> that was not handed to <see cref="Enqueue"/>.</summary>
    public static void Return(byte[] buffer)
    {
        lock (Gate) Spare.Add(buffer);
    }

    // Room to grow: a record gains a little with every move, and the serialiser asks for a few KB beyond the
    // last thing it writes.
    private static int WithRoom(int length) => 2 * length + 16 * 1024;

    private static bool Tight(byte[] buffer, int length) => buffer.Length - length < length / 2 + 8 * 1024;

    /// <summary>
    /// Hands <paramref name="length"/> bytes of <paramref name="bytes"/> (from <see cref="Rent"/>; the queue owns it now)
    /// to the writer for <paramref name="path"/>. <paramref name="failed"/> runs on the writer thread when the write fails.
    /// </summary>
    public static void Enqueue(string path, byte[] bytes, int length, string owner, Action? failed)
    {
        lock (Gate)
        {
            var entry = new Entry(path, bytes, length, owner, failed);
            int at = IndexOf(path);
            if (at >= 0)
            {
                Spare.Add(Waiting[at].Bytes);
                Waiting[at] = entry;
            }
            else
            {
                Waiting.Add(entry);
            }
            if (_writer == null) StartWriter();
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Waits until every write handed over so far is on disk (or failed and was logged).</summary>
    public static void Flush()
    {
        lock (Gate)
        {
            if (Thread.CurrentThread == _writer) return;
            while (Waiting.Count > 0 || _writing != null) Monitor.Wait(Gate);
        }
    }

    /// <summary>
    /// Before a write of <paramref name="path"/> made in place: a waiting write of that file is dropped (the new
    /// one is newer) and one being written is waited for, so the two cannot land in the wrong order.
    /// </summary>
    public static void Supersede(string path)
    {
        lock (Gate)
        {
            if (Thread.CurrentThread == _writer) return;
            int at = IndexOf(path);
            if (at >= 0)
            {
                Spare.Add(Waiting[at].Bytes);
                Waiting.RemoveAt(at);
            }
            while (_writing == path) Monitor.Wait(Gate);
        }
    }

    /// <summary>
    /// Ends the queue as a kill would: what is waiting is dropped unwritten; a write under way is let finish
    /// (an atomic write either lands whole or not at all, so waiting for it changes nothing on disk).
    /// </summary>
    public static void Abandon()
    {
        lock (Gate)
        {
            foreach (var entry in Waiting) Spare.Add(entry.Bytes);
            Waiting.Clear();
            while (_writing != null) Monitor.Wait(Gate);
        }
    }

    private static int IndexOf(string path)
    {
        for (int i = 0; i < Waiting.Count; i++)
            if (string.Equals(Waiting[i].Path, path, StringComparison.Ordinal)) return i;
        return -1;
    }

    private static void StartWriter()
    {
        _writer = new Thread(Run) { IsBackground = true, Name = "file writer" };
        _writer.Start();
        // A normal end of the process writes what is still waiting; a kill cannot, and finds the older file.
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => Flush();
    }

    private static void Run()
    {
        while (true)
        {
            Entry entry;
            lock (Gate)
            {
                while (Waiting.Count == 0) Monitor.Wait(Gate);
                entry = Waiting[0];
                Waiting.RemoveAt(0);
                _writing = entry.Path;
            }
            try
            {
                BeforeWrite?.Invoke(entry.Path);
                AtomicFile.WriteNow(entry.Path, entry.Bytes.AsSpan(0, entry.Length));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{entry.Owner}: cannot write {entry.Path}: {e.Message}");
                entry.Failed?.Invoke();
            }
            catch (Exception e)
            {
                // The writer outlives any one write: the file stays as it was and the owner writes it again.
                Log.Exception(e, entry.Owner + ": writing " + entry.Path);
                entry.Failed?.Invoke();
            }
            finally
            {
                // The file's next write is likely a little longer: a buffer that leaves it little room to grow is
                // replaced here, so the frame thread finds a spare that fits.
                var back = Tight(entry.Bytes, entry.Length) ? new byte[WithRoom(entry.Length)] : entry.Bytes;
                lock (Gate)
                {
                    Spare.Add(back);
                    _writing = null;
                    Monitor.PulseAll(Gate);
                }
            }
        }
    }
}
