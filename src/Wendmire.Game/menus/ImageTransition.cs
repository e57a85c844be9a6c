using System.Collections;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// A background slideshow: one picture covers the screen for <see cref="m_Timer"/> seconds, then a new random one
/// (which may be the same again) shows through as the old one fades out over a second. The pictures are the
/// game's own (the maps seen from above by default).
/// </summary>
public class ImageTransition : Behaviour
{
    public Texture?[] m_Sprites = [];
    public float m_Timer = 10f;

    /// <summary>The picture shown under, and the one fading out over it with its alpha.</summary>
    public Texture? m_FirstImage, m_SecondImage;
    public float secondAlpha;

    private readonly RandomSource random = new();

    protected override void Start()
    {
        if (m_Sprites.Length == 0) m_Sprites = MapNames.menuMaps.Select(m => Resources.Load<Texture>(MapPictures.PATH + MapNames.getSceneName(m))).ToArray();
        if (m_Sprites.Length == 0) return;
        m_FirstImage = pick();
        Invoke(nameof(TransitRandomImage), m_Timer);
    }

    private Texture? pick() => m_Sprites[random.Range(0, m_Sprites.Length)];

    public void TransitRandomImage()
    {
        m_SecondImage = m_FirstImage;
        secondAlpha = 1f;
        m_FirstImage = pick();
        StartCoroutine(FadeRoutine());
    }

    public IEnumerator FadeRoutine()
    {
        while (secondAlpha != 0f)
        {
            secondAlpha = Math.Max(0f, secondAlpha - Time.DeltaTime);
            yield return null;
        }
        yield return new WaitForSeconds(m_Timer);
        TransitRandomImage();
    }

    protected override void OnGUI()
    {
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        if (m_FirstImage is not null) Gui.DrawTexture(screen, m_FirstImage, ScaleMode.ScaleAndCrop);
        if (m_SecondImage is null || secondAlpha <= 0f) return;
        var before = Gui.Color;
        Gui.Color = new Color(1f, 1f, 1f, secondAlpha);
        Gui.DrawTexture(screen, m_SecondImage, ScaleMode.ScaleAndCrop);
        Gui.Color = before;
    }
}
