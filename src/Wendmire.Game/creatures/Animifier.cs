using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// A creature's clips: one looping stance and, over it, one one-shot at a time. There is no per-frame step: the
/// creature's ticks call in every few tenths of a second, and a finished one-shot gives way to the stance then.
/// </summary>
public class Animifier : Behaviour
{
    public const string CHARACTER = "character";
    public const float STANCE_FADE = 0.25f;
    public const float ACTION_FADE = 0.15f;

    public string action = "";
    public float actionStart;
    public string stanceClip = "";
    public Animation? animation;

    protected override void Awake() => animation = Transform.Find(CHARACTER)?.GetComponent<Animation>();

    protected override void Start() => updateAnimation();

    /// <summary>Sets the loop to fall back to; an empty name leaves the last clip played as it is (the dead).</summary>
    public void stance(string name)
    {
        stanceClip = name;
        updateAnimation();
    }

    /// <summary>Starts a one-shot; the one already playing is neither restarted nor timed again.</summary>
    public void play(string name)
    {
        if (name == action) return;
        action = name;
        actionStart = Time.RealtimeSinceStartup;
        updateAnimation();
    }

    public void updateAnimation()
    {
        if (animation is null) return;
        if (action.Length > 0)
        {
            if (animation.Length(action) <= Time.RealtimeSinceStartup - actionStart) action = "";
            else
            {
                animation.CrossFade(action, ACTION_FADE);
                return;
            }
        }
        if (stanceClip.Length > 0) animation.CrossFade(stanceClip, STANCE_FADE);
    }
}
