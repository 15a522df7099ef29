using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

public class EventListTests
{
    [Fact]
    public void Keeps_subscription_order_and_changes_during_a_raise_apply_next_time()
    {
        var list = new EventList<Action>();
        var calls = new List<string>();
        Action a = () => calls.Add("a"), c = () => calls.Add("c");
        Action b = null!;
        b = () => { calls.Add("b"); list.Remove(c); list.Add(a); };
        list.Add(a); list.Add(b); list.Add(c);
        list.Add(a); // a second add of the same handler is ignored
        foreach (var h in list.Snapshot()) h();
        Assert.Equal(new[] { "a", "b", "c" }, calls);
        calls.Clear();
        foreach (var h in list.Snapshot()) h();
        Assert.Equal(new[] { "a", "b" }, calls);

        // A method group made again for removal (as `-=` does) still finds its entry.
        var target = new Counter();
        list.Add(target.Hit);
        list.Remove(target.Hit);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void A_raise_keeps_its_subscribers_while_a_nested_raise_after_a_change_sees_the_new_ones()
    {
        var list = new EventList<Action>();
        var calls = new List<string>();
        void Raise()
        {
            var handlers = list.BeginRaise();
            try { foreach (var h in handlers) h(); }
            finally { list.EndRaise(); }
        }
        Action late = () => calls.Add("late"), last = () => calls.Add("last");
        Action first = null!;
        first = () =>
        {
            calls.Add("first");
            // Once only: gone from the list, a newcomer in its place, and the event raised again inside.
            list.Remove(first);
            list.Add(late);
            Raise();
        };
        list.Add(first); list.Add(last);

        Raise();
        Assert.Equal(new[] { "first", "last", "late", "last" }, calls);
        calls.Clear();
        Raise();
        Assert.Equal(new[] { "last", "late" }, calls);

        // Subscribers that come and go between raises are heard exactly as the list stands.
        for (int n = 0; n < 5; n++)
        {
            list.Remove(late);
            list.Add(late);
            calls.Clear();
            Raise();
            Assert.Equal(new[] { "last", "late" }, calls);
        }
        list.Remove(late);
        calls.Clear();
        Raise();
        Assert.Equal(new[] { "last" }, calls);
        // A span handed out by Snapshot stays as it was, whatever BeginRaise does afterwards.
        var kept = list.Snapshot();
        list.Add(late);
        Raise();
        Assert.Equal(1, kept.Length);
        Assert.Same(last, kept[0]);
    }

    sealed class Counter { public int N; public void Hit() => N++; }
}
