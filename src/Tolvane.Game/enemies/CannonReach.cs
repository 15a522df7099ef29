using System.Globalization;
using System.Numerics;

namespace Tolvane;

/// <summary>
/// Where the cannon's balls can hit, worked out from the cannon's shape and turn, the ball's flight (a hundred units
/// along the barrel's line from the muzzle) and its cast, and the enemies' hit boxes. The content
/// check walks every way an enemy can come from each spawn point, as the enemies move, and refuses a spawn
/// point from which an enemy would stand, walk or fly anywhere no ball reaches: such an enemy would strike
/// the base while every ball passed it by. The model errs on the side of refusing: it takes the thinnest
/// shape each box holds whichever way the enemy turns (an upright capsule for walkers and parachutists, a
/// ball for planes) and only the tube that the cast sweeps along the ball's line.
/// </summary>
public static class CannonReach
{
    /// <summary>Degrees between two aims tried, and world units between two places tried on a way.</summary>
    const float AngleStep = 0.5f, PathStep = 0.25f, BandStep = 1f;

    public static Vector3 Pivot => BattleSetup.BaseOrigin + new Vector3(0f, CannonModel.PivotHeight * BattleSetup.CannonScale, 0f);
    static float Barrel => CannonModel.BarrelLength * BattleSetup.CannonScale;

    /// <summary>Refuses the first spawn point from which an enemy would go out of the cannon's reach.</summary>
    public static void Check(WaveContent waves, BattleTuning battle)
    {
        Check(waves.walkingEnemiesSpawnPoints, "walkingEnemiesSpawnPoints", battle, Tags.BasicEnemy, Tags.BombEnemy);
        Check(waves.flyingEnemiesSpawnPoints, "flyingEnemiesSpawnPoints", battle, Tags.ParachuteEnemy, Tags.PlaneEnemy);
    }

    static void Check(Vector3[] points, string field, BattleTuning battle, params string[] kinds)
    {
        for (int i = 0; i < points.Length; i++)
            foreach (var kind in kinds)
                if (FirstOutOfReach(kind, points[i], battle) is Vector3 at)
                    throw new ContentException(WaveContent.File, $"{field}[{i}]", string.Create(CultureInfo.InvariantCulture,
                        $"a {kind} coming from here gets to ({at.X:0.##}, {at.Y:0.##}, {at.Z:0.##}), where no cannonball can hit it within the cannon's "
                        + $"{PlayerController.CannonMaxTilt:0}° turn either side; every place an enemy threatens the base from must be in the cannon's reach"));
    }

    /// <summary>The first place on the kind's ways from the spawn point that no ball reaches, or null.</summary>
    public static Vector3? FirstOutOfReach(string kind, Vector3 spawn, BattleTuning battle)
    {
        foreach (var at in Way(kind, spawn))
            if (!Reachable(kind, at, battle)) return at;
        return null;
    }

    /// <summary>The places an enemy of the kind passes through, from the spawn point to where it strikes (as its object's position).</summary>
    public static IEnumerable<Vector3> Way(string kind, Vector3 spawn)
    {
        var b = BattleSetup.BaseOrigin;
        switch (kind)
        {
            case Tags.BasicEnemy:
            case Tags.BombEnemy:
            {
                // Walkers walk straight at the base and stop (or go off) once this near it sideways.
                float stop = kind == Tags.BasicEnemy ? Enemy.StickReach : Enemy.BaseRimRadius;
                var d = Vector3.Normalize(b - spawn);
                for (var p = spawn; MathF.Abs(p.X) > stop; p += d * PathStep) yield return p;
                yield return spawn + d * ((MathF.Abs(spawn.X) - stop) / MathF.Abs(d.X));
                break;
            }
            case Tags.ParachuteEnemy:
                // Straight down, shooting all the way, and on on the ground where it lands.
                for (float y = spawn.Y; y > 0f; y -= PathStep) yield return new Vector3(spawn.X, y, spawn.Z);
                yield return new Vector3(spawn.X, 0f, spawn.Z);
                break;
            case Tags.PlaneEnemy:
            {
                // Zigzagging over the whole high band, then diving from anywhere in it at the base.
                float wide = MathF.Max(Enemy.PlaneTurnX, MathF.Abs(spawn.X));
                for (float y = spawn.Y; y > Enemy.PlaneHighBand; y -= BandStep)
                    for (float x = -wide; x <= wide; x += BandStep) yield return new Vector3(x, y, spawn.Z);
                for (float x = -wide; x <= wide; x += BandStep)
                {
                    var from = new Vector3(x, Enemy.PlaneHighBand, spawn.Z);
                    var d = Vector3.Normalize(b - from);
                    for (var p = from; Vector3.Distance(p, b) >= Enemy.BaseRimRadius; p += d * PathStep) yield return p;
                }
                break;
            }
        }
    }

    /// <summary>True when some aim within the cannon's turn sends a ball whose cast meets the kind's box (battle.json's templates) at the place.</summary>
    public static bool Reachable(string kind, Vector3 at, BattleTuning battle)
    {
        float ballRadius = battle.spherecastRadius;
        var look = battle.templates[kind];
        var (size, center) = (look.hitBoxSize, look.hitBoxCenter);
        var h = size * 0.5f;
        var c = at + center;
        // The thinnest shape the box holds however the enemy turns: walkers and parachutists turn about the
        // vertical only, planes any way.
        bool upright = kind != Tags.PlaneEnemy;
        float r = upright ? MathF.Min(h.X, h.Z) : MathF.Min(h.X, MathF.Min(h.Y, h.Z));
        float half = upright ? MathF.Max(0f, h.Y - r) : 0f;
        var pivot = Pivot;
        for (float a = -PlayerController.CannonMaxTilt; a <= PlayerController.CannonMaxTilt; a += AngleStep)
        {
            float rad = a * MathF.PI / 180f;
            var u = new Vector3(MathF.Sin(rad), MathF.Cos(rad), 0f);
            var from = pivot + Barrel * u;
            var to = from + PlayerController.CannonballReach * u;
            for (int k = 0; k <= 4; k++)
            {
                var p = c + new Vector3(0f, -half + half * k / 2f, 0f);
                if (DistanceToSegment(p, from, to) <= ballRadius + r) return true;
            }
        }
        return false;
    }

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + t * ab);
    }
}
