using Wendmire.Engine;
namespace Wendmire.Game;
public class FancyAnimifier : Behaviour
{
    public const float FADE = 0.25f;
    public string? oneShot { get; private set; }
    public string? stanceClip { get; private set; }
    public void play(string clip) => oneShot = clip;
    public void stance(string clip) => stanceClip = clip;
}
