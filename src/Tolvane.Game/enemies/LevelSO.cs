namespace Tolvane;

/// <summary>
/// One authored level definition: its waves (stages), first wave first, each the ordered list of
/// enemy kinds to send. Read from the content folder's wave file.
/// </summary>
public sealed class LevelSO
{
    public List<Stages> stages = new();

    /// <summary>One wave: the enemies in sending order; a kind may repeat.</summary>
    public sealed class Stages
    {
        public List<EnemyTypes> enemiesToSpawn = new();
    }

    /// <summary>
    /// The kinds as wave files number them. The enemy's own kind (<see cref="Enemy.EnemyTypes"/>)
    /// numbers them differently: the two are matched by name, never by number.
    /// </summary>
    public enum EnemyTypes
    {
        PlaneEnemy = 0,
        ParachuteEnemy = 1,
        BombEnemy = 2,
        BasicEnemy = 3,
    }
}
