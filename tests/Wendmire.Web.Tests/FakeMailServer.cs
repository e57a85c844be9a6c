/*
 * Plays the receiving end of SMTP inside the test process, so that tests can see what a mail
 * client sends and can make delivery stall or fail. The constructor starts an accept loop, and
 * each accepted connection runs in its own task, which either stays silent or waits for Hold and
 * then answers commands in TalkAsync. Tests and connection tasks use the object at the same time,
 * hence the concurrent queues, the volatile flag and the interlocked counter. Dispose cancels the
 * token that the loop and the waiting connections watch.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wendmire.Web.Tests;

/// <summary>
/// A mail server on loopback that offers no STARTTLS: it greets when <see cref="Hold"/> lets it, keeps the first
/// <see cref="SilentConnections"/> connections without a word, refuses recipients while <see cref="Refuse"/>, and
/// keeps every command and delivered mail.
/// </summary>
public sealed class FakeMailServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side; Port reads
    /// the chosen one.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private int connections;

    public FakeMailServer()
    {
        listener.Start();
        // The loop is not awaited, but the listener has already started, so a client may connect
        // as soon as the constructor returns.
        _ = Task.Run(ServeAsync);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    /// <summary>
    /// Starts open. A test calls Reset to keep new connections without a greeting and Set to let
    /// them go on.
    /// </summary>
    public ManualResetEventSlim Hold { get; } = new(true);
    public volatile bool Refuse;
    public int SilentConnections { get; init; }
    public int Connections => Volatile.Read(ref connections);
    public ConcurrentQueue<string> Commands { get; } = new();
    public ConcurrentQueue<string> Delivered { get; } = new();

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            // Increment returns the new count: with SilentConnections at 1, the first connection
            // gets 1 and stays silent, the second gets 2 and is served. Held and silent
            // connections are counted too.
            bool silent = Interlocked.Increment(ref connections) <= SilentConnections;
            _ = Task.Run(async () =>
            {
                using var _ = client;
                try
                {
                    if (silent)
                    {
                        await Task.Delay(Timeout.Infinite, stop.Token);
                        return;
                    }
                    Hold.Wait(stop.Token);
                    await TalkAsync(client.GetStream());
                }
                catch (Exception)
                {
                    // the service hung up, or the test ended
                }
            });
        }
    }

    private async Task TalkAsync(NetworkStream stream)
    {
        using var reader = new StreamReader(stream, Encoding.ASCII);
        await using var writer = new StreamWriter(stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
        await writer.WriteLineAsync("220 test ESMTP");
        while (await reader.ReadLineAsync() is { } line)
        {
            string verb = line.Split(' ')[0].ToUpperInvariant();
            Commands.Enqueue(verb);
            if (verb == "DATA")
            {
                await writer.WriteLineAsync("354 go on");
                var mail = new StringBuilder();
                while (await reader.ReadLineAsync() is { } body && body != ".") mail.AppendLine(body);
                // The message lines were read up to the lone dot, so they land here and not among
                // the commands.
                Delivered.Enqueue(mail.ToString());
                await writer.WriteLineAsync("250 queued");
                continue;
            }
            // The EHLO answer offers AUTH but no STARTTLS, so a client is free to send a password
            // in the clear, and a test can tell whether it did.
            string answer = verb switch
            {
                "EHLO" => "250-test\r\n250 AUTH PLAIN LOGIN",
                "HELO" => "250 test",
                "MAIL" or "RSET" or "NOOP" => "250 ok",
                "RCPT" => Refuse ? "550 5.1.1 no such user here" : "250 ok",
                "AUTH" => "235 fine",
                "QUIT" => "221 bye",
                _ => "502 not here",
            };
            await writer.WriteLineAsync(answer);
            if (verb == "QUIT") return;
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
