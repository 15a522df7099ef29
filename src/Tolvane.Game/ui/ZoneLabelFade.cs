using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The pads' labels show only while the camera rests on the base view. On the camera's way to or from
/// another view the pads pass close together on the screen, and their labels would run into each other
/// and into the digging hint; at rest they stand apart. The HUD runs it every frame, on real time, so a
/// paused game keeps its labels.
/// </summary>
public static class ZoneLabelFade
{
    public const float FadeInSeconds = 0.25f, FadeOutSeconds = 0.1f;

    public static bool Resting
    {
        get
        {
            var rig = CameraController.InstanceOrNull;
            return rig == null || rig.IsRestingOn(rig.baseCam);
        }
    }

    /// <summary>Moves each label's alpha a frame's worth towards shown (resting) or gone (on the way).</summary>
    public static void Follow(UiText[] labels, float dt)
    {
        float target = Resting ? 1f : 0f;
        foreach (var label in labels)
        {
            float a = label.renderAlpha;
            if (a == target) continue;
            float step = dt / (target > a ? FadeInSeconds : FadeOutSeconds);
            label.SetRenderAlpha(target > a ? MathF.Min(target, a + step) : MathF.Max(target, a - step));
        }
    }
}
