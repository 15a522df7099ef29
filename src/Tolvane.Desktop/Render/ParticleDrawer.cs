using System.Numerics;
using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// Draws live particles as small cubes or low-poly spheres; called inside the 3D pass with the camera set.
/// Particles are translucent, so they test depth against the world but do not write it: they never cut
/// square holes in each other.
/// </summary>
public static class ParticleDrawer
{
    /// <summary>Draws the scene's live particles and returns how many were drawn.</summary>
    public static int Draw(Scene scene)
    {
        var registry = ParticleRegistry.Find(scene);
        if (registry == null) return 0;
        int drawn = 0;
        var effects = registry.Effects;
        bool any = false;
        for (int i = 0; i < effects.Count; i++)
        {
            var fx = effects[i];
            if (fx.ParticleCount == 0 || !fx.isActiveAndEnabled) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                any = true;
            }
            bool sphere = fx.shape == Primitive.Sphere;
            foreach (ref readonly var p in fx.Particles)
            {
                float size = fx.SizeAt(p);
                if (size <= 0f) continue;
                var c = RaylibColors.From(fx.ColorAt(p));
                if (c.A == 0) continue;
                var pos = WorldView.ToRaylib(p.position);
                if (sphere) Raylib.DrawSphereEx(pos, size * 0.5f, 4, 6, c);
                else Raylib.DrawCube(pos, size, size, size, c);
                drawn++;
            }
        }
        if (any)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        return drawn;
    }
}
