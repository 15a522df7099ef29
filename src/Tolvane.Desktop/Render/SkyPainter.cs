using System.Numerics;
using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// Paints the sky behind everything: the gradient of the camera's gradient-sky component from the
/// bottom of the screen (0) to the top (1), one vertical strip between each pair of colour keys. It is
/// painted after the opaque world, at the far end of the depth range: the pixels the world covers are
/// turned away by the depth test instead of being painted twice (a dig fills the whole screen).
/// </summary>
public static class SkyPainter
{
    /// <summary>The gradient-sky on the camera's object or on one of its parents (the camera rig).</summary>
    public static GradientSky? FindFor(Engine.Camera? camera)
    {
        for (var t = camera?.transform; t != null; t = t.parent)
        {
            var sky = t.gameObject.GetComponent<GradientSky>();
            if (sky != null && sky.isActiveAndEnabled) return sky;
        }
        return null;
    }

    // Just in front of the far plane, so that a cleared depth (1) lets the sky through and anything the
    // world drew stops it.
    const float Far = 1f - 1f / 65536f;

    /// <summary>Inside the 3D pass, after the opaque world: the sky where nothing was drawn yet.</summary>
    public static void Draw(GradientSky? sky, int height)
    {
        var keys = sky?.gradient.colorKeys;
        if (keys == null || keys.Length == 0) return;
        var gradient = sky!.gradient;

        // The stops live on the stack: a gradient has a handful of keys, and a painter keeps no scratch.
        int n = keys.Length + 2;
        Span<float> stops = n <= 64 ? stackalloc float[n] : new float[n];
        stops[0] = 0f;
        stops[1] = 1f;
        for (int i = 0; i < keys.Length; i++) stops[i + 2] = Math.Clamp(keys[i].time, 0f, 1f);
        // In order by hand: the span sort allocates a comparer's delegate every call in the native build.
        for (int i = 1; i < n; i++)
        {
            float v = stops[i];
            int j = i - 1;
            for (; j >= 0 && stops[j] > v; j--) stops[j + 1] = stops[j];
            stops[j + 1] = v;
        }

        // Straight in clip space: no camera, no culling, no blending (the sky is opaque), no depth written.
        Rlgl.DrawRenderBatchActive();
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 1 < n; i++)
        {
            float lo = stops[i], hi = stops[i + 1];
            if (hi <= lo) continue;
            // Whole rows of pixels, as a strip of the window drawn from row top to row bottom would be.
            int top = (int)MathF.Round(height * (1f - hi));
            int bottom = (int)MathF.Round(height * (1f - lo));
            if (bottom <= top) continue;
            float yTop = 1f - 2f * top / height, yBottom = 1f - 2f * bottom / height;
            var upper = RaylibColors.From(gradient.Evaluate(hi), opaque: true);
            var lower = RaylibColors.From(gradient.Evaluate(lo), opaque: true);
            Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
            Rlgl.Vertex3f(-1f, yTop, Far);
            Rlgl.Color4ub(lower.R, lower.G, lower.B, lower.A);
            Rlgl.Vertex3f(-1f, yBottom, Far);
            Rlgl.Vertex3f(1f, yBottom, Far);
            Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
            Rlgl.Vertex3f(1f, yTop, Far);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
    }
}
