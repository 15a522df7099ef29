/*
 * Pins down how PoolingManager fills, hands out, grows and takes back its objects. Each test calls
 * Start with its groups, which loads a scene and lets the pool fill, and then works on the pool's
 * public list and its request and release methods. An object is free whenever it is inactive in
 * the hierarchy, so handing out and returning are a matter of activation rather than a separate
 * flag. Requests must match the first hit of a plain list scan, which Scan provides as the
 * reference for the index.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Services;

public class PoolTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Null until Start has run, so a test must call Start before Take or Scan.
    /// </summary>
    PoolingManager _pool = null!;

    Tolvane.Engine.Scene Scene => _host.Scene!;
    IReadOnlyList<string> Log => _host.Runtime.Log.Lines;

    static ObjectTemplate T(string name, string layer, string tag = "Untagged", Action<SceneObject>? build = null)
        => new(name, build ?? (_ => { }), tag, layer);

    /// <summary>
    /// Group name and layer name get the same string, so these tests do not show which of the two a
    /// lookup goes by.
    /// </summary>
    static PoolObject Group(string layer, int count, bool expandable, params ObjectTemplate[] templates)
        => new() { strObjectGroup = layer, strLayerName = layer, nCount = count, bExpandableList = expandable, goToBePooled = templates };

    /// <summary>
    /// The order matters: layers are defined and the groups added before the first frame, because
    /// the fill in that frame reads them.
    /// </summary>
    void Start(params PoolObject[] groups)
    {
        _host.LoadScene(rt => rt.Scene!);
        GameScene.DefineLayers();
        _pool = Scene.CreateObject("Pool").AddComponent<PoolingManager>();
        _pool.listObjectsToPool.AddRange(groups);
        _host.StepFrame(); // the pool fills when it starts
    }

    /// <summary>
    /// A request alone does not reserve anything. Activating the object is what keeps the next
    /// request from returning it again, so tests that need two different objects use this helper.
    /// </summary>
    SceneObject Take(string layer, string tag = "")
    {
        var go = _pool.GetPooledObject(layer, tag)!;
        Assert.NotNull(go);
        Assert.False(go.activeInHierarchy);
        go.SetActive(true);
        return go;
    }

    [Fact]
    public void Start_up_fill_makes_count_passes_over_the_templates_and_keeps_them_inactive()
    {
        Start(Group("Cannonball", 3, false, T("Ball", "Cannonball")),
              Group("Enemy", 5, false, T("Bomber", "Enemy", "BombEnemy"), T("Plane", "Enemy", "PlaneEnemy")),
              Group("FX", 2, false, Array.Empty<ObjectTemplate>()));
        // The count is per template, not per group: 5 passes over 2 enemy templates make 10. The
        // FX group has no templates and adds nothing despite its count of 2.
        Assert.Equal(3 + 10, _pool.listPooledObjects.Count);
        Assert.All(_pool.listPooledObjects, go => Assert.False(go.activeInHierarchy));
        Assert.Equal(new[] { "Ball", "Ball", "Ball" }, _pool.listPooledObjects.Take(3).Select(o => o.name));
        // Templates are drawn at random with repetition: both kinds come out of ten draws with this seed.
        var kinds = _pool.listPooledObjects.Skip(3).Select(o => o.name).ToList();
        Assert.Contains("Bomber", kinds);
        Assert.Contains("Plane", kinds);
    }

    [Fact]
    public void A_request_returns_the_first_free_object_of_the_layer_and_tag()
    {
        Start(Group("Enemy", 1, false, T("Bomber", "Enemy", "BombEnemy")),
              Group("Enemy", 1, false, T("Plane", "Enemy", "PlaneEnemy")));
        var bomber = _pool.listPooledObjects[0];
        var plane = _pool.listPooledObjects[1];

        Assert.Same(bomber, _pool.GetPooledObject("Enemy", ""));
        Assert.Same(bomber, _pool.GetPooledObject("Enemy", null));
        Assert.Same(plane, _pool.GetPooledObject("Enemy", "PlaneEnemy"));
        // The layer has free objects, but none with this tag, and neither group may grow, so the
        // answer is null rather than a near match.
        Assert.Null(_pool.GetPooledObject("Enemy", "BasicEnemy"));
        Assert.Null(_pool.GetPooledObject("enemy", ""));        // names are case-sensitive
        Assert.Null(_pool.GetPooledObject("NoSuchLayer", ""));

        bomber.SetActive(true);
        Assert.Same(plane, _pool.GetPooledObject("Enemy", ""));
        plane.SetActive(true);
        Assert.Null(_pool.GetPooledObject("Enemy", ""));
        bomber.SetActive(false); // anyone may deactivate it: it is free again
        Assert.Same(bomber, _pool.GetPooledObject("Enemy", ""));
    }

    [Fact]
    public void An_active_object_under_an_inactive_parent_counts_as_free()
    {
        Start(Group("Cannonball", 2, false, T("Ball", "Cannonball")));
        var first = Take("Cannonball");
        var holder = Scene.CreateObject("Holder");
        first.transform.SetParent(holder.transform, true);
        Assert.NotSame(first, _pool.GetPooledObject("Cannonball", ""));
        holder.SetActive(false);
        // The object's own flag is still on; only the parent makes it inactive. Freedom therefore
        // has to be judged by activeInHierarchy, and a parent's change must reach the pool's
        // answer too.
        Assert.True(first.activeSelf);
        Assert.Same(first, _pool.GetPooledObject("Cannonball", ""));
        holder.SetActive(true);
        Assert.NotSame(first, _pool.GetPooledObject("Cannonball", ""));
    }

    [Fact]
    public void Expandable_groups_grow_by_one_and_others_come_back_empty()
    {
        // A count of 0 puts no enemies in the pool at the start, so the enemy requests below can
        // only be met by growing.
        var tagged = Group("Enemy", 0, true, T("Walker", "Enemy", "BasicEnemy"), T("Plane", "Enemy", "PlaneEnemy"));
        Start(Group("Cannonball", 1, false, T("Ball", "Cannonball")),
              Group("Cannonball", 1, true, T("BigBall", "Cannonball")),
              tagged,
              Group("FX", 1, false, T("Smoke", "FX", "DeathFX")));

        // These two use up the Ball and the one BigBall from the fill, leaving no free cannonball.
        Take("Cannonball");
        Take("Cannonball");
        int before = _pool.listPooledObjects.Count;
        var grown = _pool.GetPooledObject("Cannonball", "")!;
        Assert.Equal("BigBall", grown.name);                       // only the first expandable group grows
        Assert.Same(grown, _pool.listPooledObjects[^1]);
        Assert.Equal(before + 1, _pool.listPooledObjects.Count);
        Assert.False(grown.activeInHierarchy);
        Assert.Same(grown, _pool.GetPooledObject("Cannonball", "")); // free until someone activates it

        Assert.Equal("Plane", _pool.GetPooledObject("Enemy", "PlaneEnemy")!.name);
        // The caller gets a Walker tagged BasicEnemy although it asked for BombEnemy, so a grown
        // object's tag need not be the one requested.
        Assert.Equal("Walker", _pool.GetPooledObject("Enemy", "BombEnemy")!.name); // no template has the tag: the first one
        Take("FX");
        Assert.Null(_pool.GetPooledObject("FX", ""));               // not expandable
    }

    [Fact]
    public void Release_detaches_deactivates_and_can_scale_down()
    {
        Start(Group("Cannonball", 1, false, T("Ball", "Cannonball")));
        var ball = Take("Cannonball");
        var parent = Scene.CreateObject("Parent");
        parent.transform.position = new Vector3(5, 0, 0);
        ball.transform.SetParent(parent.transform, false);
        ball.transform.localPosition = new Vector3(1, 2, 3);

        _pool.ReleasePooledObject(ball, false);
        Assert.Null(ball.transform.parent);
        // Detaching keeps the world position: parent (5, 0, 0) plus local (1, 2, 3) is (6, 2, 3).
        Assert.Equal(new Vector3(6, 2, 3), ball.transform.position);
        Assert.False(ball.activeSelf);
        Assert.Equal(Vector3.One, ball.transform.localScale);

        ball.SetActive(true);
        _pool.ReleasePooledObject(ball, true);
        Assert.Equal(Vector3.Zero, ball.transform.localScale);
        // Releasing null must pass without an exception.
        _pool.ReleasePooledObject(null, false);
    }

    [Fact]
    public void Release_all_by_layer_counts_what_it_released_and_drops_destroyed_entries()
    {
        Start(Group("Enemy", 4, false, T("Walker", "Enemy", "BasicEnemy")),
              Group("Cannonball", 4, false, T("Ball", "Cannonball")));
        var enemies = _pool.listPooledObjects.Take(4).ToList();
        var balls = _pool.listPooledObjects.Skip(4).ToList();
        for (int i = 0; i < 3; i++) enemies[i].SetActive(true);
        balls[0].SetActive(true);
        // Two destroyed entries in a row: both leave the list in one call.
        Scene.DestroyImmediate(balls[1]);
        Scene.DestroyImmediate(balls[2]);

        _pool.ReleaseAllPooledObjects("Enemy");
        // The logged 3 counts the enemies that were active; the fourth was already free.
        Assert.Equal("<color='blue'>Released by layer </color> <color='white'>Enemy</color><color='green'> 3</color>", Log[^1]);
        Assert.All(enemies, e => Assert.False(e.activeSelf));
        Assert.True(balls[0].activeSelf);
        // Of 8 entries the two destroyed balls are gone, although the call named the Enemy layer:
        // the clean-up is not limited to the layer released.
        Assert.Equal(6, _pool.listPooledObjects.Count);
        Assert.DoesNotContain(balls[1], _pool.listPooledObjects);

        // Null means no layer filter, so the ball that the Enemy call left active is deactivated
        // now.
        _pool.ReleaseAllPooledObjects(null);
        Assert.Equal("<color='blue'>Released by layer </color> <color='white'></color><color='green'> 0</color>", Log[^1]);
        Assert.False(balls[0].activeSelf);
        // The index follows the shifted entries.
        Assert.Same(balls[0], _pool.GetPooledObject("Cannonball", ""));
        Assert.Same(enemies[0], _pool.GetPooledObject("Enemy", "BasicEnemy"));
    }

    [Fact]
    public void The_index_answers_exactly_what_a_scan_of_the_list_would()
    {
        string[] tags = { "PlaneEnemy", "BombEnemy", "BasicEnemy" };
        Start(Group("Enemy", 30, true, T("Plane", "Enemy", "PlaneEnemy"), T("Bomber", "Enemy", "BombEnemy"), T("Walker", "Enemy", "BasicEnemy")),
              Group("FX", 20, true, T("Smoke", "FX", "DeathFX")));
        // The fixed seed makes the sequence of steps repeatable, so a failure can be replayed.
        var rng = new Random(7);
        var holder = Scene.CreateObject("Holder");
        for (int step = 0; step < 3000; step++)
        {
            var list = _pool.listPooledObjects;
            var go = list[rng.Next(list.Count)];
            switch (rng.Next(8))
            {
                case 0: case 1: go.SetActive(!go.activeSelf); break;
                // Objects move between the root and the holder, so that toggling the holder in the
                // next case changes the state of many at once without touching any of them
                // directly.
                case 2: go.transform.SetParent(go.transform.parent == null ? holder.transform : null, true); break;
                case 3: holder.SetActive(!holder.activeSelf); break;
                // Users may retag or move an object they hold; the pool reads both again when it comes back.
                case 4:
                    if (go.activeInHierarchy)
                    {
                        if (rng.Next(4) == 0) go.layerName = go.layerName == "FX" ? "Enemy" : "FX";
                        else go.tag = tags[rng.Next(tags.Length)];
                    }
                    break;
                // One chance in 8 times one in 20 gives about 19 destructions in 3000 steps,
                // enough to leave dead entries for lookups to skip without emptying the pool.
                case 5: if (rng.Next(20) == 0) Scene.DestroyImmediate(go); break;
                case 6: _pool.GetPooledObject("Enemy", tags[rng.Next(tags.Length)])?.SetActive(true); break;
                case 7: if (rng.Next(50) == 0) _pool.ReleaseAllPooledObjects(rng.Next(2) == 0 ? null : "Enemy"); break;
            }
            string layer = rng.Next(4) == 0 ? "FX" : "Enemy";
            string tag = rng.Next(3) == 0 ? "" : tags[rng.Next(tags.Length)];
            // The scan and the count come before the request, since the request may itself append
            // an object and change what a scan finds.
            var expected = Scan(layer, tag);
            int count = _pool.listPooledObjects.Count;
            var got = _pool.GetPooledObject(layer, tag);
            if (expected != null) Assert.Same(expected, got);
            else Assert.Equal(count + 1, _pool.listPooledObjects.Count); // it grew instead
        }
    }

    // A free object gets a new key while it lies in the pool, through either layer setter or the tag.
    static void ChangeKey(string change, SceneObject go)
    {
        switch (change)
        {
            case "retagged": go.tag = "BombEnemy"; break;
            case "relayered by name": go.layerName = "FX"; break;
            case "relayered by number": go.layer = 17; break;
            case "both": go.layerName = "FX"; go.tag = "DeathFX"; break;
            // The key ends as it began, so the object must be found once more where it was first
            // filed.
            case "retagged and back": go.tag = "BombEnemy"; go.tag = "PlaneEnemy"; break;
            // Ends as Enemy with BombEnemy after passing through two FX keys, under which it must
            // not be found.
            case "changed twice": go.layerName = "FX"; go.tag = "BombEnemy"; go.layerName = "Enemy"; break;
            // An unknown name throws, so a misspelt case cannot pass by changing nothing.
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [InlineData("retagged")]
    [InlineData("relayered by name")]
    [InlineData("relayered by number")]
    [InlineData("both")]
    [InlineData("retagged and back")]
    [InlineData("changed twice")]
    public void A_free_object_given_a_new_layer_or_tag_is_found_under_its_new_key_only(string change)
    {
        Start(Group("Enemy", 2, false, T("Plane", "Enemy", "PlaneEnemy")),
              Group("FX", 1, false, T("Smoke", "FX", "DeathFX")));
        var first = _pool.listPooledObjects[0];
        _pool.GetPooledObject(first.layerName, first.tag); // the index has seen it under its old key
        ChangeKey(change, first);

        Assert.Same(first, _pool.GetPooledObject(first.layerName, first.tag));
        // It is the first entry in the list, so it also wins over Smoke when it has moved to FX.
        Assert.Same(first, _pool.GetPooledObject(first.layerName, ""));
        foreach (var layer in new[] { "Enemy", "FX" })
            foreach (var tag in new[] { "", "PlaneEnemy", "BombEnemy", "DeathFX" })
                Assert.True(ReferenceEquals(Scan(layer, tag), _pool.GetPooledObject(layer, tag)), $"{change}: {layer}/{tag}");

        // Taken and released again, it is still filed under the key it has now.
        first.SetActive(true);
        // While active it must not be handed out under its new key; the other Plane or nothing
        // comes back instead.
        Assert.NotSame(first, _pool.GetPooledObject(first.layerName, first.tag));
        first.SetActive(false);
        Assert.Same(first, _pool.GetPooledObject(first.layerName, first.tag));
    }

    // The lookup as a plain scan of the list, skipping objects that no longer exist.
    SceneObject? Scan(string layer, string tag)
    {
        foreach (var go in _pool.listPooledObjects)
            if (go.Exists() && !go.activeInHierarchy && go.layerName == layer && (tag.Length == 0 || go.tag == tag)) return go;
        return null;
    }

    [Fact]
    public void A_timed_effect_returns_after_its_time_counted_from_its_last_activation()
    {
        Start(Group("FX", 1, false, T("Smoke", "FX", "DeathFX", go => go.AddComponent<TimedAutoDestroyPooledObject>().fDestroyAfterSecs = 3f)));
        _host.TimeStep = 0.1f;
        var fx = Take("FX");
        _host.RunSeconds(1f);
        _pool.ReleasePooledObject(fx, false);   // taken back early by someone else...
        Take("FX");                             // ...and handed out again at once
        // The first activation would expire at 3 s, the second, made at 1 s, at 4 s. This brings
        // the clock to 3.5 s, between the two, and the 0.6 s below brings it to 4.1 s, past both.
        _host.RunSeconds(2.5f);
        Assert.True(fx.activeSelf);             // the first timer did not fire 2 s later
        _host.RunSeconds(0.6f);
        Assert.False(fx.activeSelf);
        Assert.Same(fx, _pool.GetPooledObject("FX", "DeathFX"));
    }
}
