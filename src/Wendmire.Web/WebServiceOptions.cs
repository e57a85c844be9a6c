using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Wendmire.Web;

/// <summary>Settings of the game's web service: where it listens, where it keeps its data, and what it publishes.</summary>
public sealed class WebServiceOptions
{
    /// <summary>The port the web service uses unless told otherwise: next to the networking service's.</summary>
    public const int DefaultPort = 25445;

    /// <summary>Folder of the account database and the mail outbox; made user-only when it is created.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Address to listen on; loopback unless the service is meant to be reached from other machines.</summary>
    public string BindAddress { get; init; } = "127.0.0.1";

    /// <summary>
    /// A PEM certificate (chain) and its PEM private key: with both, the service answers HTTPS only. A public
    /// server needs them, or passwords cross the network in clear.
    /// </summary>
    public string? CertificatePath { get; init; }
    public string? CertificateKeyPath { get; init; }

    /// <summary>TCP port; 0 picks a free one (see <see cref="WebService.Port"/> once started).</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>The secret every clan request must carry; the game sends the same setting.</summary>
    public required string ClanSecret { get; init; }

    /// <summary>The newest released version, published on the download-link page.</summary>
    public string LatestVersion { get; init; } = "";

    /// <summary>The supporters thanks text, published on the download-link page.</summary>
    public string Supporters { get; init; } = "";

    /// <summary>The networking application ids offered to players, published on the download-link page.</summary>
    public IReadOnlyList<string> AppIds { get; init; } = [];

    /// <summary>PBKDF2 rounds for new password hashes; stored with each hash, so raising it later keeps old logins.</summary>
    public int HashIterations { get; init; } = PasswordHasher.DefaultIterations;

    /// <summary>How long the token a login gives the game stays good for joining rooms.</summary>
    public TimeSpan LoginTokenLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>How long a password reset code stays valid.</summary>
    public TimeSpan ResetCodeLifetime { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>Account and clan requests (logins apart) one address may make per <see cref="RateWindow"/>.</summary>
    public int RatePermits { get; init; } = 20;

    /// <summary>Logins one address may make per <see cref="RateWindow"/>, apart from the other requests.</summary>
    public int LoginRatePermits { get; init; } = 120;

    /// <summary>
    /// Token checks one address may make per <see cref="RateWindow"/>, apart from logins: a networking service
    /// elsewhere asks for every game that connects to it, all from its one address.
    /// </summary>
    public int TokenCheckRatePermits { get; init; } = 6000;

    /// <summary>Failed logins an account may have before each further try waits (a delay that doubles).</summary>
    public int FreeFailedLoginsPerAccount { get; init; } = 5;

    /// <summary>Failed logins after which an account is locked for a while.</summary>
    public int FailedLoginsBeforeLock { get; init; } = 20;

    /// <summary>The same from one address over every account (players behind one address share it).</summary>
    public int FreeFailedLoginsPerAddress { get; init; } = 20;
    public int FailedLoginsBeforeAddressLock { get; init; } = 100;

    /// <summary>Reset mails one account may be sent per hour; the newest <see cref="ResetCodesKept"/> codes stay valid.</summary>
    public int ResetMailsPerHour { get; init; } = 3;
    public int ResetCodesKept { get; init; } = 3;

    /// <summary>Password hashes computed at once, one a core; the rest wait their turn, address by address.</summary>
    public int MaxConcurrentHashes { get; init; } = Environment.ProcessorCount;

    /// <summary>Hashes one address may have waiting or running; past them it is told it asks too much.</summary>
    public int HashesPerAddress { get; init; } = 8;

    /// <summary>
    /// How long a login or sign-up may wait for its hash to start before it is told the service is busy, with
    /// when to try again: well inside the game's own wait for a reply.
    /// </summary>
    public TimeSpan HashStartWithin { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Connections the web port holds at once; past them new ones are closed at once. Unset, a quarter of the
    /// process's open-file limit, so the networking service beside it and the database keep theirs.
    /// </summary>
    public int? MaxConnections { get; init; }

    /// <summary>Connections one address may hold at once; unset, a share of <see cref="MaxConnections"/> (8 to 64).</summary>
    public int? ConnectionsPerAddress { get; init; }

    /// <summary>Failed logins a known device (one that logged in before) may have before it is locked like an account.</summary>
    public int FailedLoginsBeforeDeviceLock { get; init; } = 20;

    /// <summary>Reset mails sent at once, so one slow mail server conversation does not hold the others.</summary>
    public int MailWorkers { get; init; } = 4;

    /// <summary>How long one mail may take at the mail server.</summary>
    public TimeSpan MailTimeout { get; init; } = TimeSpan.FromSeconds(15);

    public TimeSpan RateWindow { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>The mail server for reset codes; without one they go to the outbox folder as mail files.</summary>
    public SmtpSettings? Smtp { get; init; }

    public TimeProvider Time { get; init; } = TimeProvider.System;

    public ILogger Logger { get; init; } = NullLogger.Instance;
}

/// <summary>A mail server to send reset codes through.</summary>
public sealed record SmtpSettings(string Host, int Port, string From, string? User = null, string? Password = null, bool StartTls = true);
