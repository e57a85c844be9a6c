/*
 * Checks WebRequest against a real HTTP listener running inside the test process. A test gives the
 * server a handler, starts a request, and polls it through Done until it stops waiting; only then
 * are its error, status, text and bytes read. The server accepts and answers on background tasks,
 * so the polling thread never has to serve its own request. Bad addresses and refused connections
 * are tested without a server.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

/// <summary>A small HTTP server on 127.0.0.1 that answers each request with a test's handler.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly Func<HttpListenerContext, Task> handler;

    public LocalHttpServer(Func<HttpListenerContext, Task> handler)
    {
        this.handler = handler;
        // Failures on attempts 0 to 9 are retried with a new port; an eleventh failure is let
        // through to the test.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var l = new HttpListener();
            l.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                l.Start();
                // Assigned only once Start has succeeded, so AcceptLoop, launched after the loop,
                // finds a running listener.
                listener = l;
                BaseUrl = $"http://127.0.0.1:{port}/";
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                l.Close(); // the port was taken between probing and binding: try another
            }
        }
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl { get; }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. It is released again before
    /// returning, so another process may take it before the caller does.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending wait throw, and that is how the loop normally
            // ends.
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Handled on its own task, so a handler that holds its reply doesn't stop further
            // requests from being accepted.
            _ = Task.Run(async () =>
            {
                // The response is closed here, so handlers only fill it in. If one throws, the
                // connection is aborted and the client sees a broken reply instead of waiting.
                try { await handler(context); context.Response.Close(); }
                catch (Exception) { context.Response.Abort(); }
            });
        }
    }

    public static async Task Reply(HttpListenerContext c, int status, byte[] body, string contentType = "text/plain; charset=utf-8")
    {
        // Status and headers must be set before the body is written, since the first write sends
        // them.
        c.Response.StatusCode = status;
        c.Response.ContentType = contentType;
        c.Response.ContentLength64 = body.Length;
        await c.Response.OutputStream.WriteAsync(body);
    }

    public void Dispose()
    {
        listener.Close();
    }
}

public class WebRequestTests
{
    /// <summary>
    /// A fixed value lets the test compare the Date header exactly.
    /// </summary>
    private const string Date = "Tue, 15 Nov 1994 08:12:31 GMT";

    /// <summary>
    /// Polls because the request finishes in the background. The 20-second limit turns a hang into
    /// a failure that names the request.
    /// </summary>
    private static WebRequest Done(WebRequest request)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (request.KeepWaiting)
        {
            Assert.True(DateTime.UtcNow < deadline, $"{request.Method} {request.Url} did not finish");
            Thread.Sleep(2);
        }
        return request;
    }

    [Fact]
    public void Get_returns_text_bytes_status_and_headers()
    {
        const string text = "Success|Привет|日本|°";
        using var server = new LocalHttpServer(async c =>
        {
            c.Response.Headers["Date"] = Date;
            c.Response.Headers["X-Custom"] = "yes";
            var body = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray();
            await LocalHttpServer.Reply(c, 200, body);
        });

        var request = Done(WebRequest.Get(server.BaseUrl + "clock?x=1"));

        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(text, request.Text); // the byte-order mark is not part of the text
        // Bytes keeps the body as sent, including the three bytes of the UTF-8 mark that Text
        // leaves out.
        Assert.Equal(Encoding.UTF8.GetBytes(text).Length + 3, request.Bytes.Length);
        // Names are looked up in a different case from the one sent, both here and through
        // Headers, so lookups must ignore case.
        Assert.Equal(Date, request.GetHeader("date"));
        Assert.Equal(Date, request.Headers["DATE"]);
        Assert.Equal("yes", request.GetHeader("x-custom"));
        Assert.Equal("text/plain; charset=utf-8", request.GetHeader("content-type")); // a content header
        Assert.Null(request.GetHeader("missing"));
    }

    [Fact]
    public void Get_keeps_binary_bodies_exact_and_follows_redirects()
    {
        // Holds each byte value once, so any pass through a text encoding would alter the body and
        // show up.
        byte[] all = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        using var server = new LocalHttpServer(async c =>
        {
            if (c.Request.Url!.AbsolutePath == "/old")
            {
                // The redirect has no body; the client's second request, for /new, falls through
                // to the binary reply.
                c.Response.Redirect("/new");
                return;
            }
            await LocalHttpServer.Reply(c, 200, all, "application/octet-stream");
        });

        var request = Done(WebRequest.Get(server.BaseUrl + "old"));

        Assert.Null(request.Error);
        Assert.Equal(all, request.Bytes);
    }

    [Fact]
    public void Post_form_sends_fields_encoded_and_in_order()
    {
        // Filled in by the handler before it replies, so they are set by the time Done returns.
        string? body = null, contentType = null, method = null;
        using var server = new LocalHttpServer(async c =>
        {
            method = c.Request.HttpMethod;
            contentType = c.Request.ContentType;
            using var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8);
            body = await reader.ReadToEndAsync();
            await LocalHttpServer.Reply(c, 200, "Success"u8.ToArray());
        });
        // A list rather than a dictionary, because the repeated email key and the order must
        // survive. The values contain the form syntax itself: plus, ampersand, equals, percent and
        // space.
        var fields = new List<KeyValuePair<string, string>>
        {
            new("email", "a+b@c.d"),
            new("password", "p&ss=wörd %20 ok"),
            new("username", ""),
            new("code", "日本"),
            new("email", "second"),
        };

        var request = Done(WebRequest.PostForm(server.BaseUrl + "login.php", fields));

        Assert.Null(request.Error);
        Assert.Equal("Success", request.Text);
        Assert.Equal("POST", method);
        Assert.StartsWith("application/x-www-form-urlencoded", contentType);
        Assert.Equal(fields, ParseForm(body!));
        Assert.DoesNotContain("&ss", body); // the value's own '&' is escaped, not a separator
    }

    /// <summary>
    /// Plus signs turn into spaces before unescaping, so a literal plus sent as %2B survives: a%2Bb
    /// gives a+b. An equals sign left unescaped in a value would cut it short here and fail the
    /// comparison.
    /// </summary>
    private static List<KeyValuePair<string, string>> ParseForm(string body) =>
        body.Split('&').Select(pair => pair.Split('=')).Select(kv => new KeyValuePair<string, string>(
            Uri.UnescapeDataString(kv[0].Replace('+', ' ')),
            Uri.UnescapeDataString(kv[1].Replace('+', ' ')))).ToList();

    [Theory]
    [InlineData(404, "404 Not Found")]
    [InlineData(500, "500 Internal Server Error")]
    public void An_error_status_reports_its_status_text_and_keeps_the_body(int status, string error)
    {
        using var server = new LocalHttpServer(c => LocalHttpServer.Reply(c, status, "server says no"u8.ToArray()));

        var request = Done(WebRequest.Get(server.BaseUrl + "missing.php"));

        // An error status fills Error but is still a complete reply, so the status code and body
        // remain readable.
        Assert.Equal(error, request.Error);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("server says no", request.Text);
    }

    [Fact]
    public void A_refused_connection_reports_the_transport_error()
    {
        int port = LocalHttpServer.FreePort(); // nothing listens there now

        var request = Done(WebRequest.Get($"http://127.0.0.1:{port}/"));

        // The wording of the failure depends on the platform, so it only has to be present and
        // differ from a timeout. Status 0 means no reply arrived.
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.NotEqual("timeout", request.Error);
        Assert.Equal(0, request.StatusCode);
        Assert.Equal("", request.Text);
        Assert.Empty(request.Headers);
    }

    [Fact]
    public void A_reply_slower_than_the_timeout_fails_with_timeout()
    {
        // Declared before the server, so it is disposed after it: the listener closes first, then
        // the held handler is released.
        using var held = new HeldReply();
        using var server = new LocalHttpServer(held.Handle);

        using var request = WebRequest.Get(server.BaseUrl + "slow", TimeSpan.FromMilliseconds(200));
        // Holds because the server never answers by itself; only the 200 ms limit can finish this
        // request.
        Assert.True(request.KeepWaiting); // started, not finished
        Assert.Equal("", request.Text);
        Done(request);

        Assert.Equal("timeout", request.Error);
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void An_aborted_request_finishes_with_aborted()
    {
        using var held = new HeldReply();
        using var server = new LocalHttpServer(held.Handle);

        var request = WebRequest.Get(server.BaseUrl + "slow");
        // Disposing a running request cancels it, yet the object must stay usable afterwards, as
        // Done and Error still read it.
        request.Dispose();
        Done(request);

        Assert.Equal("aborted", request.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("/relative/path")]
    public void A_bad_address_fails_at_once_without_throwing(string url)
    {
        var request = WebRequest.Get(url);
        // Done is not used: the request must already be finished when Get returns, with the
        // failure in Error and no exception.
        Assert.True(request.IsDone);
        Assert.StartsWith("invalid URL", request.Error);
    }

    /// <summary>A reply the server holds back until the test ends.</summary>
    private sealed class HeldReply : IDisposable
    {
        private readonly CancellationTokenSource release = new();

        public async Task Handle(HttpListenerContext context)
        {
            // The endless delay ends only through the token. The cancellation is swallowed, so the
            // handler returns normally instead of taking the server's abort path.
            try { await Task.Delay(Timeout.Infinite, release.Token); }
            catch (OperationCanceledException) { }
        }

        public void Dispose()
        {
            // Cancel comes first, because disposing the source alone would not wake the waiting
            // handler.
            release.Cancel();
            release.Dispose();
        }
    }
}
