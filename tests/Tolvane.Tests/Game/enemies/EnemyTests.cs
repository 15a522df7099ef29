using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Enemies;

/// <summary>
/// The four enemies in the real game, each put in play from the pool as the spawner does and watched
/// frame by frame: how it moves, what it does to the base, what a cannon hit does to it.
/// </summary>
public class EnemyTests
{
    static readonly Vector3 Base = BattleSetup.BaseOrigin;

    /// <summary>
    /// The list keeps filling for as long as the game runs, so call this before the first hit that
    /// should count. It holds the damage of each hit, in order.
    /// </summary>
    List<float> BaseHits(TestGame g)
    {
        var hits = new List<float>();
        g.Hub.OnEnemyHitToBase += d => hits.Add(d);
        return hits;
    }

    [Fact]
    public void Health_grows_by_five_a_level_a_hit_to_exactly_zero_kills_and_pays_one_coin_and_a_hit_is_for_one_enemy_only()
    {
        using var g = new TestGame(tune: c => c.Battle.enemies[Tags.BasicEnemy].enemyHealth = 10f,
            seedStore: s => s.SetInt(PlayerStatsManager.strMaxFinishedLevel, 3));
        Assert.Equal(4, g.Data.nLevelNumber);
        var a = g.Spawn(Tags.BasicEnemy, new Vector3(-15f, 0f, 0f));
        var b = g.Spawn(Tags.BasicEnemy, new Vector3(15f, 0f, 0f));
        // Level 4 is three levels above the first, so the tuned health of 10 becomes 10 + 3 * 5 =
        // 25.
        Assert.Equal((25f, 25f), (a.enemyCurrentHealth, b.enemyCurrentHealth));
        int coins = g.Data.nCoins;

        int mark = g.Log.Count;
        // The hub announces the hit with its target, and each enemy has to tell whether it is
        // meant. 24 of 25 leaves the first with 1, just short of death.
        g.Hub.EnemyGotHit(a.gameObject, 24f);
        Assert.Equal((1f, 25f), (a.enemyCurrentHealth, b.enemyCurrentHealth));
        // Exactly one line for the frame: the enemy that was not hit writes none.
        Assert.Equal(new[] { "qwerty " + g.Runtime.Clock.FrameCount }, g.LogSince(mark));
        Assert.Empty(g.InPlay(LayerNames.FX, Tags.DeathFX));

        // Read before the killing hit, because the enemy leaves play within that call. No frame
        // passes, so the puff must stand at exactly this point.
        var at = a.transform.position;
        g.Hub.EnemyGotHit(a.gameObject, 1f);
        Assert.False(a.gameObject.activeInHierarchy);
        Assert.True(b.gameObject.activeInHierarchy);
        Assert.Equal(25f, b.enemyCurrentHealth);
        var death = Assert.Single(g.InPlay(LayerNames.FX, Tags.DeathFX));
        Assert.Equal(at, death.transform.position);
        Assert.Equal(coins + 1, g.Data.nCoins);

        // Far more damage than health still pays a single coin.
        g.Hub.EnemyGotHit(b.gameObject, 1000f);
        Assert.Equal(coins + 2, g.Data.nCoins);
        // A hit on an enemy that has already left is heard by nobody.
        g.Hub.EnemyGotHit(b.gameObject, 1000f);
        Assert.Equal(coins + 2, g.Data.nCoins);
    }

    [Fact]
    public void A_plane_zigzags_high_up_shooting_then_dives_straight_into_the_base()
    {
        using var g = new TestGame(tune: c =>
        {
            // At 60 frames a second the plane flies 0.1 and sinks 1/60 a frame. Shots every 1.5 s
            // leave at 1.5 s and 3 s, both before the high band ends.
            var p = c.Battle.enemies[Tags.PlaneEnemy];
            (p.planeSpeed, p.parachuteFallingSpeed, p.flyToRight, p.planeTimeBetweenShoot) = (6f, 1f, true, 1.5f);
            (p.planeShootDamage, p.planeKamikazeDamage) = (2f, 12f);
        });
        var hits = BaseHits(g);
        var plane = g.Spawn(Tags.PlaneEnemy, new Vector3(10f, 16f, 1f));
        var t = plane.transform;

        // High up: right and down at the sinking speed, back at x = 14.5, on until the high band ends.
        var turns = new List<float>();
        float lastX = t.position.X, shotFrames = 0;
        bool right = true;
        var shotTimes = new List<float>();
        g.Hub.OnEnemyHitToBase += _ => shotTimes.Add(g.Time);
        while (t.position.Y > Enemy.PlaneHighBand)
        {
            g.Step();
            float x = t.position.X;
            // A change in the sign of the sideways movement is a turn, and lastX is the furthest
            // point reached before it.
            if (right != (x > lastX)) { turns.Add(lastX); right = x > lastX; }
            lastX = x;
            shotFrames++;
            // Sinking through the band takes about 210 frames, so this limit ends the loop if the
            // plane stops coming down.
            Assert.True(shotFrames < 400);
        }
        // From x = 10 the plane needs 0.75 s to reach 14.5. The remaining 2.75 s carry it 16.5
        // units back, to about -2, too short for a second turn.
        Assert.Single(turns);
        // The limit is noticed after the move, so the plane may overshoot it by one frame of
        // flight, 0.1.
        Assert.InRange(turns[0], 14.5f, 14.5f + 6f / 60f + 1e-4f);
        Assert.InRange(16f - t.position.Y, 3.5f - 1e-3f, 3.5f + 1f / 60f + 1e-3f);

        // The dive keeps the heading it had: straight at the base, which it reaches without turning.
        var heading = t.forward;
        Assert.True(Vector3.Dot(heading, Vector3.Normalize(Base - t.position)) > 0.999f);
        // The heading may drift by no more than about a quarter of a degree. It is not checked on
        // the frame in which the plane leaves play, and the frame count stops a dive that never
        // arrives.
        while (plane.gameObject.activeInHierarchy && shotFrames < 1000) { g.Step(); shotFrames++; if (plane.gameObject.activeInHierarchy) Assert.True(Vector3.Dot(t.forward, heading) > 0.99999f); }
        Assert.False(plane.gameObject.activeInHierarchy);
        var crash = Assert.Single(g.InPlay(LayerNames.FX, Tags.KamikazeFX));
        // Within the rim at the frame's start, and one more frame's flight in.
        Assert.InRange((crash.transform.position - Base).Length(), Enemy.BaseRimRadius - 2f * 6f / 60f - 1e-3f, Enemy.BaseRimRadius);

        // Two shots in 3.5 s above the band, each landing a second after it left; then the crash.
        Assert.Equal(new[] { 2f, 2f, 12f }, hits);
        // 90 frames are 1.5 s, longer than the one second a shot flies, so nothing may still be in
        // the air.
        g.Step(90);
        Assert.Empty(g.InPlay(LayerNames.EnemyCannon));
    }

    [Fact]
    public void A_bomb_walker_explodes_once_where_it_first_reaches_the_rim()
    {
        using var g = new TestGame(tune: c => (c.Battle.enemies[Tags.BombEnemy].walkingEnemiesStartSpeed, c.Battle.enemies[Tags.BombEnemy].bombDamage) = (3f, 10f));
        var hits = BaseHits(g);
        var bomb = g.Spawn(Tags.BombEnemy, new Vector3(12f, 0f, 0f));
        float lastX = 12f;
        for (int i = 0; i < 400 && bomb.gameObject.activeInHierarchy; i++)
        {
            // Read before the step, since the walker may explode and leave play during it. After
            // the loop it holds the last place where the walker stood.
            lastX = bomb.transform.position.X;
            g.Step();
        }
        Assert.False(bomb.gameObject.activeInHierarchy);
        Assert.Equal(new[] { 10f }, hits);
        // It went off standing where it was, on the first frame it stood within 5.45 of the base.
        var fx = Assert.Single(g.InPlay(LayerNames.FX, Tags.BombFX));
        Assert.Equal(lastX, fx.transform.position.X);
        // At 3 units a second a frame covers 0.05, which is the furthest the walker can be inside
        // the rim when it goes off.
        Assert.InRange(lastX, Enemy.BaseRimRadius - 3f / 60f - 1e-4f, Enemy.BaseRimRadius);
        g.StepSeconds(2f);
        Assert.Equal(new[] { 10f }, hits);
    }

    [Fact]
    public void A_basic_walker_stops_within_reach_and_strikes_once_a_blow_for_as_long_as_it_stands()
    {
        using var g = new TestGame(tune: c =>
        {
            var k = c.Battle.enemies[Tags.BasicEnemy];
            (k.walkingEnemiesStartSpeed, k.basicHitDamage, k.actionSeconds) = (3f, 2f, 1.2f);
        });
        var hitAt = new List<int>();
        g.Hub.OnEnemyHitToBase += _ => hitAt.Add(g.Runtime.Clock.FrameCount);
        var walker = g.Spawn(Tags.BasicEnemy, new Vector3(-12f, 0f, 0f));
        // A speed of zero is the sign that the walker has arrived. The limit of 300 frames ends
        // the wait if it never does.
        for (int i = 0; i < 300 && walker.walkingEnemiesSpeed > 0f; i++) g.Step();
        float stopped = walker.transform.position.X;
        // It comes from the negative side, so stopping late by a frame means up to 0.05 to the
        // right of the reach.
        Assert.InRange(stopped, -Enemy.StickReach, -Enemy.StickReach + 3f / 60f);
        Assert.True(walker.enemyAnimator!.GetBool(Enemy.strTagIsHitting));

        g.StepSeconds(12f);
        Assert.Equal(stopped, walker.transform.position.X);
        // A blow at 0.6 of each 1.2 s pass of the clip: ten in 12 s, 72 frames apart.
        Assert.Equal(10, hitAt.Count);
        // 1.2 s are 72 frames; one frame either way allows for rounding in the clip's time.
        Assert.All(hitAt.Zip(hitAt.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 71, 73));
        // Ten blows of 2 take 20 from the base's starting 50.
        Assert.Equal(50f - 20f, g.Player.baseHP);
    }

    [Fact]
    public void A_parachutist_sinks_lands_in_its_lane_folds_its_canopy_and_keeps_shooting()
    {
        using var g = new TestGame(tune: c =>
        {
            var k = c.Battle.enemies[Tags.ParachuteEnemy];
            (k.parachuteFallingSpeed, k.parachuteDamage, k.actionSeconds) = (2f, 1f, 1.6f);
        });
        var hits = BaseHits(g);
        var soldier = g.Spawn(Tags.ParachuteEnemy, new Vector3(3f, 4f, 2.5f));
        var root = soldier.parachuteEnemyParent!.transform;
        var canopy = soldier.parachute!;
        Assert.True(canopy.activeSelf);

        g.StepSeconds(0.6f);
        Assert.Equal(1f, canopy.transform.localScale.Y, 4);
        Assert.Equal(soldier.parachuteEnemyNeck!.transform.position, canopy.transform.position);
        // The first shot leaves half a pass (0.8 s) into the shooting clip and hits a second later.
        Assert.Empty(g.InPlay(LayerNames.EnemyBullet));
        g.StepSeconds(0.3f);
        Assert.Single(g.InPlay(LayerNames.EnemyBullet));
        Assert.Empty(hits);
        g.StepSeconds(1f);
        Assert.Single(hits);

        while (soldier.enemyState == Enemy.EnemyStates.GettingCloserToBase) g.Step();
        g.Step();
        // On the ground at the depth it fell at, where the cannonballs fly.
        Assert.Equal(new Vector3(3f, 0f, 2.5f), root.position);
        float landed = g.Time;
        g.StepSeconds(0.5f);
        Assert.True(canopy.activeSelf);
        Assert.InRange(canopy.transform.localScale.Y, -0.5f, 1f);
        g.StepSeconds(0.55f);
        Assert.False(canopy.activeSelf);
        Assert.Equal(-0.5f, canopy.transform.localScale.Y, 3);

        // Still shooting from the ground: one shot a pass, each landing on the base's rim facing it.
        int before = hits.Count;
        Vector3 arrival = default;
        g.Hub.OnEnemyHitToBase += _ => arrival = g.InPlay(LayerNames.EnemyBullet).Select(b => b.transform.position).FirstOrDefault();
        g.StepSeconds(8f);
        Assert.Equal(5, hits.Count - before);
        Assert.All(hits, d => Assert.Equal(1f, d));
        // The shot is at the end of its flight, a frame's travel short of it at most.
        var towards = Vector3.Normalize(soldier.transform.position - Base);
        Assert.True(Vector3.Distance(Base + towards * Enemy.BaseRimRadius, arrival) < 0.1f, $"landed at {arrival}");
        Assert.Equal(new Vector3(3f, 0f, 2.5f), root.position);
        Assert.True(g.Time - landed > 8f);
    }

    [Fact]
    public void A_walker_taken_again_from_the_pool_starts_walking_not_striking()
    {
        using var g = new TestGame(tune: c => c.Battle.enemies[Tags.BasicEnemy].walkingEnemiesStartSpeed = 3f);
        var hits = BaseHits(g);
        var walker = g.Spawn(Tags.BasicEnemy, new Vector3(-8f, 0f, 0f));
        while (hits.Count == 0) g.Step();
        // Killed after its first blow, so it goes back to the pool with its striking state set,
        // which is what the next spawn must clear.
        g.Hub.EnemyGotHit(walker.gameObject, 1000f);
        g.Step();

        var again = g.Spawn(Tags.BasicEnemy, new Vector3(-17f, 0f, 0f));
        // Only if the pool hands out the same object do the checks below say anything about
        // leftover state.
        Assert.Same(walker, again);
        Assert.False(again.enemyAnimator!.GetBool(Enemy.strTagIsHitting));
        // At 3 units a second it walks 9 units, from -17 to about -8, and is still out of reach. A
        // hit in this time could come only from old state.
        g.StepSeconds(3f);
        Assert.Single(hits);
        Assert.True(again.transform.position.X < -Enemy.StickReach);
    }

    [Fact]
    public void A_shot_whose_shooter_left_play_does_no_damage_and_goes_back_to_the_pool_by_itself()
    {
        using var g = new TestGame();
        var hits = BaseHits(g);
        var soldier = g.Spawn(Tags.ParachuteEnemy, new Vector3(3f, 15f, 1f));
        while (g.InPlay(LayerNames.EnemyBullet).Count == 0) g.Step();
        var shot = g.InPlay(LayerNames.EnemyBullet)[0];
        float fired = g.Time;
        // The shooter goes while its shot is in the air, before the second of flight is over.
        g.Hub.EnemyGotHit(soldier.gameObject, 1000f);

        // 1.2 s is past the moment of impact. No damage is done, yet the shot stays active until
        // its own return time.
        g.StepSeconds(1.2f);
        Assert.Empty(hits);
        Assert.True(shot.activeInHierarchy);
        float back = TestGame.SharedContent.Battle.shotReturnSeconds;
        while (shot.activeInHierarchy) g.Step();
        // Counted in frames from the firing, with one frame allowed either way because the firing
        // is noticed only after a step.
        Assert.InRange(g.Frames(g.Time - fired), g.Frames(back) - 1, g.Frames(back) + 1);
        Assert.Empty(hits);
    }

    [Fact]
    public void A_lost_level_takes_every_enemy_and_shot_out_of_play_without_death_puffs_or_coins()
    {
        using var g = new TestGame();
        // One enemy of each kind, at the height where it belongs: the plane at 18, the parachutist
        // at 12, both walkers on the ground.
        foreach (var (kind, x) in new[] { (Tags.BasicEnemy, -9f), (Tags.BombEnemy, 9f), (Tags.ParachuteEnemy, 2f), (Tags.PlaneEnemy, -4f) })
            g.Spawn(kind, new Vector3(x, kind == Tags.PlaneEnemy ? 18f : kind == Tags.ParachuteEnemy ? 12f : 0f, 1f));
        g.StepSeconds(1f);
        // All four must still be in play here, or the empty list after the loss would prove
        // nothing.
        Assert.Equal(4, g.Enemies().Count);
        int coins = g.Data.nCoins;

        g.Hub.FailLevel();
        // No frame is stepped after the loss, so the enemies must be gone by the time the call
        // returns.
        Assert.Empty(g.Enemies());
        Assert.Empty(g.InPlay(LayerNames.FX));
        Assert.Equal(coins, g.Data.nCoins);
        // Shots already fired get three seconds to leave play, and no new enemy may appear
        // meanwhile.
        g.StepSeconds(3f);
        Assert.Empty(g.Enemies());
        Assert.Empty(g.InPlay(LayerNames.EnemyBullet));
    }
}
