using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>A canvas image whose sprite the kit can restyle: the touch controls' images implement it.</summary>
public interface ISpriteImage
{
    Texture? sprite { get; set; }
}

/// <summary>
/// Gives a canvas image the skin's sprite each time a level has loaded: the flipped panel where the image shows
/// the flipped one, the plain panel otherwise. An image without a sprite is left alone.
/// </summary>
public sealed class ColorizeUI : Behaviour
{
    public const string SLEEK_IMAGE = "Textures/Sleek/sleekImage";
    public const string SLEEK_FLIP = "Textures/Sleek/sleekFlip";

    private ISpriteImage? image;

    protected override void Awake() => image = GetComponent<ISpriteImage>();

    protected override void OnLevelLoaded(string sceneName) => restyle();

    public void restyle()
    {
        if (image?.sprite is not { } current) return;
        string path = current.Name.Contains("sleekFlip", StringComparison.Ordinal) ? SLEEK_FLIP : SLEEK_IMAGE;
        image.sprite = SleekTextures.load(path);
    }
}
