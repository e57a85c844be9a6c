using System.Globalization;

namespace Wendmire.Game;

/// <summary>
/// A gun's own state, kept in its inventory cell's state text: rounds loaded, the loaded magazine or loose
/// ammunition, the tactical, barrel and sight attachments, the fire mode and the light switch, each field
/// followed by "_". Only the master writes it.
/// </summary>
public readonly record struct GunState(int rounds, int magazine, int tactical, int barrel, int sight, int firemode, bool on)
{
    public const int FIELDS = 7;
    public const int NONE = -1;

    /// <summary>The gun with nothing loaded or fitted, on safety, its light on: what a text that cannot be read stands for.</summary>
    public static readonly GunState empty = new(0, NONE, NONE, NONE, NONE, 0, true);

    /// <summary>
    /// Reads a state text: seven fields each followed by "_", the first six whole numbers, the last "y" for on.
    /// False for any other text (fewer fields, a field that is no number), so a bad text changes nothing.
    /// </summary>
    public static bool tryParse(string? text, out GunState state)
    {
        state = empty;
        if (string.IsNullOrEmpty(text)) return false;
        var fields = StringSplitter.split(text, '_');
        if (fields.Length < FIELDS) return false;
        var n = new int[FIELDS - 1];
        for (int i = 0; i < n.Length; i++)
            if (!int.TryParse(fields[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return false;
        state = new GunState(n[0], n[1], n[2], n[3], n[4], n[5], fields[6] == "y");
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{rounds}_{magazine}_{tactical}_{barrel}_{sight}_{firemode}_{(on ? "y" : "n")}_");

    /// <summary>The field of an attachment slot by its item kind: 11 tactical, 12 barrel, 9 sight.</summary>
    public int slot(int kind) => kind switch
    {
        11 => tactical,
        12 => barrel,
        9 => sight,
        _ => NONE,
    };

    public GunState withSlot(int kind, int id) => kind switch
    {
        11 => this with { tactical = id },
        12 => this with { barrel = id },
        9 => this with { sight = id },
        _ => this,
    };
}
