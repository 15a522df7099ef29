using System.Numerics;
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Tests.Desktop;

/// <summary>When the drawing may show an earlier picture of the world instead of drawing it, in the real game.</summary>
public class FrozenWorldTests
{
    [Fact]
    public void The_picture_is_shown_again_only_while_time_is_frozen_and_nothing_in_the_world_changes()
    {
        using var g = new TestGame();
        g.StepSeconds(1f);
        var picture = new FrozenWorld();
        var camera = g.Scene.MainCamera!;
        bool Reusable() => picture.CanReuse(g.Scene, camera, 540, 960);

        // In play the world moves on its own: never an old picture.
        Assert.False(FrozenWorld.IsFrozen(g.Scene));
        picture.Taken(g.Scene, camera, 540, 960);
        g.Step();
        Assert.False(Reusable());

        // The upgrade panel stops time: the picture holds frame after frame, at that window size only.
        g.Hud.OpenTheUpgradePanel();
        g.Step();
        Assert.True(FrozenWorld.IsFrozen(g.Scene));
        picture.Taken(g.Scene, camera, 540, 960);
        g.Step(30);
        Assert.True(Reusable());
        Assert.False(picture.CanReuse(g.Scene, camera, 720, 1280));

        // Something in the world moves, or a particle is born: draw it again, then that picture holds.
        var block = g.Scene.FindObject(Tags.RegularCube)!;
        block.transform.position += new Vector3(0f, 0.5f, 0f);
        Assert.False(Reusable());
        picture.Taken(g.Scene, camera, 540, 960);
        Assert.True(Reusable());
        var fx = g.Scene.CreateObject("Spark").AddComponent<ParticleEffect>();
        Assert.False(Reusable());
        picture.Taken(g.Scene, camera, 540, 960);
        // One on real time keeps moving while the rest stands still.
        fx.useUnscaledTime = true;
        fx.Play();
        Assert.False(FrozenWorld.IsFrozen(g.Scene));
        fx.Clear();
        picture.Taken(g.Scene, camera, 540, 960);
        Assert.True(Reusable());

        // Time runs again: drawn live from the next frame on.
        g.Hud.CloseTheUpgradePanel();
        g.Step();
        Assert.Equal(1f, g.Runtime.Clock.TimeScale);
        Assert.False(Reusable());
    }
}
