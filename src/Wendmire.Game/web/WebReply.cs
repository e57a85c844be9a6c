namespace Wendmire.Game;

/// <summary>How the game reads its web server's plain-text replies and the download-link page.</summary>
public static class WebReply
{
    public const string SUCCESS = "Success";

    /// <summary>A reply means success when it starts with "Success", exactly (a blank in front is an error).</summary>
    public static bool isSuccess(string reply) => reply.StartsWith(SUCCESS, StringComparison.Ordinal);

    /// <summary>The parts of a successful reply, when it has at least this many; null otherwise.</summary>
    public static string[]? parts(string reply, int atLeast)
    {
        if (!isSuccess(reply)) return null;
        string[] split = reply.Split('|');
        return split.Length >= atLeast ? split : null;
    }

    /// <summary>
    /// One section of the download-link page: the text after the first copy of its marker up to the next copy, or
    /// to the end of the page; null when the marker is missing.
    /// </summary>
    public static string? section(string page, string marker)
    {
        string[] pieces = page.Split(marker);
        return pieces.Length >= 2 ? pieces[1] : null;
    }
}
