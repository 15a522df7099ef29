using System.Numerics;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Engine;

[Collection(AllocationCollection.Name)]
public class PhysicsTests
{
    /// <summary>Writes "id+other" on enter and "id-other" on exit, with the frame it heard it in.</summary>
    sealed class Probe : Component
    {
        public List<string> Heard = null!;
        public string Id = "";
        public bool DeactivateWhatItTouches;
        protected override void OnTriggerEnter(Collider other)
        {
            Heard.Add($"{Time.FrameCount}:{Id}+{other.name}");
            if (DeactivateWhatItTouches) other.gameObject.SetActive(false);
        }
        protected override void OnTriggerExit(Collider other) => Heard.Add($"{Time.FrameCount}:{Id}-{other.name}");
    }

    static (HeadlessHost host, Scene scene) NewScene()
    {
        // 0.02 s frames: exactly one fixed step per frame.
        var host = new HeadlessHost(timeStep: 0.02f);
        return (host, host.LoadScene(rt => rt.Scene!));
    }

    static Rigidbody Body(Scene s, string name, Vector3 at, List<string> heard, float radius = 0.5f, bool trigger = true, Vector3 velocity = default)
    {
        var go = s.CreateObject(name);
        go.transform.position = at;
        var col = go.AddComponent<SphereCollider>();
        col.radius = radius;
        col.isTrigger = trigger;
        var rb = go.AddComponent<Rigidbody>();
        rb.velocity = velocity;
        go.AddComponent(new Probe { Heard = heard, Id = name });
        return rb;
    }

    static BoxCollider Box(Scene s, string name, Vector3 at, Vector3 size, bool trigger = true, int layer = 0)
    {
        var go = s.CreateObject(name);
        go.layer = layer;
        go.transform.position = at;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return b;
    }

    static SphereCollider Ball(Scene s, string name, Vector3 at, float radius, int layer = 0)
    {
        var go = s.CreateObject(name);
        go.layer = layer;
        go.transform.position = at;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        return c;
    }

    [Fact]
    public void A_body_driving_through_colliders_hears_each_enter_and_exit_once_in_order()
    {
        var (host, scene) = NewScene();
        using var _host = host;
        var heard = new List<string>();
        // Two overlapping zones met in the same step are reported in creation order.
        Box(scene, "Z1", new Vector3(3.05f, 0, 0), new Vector3(1, 1, 1));
        Box(scene, "Z2", new Vector3(3.05f, 0.2f, 0), new Vector3(1, 1, 1));
        Ball(scene, "Far", new Vector3(3, 5, 0), 0.5f);
        // B is created first but enabled second: bodies are served in enable order.
        // Solid bodies side by side: they do not touch each other, only the trigger zones.
        var b = Body(scene, "B", new Vector3(0, 0, 0), heard, trigger: false, velocity: new Vector3(5, 0, 0));
        b.gameObject.SetActive(false);
        Body(scene, "A", new Vector3(0, 0, 0), heard, trigger: false, velocity: new Vector3(5, 0, 0));
        b.gameObject.SetActive(true);

        host.Run(60); // 6 units: through both zones and out
        // 0.1 units a step; a sphere of 0.5 meets the faces at 2.55 after 21 steps and clears 3.55 after 41.
        Assert.Equal(new[] { "21:A+Z1", "21:A+Z2", "21:B+Z1", "21:B+Z2", "41:A-Z1", "41:A-Z2", "41:B-Z1", "41:B-Z2" }, heard);
        Assert.Equal(new Vector3(6, 0, 0), b.transform.position, new Vector3Comparer(1e-3f));
    }

    [Theory]
    [InlineData(true, true, false, "1:P+Z")]
    [InlineData(true, false, false, "1:P+Z")]
    [InlineData(false, true, false, "1:P+Z")]
    [InlineData(false, false, false, "")]
    [InlineData(false, true, true, "1:P+Z 1:Z+P")] // two bodies: each hears the other
    [InlineData(false, false, true, "")]
    public void A_pair_is_a_contact_when_either_collider_is_a_trigger(bool bodyTrigger, bool otherTrigger, bool otherIsBody, string expected)
    {
        var (host, scene) = NewScene();
        using var _host = host;
        var heard = new List<string>();
        Body(scene, "P", Vector3.Zero, heard, trigger: bodyTrigger);
        if (otherIsBody) Body(scene, "Z", new Vector3(0.9f, 0, 0), heard, trigger: otherTrigger);
        else Box(scene, "Z", Vector3.Zero, new Vector3(2, 2, 2), otherTrigger);
        host.Run(2);
        Assert.Equal(expected, string.Join(" ", heard));
    }

    [Fact]
    public void Deactivating_either_side_in_contact_ends_it_silently_and_coming_back_is_a_new_enter()
    {
        var (host, scene) = NewScene();
        using var _host = host;
        var heard = new List<string>();
        var zone = Box(scene, "Z", Vector3.Zero, new Vector3(2, 2, 2));
        var p = Body(scene, "P", Vector3.Zero, heard);
        host.StepFrame();

        zone.gameObject.SetActive(false);
        host.Run(2);
        zone.gameObject.SetActive(true);
        host.StepFrame();

        p.gameObject.SetActive(false);
        host.Run(2);
        p.gameObject.SetActive(true);
        host.StepFrame();

        // Switched off and on between two steps: still a new contact.
        zone.enabled = false;
        zone.enabled = true;
        host.StepFrame();

        // Only the body component off: its contacts end silently as well.
        p.enabled = false;
        host.StepFrame();
        p.enabled = true;
        host.StepFrame();

        Assert.Equal(new[] { "1:P+Z", "4:P+Z", "7:P+Z", "8:P+Z", "10:P+Z" }, heard);
    }

    [Fact]
    public void A_handler_that_deactivates_what_it_touched_does_not_break_delivery()
    {
        var (host, scene) = NewScene();
        using var _host = host;
        var heard = new List<string>();
        for (int i = 0; i < 3; i++) Ball(scene, "G" + i, new Vector3(0, 0, 0.1f * i), 0.3f);
        var p = Body(scene, "P", new Vector3(-0.4f, 0, 0), heard, radius: 0.2f);
        p.GetComponent<Probe>()!.DeactivateWhatItTouches = true;
        // A second body touching the same gems: they are gone before its turn comes.
        var q = Body(scene, "Q", new Vector3(0.4f, 0, 0), heard, radius: 0.2f);
        host.Run(3);
        Assert.Equal(new[] { "1:P+G0", "1:P+G1", "1:P+G2" }, heard);
        Assert.Equal(0, scene.Runtime.Log.ExceptionCount);
        Assert.True(q.isActiveAndEnabled);
    }

    [Fact]
    public void A_static_collider_moved_into_a_resting_body_is_entered_then_left()
    {
        var (host, scene) = NewScene();
        using var _host = host;
        var heard = new List<string>();
        var zone = Box(scene, "Z", new Vector3(10, 0, 0), Vector3.One);
        Body(scene, "P", Vector3.Zero, heard);
        host.StepFrame();
        zone.transform.position = new Vector3(0.5f, 0, 0);
        host.StepFrame();
        host.StepFrame();
        zone.transform.position = new Vector3(-10, 0, 0);
        host.StepFrame();
        // Moving its parent moves it too.
        var holder = scene.CreateObject("holder");
        zone.transform.SetParent(holder.transform, true);
        host.StepFrame();
        holder.transform.position = new Vector3(10, 0, 0);
        host.StepFrame();
        Assert.Equal(new[] { "2:P+Z", "4:P-Z", "6:P+Z" }, heard);
    }

    [Fact]
    public void Velocity_moves_non_kinematic_bodies_each_fixed_step_with_their_children()
    {
        var (host, scene) = NewScene();
        using var _host = host;
        var heard = new List<string>();
        var moving = Body(scene, "M", Vector3.Zero, heard, velocity: new Vector3(1, -2, 0));
        var child = scene.CreateObject("child", moving.transform);
        child.transform.localPosition = new Vector3(0, 0, 3);
        child.AddComponent<SphereCollider>().radius = 0.1f;
        // Overlaps the body's own sphere: a body never touches itself.
        var inner = scene.CreateObject("inner", moving.transform);
        inner.transform.localPosition = new Vector3(0.2f, 0, 0);
        inner.AddComponent<SphereCollider>().radius = 0.3f;
        var still = Body(scene, "K", new Vector3(100, 0, 0), heard, velocity: new Vector3(1, 0, 0));
        still.isKinematic = true;
        // The child's collider belongs to the body: it never touches the body's own collider, but reports what it meets.
        Box(scene, "Z", new Vector3(0.5f, -1.03f, 3), new Vector3(0.2f, 0.2f, 0.2f));

        host.Run(50);
        var cmp = new Vector3Comparer(1e-3f);
        Assert.Equal(new Vector3(1, -2, 0), moving.transform.position, cmp);
        Assert.Equal(new Vector3(1, -2, 3), child.transform.position, cmp);
        Assert.Equal(new Vector3(100, 0, 0), still.transform.position, cmp);
        Assert.Equal(new[] { "21:M+Z", "31:M-Z" }, heard);

        host.Runtime.Clock.TimeScale = 0f;
        host.Run(10);
        Assert.Equal(new Vector3(1, -2, 0), moving.transform.position, cmp);
    }

    [Fact]
    public void Sphere_cast_finds_the_nearest_hit_in_the_mask_including_start_overlap_and_max_distance()
    {
        var (host, scene) = NewScene();
        using var _host = host;
        var physics = scene.Physics;
        const int enemy = 8, other = 9;
        Box(scene, "NearWrongLayer", new Vector3(3, 0, 0), Vector3.One, layer: other);
        Box(scene, "Box", new Vector3(5, 0, 0), Vector3.One, trigger: true, layer: enemy);
        Ball(scene, "Ball", new Vector3(9, 0, 0), 1f, enemy);
        Box(scene, "Edge", new Vector3(5, 20.9f, 0), Vector3.One, layer: enemy);
        int mask = 1 << enemy;

        Assert.True(physics.SphereCast(Vector3.Zero, 0.5f, new Vector3(2, 0, 0), out var hit, 100f, mask));
        Assert.Equal("Box", hit.gameObject.name);
        Assert.Equal(4f, hit.distance, 4);
        Assert.Equal(new Vector3(4.5f, 0, 0), hit.point, new Vector3Comparer(1e-4f));

        // Any layer: the nearer box wins.
        Assert.True(physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out hit, 100f, ~0));
        Assert.Equal("NearWrongLayer", hit.gameObject.name);

        // Too short to reach.
        Assert.False(physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out _, 3.9f, mask));

        // Starting inside the ball: distance 0, even casting away from it.
        Assert.True(physics.SphereCast(new Vector3(9.5f, 0, 0), 0.1f, Vector3.UnitX, out hit, 5f, mask));
        Assert.Equal(("Ball", 0f), (hit.gameObject.name, hit.distance));

        // Passing 0.4 below a box's lower edge, the sphere touches the rounded edge, later than its bounds would say.
        Assert.True(physics.SphereCast(new Vector3(0, 20, 0), 0.5f, Vector3.UnitX, out hit, 100f, mask));
        Assert.Equal("Edge", hit.gameObject.name);
        Assert.Equal(4.2f, hit.distance, 3);

        // A sphere behind the start is not hit; a ray hits the ball's surface.
        Assert.False(physics.SphereCast(new Vector3(12, 0, 0), 0.5f, Vector3.UnitX, out _, float.PositiveInfinity, mask));
        Assert.True(physics.Raycast(new Vector3(9, 10, 0), -Vector3.UnitY, out hit, 20f, mask));
        Assert.Equal(("Ball", 9f), (hit.gameObject.name, hit.distance));

        // A cast sees moves made since the last step.
        scene.FindObject("Ball")!.transform.position = new Vector3(9, 30, 0);
        Assert.False(physics.Raycast(new Vector3(9, 10, 0), -Vector3.UnitY, out _, 20f, mask));
    }

    [Fact]
    public void A_cast_walking_the_grid_keeps_looking_until_no_later_cell_can_hold_a_nearer_hit()
    {
        var (host, scene) = NewScene();
        using var _host = host;
        // Enough colliders that a 50-unit cast walks cells rather than looking at every collider.
        for (int i = 0; i < 500; i++) Ball(scene, "filler", new Vector3(i, 0, 100), 0.4f, 10);
        // The wide ball's bounds reach the first stretch of the path, its surface only at 5.19;
        // the small box further on is nearer along the path.
        Ball(scene, "Wide", new Vector3(6, 3.2f, 0), 3.3f, 10);
        Box(scene, "Small", new Vector3(4.6f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), layer: 10);
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 50f, 1 << 10));
        Assert.Equal("Small", hit.gameObject.name);
        Assert.Equal(4.5f, hit.distance, 4);
        scene.FindObject("Small")!.SetActive(false);
        Assert.True(scene.Physics.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitX, out hit, 50f, 1 << 10));
        Assert.Equal("Wide", hit.gameObject.name);
        Assert.Equal(6f - MathF.Sqrt(3.4f * 3.4f - 3.2f * 3.2f), hit.distance, 3);
    }

    [Fact]
    public void Overlap_sphere_fills_the_buffer_in_creation_order_within_the_mask()
    {
        var (host, scene) = NewScene();
        using var _host = host;
        Ball(scene, "A", new Vector3(1.4f, 0, 0), 0.5f, 8);
        Box(scene, "B", new Vector3(0, 1.4f, 0), Vector3.One, layer: 8);
        Box(scene, "C", new Vector3(0, 0, 1), Vector3.One, layer: 9);
        Box(scene, "D", new Vector3(1.45f, 1.45f, 0), Vector3.One, layer: 8); // bounds meet, corner does not
        var buffer = new List<Collider> { null! };
        Assert.Equal(2, scene.Physics.OverlapSphere(Vector3.Zero, 1f, buffer, 1 << 8));
        Assert.Equal(new[] { "A", "B" }, buffer.Select(c => c.name));
        Assert.Equal(3, scene.Physics.OverlapSphere(Vector3.Zero, 1f, buffer));
    }

    /// <summary>One run of contacts and casts; its record must not depend on the field far away or the cell size.</summary>
    static List<string> Scenario(float cellSize, int farColliders)
    {
        var (host, scene) = NewScene();
        using var _host = host;
        scene.Physics.CellSize = cellSize;
        var heard = new List<string>();
        for (int i = 0; i < farColliders; i++)
        {
            // A block field well away from the action, like the level's buried blocks.
            var go = scene.CreateObject("far");
            go.transform.position = new Vector3(1000 + 3 * (i % 100), -3 * (i / 100), 0);
            go.AddComponent<BoxCollider>().size = new Vector3(3, 3, 3);
        }
        for (int i = 0; i < 6; i++) Box(scene, "Z" + i, new Vector3(2 + 2 * i, (i % 2) * 0.8f, 0), new Vector3(1, 1, 1), layer: 8);
        Body(scene, "P", Vector3.Zero, heard, velocity: new Vector3(4, 0, 0));
        var p = scene.FindObject("P")!.transform;
        for (int f = 0; f < 180; f++)
        {
            host.StepFrame();
            if (f % 10 == 0)
            {
                var ok = scene.Physics.SphereCast(p.position + new Vector3(0, 0.3f, 0), 0.25f, Vector3.UnitX, out var hit, float.PositiveInfinity, 1 << 8);
                heard.Add(ok ? $"cast {hit.gameObject.name} {hit.distance:F3}" : "cast none");
                // A short cast: with the far field it walks the grid, without it looks at every collider.
                ok = scene.Physics.SphereCast(p.position + new Vector3(0, 0.3f, 0), 0.25f, Vector3.UnitX, out hit, 1.5f, 1 << 8);
                heard.Add(ok ? $"short {hit.gameObject.name} {hit.distance:F3}" : "short none");
                heard.Add($"overlap {scene.Physics.OverlapSphere(p.position, 1f, new List<Collider>(), 1 << 8)}");
                if (f == 30) scene.FindObject("Z1")!.SetActive(false);
            }
        }
        return heard;
    }

    [Theory]
    [InlineData(4f, 20_000)]
    [InlineData(1f, 5_000)]
    [InlineData(0.5f, 0)]
    [InlineData(64f, 5_000)]
    public void A_far_field_of_colliders_and_the_cell_size_do_not_change_results(float cellSize, int far)
    {
        var reference = Scenario(4f, 0);
        // The run itself: zones met and left in turn (Z1 is switched off before it is reached), casts
        // ahead that find the next zone, start inside one, then find nothing.
        Assert.Equal(new[] { "13:P+Z0", "38:P-Z0", "63:P+Z2", "88:P-Z2", "89:P+Z3", "112:P-Z3", "113:P+Z4", "138:P-Z4", "139:P+Z5", "162:P-Z5" },
            reference.Where(l => l.Contains(":P")));
        Assert.Equal(new[] { "cast Z0 1.170", "cast Z0 0.370", "cast Z0 0.000" }, reference.Where(l => l.StartsWith("cast")).Take(3));
        Assert.Contains("cast Z2 1.970", reference);
        Assert.Equal("cast none", reference[^3]);
        Assert.Contains("short none", reference);
        Assert.Contains("short Z2 1.170", reference);
        Assert.Equal(reference, Scenario(cellSize, far));
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    // What the first fixed step of a field laid out at once allocates, with or without room made first.
    static long FirstFiling(bool reserve)
    {
        var (host, s) = NewScene();
        using (host)
        {
            for (int x = 0; x < 30; x++)
                for (int y = 0; y < 30; y++)
                {
                    var go = s.CreateObject($"block {x},{y}");
                    go.transform.position = new Vector3(x * 3f, -y * 3f, 0f);
                    go.AddComponent<BoxCollider>().size = new Vector3(2.94f);
                }
            host.BeginFrame(host.TimeStep);
            if (reserve) s.Physics.Reserve();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.FinishFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The room changes nothing that is filed: a cast still finds the blocks.
            Assert.Equal("block 2,0", s.Physics.Raycast(new Vector3(6f, 10f, 0f), -Vector3.UnitY, out var hit, 100f) ? hit.collider.name : "nothing");
            return bytes;
        }
    }

    [Fact]
    public void Room_made_while_loading_lets_the_first_fixed_step_file_a_whole_field_without_allocating()
        => RoomWhileLoading.AssertMakesPlayFree(FirstFiling, atLeastWithout: 10_000);
}
