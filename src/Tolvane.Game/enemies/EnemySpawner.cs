using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Sends the wave of the current level and stage when the player takes the cannon: one enemy at a
/// time from the pool, at one of two spawn points of its kind, with a fixed pause after each; then
/// tells the hub that the wave has been sent.
/// </summary>
public sealed class EnemySpawner : Component
{
    public const string strLayerEnemy = LayerNames.Enemy;
    public const string strTagBasicEnemy = Tags.BasicEnemy;
    public const string strTagBombEnemy = Tags.BombEnemy;
    public const string strTagParachuteEnemy = Tags.ParachuteEnemy;
    public const string strTagPlaneEnemy = Tags.PlaneEnemy;

    /// <summary>Levels from this one on replay a wave of one of the definitions for levels 3 to 6.</summary>
    public const int FirstRandomLevel = 6;
    const int RandomDefinitionMin = 3, RandomDefinitionMax = 6;

    public List<LevelSO> levels = new();
    public float timeBetweenEachSpawn = 1f;
    public int currentStage;
    public int currentLevel;
    public SceneObject[] walkingEnemiesSpawnPoints = Array.Empty<SceneObject>();
    public SceneObject[] flyingEnemiesSpawnPoints = Array.Empty<SceneObject>();

    LevelController? hub;
    GameMotor? motor;
    // A saved level or stage beyond the definitions is said once, not at every wave.
    bool missingWaveWarned;

    protected override void OnEnable()
    {
        motor = GameMotor.InstanceOrNull;
        if (motor != null) motor.OnPrepareNewGame += OnPrepareNewGame;
        hub = LevelManager.InstanceOrNull?.controller;
        if (hub == null) return;
        hub.OnSwitchToBattle += SpawnEnemies;
        hub.OnLevelFailed += OnLevelFailed;
    }

    protected override void OnDisable()
    {
        if (motor != null) motor.OnPrepareNewGame -= OnPrepareNewGame;
        if (hub == null) return;
        hub.OnSwitchToBattle -= SpawnEnemies;
        hub.OnLevelFailed -= OnLevelFailed;
    }

    public void SpawnEnemies()
    {
        var datas = LevelManager.Instance.datas;
        currentStage = datas.nStageNumber;
        currentLevel = datas.nLevelNumber;
        StartRoutine(SpawningEnemies());
    }

    // Every wave routine stops: a lost level spawns nothing more and reports no end of spawning.
    void OnLevelFailed() => StopAllRoutines();

    // A level left mid-wave sends no more of its wave into the next game, and says no end of spawning.
    void OnPrepareNewGame(bool bIsRematch) => StopAllRoutines();

    IEnumerator<Wait> SpawningEnemies()
    {
        var motor = GameMotor.Instance;
        // Drawn once per wave: every enemy of the wave comes from the same definition.
        int definition = currentLevel < FirstRandomLevel
            ? currentLevel
            : scene.Runtime.Random.Range(RandomDefinitionMin, RandomDefinitionMax + 1);
        for (int i = 0; ; i++)
        {
            var list = WaveList(definition);
            if (list == null || i >= list.Count) break;
            if (!motor.IsPlaying())
            {
                Log.Write("bitmeli");
                break;
            }
            Spawn(list[i]);
            yield return Wait.ForSeconds(timeBetweenEachSpawn);
        }
        hub?.EnemySpawnEnded();
    }

    /// <summary>The wave's list, looked up afresh for each enemy; null when the level or stage has no definition.</summary>
    List<LevelSO.EnemyTypes>? WaveList(int definition)
    {
        int d = definition - 1, s = currentStage - 1;
        if (d >= 0 && d < levels.Count && s >= 0 && s < levels[d].stages.Count) return levels[d].stages[s].enemiesToSpawn;
        // Content is checked at start, so only a hand-edited save gets here: an empty wave, not a
        // stuck battle whose spawning never ends.
        if (!missingWaveWarned)
        {
            missingWaveWarned = true;
            Log.Warning($"no wave is defined for level {currentLevel}, stage {currentStage}; the wave is empty");
        }
        return null;
    }

    void Spawn(LevelSO.EnemyTypes kind)
    {
        string tag;
        SceneObject[] points;
        switch (kind)
        {
            case LevelSO.EnemyTypes.PlaneEnemy: tag = strTagPlaneEnemy; points = flyingEnemiesSpawnPoints; break;
            case LevelSO.EnemyTypes.ParachuteEnemy: tag = strTagParachuteEnemy; points = flyingEnemiesSpawnPoints; break;
            case LevelSO.EnemyTypes.BombEnemy: tag = strTagBombEnemy; points = walkingEnemiesSpawnPoints; break;
            case LevelSO.EnemyTypes.BasicEnemy: tag = strTagBasicEnemy; points = walkingEnemiesSpawnPoints; break;
            default: return;
        }
        var enemy = PoolingManager.Instance.GetPooledObject(strLayerEnemy, tag);
        if (enemy == null) return;
        int at = scene.Runtime.Random.Range(0, 2);
        enemy.transform.position = points[at].transform.position;
        enemy.SetActive(true);
    }
}
