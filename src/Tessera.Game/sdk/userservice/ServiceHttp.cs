using System.Collections;
using System.Collections.Concurrent;
using System.Text;
using Tessera.Engine;

namespace PMUserService
{
    /// <summary>What came back from one exchange: a status and text, or no answer at all.</summary>
    public readonly record struct ServiceAnswer(bool Answered, int Status, string Text, string Error)
    {
        public static ServiceAnswer NoAnswer(string error) => new(false, 0, "", error);
        public bool IsSuccessStatus => Answered && Status is >= 200 and <= 299;
    }

    /// <summary>
    /// The one HTTP path of the service clients. Every exchange has a connect time-out and an overall
    /// time-out and ends in exactly one <see cref="ServiceAnswer"/>; nothing is thrown. Nothing is cached, and
    /// redirects are not followed, so a request reaches only the host it was addressed to.
    /// </summary>
    public static class ServiceHttp
    {
        /// <summary>Larger answers are refused: nothing the services send comes near it.</summary>
        public const int MaxAnswerBytes = 8 * 1024 * 1024;

        private static readonly ConcurrentDictionary<TimeSpan, HttpClient> Clients = new();

        private static HttpClient ClientFor(TimeSpan connectTimeout) => Clients.GetOrAdd(connectTimeout, static t =>
            new HttpClient(new SocketsHttpHandler
            {
                ConnectTimeout = t,
                AllowAutoRedirect = false,
                UseCookies = false,
                PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            })
            {
                Timeout = Timeout.InfiniteTimeSpan,
                MaxResponseContentBufferSize = MaxAnswerBytes,
            });

        /// <summary>
        /// Sends one request. Headers are set in the given order; "Content-Type" travels with the body (an
        /// empty body when there is none), so it is the last header on the wire.
        /// </summary>
        public static async Task<ServiceAnswer> SendAsync(string address, string method,
            IEnumerable<KeyValuePair<string, string>>? headers, byte[]? body, TimeSpan connectTimeout, TimeSpan overallTimeout)
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
                return ServiceAnswer.NoAnswer("invalid address");
            using var cancel = new CancellationTokenSource(overallTimeout <= TimeSpan.Zero ? TimeSpan.FromMilliseconds(1) : overallTimeout);
            try
            {
                using var request = new HttpRequestMessage(new HttpMethod(method), uri);
                string? contentType = null;
                if (headers != null)
                {
                    foreach (var (name, value) in headers)
                    {
                        if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) contentType = value;
                        else request.Headers.TryAddWithoutValidation(name, value);
                    }
                }
                if (body != null || contentType != null)
                {
                    request.Content = new ByteArrayContent(body ?? Array.Empty<byte>());
                    if (contentType != null) request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
                }
                using var response = await ClientFor(connectTimeout).SendAsync(request, cancel.Token).ConfigureAwait(false);
                var bytes = await response.Content.ReadAsByteArrayAsync(cancel.Token).ConfigureAwait(false);
                return new ServiceAnswer(true, (int)response.StatusCode, Encoding.UTF8.GetString(bytes), "");
            }
            catch (OperationCanceledException)
            {
                return ServiceAnswer.NoAnswer("timed out");
            }
            catch (HttpRequestException e)
            {
                return ServiceAnswer.NoAnswer("connection failed (" + e.HttpRequestError + ")");
            }
            catch (Exception e)
            {
                // A boundary: whatever the transport throws becomes an answer, so callers hear back once.
                return ServiceAnswer.NoAnswer("request failed (" + e.GetType().Name + ")");
            }
        }

        /// <summary>A routine step that waits, frame by frame, for the exchange and hands its answer on.</summary>
        public static IEnumerator Await(Task<ServiceAnswer> exchange, Action<ServiceAnswer> then)
        {
            yield return new WaitUntil(() => exchange.IsCompleted);
            then(exchange.IsCompletedSuccessfully ? exchange.Result : ServiceAnswer.NoAnswer("request failed"));
        }
    }
}
