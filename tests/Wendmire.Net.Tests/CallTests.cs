/*
 * Sends remote calls among three clients in one room and checks who runs them, in what order, with
 * which arguments, and which are refused or dropped. The constructor seats the master as actor 1,
 * b as 2 and c as 3, and the literal actor numbers in the tests rest on that order. A test calls
 * through one client's probe view, pumps the network with Sync or PumpUntil, then reads what the
 * receiver's Recorder wrote down. Sync leaves a "Mark" call on the receiving probe, so tests
 * filter by method name or count that marker in.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;

namespace Wendmire.Net.Tests;

public sealed class CallTests : IDisposable
{
    private readonly Harness _h = new();
    private readonly NetClient _master, _b, _c;

    /// <summary>
    /// The order of these joins fixes the actor numbers, so swapping b and c would break the
    /// assertions on 2 and 3.
    /// </summary>
    public CallTests()
    {
        _master = _h.Host(name: "m");
        _b = _h.Join(name: "b");
        _c = _h.Join(name: "c");
        // b entered before c, so its own count reaches three once the news of c has come to it.
        // Tests that address c as b sees it need that.
        _h.PumpUntil(() => _master.CurrentRoom!.PlayerCount == 3 && _b.CurrentRoom!.PlayerCount == 3, "room of three");
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Counts the single-int overload by its recorded name, which leaves out Sync's marker and the
    /// other Note overloads.
    /// </summary>
    private int NotesOn(NetClient c) => _h.Probe(c).Named("Note(int)").Count();

    /// <summary>
    /// Covers the sender too: b is not the master here, so MasterClient must skip it and c, while
    /// both Others rows skip b alone.
    /// </summary>
    public static TheoryData<RpcTarget, bool, bool, bool> Targets => new()
    {
        // target, reaches sender (b), master, other client (c)
        { RpcTarget.All, true, true, true },
        { RpcTarget.AllBuffered, true, true, true },
        { RpcTarget.Others, false, true, true },
        { RpcTarget.OthersBuffered, false, true, true },
        { RpcTarget.MasterClient, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Each_target_reaches_exactly_its_peers_with_the_sender_stamped(RpcTarget target, bool self, bool master, bool other)
    {
        _h.ProbeView(_b).Call("Note", target, 7);
        // The master and c receive separately, so both are waited for. Without this a zero could
        // just mean "not yet".
        _h.Sync(_b, _master);
        _h.Sync(_b, _c);

        // Comparing with 1 instead of testing for any call also catches a double delivery where
        // one is expected.
        Assert.Equal((self, master, other), (NotesOn(_b) == 1, NotesOn(_master) == 1, NotesOn(_c) == 1));
        foreach (var c in new[] { _b, _master, _c })
        {
            foreach (var call in _h.Probe(c).Named("Note(int)"))
            {
                // b is actor 2. For the All rows this covers b's own local run as well, so a local
                // call must carry the same sender stamp as a remote one.
                Assert.Equal(2, call.Info!.Value.Sender.ActorNumber);
                Assert.Equal(Harness.ProbeViewId, call.Info.Value.View.ViewId);
                Assert.Equal(7, call.Args[0]);
            }
        }
    }

    [Fact]
    public void A_call_to_one_player_reaches_only_that_player_and_runs_at_once_when_it_is_the_local_one()
    {
        _h.ProbeView(_b).Call("Note", Harness.PlayerOf(_b, _c), 1);
        // c is another peer, so nothing may run on b. The next call names b itself and must have
        // run by the following assertion, with no pumping in between.
        Assert.Equal(0, NotesOn(_b));
        _h.ProbeView(_b).Call("Note", _b.LocalPlayer, 2);
        Assert.Equal(1, NotesOn(_b));
        _h.Sync(_b, _c);
        _h.Sync(_b, _master);
        // c holds the value 1 and not 2, which shows that the call b made to itself stayed local.
        Assert.Equal([1], _h.Probe(_c).Named("Note(int)").Select(x => (int)x.Args[0]!));
        Assert.Equal(0, NotesOn(_master));
    }

    [Fact]
    public void The_master_calling_the_master_client_runs_at_once_and_sends_nothing()
    {
        _h.ProbeView(_master).Call("Note", RpcTarget.MasterClient, 3);
        // Checked before any pumping, so the handler must have run inside Call itself.
        Assert.Equal(1, NotesOn(_master));
        // Sync gives anything the master might have sent time to reach b, which makes the zero
        // below meaningful.
        _h.Sync(_master, _b);
        Assert.Equal(0, NotesOn(_b));
    }

    [Fact]
    public void A_call_to_all_runs_on_the_sender_synchronously_before_the_send_returns()
    {
        var order = new List<string>();
        // The callback runs inside the handler, so its entry lands ahead of "returned" only if
        // Call runs the handler before it comes back. A queued local call would leave "returned"
        // alone in the list.
        _h.Probe(_b).OnCall = r => order.Add("handler " + r.Method);
        _h.ProbeView(_b).Call("Note", RpcTarget.All, 1);
        order.Add("returned");
        Assert.Equal(["handler Note(int)", "returned"], order);
        var info = _h.Probe(_b).Calls[0].Info!.Value;
        Assert.True(info.Sender.IsLocal);
        Assert.Equal(2, info.Sender.ActorNumber);
    }

    [Fact]
    public void Calls_from_each_sender_arrive_in_the_order_sent_even_when_interleaved()
    {
        // b sends 0 to 299 and c sends 10,000 to 10,299, so the ranges never overlap and a value
        // filed under the wrong sender shows up.
        const int n = 300;
        for (int i = 0; i < n; i++)
        {
            _h.ProbeView(_b).Call("Note", RpcTarget.Others, i);
            _h.ProbeView(_c).Call("Note", RpcTarget.Others, 10_000 + i);
            // Pumps at i = 0, 50, 100 and so on up to 250, so that traffic moves while more calls
            // are still being made.
            if (i % 50 == 0) _h.PumpFor(TimeSpan.FromMilliseconds(2));
        }
        _h.PumpUntil(() => NotesOn(_master) == 2 * n, "all calls");

        var got = _h.Probe(_master).Named("Note(int)").ToList();
        // Order is checked per sender, since how the two streams interleave at the master is not
        // fixed.
        Assert.Equal(Enumerable.Range(0, n), got.Where(x => x.Info!.Value.Sender.ActorNumber == 2).Select(x => (int)x.Args[0]!));
        Assert.Equal(Enumerable.Range(10_000, n), got.Where(x => x.Info!.Value.Sender.ActorNumber == 3).Select(x => (int)x.Args[0]!));
        // The stamps are compared across both senders in arrival order: neighbours may be equal
        // but must not go backwards.
        var stamps = got.Select(x => x.Info!.Value.ServerTimestampMs).ToList();
        Assert.All(stamps.Zip(stamps.Skip(1)), p => Assert.True(p.Second >= p.First));
    }

    [Fact]
    public void Overloads_are_chosen_by_the_exact_argument_types()
    {
        var view = _h.ProbeView(_b);
        view.Call("Note", RpcTarget.Others, 5);
        view.Call("Note", RpcTarget.Others, "five");
        view.Call("Note", RpcTarget.Others, 1, 2, 3);
        _h.Sync(_b, _master);
        // The names come from Recorder, which writes the parameter types into them, so this shows
        // which overload ran and in what order. The last entry is Sync's marker.
        Assert.Equal(["Note(int)", "Note(string)", "Note(int,int,int)", "Mark"], _h.Probe(_master).Calls.Select(c => c.Method));
    }

    [Fact]
    public void Every_argument_type_arrives_intact_and_a_player_handle_equals_the_listed_player()
    {
        // Edge values: the ends of the byte range, an empty string, a non-ASCII letter, and a tab
        // and quote that careless text handling would change.
        var bytes = new byte[] { 0, 1, 255 };
        var strings = new[] { "", "ü", "tab\tquote\"" };
        var q = Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0.125f);
        // The arguments must match the parameter list of Recorder.Everything in type and order,
        // because an overload is picked by exact types.
        _h.ProbeView(_b).Call("Everything", RpcTarget.Others,
            -5, 1.5f, true, "text", (byte)200, bytes, new[] { int.MinValue, 0, int.MaxValue }, new[] { -0.5f, float.MaxValue },
            strings, new Vector3(1, 2, 3), q, _c.LocalPlayer);
        _h.Sync(_b, _master);

        var args = _h.Probe(_master).Named("Everything").Single().Args;
        Assert.Equal(-5, args[0]);
        Assert.Equal(1.5f, args[1]);
        Assert.Equal(true, args[2]);
        Assert.Equal("text", args[3]);
        Assert.Equal((byte)200, args[4]);
        Assert.Equal(bytes, (byte[])args[5]!);
        Assert.Equal([int.MinValue, 0, int.MaxValue], (int[])args[6]!);
        Assert.Equal([-0.5f, float.MaxValue], (float[])args[7]!);
        Assert.Equal(strings, (string[])args[8]!);
        Assert.Equal(new Vector3(1, 2, 3), args[9]);
        Assert.Equal(q, args[10]);
        var player = (NetPlayer)args[11]!;
        // Actor 3 is c. The Same check below goes further than equality: the handle must resolve
        // to the very object in the master's own player list, not to a lookalike.
        Assert.Equal(_master.CurrentRoom!.GetPlayer(3), player);
        Assert.Same(_master.CurrentRoom.GetPlayer(3), player);
    }

    [Fact]
    public void A_received_player_handle_can_be_passed_on_and_still_names_the_same_player()
    {
        // Stays null until c has been reached, so the callback forwards what the master receives
        // up to then. Others leaves out the master, so forwarding cannot call it again.
        NetPlayer? passed = null;
        _h.Probe(_master).OnCall = r =>
        {
            if (r.Method == "Who" && passed is null) _h.ProbeView(_master).Call("Who", RpcTarget.Others, (NetPlayer)r.Args[0]!);
        };
        _h.ProbeView(_b).Call("Who", RpcTarget.MasterClient, _b.LocalPlayer);
        _h.PumpUntil(() => _h.Probe(_c).Named("Who").Any(), "passed on");
        passed = (NetPlayer)_h.Probe(_c).Named("Who").Single().Args[0]!;
        // The argument still names b as actor 2, while the sender checked below is actor 1, the
        // master that passed it on.
        Assert.Equal(2, passed.ActorNumber);
        Assert.Equal("b", passed.NickName);
        Assert.Equal(1, _h.Probe(_c).Named("Who").Single().Info!.Value.Sender.ActorNumber);
    }

    /// <summary>
    /// Hidden exists on Recorder but lacks the attribute, and gives the same text as a name that
    /// does not exist. The Note rows fail on type or count: a byte is not widened to int, and two
    /// ints fit neither the one-int nor the three-int overload.
    /// </summary>
    public static TheoryData<string, object?[], string> Undeliverable => new()
    {
        { "Hidden", [1], "no remote-callable method" },
        { "Missing", [1], "no remote-callable method" },
        { "Note", [1.5f], "no overload" },
        { "Note", [1, 2], "no overload" },
        { "Note", [(byte)1], "no overload" },
        // A wire null is no text and no player: receivers that take one always get one.
        { "Note", [null], "no overload" },
        { "Who", [null], "no overload" },
    };

    [Theory]
    [MemberData(nameof(Undeliverable))]
    public void Unmarked_unknown_or_mismatched_calls_are_dropped_with_one_log_line(string method, object?[] args, string logged)
    {
        _h.ProbeView(_b).Call(method, RpcTarget.Others, args);
        _h.Sync(_b, _master);
        Assert.Single(_h.Probe(_master).Calls); // the marker only
        // The text is matched at warning level, and exactly one entry is required, so a drop must
        // be neither silent nor logged twice.
        Assert.Equal(1, _h.Log(_master).Count(LogLevel.Warning, logged));
    }

    [Fact]
    public void State_calls_arrive_newest_last_and_are_never_buffered()
    {
        for (int i = 1; i <= 200; i++)
        {
            _h.ProbeView(_b).Call("Note", RpcTarget.Others, NetChannel.State, i);
            // Services b after every 20 calls, so the state goes out in several rounds instead of
            // one burst.
            if (i % 20 == 0) _b.Service();
        }
        // Too big for one datagram: it goes on the reliable stream instead, and still arrives.
        _h.ProbeView(_b).Call("Note", RpcTarget.Others, NetChannel.State, new string('s', 4000));
        _h.PumpUntil(() => _h.Probe(_master).Named("Note(string)").Any(), "the large state call");
        // Waits for any int call, not for 200, because the test does not demand that every state
        // call arrives.
        _h.PumpUntil(() => _h.Probe(_master).Named("Note(int)").Any(), "some state");
        var seen = _h.Probe(_master).Named("Note(int)").Select(c => (int)c.Args[0]!).ToList();
        // Gaps are allowed but going back is not: 1, 2, 5 passes and 1, 5, 2 fails. The next check
        // rules out repeats, which sorting alone would let through.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(seen.Distinct().Count(), seen.Count);
        Assert.All(_h.Probe(_master).Named("Note(int)"), c => Assert.Equal(_b.LocalPlayer.ActorNumber, c.Info!.Value.Sender.ActorNumber));

        // Buffering and the state channel exclude each other, and the caller learns it by an
        // exception.
        Assert.Throws<ArgumentException>(() => _h.ProbeView(_b).Call("Note", RpcTarget.AllBuffered, NetChannel.State, 1));
    }

    [Fact]
    public void A_call_for_a_view_the_receiver_does_not_have_is_dropped_with_a_log_line()
    {
        var only = new Recorder();
        // View 42 is registered on b alone. Target All still runs the call there, while the master
        // has nothing to hand it to.
        _b.RegisterSceneView(42, only);
        _b.FindView(42)!.Call("Note", RpcTarget.All, 1);
        _h.Sync(_b, _master);
        Assert.Single(only.Calls);
        Assert.Equal(1, _h.Log(_master).Count(LogLevel.Warning, "unknown view 42"));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_calls_after_it_still_run()
    {
        _h.ProbeView(_b).Call("Throws", RpcTarget.Others, 1);
        _h.ProbeView(_b).Call("Note", RpcTarget.Others, 2);
        _h.Sync(_b, _master);
        // Throws and Note come from one sender in this order, so a count of 1 shows that the fault
        // did not stop the dispatch behind it.
        Assert.Equal(1, NotesOn(_master));
        Assert.Equal(1, _h.Log(_master).Count(LogLevel.Error, "Throws"));
    }

    [Fact]
    public void A_view_with_several_targets_runs_the_call_on_each_that_defines_it_including_inherited_methods()
    {
        // The first target is a bare object with no remote methods, so the call has to pass over
        // it and find the recorder at index 1.
        foreach (var c in _h.Clients) c.RegisterSceneView(50, new object(), new DerivedRecorder());
        var views = _h.Clients.Select(c => c.FindView(50)!).ToList();
        views[1].Call("Extra", RpcTarget.Others, "x");
        views[1].Call("Mark", RpcTarget.Others, 9);
        _h.Sync(_b, _master);
        var master = (DerivedRecorder)_master.FindView(50)!.Targets[1];
        // Mark is declared on the base Recorder. Sync's own marker goes to the probe and not to
        // view 50, so the one Mark here is the call above.
        Assert.Equal(["Extra", "Mark"], master.Calls.Select(c => c.Method));
    }

    [Fact]
    public void A_lone_string_array_argument_travels_as_one_argument()
    {
        foreach (var c in _h.Clients) c.RegisterSceneView(60, new ArrayTaker());
        // A string array converts to an object array in C#, so a params list could take "a" and
        // "b" as two arguments. Take has one array parameter and would then not match.
        _b.FindView(60)!.Call("Take", RpcTarget.Others, new[] { "a", "b" });
        _h.Sync(_b, _master);
        Assert.Equal(["a", "b"], ((ArrayTaker)_master.FindView(60)!.Targets[0]).Got);
    }

    [Fact]
    public void Sending_an_unsupported_argument_type_is_a_clear_error_for_the_caller()
    {
        var e = Assert.Throws<ArgumentException>(() => _h.ProbeView(_b).Call("Note", RpcTarget.All, DateTime.Now));
        Assert.Contains("DateTime", e.Message);
        // Target All includes the sender, so an empty list shows that the argument was refused
        // before the local run.
        Assert.Empty(_h.Probe(_b).Calls);
        // The outgoing stream is still sound after the refused call.
        _h.Sync(_b, _master);
    }

    private sealed class ArrayTaker
    {
        /// <summary>
        /// Starts empty, so a call that never arrives fails the comparison with "a" and "b".
        /// </summary>
        public string[] Got { get; private set; } = [];
        [RemoteCallable] public void Take(string[] values) => Got = values;
    }
}
