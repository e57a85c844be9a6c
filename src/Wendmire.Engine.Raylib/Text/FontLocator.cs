using System.Diagnostics;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// Finds font files on this machine at run time: an environment override, then well-known file names in the
/// usual font folders, then the system's font matcher. Nothing is assumed to be at a fixed path.
/// </summary>
public static class FontLocator
{
    /// <summary>Environment variable naming the TTF to draw text with.</summary>
    public const string FontVariable = "WENDMIRE_FONT";

    /// <summary>Environment variable naming the font to take CJK glyphs from.</summary>
    public const string CjkFontVariable = "WENDMIRE_CJK_FONT";

    private static readonly string[] MainNames =
    {
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "FreeSans.ttf", "Vera.ttf",
        "Arial.ttf", "arial.ttf", "segoeui.ttf", "Helvetica.ttc",
    };

    private static readonly string[] CjkNames =
    {
        "NotoSansCJK-Regular.ttc", "NotoSansCJKsc-Regular.otf", "NotoSansSC-Regular.otf", "NotoSansCJK-Regular.otf",
        "wqy-microhei.ttc", "wqy-zenhei.ttc", "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf",
        "uming.ttc", "ukai.ttc", "msyh.ttc", "simsun.ttc", "PingFang.ttc", "Hiragino Sans GB.ttc",
    };

    private static Dictionary<string, string>? filesByName;

    public static IEnumerable<string> FontFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        if (home.Length > 0)
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
        string win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (win.Length > 0) yield return win;
        yield return "/System/Library/Fonts";
        yield return "/Library/Fonts";
    }

    /// <summary>The TTF for Latin and Cyrillic text, or null when the machine has none.</summary>
    public static string? FindMainFont() =>
        FromEnvironment(FontVariable) ?? FirstByName(MainNames) ?? Match("sans-serif");

    /// <summary>A font with CJK glyphs, or null when the machine has none.</summary>
    public static string? FindCjkFont() =>
        FromEnvironment(CjkFontVariable) ?? FirstByName(CjkNames) ?? MatchCjk();

    private static string? FromEnvironment(string variable)
    {
        string? path = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (File.Exists(path)) return Path.GetFullPath(path);
        Log.Warn("Fonts", $"{variable} names '{path}', which does not exist; looking for a font elsewhere.");
        return null;
    }

    private static string? FirstByName(string[] names)
    {
        var files = FilesByName();
        foreach (var n in names)
            if (files.TryGetValue(n, out var path)) return path;
        return null;
    }

    private static Dictionary<string, string> FilesByName()
    {
        if (filesByName is not null) return filesByName;
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 6 };
        foreach (var dir in FontFolders())
        {
            if (!Directory.Exists(dir)) continue;
            try
            {
                foreach (var f in Directory.EnumerateFiles(dir, "*.*", options))
                {
                    string ext = Path.GetExtension(f);
                    if (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase) ||
                        ext.Equals(".ttc", StringComparison.OrdinalIgnoreCase))
                        map.TryAdd(Path.GetFileName(f), f);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Debug("Fonts", $"Could not list {dir}: {e.Message}");
            }
        }
        return filesByName = map;
    }

    private static string? MatchCjk()
    {
        string? path = Match("sans-serif:lang=zh-cn");
        // The matcher answers with something even when no CJK font is installed; only take a real one.
        if (path is null) return null;
        string name = Path.GetFileName(path).ToLowerInvariant();
        return name.Contains("cjk") || name.Contains("wqy") || name.Contains("droidsansfallback") || name.Contains("sc-") ||
               name.Contains("ming") || name.Contains("hei") || name.Contains("gothic")
            ? path
            : null;
    }

    /// <summary>Asks fontconfig, where it is installed, for the file of a pattern.</summary>
    private static string? Match(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) return null;
            return output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
