using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

/// <summary>Two hosts on one thread keep their runs apart, and disposing one gives back the one before.</summary>
public class HostsSideBySideTests
{
    [Fact]
    public void Disposing_a_host_makes_the_runtime_current_before_it_current_again()
    {
        var before = Runtime.Current;
        var a = new HeadlessHost();
        Assert.Same(a.Runtime, Runtime.Current);
        using (var b = new HeadlessHost())
        {
            Assert.Same(b.Runtime, Runtime.Current);
            a.StepFrame();                           // stepping makes a host current while it runs
            Assert.Same(a.Runtime, Runtime.Current);
            b.StepFrame();
            using (var c = new HeadlessHost()) Assert.Same(c.Runtime, Runtime.Current);
            Assert.Same(b.Runtime, Runtime.Current);
        }
        Assert.Same(a.Runtime, Runtime.Current);

        // A host disposed while another one is current leaves that one current.
        var d = new HeadlessHost();
        a.Dispose();
        Assert.Same(d.Runtime, Runtime.Current);
        Assert.Throws<ObjectDisposedException>(() => a.StepFrame());
        d.Dispose();
        Assert.Same(a.Runtime, Runtime.Current);     // d was made while a was current
        a.Dispose();                                 // twice is harmless
        Assert.Same(a.Runtime, Runtime.Current);

        Runtime.Current = null;
        Assert.Throws<InvalidOperationException>(() => Layers.NameToLayer("Default"));
        Runtime.Current = before;
    }

    [Fact]
    public void Layer_tables_and_particle_effects_of_two_hosts_do_not_see_each_other()
    {
        using var a = new HeadlessHost();
        var sceneA = a.LoadScene(rt => rt.Scene!);
        Layers.Define(8, "Enemy");
        using var b = new HeadlessHost();
        var sceneB = b.LoadScene(rt => rt.Scene!);
        Layers.Define(8, "Cube");                    // the same number, another name: another run
        Layers.Define(9, "Enemy");

        var inA = sceneA.CreateObject("a");
        inA.layerName = "Enemy";
        var inB = sceneB.CreateObject("b");
        inB.layerName = "Enemy";
        Assert.Equal((8, 9), (inA.layer, inB.layer));
        Assert.Equal("Enemy", inA.layerName);        // read in its own run while b is current
        Assert.Throws<ArgumentException>(() => inA.layerName = "Cube");
        Assert.Equal(1 << 8 | 1 << 9, Layers.GetMask("Enemy", "Cube"));
        Assert.Equal("Cube", Layers.LayerToName(8));
        a.StepFrame();
        Assert.Equal((8, "Enemy", -1), (Layers.NameToLayer("Enemy"), Layers.LayerToName(8), Layers.NameToLayer("Cube")));
        Assert.Equal(new[] { "Default", "Cube" }, new[] { 0, 8 }.Select(b.Runtime.Layers.LayerToName));

        var fxA = sceneA.CreateObject("fxA").AddComponent<ParticleEffect>();
        var fxB = sceneB.CreateObject("fxB").AddComponent<ParticleEffect>();
        Assert.Equal(new[] { fxA }, ParticleRegistry.Find(sceneA)!.Effects);
        Assert.Equal(new[] { fxB }, ParticleRegistry.Find(sceneB)!.Effects);
        fxB.gameObject.SetActive(false);
        Assert.Empty(ParticleRegistry.Find(sceneB)!.Effects);
        Assert.Equal(new[] { fxA }, ParticleRegistry.Find(sceneA)!.Effects);
    }
}
