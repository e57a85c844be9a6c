/*
 * Drives a player body's FancyAnimifier and reads the result from the Animation component below
 * it. The constructor builds the body, sets the idle stance and steps one frame, so every test
 * begins with that stance set. A test then asks for a one-shot or a new stance, steps the host,
 * and compares oneShot and the playing clips. Waiting times come from the clip's own length, so
 * they follow the content if a clip changes.
 */
using Wendmire.Engine;

namespace Wendmire.Game.Tests;

/// <summary>One-shots over a stance: each runs once to its end on the real clock, then the stance fades back.</summary>
public class SurvivalAnimifierTests : SessionTestBase
{
    private const string STANCE = "standIdleBasic";
    private const string WAVE = "wave";
    private readonly FancyAnimifier animifier;
    private readonly Animation anim;

    public SurvivalAnimifierTests()
    {
        var root = new GameObject("player");
        AvatarBody.buildPlayer(root);
        var third = root.Transform.Find(AvatarBody.THIRD_PERSON)!.GameObject;
        third.SetActive(true);
        animifier = third.AddComponent<FancyAnimifier>();
        anim = third.Transform.Find(AvatarBody.CHARACTER)!.GetComponent<Animation>()!;
        animifier.stance(STANCE);
        Host.StepFrame();
    }

    [Fact]
    public void A_one_shot_runs_its_length_once_then_the_stance_fades_back()
    {
        Assert.Equal(STANCE, anim.Current);
        float wave = anim.Length(WAVE);
        animifier.play(WAVE);
        Host.StepFrame();
        Assert.Equal(WAVE, anim.Current);
        Assert.False(anim.IsPlaying(STANCE));

        // The two waits add up to the clip's length plus 0.05 s. Had the second play restarted the
        // wave at half time, nearly half of it would still be left here and oneShot would not be
        // null.
        Host.StepSeconds(wave * 0.5f);
        animifier.play(WAVE); // asked again while it runs: it is not restarted
        Host.StepSeconds(wave * 0.5f + 0.05f);
        Assert.Null(animifier.oneShot);
        Assert.False(anim.IsPlaying(WAVE));
        Assert.True(anim.IsPlaying(STANCE));

        Host.StepSeconds(FancyAnimifier.FADE + 0.05f);
        Assert.Equal(STANCE, anim.Current);
        Assert.Equal(STANCE, animifier.stanceClip);

        animifier.play(WAVE); // over now, so the same one-shot plays again
        Host.StepFrame();
        Assert.Equal(WAVE, animifier.oneShot);
        Assert.True(anim.IsPlaying(WAVE));
    }

    [Fact]
    public void A_new_one_shot_cuts_in_and_the_stance_can_change_under_it()
    {
        animifier.play(WAVE);
        Host.StepSeconds(0.2f);
        animifier.play("punchLeft");
        animifier.stance("crouchIdleGun");
        Host.StepFrame();
        Assert.Equal("punchLeft", anim.Current);
        Assert.False(anim.IsPlaying(WAVE));
        // The wait covers the whole punch, the fade and a margin of 0.1 s, so only the new stance
        // should be left.
        Host.StepSeconds(anim.Length("punchLeft") + FancyAnimifier.FADE + 0.1f);
        Assert.Equal("crouchIdleGun", anim.Current);
        Assert.False(anim.IsPlaying(STANCE));
    }

    [Fact]
    public void A_one_shot_times_out_on_the_real_clock_even_with_the_game_paused()
    {
        animifier.play(WAVE);
        // With the game clock stopped, only a timeout counted in real time can clear the one-shot.
        Time.TimeScale = 0;
        Host.StepSeconds(anim.Length(WAVE) + 0.05f);
        Assert.Null(animifier.oneShot);
        Time.TimeScale = 1;
    }

    [Fact]
    public void Dying_without_a_stance_keeps_the_body_where_the_fall_left_it()
    {
        animifier.play("dead");
        // An empty stance leaves nothing to fade back to, so after the clip no animation plays and
        // the last pose stays.
        animifier.stance("");
        Host.StepSeconds(anim.Length("dead") + 0.5f);
        Assert.Null(animifier.oneShot);
        Assert.False(anim.isPlaying);
        var hips = anim.Transform.Find(AvatarBones.SKELETON)!;
        Assert.True(hips.Position.Y < AvatarBody.FEET + 0.2f, "lying on the ground");
    }

    [Fact]
    public void An_unknown_one_shot_falls_back_to_the_stance()
    {
        // No clip has this name, so the request has to be dropped within two frames instead of
        // blocking the stance.
        animifier.play("juggle");
        Host.StepFrames(2);
        Assert.Null(animifier.oneShot);
        Assert.True(anim.IsPlaying(STANCE));
    }
}
