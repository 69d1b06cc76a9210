using System.Net.Http.Headers;
using Tessera.Engine;

public partial class ConfigManager
{
    private sealed class PendingRequest
    {
        public required string Endpoint;
        public required string BackupEndpoint;
        public required Action<string> Success;
        public required Action Failed;
        public required CancellationTokenSource Cancel;
        public float StartedAt;
        public int Generation;
        public bool Done;
    }

    // Answers that arrive after the game state was reset belong to a world that no longer exists.
    private static int s_Generation;

    private readonly List<PendingRequest> _pending = new();
    private HttpClient? _http;

    private HttpClient Http => _http ??= new HttpClient(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(Math.Max(0.1f, m_TimeOut)),
        // An answer given up at its limit closes its connection at once; nothing more of it is read.
        MaxResponseDrainSize = 0,
    })
    {
        // The time-out is kept on the engine's real clock (see CheckRequestTimeOuts).
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// One GET of a remote file; success and failure are called on the main thread. A request that has
    /// not answered within the time-out, measured on the engine's real clock, fails.
    /// </summary>
    public void RequestConfig(string endpoint, string backupEndpoint, Action<string> success, Action failed)
    {
        if (string.IsNullOrEmpty(endpoint))
        {
            // No content server: fail at once so the built-in files serve without a wait.
            NoContentServer();
            failed();
            return;
        }
        var request = new PendingRequest
        {
            Endpoint = endpoint,
            BackupEndpoint = backupEndpoint,
            Success = success,
            Failed = failed,
            Cancel = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.1f, m_TimeOut))),
            StartedAt = Time.RealtimeSinceStartup,
            Generation = s_Generation,
        };
        _pending.Add(request);
        _ = SendAsync(request);
    }

    private async Task SendAsync(PendingRequest request)
    {
        string? body = null;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, request.Endpoint);
            message.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
            // Headers first, then the body as it arrives: an answer past the limit is given up, never held whole.
            using var response = await Http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, request.Cancel.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
                body = DownloadLimits.Text(await DownloadLimits.ReadBounded(response, DownloadLimits.ConfigBytes, request.Cancel.Token).ConfigureAwait(false));
        }
        catch (InvalidDataException e)
        {
            Log.Warning("request " + request.Endpoint + " given up: " + e.Message);
            body = null;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or IOException)
        {
            body = null;
        }
        MainThread.Post(() => Complete(request, body));
    }

    private void Complete(PendingRequest request, string? body)
    {
        if (request.Done || request.Generation != s_Generation) return;
        request.Done = true;
        _pending.Remove(request);
        request.Cancel.Dispose();
        if (body != null)
        {
            Log.Info("request " + request.Endpoint + " success");
            request.Success(body);
        }
        else if (!string.IsNullOrEmpty(request.BackupEndpoint))
        {
            RequestConfig(request.BackupEndpoint, "", request.Success, request.Failed);
        }
        else
        {
            Log.Error("request " + request.Endpoint + " failed");
            request.Failed();
        }
    }

    private void CheckRequestTimeOuts()
    {
        if (_pending.Count == 0) return;
        var now = Time.RealtimeSinceStartup;
        foreach (var request in _pending.ToArray())
        {
            if (now - request.StartedAt > m_TimeOut)
            {
                request.Cancel.Cancel();
                Complete(request, null);
            }
        }
    }

    private void CancelRequests()
    {
        foreach (var request in _pending.ToArray())
        {
            request.Done = true;
            request.Cancel.Cancel();
        }
        _pending.Clear();
        _http?.Dispose();
        _http = null;
    }
}
