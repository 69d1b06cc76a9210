/*
 * Runs a small HTTP server inside the test process, so download code can be tested against answers
 * the test chooses. A background loop accepts requests and hands each to its own task, which
 * records the path, waits if that path is held, and then writes the stored answer or a 404. The
 * test thread and the answering tasks share the file, gate and request collections, which is why
 * these are concurrent types. Dispose frees held requests and ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessera.Game.Tests.Data
{
    /// <summary>
    /// A content server on loopback that serves configuration files by path. A path can answer with a
    /// status, or be held open until the test releases it.
    /// </summary>
    public sealed class ContentServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly ConcurrentDictionary<string, (int Status, byte[] Body)> _files = new();
        private readonly ConcurrentDictionary<string, ManualResetEventSlim> _held = new();
        private readonly ConcurrentQueue<string> _requests = new();
        private readonly CancellationTokenSource _stop = new();

        public string Address { get; }

        /// <summary>
        /// HttpListener needs a definite port in its prefix, so a socket bound to port 0 lets the
        /// system pick a free one and is stopped before the listener takes that port. The prefix
        /// must end in a slash, while Address has none, so paths are appended with their leading
        /// slash.
        /// </summary>
        public ContentServer()
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Address = $"http://127.0.0.1:{port}";
            _listener.Prefixes.Add(Address + "/");
            _listener.Start();
            _ = Task.Run(ServeAsync);
        }

        /// <summary>The platform folder of the game's files, as the client builds it.</summary>
        public const string Folder = "/resources/Zentara/Android/";

        public void Serve(string path, string body, int status = 200) => _files[path] = (status, Encoding.UTF8.GetBytes(body));

        public void Serve(string path, byte[] body, int status = 200) => _files[path] = (status, body);

        /// <summary>
        /// Call this before the request is sent, because the gate is looked up once, when the
        /// request arrives.
        /// </summary>
        public void Hold(string path) => _held[path] = new ManualResetEventSlim(false);

        public void Release(string path)
        {
            // Removing the gate lets later requests straight through, and setting it wakes every
            // request already waiting on it.
            if (_held.TryRemove(path, out var gate)) gate.Set();
        }

        public IReadOnlyCollection<string> Requests => _requests.ToArray();

        public int RequestsFor(string path) => _requests.Count(r => r == path);

        private async Task ServeAsync()
        {
            while (!_stop.IsCancellationRequested)
            {
                HttpListenerContext context;
                // Stopping the listener makes this pending call throw, which is how the loop ends
                // during Dispose.
                try { context = await _listener.GetContextAsync(); }
                catch (Exception) { return; }
                _ = Task.Run(() => Answer(context));
            }
        }

        private void Answer(HttpListenerContext context)
        {
            // The key is the unescaped path without its query, so Serve and Hold need that same
            // form, in the same letter case.
            var path = Uri.UnescapeDataString(context.Request.Url!.AbsolutePath);
            // Recorded before the wait, so a test can see that a held request has arrived.
            _requests.Enqueue(path);
            try
            {
                if (_held.TryGetValue(path, out var gate)) gate.Wait(_stop.Token);
                // The file is looked up after the gate opens, so an answer set with Serve during
                // the hold is the one sent.
                var (status, bytes) = _files.TryGetValue(path, out var file) ? file : (404, Encoding.UTF8.GetBytes("not found"));
                context.Response.StatusCode = status;
                context.Response.ContentLength64 = bytes.Length;
                context.Response.OutputStream.Write(bytes);
                context.Response.Close();
            }
            catch (Exception)
            {
                try { context.Response.Abort(); } catch (Exception) { }
            }
        }

        public void Dispose()
        {
            _stop.Cancel();
            foreach (var gate in _held.Values) gate.Set();
            try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
        }
    }
}
