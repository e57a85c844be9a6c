namespace Wendmire.Engine;

/// <summary>The six faces of a cube texture, in the order a backend uploads them.</summary>
public enum CubeFace { PositiveX, NegativeX, PositiveY, NegativeY, PositiveZ, NegativeZ }

/// <summary>
/// A cube of six square faces, sampled by direction: what a shiny surface sees round it. Game code writes the faces
/// pixel by pixel and publishes them with <see cref="Apply"/>, as with a <see cref="Texture2D"/>.
/// </summary>
public sealed class Cubemap : Texture
{
    private readonly Texture2D[] faces = new Texture2D[6];

    public Cubemap(int size, string name = "")
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), "a cube face must have pixels");
        for (int i = 0; i < faces.Length; i++) faces[i] = new Texture2D(size, size, name + "/" + (CubeFace)i) { WrapMode = WrapMode.Clamp };
        Name = name;
        WrapMode = WrapMode.Clamp;
    }

    public override int Width => faces[0].Width;
    public override int Height => faces[0].Height;

    public Texture2D Face(CubeFace face) => faces[(int)face];

    /// <summary>Publishes changes to any face to the backend.</summary>
    public void Apply() => Version++;
}
