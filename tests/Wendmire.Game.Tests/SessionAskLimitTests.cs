namespace Wendmire.Game.Tests;

/// <summary>The master's per-sender limit on asks: an honest client's pace always passes, a flood gets its burst and then the rate.</summary>
public class SessionAskLimitTests
{
    public static TheoryData<float[], int> Paces => new()
    {
        // the times one sender asks for one key, how many are answered
        { [0f, 0.97f, 2.01f, 2.95f, 4.0f, 4.99f, 6.02f], 7 },   // once a second, with the jitter of the way there
        { [0f, 0.01f, 0.02f, 0.03f, 0.04f], 2 },                 // a burst: two, then nothing yet
        { [0f, 0.01f, 0.02f, 1.05f, 1.06f], 3 },                 // and one more a second later
        { Enumerable.Range(0, 1500).Select(i => i / 1500f).ToArray(), 2 }, // 1,500 in a second
    };

    [Theory]
    [MemberData(nameof(Paces))]
    public void Asks_pass_at_a_clients_pace_and_a_flood_gets_its_burst_then_the_rate(float[] times, int answered)
    {
        var limit = new AskLimit<int>(1f, 2f);
        Assert.Equal(answered, times.Count(t => limit.allow(7, 3, "ask", t)));
        // Another key and another sender have allowances of their own.
        Assert.True(limit.allow(7, 4, "ask", times[^1]));
        Assert.True(limit.allow(8, 3, "ask", times[^1]));
    }

    [Fact]
    public void A_leaver_and_a_clock_started_again_each_leave_a_full_allowance()
    {
        var limit = new AskLimit<int>(1f, 2f);
        Assert.True(limit.allow(7, 0, "ask", 100f));
        Assert.True(limit.allow(7, 0, "ask", 100f));
        Assert.False(limit.allow(7, 0, "ask", 100f));
        Assert.True(limit.allow(7, 0, "ask", 5f));
        Assert.True(limit.allow(7, 0, "ask", 5f));
        Assert.False(limit.allow(7, 0, "ask", 5f));
        AskLimits.forget(7);
        Assert.True(limit.allow(7, 0, "ask", 5f));
    }
}
