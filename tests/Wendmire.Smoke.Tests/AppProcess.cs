using System.Diagnostics;
using System.Text;

namespace Wendmire.Smoke.Tests;

/// <summary>The built game as its own process: its output collected as it comes, signals sent to it by id.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    private AppProcess(IEnumerable<string> args, Action<ProcessStartInfo>? adjust)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "wendmire.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["WENDMIRE_DATA_DIR"] = NewDataDir();
        // What the user's runs share (the embedded services' data) goes to a folder of the test's own too.
        psi.Environment["XDG_DATA_HOME"] = NewDataDir();
        adjust?.Invoke(psi);
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>A data folder of its own under the temporary folder.</summary>
    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "wendmire-smoke-" + Guid.NewGuid().ToString("N"));

    public static AppProcess Start(IEnumerable<string> args, Action<ProcessStartInfo>? adjust = null) => new(args, adjust);

    /// <summary>Runs the app to its end: its exit code and everything it wrote.</summary>
    public static (int Code, string Output) Run(IEnumerable<string> args, Action<ProcessStartInfo>? adjust = null, int timeoutMs = 120_000)
    {
        using var app = Start(args, adjust);
        int? code = app.WaitForExit(timeoutMs);
        return (code ?? -1, code is null ? "timed out: " + app.Output : app.Output);
    }

    public static (int Code, string Output) Run(params string[] args) => Run(args, null);

    public int Id => process.Id;

    public string Output
    {
        get
        {
            lock (output) return output.ToString();
        }
    }

    private void Add(string? line)
    {
        if (line is null) return;
        lock (output) output.AppendLine(line);
    }

    /// <summary>Waits until the output holds the text; false if the app ended or the time ran out first.</summary>
    public bool WaitForOutput(string text, int timeoutMs = 60_000)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Sends a signal by name ("TERM", "INT") to this process only.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", name, Id.ToString(System.Globalization.CultureInfo.InvariantCulture) } })!;
        kill.WaitForExit();
    }

    /// <summary>The exit code, or none if the app still runs after the time.</summary>
    public int? WaitForExit(int timeoutMs)
    {
        if (!process.WaitForExit(timeoutMs)) return null;
        process.WaitForExit(); // the output readers finish
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(true);
        process.Dispose();
    }
}
