/*
 * Checks how events call their listeners: in order, with changes made during an invocation held
 * back until the next one, and with exceptions passed on to the invoker. Listeners write to a
 * shared list of calls, and comparing that list with the expected one shows both who was called
 * and when. The last two tests turn to WorldEvent, whose listeners belong to the current world and
 * are gone once it is disposed.
 */
using Pathmarch.Engine;

namespace Pathmarch.Engine.Tests;

public class EventTests
{
    /// <summary>A listener with a method of its own, so that a second delegate made from it compares equal.</summary>
    private sealed class Listener(string name, List<string> calls)
    {
        /// <summary>
        /// Each use of this method as an argument makes a new delegate. Two of them are equal when
        /// they have the same Listener instance and the same method, and removal relies on that.
        /// </summary>
        public void Heard() => calls.Add(name);

        public void HeardValue(int value) => calls.Add(name + value);
    }

    [Fact]
    public void Listeners_are_called_in_the_order_they_were_added()
    {
        var calls = new List<string>();
        var plain = new GameEvent();
        var valued = new GameEvent<int>();
        // Not in alphabetical order, so an event that sorted its listeners would fail.
        foreach (var name in new[] { "c", "a", "b" })
        {
            var listener = new Listener(name, calls);
            plain.AddListener(listener.Heard);
            valued.AddListener(listener.HeardValue);
        }

        plain.Invoke();
        valued.Invoke(7);

        Assert.Equal(new[] { "c", "a", "b", "c7", "a7", "b7" }, calls);
    }

    [Fact]
    public void Listeners_added_or_removed_during_an_invocation_take_effect_from_the_next_one()
    {
        var calls = new List<string>();
        var e = new GameEvent();
        var late = new Listener("late", calls);
        var third = new Listener("third", calls);
        e.AddListener(() =>
        {
            calls.Add("first");
            // Runs again in the second invocation and registers late once more, but that
            // registration would only be heard in a third one. This is why "late" appears once
            // below.
            e.AddListener(late.Heard);
            e.RemoveListener(third.Heard);
        });
        e.AddListener(() => calls.Add("second"));
        e.AddListener(third.Heard);

        e.Invoke();
        Assert.Equal(new[] { "first", "second", "third" }, calls);

        calls.Clear();
        e.Invoke();
        Assert.Equal(new[] { "first", "second", "late" }, calls);
    }

    [Fact]
    public void A_listener_of_a_valued_event_may_remove_itself_and_the_rest_still_hear_this_value()
    {
        var calls = new List<string>();
        var e = new GameEvent<string>();
        // Declared before it is assigned, so that the lambda can refer to its own delegate and
        // remove itself.
        Action<string>? once = null;
        once = value =>
        {
            calls.Add("once " + value);
            e.RemoveListener(once!);
            // Removes a listener that has not been called yet. It still hears "a", but after that
            // nobody is left to hear "b".
            e.RemoveListener(Last);
        };
        e.AddListener(once);
        e.AddListener(Last);

        e.Invoke("a");
        e.Invoke("b");

        Assert.Equal(new[] { "once a", "last a" }, calls);
        Assert.Equal(0, e.ListenerCount);

        void Last(string value) => calls.Add("last " + value);
    }

    [Fact]
    public void A_throwing_listener_stops_the_call_and_the_exception_reaches_the_invoker()
    {
        var calls = new List<string>();
        var plain = new GameEvent();
        plain.AddListener(() => calls.Add("before"));
        plain.AddListener(() => throw new InvalidOperationException("broken listener"));
        plain.AddListener(() => calls.Add("after"));

        var valued = new GameEvent<int>();
        valued.AddListener(value => throw new ArgumentOutOfRangeException(nameof(value), value, "bad value"));

        Assert.Equal("broken listener", Assert.Throws<InvalidOperationException>(plain.Invoke).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => valued.Invoke(3));
        Assert.Equal(new[] { "before" }, calls);
        // The exception ends the call after "before", but it unregisters nobody, not even the
        // listener that threw.
        Assert.Equal(3, plain.ListenerCount);
    }

    [Fact]
    public void RemoveListener_matches_an_equal_delegate_and_removes_one_registration_at_a_time()
    {
        var calls = new List<string>();
        var listener = new Listener("x", calls);
        var other = new Listener("y", calls);
        var e = new GameEvent();
        e.AddListener(listener.Heard);
        e.AddListener(other.Heard);
        // Registrations are now x, y, x. Removing one x must leave y, x, which shows that the
        // earliest match goes; dropping the last would leave x, y.
        e.AddListener(listener.Heard);

        e.RemoveListener(listener.Heard);
        // The same method on another instance is not equal, so nothing is removed and nothing is
        // thrown.
        e.RemoveListener(new Listener("never added", calls).Heard);
        e.Invoke();
        Assert.Equal(new[] { "y", "x" }, calls);

        calls.Clear();
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Empty(calls);
        Assert.Throws<ArgumentNullException>(() => e.AddListener(null!));
    }

    /// <summary>
    /// One event object outlives two worlds. The first world's listener is never removed by hand,
    /// yet the second world starts with a count of 0.
    /// </summary>
    [Fact]
    public void A_world_event_calls_only_the_listeners_of_the_current_world()
    {
        var calls = new List<string>();
        var e = new WorldEvent();
        using (var first = new TestWorld())
        {
            e.AddListener(new Listener("first", calls).Heard);
            e.Invoke();
        }

        using var second = new TestWorld();
        Assert.Equal(0, e.ListenerCount);
        e.Invoke();
        var listener = new Listener("second", calls);
        e.AddListener(listener.Heard);
        e.Invoke();
        e.RemoveListener(listener.Heard);
        e.Invoke();

        Assert.Equal(new[] { "first", "second" }, calls);
    }

    [Fact]
    public void A_world_event_without_a_world_does_nothing_when_invoked()
    {
        var e = new WorldEvent();
        using (var world = new TestWorld())
        {
            e.AddListener(() => Assert.Fail("called after its world was disposed"));
        }

        // The block above has disposed the only world, so Invoke and ListenerCount must both cope
        // with there being none.
        Assert.False(World.HasCurrent);
        e.Invoke();
        Assert.Equal(0, e.ListenerCount);
    }
}
