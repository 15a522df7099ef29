using Tolvane;
using Tolvane.Engine;

/// <summary>
/// Builds what a new level needs beyond its theme, and offers the debug keys: L loses, W wins, F frees
/// every pooled object and adds 50 gems and 50 coins. On a desktop every player has a keyboard, so the
/// keys only work in runs started with the "debug-keys" option.
/// </summary>
public sealed class TolvaneHelper : SceneSingleton<TolvaneHelper>
{
    public const string DebugKeysFlag = "debug-keys";

    /// <summary>Scenery placed in the level's environment holder at every preparation.</summary>
    public EnvironmentPiece[] environmentPieces = Array.Empty<EnvironmentPiece>();
    /// <summary>What scenery wears: a ground material and the shared obstacle material, both themed.</summary>
    public Material? sceneryGroundMaterial;
    public Material? sceneryObstacleMaterial;

    readonly Mesh?[] _shapes = new Mesh?[Enum.GetValues<Primitive>().Length];

    protected override void Update()
    {
        if (!scene.Runtime.Flags.Contains(DebugKeysFlag)) return;
        var lm = LevelManager.InstanceOrNull;
        if (lm == null) return;
        if (Input.GetKeyDown(Key.L)) lm.controller.FailLevel();
        if (Input.GetKeyDown(Key.W)) lm.controller.CompleteLevel();
        if (Input.GetKeyDown(Key.F))
        {
            PoolingManager.InstanceOrNull?.ReleaseAllPooledObjects(null);
            lm.datas.SetGems(50);
            lm.datas.SetCoins(50);
        }
    }

    /// <summary>
    /// Called by the level manager for each new level, after the theme has been applied. The block field,
    /// the player and the enemies prepare themselves on the game's preparation; what the level's holders
    /// hold is made here, since the holders are emptied at every preparation.
    /// </summary>
    public void SpawnNewLevel()
    {
        LevelGetter();
        CreateEnvironment();
        SpawnObstacles();
        CreateCharacters();
    }

    // Every level has the same layout for now; a level definition would be read here.
    void LevelGetter() { }

    void CreateEnvironment()
    {
        var holder = LevelManager.Instance.trLevelEnvironmentHolder;
        if (holder == null || environmentPieces.Length == 0) return;
        foreach (var piece in environmentPieces)
        {
            var go = scene.CreateObject(piece.Name.Length > 0 ? piece.Name : "Scenery", holder);
            go.transform.localPosition = piece.Position;
            go.transform.localEulerAngles = piece.Euler;
            go.transform.localScale = piece.Scale;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = _shapes[(int)piece.Shape] ??= Mesh.Of(piece.Shape);
            r.sharedMaterial = piece.Material == "ground" ? sceneryGroundMaterial : sceneryObstacleMaterial;
        }
    }

    // Hooks for the field's obstacles and the level's characters; the block field and the player
    // controller build theirs on the game's preparation.
    void SpawnObstacles() { }
    void CreateCharacters() { }
}
