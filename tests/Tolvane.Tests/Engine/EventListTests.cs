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

    sealed class Counter { public int N; public void Hit() => N++; }
}
