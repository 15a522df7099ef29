using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Player;

/// <summary>The cannon and the base's health in the real game, aimed with the mouse or the keys.</summary>
public class CannonTests
{
    static float Tilt(Transform cannon) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, cannon.up), -1f, 1f)) * MathX.Rad2Deg;

    /// <summary>The barrel's lean from vertical, positive towards +x.</summary>
    static float Lean(Transform cannon) => MathF.Atan2(cannon.up.X, cannon.up.Y) * MathX.Rad2Deg;

    static List<SceneObject> Balls(TestGame g) => g.InPlay(LayerNames.Cannonball);


    [Fact]
    public void A_sideways_drag_turns_the_barrel_a_quarter_degree_a_pixel_up_to_80_degrees_and_back()
    {
        using var g = new TestGame();
        g.ManTheCannon();
        var cannon = g.Player.cannon!.transform;
        Assert.Equal(0f, Tilt(cannon), 3);

        // The frame the finger comes down only notes where: no turn, and no shot even when one is due.
        g.Player.cannonFireRateCounter = g.Player.cannonFireRate;
        int balls = Balls(g).Count;
        g.Input.PointerDown(270f, 300f);
        g.Step();
        Assert.Equal(0f, Tilt(cannon), 3);
        Assert.Equal(balls, Balls(g).Count);
        g.Step();
        Assert.Equal(balls + 1, Balls(g).Count);

        // 40 pixels to the right: −10° about z, the barrel leaning right.
        float x = 270f;
        void Drag(float dx) { x += dx; g.Input.PointerMove(x, 300f); g.Step(); }
        Drag(40f);
        Assert.Equal(10f, Lean(cannon), 3);
        Assert.Equal(350f, cannon.eulerAngles.Z, 3);
        for (int i = 0; i < 8; i++) Drag(40f);
        // The test comes before the turn: at 80° one more turn is allowed, beyond it none to the right.
        Assert.Equal(90f, Lean(cannon), 2);
        Drag(40f);
        Drag(4f);
        Assert.Equal(90f, Lean(cannon), 2);
        Drag(-40f);
        Assert.Equal(80f, Lean(cannon), 2);
        // And the same to the left.
        for (int i = 0; i < 20; i++) Drag(-40f);
        Assert.Equal(-90f, Lean(cannon), 2);
        g.Input.PointerUp();
    }

    [Fact]
    public void The_arrow_keys_turn_the_barrel_at_a_steady_rate_within_the_same_limit()
    {
        using var g = new TestGame();
        g.ManTheCannon();
        var cannon = g.Player.cannon!.transform;
        float rate = g.Player.cannonKeyTurnSpeed;
        g.Input.KeyDown(Key.Right);
        g.Step(20);
        Assert.Equal(20 * rate / 60f, Lean(cannon), 2);
        g.StepSeconds(2f);
        Assert.InRange(Lean(cannon), 80f, 80f + rate / 60f + 0.01f);
        g.Input.KeyUp(Key.Right);
        g.Input.KeyDown(Key.Left);
        g.Step(20);
        Assert.InRange(Lean(cannon), 80f - 20 * rate / 60f - 0.01f, 80f + rate / 60f - 20 * rate / 60f + 0.01f);
        g.Input.KeyUp(Key.Left);
    }

    [Fact]
    public void The_cannon_fires_on_its_own_at_its_rate_and_each_ball_flies_along_the_barrel()
    {
        using var g = new TestGame();
        g.ManTheCannon();
        var muzzle = g.Player.cannonBarrel!.transform;
        var shots = new List<int>();
        int frame = 0, last = Balls(g).Count;
        for (; frame < 400; frame++)
        {
            g.Step();
            int now = Balls(g).Count;
            if (now > last) shots.Add(frame);
            last = now;
        }
        // A shot on the first frame the count passes the rate; the count starts again from 0, so the
        // overshoot is dropped and shots come a little more than a second apart.
        int apart = TestGame.FramesToPass(g.Player.cannonFireRate, g.TimeStep);
        Assert.Equal(61, apart);
        Assert.All(shots.Zip(shots.Skip(1), (a, b) => b - a), gap => Assert.Equal(apart, gap));

        // Along the barrel's line, to 100 units out from the muzzle (keeping the cannon's depth), in 10 / speed seconds.
        var ball = Balls(g).OrderBy(b => b.transform.position.Length()).First();
        Assert.True(Vector3.Dot(Vector3.Normalize(ball.transform.position - muzzle.position), muzzle.up) > 0.999f);
        g.StepSeconds(10f / g.Player.cannonballSpeed);
        var end = muzzle.position + 100f * muzzle.up;
        Assert.Equal(end.X, ball.transform.position.X, 3);
        Assert.Equal(end.Y, ball.transform.position.Y, 3);
        Assert.Equal(muzzle.position.Z, ball.transform.position.Z, 3);
        Assert.True(ball.activeInHierarchy);
    }

    [Fact]
    public void A_ball_reports_every_enemy_its_cast_finds_then_flies_on_hidden_and_comes_back_shown_when_the_wave_ends()
    {
        using var g = new TestGame(tune: c => c.Battle.enemies[Tags.ParachuteEnemy].enemyHealth = 3f);
        g.ManTheCannon();
        foreach (var e in g.Enemies()) g.Pool.ReleasePooledObject(e.gameObject.transform.root.gameObject, false);
        var soldier = g.Spawn(Tags.ParachuteEnemy, new Vector3(0f, 9f, 1f));
        var hits = new List<(SceneObject enemy, float damage, int frame)>();
        g.Hub.OnEnemyGotHit += (e, d) => hits.Add((e, d, g.Runtime.Clock.FrameCount));
        int coins = g.Data.nCoins;

        for (int i = 0; i < 200 && hits.Count == 0; i++) g.Step();
        var ball = Balls(g).OrderBy(b => Vector3.Distance(b.transform.position, soldier.transform.position)).First();
        var look = ball.GetComponent<MeshRenderer>()!;
        Assert.False(look.enabled);
        while (soldier.gameObject.activeInHierarchy) g.Step();

        // The enemy ahead takes the cannon's damage in every physics step until it is gone: three hits of 1.
        Assert.Equal(3, hits.Count);
        Assert.All(hits, h => Assert.Equal((soldier.gameObject, 1f), (h.enemy, h.damage)));
        Assert.Equal(coins + 1, g.Data.nCoins);
        var flying = ball.transform.position;
        g.Step(3);
        Assert.True(ball.activeInHierarchy);
        Assert.True(ball.transform.position.Y > flying.Y);
        Assert.False(look.enabled);

        g.Hub.CompleteStage();
        Assert.Empty(Balls(g));
        Assert.True(look.enabled);
    }

    [Fact]
    public void A_ball_whose_flight_is_over_stays_in_play_without_a_trail_or_a_cast_until_the_wave_ends()
    {
        using var g = new TestGame(tune: c => c.Battle.enemies[Tags.ParachuteEnemy].enemyHealth = 1e6f);
        g.ManTheCannon();
        foreach (var e in g.Enemies()) g.Pool.ReleasePooledObject(e.gameObject.transform.root.gameObject, false);
        g.Scene.FindFirst<EnemySpawner>()!.StopAllRoutines();
        int hits = 0;
        g.Hub.OnEnemyGotHit += (_, _) => hits++;
        var before = Balls(g).ToHashSet();
        g.Player.cannonFireRateCounter = g.Player.cannonFireRate;
        g.Step();
        var ball = Balls(g).Single(b => !before.Contains(b));
        // This ball alone: no other shot follows it.
        g.Player.cannonFireRate = 1e6f;
        var trail = ball.GetComponentInChildren<ParticleEffect>()!;
        Assert.True(trail.isEmitting);

        g.StepSeconds(10f / g.Player.cannonballSpeed + 0.1f);
        var rest = ball.transform.position;
        var muzzle = g.Player.cannonBarrel!.transform;
        Assert.Equal(100f, Vector3.Distance(rest, muzzle.position), 2);
        // An enemy right ahead of the resting ball: a ball still in flight would report it every step.
        g.Spawn(Tags.ParachuteEnemy, rest + new Vector3(0f, 1f, 1f));
        g.StepSeconds(0.5f);
        Assert.Equal(0, hits);
        Assert.False(trail.isEmitting);
        Assert.Equal(0, trail.ParticleCount);
        Assert.True(ball.activeInHierarchy);
        Assert.True(ball.GetComponent<MeshRenderer>()!.enabled);

        // The wave's end hands it back, ready to fly again.
        g.Hub.CompleteStage();
        Assert.False(ball.activeInHierarchy);
        Assert.False(ball.GetComponent<Bullet>()!.HasLanded);
    }

    [Fact]
    public void A_ball_handed_back_early_comes_out_of_the_pool_shown_and_flies_where_the_barrel_points_now()
    {
        using var g = new TestGame(debugKeys: true);
        g.ManTheCannon();
        g.Spawn(Tags.ParachuteEnemy, new Vector3(0f, 9f, 1f));
        int hits = 0;
        g.Hub.OnEnemyGotHit += (_, _) => hits++;
        for (int i = 0; i < 200 && hits == 0; i++) g.Step();
        var hidden = Balls(g).Single(b => !b.GetComponent<MeshRenderer>()!.enabled);

        // F hands every pooled object back at once, the hidden ball with the rest; the barrel turns meanwhile.
        g.PressKey(Key.F);
        Assert.False(hidden.activeInHierarchy);
        g.Input.KeyDown(Key.Right);
        g.Step(20);
        g.Input.KeyUp(Key.Right);
        for (int i = 0; i < 200 && !hidden.activeInHierarchy; i++) g.Step();
        Assert.True(hidden.activeInHierarchy);
        Assert.True(hidden.GetComponent<MeshRenderer>()!.enabled);
        // Its old flight ended with it: it goes where the barrel points now.
        var muzzle = g.Player.cannonBarrel!.transform;
        g.Step(10);
        Assert.True(Vector3.Dot(Vector3.Normalize(hidden.transform.position - muzzle.position), muzzle.up) > 0.999f);
    }

    [Fact]
    public void Hits_on_the_base_lower_its_health_below_zero_and_fail_the_level_once()
    {
        using var g = new TestGame();
        g.ManTheCannon();
        var bar = new List<(float max, float current)>();
        g.Hub.OnHealthChange += (max, current) => bar.Add((max, current));
        int failed = 0;
        g.Hub.OnLevelFailed += () => failed++;

        g.Hub.EnemyHitsTheBase(20f);
        g.Hub.EnemyHitsTheBase(20f);
        Assert.Equal(0, failed);
        g.Hub.EnemyHitsTheBase(20f);
        Assert.Equal(1, failed);
        g.Hub.EnemyHitsTheBase(20f);
        Assert.Equal(1, failed);
        Assert.Equal(new[] { (50f, 30f), (50f, 10f), (50f, -10f), (50f, -30f) }, bar);
        Assert.Equal(-30f, g.Data.baseHP);
        // The wave's look for survivors stops with the base.
        Assert.False(g.Player.canCheckEnemies);
    }

    [Fact]
    public void A_completed_wave_brings_the_player_back_to_the_base_with_the_base_repaired()
    {
        using var g = new TestGame();
        g.ManTheCannon();
        g.Hub.EnemyHitsTheBase(15f);
        Assert.Equal(35f, g.Data.baseHP);
        g.Hub.CompleteStage();
        Assert.Equal(PlayerStates.OnBase, g.Player.State);
        Assert.False(g.Player.onFightZone);
        Assert.Equal(50f, g.Player.baseHP);
        Assert.Equal(50f, g.Data.baseHP);
        Assert.Equal(2, g.Data.nStageNumber);
        Assert.Equal(1, g.Count("SwitchToBase"));
    }
}
