using Wendmire.Engine;

namespace Wendmire.Game.Tests;

/// <summary>Button states as gameplay sees them from its per-frame steps.</summary>
public class MenusInputButtonTests : SessionTestBase
{
    private readonly List<string> seen = new();
    private int watched;

    public MenusInputButtonTests()
    {
        InputSettings.resetStatics();
        new GameObject("reader").AddComponent<Reader>().owner = this;
    }

    private sealed class Reader : Behaviour
    {
        public MenusInputButtonTests owner = null!;

        protected override void Update()
        {
            int k = owner.watched;
            owner.seen.Add($"{(InputButtons.getButtonDown(k) ? "D" : "")}{(InputButtons.getButton(k) ? "H" : "")}{(InputButtons.getButtonUp(k) ? "U" : "")}");
        }
    }

    // The physical key or button of a rebound binding: down in the first frame, held while pressed, up on release.
    [Theory]
    [InlineData("inputSettings_Crouch", 99)]
    [InlineData("inputSettings_Shoot", 325)]
    [InlineData("inputSettings_Interact", 306)]
    public void A_rebound_binding_reports_down_held_and_up_across_frames(string key, int code)
    {
        Preferences.SetInt(key, code);
        InputSettings.resetStatics();
        watched = key.EndsWith("Crouch") ? InputSettings.crouch : key.EndsWith("Shoot") ? InputSettings.shoot : InputSettings.interact;
        Assert.Equal(code, watched);
        var input = Host.Runtime.Input;
        Host.StepFrame();
        input.SetKey((KeyCode)code, true);
        Host.StepFrame();
        Host.StepFrame();
        input.SetKey((KeyCode)code, false);
        Host.StepFrame();
        Host.StepFrame();
        Assert.Equal(["", "DH", "H", "U", ""], seen);
    }

    [Fact]
    public void Desktop_queries_ignore_touch_presses_and_with_touch_on_the_keys_still_answer_beside_them()
    {
        watched = InputSettings.interact;
        InputButtons.pressButton(watched);
        InputButtons.holdButton(watched);
        Host.StepFrame();
        // Touch controls on, the on-screen button let go: only the key is held, and only the key is released.
        InputButtons.touchInput = true;
        InputButtons.clearButton(watched);
        Host.Runtime.Input.SetKey((KeyCode)watched, true);
        Host.StepFrame();
        Host.Runtime.Input.SetKey((KeyCode)watched, false);
        Host.StepFrame();
        Assert.Equal(["", "DH", "U"], seen.Take(3));

        // The mouse's first button is a finger on the controls then, so it does not also fire.
        Host.Runtime.Input.SetMouseButton(0, true);
        Host.Runtime.Platform.MouseAsTouch = true;
        Assert.False(InputButtons.getButton(InputSettings.shoot));
        Host.Runtime.Platform.MouseAsTouch = false;
        Assert.True(InputButtons.getButton(InputSettings.shoot));
    }

    [Fact]
    public void A_tap_is_held_for_three_frames_and_released_in_the_third()
    {
        InputButtons.touchInput = true;
        watched = InputSettings.interact;
        Host.StepFrame();
        seen.Clear();
        InputButtons.tapSequence(watched);
        Host.StepFrames(6);
        Assert.Equal(["D", "H", "H", "HU", "", ""], seen);
    }

    [Fact]
    public void Press_and_release_sequences_hold_from_the_next_frame_and_clear_after_the_release()
    {
        InputButtons.touchInput = true;
        watched = InputSettings.sprint;
        Host.StepFrame();
        seen.Clear();
        InputButtons.pressSequence(watched);
        Host.StepFrames(3);
        InputButtons.releaseSequence(watched);
        Host.StepFrames(2);
        Assert.Equal(["D", "H", "H", "HU", ""], seen);
    }
}
