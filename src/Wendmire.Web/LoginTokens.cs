using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Wendmire.Web;

/// <summary>
/// The tokens a login gives the game, which it presents to the networking service so that service can vouch for
/// who plays: the account id and an expiry, signed with a key only this web service holds. Nothing is kept per
/// token; the key lives in a user-only file of the data folder, so tokens outlive a restart.
/// </summary>
public sealed class LoginTokens
{
    public const string KeyFile = "token.key";
    private const int KeyBytes = 32;

    private readonly byte[] key;

    public LoginTokens(string dataDirectory)
    {
        key = LoadOrMakeKey(Path.Combine(dataDirectory, KeyFile));
    }

    private static byte[] LoadOrMakeKey(string path)
    {
        if (File.Exists(path))
        {
            UserOnly.RestrictFile(path, create: false);
            var kept = File.ReadAllBytes(path);
            if (kept.Length == KeyBytes) return kept;
        }
        var fresh = RandomNumberGenerator.GetBytes(KeyBytes);
        // Written beside and moved over, so a crash never leaves half a key that would turn every token away.
        string temporary = path + ".new";
        File.Delete(temporary);
        using (var file = UserOnly.CreateFile(temporary)) file.Write(fresh);
        File.Move(temporary, path, overwrite: true);
        return fresh;
    }

    /// <summary>A token for the account, valid until <paramref name="expires"/>: letters, digits, '.', '-' and '_' only.</summary>
    public string Issue(string accountId, DateTimeOffset expires)
    {
        string body = accountId + "." + expires.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return body + "." + Signature(body);
    }

    /// <summary>The account a token stands for while it is valid at <paramref name="now"/>; null for anything else.</summary>
    public string? AccountOf(string token, DateTimeOffset now)
    {
        if (token.Length is 0 or > 512) return null;
        int last = token.LastIndexOf('.');
        int middle = last > 0 ? token.LastIndexOf('.', last - 1) : -1;
        if (middle <= 0) return null;
        string body = token[..last];
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(token[(last + 1)..]), Encoding.ASCII.GetBytes(Signature(body)))) return null;
        if (!long.TryParse(token[(middle + 1)..last], NumberStyles.None, CultureInfo.InvariantCulture, out long expires) ||
            expires <= now.ToUnixTimeSeconds()) return null;
        return token[..middle];
    }

    private string Signature(string body) =>
        Convert.ToBase64String(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(body))).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
