/*
 * Draws a pulsing two-colour ring round the button that holds the UI focus. DrawFocus resolves the
 * button to window pixels, then strokes a wide dark band and a narrower bright one over it. Ring
 * strokes either a circle or a rounded rectangle.
 */
using System.Numerics;
using Raylib_cs;
using Tolvane.Engine;
using RColor = Raylib_cs.Color;

namespace Tolvane.Desktop;

public sealed partial class UiDrawer
{
    static readonly RColor FocusRing = new(255, 214, 64, 255), FocusEdge = new(43, 47, 74, 230);

    /// <summary>
    /// A ring round the focused button, over everything, so the keyboard's and the pad's place on the
    /// screen is always plain: a bright band with a dark edge either side, that breathes a little.
    /// </summary>
    static void DrawFocus(Scene scene, int screenWidth, int screenHeight)
    {
        var focus = scene.Ui.Focus;
        var b = focus?.Focused;
        if (b == null || !b.isActiveAndEnabled || !b.Resolve(screenWidth, screenHeight, out var v) || v.Alpha < 0.5f) return;
        float k = UiSystem.Scale(screenWidth, screenHeight) * v.Scale;
        // The pulse runs from 0 to 1, so the gap swings between 5k and 7k. The modulo keeps the
        // float argument small enough for a smooth sine.
        float pulse = 0.5f + 0.5f * MathF.Sin((float)(scene.Runtime.Clock.UnscaledTime % 1000.0) * 6f);
        float gap = (5f + 2f * pulse) * k, band = 5f * k;
        var r = new Rectangle(v.Min - new Vector2(gap), v.Size + new Vector2(2f * gap));
        bool round = b.shape == UiShape.Circle;
        float corner = round ? 0.5f * MathF.Min(r.Width, r.Height) : b.cornerRadius * k + gap;
        // Dark goes first: on a circle it spans 9k inward, and the bright band then covers 1.5k to
        // 6.5k of that.
        Ring(r, corner, band + 4f * k, FocusEdge, round);
        Ring(Grow(r, -1.5f * k), corner, band, FocusRing, round);
    }

    static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    static void Ring(Rectangle r, float corner, float thick, RColor c, bool round)
    {
        if (round)
        {
            var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
            float outer = MathF.Min(r.Width, r.Height) * 0.5f;
            Raylib.DrawRing(centre, outer - thick, outer, 0f, 360f, 48, c);
            return;
        }
        // Raylib takes roundness as a share of the shorter side: corner 20 on 200 by 80 gives 0.5.
        float roundness = System.Math.Clamp(2f * corner / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 12, thick, c);
    }
}
