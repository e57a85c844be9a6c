/*
 * Drives scripted components through whole frames with the fixture's host and checks which
 * callbacks ran, in what order and after how much game time. Recorder writes to a static journal
 * that the tests compare, while Thrower and StepCounter only count calls. A test builds objects,
 * often clears the journal of setup entries, steps the host by frames or seconds, then reads the
 * result. xUnit makes a new test object per case, so each case gets its own fixture, disposed at
 * the end.
 */
using System.Collections;
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

/// <summary>Records every callback it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public string Id = "";

    private void Say(string what) => Journal.Add(Id + ":" + what);

    protected internal override void Awake() => Say("awake");
    protected internal override void OnEnable() => Say("enable");
    protected internal override void Start() => Say("start");
    protected internal override void Update() => Say("update");
    protected internal override void LateUpdate() => Say("late");
    protected internal override void OnDisable() => Say("disable");
    protected internal override void OnDestroy() => Say("destroy");
    protected internal override void OnLevelLoaded(string sceneName) => Say("loaded " + sceneName);

    /// <summary>
    /// Ping and Tick are started by name through Invoke and InvokeRepeating. Tick puts the game
    /// time into its entry, so tests count it by prefix.
    /// </summary>
    public void Ping() => Say("ping");
    public void Tick() => Say("tick@" + Wendmire.Engine.Time.Now.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Covers three kinds of yield: null resumes on the next frame, WaitForSeconds once the wait is
    /// over, and a nested enumerator when it has run to its end, so r3 comes before r4.
    /// </summary>
    public IEnumerator Steps()
    {
        Say("r0");
        yield return null;
        Say("r1");
        yield return new WaitForSeconds(0.5f);
        Say("r2");
        yield return Inner();
        Say("r4");
    }

    private IEnumerator Inner()
    {
        yield return null;
        Say("r3");
    }
}

public class Thrower : Behaviour
{
    public int Updates;
    protected internal override void Update()
    {
        // Counted before the throw, so the total shows that the component is still called after
        // failing.
        Updates++;
        throw new InvalidOperationException("boom");
    }
}

public class LifecycleTests : IDisposable
{
    private readonly EngineFixture f = new();

    /// <summary>
    /// The journal is static and outlives a test, so leftovers must go before the next one records.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// On an active object AddComponent runs Awake and OnEnable before the id is set, so those
    /// entries read ":awake" and ":enable"; on an inactive one they come later and carry the id.
    /// </summary>
    private static Recorder Make(string id, GameObject? go = null)
    {
        go ??= new GameObject(id);
        var r = go.AddComponent<Recorder>();
        r.Id = id;
        return r;
    }

    [Fact]
    public void Callbacks_run_in_order_and_start_waits_for_the_next_frame()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>().Id = "a"; // Id is set after Awake/OnEnable ran with the empty id
        Assert.Equal(new[] { ":awake", ":enable" }, Recorder.Journal);
        Recorder.Journal.Clear();

        f.Host.StepFrame();
        Assert.Equal(new[] { "a:start", "a:update", "a:late" }, Recorder.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_does_not_restart()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        Make("c", child);
        f.Host.StepFrame();
        Recorder.Journal.Clear();

        parent.SetActive(false);
        // This frame adds no entry, which shows that an inactive parent also stops the child's
        // Update.
        f.Host.StepFrame();
        Assert.Equal(new[] { "c:disable" }, Recorder.Journal);
        Recorder.Journal.Clear();

        parent.SetActive(true);
        f.Host.StepFrame();
        Assert.Equal(new[] { "c:enable", "c:update", "c:late" }, Recorder.Journal);
    }

    [Fact]
    public void Components_on_inactive_objects_wake_only_when_activated()
    {
        var go = new GameObject("sleeper");
        go.SetActive(false);
        Make("s", go);
        f.Host.StepFrame();
        Assert.Empty(Recorder.Journal);
        go.SetActive(true);
        f.Host.StepFrame();
        Assert.Equal(new[] { "s:awake", "s:enable", "s:start", "s:update", "s:late" }, Recorder.Journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_children()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var rp = Make("p", parent);
        var rc = Make("c", child);
        f.Host.StepFrame();
        Recorder.Journal.Clear();

        EngineObject.Destroy(parent);
        Assert.True(parent); // still alive until the frame ends
        Assert.False(parent.IsDestroyed);
        f.Host.StepFrame();

        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        // The variables still hold their references; the engine's own equality and bool conversion
        // make a destroyed object compare as null and read as false.
        Assert.True(parent == null);
        Assert.False(rc);
        Assert.Contains("c:destroy", Recorder.Journal);
        Assert.Contains("p:destroy", Recorder.Journal);
        Assert.True(Recorder.Journal.IndexOf("c:destroy") < Recorder.Journal.IndexOf("p:destroy"));
        Assert.Null(GameObject.Find("p"));
        Assert.Null(GameObject.Find("c"));
        _ = rp;
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        var go = new GameObject("later");
        EngineObject.Destroy(go, 1f);
        f.Host.StepSeconds(0.9);
        Assert.True(go);
        f.Host.StepSeconds(0.2);
        Assert.False(go);
    }

    [Fact]
    public void A_throwing_update_is_logged_and_the_frame_goes_on()
    {
        var t = new GameObject("t").AddComponent<Thrower>();
        Make("after");
        f.Host.StepFrames(3);
        Assert.Equal(3, t.Updates);
        Assert.Equal(3, Recorder.Journal.Count(x => x == "after:update"));
    }

    [Fact]
    public void Timers_fire_by_name_once_repeating_and_can_be_cancelled()
    {
        var r = Make("r");
        r.Invoke(nameof(Recorder.Ping), 0.5f);
        r.InvokeRepeating(nameof(Recorder.Tick), 0.25f, 0.25f);
        Assert.True(r.IsInvoking(nameof(Recorder.Ping)));
        Assert.True(r.IsInvoking());

        // Ticks fall at 0.25, 0.5, 0.75 and 1.0 s, four in the first second; the ping at 0.5 s
        // fires once and then no longer counts as pending.
        f.Host.StepSeconds(1.0);
        Assert.Single(Recorder.Journal, x => x == "r:ping");
        Assert.False(r.IsInvoking(nameof(Recorder.Ping)));
        Assert.Equal(4, Recorder.Journal.Count(x => x.StartsWith("r:tick")));

        r.CancelInvoke(nameof(Recorder.Tick));
        Assert.False(r.IsInvoking());
        f.Host.StepSeconds(1.0);
        Assert.Equal(4, Recorder.Journal.Count(x => x.StartsWith("r:tick")));
    }

    [Fact]
    public void A_repeating_timer_with_a_never_period_fires_once_and_unknown_names_are_ignored()
    {
        var r = Make("r");
        // The first ping comes at 0.1 s and the next would be due only after float.MaxValue
        // seconds. The unknown name must neither throw nor disturb this timer.
        r.InvokeRepeating(nameof(Recorder.Ping), 0.1f, float.MaxValue);
        r.Invoke("NoSuchMethod", 0.1f);
        f.Host.StepSeconds(2);
        Assert.Single(Recorder.Journal, x => x == "r:ping");
    }

    [Fact]
    public void Timers_die_with_their_object()
    {
        var r = Make("r");
        r.InvokeRepeating(nameof(Recorder.Ping), 0.1f, 0.1f);
        // The object goes at the end of the first frame, well before 0.1 s, so not even the first
        // ping fires.
        EngineObject.Destroy(r.GameObject);
        f.Host.StepSeconds(1);
        Assert.DoesNotContain("r:ping", Recorder.Journal);
    }

    [Fact]
    public void Routines_run_to_the_first_yield_at_once_then_resume_per_frame_and_after_waits()
    {
        var r = Make("r");
        Recorder.Journal.Clear();
        var co = r.StartCoroutine(r.Steps());
        Assert.Equal(new[] { "r:r0" }, Recorder.Journal);

        f.Host.StepFrame(); // start, update, r1
        Assert.Contains("r:r1", Recorder.Journal);
        Assert.DoesNotContain("r:r2", Recorder.Journal);
        // The 0.5 s wait begins in the frame that logged r1: 0.4 s is too short, 0.6 s in total is
        // enough.
        f.Host.StepSeconds(0.4);
        Assert.DoesNotContain("r:r2", Recorder.Journal);
        f.Host.StepSeconds(0.2);
        Assert.Contains("r:r2", Recorder.Journal);
        // The nested routine needs another frame for r3 before the outer one can log r4; three
        // frames leave room.
        f.Host.StepFrames(3);
        var order = Recorder.Journal.Where(x => x.StartsWith("r:r")).ToArray();
        Assert.Equal(new[] { "r:r0", "r:r1", "r:r2", "r:r3", "r:r4" }, order);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_stops_with_its_owner()
    {
        var r = Make("r");
        var inner = r.StartCoroutine(r.Steps());
        var flag = false;
        // The waiter resumes when the inner routine is done, which takes its 0.5 s wait plus a few
        // frames: not by 0.3 s, but by 1.3 s.
        r.StartCoroutine(WaitFor(inner, () => flag = true));
        f.Host.StepSeconds(0.3);
        Assert.False(flag);
        f.Host.StepSeconds(1);
        Assert.True(flag);

        var r2 = Make("r2");
        var never = r2.StartCoroutine(r2.Steps());
        // Deactivating the owner ends the routine: IsDone turns true although the r2 step was not
        // reached.
        r2.GameObject.SetActive(false);
        f.Host.StepSeconds(1);
        Assert.True(never.IsDone);
        Assert.DoesNotContain("r2:r2", Recorder.Journal);

        static IEnumerator WaitFor(Coroutine c, Action done)
        {
            yield return c;
            done();
        }
    }

    [Fact]
    public void Time_scale_slows_game_time_but_not_real_time()
    {
        // Half speed turns 1 s of stepping into 0.5 s of game time, while real time and the 60
        // frames are unaffected.
        Time.TimeScale = 0.5f;
        f.Host.StepSeconds(1);
        Assert.Equal(0.5f, Time.Now, 2);
        Assert.Equal(1f, Time.RealtimeSinceStartup, 2);
        Assert.Equal(60, Time.FrameCount);
    }
}

public class StepCounter : Behaviour
{
    public int Fixed;
    protected internal override void FixedUpdate() => Fixed++;
}

public class FixedStepTests : IDisposable
{
    private readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(1.0 / 60, 60, 50)]   // 1 s of 60 Hz frames: 50 steps of 0.02 s
    [InlineData(0.1, 10, 50)]        // slow frames run several steps each
    [InlineData(0.001, 1000, 50)]    // fast frames run a step only every 20th frame
    public void Physics_steps_follow_game_time(double frame, int frames, int expected)
    {
        var c = new GameObject("c").AddComponent<StepCounter>();
        // A zero-length frame gets Start out of the way without advancing game time, so the
        // counted steps come from the frames below.
        f.Host.StepFrame(0); // start
        f.Host.StepFrames(frames, frame);
        // Each row adds up to 1 s, and 1 / 0.02 = 50. One step either way is allowed because
        // summed frame times can round to just short of a step boundary.
        Assert.InRange(c.Fixed, expected - 1, expected + 1);
    }
}
