using Tolvane.Engine;

namespace Tolvane.Tests.Support;

/// <summary>The fixture itself: two games side by side answer for themselves, and a finished one lets go of the thread.</summary>
public class TestGameTests
{
    [Fact]
    public void Two_games_answer_for_their_own_scene_and_dispose_their_hosts()
    {
        var before = Runtime.Current;
        var a = new TestGame();
        var b = new TestGame();
        // b stepped last, so b's runtime is current: a's accessors must still be a's.
        Assert.Same(b.Runtime, Runtime.Current);
        Assert.Same(a.Scene, a.Player.scene);
        Assert.Same(a.Scene, a.Manager.scene);
        Assert.Same(a.Scene, a.Ui.scene);
        Assert.Same(a.Scene, a.Pool.scene);
        Assert.Same(a.Scene, a.Rig.scene);
        Assert.Same(a.Scene, a.Motor.scene);
        Assert.NotSame(a.Player, b.Player);

        b.Dispose();
        Assert.Same(a.Runtime, Runtime.Current);
        Assert.Throws<ObjectDisposedException>(() => b.Step());
        a.Dispose();
        Assert.Same(before, Runtime.Current);
    }
}
