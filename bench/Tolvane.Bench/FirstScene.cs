/*
 * Builds a fixed diorama out of primitive meshes and toon materials, in code alone. Build chooses
 * the scene to fill, draws a theme, sets the fog and then creates camera, ground, base, blocks and
 * scenery inside one batch. AddBlockField is a second way in, which adds a plain grid of blocks to
 * a scene the caller already has; both make their blocks through AddBlock. Nearly all the other
 * shapes go through Model or its cube shortcut Solid, with materials from a Looks instance. Once
 * frames run, Spinner turns the flag and InputEcho logs input.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// A small scene that needs no content: the home base on its platform above a few rows of coloured
/// blocks, some of them cracked, under a gradient sky with fog in the sky's colour. The program
/// showed it before the game scene was assembled; only the drawing bench draws it now. The block
/// colours come from one of a few themes, picked with the run's random numbers.
/// </summary>
public static class FirstScene
{
    /// <summary>
    /// Names the scene when Build has to create one; a scene it reuses keeps its own name.
    /// </summary>
    public const string SceneName = "First";
    public const float CellSize = CubeSpawner.CellSize;

    /// <summary>
    /// Indexed by a block's crack stage. Cells uses stages 0 to 3, so at least four entries are
    /// needed, and Looks takes entry 0 as the block material's starting value.
    /// </summary>
    static readonly Vector4[] CrackStages = BlockSheetPicture.Stages;

    /// <summary>Sky bottom, middle and top (key 2, also the fog's colour).</summary>
    public static readonly Color[] SkyColors = { Color.FromHex("#FFF0DA"), Color.FromHex("#D5EEF8"), Color.FromHex("#8CCBEE") };

    /// <summary>
    /// Rows may differ in length, since each use reads the length of the row it picked.
    /// </summary>
    static readonly Color[][] BlockThemes =
    {
        new[] { Color.FromHex("#F6C453"), Color.FromHex("#F3826F"), Color.FromHex("#6FB59B") },
        new[] { Color.FromHex("#FFB347"), Color.FromHex("#E56B6F"), Color.FromHex("#7EA8E0") },
        new[] { Color.FromHex("#C9A7EB"), Color.FromHex("#F7A8C4"), Color.FromHex("#8ED1C6") },
    };

    // The dozen cells of the first rows that still hold a block: a shaft has been dug down the middle.
    static readonly (int row, int column, int stage)[] Cells =
    {
        (0, 8, 0), (0, 9, 1), (0, 11, 0), (0, 12, 0),
        (1, 8, 0), (1, 9, 0), (1, 11, 2), (1, 12, 0),
        (2, 8, 1), (2, 9, 0), (2, 10, 3), (2, 12, 0),
    };

    /// <summary>The centre of a block cell (row 0 just under the ground, column 10 under the base).</summary>
    public static Vector3 CellCentre(int row, int column)
    {
        // X and Y follow the game's own grid, while Z is set to 1.5, the middle of the ground
        // strips that run from z 0 to 3 around the field.
        var c = CubeSpawner.CellCentre(row, column);
        return new Vector3(c.X, c.Y, 1.5f);
    }

    /// <summary>Builds into the host's fresh scene (<c>host.LoadScene(FirstScene.Build)</c>), or into a new one.</summary>
    public static Scene Build(Runtime rt)
    {
        // The runtime's current scene is reused if it is loaded and holds no objects. With even
        // one object in it, a new scene is made, so this never builds on top of existing content.
        var scene = rt.Scene is { IsUnloaded: false } fresh && fresh.Objects.Count == 0 ? fresh : new Scene(rt, SceneName);
        var m = new Looks();
        // The theme is drawn first, then one colour per cell in the order of Cells. Adding,
        // removing or reordering draws changes the picture a given seed produces.
        int theme = rt.Random.Range(0, BlockThemes.Length);

        scene.Render.fog = true;
        scene.Render.fogColor = SkyColors[2];
        // The camera stands at z -20, so the base about 20 units away is clear of fog, while the
        // farthest hill, centred at z 150, is 170 units away in depth, where the fog reaches its
        // end.
        scene.Render.fogStartDistance = 35f;
        scene.Render.fogEndDistance = 170f;

        scene.Batch(() =>
        {
            BuildCamera(scene);
            BuildGround(scene, m);
            BuildBase(scene, m);
            var field = scene.CreateObject("Blocks").transform;
            foreach (var (row, column, stage) in Cells)
            {
                var color = BlockThemes[theme][rt.Random.Range(0, BlockThemes[theme].Length)];
                AddBlock(scene, field, m.Block, row, column, color, stage);
            }
            BuildScenery(scene, m);
            scene.CreateObject("InputEcho").AddComponent<InputEcho>();
        });
        rt.Log.Write($"First scene: block theme {theme}, {Cells.Length} blocks");
        return scene;
    }

    /// <summary>
    /// Fills whole rows of cells with blocks in one theme's colours and random crack stages (the
    /// drawing bench uses it for a full-size field). Returns how many it made.
    /// </summary>
    public static int AddBlockField(Scene scene, int rows, int columns, Rng random, int theme = 0)
    {
        // Each call makes its own set of materials, and all blocks of that call share the one
        // Block material.
        var m = new Looks();
        // An out-of-range theme is pulled to the nearest one: with three themes, 5 becomes 2 and
        // -1 becomes 0.
        var colors = BlockThemes[Math.Clamp(theme, 0, BlockThemes.Length - 1)];
        var field = scene.CreateObject("BlockField").transform;
        // The callback raises this captured counter, so the result relies on Batch having run it
        // before returning. If rows or columns is zero or negative, nothing is made and the result
        // is 0.
        int made = 0;
        scene.Batch(() =>
        {
            for (int row = 0; row < rows; row++)
                for (int column = 0; column < columns; column++)
                {
                    // Two numbers are drawn per block, colour before stage, going row by row, so a
                    // given generator state yields the same field for the same size and theme.
                    AddBlock(scene, field, m.Block, row, column, colors[random.Range(0, colors.Length)], random.Range(0, CrackStages.Length));
                    made++;
                }
        });
        return made;
    }

    /// <summary>
    /// The stage must be a valid index into CrackStages; it isn't checked here.
    /// </summary>
    static void AddBlock(Scene scene, Transform parent, Material material, int row, int column, Color color, int stage)
    {
        var go = scene.CreateObject($"Block {row},{column}", parent);
        go.tag = Tags.RegularCube;
        go.transform.position = CellCentre(row, column);
        go.transform.localScale = new Vector3(CellSize);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Looks.Cube;
        r.sharedMaterial = material;
        // Colours and crack stage go into a property block on the renderer, not into the material.
        // Setting them on the shared material would change every block that uses it.
        var block = new MaterialPropertyBlock();
        block.SetColor(ShaderProperty.Color, color);
        block.SetColor(ShaderProperty.HColor, new Color(1f, 0.98f, 0.94f));
        block.SetColor(ShaderProperty.SColor, new Color(0.66f, 0.62f, 0.78f));
        block.SetColor(ShaderProperty.RimColor, new Color(1f, 0.96f, 0.88f, 0.35f));
        block.SetVector(ShaderProperty.OffsetPB, CrackStages[stage]);
        r.SetPropertyBlock(block);
    }

    static void BuildCamera(Scene scene)
    {
        var go = scene.CreateObject("Main Camera");
        go.transform.position = new Vector3(0f, 5.5f, -20f);
        // LookAt works from the current position, so the position has to be set first. From there
        // the target lies 7 down and 24 ahead, a downward tilt of about 16 degrees.
        go.transform.LookAt(new Vector3(0f, -1.5f, 4f));
        var cam = go.AddComponent<Camera>();
        cam.isMain = true;
        cam.fieldOfView = 60f;
        // Must stay beyond the fog's end at 170, or distant shapes would be cut off before they
        // have faded.
        cam.farClipPlane = 300f;
        var sky = go.AddComponent<GradientSky>();
        // Keys run from 0 at the bottom to 1 at the top. The fog uses the colour at key 1, so the
        // two should be changed together, as both read SkyColors. Alpha is 1 throughout.
        sky.gradient.SetKeys(
            new[] { new GradientColorKey(SkyColors[0], 0f), new GradientColorKey(SkyColors[1], 0.62f), new GradientColorKey(SkyColors[2], 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
    }

    static void BuildGround(Scene scene, Looks m)
    {
        // The pieces leave an opening for the blocks from x -7.5 to 7.5 and y -9.5 to -0.5. The
        // left strips, for example, are centred at -68.75 and 122.5 wide, so they end at -7.5.
        // SoilBelow starts at -9.5, and FieldBack closes the rear from z 3. A change to one piece
        // needs matching changes to its neighbours, or gaps appear.
        var ground = scene.CreateObject("Ground").transform;
        // The grass runs behind the field and out to both sides; the field is its cut face.
        Solid(scene, ground, "Grass", m.Grass, new Vector3(0f, -1f, 41.5f), new Vector3(260f, 1f, 77f));
        Solid(scene, ground, "GrassLeft", m.Grass, new Vector3(-68.75f, -0.6f, 1.5f), new Vector3(122.5f, 0.2f, 3f));
        Solid(scene, ground, "GrassRight", m.Grass, new Vector3(68.75f, -0.6f, 1.5f), new Vector3(122.5f, 0.2f, 3f));
        Solid(scene, ground, "SoilLeft", m.Soil, new Vector3(-68.75f, -30.35f, 1.5f), new Vector3(122.5f, 59.3f, 3f));
        Solid(scene, ground, "SoilRight", m.Soil, new Vector3(68.75f, -30.35f, 1.5f), new Vector3(122.5f, 59.3f, 3f));
        Solid(scene, ground, "SoilBelow", m.Soil, new Vector3(0f, -34.75f, 1.5f), new Vector3(15f, 50.5f, 3f));
        // Dug cells show darker soil behind them.
        Solid(scene, ground, "FieldBack", m.SoilDark, new Vector3(0f, -5f, 3.3f), new Vector3(15f, 9f, 0.6f));
        // Pebbles half sunk in the cut face.
        (float x, float y, float s)[] pebbles =
        {
            (-6.2f, -11.2f, 0.9f), (-3.1f, -13.4f, 0.6f), (0.4f, -10.9f, 0.7f), (2.9f, -14.6f, 1.1f), (5.8f, -12.1f, 0.6f),
            (-5f, -16.3f, 0.7f), (6.9f, -17f, 0.9f), (-1.2f, -18.2f, 0.8f), (-8.6f, -4.2f, 0.8f), (8.9f, -7.5f, 0.7f),
        };
        // The cut face is at z 0, so a centre at 0.1 leaves a little under half of each pebble
        // showing. Their places keep clear of the opening: those within x ±7.5 all lie below y
        // -9.5.
        foreach (var (x, y, s) in pebbles)
            Model(scene, ground, "Pebble", Looks.Sphere, m.Pebble, new Vector3(x, y, 0.1f)).transform.localScale = new Vector3(s * 1.3f, s, s);
    }

    static void BuildBase(Scene scene, Looks m)
    {
        var home = scene.CreateObject("PlayerBase").transform;
        // Centred at -0.2 and 0.6 high, the platform stands on the grass at -0.5 and its top is at
        // 0.1, the height at which the house and tower are placed.
        Solid(scene, home, "Platform", m.Stone, new Vector3(0f, -0.2f, 1.6f), new Vector3(12f, 0.6f, 4.2f));
        Solid(scene, home, "PlatformEdge", m.Trim, new Vector3(0f, -0.42f, -0.55f), new Vector3(12.2f, 0.36f, 0.3f));

        // Part positions are relative to the middle of the house's floor. The gable cube's half
        // diagonal is 2.26 × 0.707, about 1.6, so turned by 45 degrees it is exactly as wide as
        // the 3.2 walls and peaks near 4.0. The door and window are centred at z -1.32, so they
        // stand 0.07 out of the front wall at -1.3, on the camera's side.
        var house = new Mesh("House",
            new MeshPart(Primitive.Cube, new Vector3(0f, 1.2f, 0f), new Vector3(3.2f, 2.4f, 2.6f), material: m.Wall),
            // Gable: a turned cube whose lower half hides in the walls, under two slabs with eaves.
            new MeshPart(Primitive.Cube, new Vector3(0f, 2.4f, 0f), new Vector3(2.26f, 2.26f, 2.5f), new Vector3(0f, 0f, 45f), m.Wall),
            new MeshPart(Primitive.Cube, new Vector3(-1.06f, 3.11f, 0f), new Vector3(2.9f, 0.26f, 3.1f), new Vector3(0f, 0f, 45f), m.Roof),
            new MeshPart(Primitive.Cube, new Vector3(1.06f, 3.11f, 0f), new Vector3(2.9f, 0.26f, 3.1f), new Vector3(0f, 0f, -45f), m.Roof),
            new MeshPart(Primitive.Cube, new Vector3(0.95f, 3.55f, 0.5f), new Vector3(0.45f, 1.1f, 0.45f), material: m.Trim),
            new MeshPart(Primitive.Cube, new Vector3(-0.55f, 0.62f, -1.32f), new Vector3(0.75f, 1.25f, 0.1f), material: m.Door),
            new MeshPart(Primitive.Cube, new Vector3(0.75f, 1.35f, -1.32f), new Vector3(0.7f, 0.65f, 0.1f), material: m.Window));
        Model(scene, home, "House", house, m.Wall, new Vector3(-2.7f, 0.1f, 2.1f));

        // The parts overlap slightly from one to the next, so no gap shows between shaft, rim,
        // roof and pole.
        var tower = new Mesh("Tower",
            new MeshPart(Primitive.Cylinder, new Vector3(0f, 2.2f, 0f), new Vector3(1.7f, 4.4f, 1.7f), material: m.Wall),
            new MeshPart(Primitive.Cylinder, new Vector3(0f, 4.55f, 0f), new Vector3(2.2f, 0.45f, 2.2f), material: m.Trim),
            new MeshPart(Primitive.Cone, new Vector3(0f, 5.6f, 0f), new Vector3(2.2f, 1.7f, 2.2f), material: m.TowerRoof),
            new MeshPart(Primitive.Cube, new Vector3(0f, 3.1f, -0.82f), new Vector3(0.45f, 0.7f, 0.1f), material: m.Window),
            new MeshPart(Primitive.Cylinder, new Vector3(0f, 7f, 0f), new Vector3(0.08f, 1.3f, 0.08f), material: m.Trim));
        Model(scene, home, "Tower", tower, m.Wall, new Vector3(3f, 0.1f, 2.2f));

        // The flag is an object of its own so that it can turn without the tower. It shares the
        // tower's x and z, which puts its origin on the pole's axis, and the cloth is shifted by
        // 0.42 so that it starts at the pole and swings round it.
        var flag = Model(scene, home, "Flag", new Mesh("Flag",
            new MeshPart(Primitive.Cube, new Vector3(0.42f, 0f, 0f), new Vector3(0.8f, 0.48f, 0.05f), material: m.Flag)), m.Flag, new Vector3(3f, 7.35f, 2.2f));
        // At 35 degrees a second a full turn takes a little over ten seconds.
        flag.AddComponent<Spinner>().degreesPerSecond = 35f;
    }

    static void BuildScenery(Scene scene, Looks m)
    {
        var scenery = scene.CreateObject("Scenery").transform;
        // One mesh serves all the trees. Its trunk starts at y 0, so scaling an instance keeps the
        // foot where it was placed.
        var tree = new Mesh("Tree",
            new MeshPart(Primitive.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.45f, 1f, 0.45f), material: m.Trunk),
            new MeshPart(Primitive.Cone, new Vector3(0f, 2.3f, 0f), new Vector3(2.4f, 3f, 2.4f), material: m.Leaves),
            new MeshPart(Primitive.Cone, new Vector3(0f, 3.5f, 0f), new Vector3(1.7f, 2.2f, 1.7f), material: m.Leaves));
        (float x, float z, float s)[] trees =
        {
            (-8.5f, 6f, 1.1f), (-11f, 11f, 1.3f), (-6.5f, 14f, 0.9f), (7.5f, 7.5f, 1.2f), (10.5f, 12f, 1f),
            (6f, 18f, 1.4f), (-16f, 20f, 1.5f), (15f, 24f, 1.6f), (-3f, 26f, 1.2f), (2.5f, 34f, 1.5f),
        };
        foreach (var (x, z, s) in trees)
        {
            // The grass surface is at y -0.5, so that is where each trunk begins.
            var t = Model(scene, scenery, "Tree", tree, m.Leaves, new Vector3(x, -0.5f, z));
            t.transform.localScale = new Vector3(s);
        }
        // The rocks are flattened spheres with centres just above the grass, so their lower parts
        // are buried.
        Model(scene, scenery, "Rock", Looks.Sphere, m.Rock, new Vector3(-5.2f, -0.3f, 3.6f)).transform.localScale = new Vector3(1.6f, 1f, 1.3f);
        Model(scene, scenery, "Rock", Looks.Sphere, m.Rock, new Vector3(5.6f, -0.35f, 4.4f)).transform.localScale = new Vector3(1.1f, 0.8f, 1f);
        // Far hills, mostly fog.
        (Vector3 at, Vector3 size)[] hills =
        {
            (new(-45f, -6f, 110f), new(70f, 26f, 40f)), (new(35f, -8f, 125f), new(80f, 30f, 40f)), (new(-5f, -12f, 150f), new(90f, 34f, 40f)),
        };
        // The centres lie well below the grass, leaving low caps in view: the first hill, at -6
        // with a height of 26, rises to y 7.
        foreach (var (at, size) in hills)
            Model(scene, scenery, "Hill", Looks.Sphere, m.Hill, at).transform.localScale = size;
    }

    /// <summary>
    /// The position is local to the parent. The object is returned so that callers can set a scale
    /// or add components.
    /// </summary>
    static SceneObject Model(Scene scene, Transform parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = scene.CreateObject(name, parent);
        go.transform.localPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Takes the centre and full size of a box. The size can be used directly as the scale because
    /// the cube mesh has sides of 1.
    /// </summary>
    static void Solid(Scene scene, Transform parent, string name, Material material, Vector3 position, Vector3 size)
        => Model(scene, parent, name, Looks.Cube, material, position).transform.localScale = size;


    /// <summary>The materials of the scene.</summary>
    sealed class Looks
    {
        /// <summary>
        /// The two meshes are static and shared by every Looks, whereas the materials are created
        /// anew with each instance.
        /// </summary>
        public static readonly Mesh Cube = Mesh.Of(Primitive.Cube);
        public static readonly Mesh Sphere = Mesh.Of(Primitive.Sphere);

        /// <summary>
        /// White is just the starting colour, as AddBlock sets a colour for each block on its
        /// renderer.
        /// </summary>
        public readonly Material Block = Blocks("Block", "#FFFFFF");
        public readonly Material Grass = Toon("Grass", "#8CC97A");
        public readonly Material Soil = Toon("Soil", "#8A6248");
        public readonly Material SoilDark = Toon("SoilDark", "#4A3328");
        public readonly Material Pebble = Toon("Pebble", "#B59C86");
        public readonly Material Stone = Toon("Stone", "#EFE8DC");
        public readonly Material Trim = Toon("Trim", "#56627A");
        public readonly Material Wall = Toon("Wall", "#FBF6EC");
        public readonly Material Roof = Toon("Roof", "#D9544D");
        public readonly Material TowerRoof = Toon("TowerRoof", "#3F6EA8");
        public readonly Material Door = Toon("Door", "#7A4E36");
        public readonly Material Window = Toon("Window", "#9ED8F5");
        public readonly Material Flag = Toon("Flag", "#F6C453");
        public readonly Material Trunk = Toon("Trunk", "#8D6A55");
        public readonly Material Leaves = Toon("Leaves", "#4F9E6A");
        public readonly Material Rock = Toon("Rock", "#A39B94");
        public readonly Material Hill = Toon("Hill", "#9CCB8A");

        /// <summary>
        /// These are static, so they are ready before any instance's material fields are
        /// initialised through Toon and Blocks.
        /// </summary>
        static readonly Color Highlight = new(1f, 0.98f, 0.94f), Shadow = new(0.64f, 0.62f, 0.76f), Rim = new(1f, 1f, 1f, 0.3f);

        static Material Toon(string name, string hex) => Materials.Toon(name, Color.FromHex(hex), Highlight, Shadow, Rim);
        static Material Blocks(string name, string hex) => Materials.Blocks(name, Color.FromHex(hex), CrackStages[0], Highlight, Shadow, Rim);
    }

    /// <summary>Turns its object slowly about the vertical axis.</summary>
    public sealed class Spinner : Component
    {
        public float degreesPerSecond = 30f;
        float _angle;

        protected override void Update()
        {
            // Scaling by the frame time makes the speed independent of the frame rate. The
            // remainder keeps the angle from growing without limit: 359.8 plus 0.6 becomes 0.4. A
            // negative speed turns the other way.
            _angle = (_angle + degreesPerSecond * Time.DeltaTime) % 360f;
            // The rotation is replaced from the stored angle each frame, so any other local
            // rotation given to the object is lost.
            transform.localRotation = MathX.Euler(0f, _angle, 0f);
        }
    }

    /// <summary>Writes the pointer, the keys and the quit to the log, so a run can be followed.</summary>
    public sealed class InputEcho : Component
    {
        /// <summary>
        /// Built once for the type, so Update doesn't list the enum's values again every frame.
        /// </summary>
        static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

        protected override void Update()
        {
            // Press and release are tested separately, so a click that starts and ends within one
            // frame can log both. For keys, the loop below logs presses but not releases.
            if (Input.GetMouseButtonDown(0)) Log.Write($"frame {Time.FrameCount}: pointer down at {Point(Input.mousePosition)}");
            if (Input.GetMouseButtonUp(0)) Log.Write($"frame {Time.FrameCount}: pointer up at {Point(Input.mousePosition)}");
            foreach (var k in Keys)
                if (Input.GetKeyDown(k)) Log.Write($"frame {Time.FrameCount}: key {k} down");
        }

        protected override void OnApplicationQuit() => Log.Write($"frame {Time.FrameCount}: quit");

        /// <summary>
        /// The invariant culture keeps the log text the same on every machine. Coordinates are
        /// rounded to whole numbers, so 12.6 and 40.2 read as (13, 40).
        /// </summary>
        static string Point(Vector2 p) => FormattableString.Invariant($"({p.X:0}, {p.Y:0})");
    }
}
