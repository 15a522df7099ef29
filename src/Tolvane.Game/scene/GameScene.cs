using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Assembles the game scene from content. The order of creation is the order of waking, which the
/// start-up relies on: the pool first (it fills on its start, before the level manager's start prepares
/// a level), then the game state machine, the level manager (before the persistence manager collects
/// who takes part in saving), the camera rig, the world, the player, the battle, the interface, the core
/// services, and last sound and the outside services' bindings.
/// </summary>
public static class GameScene
{
    public const string SceneName = "Game";
    public const string CameraPivotName = "CameraPivot";
    const int TweensAtOnce = 64, RoutinesAtOnce = 32;

    public static void DefineLayers()
    {
        foreach (var (number, name) in LayerNames.Table) Layers.Define(number, name);
    }

    /// <summary>
    /// Builds into the scene the host passes: <c>host.LoadScene(rt => GameScene.Build(rt, options))</c>.
    /// The content is loaded and checked before anything is created, so bad content stops the start
    /// with a <see cref="ContentException"/> before any saved value is read or written.
    /// </summary>
    public static Scene Build(Runtime rt, GameSceneOptions? options = null)
    {
        var scene = rt.Scene;
        if (scene == null || scene.IsUnloaded || scene.Objects.Count > 0)
            throw new InvalidOperationException("the game scene is built into the fresh scene of a host: host.LoadScene(rt => GameScene.Build(rt, options))");
        var steps = Steps(scene, options);
        scene.Batch(() =>
        {
            foreach (var step in steps) step();
        });
        return scene;
    }

    /// <summary>
    /// The same build as steps, in order, for a load in the background that runs one a frame
    /// (<see cref="Register"/>): the first loads and checks the content (unless it is given), the others
    /// create the objects, part by part. Nothing wakes until the last has run and the scene is activated;
    /// the pool then fills and the first level is laid out in the scene's first frame, as at any start.
    /// </summary>
    public static IReadOnlyList<Action> Steps(Scene scene, GameSceneOptions? options = null)
    {
        var b = new Building(scene, options ?? new GameSceneOptions());
        return new Action[] { b.Content, b.Pool, b.Flow, b.World, b.Player, b.Battle, b.Interface, b.Services, b.Feedback };
    }

    /// <summary>Lets the run load the game scene by its name in the background (the entry scene does).</summary>
    public static void Register(Runtime rt, GameSceneOptions? options = null)
        => rt.Scenes.Register(SceneName, s => Steps(s, options));

    /// <summary>What the steps build, handed from one to the next.</summary>
    sealed class Building
    {
        readonly Scene _scene;
        readonly GameSceneOptions _options;
        GameContent _content = null!;
        GameMaterials _materials = null!;
        Templates _templates = null!;
        LevelManager _lm = null!;
        CameraController _rig = null!;
        SceneObject _playerBase = null!;
        Transform _ground = null!;
        GameSceneParts _parts = null!;
        PlayerController _player = null!;

        public Building(Scene scene, GameSceneOptions options)
        {
            _scene = scene;
            _options = options;
        }

        public void Content()
        {
            _content = _options.Content ?? ContentLoader.Load(_options.ContentFolder ?? ContentLoader.DefaultFolder);
            DefineLayers();
            _materials = new GameMaterials();
            _templates = new Templates(_materials, _content.Tuning) { Field = _content.Field, Battle = _content.Battle, Effects = _content.Effects };
            foreach (var warning in _content.Warnings) _scene.Runtime.Log.Warning(warning);
            // Room for what the interface and the player run at once (the pooled enemies and shots make
            // their own), so play starts none anew.
            _scene.Tweens.Reserve(TweensAtOnce);
            _scene.Routines.Reserve(RoutinesAtOnce);
        }

        public void Pool() => BuildPool(_scene, _content, _templates);

        public void Flow()
        {
            _scene.CreateObject("GameMotor").AddComponent<GameMotor>();
            _lm = _scene.CreateObject("LevelManager").AddComponent<LevelManager>();
            _rig = BuildCameraRig(_scene, _content);
        }

        public void World()
        {
            var world = BuildWorld(_scene, _materials, _content);
            CubeSpawner.AddTo(_scene.CreateObject("CubeSpawner"), _content.Field, _materials.DestructibleBlocks, _materials.NonDestructibleBlocks);

            var lm = _lm;
            lm.aLevelThemes = _content.Themes;
            lm.amatGroundMaterials = _materials.GroundMaterials;
            lm.skyboxMaterial = _materials.Sky;
            lm.obstacleWithSameColorInAllSceneMaterial = _materials.Obstacle;
            lm.trLevelEnvironmentHolder = world.environment;
            lm.trLevelPlatformHolder = world.platform;
            lm.trLevelDestructiblesHolder = world.destructibles;
            lm.trGround = world.ground;
            lm.playerBase = world.playerBase;
            _playerBase = world.playerBase;
            _ground = world.ground;

            var helper = _scene.CreateObject("TolvaneHelper").AddComponent<TolvaneHelper>();
            helper.environmentPieces = _content.Tuning.Environment;
            helper.sceneryGroundMaterial = _materials.GroundFar;
            helper.sceneryObstacleMaterial = _materials.Obstacle;
            _scene.CreateObject("LevelDebugger").AddComponent<LevelDebugger>();
        }

        // Everything that takes part in saving must be built before the core services: the
        // persistence manager collects the participants when it wakes.
        public void Player()
        {
            _parts = new GameSceneParts(_scene, _content, _materials, _templates, _lm, _rig, _playerBase, _ground);
            _player = PlayerSetup.Install(_parts);
        }

        // The cannon (handed to the player), the wave spawner and the upgrades, which take part in saving too.
        public void Battle() => BattleSetup.Install(_parts, _player);

        // The screens and the HUD, which takes over the stick, pins its marks to the zones and takes part in saving.
        public void Interface() => UiSetup.Install(_parts);

        public void Services()
        {
            CoreServices.Install(_scene);
            var analytics = AnalyticsManager.InstanceOrNull;
            if (analytics != null) analytics.bIsEnabled = _content.Tuning.AnalyticsEnabled;
        }

        // Sound and the outside services' bindings: after the level manager, whose events they hear after it.
        public void Feedback()
        {
            var audio = _scene.CreateObject("AudioManager");
            GameSounds.Assign(audio.AddComponent<AudioManager>());
            audio.AddComponent<GameSoundEffects>();
            _scene.CreateObject("AnalyticsGA").AddComponent<AnalyticsGA>();
            _scene.CreateObject("AnalyticsOrvessa").AddComponent<AnalyticsOrvessa>();
            _scene.CreateObject("AnalyticsFacebook").AddComponent<AnalyticsFacebook>();
        }
    }

    static void BuildPool(Scene scene, GameContent content, Templates templates)
    {
        var pool = scene.CreateObject("PoolingManager").AddComponent<PoolingManager>();
        foreach (var g in content.PoolGroups)
        {
            var group = new PoolObject
            {
                strObjectGroup = g.strObjectGroup,
                strLayerName = g.strLayerName,
                // Spent balls stay in play until their wave ends: room for every shot of the longest wave.
                nCount = g.strLayerName == LayerNames.Cannonball ? Math.Max(g.nCount, CannonballBudget.For(content.Waves, content.Battle, content.Upgrades, out _)) : g.nCount,
                bExpandableList = g.bExpandableList,
                goToBePooled = new ObjectTemplate[g.goToBePooled.Length],
            };
            for (int i = 0; i < g.goToBePooled.Length; i++) group.goToBePooled[i] = templates[g.goToBePooled[i]];
            pool.listObjectsToPool.Add(group);
        }
    }

    static CameraController BuildCameraRig(Scene scene, GameContent content)
    {
        var rig = scene.CreateObject("CameraRig");
        rig.transform.position = new Vector3(0f, 7f, -24f);
        rig.transform.localEulerAngles = new Vector3(12f, 0f, 0f);
        var sky = rig.AddComponent<GradientSky>();
        sky.gradient.SetKeys(content.Tuning.SkyGradient, new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        var controller = rig.AddComponent<CameraController>();
        // The pivot carries the active view's pose and the shake moves the camera under it.
        var pivot = scene.CreateObject(CameraPivotName, rig.transform);
        var cam = scene.CreateObject("Main Camera", pivot.transform).AddComponent<Camera>();
        cam.isMain = true;
        cam.fieldOfView = 60f;
        // A window narrower than the portrait layout still sees the base whole and the enemies coming.
        cam.fitWidthAspect = UiSystem.ReferenceWidth / UiSystem.ReferenceHeight;
        cam.farClipPlane = 400f;
        return controller;
    }

    static (Transform environment, Transform platform, Transform destructibles, Transform ground, SceneObject playerBase)
        BuildWorld(Scene scene, GameMaterials m, GameContent content)
    {
        var world = content.World;
        scene.Render.fog = true;
        scene.Render.fogStartDistance = world.FogStart;
        scene.Render.fogEndDistance = world.FogEnd;
        scene.Render.fogColor = content.Themes[0].acolSkyboxColors[1];

        // The ground's surface runs behind the block field and out to both sides; the field is its cut face,
        // with dark soil behind the dug cells.
        var ground = scene.CreateObject("Ground");
        foreach (var slab in world.Ground) Solid(scene, slab.Name, ground.transform, MaterialOf(m, slab.Material), slab.Position, slab.Size);

        // The deck's parts are placed in world terms; the base object itself stands at the origin the battle uses.
        var playerBase = scene.CreateObject("PlayerBase");
        playerBase.transform.position = BattleSetup.BaseOrigin;
        var deck = -BattleSetup.BaseOrigin;
        foreach (var slab in world.Base) Solid(scene, slab.Name, playerBase.transform, MaterialOf(m, slab.Material), deck + slab.Position, slab.Size);

        // Rocks beside the base take the theme's obstacle colours; they stand back from the walkers' way in.
        var rocks = scene.CreateObject("Obstacles");
        foreach (var rock in world.Rocks) Rock(scene, rocks.transform, m.Obstacle, rock.Position, rock.Size);

        var environment = scene.CreateObject("LevelEnvironmentHolder").transform;
        var platform = scene.CreateObject("LevelPlatformHolder").transform;
        var destructibles = scene.CreateObject("LevelDestructiblesHolder").transform;
        return (environment, platform, destructibles, ground.transform, playerBase);
    }

    static Material MaterialOf(GameMaterials m, string name) => name switch
    {
        "groundTop" => m.GroundTop,
        "fieldBackWall" => m.FieldBackWall,
        "base" => m.Base,
        "baseTrim" => m.BaseTrim,
        _ => throw new InvalidOperationException($"no world material \"{name}\" (the content check names them)"),
    };

    static void Solid(Scene scene, string name, Transform parent, Material material, Vector3 position, Vector3 size)
    {
        var go = scene.CreateObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = SharedCube;
        r.sharedMaterial = material;
    }

    static void Rock(Scene scene, Transform parent, Material material, Vector3 position, Vector3 size)
    {
        var go = scene.CreateObject("Rock", parent);
        go.transform.localPosition = position;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = SharedSphere;
        r.sharedMaterial = material;
        go.AddComponent<PropertyBlockColorSetter>().objectColorToChoose = PropertyBlockColorSetter.WhichColorToChoose.Obstacle;
    }

    static readonly Mesh SharedCube = Mesh.Of(Primitive.Cube);
    static readonly Mesh SharedSphere = Mesh.Of(Primitive.Sphere);
}
