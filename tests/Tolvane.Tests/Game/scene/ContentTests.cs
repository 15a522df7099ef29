/*
 * Checks that the game's content files load when intact, that broken ones are refused with an
 * exact reason, and that accepted values reach the running game. Nearly all tests work on a
 * private copy of the authored folder: they change a piece of JSON text in it, load the copy, then
 * inspect either the ContentException or the loaded content. Some go on to build a headless game
 * from that content and look at its objects, enemies or saved data. The edits match the authored
 * text literally, so rewording or reformatting the content files can fail a test here even when
 * the loader is unchanged.
 */
namespace Tolvane.Tests.Game.Scene;

/// <summary>
/// xUnit creates a new instance for each fact and each theory row, so the constructor and Dispose
/// wrap a single case and one case's edits cannot leak into the next.
/// </summary>
public class ContentTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases apart when test classes run in parallel or an earlier folder was left
    /// behind.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "tolvane-content-" + Guid.NewGuid().ToString("N"));

    public ContentTests()
    {
        Directory.CreateDirectory(_folder);
        // Copies top-level files only; content moved into a subfolder would be missing from the
        // copy.
        foreach (var f in Directory.GetFiles(ContentLoader.DefaultFolder)) File.Copy(f, Path.Combine(_folder, Path.GetFileName(f)));
    }

    public void Dispose()
    {
        // A file still held open must not turn a passing test into a failure, so an IOException
        // leaves the folder behind. Other exception types still surface.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Swaps a literal, case-sensitive piece of text in one copied file. Every occurrence is
    /// replaced, so a short piece can change more places than intended; pick one long enough to be
    /// unique.
    /// </summary>
    void Edit(string file, string from, string to)
    {
        string path = Path.Combine(_folder, file);
        string text = File.ReadAllText(path);
        // Without this check, a piece that no longer occurs would leave the file valid, and the
        // test would fail later with a misleading message.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    [Fact]
    public void The_authored_content_loads_and_keeps_every_rule()
    {
        // Reads the authored folder itself rather than the copy, so this is the test that fails
        // when shipped content breaks a rule.
        var c = ContentLoader.Load(ContentLoader.DefaultFolder);
        Assert.True(c.Themes.Length >= 3);
        Assert.All(c.Themes, t =>
        {
            Assert.True(t.acolSkyboxColors.Length >= 2);
            // A rim colour is looked up at the same index as its main colour, so extra rims are
            // harmless but a missing one is not.
            Assert.True(t.acolCollectibleRimColors.Length >= t.acolCollectibleMainColors.Length);
            Assert.All(t.acolSkyboxColors, col => Assert.Equal(255, col.a));
        });
        // Each layer the loader lists needs a group that is both on that layer and expandable; a
        // fixed-size group alone does not count.
        foreach (var (layer, _) in ContentLoader.PoolKeys)
            Assert.Contains(c.PoolGroups, g => g.strLayerName == layer && g.bExpandableList);
        Assert.True(c.Tuning.SkyGradient.Length >= 3);
    }

    /// <summary>
    /// Each row gives the file, the text to find, its replacement, the exact field path and a
    /// fragment of the rule. Indices in paths start at 0: turning the second ground colour of the
    /// first theme into "green" must report themes[0].acolGroundColors[1]. In the PlaneFlash row
    /// the effect is made to name itself, which is refused because "like" may only point to an
    /// effect written earlier.
    /// </summary>
    [Theory]
    [InlineData("themes.json", "\"acolSkyboxColors\": [\"#8ECAE6\", \"#A8DADC\", \"#BDE0FE\"]", "\"acolSkyboxColors\": [\"#8ECAE6\"]",
        "themes[0].acolSkyboxColors", "at least 2")]
    [InlineData("themes.json", "\"acolCollectibleRimColors\": [\"#90E0EF\", \"#FF8FC7\", \"#FFF3B0\", \"#C77DFF\"]", "\"acolCollectibleRimColors\": [\"#90E0EF\"]",
        "themes[0].acolCollectibleRimColors", "same index")]
    [InlineData("themes.json", "\"#7FB069\", \"#8DB580\"", "\"#7FB069\", \"green\"",
        "themes[0].acolGroundColors[1]", "#RRGGBB")]
    [InlineData("pool.json", "\"goToBePooled\": [\"PlaneEnemy\", \"ParachuteEnemy\", \"BombEnemy\", \"BasicEnemy\"]", "\"goToBePooled\": [\"PlaneEnemy\", \"ParachuteEnemy\", \"BombEnemy\"]",
        "groups[6].goToBePooled", "tagged \"BasicEnemy\"")]
    [InlineData("pool.json", "\"goToBePooled\": [\"Cannonball\"], \"nCount\": 120, \"bExpandableList\": true", "\"goToBePooled\": [\"Cannonball\"], \"nCount\": 120, \"bExpandableList\": false",
        "groups", "no expandable group has strLayerName \"Cannonball\"")]
    [InlineData("pool.json", "\"goToBePooled\": [\"Gem\"]", "\"goToBePooled\": [\"Cannonball\"]",
        "groups[4].goToBePooled[0]", "carries layer \"Cannonball\"")]
    [InlineData("pool.json", "\"nCount\": 180", "\"nCount\": -1",
        "groups[0].nCount", "from 0 to")]
    [InlineData("tuning.json", "\"DeathFX\": 1.0", "\"DeathFX\": 0",
        "fDestroyAfterSecs.DeathFX", "above 0")]
    [InlineData("tuning.json", "\"analytics\": { \"bIsEnabled\": true }", "\"analytics\": { \"bIsEnabled\": \"yes\" }",
        "analytics.bIsEnabled", "true or false")]
    [InlineData("tuning.json", "{ \"time\": 0.42, \"color\": \"#EEF2F5\" },", "",
        "skyGradient", "key 2")]
    [InlineData("tuning.json", "\"material\": \"ground\" },", "\"materia\": \"ground\" },",
        "environment[0].materia", "unknown field")]
    [InlineData("levels.json", "\"walkingEnemiesSpawnPoints\": [[-14, 0, 2.3], [14, 0, 2.3]]", "\"walkingEnemiesSpawnPoints\": [[-14, 0, 2.3]]",
        "walkingEnemiesSpawnPoints", "at least 2")]
    [InlineData("levels.json", "\"walkingEnemiesSpawnPoints\": [[-14, 0, 2.3], [14, 0, 2.3]]", "\"walkingEnemiesSpawnPoints\": [[-14, 0, 2.3], [0, 0, 2.3]]",
        "walkingEnemiesSpawnPoints[1][0]", "never reach the base")]
    [InlineData("levels.json", "\"flyingEnemiesSpawnPoints\": [[-5, 21, 3.05], [5, 21, 3.05]]", "\"flyingEnemiesSpawnPoints\": [[-5, 21, 3.05], [5, 12, 3.05]]",
        "flyingEnemiesSpawnPoints[1][1]", "above 12.5")]
    // Enemies that would walk or fly where no cannonball reaches: from too far out, or in a lane behind the balls.
    [InlineData("levels.json", "\"walkingEnemiesSpawnPoints\": [[-14, 0, 2.3], [14, 0, 2.3]]", "\"walkingEnemiesSpawnPoints\": [[-14, 0, 2.3], [17, 0, 2.3]]",
        "walkingEnemiesSpawnPoints[1]", "no cannonball can hit it")]
    [InlineData("levels.json", "\"flyingEnemiesSpawnPoints\": [[-5, 21, 3.05], [5, 21, 3.05]]", "\"flyingEnemiesSpawnPoints\": [[-5, 21, 3.05], [5, 21, 4.5]]",
        "flyingEnemiesSpawnPoints[1]", "no cannonball can hit it")]
    [InlineData("levels.json", "{ \"enemiesToSpawn\": [\"BasicEnemy\", \"BasicEnemy\", \"BasicEnemy\"] },", "",
        "levels[0].stages", "at least 3")]
    [InlineData("levels.json", "{ \"enemiesToSpawn\": [\"BasicEnemy\", \"BasicEnemy\", \"BasicEnemy\"] },", "{ \"enemiesToSpawn\": [\"BasicEnemy\", \"Zeppelin\", \"BasicEnemy\"] },",
        "levels[0].stages[0].enemiesToSpawn[1]", "\"Zeppelin\" is not an enemy kind")]
    [InlineData("levels.json", "{ \"enemiesToSpawn\": [\"BasicEnemy\", \"BasicEnemy\", \"BasicEnemy\"] },", "{ \"enemiesToSpawn\": [\"BasicEnemy\", 1.5, \"BasicEnemy\"] },",
        "levels[0].stages[0].enemiesToSpawn[1]", "or its number")]
    [InlineData("levels.json", "\"timeBetweenEachSpawn\": 2.0", "\"timeBetweenEachSpawn\": -1",
        "timeBetweenEachSpawn", "from 0 to 60")]
    [InlineData("battle.json", "\"walkingEnemiesStartSpeed\": 1.3", "\"walkingEnemiesStartSpeed\": 0",
        "enemies.BasicEnemy.walkingEnemiesStartSpeed", "above 0")]
    [InlineData("battle.json", "\"BombEnemy\": { \"enemyHealth\": 3,", "\"BombEnemy\": { \"enemyHealth\": 3, \"planeSpeed\": 2,",
        "enemies.BombEnemy.planeSpeed", "unknown field")]
    [InlineData("battle.json", "\"enemyShots\": { \"fDestroyAfterSecs\": 1.5 }", "\"enemyShots\": { \"fDestroyAfterSecs\": 1 }",
        "enemyShots.fDestroyAfterSecs", "above 1")]
    [InlineData("upgrades.json", "\"diggerCapacityUpgradeAmount\": 1,", "\"diggerCapacityUpgradeAmount\": 0.5,",
        "diggerCapacityUpgradeAmount", "at least 1")]
    [InlineData("upgrades.json", "\"cannonFireRateUpgradeAmount\": 0.1", "\"cannonFireRateUpgradeAmount\": 0.6",
        "cannonFireRateUpgradeAmount", "from 0 to 0.5")]
    [InlineData("effects.json", "\"startSpeedMin\": 3, \"startSpeedMax\": 7, \"spreadAngle\": 180, \"gravity\": 6", "\"startSpeedMin\": 3, \"startSpeedMax\": 2, \"spreadAngle\": 180, \"gravity\": 6",
        "effects.HitSparks.startSpeedMax", "must not be below startSpeedMin")]
    [InlineData("effects.json", "\"like\": \"RifleFlash\"", "\"like\": \"PlaneFlash\"",
        "effects.PlaneFlash.like", "not an effect written above this one")]
    [InlineData("effects.json", "\"GemSparkle\": {", "\"GemSparkles\": {",
        "effects.GemSparkle", "is missing")]
    [InlineData("effects.json", "\"endColor\": [1, 0.85, 0.3, 0]", "\"endColor\": [1, 1.85, 0.3, 0]",
        "effects.HitSparks.endColor[1]", "from 0 to 1")]
    [InlineData("effects.json", "\"endColor\": [0.75, 0.7, 0.6, 0], \"shape\": \"Cube\"", "\"endColor\": [0.75, 0.7, 0.6, 0], \"shape\": \"Cubes\"",
        "effects.StickDust.shape", "is not a shape")]
    [InlineData("effects.json", "\"maxParticles\": 12, \"burstCount\": 6", "\"maxParticles\": 12, \"burstCount\": 16",
        "effects.RifleFlash.burstCount", "must not exceed maxParticles")]
    [InlineData("world.json", "\"size\": [16, 0.5, 4]", "\"size\": [16, 0, 4]",
        "base[0].size", "every side must be above 0")]
    [InlineData("world.json", "\"material\": \"baseTrim\", \"position\": [0, -0.45", "\"material\": \"gold\", \"position\": [0, -0.45",
        "base[1].material", "not a material of the world")]
    [InlineData("world.json", "\"end\": 140", "\"end\": 30",
        "fog.end", "must be beyond fog.start")]
    [InlineData("battle.json", "\"size\": [4.4, 1.1, 3.6]", "\"size\": [4.4, -1.1, 3.6]",
        "templates.PlaneEnemy.hitBox.size", "every side must be above 0")]
    [InlineData("battle.json", "\"BombEnemy\": { \"hitBox\"", "\"BombEnemy\": { \"planeEnemyShootFX\": [0, 0, 0], \"hitBox\"",
        "templates.BombEnemy.planeEnemyShootFX", "unknown field")]
    public void A_broken_rule_names_the_file_the_field_and_the_rule(string file, string from, string to, string field, string rule)
    {
        Edit(file, from, to);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder));
        Assert.Equal(file, e.File);
        // The path must match in full, while the rule below is matched by fragment, so its wording
        // can change around the quoted part.
        Assert.Equal(field, e.Field);
        Assert.Contains(rule, e.Rule);
        // The message is checked apart from the properties because it is the text that shows when
        // the exception is merely printed.
        Assert.Contains(file, e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void The_effects_the_world_and_the_enemies_boxes_come_from_the_files()
    {
        Edit("world.json", "\"size\": [16, 0.5, 4]", "\"size\": [20, 0.5, 4]");
        Edit("effects.json", "\"HitSparks\": { \"maxParticles\": 24, \"burstCount\": 10", "\"HitSparks\": { \"maxParticles\": 24, \"burstCount\": 20");
        Edit("battle.json", "\"size\": [1.5, 2.7, 1.5]", "\"size\": [2.5, 2.7, 1.5]");
        // Content is read here, so the three edits above have to come first.
        using var g = new TestGame(content: ContentLoader.Load(_folder));

        // The authored width is 16, so 20 can only have come from the edited file.
        Assert.Equal(new System.Numerics.Vector3(20f, 0.5f, 4f), g.Scene.FindObject("BasePlatform")!.transform.localScale);
        var walker = g.Spawn(Tags.BasicEnemy, BattleSetup.BaseOrigin + new System.Numerics.Vector3(-8f, 0f, 0f));
        Assert.Equal(20, walker.tookDamageFX!.burstCount);
        Assert.Equal(new System.Numerics.Vector3(2.5f, 2.7f, 1.5f), walker.GetComponent<Tolvane.Engine.BoxCollider>()!.size);
        // What the file leaves out keeps the component's own value; "like" starts from another preset.
        var plane = g.Spawn(Tags.PlaneEnemy, new System.Numerics.Vector3(0f, 20f, 3f));
        // The theory rows show RifleFlash with maxParticles 12 and burstCount 6, and PlaneFlash
        // written like it. The 12 here agrees with that preset, while the burst of 10 differs from
        // it.
        Assert.Equal((10, 0.6f, 12, 0.14f), (plane.planeEnemyShootFX!.burstCount, plane.planeEnemyShootFX.startSize, plane.planeEnemyShootFX.maxParticles, plane.planeEnemyShootFX.lifetime));
    }

    [Fact]
    public void Fewer_than_six_level_definitions_are_refused()
    {
        string path = Path.Combine(_folder, WaveContent.File);
        var text = File.ReadAllText(path);
        // Finds the start of the third definition: the innermost search gives the first match, and
        // each + 1 steps past a match to reach the next. It relies on the file's indentation and
        // on "stages" opening each definition. With only two matches the result is -1 and the
        // slice below throws.
        int cut = text.IndexOf("    { \"stages\"", text.IndexOf("    { \"stages\"", text.IndexOf("    { \"stages\"") + 1) + 1);
        // Keep two definitions; the file still ends its list and object.
        File.WriteAllText(path, text[..cut].TrimEnd().TrimEnd(',') + "\n  ]\n}\n");
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder));
        Assert.Equal(("levels.json", "levels"), (e.File, e.Field));
        Assert.Contains("at least 6", e.Rule);
    }

    [Fact]
    public void A_wave_entry_numbered_beyond_the_four_kinds_is_kept_warned_once_and_sends_nothing_for_one_pause()
    {
        Edit("levels.json", "{ \"enemiesToSpawn\": [\"BasicEnemy\", \"BasicEnemy\", \"BasicEnemy\"] },", "{ \"enemiesToSpawn\": [7, 3, 9] },");
        var c = ContentLoader.Load(_folder);
        // A C# enum can hold numbers it does not define, so 7 and 9 survive the load as they are,
        // and 3 is BasicEnemy.
        Assert.Equal(new[] { (LevelSO.EnemyTypes)7, LevelSO.EnemyTypes.BasicEnemy, (LevelSO.EnemyTypes)9 }, c.Waves.levels[0].stages[0].enemiesToSpawn);
        // Both unknown entries share one warning, which names each by its path.
        var warning = Assert.Single(c.Warnings);
        Assert.Contains("levels[0].stages[0].enemiesToSpawn[0] = 7", warning);
        Assert.Contains("levels[0].stages[0].enemiesToSpawn[2] = 9", warning);

        using var g = new TestGame(content: c);
        // Building the game passes the load warning on to its log, exactly once.
        Assert.Single(g.Log, l => l.Contains("enemiesToSpawn[0] = 7"));
        g.Hub.SwitchToBattle();
        // The first entry, 7, takes its turn without producing an enemy.
        Assert.Empty(g.Enemies());
        float pause = c.Waves.timeBetweenEachSpawn;
        // The extra 0.05 s carries the clock past the end of the pause. With the authored pause of
        // 2.0 s this steps 2.05 s: enough for the second entry, too early for the third.
        g.StepSeconds(pause + 0.05f);
        Assert.Single(g.Enemies());
        Assert.Equal(Tags.BasicEnemy, g.Enemies()[0].tag);
    }

    [Fact]
    public void Missing_and_malformed_files_are_named()
    {
        File.Delete(Path.Combine(_folder, "pool.json"));
        var missing = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder));
        Assert.Equal(("pool.json", "(whole file)"), (missing.File, missing.Field));
        Assert.Contains("missing", missing.Rule);

        // pool.json is still deleted at this point, so the assertions below also depend on the
        // loader reporting themes.json before it notices the missing pool file.
        File.WriteAllText(Path.Combine(_folder, "themes.json"), "{\n  \"themes\": [\n    { \"strName\": \"x\" ,, }\n  ]\n}");
        var bad = Assert.Throws<ContentException>(() => ContentLoader.Load(_folder));
        Assert.Equal("themes.json", bad.File);
        // The doubled comma sits on the third line of the text, so lines in the field are counted
        // from 1.
        Assert.StartsWith("line 3, position", bad.Field);
        Assert.Contains("not valid JSON", bad.Rule);
    }

    [Fact]
    public void Bad_content_stops_the_start_before_the_save_is_touched()
    {
        // A subfolder keeps the save apart from the content files, so the file listing at the end
        // sees only what the game wrote.
        string data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        string prefsPath = Path.Combine(data, Tolvane.Engine.PreferenceStore.FileName);
        var before = new Tolvane.Engine.PreferenceStore(prefsPath);
        before.SetInt("GemsCount", 12);
        before.Save();
        // Taken after Save and before the game starts, as the reference for the comparison at the
        // end.
        string saved = File.ReadAllText(prefsPath);
        Edit("themes.json", "\"acolObstacleColors\": [\"#9A8C98\", \"#A3A380\", \"#8D99AE\"]", "\"acolObstacleColors\": []");

        var log = new Tolvane.Engine.Log();
        // A second store opened on the same file, as a real start would do; any write by the game
        // would go through it to prefsPath.
        var rt = new Tolvane.Engine.Runtime(log, new Tolvane.Engine.PreferenceStore(prefsPath, log)) { DataFolder = data };
        using var host = new Tolvane.Engine.HeadlessHost(rt);
        // The exception has to come out of LoadScene itself, since GameScene.Build reads the
        // content folder while the scene is being built.
        var e = Assert.Throws<ContentException>(() => host.LoadScene(r => GameScene.Build(r, new GameSceneOptions { ContentFolder = _folder })));
        Assert.Equal(("themes.json", "themes[0].acolObstacleColors"), (e.File, e.Field));
        // The scene exists after the failure but holds no half-built objects.
        Assert.Empty(host.Scene!.Objects);
        // One more frame gives anything left running a chance to write before the save is
        // compared.
        host.Step(1f / 60f);
        Assert.Equal(saved, File.ReadAllText(prefsPath));
        // No other file, such as a record or an analytics file, may appear beside the preferences.
        Assert.Equal(new[] { prefsPath }, Directory.GetFiles(data));
    }
}
