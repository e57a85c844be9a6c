using System.Net;
using System.Text;

namespace Wendmire.Engine;

/// <summary>
/// One HTTP GET or form POST. It starts at once; a routine yields it and resumes when the reply is in:
/// <code>
/// var request = WebRequest.PostForm(url, fields);
/// yield return request;
/// if (request.Error is null) Use(request.Text);
/// </code>
/// The request runs on the thread pool; its results become visible all at once when <see cref="IsDone"/> turns
/// true, so the main thread reads them by polling and takes no locks. Bodies and form values are never logged.
/// </summary>
public sealed class WebRequest : IYieldInstruction, IDisposable
{
    private const string LogCategory = "Web";

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    /// <summary>Replies larger than this fail (with the transport's error) rather than fill memory.</summary>
    public const long MaxResponseBytes = 32L * 1024 * 1024;

    private static readonly HttpClient client = CreateClient();
    private static readonly IReadOnlyDictionary<string, string> noHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private readonly CancellationTokenSource abort = new();
    private Reply? reply;

    private WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    /// <summary>Sends a GET. A missing timeout means <see cref="DefaultTimeout"/>.</summary>
    public static WebRequest Get(string url, TimeSpan? timeout = null)
    {
        var request = new WebRequest("GET", url);
        request.Start(() => new HttpRequestMessage(HttpMethod.Get, url), timeout);
        return request;
    }

    /// <summary>Sends a POST with the fields URL-encoded as a form, in the order given.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var request = new WebRequest("POST", url);
        var copy = fields.ToList(); // the caller may change its collection while the request runs
        request.Start(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(copy) }, timeout);
        return request;
    }

    public string Method { get; }
    public string Url { get; }

    /// <summary>True once the reply arrived or the request failed.</summary>
    public bool IsDone => Volatile.Read(ref reply) is not null;

    /// <summary>What a routine waits on: true until <see cref="IsDone"/>.</summary>
    public bool KeepWaiting => !IsDone;

    /// <summary>
    /// Null on success. Otherwise the transport's error text, "timeout", "aborted", "invalid URL: …", or for a
    /// reply outside 2xx its status ("404 Not Found"), in which case the body is still in <see cref="Text"/>.
    /// </summary>
    public string? Error => Volatile.Read(ref reply)?.Error;

    /// <summary>HTTP status of the reply; 0 when no reply came.</summary>
    public int StatusCode => Volatile.Read(ref reply)?.StatusCode ?? 0;

    /// <summary>The body decoded as UTF-8 (a leading byte-order mark dropped); empty until done or without a body.</summary>
    public string Text => Volatile.Read(ref reply)?.Text ?? "";

    /// <summary>The raw body; empty until done or without a body.</summary>
    public byte[] Bytes => Volatile.Read(ref reply)?.Bytes ?? [];

    /// <summary>Response and content headers as the server sent them, by case-insensitive name; repeated headers joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers => Volatile.Read(ref reply)?.Headers ?? noHeaders;

    public string? GetHeader(string name) => Headers.TryGetValue(name, out var v) ? v : null;

    /// <summary>Stops a running request; it completes with the error "aborted". Does nothing once done.</summary>
    public void Abort() => abort.Cancel();

    /// <summary>Releases the request: a running one is aborted.</summary>
    public void Dispose() => Abort();

    private void Start(Func<HttpRequestMessage> build, TimeSpan? timeout)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(Reply.Failed("invalid URL: " + Url));
            return;
        }
        TimeSpan limit = timeout ?? DefaultTimeout;
        _ = Task.Run(() => RunAsync(build, limit, uri));
    }

    private async Task RunAsync(Func<HttpRequestMessage> build, TimeSpan limit, Uri uri)
    {
        using var timer = new CancellationTokenSource(limit);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, abort.Token);
        string where = uri.GetLeftPart(UriPartial.Path); // no query text in logs
        Reply result;
        try
        {
            using var message = build();
            // The client buffers the whole body under the same token, so the limit covers slow bodies too.
            using var response = await client.SendAsync(message, linked.Token).ConfigureAwait(false);
            byte[] body = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            string? error = response.IsSuccessStatusCode ? null : StatusText(response);
            result = new Reply(error, status, body, DecodeText(body), CollectHeaders(response));
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            result = Reply.Failed("aborted");
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            result = Reply.Failed("timeout");
        }
        catch (Exception ex)
        {
            // Anything else (refused connection, bad reply, reply too large) is the transport's error text;
            // a request must always finish, or its routine would wait forever.
            result = Reply.Failed(ex.Message);
        }
        Log.Debug(LogCategory, $"{Method} {where}: {result.Error ?? result.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        Finish(result);
    }

    private void Finish(Reply result)
    {
        // One write publishes the whole immutable reply to the polling thread.
        Volatile.Write(ref reply, result);
    }

    private static string StatusText(HttpResponseMessage response)
    {
        int code = (int)response.StatusCode;
        string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? response.StatusCode.ToString() : response.ReasonPhrase;
        return $"{code} {reason}";
    }

    private static string DecodeText(byte[] body)
    {
        ReadOnlySpan<byte> span = body;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // Non-validated views give the text exactly as sent (the clock reads the Date header verbatim).
        foreach (var (name, values) in response.Headers.NonValidated) Add(name, values.ToString());
        foreach (var (name, values) in response.Content.Headers.NonValidated) Add(name, values.ToString());
        return headers;

        void Add(string name, string value) =>
            headers[name] = headers.TryGetValue(name, out var old) ? old + ", " + value : value;
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        return new HttpClient(handler)
        {
            Timeout = Timeout.InfiniteTimeSpan, // each request has its own limit
            MaxResponseContentBufferSize = MaxResponseBytes,
        };
    }

    private sealed record Reply(string? Error, int StatusCode, byte[] Bytes, string Text, IReadOnlyDictionary<string, string> Headers)
    {
        public static Reply Failed(string error) => new(error, 0, [], "", noHeaders);
    }
}
