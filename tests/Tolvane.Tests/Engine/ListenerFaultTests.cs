/*
 * Puts a throwing listener ahead of a counting one in three kinds of event, then checks both the
 * count and the log line that names the culprit. Raiser fires the event from its own Update, so
 * the exception passes through a component that is not to blame and a wrong name would show. The
 * second test takes the current runtime away, leaving no log to receive the fault, and expects it
 * to reach the caller.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

/// <summary>A listener that throws is blamed by its own name, and the listeners after it still hear the event.</summary>
public class ListenerFaultTests
{
    // Raises its event in Update, as a button does on a click.
    sealed class Raiser : Component
    {
        /// <summary>
        /// Does nothing by default, so Update can call it without a null check before a test
        /// assigns an event.
        /// </summary>
        public Action Raise = () => { };
        protected override void Update() => Raise();
    }

    sealed class Listener : Component
    {
        public int Heard;
        public void Fail() => throw new InvalidOperationException("broken listener");
        public void Hear() => Heard++;
    }

    /// <summary>
    /// Each name selects a branch of the switch in the test; EventList is the one that falls to
    /// default.
    /// </summary>
    public static TheoryData<string> Events => new() { "UiEvent", "UiValueEvent", "EventList" };

    [Theory]
    [MemberData(nameof(Events))]
    public void A_throwing_listener_is_logged_as_itself_and_the_next_one_runs(string kind)
    {
        using var host = new HeadlessHost();
        var scene = host.LoadScene(rt => rt.Scene!);
        var raiser = scene.CreateObject("Button").AddComponent(new Raiser());
        var listener = scene.CreateObject("Panel").AddComponent(new Listener());
        switch (kind)
        {
            case "UiEvent":
                var plain = new UiEvent();
                plain.AddListener(listener.Fail);
                plain.AddListener(listener.Hear);
                raiser.Raise = plain.Invoke;
                break;
            case "UiValueEvent":
                var valued = new UiValueEvent<float>();
                // This event passes a float that the listener methods do not accept, hence the
                // lambdas, and hence the different name expected in the log below.
                valued.AddListener(_ => listener.Fail());
                valued.AddListener(_ => listener.Hear());
                raiser.Raise = () => valued.Invoke(0.5f);
                break;
            default:
                var list = new EventList<Action>();
                list.Add(listener.Fail);
                list.Add(listener.Hear);
                // The list does not know how to call its handlers, so the caller passes the call
                // itself.
                raiser.Raise = () => list.Raise(static h => h());
                break;
        }

        // One frame means one Update and one raise, so a count of exactly 1 also rules out a
        // repeated delivery.
        host.Run(1);

        Assert.Equal(1, listener.Heard);
        var faults = host.Runtime.Log.Lines.Where(l => l.Contains("Exception</color> in")).ToList();
        var fault = Assert.Single(faults);
        // A method group is its component's; a closure is named after the method that wrote it.
        string place = kind != "UiValueEvent" ? "Listener on Panel.Fail" : $"{nameof(ListenerFaultTests)}.{nameof(A_throwing_listener_is_logged_as_itself_and_the_next_one_runs)}";
        Assert.Equal($"<color='red'>Exception</color> in {place}: InvalidOperationException: broken listener", fault);
    }

    [Fact]
    public void With_no_host_every_listener_runs_and_the_fault_is_thrown_after()
    {
        // The current runtime is static state that other tests can see, so it is put back in the
        // finally block even when an assertion fails.
        var before = Runtime.Current;
        Runtime.Current = null;
        try
        {
            var e = new UiEvent();
            int heard = 0;
            e.AddListener(() => throw new InvalidOperationException("first"));
            e.AddListener(() => heard++);
            var thrown = Assert.Throws<InvalidOperationException>(e.Invoke);
            Assert.Equal("first", thrown.Message);
            Assert.Equal(1, heard);
        }
        finally { Runtime.Current = before; }
    }
}
