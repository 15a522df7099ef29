/*
 * Holds the layer names as constants and pairs each with a number; the pool looks up free objects
 * by layer number, but matches the name itself, case-sensitively, when it has to grow.
 */
namespace Tolvane;

/// <summary>The game's layers: also the pool's keys. <see cref="Table"/> gives each its number.</summary>
public static class LayerNames
{
    public const string Default = "Default";
    public const string RegularCube = "RegularCube";
    public const string MediumCube = "MediumCube";
    public const string HardCube = "HardCube";
    public const string NotDigable = "NotDigable";
    public const string Collectible = "Collectible";
    public const string Cannonball = "Cannonball";
    public const string Enemy = "Enemy";
    public const string EnemyCannon = "EnemyCannon";
    public const string EnemyBullet = "EnemyBullet";
    public const string FX = "FX";

    /// <summary>
    /// Keep the numbers within 0 to 31, because the pool uses a layer's number as an index into an
    /// array of 32 free sets.
    /// </summary>
    public static readonly (int number, string name)[] Table =
    {
        (0, Default),
        (8, RegularCube), (9, MediumCube), (10, HardCube), (11, NotDigable),
        (12, Collectible), (13, Cannonball), (14, Enemy), (15, EnemyCannon),
        (16, EnemyBullet), (17, FX),
    };
}
