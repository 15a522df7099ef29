using System.Numerics;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.Player;

/// <summary>
/// The game's block field read back as a grid of layer letters (F frame, R regular, M medium, H hard,
/// . empty), its blocks apart from its gems, and the finish screen's play button.
/// </summary>
static class FieldView
{
    public static (int row, int column) CellOf(Vector3 p) => ((int)MathF.Round((-2f - p.Y) / 3f), (int)MathF.Round((p.X + 30f) / 3f));

    extension(TestGame game)
    {
        public CubeSpawner Spawner => game.Scene.FindFirst<CubeSpawner>() ?? throw new InvalidOperationException("the game scene has no CubeSpawner");

        public List<CubeController> Blocks() => game.InUse().Where(c => c.gameObject.layerName != CubeSpawner.strLayerCollectible).ToList();

        /// <summary>One string per row, one letter per column.</summary>
        public string[] Picture()
        {
            var spawner = game.Spawner;
            var grid = new char[spawner.rowSize][];
            for (int i = 0; i < grid.Length; i++) grid[i] = new string('.', spawner.columnSize).ToCharArray();
            foreach (var b in game.Blocks())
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

        /// <summary>What the finish screen's play button does after a win or a loss.</summary>
        public void PlayNext(bool rematch) => game.Motor.StartGameInstantly(rematch);
    }
}
