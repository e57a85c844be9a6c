using System.Runtime.InteropServices;

namespace Wendmire.App;

/// <summary>
/// Turns Ctrl+C and a termination signal into a request to end the way the game ends itself: the token is
/// cancelled and the process stays alive until the leave path (disconnect, save) has run. A second signal is not
/// caught, so a stuck shutdown can still be cut short by pressing Ctrl+C again.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly CancellationTokenSource requested = new();
    private readonly List<PosixSignalRegistration> registrations = new();

    public ShutdownSignals()
    {
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP])
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal (there is no hang-up on some); the others still count.
            }
        }
    }

    /// <summary>Cancelled by the first signal.</summary>
    public CancellationToken Token => requested.Token;

    /// <summary>The signal that asked for the end, if one did.</summary>
    public PosixSignal? Received { get; private set; }

    private void OnSignal(PosixSignalContext context)
    {
        if (requested.IsCancellationRequested) return;
        context.Cancel = true;
        Received = context.Signal;
        requested.Cancel();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
        requested.Dispose();
    }
}
