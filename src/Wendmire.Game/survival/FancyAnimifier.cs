using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// Drives a body's clips: a looping stance, and one-shots played over it. A one-shot runs its length on the real
/// clock, so a paused or slowed game does not leave a wave or a punch hanging; then the stance fades back in.
/// </summary>
public class FancyAnimifier : Behaviour
{
    public const float FADE = 0.25f;

    private Animation? player;
    private string? shot;
    private float shotStarted;
    private string? loop;

    public string? oneShot => shot;
    public string? stanceClip => loop;

    protected override void Awake() => player = Transform.Find(AvatarBody.CHARACTER)?.GetComponent<Animation>();

    /// <summary>Starts a one-shot; asking again for the one already running leaves it running.</summary>
    public void play(string clip)
    {
        if (clip == shot) return;
        shot = clip;
        shotStarted = Time.RealtimeSinceStartup;
    }

    /// <summary>Sets the loop the body falls back to between one-shots; an empty name leaves the last pose held (the dead).</summary>
    public void stance(string clip) => loop = clip;

    protected override void Update()
    {
        if (player is null) return;
        if (shot is not null)
        {
            if (Time.RealtimeSinceStartup - shotStarted >= player.Length(shot)) shot = null;
            else
            {
                player.Play(shot);
                return;
            }
        }
        if (!string.IsNullOrEmpty(loop)) player.CrossFade(loop, FADE);
    }
}
