using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Wendmire.Web;

/// <summary>
/// Sends password reset codes: through the mail server when one is configured, otherwise as mail files in the
/// service's user-only outbox folder. A code never goes to a log.
/// </summary>
public sealed class ResetMailer(SmtpSettings? smtp, string outbox)
{
    public const string From = "noreply@wendmire.invalid";

    /// <summary>The port where mail servers speak TLS from the first byte.</summary>
    public const int ImplicitTlsPort = 465;

    public string Outbox { get; } = outbox;

    /// <summary>How long one mail may take at the mail server before it is given up.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// How a mail server is spoken to: TLS from the start on port 465, otherwise STARTTLS, required. Only a mail
    /// server on this machine may be spoken to in clear, and then only without a password: a code or a password
    /// never crosses a network unencrypted.
    /// </summary>
    public static SecureSocketOptions Security(SmtpSettings smtp)
    {
        if (smtp.Port == ImplicitTlsPort) return SecureSocketOptions.SslOnConnect;
        if (smtp.User is null && IsLoopback(smtp.Host))
            return smtp.StartTls ? SecureSocketOptions.StartTlsWhenAvailable : SecureSocketOptions.None;
        return SecureSocketOptions.StartTls;
    }

    private static bool IsLoopback(string host) =>
        string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase) || (System.Net.IPAddress.TryParse(host, out var a) && System.Net.IPAddress.IsLoopback(a));

    public async Task SendAsync(string to, string userName, string code, TimeSpan lifetime, CancellationToken cancel)
    {
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(smtp?.From ?? From));
        message.To.Add(MailboxAddress.Parse(to));
        message.Subject = "Wendmire password reset";
        message.Body = new TextPart("plain")
        {
            Text = $"Hello {userName},\n\nyour Wendmire password reset code is:\n\n    {code}\n\n" +
                   $"Type it in the game within {(int)lifetime.TotalMinutes} minutes. If you did not ask for it, ignore this mail.\n",
        };
        if (smtp is not null)
        {
            // A server that takes the connection and then says nothing holds one mail for the timeout, not for ever.
            using var within = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            within.CancelAfter(Timeout);
            using var client = new SmtpClient { Timeout = (int)Math.Min(int.MaxValue, Timeout.TotalMilliseconds) };
            try
            {
                await client.ConnectAsync(smtp.Host, smtp.Port, Security(smtp), within.Token);
                if (smtp.User is not null)
                {
                    // Checked again here, whatever was agreed: a password goes only inside TLS.
                    if (!client.IsSecure) throw new MailKit.Security.AuthenticationException("the mail server offers no TLS; the password is not sent");
                    await client.AuthenticateAsync(smtp.User, smtp.Password ?? "", within.Token);
                }
                await client.SendAsync(message, within.Token);
                await client.DisconnectAsync(true, within.Token);
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                throw new TimeoutException($"the mail server did not finish within {Timeout.TotalSeconds:0} seconds");
            }
            return;
        }
        UserOnly.EnsureDirectory(Outbox);
        string path = Path.Combine(Outbox, $"{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Guid.NewGuid():N}.eml");
        await using var file = UserOnly.CreateFile(path);
        await message.WriteToAsync(file, cancel);
    }
}

/// <summary>Files and folders that only the service's own user may read.</summary>
internal static class UserOnly
{
    private const UnixFileMode Folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode File = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Makes the folder if needed, and user-only whatever it was before.</summary>
    public static void EnsureDirectory(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        if (!Directory.Exists(path)) Directory.CreateDirectory(path, Folder);
        if (System.IO.File.GetUnixFileMode(path) != Folder) System.IO.File.SetUnixFileMode(path, Folder);
    }

    /// <summary>Makes a file user-only (creating it empty when asked and missing).</summary>
    public static void RestrictFile(string path, bool create)
    {
        if (OperatingSystem.IsWindows()) return;
        if (!System.IO.File.Exists(path))
        {
            if (!create) return;
            try
            {
                using var _ = CreateFile(path);
            }
            catch (IOException) when (System.IO.File.Exists(path))
            {
                // made meanwhile by another start: restricted below all the same
            }
        }
        if (System.IO.File.GetUnixFileMode(path) != File) System.IO.File.SetUnixFileMode(path, File);
    }

    public static FileStream CreateFile(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = File;
        return new FileStream(path, options);
    }
}
