namespace Wendmire.App;

/// <summary>
/// The user data folder must take writes before the game starts: a game that plays on while every save fails loses
/// the player's progress without a word on screen.
/// </summary>
public static class DataFolder
{
    /// <summary>Why settings and saves could not be kept in <paramref name="folder"/>, or none when they can.</summary>
    public static string? Refusal(string folder, string what)
    {
        if (File.Exists(folder)) return $"{what} {folder} is a file, not a folder.";
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"{what} {folder} cannot be written ({e.Message}); settings and saves would be lost.";
        }
    }
}
