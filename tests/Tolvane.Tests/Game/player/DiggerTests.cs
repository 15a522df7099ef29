using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Player;

public class DiggerTests
{
    static float Facing(TestGame g) => g.Root.eulerAngles.Z;

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Down in the shaft with room to drive around.</summary>
    static TestGame Riding()
    {
        var g = new TestGame();
        g.RideDown();
        g.ClearAround(TestGame.Cell(3, 10), 7f);
        return g;
    }

    // A push of the stick held for half a second: how far the digger goes and which way it then faces
    // (it starts facing down, 270 degrees).
    public static TheoryData<float, float, float> Pushes => new()
    {
        { 0.6f, -0.6f, 315f },
        { -0.5f, -0.25f, 206.565f },
        // Straight along one axis, as a mouse drags: the drill turns just the same.
        { 0.7f, 0f, 0f },
        { -0.7f, 0f, 180f },
        { 0f, -0.8f, 270f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void The_stick_drives_the_digger_and_turns_the_drill_the_way_it_is_pushed(float x, float y, float facing)
    {
        using var g = Riding();
        var start = g.Root.position;
        g.PressStick();
        g.Push(x, y);
        g.StepSeconds(0.5f);
        var moved = g.Root.position - start;
        float step = 4f * 0.5f;
        Assert.Equal(x * step, moved.X, 2);
        Assert.Equal(y * step, moved.Y, 2);
        Assert.Equal(facing, Facing(g), 2);

        // Let go: it stops at once and keeps its facing.
        g.Release();
        g.Step();
        var stopped = g.Root.position;
        g.StepSeconds(0.5f);
        Assert.Equal(stopped, g.Root.position);
        Assert.Equal(facing, Facing(g), 2);
        Assert.Equal(Vector3.Zero, g.Player.vehicleRigidbody!.velocity);
    }

    [Fact]
    public void A_straight_mouse_drag_into_a_block_turns_the_drill_to_it_and_the_recoil_pushes_back_along_the_drag()
    {
        using var g = new TestGame();
        g.RideDown();
        // Down the shaft a little, then straight to the right into the row below the base.
        g.PressStick();
        g.Push(0f, -1f);
        g.StepSeconds(0.3f);
        var hits = new List<float>();
        g.Hub.OnPlayerDigTheCube += (c, s) => hits.Add(g.Root.position.X);
        float before = 0f;
        g.Push(1f, 0f);
        for (int i = 0; i < g.Frames(3f) && hits.Count == 0; i++)
        {
            before = g.Root.position.X;
            g.Step();
        }
        Assert.NotEmpty(hits);
        Assert.Equal(0f, Facing(g), 2);
        // The hit throws the digger back to the left, against the drag, not up along the old facing.
        Assert.True(hits[0] < before, $"recoil to {hits[0]} from {before}");
        g.Release();
    }

    [Fact]
    public void With_the_arrow_keys_the_drill_faces_the_way_it_drives()
    {
        using var g = Riding();
        g.Input.KeyDown(Key.Down);
        g.Input.KeyDown(Key.Left);
        g.StepSeconds(0.25f);
        Assert.Equal(225f, Facing(g), 2);
        g.Input.KeyUp(Key.Down);
        g.StepSeconds(0.25f);
        Assert.Equal(180f, Facing(g), 2);
        g.Input.KeyUp(Key.Left);
    }

    [Fact]
    public void Each_new_contact_hits_a_block_once_and_pushes_the_digger_back()
    {
        using var g = new TestGame();
        g.RideDown();
        var block = g.BlockAt(2, 10)!;
        Assert.Equal(4, block.cubeHealth);
        var ys = new List<float>();
        g.Hub.OnPlayerDigTheCube += (c, s) => { if (c == block.gameObject) ys.Add(g.Root.position.Y); };

        // Without recoil the digger stays against the block: one hit, however long it pushes.
        g.Player.diggingRecoilStrength = 0f;
        g.PressStick();
        g.Push(0f, -1f);
        g.StepSeconds(0.45f);
        Assert.Single(ys);
        Assert.Equal(3, block.cubeHealth);

        // Backing off ends the contact; with recoil each new one hits and throws the digger back along its
        // facing, so pushing on digs on.
        g.Push(0f, 1f);
        g.StepSeconds(0.5f);
        g.Player.diggingRecoilStrength = 0.75f;
        ys.Clear();
        g.Push(0f, -1f);
        g.StepSeconds(2f);
        Assert.False(block.gameObject.activeSelf);
        Assert.Equal(3, ys.Count);
        // The block's top is at -6.5, so the digger (radius 1) touches it once its centre is below -5.5: from
        // the parking place at -4.7 in steps of 4/60, on the 13th step. Each hit throws it back 0.75, which is
        // 11¼ steps, so the next contact comes a quarter step (1/60) higher. The hub hears of a hit after the recoil.
        float contact = -4.7f - 13 * 4f / 60f;
        var expected = new[] { contact + 0.75f, contact + 0.75f + 1f / 60f, contact + 0.75f + 2f / 60f };
        for (int i = 0; i < ys.Count; i++) Assert.Equal(expected[i], ys[i], 1e-5f);
        // The block is gone and the digger drives into its cell.
        g.StepSeconds(0.6f);
        Assert.True(g.Root.position.Y < -6.6f);
        g.Release();
    }

    [Fact]
    public void A_full_digger_leaves_the_fourth_gem_and_shows_the_way_home()
    {
        using var g = new TestGame();
        g.RideDown();
        var arrow = g.Player.capacityFullArrow!;
        var gems = g.Gems().Take(4).ToList();
        Assert.Equal(4, gems.Count);

        for (int i = 0; i < 4; i++)
        {
            gems[i].transform.position = g.Root.position + new Vector3(0f, 0f, -1.2f);
            g.Step(2);
            Assert.Equal(i < 3, !gems[i].gameObject.activeSelf);
            Assert.Equal(i >= 2, arrow.activeSelf);
        }
        Assert.Equal(3, g.Player.collectedGemsAmount);
        Assert.Equal(new[] { "Gem 1/3", "Gem 2/3", "Gem 3/3" }, g.Events.Where(e => e.StartsWith("Gem ")));

        // Wherever the digger goes, the arrow points at the base, in the plane of the field.
        g.ClearAround(TestGame.Cell(3, 10), 7f);
        g.PressStick();
        g.Push(-0.7f, -0.7f);
        g.StepSeconds(0.6f);
        var a = arrow.transform;
        var home = Vector3.Normalize(new Vector3(0f, 0f, a.position.Z) - a.position);
        Assert.True(Vector3.Dot(a.forward, home) > 0.999f);
        Assert.True(arrow.activeSelf);
    }

    [Fact]
    public void Coming_home_parks_the_digger_shows_the_character_and_banks_the_load()
    {
        using var g = new TestGame();
        g.RideDown();
        g.ClearAround(TestGame.Cell(3, 10), 4f);
        g.Data.nGems = 10;
        g.Player.collectedGemsAmount = 3;
        g.Player.capacityFullArrow!.SetActive(true);

        // Out of the base zone and back in; leaving early resets the count.
        int exits = g.Count("ZoneExit");
        g.PressStick();
        g.Push(0f, -1f);
        g.StepSeconds(0.9f);
        Assert.Equal(exits + 1, g.Count("ZoneExit"));
        g.Push(0f, 1f);
        g.StepSeconds(0.5f);
        Assert.True(g.Player.onBaseZone);
        g.Push(0f, -1f);
        g.StepSeconds(0.5f);
        Assert.False(g.Player.onBaseZone);
        Assert.Equal(0f, g.Player.baseZoneCounter);
        g.Push(0f, 1f);
        g.StepSeconds(0.6f);

        // Stay, still pushing: after 1.5 s control is lost at once.
        while (g.Player.canControlDigger) g.Step();
        float t0 = g.Time;
        // 1.5 s of staying is 90 frames and the 91st passes it; the short visits before counted 3 frames on the
        // way in and 4 on the way out.
        Assert.Equal(3 + 4 + 91, g.Count("BaseZoneDecal"));
        g.StepSeconds(0.5f);
        Assert.Equal(PlayerSetup.StartPosition.X, g.Root.position.X, 3);
        Assert.Equal(PlayerSetup.StartPosition.Y, g.Root.position.Y, 3);
        Assert.Equal(270f, Facing(g), 2);
        Assert.Equal(PlayerStates.OnVehicle, g.Player.State);
        Assert.False(g.Player.playerBody!.activeSelf);

        while (g.Player.State == PlayerStates.OnVehicle) g.Step();
        // Two waits of 0.5 s, 30 frames each: the clock's total is a double, so a wait ends on the frame it is due.
        Assert.Equal(30 + 30, g.Frames(g.Time - t0));
        Assert.True(g.Player.playerBody.activeSelf);
        Assert.Equal(0, g.Count("SwitchToBase"));

        while (g.Count("SwitchToBase") == 0) g.Step();
        Assert.Equal(30 + 30 + 30, g.Frames(g.Time - t0));
        Assert.Equal(13, g.Data.nGems);
        Assert.Contains("GemsAmountChanged 13", g.Events);
        Assert.Equal(0, g.Player.collectedGemsAmount);
        Assert.False(g.Player.capacityFullArrow.activeSelf);
        Assert.Same(g.Rig.baseCam, g.Rig.ActiveView);
        AssertNear(new Vector3(-4.66f, 0f, 0.16f), g.Body.localPosition);
        // Still holding the stick: the digger stays parked, the character walks.
        g.Release();
        g.Step();
        g.Input.KeyDown(Key.Left);
        g.StepSeconds(0.5f);
        Assert.Equal(PlayerSetup.StartPosition, g.Root.position);
        Assert.True(g.Body.position.X < -1f);
    }

    [Fact]
    public void Outside_play_the_digger_touches_nothing()
    {
        using var g = new TestGame();
        g.RideDown();
        var gem = g.Gems()[0];
        g.Motor.PauseGame();
        gem.transform.position = g.Root.position;
        var block = g.BlockAt(2, 10)!;
        block.transform.position = g.Root.position + new Vector3(0f, -2f, 0f);
        g.Step(3);
        Assert.True(gem.gameObject.activeSelf);
        Assert.Equal(0, g.Player.collectedGemsAmount);
        Assert.Equal(4, block.cubeHealth);
        Assert.DoesNotContain(g.Events, e => e.StartsWith("Dig "));
    }

    [Fact]
    public void The_frame_and_the_top_of_the_shaft_keep_the_digger_in_the_field()
    {
        using var g = new TestGame();
        g.RideDown();
        // Up the shaft: the parking place is as high as it goes.
        g.PressStick();
        g.Push(0f, 1f);
        g.StepSeconds(0.5f);
        Assert.Equal(PlayerSetup.StartPosition.Y, g.Root.position.Y, 4);

        // Against the left frame column: it neither digs it nor passes it.
        g.ClearAround(TestGame.Cell(5, 1), 0.1f);
        var cell = TestGame.Cell(5, 1);
        g.Root.position = new Vector3(cell.X, cell.Y, g.Root.position.Z);
        g.Push(-1f, 0.02f);
        g.StepSeconds(1f);
        // Put back out of the frame block (its face at -28.5) to a radius and the clearance away, -27.499, then
        // the frame's push of 4/60 × cos(atan 0.02) takes it that far in again before the next put-back.
        Assert.Equal(-28.5f + 1f + 0.001f - 4f / 60f * MathF.Cos(MathF.Atan(0.02f)), g.Root.position.X, 1e-5f);
        Assert.DoesNotContain(g.Events, e => e.StartsWith("Dig "));
        g.Release();
    }

    [Fact]
    public void Preparing_a_level_while_driving_puts_the_character_back_on_the_base()
    {
        using var g = new TestGame();
        g.Player.firstPlay = false;
        g.RideDown();
        g.ClearAround(TestGame.Cell(3, 10), 4f);
        g.PressStick();
        g.Push(0.3f, -1f);
        g.StepSeconds(0.6f);
        g.Release();
        g.Motor.ExitGame(true);
        g.Motor.StartGame();
        g.Step();

        Assert.Equal(PlayerStates.OnBase, g.Player.State);
        Assert.Equal(PlayerSetup.StartPosition, g.Root.position);
        Assert.Equal(270f, Facing(g), 2);
        Assert.True(g.Player.playerBody!.activeInHierarchy);
        AssertNear(new Vector3(-4.66f, 0f, 0.16f), g.Body.localPosition);
        Assert.Same(g.Rig.baseCam, g.Rig.ActiveView);
        // And the game goes on from there.
        g.WalkTo(g.ZoneX("DigZone"));
        Assert.True(g.Player.onDigZone);
    }

    [Fact]
    public void The_character_stands_again_at_the_authored_scale()
    {
        using var g = new TestGame(tune: c => c.Player!.bodyScale = 1.6f);
        g.Player.firstPlay = false;
        Assert.Equal(new Vector3(1.6f), g.Body.localScale);
        g.RideDown();
        g.Motor.ExitGame(true);
        g.Motor.StartGame();
        g.Step();
        Assert.Equal(new Vector3(1.6f), g.Body.localScale);
    }
}
