/*
 * Paints confetti, sliders and the joystick straight to the current target, back to front.
 * DrawElements picks the method by widget type and passes sizes already scaled to pixels. Nothing
 * is kept between calls, so a look changes only through the widget's fields, its rectangle and its
 * visual. Only the slider's colours go through Tint and grey when muted.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Tolvane.Engine;
using EColor = Tolvane.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Tolvane.Desktop;

public sealed partial class UiDrawer
{
    // ---- confetti ----

    // Each piece a small turning card; its width follows the flutter, as paper shows its edge and face in turn.
    static void DrawConfetti(UiConfetti c, Rectangle r, float k, in UiVisual v)
    {
        if (!c.IsPlaying) return;
        // Three opacities multiply, so any one at zero skips the whole loop.
        float fade = c.Fade * v.Alpha * c.DrawColor.a;
        if (fade <= 0f) return;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        foreach (ref readonly var p in c.Pieces)
        {
            var at = centre + p.Position * k;
            // Only height is tested, with a margin of 40 scaled units; pieces drifting sideways
            // past the rectangle still draw.
            if (at.Y < r.Y - 40f * k || at.Y > r.Y + r.Height + 40f * k) continue;
            // At scale 1.5 a piece 8 wide with cosine -0.5 draws 6 pixels wide; edge-on it keeps
            // one pixel.
            float w = MathF.Max(1f, p.Size.X * k * MathF.Abs(MathF.Cos(p.Flutter)));
            float h = p.Size.Y * k;
            var col = p.Color;
            col.a *= fade;
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), p.Angle, RaylibColors.From(col));
        }
    }

    // ---- sliders ----

    static void DrawSlider(UiSlider s, Rectangle r, float k, in UiVisual v)
    {
        float corner = s.cornerRadius * k;
        var back = Tint(s.backgroundColor, v);
        if (back.A > 0) DrawRounded(r, corner, back);
        float f = s.normalizedValue;
        if (f <= 0f) return;
        var fill = Tint(s.fillColor, v);
        if (fill.A == 0) return;
        float pad = s.fillPadding * k;
        var inner = new Rectangle(r.X + pad, r.Y + pad, r.Width - 2f * pad, r.Height - 2f * pad);
        if (inner.Width <= 0f || inner.Height <= 0f) return;
        // Less the padding, the inner curve stays concentric with the track's: 10 with padding 3
        // gives 7.
        float innerCorner = MathF.Max(0f, corner - pad);
        var fr = new Rectangle(inner.X, inner.Y, inner.Width * f, inner.Height);
        // A thin fill would squash the round ends; clip a full-height bar instead.
        if (innerCorner > 0f && fr.Width < inner.Height)
        {
            BeginScissor(fr);
            // Up to a square, so the left corners keep their full radius while the scissor cuts
            // the right side.
            DrawRounded(new Rectangle(inner.X, inner.Y, MathF.Min(inner.Width, inner.Height), inner.Height), innerCorner, fill);
            Raylib.EndScissorMode();
        }
        else DrawRounded(fr, innerCorner, fill);
        // A light streak along the top of the fill.
        var streak = new Rectangle(fr.X + innerCorner * 0.5f, fr.Y + fr.Height * 0.18f, MathF.Max(0f, fr.Width - innerCorner), fr.Height * 0.2f);
        if (streak.Width > 0f) DrawRounded(streak, streak.Height / 2f, new RColor((byte)255, (byte)255, (byte)255, (byte)(fill.A * 0.3f)));
    }

    // ---- the joystick ----

    static void DrawJoystick(Joystick j, float k)
    {
        if (!j.IsPointerHeld) return;
        var basePos = j.BaseScreenPosition;
        // Sizes take the scale, but both positions are used as they come.
        float rb = j.baseSize * k / 2f, rh = j.handleSize * k / 2f;
        var bc = RaylibColors.From(j.baseColor);
        Raylib.DrawCircleV(basePos, rb, bc);
        var edge = bc;
        // Doubled alpha is capped to fit a byte: 100 gives 200, 200 gives 255.
        edge.A = (byte)System.Math.Min(255, edge.A * 2);
        Raylib.DrawRing(basePos, rb - MathF.Max(2f, 3f * k), rb, 0f, 360f, 48, edge);
        Raylib.DrawCircleV(j.HandleScreenPosition, rh, RaylibColors.From(j.handleColor));
    }

}
