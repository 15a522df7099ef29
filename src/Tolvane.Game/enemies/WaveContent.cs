using System.Numerics;

namespace Tolvane;

/// <summary>The spawner's authored data, read from content/levels.json by <see cref="WaveLoader"/>.</summary>
public sealed class WaveContent
{
    public const string File = "levels.json";

    /// <summary>The level definitions, level 1 first.</summary>
    public List<LevelSO> levels = new();
    public float timeBetweenEachSpawn = 1f;
    public Vector3[] walkingEnemiesSpawnPoints = Array.Empty<Vector3>();
    public Vector3[] flyingEnemiesSpawnPoints = Array.Empty<Vector3>();
}
