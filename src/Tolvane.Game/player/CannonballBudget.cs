using System.Numerics;

namespace Tolvane;

/// <summary>
/// How many cannonballs a wave of the content can have in play. Every shot of a wave stays in play until
/// the wave ends, so the pool needs one ball per shot of the longest wave: its length at the fastest fire
/// rate the upgrades reach. A wave's length is taken as the time to send it, plus the slowest approach
/// among its kinds (from the farthest spawn point to the base: walkers at their walking speed, flyers at
/// their falling speed), plus one look for survivors: a wave held off as it arrives. Waves that last
/// longer still get their balls, by the pool growing.
/// </summary>
public static class CannonballBudget
{
    /// <summary>A shot comes at most once a frame (60 a second).</summary>
    const float MinShotSeconds = 1f / 60f;

    /// <summary>The balls the longest wave of <paramref name="waves"/> can have in play at once.</summary>
    public static int For(WaveContent waves, BattleTuning battle, UpgradeAmounts upgrades, out float longestWaveSeconds)
    {
        longestWaveSeconds = 0f;
        foreach (var level in waves.levels)
            foreach (var stage in level.stages)
                longestWaveSeconds = MathF.Max(longestWaveSeconds, WaveSeconds(stage.enemiesToSpawn, waves, battle));
        return (int)MathF.Ceiling(longestWaveSeconds / FastestShotSeconds(upgrades)) + 1;
    }

    /// <summary>Seconds between shots once every fire-rate upgrade that changes anything is bought.</summary>
    public static float FastestShotSeconds(UpgradeAmounts upgrades)
    {
        float rate = new GameData().cannonFireRate, step = upgrades.cannonFireRateUpgradeAmount;
        // As the upgrade does it: a step is taken while the interval is above the limit.
        if (step > 0f)
            while (rate > PlayerController.CannonFireRateLimit) rate -= step;
        return MathF.Max(rate, MinShotSeconds);
    }

    static float WaveSeconds(List<LevelSO.EnemyTypes> wave, WaveContent waves, BattleTuning battle)
    {
        if (wave.Count == 0) return 0f;
        float approach = 0f;
        foreach (var kind in wave) approach = MathF.Max(approach, ApproachSeconds(kind, waves, battle));
        return (wave.Count - 1) * waves.timeBetweenEachSpawn + approach + PlayerController.EnemyCheckSeconds;
    }

    static float ApproachSeconds(LevelSO.EnemyTypes kind, WaveContent waves, BattleTuning battle)
    {
        bool flies = kind is LevelSO.EnemyTypes.PlaneEnemy or LevelSO.EnemyTypes.ParachuteEnemy;
        var points = flies ? waves.flyingEnemiesSpawnPoints : waves.walkingEnemiesSpawnPoints;
        if (!battle.enemies.TryGetValue(TagOf(kind), out var t)) return 0f;
        float speed = flies ? t.parachuteFallingSpeed : t.walkingEnemiesStartSpeed;
        if (!(speed > 0f)) return 0f;
        float far = 0f;
        foreach (var p in points) far = MathF.Max(far, new Vector2(p.X, p.Y).Length());
        return far / speed;
    }

    static string TagOf(LevelSO.EnemyTypes kind) => kind switch
    {
        LevelSO.EnemyTypes.PlaneEnemy => Tags.PlaneEnemy,
        LevelSO.EnemyTypes.ParachuteEnemy => Tags.ParachuteEnemy,
        LevelSO.EnemyTypes.BombEnemy => Tags.BombEnemy,
        _ => Tags.BasicEnemy,
    };
}
