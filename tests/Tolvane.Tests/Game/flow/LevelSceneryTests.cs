using System.Runtime.CompilerServices;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Flow;

public class LevelSceneryTests
{
    // Kept in a method of its own, so that no local of the test holds the scenery alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<WeakReference> SceneryOf(TestGame g)
    {
        var holder = g.Manager.trLevelEnvironmentHolder!;
        var pieces = new List<WeakReference>();
        for (int i = 0; i < holder.childCount; i++)
        {
            var go = holder.GetChild(i).gameObject;
            pieces.Add(new WeakReference(go));
            pieces.Add(new WeakReference(go.GetComponent<MeshRenderer>()));
        }
        return pieces;
    }

    static void NextLevel(TestGame g)
    {
        g.Hub.CompleteLevel();
        g.Step();
        g.Motor.StartGameInstantly(false);
        g.Step();
    }

    [Fact]
    public void What_a_level_builds_is_let_go_once_the_next_level_is_prepared()
    {
        using var g = new TestGame(seed: 4);
        int pieces = g.Manager.trLevelEnvironmentHolder!.childCount;
        Assert.True(pieces > 0);
        var first = SceneryOf(g);
        for (int level = 0; level < 3; level++) NextLevel(g);

        // The scene holds one level's scenery, and nothing at all holds the first level's.
        Assert.Equal(pieces, g.Manager.trLevelEnvironmentHolder!.childCount);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(0, first.Count(w => w.IsAlive));
    }
}
