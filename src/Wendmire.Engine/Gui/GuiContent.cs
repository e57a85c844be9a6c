/*
 * Bundles what a control displays into an immutable value, with implicit conversions so that
 * callers can pass a plain string or texture instead.
 */
namespace Wendmire.Engine;

/// <summary>What a control shows: text, an optional image and the tooltip reported while the pointer is over it.</summary>
public readonly struct GuiContent : IEquatable<GuiContent>
{
    /// <summary>
    /// Null in a default value, which skips the constructors, so code reads the property, which
    /// turns null into an empty string.
    /// </summary>
    private readonly string? text;
    private readonly string? tooltip;

    public GuiContent(string? text, Texture? image = null, string? tooltip = null)
    {
        this.text = text;
        Image = image;
        this.tooltip = tooltip;
    }

    public GuiContent(Texture? image, string? tooltip = null) : this(null, image, tooltip) { }

    public static GuiContent None => default;

    public string Text => text ?? "";
    public Texture? Image { get; }
    public string Tooltip => tooltip ?? "";

    /// <summary>
    /// A tooltip alone still counts as empty, since nothing would be drawn.
    /// </summary>
    public bool IsEmpty => Text.Length == 0 && Image is null;

    public static implicit operator GuiContent(string? text) => new(text);

    public static implicit operator GuiContent(Texture? image) => new(image);

    /// <summary>
    /// Compares the properties, not the fields, so null and empty text are equal; images must be
    /// the same instance.
    /// </summary>
    public bool Equals(GuiContent other) =>
        Text == other.Text && Tooltip == other.Tooltip && ReferenceEquals(Image, other.Image);

    public override bool Equals(object? obj) => obj is GuiContent c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(Text, Tooltip, Image);
    public static bool operator ==(GuiContent a, GuiContent b) => a.Equals(b);
    public static bool operator !=(GuiContent a, GuiContent b) => !a.Equals(b);
    public override string ToString() => Text;
}
