using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Field;

/// <summary>
/// The real game scene, headless, with its block field read back as a grid of layer letters
/// (F frame, R regular, M medium, H hard, . empty) and a list of gems.
/// </summary>
sealed class FieldGame
{
    public readonly HeadlessHost Host;
    public readonly ScriptedInput Input = new();

    public FieldGame(int? rows = null, int? columns = null, int seed = 7)
    {
        Host = new HeadlessHost(new Runtime(seed: seed), 1f / 60f, Input);
        Host.Runtime.Flags.Add(TolvaneHelper.DebugKeysFlag);
        Host.LoadScene(rt => GameScene.Build(rt, new GameSceneOptions { ContentFolder = ContentFolder }));
        Spawner = Scene.FindFirst<CubeSpawner>() ?? throw new InvalidOperationException("the game scene has no CubeSpawner");
        // Before the first frame: the level manager's start prepares the first level then.
        if (rows != null) Spawner.rowSize = rows.Value;
        if (columns != null) Spawner.columnSize = columns.Value;
        Host.StepFrame();
    }

    public static string ContentFolder
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "content", FieldTuning.File))) return Path.Combine(d.FullName, "content");
            throw new InvalidOperationException("content/ not found above " + AppContext.BaseDirectory);
        }
    }

    public Scene Scene => Host.Scene!;
    public CubeSpawner Spawner { get; }
    public LevelController Hub => LevelManager.Instance.controller;
    public GameMotor Motor => GameMotor.Instance;
    public IReadOnlyList<string> Log => Host.Runtime.Log.Lines;

    /// <summary>Blocks and gems in use, as the player sees them.</summary>
    public List<CubeController> InUse() => Scene.FindAll<CubeController>();

    public List<CubeController> Blocks() => InUse().Where(c => c.gameObject.layerName != CubeSpawner.strLayerCollectible).ToList();
    public List<CubeController> Gems() => InUse().Where(c => c.gameObject.layerName == CubeSpawner.strLayerCollectible).ToList();

    public static (int row, int column) CellOf(Vector3 p) => ((int)MathF.Round((-2f - p.Y) / 3f), (int)MathF.Round((p.X + 30f) / 3f));

    public CubeController BlockAt(int row, int column) => Blocks().Single(c => CellOf(c.transform.position) == (row, column));

    /// <summary>One string per row, one letter per column.</summary>
    public string[] Picture()
    {
        var grid = new char[Spawner.rowSize][];
        for (int i = 0; i < grid.Length; i++) grid[i] = new string('.', Spawner.columnSize).ToCharArray();
        foreach (var b in Blocks())
        {
            var (i, j) = CellOf(b.transform.position);
            Assert.Equal('.', grid[i][j]); // one block per cell
            grid[i][j] = b.gameObject.layerName switch
            {
                "NotDigable" => 'F', "RegularCube" => 'R', "MediumCube" => 'M', "HardCube" => 'H', var l => throw new Exception(l),
            };
        }
        return grid.Select(r => new string(r)).ToArray();
    }

    /// <summary>Presses a debug key for one frame (L loses, W wins).</summary>
    public void Press(Key key)
    {
        Input.KeyDown(key);
        Host.StepFrame();
        Input.KeyUp(key);
        Host.StepFrame();
    }

    /// <summary>What the finish screen's play button does after a win or a loss.</summary>
    public void PlayNext(bool rematch) => Motor.StartGameInstantly(rematch);
}
