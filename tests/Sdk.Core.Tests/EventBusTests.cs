/*
 * Tests the static MovartaSDK event bus: who hears a send, in what order, and which names the bus
 * remembers as emitted. The listeners built by Rec and RecData append a tag to _calls, so an
 * expected list checks both who ran and the order. xUnit builds a new instance for each test case,
 * so _calls starts empty and the host is created before the case and disposed after it. Within a
 * case the steps build on each other, because registrations and emitted names carry over from one
 * send to the next.
 */
using com.movarta.sdk;
using Engine;
using Xunit;

namespace Sdk.Core.Tests;

/// <summary>
/// The tests mix this enumerator with the text "LevelWon" and expect both to reach the same entry,
/// so a rename must change those strings too.
/// </summary>
public enum SampleEvents { LevelWon }

public sealed class EventBusTests : IDisposable
{
    private readonly HeadlessHost _host = SdkHost.Bare();
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each call returns a new delegate that equals no earlier one, so a test that removes a
    /// listener has to keep it in a variable.
    /// </summary>
    private Action Rec(string tag) => () => _calls.Add(tag);
    private Action<object> RecData(string tag) => d => _calls.Add($"{tag}:{d}");

    [Fact]
    public void A_send_is_sticky_for_late_modules_but_is_not_replayed_to_late_listeners()
    {
        MovartaSDK.SendSDKEvent("Mod_Ready");
        Assert.True(MovartaSDK.IsEventEmitted("Mod_Ready"));

        // The name is already emitted, so the callback runs at once. It is not kept as a listener:
        // the send below adds only "late".
        MovartaSDK.DoIfOrWhenOccured("Mod_Ready", Rec("now"));
        Assert.Equal(["now"], _calls);

        MovartaSDK.AddListener("Mod_Ready", Rec("late"));
        Assert.Equal(["now"], _calls);
        MovartaSDK.SendSDKEvent("Mod_Ready");
        Assert.Equal(["now", "late"], _calls);
    }

    [Fact]
    public void Waiting_with_DoIfOrWhenOccured_runs_on_every_later_send_without_data_only()
    {
        // Nothing has been emitted yet, so here the callback is registered, and it stays
        // registered after its first run: two plain sends give two entries.
        MovartaSDK.DoIfOrWhenOccured("Later", Rec("w"));
        Assert.Empty(_calls);
        MovartaSDK.SendSDKEvent("Later", data: true);
        Assert.Empty(_calls);
        MovartaSDK.SendSDKEvent("Later");
        MovartaSDK.SendSDKEvent("Later");
        Assert.Equal(["w", "w"], _calls);
    }

    [Fact]
    public void Data_and_no_data_sends_reach_only_their_own_kind_and_empty_text_is_data()
    {
        MovartaSDK.AddListener("E", Rec("plain"));
        MovartaSDK.AddListener("E", RecData("data"));

        // The argument is named because a bare string in second place is taken as the filter key,
        // as in the "p1" send.
        MovartaSDK.SendSDKEvent("E", data: "");
        Assert.Equal(["data:"], _calls);
        MovartaSDK.SendSDKEvent("E");
        Assert.Equal(["data:", "plain"], _calls);
    }

    [Fact]
    public void Names_may_be_enumerators_and_filter_keys_keep_entries_apart()
    {
        MovartaSDK.AddListener(SampleEvents.LevelWon, Rec("nf"));
        MovartaSDK.AddListener("LevelWon", "p1", Rec("p1"));
        // A filtered send skips the unfiltered listener, yet still marks the plain name as
        // emitted.
        MovartaSDK.SendSDKEvent(SampleEvents.LevelWon, "p1");
        Assert.True(MovartaSDK.IsEventEmitted("LevelWon"));
        Assert.Equal(["p1"], _calls);
        MovartaSDK.SendSDKEvent("LevelWon");
        Assert.Equal(["p1", "nf"], _calls);
    }

    [Fact]
    public void Listeners_run_over_the_snapshot_taken_when_the_send_starts()
    {
        Action? third = null;
        Action second = Rec("second");
        MovartaSDK.AddListener("S", () =>
        {
            _calls.Add("first");
            MovartaSDK.RemoveListener("S", second);        // removed now, still called in this send
            MovartaSDK.AddListener("S", third ??= Rec("added"));  // added now, first called on the next send
        });
        MovartaSDK.AddListener("S", second);
        MovartaSDK.SendSDKEvent("S");
        Assert.Equal(["first", "second"], _calls);
        _calls.Clear();
        // "first" runs again here. Its removal finds nothing, and its second registration of the
        // same third delegate comes after the snapshot, so "added" appears once.
        MovartaSDK.SendSDKEvent("S");
        Assert.Equal(["first", "added"], _calls);
    }

    [Theory]
    [InlineData(0u, "new,a,b,c")]
    [InlineData(1u, "a,new,b,c")]
    [InlineData(2u, "a,b,new,c")]
    [InlineData(3u, "a,b,c,new")]
    [InlineData(9u, "a,b,c,new")]
    public void An_order_inserts_at_that_position_or_appends_for_both_kinds(uint order, string expected)
    {
        // Positions count within one kind. Were both kinds in one list (a, a, b, b, c, c), order 2
        // would land before "b" and give a,new,b,c instead of a,b,new,c.
        foreach (string t in new[] { "a", "b", "c" })
        {
            MovartaSDK.AddListener("O", Rec(t));
            MovartaSDK.AddListener("O", RecData(t));
        }
        MovartaSDK.AddListener("O", Rec("new"), order);
        MovartaSDK.AddListener("O", RecData("new"), order);

        MovartaSDK.SendSDKEvent("O");
        Assert.Equal(expected, string.Join(",", _calls));
        _calls.Clear();
        MovartaSDK.SendSDKEvent("O", data: 1);
        // Cuts the ":1" that RecData appends, so one expected string serves both kinds.
        Assert.Equal(expected, string.Join(",", _calls.Select(c => c.Split(':')[0])));
    }

    [Fact]
    public void A_once_entry_dispatches_once_for_either_kind_until_a_later_registration_clears_the_flag()
    {
        MovartaSDK.AddListener("Once", Rec("a"), triggerOnce: true);
        MovartaSDK.AddListener("Once", RecData("d"), triggerOnce: true);
        // The once flag is shared: this data send uses it up, so the plain listener "a" stays
        // silent on the next send.
        MovartaSDK.SendSDKEvent("Once", data: 5);
        MovartaSDK.SendSDKEvent("Once");
        MovartaSDK.SendSDKEvent("Once", data: 6);
        Assert.Equal(["d:5"], _calls);

        // Registering without triggerOnce clears the flag for the whole entry, and "a", still
        // registered, runs along with "b".
        MovartaSDK.AddListener("Once", Rec("b"));
        MovartaSDK.SendSDKEvent("Once");
        Assert.Equal(["d:5", "a", "b"], _calls);
    }

    [Fact]
    public void Removing_takes_one_registration_and_an_unknown_name_fails_after_an_error_log()
    {
        Action a = Rec("a");
        MovartaSDK.AddListener("R", a);
        // The same delegate twice makes two registrations, so one removal leaves one call.
        MovartaSDK.AddListener("R", a);
        MovartaSDK.RemoveListener("R", a);
        MovartaSDK.SendSDKEvent("R");
        Assert.Equal(["a"], _calls);
        MovartaSDK.RemoveListener("R", a);
        MovartaSDK.RemoveListener("R", a); // not registered any more: nothing happens
        MovartaSDK.SendSDKEvent("R");
        Assert.Equal(["a"], _calls);

        Assert.Throws<KeyNotFoundException>(() => MovartaSDK.RemoveListener("NeverHeard", a));
        Assert.Throws<KeyNotFoundException>(() => MovartaSDK.RemoveListener("R", "other-filter", a));
        // Index 0 also proves that the surplus removal above logged no error, as that would have
        // come first.
        LogEntry e = _host.Errors[0];
        Assert.Contains("NeverHeard", e.Message);
        Assert.DoesNotContain("[MovartaSDK]", e.Message);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_skips_the_rest_of_that_send_only()
    {
        int fail = 1;
        MovartaSDK.AddListener("F", Rec("before"));
        // Throws only on the first send: fail goes from 1 to 0 there, and 0 > 0 is false on the
        // second.
        MovartaSDK.AddListener("F", () => { if (fail-- > 0) throw new InvalidOperationException("listener broke"); });
        MovartaSDK.AddListener("F", Rec("after"));

        MovartaSDK.SendSDKEvent("F");
        Assert.Equal(["before"], _calls);
        Assert.True(MovartaSDK.IsEventEmitted("F"));
        Assert.Contains(_host.Errors, l => l.Type == LogType.Error && l.Message.Contains("listener broke"));

        MovartaSDK.SendSDKEvent("F");
        Assert.Equal(["before", "before", "after"], _calls);
    }

    [Fact]
    public void A_send_with_a_filter_key_that_has_no_entry_is_logged_and_calls_nothing()
    {
        MovartaSDK.AddListener("K", Rec("nf"));
        MovartaSDK.SendSDKEvent("K", "p9");
        Assert.Empty(_calls);
        Assert.Contains(_host.Errors, l => l.Message.Contains("p9"));
        // Cleared so that the last check covers only a name with no entries at all, which logs no
        // error, unlike a known name with an unknown key.
        _host.ClearLogs();
        MovartaSDK.SendSDKEvent("NoListenersAtAll", "p9");
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Listeners_asking_about_their_own_event_see_it_emitted()
    {
        bool seen = false;
        // Holds only if the bus marks the name before it calls the listeners.
        MovartaSDK.AddListener("Self", () => seen = MovartaSDK.IsEventEmitted("Self"));
        MovartaSDK.SendSDKEvent("Self");
        Assert.True(seen);
    }

    [Fact]
    public void Invokers_mark_their_name_at_binding_dispatch_directly_and_let_failures_through()
    {
        MovartaSDK.BindSDKEventInvoker("Inv", out Action invoke);
        MovartaSDK.BindSDKEventInvoker("InvData", out Action<object> invokeData);
        // Neither invoker has been called yet; binding alone marks the names.
        Assert.True(MovartaSDK.IsEventEmitted("Inv", "InvData"));

        MovartaSDK.AddListener("Inv", Rec("x"));
        MovartaSDK.AddListener("InvData", RecData("d"));
        invoke();
        invokeData(3);
        Assert.Equal(["x", "d:3"], _calls);

        MovartaSDK.AddListener("Inv", () => throw new InvalidOperationException("to the caller"));
        MovartaSDK.AddListener("Inv", Rec("skipped"));
        // Unlike SendSDKEvent, the invoker does not catch: "x" runs, the exception reaches the
        // caller and "skipped" is never called.
        Assert.Throws<InvalidOperationException>(invoke);
        Assert.Equal(["x", "d:3", "x"], _calls);
    }

    [Fact]
    public void Emitted_checks_need_every_name_and_consume_is_all_or_nothing()
    {
        MovartaSDK.SendSDKEvent("A");
        MovartaSDK.SendSDKEvent(SampleEvents.LevelWon);
        Assert.True(MovartaSDK.IsEventEmitted("A", "LevelWon"));
        Assert.True(MovartaSDK.IsEventEmitted("A", SampleEvents.LevelWon));
        Assert.False(MovartaSDK.IsEventEmitted("A", "LevelWon", "B"));

        // "B" was never emitted, so "A" is not marked as consumed either and survives the removal
        // below.
        Assert.False(MovartaSDK.ConsumeIfEmitted("A", "B"));
        MovartaSDK.RemoveConsumedEvents();
        Assert.True(MovartaSDK.IsEventEmitted("A"));

        // Consuming only marks the names; they still read as emitted until RemoveConsumedEvents
        // runs.
        Assert.True(MovartaSDK.ConsumeIfEmitted("A", SampleEvents.LevelWon));
        Assert.True(MovartaSDK.IsEventEmitted("A", "LevelWon"));
        MovartaSDK.RemoveConsumedEvents();
        Assert.False(MovartaSDK.IsEventEmitted("A"));
        Assert.False(MovartaSDK.IsEventEmitted("LevelWon"));
    }
}
