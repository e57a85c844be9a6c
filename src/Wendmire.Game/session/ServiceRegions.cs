using System.Globalization;
using System.Net;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// Where the networking service lives. A region is a code the region dropdown offers and the service address
/// configured for it; out of the box there is one region, the local one, whose service the first game process on
/// the machine runs itself when nobody answers there.
/// </summary>
public static class ServiceRegions
{
    /// <summary>The dropdown's codes in table order; a code's value is its position. "none" is never offered.</summary>
    public static readonly string[] codes =
        ["none", "asia", "au", "cae", "cn", "eu", "_in", "jp", "ru", "rue", "za", "sa", "kr", "tr", "us", "usw"];

    /// <summary>The region of the machine's own service; the service calls its region this as well.</summary>
    public const string LOCAL = "local";

    public const string LOOPBACK = "127.0.0.1";

    /// <summary>The regions a connection can be made to, by token, with their service addresses.</summary>
    public static readonly List<NetRegion> regions = [new(LOCAL, LOOPBACK, ServiceOptions.DefaultPort)];

    /// <summary>The region the network manager connects to.</summary>
    public static string current = LOCAL;

    /// <summary>
    /// When the local region's service does not answer, start one in this process. Off once an address was given
    /// explicitly: then somebody else is meant to run it.
    /// </summary>
    public static bool embedLocalService = true;

    /// <summary>The token the service is asked for: the option text without its underscores ("_in" is "in").</summary>
    public static string tokenOf(string code) => code.Replace("_", "", StringComparison.Ordinal);

    /// <summary>The configured region with this token, if any (case-insensitive, as the client looks them up).</summary>
    public static NetRegion? find(string token) =>
        regions.FirstOrDefault(r => string.Equals(r.Token, token, StringComparison.OrdinalIgnoreCase));

    /// <summary>Points a region at a service address, adding the region if it is new.</summary>
    public static void configure(string token, string host, int port)
    {
        int i = regions.FindIndex(r => string.Equals(r.Token, token, StringComparison.OrdinalIgnoreCase));
        var region = new NetRegion(token, host, port);
        if (i >= 0) regions[i] = region;
        else regions.Add(region);
    }

    /// <summary>Uses a given service for the local region instead of the machine's own.</summary>
    public static void useService(string host, int port)
    {
        configure(LOCAL, host, port);
        current = LOCAL;
        embedLocalService = false;
    }

    /// <summary>Whether the game may start the service for this region itself: the local region on this machine.</summary>
    public static bool mayEmbed(NetRegion region) =>
        embedLocalService && string.Equals(region.Token, LOCAL, StringComparison.OrdinalIgnoreCase) && region.Host == LOOPBACK;

    /// <summary>
    /// Reads "host", "host:port" or "[v6]:port". False, with the reason, for anything else; a missing port is
    /// the service's default.
    /// </summary>
    public static bool tryParseAddress(string text, out string host, out int port, out string error)
    {
        host = "";
        port = ServiceOptions.DefaultPort;
        error = "";
        text = text.Trim();
        if (text.Length == 0)
        {
            error = "the address is empty";
            return false;
        }
        string portText = "";
        if (text[0] == '[')
        {
            int close = text.IndexOf(']');
            if (close < 0)
            {
                error = "an IPv6 address needs its closing ']'";
                return false;
            }
            host = text[1..close];
            if (close + 1 < text.Length)
            {
                if (text[close + 1] != ':')
                {
                    error = "expected ':' and a port after ']'";
                    return false;
                }
                portText = text[(close + 2)..];
            }
        }
        else
        {
            int colon = text.LastIndexOf(':');
            bool oneColon = colon >= 0 && text.IndexOf(':') == colon;
            host = oneColon ? text[..colon] : text;
            if (oneColon) portText = text[(colon + 1)..];
        }
        if (host.Length == 0 || (host.Contains(':') && !IPAddress.TryParse(host, out _)))
        {
            error = $"\"{host}\" is not a host name or address";
            return false;
        }
        if (portText.Length > 0 && (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535))
        {
            error = $"\"{portText}\" is not a port (1..65535)";
            return false;
        }
        return true;
    }

    internal static void resetStatics()
    {
        regions.Clear();
        regions.Add(new NetRegion(LOCAL, LOOPBACK, ServiceOptions.DefaultPort));
        current = LOCAL;
        embedLocalService = true;
    }
}
