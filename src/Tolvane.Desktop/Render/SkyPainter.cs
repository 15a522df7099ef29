using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// Paints the sky behind everything: the gradient of the camera's gradient-sky component from the
/// bottom of the screen (0) to the top (1), one vertical strip between each pair of colour keys.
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

    public static void Draw(GradientSky? sky, int width, int height)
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

        for (int i = 0; i + 1 < n; i++)
        {
            float lo = stops[i], hi = stops[i + 1];
            if (hi <= lo) continue;
            int top = (int)MathF.Round(height * (1f - hi));
            int bottom = (int)MathF.Round(height * (1f - lo));
            if (bottom <= top) continue;
            Raylib.DrawRectangleGradientV(0, top, width, bottom - top,
                RaylibColors.From(gradient.Evaluate(hi), opaque: true), RaylibColors.From(gradient.Evaluate(lo), opaque: true));
        }
    }
}
