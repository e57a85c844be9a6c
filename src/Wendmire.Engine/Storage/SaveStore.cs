namespace Wendmire.Engine;

/// <summary>
/// The game's saves, apart from the settings: text values by key in named books, one file per book
/// ("characters", "map-2"...) in the saves folder. Each book is a <see cref="PreferenceStore"/>, so it keeps every
/// 16-bit unit exactly, writes atomically and never writes over a file it could not read whole. The runtime's
/// <see cref="StorageWriter"/> writes changed books off the main thread, a few seconds apart at most.
/// </summary>
public sealed class SaveStore
{
    private const string Header = "# wendmire saves 1";

    private readonly object gate = new();
    private readonly Dictionary<string, PreferenceStore> books = new(StringComparer.Ordinal);

    public SaveStore(string folder) => Folder = Path.GetFullPath(folder);

    public string Folder { get; }

    /// <summary>A book name is its file name: lower-case letters, digits and '-' only, so no name reaches outside the folder.</summary>
    public static bool IsValidBook(string? book) =>
        !string.IsNullOrEmpty(book) && book.Length <= 64 && book.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-');

    public string FilePathOf(string book) => Path.Combine(Folder, Checked(book) + ".txt");

    public string GetString(string book, string key, string defaultValue = "") => Book(book).GetString(key, defaultValue);

    public void SetString(string book, string key, string value) => Book(book).SetString(key, value);

    public bool HasKey(string book, string key) => Book(book).HasKey(key);

    public void DeleteKey(string book, string key) => Book(book).DeleteKey(key);

    public bool IsDirty
    {
        get
        {
            lock (gate) return books.Values.Any(b => b.IsDirty);
        }
    }

    /// <summary>The books opened so far; only those can have changes to write.</summary>
    internal PreferenceStore[] OpenBooks()
    {
        lock (gate) return books.Values.ToArray();
    }

    /// <summary>The store behind one book, opened (and its file read) on first use.</summary>
    public PreferenceStore Book(string book)
    {
        Checked(book);
        lock (gate)
        {
            if (!books.TryGetValue(book, out var store))
                books[book] = store = new PreferenceStore(Path.Combine(Folder, book + ".txt"), Header);
            return store;
        }
    }

    private static string Checked(string book) =>
        IsValidBook(book) ? book : throw new ArgumentException($"'{book}' is not a save book name.", nameof(book));
}
