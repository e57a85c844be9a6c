namespace Wendmire.Engine;

/// <summary>Placeholder: the preference store kept in one file.</summary>
public sealed class PreferenceStore
{
    public PreferenceStore(string filePath) => FilePath = filePath;

    public string FilePath { get; }

    public void Flush() { }
}
