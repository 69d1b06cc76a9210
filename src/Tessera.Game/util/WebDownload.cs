using System.Net.Http;
using System.Text;

/// <summary>
/// A download of a local path, a "file://" address or an http(s) address, running off the main
/// thread. Routines poll <see cref="IsDone"/>; blocking callers use <see cref="Wait"/>.
/// </summary>
public sealed class WebDownload
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    private readonly Task _work;

    private WebDownload(string url)
    {
        Url = url;
        _work = Task.Run(Fetch);
    }

    public string Url { get; }

    public bool IsDone => _work.IsCompleted;

    /// <summary>Why the download failed; nothing while running or after success.</summary>
    public string? Error { get; private set; }

    public byte[]? Bytes { get; private set; }

    /// <summary>The downloaded bytes as UTF-8 text (a byte-order mark is honoured).</summary>
    public string? Text => Bytes == null ? null : new StreamReader(new MemoryStream(Bytes), Encoding.UTF8, true).ReadToEnd();

    public static WebDownload Start(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        return new WebDownload(url);
    }

    /// <summary>Blocks until the download is done or the time is up; answers whether it is done.</summary>
    public bool Wait(TimeSpan timeout) => _work.Wait(timeout);

    private async Task Fetch()
    {
        try
        {
            if (Url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || Url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            {
                using var response = await Http.GetAsync(Url).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    Error = $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
                    return;
                }
                Bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                return;
            }

            // Plain paths are taken as they are: reading them as addresses would unescape "%".
            var path = Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(Url).LocalPath : Url;
            Bytes = await File.ReadAllBytesAsync(path).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Error = e.Message;
        }
    }
}
