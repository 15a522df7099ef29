using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Builds the buried block field from the pool each time a level is prepared, and recolours the
/// shared block materials. After a lost level the field is left as the player left it.
/// </summary>
public sealed class CubeSpawner : Component
{
    public const string strPropertyColor = ShaderProperty.Color;
    public const string strLayerRegularCube = LayerNames.RegularCube;
    public const string strLayerMediumCube = LayerNames.MediumCube;
    public const string strLayerHardCube = LayerNames.HardCube;
    public const string strLayerNotDigableCube = LayerNames.NotDigable;
    public const string strLayerCollectible = LayerNames.Collectible;
    public const string strTagGem = Tags.Gem;

    /// <summary>The column of the entrance shaft, straight below the base (x = 0).</summary>
    public const int ShaftColumn = 10;
    public const int FirstMediumRow = 10;
    public const int FirstHardRow = 20;

    public int rowSize;
    public int columnSize;
    public bool lastLevelFailed;
    public Material[] amatDestructibleBlocks = Array.Empty<Material>();
    public Material[] amatNonDestructibleBlocks = Array.Empty<Material>();
    /// <summary>Each inner cell holds a gem with chance 1 in this (5 as authored).</summary>
    public int gemOneIn = 5;

    // Every block and gem this spawner has put in the field, so that a fresh build can first take
    // back a field that was never cleared (the HUD's exit button prepares a game mid-level).
    readonly List<SceneObject> _placed = new();
    // The block put in each cell by the last build (row by row), for the gem that cell holds.
    SceneObject?[] _cellBlocks = Array.Empty<SceneObject?>();
    float[] _keys = Array.Empty<float>();
    Color32[] _shuffled = Array.Empty<Color32>();
    bool _warnedMissing;

    /// <summary>Puts the spawner on the game scene's field object with its tuning and block materials.</summary>
    public static CubeSpawner AddTo(SceneObject go, FieldTuning tuning, Material[] destructible, Material[] nonDestructible)
    {
        var s = go.AddComponent<CubeSpawner>();
        s.rowSize = tuning.rowSize;
        s.columnSize = tuning.columnSize;
        s.gemOneIn = tuning.gemOneIn;
        s.amatDestructibleBlocks = destructible;
        s.amatNonDestructibleBlocks = nonDestructible;
        return s;
    }

    /// <summary>Blocks and gems of the current field that are still in it.</summary>
    public int CountInField()
    {
        int n = 0;
        for (int i = 0; i < _placed.Count; i++) if (_placed[i].activeInHierarchy) n++;
        return n;
    }

    protected override void OnEnable()
    {
        GameMotor.Instance.OnPrepareNewGame += OnPrepareNewGame;
        LevelManager.Instance.controller.OnLevelFailed += OnLevelFailed;
    }

    protected override void OnDisable()
    {
        var motor = GameMotor.InstanceOrNull;
        if (motor != null) motor.OnPrepareNewGame -= OnPrepareNewGame;
        var hub = LevelManager.InstanceOrNull?.controller;
        if (hub != null) hub.OnLevelFailed -= OnLevelFailed;
    }

    public void OnPrepareNewGame(bool bIsRematch)
    {
        RandomizeBlockColors();
        if (!lastLevelFailed) SpawnCubes();
        lastLevelFailed = false;
    }

    public void OnLevelFailed() => lastLevelFailed = true;

    // ---- layout ----

    /// <summary>True for the two cells of the entrance shaft; a field of 10 columns or fewer has none.</summary>
    public static bool IsShaft(int row, int column, int columnSize)
        => columnSize > ShaftColumn && column == ShaftColumn && row <= 1;

    /// <summary>The pool layer of the block in a cell, or null for a shaft cell.</summary>
    public static string? CellLayer(int row, int column, int rowSize, int columnSize)
    {
        if (IsShaft(row, column, columnSize)) return null;
        bool side = column == 0 || column == columnSize - 1;
        if (row == 0 || side) return strLayerNotDigableCube;
        if (row < FirstMediumRow) return strLayerRegularCube;
        if (row < FirstHardRow) return strLayerMediumCube;
        // The bottom frame closes only a field deep enough to reach the hard band.
        return row == rowSize - 1 ? strLayerNotDigableCube : strLayerHardCube;
    }

    /// <summary>Distance between neighbouring cells' centres.</summary>
    public const float CellSize = 3f;

    /// <summary>Centre of a cell in the plane of the field; row 0 just below the ground, column 0 at the far left.</summary>
    public static Vector2 CellCentre(int row, int column) => new(-30f + CellSize * column, -2f - CellSize * row);

    // ---- colours ----

    void RandomizeBlockColors()
    {
        var themes = LevelManager.Instance.aLevelThemes;
        // Always the first theme, whatever theme the level wears elsewhere.
        var theme = themes != null && themes.Length > 0 ? themes[0] : null;
        if (theme == null) return;
        var rng = scene.Runtime.Random;
        Recolour(theme.acolDestructibleBlockColors, amatDestructibleBlocks, rng);
        Recolour(theme.acolNonDestructibleBlockColors, amatNonDestructibleBlocks, rng);
    }

    void Recolour(Color32[] colours, Material[] materials, Rng rng)
    {
        int n = colours.Length;
        if (_keys.Length < n) { _keys = new float[n]; _shuffled = new Color32[n]; }
        for (int i = 0; i < n; i++) { _keys[i] = rng.Value; _shuffled[i] = colours[i]; }
        // Insertion sort by key: stable, so equal keys keep the theme's order.
        for (int i = 1; i < n; i++)
        {
            float k = _keys[i];
            var c = _shuffled[i];
            int j = i - 1;
            for (; j >= 0 && _keys[j] > k; j--) { _keys[j + 1] = _keys[j]; _shuffled[j + 1] = _shuffled[j]; }
            _keys[j + 1] = k;
            _shuffled[j + 1] = c;
        }
        // A theme with fewer colours than materials leaves the rest as they were.
        int m = Math.Min(materials.Length, n);
        for (int i = 0; i < m; i++)
        {
            var mat = materials[i];
            if (mat == null) continue;
            Color col = _shuffled[i];
            mat.SetColor(strPropertyColor, col);
            // The toon shader's other three colours follow the main one, as for every toon material.
            mat.SetColor(PropertyBlockColorSetter.strHighlightColor, col);
            mat.SetColor(PropertyBlockColorSetter.strShadowColor, col.ChangeBrightnessTo(0.6f));
            mat.SetColor(PropertyBlockColorSetter.strRimColor, col.ChangeSaturationTo(0.25f));
        }
    }

    // ---- building ----

    void SpawnCubes()
    {
        var pool = PoolingManager.Instance;
        ReturnUnclearedField(pool);
        _warnedMissing = false;
        var rng = scene.Runtime.Random;
        int cells = Math.Max(0, rowSize) * Math.Max(0, columnSize);
        if (_cellBlocks.Length < cells) _cellBlocks = new SceneObject?[cells];
        Array.Clear(_cellBlocks);
        for (int i = 0; i < rowSize; i++)
        {
            for (int j = 0; j < columnSize; j++)
            {
                var layer = CellLayer(i, j, rowSize, columnSize);
                if (layer == null) continue;
                var go = pool.GetPooledObject(layer, "");
                if (go == null) { WarnMissing(layer); continue; }
                var c = CellCentre(i, j);
                go.transform.position = new Vector3(c.X, c.Y, 1.5f + rng.Range(-0.5f, 0.5f));
                if (layer == strLayerNotDigableCube)
                {
                    // Frame blocks keep turning from wherever their last use left them; only the quarter matters.
                    int k = rng.Range(0, 5);
                    go.transform.Rotate(new Vector3(0f, 0f, -90f * k));
                }
                go.SetActive(true);
                _placed.Add(go);
                _cellBlocks[i * columnSize + j] = go;
            }
        }
        SpawnDiamonds(pool, rng);
    }

    void SpawnDiamonds(PoolingManager pool, Rng rng)
    {
        int oneIn = Math.Max(1, gemOneIn);
        int hit = Math.Min(2, oneIn - 1);
        for (int i = 0; i < rowSize; i++)
        {
            for (int j = 0; j < columnSize; j++)
            {
                if (IsShaft(i, j, columnSize)) continue;
                // One draw for every cell visited, frame cells included.
                int k = rng.Range(0, oneIn);
                if (k != hit || i == 0 || i == rowSize - 1 || j == 0 || j == columnSize - 1) continue;
                var go = pool.GetPooledObject(strLayerCollectible, strTagGem);
                if (go == null) { WarnMissing(strLayerCollectible); continue; }
                var c = CellCentre(i, j);
                go.transform.position = new Vector3(c.X, c.Y, 0f);
                // Blocks stand at random depths: the gem's look sits on the face of its own block.
                var seat = go.GetComponent<GemSeat>();
                var block = _cellBlocks[i * columnSize + j];
                if (block != null) seat?.SitOn(block);
                else seat?.Unseat();
                go.SetActive(true);
                // The theme was set before the field was built, so a new gem would miss it.
                go.GetComponent<PropertyBlockColorSetter>()?.TakeThemeColors();
                _placed.Add(go);
            }
        }
    }

    void ReturnUnclearedField(PoolingManager pool)
    {
        for (int i = 0; i < _placed.Count; i++)
        {
            var go = _placed[i];
            if (go.Exists() && go.activeInHierarchy) pool.ReleasePooledObject(go, false);
        }
        _placed.Clear();
    }

    void WarnMissing(string layer)
    {
        if (_warnedMissing) return;
        _warnedMissing = true;
        Log.Warning("the pool has no free \"" + layer + "\" object; the block field is left with holes");
    }
}
