using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Wendmire.Web;

/// <summary>Who a request comes from, as the per-address limits count it, and what the process may hold open.</summary>
public static class Sources
{
    /// <summary>
    /// An IPv4 address as it is (a mapped one unwrapped); an IPv6 address by its /64, one host's usual share, so a
    /// single machine cannot pass for endless sources.
    /// </summary>
    public static string KeyOf(IPAddress? address)
    {
        if (address is null) return "";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        byte[] bytes = address.GetAddressBytes();
        return Convert.ToHexStringLower(bytes, 0, 8) + "/64";
    }

    /// <summary>
    /// The process's soft limit of open files: read from the kernel on Linux; elsewhere the usual default (macOS
    /// starts at 256; Windows has no such small limit).
    /// </summary>
    public static int OpenFileLimit()
    {
        if (OperatingSystem.IsWindows()) return 16_384;
        if (!OperatingSystem.IsLinux()) return 256;
        try
        {
            foreach (string line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
                string[] words = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (words.Length > 0 && long.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out long soft))
                    return (int)Math.Min(soft, int.MaxValue);
                return int.MaxValue; // "unlimited"
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return 1024;
    }
}
