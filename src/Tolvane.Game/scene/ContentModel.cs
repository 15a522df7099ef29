using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>Everything the game scene is assembled from, loaded and checked before the game starts.</summary>
public sealed class GameContent
{
    public string Folder = "";
    public LevelTheme[] Themes = Array.Empty<LevelTheme>();
    public PoolGroupContent[] PoolGroups = Array.Empty<PoolGroupContent>();
    public TuningContent Tuning = new();
    public FieldTuning Field = new();
    /// <summary>Checked with the rest, so a bad player file also stops the start before the save is opened.</summary>
    public PlayerTuning? Player;
    public WaveContent Waves = new();
    public BattleTuning Battle = new();
    /// <summary>The particle effects' looks, by name.</summary>
    public EffectPresets Effects = new();
    /// <summary>The ground, the base's deck and the rocks around the field.</summary>
    public WorldContent World = new();
    public UpgradeAmounts Upgrades = new();
    /// <summary>What the content check let through but the log should say once, when the scene is built.</summary>
    public List<string> Warnings = new();
    /// <summary>The entry scene's values.</summary>
    public EntrySceneContent Entry = new();
}

/// <summary>One authored pool group; its templates are named by kind and made per scene.</summary>
public sealed class PoolGroupContent
{
    public string strObjectGroup = "";
    public string strLayerName = "";
    public string[] goToBePooled = Array.Empty<string>();
    public int nCount;
    public bool bExpandableList;
}

/// <summary>Tuning values of the level's life, its effects and its look.</summary>
public sealed class TuningContent
{
    /// <summary>Seconds each effect stays before it returns to the pool, by effect tag.</summary>
    public Dictionary<string, float> EffectSeconds = new(StringComparer.Ordinal);
    public bool AnalyticsEnabled = true;
    /// <summary>The sky gradient, bottom (0) to top (1); key 2 takes the theme's sky colour.</summary>
    public GradientColorKey[] SkyGradient = Array.Empty<GradientColorKey>();
    /// <summary>Scenery the level puts in its environment holder each time it is prepared.</summary>
    public EnvironmentPiece[] Environment = Array.Empty<EnvironmentPiece>();
}

/// <summary>A piece of scenery built from one primitive with a themed material.</summary>
public sealed class EnvironmentPiece
{
    public string Name = "";
    public Primitive Shape;
    public Vector3 Position;
    public Vector3 Scale = Vector3.One;
    public Vector3 Euler;
    /// <summary>"ground" or "obstacle": which themed material the piece wears.</summary>
    public string Material = "obstacle";
}
