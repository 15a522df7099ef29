/*
 * Turns an icon name, a rectangle and a colour into flat shapes on the window. DrawIcon fits an
 * IconBox into the rectangle and hands it to the drawing method for that name; those methods work
 * in unit coordinates and leave the scaling to the box. The shared helpers at the end turn arrows,
 * order triangle corners and shade colours. IsIcon looks a name up in UiIcons.All while DrawIcon
 * relies on its own switch, so a new icon needs an entry in both.
 */
using System.Numerics;
using Raylib_cs;
using Tolvane.Engine;
using RColor = Raylib_cs.Color;

namespace Tolvane.Desktop;

public sealed partial class UiDrawer
{
    // ---- icons: flat vector shapes in a square centred in the rectangle ----

    static bool IsIcon(string name) => Array.IndexOf(UiIcons.All, name) >= 0;

    /// <summary>The icon's square: points and lengths in its unit square (y down) become window pixels.</summary>
    readonly struct IconBox
    {
        /// <summary>
        /// O is the square's top-left corner in window pixels and S its side, the factor for
        /// lengths and radii.
        /// </summary>
        public readonly Vector2 O;
        public readonly float S;

        public IconBox(Rectangle r)
        {
            // The shorter side sets the square and the spare length is split evenly: a 100 by 60
            // rectangle at the origin gives S = 60 and O = (20, 0), so P(0.5, 0.5) is (50, 30).
            S = MathF.Min(r.Width, r.Height);
            O = new Vector2(r.X + (r.Width - S) / 2f, r.Y + (r.Height - S) / 2f);
        }

        /// <summary>
        /// Nothing clamps x and y, so values outside 0 to 1 land outside the square.
        /// </summary>
        public Vector2 P(float x, float y) => O + new Vector2(x, y) * S;
        public Vector2 Centre => P(0.5f, 0.5f);
        /// <summary>A rectangle from its top-left corner in the unit square and its size in it.</summary>
        public Rectangle Rect(float x, float y, float w, float h) => new(P(x, y), S * w, S * h);
    }

    static bool DrawIcon(string name, Rectangle r, RColor c)
    {
        var b = new IconBox(r);
        // A name without a case, null included, draws nothing and returns false, which lets the
        // caller tell.
        switch (name)
        {
            // Directions are in window axes, where y runs down, so up is (0, -1).
            case UiIcons.ArrowUp: Arrow(b.O, b.S, new Vector2(0, -1), c); return true;
            case UiIcons.ArrowDown: Arrow(b.O, b.S, new Vector2(0, 1), c); return true;
            case UiIcons.ArrowLeft: Arrow(b.O, b.S, new Vector2(-1, 0), c); return true;
            case UiIcons.ArrowRight: Arrow(b.O, b.S, new Vector2(1, 0), c); return true;
            case UiIcons.Pause: Pause(b, c); return true;
            case UiIcons.Play: Triangle(b.P(0.26f, 0.12f), b.P(0.26f, 0.88f), b.P(0.88f, 0.5f), c); return true;
            case UiIcons.Close: Close(b, c); return true;
            case UiIcons.Check: Check(b, c); return true;
            case UiIcons.Plus: Plus(b, c); return true;
            case UiIcons.Retry: Retry(b, c); return true;
            case UiIcons.Home: Home(b, c); return true;
            case UiIcons.Power: Power(b, c); return true;
            case UiIcons.Info: Info(b, c); return true;
            case UiIcons.Gem: Gem(b, c); return true;
            case UiIcons.Coin: Coin(b, c); return true;
            case UiIcons.Heart: Heart(b, c); return true;
            case UiIcons.Star: Star(b, c); return true;
            case UiIcons.Hand: Hand(b, c); return true;
            case UiIcons.Gear: Gear(b, c); return true;
            case UiIcons.Music: Music(b, c); return true;
            case UiIcons.Sound: Sound(b, c); return true;
            case UiIcons.Vibrate: Vibrate(b, c); return true;
            case UiIcons.Bolt: Bolt(b, c); return true;
            case UiIcons.Crate: Crate(b, c); return true;
            case UiIcons.Drill: Drill(b, c); return true;
            case UiIcons.Cannon: Cannon(b, c); return true;
            case UiIcons.Stopwatch: Stopwatch(b, c); return true;
            default: return false;
        }
    }

    // ---- the controls' icons ----

    static void Pause(in IconBox b, RColor c)
    {
        Raylib.DrawRectangleRounded(b.Rect(0.22f, 0.16f, 0.2f, 0.68f), 0.4f, 4, c);
        Raylib.DrawRectangleRounded(b.Rect(0.58f, 0.16f, 0.2f, 0.68f), 0.4f, 4, c);
    }

    static void Close(in IconBox b, RColor c)
    {
        Raylib.DrawLineEx(b.P(0.2f, 0.2f), b.P(0.8f, 0.8f), b.S * 0.16f, c);
        Raylib.DrawLineEx(b.P(0.8f, 0.2f), b.P(0.2f, 0.8f), b.S * 0.16f, c);
    }

    static void Check(in IconBox b, RColor c)
    {
        Raylib.DrawLineEx(b.P(0.12f, 0.52f), b.P(0.4f, 0.8f), b.S * 0.15f, c);
        // Thick raylib lines have flat ends, so this stroke starts 0.05 left of where the first
        // one stops and overlaps it at the corner.
        Raylib.DrawLineEx(b.P(0.35f, 0.8f), b.P(0.9f, 0.22f), b.S * 0.15f, c);
    }

    static void Plus(in IconBox b, RColor c)
    {
        Raylib.DrawRectangleRec(b.Rect(0.42f, 0.12f, 0.16f, 0.76f), c);
        Raylib.DrawRectangleRec(b.Rect(0.12f, 0.42f, 0.76f, 0.16f), c);
    }

    static void Retry(in IconBox b, RColor c)
    {
        // Angles run clockwise from the right, so the arc leaves 250 to 330 degrees open, near the
        // top, and the arrowhead sits there.
        Ring(b.Centre, b.S * 0.26f, b.S * 0.38f, -30f, 250f, 36, c);
        Triangle(b.P(0.6f, 0.04f), b.P(0.96f, 0.28f), b.P(0.58f, 0.42f), c);
    }

    static void Home(in IconBox b, RColor c)
    {
        Triangle(b.P(0.5f, 0.08f), b.P(0.06f, 0.5f), b.P(0.94f, 0.5f), c);
        // The walls start at 0.46, above the roof's base at 0.5, so no seam shows. The door comes
        // last and ends level with them at 0.9.
        Raylib.DrawRectangleRec(b.Rect(0.18f, 0.46f, 0.64f, 0.44f), c);
        Raylib.DrawRectangleRounded(b.Rect(0.41f, 0.62f, 0.18f, 0.28f), 0.3f, 4, Darker(c, 0.45f));
    }

    static void Power(in IconBox b, RColor c)
    {
        // The arc leaves 60 degrees open, centred on the top, for the bar to pass through.
        Ring(b.P(0.5f, 0.54f), b.S * 0.28f, b.S * 0.38f, -60f, 240f, 40, c);
        Raylib.DrawRectangleRounded(b.Rect(0.44f, 0.06f, 0.12f, 0.46f), 0.6f, 4, c);
    }

    static void Info(in IconBox b, RColor c)
    {
        Ring(b.Centre, b.S * 0.36f, b.S * 0.46f, 0f, 360f, 40, c);
        Circle(b.P(0.5f, 0.28f), b.S * 0.07f, c);
        Raylib.DrawRectangleRounded(b.Rect(0.44f, 0.4f, 0.12f, 0.36f), 0.4f, 4, c);
    }

    // ---- shared strokes ----

    static void Arrow(Vector2 o, float s, Vector2 dir, RColor c)
    {
        // Drawn pointing along dir in the unit square: a head over the front half, a shaft behind it.
        var centre = o + new Vector2(s / 2f);
        // A quarter turn of dir, so At can take distances along and across the arrow whichever way
        // it points.
        var side = new Vector2(-dir.Y, dir.X);
        Vector2 At(float along, float across) => centre + (dir * along + side * across) * s;
        Triangle(At(0.45f, 0f), At(0.02f, 0.42f), At(0.02f, -0.42f), c);
        // Opposite corners of the shaft; the front one passes the head's base at 0.02 to overlap
        // it.
        var a = At(0.05f, 0.15f); var b = At(-0.45f, -0.15f);
        // Turning can swap which corner is left or upper, and a rectangle needs a positive size.
        // For up, the corners are (0.15, -0.05) and (-0.15, 0.45) from the centre, giving 0.3 by
        // 0.5. This holds only for directions along an axis: a slanted one would give the corners'
        // upright bounding box.
        var min = Vector2.Min(a, b); var max = Vector2.Max(a, b);
        Raylib.DrawRectangleRec(new Rectangle(min, max - min), c);
    }

    // Raylib fills a triangle only with its corners counter-clockwise on screen.
    static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        // With y down, a positive cross product means clockwise: (0, 0), (1, 0), (0, 1) gives 1,
        // so the last two corners are swapped. Callers may therefore list corners in either order,
        // as the mirrored halves of Star do.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) Raylib.DrawTriangle(a, c, b, col);
        else Raylib.DrawTriangle(a, b, c, col);
    }

    /// <summary>
    /// Moves each channel the fraction t of its way to 255 and drops the remainder: 200 with t =
    /// 0.45 gives 224. Alpha is kept, and t must stay within 0 to 1 for the result to fit a byte.
    /// </summary>
    static RColor Lighter(RColor c, float t) => new((byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), c.A);
    /// <summary>
    /// Scales towards black under the same limits on t: 200 with t = 0.25 gives 150.
    /// </summary>
    static RColor Darker(RColor c, float t) => new((byte)(c.R * (1f - t)), (byte)(c.G * (1f - t)), (byte)(c.B * (1f - t)), c.A);
}
