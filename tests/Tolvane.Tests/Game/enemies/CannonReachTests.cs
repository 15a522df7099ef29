using System.Numerics;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.Enemies;

/// <summary>
/// Every place an enemy of the shipped content threatens the base from is within the cannon's reach: each
/// kind is sent from each of its spawn points and moves as in play, and at every stop on its way the real
/// cannon is turned through its range and the real ball's cast is run along its real flight line.
/// </summary>
public class CannonReachTests
{
    public static TheoryData<string, int> Ways => new()
    {
        { Tags.BasicEnemy, 0 }, { Tags.BasicEnemy, 1 }, { Tags.BombEnemy, 0 }, { Tags.BombEnemy, 1 },
        { Tags.ParachuteEnemy, 0 }, { Tags.ParachuteEnemy, 1 }, { Tags.PlaneEnemy, 0 }, { Tags.PlaneEnemy, 1 },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Every_place_on_an_enemys_way_can_be_hit_by_a_ball_within_the_cannons_turn(string kind, int point)
    {
        using var g = new TestGame();
        // The base must outlast the way: nothing else in play, and enough health for every blow.
        g.Player.maxBaseHP = g.Player.baseHP = 1e6f;
        var spawner = g.Scene.FindFirst<EnemySpawner>()!;
        var points = kind is Tags.BasicEnemy or Tags.BombEnemy ? spawner.walkingEnemiesSpawnPoints : spawner.flyingEnemiesSpawnPoints;
        var enemy = g.Spawn(kind, points[point].transform.position);
        var box = enemy.GetComponent<BoxCollider>()!;
        var ball = g.Pool.GetPooledObject(LayerNames.Cannonball, "")!.GetComponent<Bullet>()!;

        var stops = 0;
        var missed = new List<Vector3>();
        // Every sixth of a second until the enemy strikes from where it stays, or goes off into the base.
        for (int f = 0; f < g.Frames(40f) && enemy.isActiveAndEnabled; f += 10)
        {
            if (Settled(enemy)) break;
            stops++;
            if (!Hittable(g, box, ball)) missed.Add(box.transform.position);
            g.Step(10);
        }
        Assert.True(stops > 10, $"{kind} made only {stops} stops");
        Assert.True(missed.Count == 0, $"{kind} from spawn point {point} is out of reach at " + string.Join(", ", missed));
    }

    // Walkers striking and landed parachutists stay where they are for good: that place was the last one tried.
    static bool Settled(Enemy e) =>
        (e.enemyType == Enemy.EnemyTypes.BasicEnemy && e.walkingEnemiesSpeed == 0f)
        || (e.enemyType == Enemy.EnemyTypes.ParachuteEnemy && e.enemyState == Enemy.EnemyStates.OnGround && e.transform.position.Y == 0f && e.parachute?.activeSelf == false);

    /// <summary>Some aim within the turn whose ball, cast every half unit of its flight, finds the box.</summary>
    static bool Hittable(TestGame g, BoxCollider box, Bullet ball)
    {
        var cannon = g.Player.cannon!.transform;
        var muzzle = g.Player.cannonBarrel!.transform;
        var upright = cannon.rotation;
        var target = box.bounds.center;
        float towards = MathF.Atan2(target.X - cannon.position.X, target.Y - cannon.position.Y) * MathX.Rad2Deg;
        try
        {
            // Aims near the enemy's bearing are the only ones that can meet it; the range stops at the turn's limit.
            for (float a = Math.Max(-80f, towards - 25f); a <= Math.Min(80f, towards + 25f); a += 0.5f)
            {
                cannon.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a * MathX.Deg2Rad) * upright;
                var from = muzzle.position;
                var up = muzzle.up;
                float near = Math.Max(0f, Vector3.Distance(from, target) - 6f), far = near + 12f;
                for (float s = near; s <= far; s += 0.5f)
                    if (g.Scene.Physics.SphereCast(from + up * s, ball.spherecastRadius, up, out var hit, ball.spherecastMaxDistance, ball.spherecastLayerMask)
                        && hit.collider == box)
                        return true;
            }
            return false;
        }
        finally { cannon.rotation = upright; }
    }

    [Fact]
    public void The_content_check_agrees_the_shipped_ways_are_in_reach_and_finds_the_place_out_of_it()
    {
        var c = TestGame.SharedContent;
        foreach (var p in c.Waves.walkingEnemiesSpawnPoints)
        {
            Assert.Null(CannonReach.FirstOutOfReach(Tags.BasicEnemy, p, c.Battle));
            Assert.Null(CannonReach.FirstOutOfReach(Tags.BombEnemy, p, c.Battle));
        }
        foreach (var p in c.Waves.flyingEnemiesSpawnPoints)
        {
            Assert.Null(CannonReach.FirstOutOfReach(Tags.ParachuteEnemy, p, c.Battle));
            Assert.Null(CannonReach.FirstOutOfReach(Tags.PlaneEnemy, p, c.Battle));
        }
        // Far out a walker is below the barrel's lowest line; nearer it is in reach.
        Assert.Equal(new Vector3(17f, 0f, 2.3f), CannonReach.FirstOutOfReach(Tags.BasicEnemy, new Vector3(17f, 0f, 2.3f), c.Battle));
        // A parachutist landed nearer the camera than the balls fly, as one set down at depth 1 was.
        Assert.False(CannonReach.Reachable(Tags.ParachuteEnemy, new Vector3(5f, 0f, 1f), c.Battle));
        Assert.True(CannonReach.Reachable(Tags.ParachuteEnemy, new Vector3(5f, 0f, 3.05f), c.Battle));
    }
}
