namespace Wendmire.Web;

/// <summary>
/// Asks a web service elsewhere whom a login token stands for, as a networking service that runs apart from it
/// does. Answers null for a refused token and for a service that does not answer in time.
/// </summary>
public static class TokenCheck
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(5) };

    /// <summary>A check through the web service at this address ("http://host:port/").</summary>
    public static Func<string, CancellationToken, Task<string?>> Through(string baseAddress)
    {
        var script = new Uri(new Uri(baseAddress.EndsWith('/') ? baseAddress : baseAddress + "/"), WebService.TokenCheckScript);
        return async (token, cancel) =>
        {
            using var form = new FormUrlEncodedContent([new("token", token)]);
            using var reply = await Http.PostAsync(script, form, cancel).ConfigureAwait(false);
            string text = await reply.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            string[] parts = text.Split('|');
            return reply.IsSuccessStatusCode && parts.Length == 2 && parts[0] == Replies.Success && parts[1].Length > 0 ? parts[1] : null;
        };
    }
}
