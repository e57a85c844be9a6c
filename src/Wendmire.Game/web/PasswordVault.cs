using System.Security.Cryptography;
using System.Text;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The device's key store for remembered passwords: AES-GCM under a random per-install key kept in a user-only
/// file of the data folder. A protected text is "v1:" and base64 of nonce, tag and cipher text, so it never
/// holds the password as typed and cannot be read on another install.
/// </summary>
public static class PasswordVault
{
    private const string LOG = "Vault";
    public const string KEY_FILE = "install.key";
    private const string PREFIX = "v1:";
    private const int KEY_BYTES = 32, NONCE_BYTES = 12, TAG_BYTES = 16;

    private static byte[]? key;
    private static string keyPath = "";

    /// <summary>The protected form of a text; the empty text stays empty (it means "nothing remembered").</summary>
    public static string protect(string plain)
    {
        if (plain.Length == 0) return "";
        byte[] data = Encoding.UTF8.GetBytes(plain);
        byte[] nonce = RandomNumberGenerator.GetBytes(NONCE_BYTES);
        byte[] tag = new byte[TAG_BYTES];
        byte[] cipher = new byte[data.Length];
        using (var aes = new AesGcm(installKey(), TAG_BYTES)) aes.Encrypt(nonce, data, cipher, tag);
        return PREFIX + Convert.ToBase64String([.. nonce, .. tag, .. cipher]);
    }

    /// <summary>The text back from its protected form; empty (with a log line) for anything damaged or from another install.</summary>
    public static string unprotect(string stored)
    {
        if (stored.Length == 0) return "";
        try
        {
            if (!stored.StartsWith(PREFIX, StringComparison.Ordinal)) throw new FormatException("unknown form");
            byte[] all = Convert.FromBase64String(stored[PREFIX.Length..]);
            if (all.Length < NONCE_BYTES + TAG_BYTES) throw new FormatException("too short");
            byte[] plain = new byte[all.Length - NONCE_BYTES - TAG_BYTES];
            using (var aes = new AesGcm(installKey(), TAG_BYTES))
                aes.Decrypt(all.AsSpan(0, NONCE_BYTES), all.AsSpan(NONCE_BYTES + TAG_BYTES), all.AsSpan(NONCE_BYTES, TAG_BYTES), plain);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            Log.Warn(LOG, $"A remembered password could not be read ({e.Message}); it is asked for again.");
            return "";
        }
    }

    /// <summary>The install's key, made on first use; a damaged key file is replaced (what it protected is lost, nothing else).</summary>
    private static byte[] installKey()
    {
        string path = Path.Combine(Application.DataPath, KEY_FILE);
        if (key is not null && path == keyPath) return key;
        keyPath = path;
        try
        {
            if (File.Exists(path))
            {
                byte[] read = File.ReadAllBytes(path);
                if (read.Length == KEY_BYTES) return key = read;
                Log.Warn(LOG, "The install key file is damaged; a new key is made.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn(LOG, $"The install key file could not be read ({e.Message}); a new key is made.");
        }
        key = RandomNumberGenerator.GetBytes(KEY_BYTES);
        write(path, key);
        return key;
    }

    private static void write(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var file = new FileStream(temp, options))
            {
                file.Write(bytes);
                file.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The key then lives for this run only: a password remembered now is asked for again next time.
            Log.Warn(LOG, $"The install key could not be kept ({e.Message}).");
        }
    }

    internal static void resetStatics()
    {
        key = null;
        keyPath = "";
    }
}
