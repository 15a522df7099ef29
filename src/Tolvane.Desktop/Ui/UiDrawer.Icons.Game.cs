/*
 * Draws the game-side icons from filled triangles, circles, rings and bars, placed in the unit
 * square of the IconBox that DrawIcon passes in. Shapes are painted back to front, so details such
 * as creases, hubs and highlights must come after the body they lie on. Shades come from the one
 * given colour through Lighter and Darker, so an icon follows its tint. Neighbouring pieces
 * overlap a little to leave no seam between them.
 */
using System.Numerics;
using Raylib_cs;
using Tolvane.Engine;
using RColor = Raylib_cs.Color;

namespace Tolvane.Desktop;

/// <summary>The icons of the counters, the finish screen, the settings and the upgrades.</summary>
public sealed partial class UiDrawer
{
    // ---- the counters' and the finish screen's icons ----

    static void Gem(in IconBox b, RColor c)
    {
        // A cut stone: a flat crown over a pointed pavilion, with lighter facets.
        var tl = b.P(0.3f, 0.15f); var tr = b.P(0.7f, 0.15f); var ml = b.P(0.08f, 0.4f); var mr = b.P(0.92f, 0.4f); var bt = b.P(0.5f, 0.9f);
        // The first two triangles split the crown along the diagonal from tl to mr; the third is
        // the pavilion below it.
        Triangle(tl, ml, mr, c); Triangle(tl, mr, tr, c); Triangle(ml, bt, mr, c);
        Triangle(tl, b.P(0.5f, 0.4f), tr, Lighter(c, 0.45f));
        Triangle(ml, b.P(0.5f, 0.4f), tl, Lighter(c, 0.2f));
        Triangle(b.P(0.5f, 0.4f), bt, mr, Darker(c, 0.18f));
    }

    static void Coin(in IconBox b, RColor c)
    {
        // The face is smaller and sits higher than this dark disc. Both tops meet at 0.04, but the
        // face ends at 0.9 and the disc at 0.96, so the dark shows below as the coin's thickness.
        Circle(b.Centre, b.S * 0.46f, Darker(c, 0.22f));
        Circle(b.P(0.5f, 0.47f), b.S * 0.43f, c);
        Ring(b.P(0.5f, 0.47f), b.S * 0.29f, b.S * 0.35f, 0f, 360f, 36, Darker(c, 0.2f));
        Raylib.DrawRectangleRounded(b.Rect(0.44f, 0.29f, 0.12f, 0.36f), 0.5f, 4, Darker(c, 0.2f));
    }

    static void Heart(in IconBox b, RColor c)
    {
        // The lobes reach 0.53 and 0.47 across, overlapping in the middle, and hang below the
        // triangle's top edge at 0.44, which hides the joins.
        Circle(b.P(0.31f, 0.36f), b.S * 0.22f, c);
        Circle(b.P(0.69f, 0.36f), b.S * 0.22f, c);
        Triangle(b.P(0.1f, 0.44f), b.P(0.9f, 0.44f), b.P(0.5f, 0.9f), c);
        Circle(b.P(0.3f, 0.32f), b.S * 0.07f, Lighter(c, 0.5f));
    }

    static void Star(in IconBox b, RColor c)
    {
        // Copied to locals because a local function can't capture an in parameter.
        var centre = b.Centre;
        float s = b.S;
        Vector2 Pt(int i, float rad)
        {
            // Ten points, 36 degrees apart, start at the top: -90 degrees points up as y runs
            // down. Even ones are tips, odd ones notches.
            float a = (-90f + 36f * i) * MathX.Deg2Rad;
            return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad * s;
        }
        for (int i = 0; i < 10; i += 2)
        {
            // Each arm is two triangles from the centre, one to the notch on either side of its
            // tip. i + 9 is the previous point without going negative: for i = 0 it gives 234
            // degrees, the same direction as -126.
            Triangle(centre, Pt(i, 0.48f), Pt(i + 1, 0.2f), c);
            Triangle(centre, Pt(i, 0.48f), Pt(i + 9, 0.2f), c);
        }
    }

    static void Hand(in IconBox b, RColor c)
    {
        // A hand pointing up: the raised finger, the fist with its folded knuckles, the thumb, the cuff.
        float s = b.S;
        Raylib.DrawRectangleRounded(b.Rect(0.36f, 0.04f, 0.17f, 0.52f), 1f, 8, c);
        Raylib.DrawRectangleRounded(b.Rect(0.3f, 0.4f, 0.5f, 0.4f), 0.5f, 8, c);
        Circle(b.P(0.6f, 0.42f), s * 0.085f, c);
        Circle(b.P(0.73f, 0.46f), s * 0.08f, c);
        // The thumb turns about a point near its right end, which is pinned at (0.34, 0.6).
        // Positive angles turn clockwise on screen, so 35 degrees lifts the free left end to about
        // (0.11, 0.44).
        Raylib.DrawRectanglePro(new Rectangle(b.P(0.34f, 0.6f).X, b.P(0.34f, 0.6f).Y, s * 0.3f, s * 0.14f), new Vector2(s * 0.28f, s * 0.07f), 35f, c);
        var crease = Darker(c, 0.3f);
        Raylib.DrawLineEx(b.P(0.53f, 0.42f), b.P(0.53f, 0.54f), s * 0.035f, crease);
        Raylib.DrawLineEx(b.P(0.66f, 0.47f), b.P(0.66f, 0.58f), s * 0.035f, crease);
        Raylib.DrawRectangleRounded(b.Rect(0.34f, 0.8f, 0.42f, 0.16f), 0.3f, 4, Darker(c, 0.2f));
    }

    // ---- the settings' icons ----

    static void Gear(in IconBox b, RColor c)
    {
        var centre = b.Centre;
        float s = b.S;
        for (int i = 0; i < 8; i++)
        {
            var tooth = new Rectangle(centre.X, centre.Y, s * 0.17f, s * 0.2f);
            // The origin lies below the tooth, at the gear's centre, so each turn of 45 degrees
            // carries the tooth round the hub. It spans radius 0.27 to 0.47 and so sinks 0.09 into
            // the ring, whose outer radius is 0.36.
            Raylib.DrawRectanglePro(tooth, new Vector2(s * 0.085f, s * 0.47f), i * 45f, c);
        }
        Ring(centre, s * 0.15f, s * 0.36f, 0f, 360f, 36, c);
    }

    static void Music(in IconBox b, RColor c)
    {
        Circle(b.P(0.3f, 0.76f), b.S * 0.14f, c);
        Circle(b.P(0.74f, 0.66f), b.S * 0.14f, c);
        Raylib.DrawLineEx(b.P(0.42f, 0.76f), b.P(0.42f, 0.18f), b.S * 0.09f, c);
        Raylib.DrawLineEx(b.P(0.86f, 0.66f), b.P(0.86f, 0.08f), b.S * 0.09f, c);
        // The slanted beam is a quadrilateral cut along one diagonal. It covers the tops of both
        // stems, so their square ends don't show.
        Triangle(b.P(0.38f, 0.14f), b.P(0.9f, 0.02f), b.P(0.9f, 0.2f), c);
        Triangle(b.P(0.38f, 0.14f), b.P(0.9f, 0.2f), b.P(0.38f, 0.32f), c);
    }

    static void Sound(in IconBox b, RColor c)
    {
        Raylib.DrawRectangleRec(b.Rect(0.08f, 0.36f, 0.2f, 0.28f), c);
        // Two triangles make the cone, which starts at 0.22 to overlap the box ending at 0.28.
        Triangle(b.P(0.22f, 0.36f), b.P(0.52f, 0.12f), b.P(0.52f, 0.88f), c);
        Triangle(b.P(0.22f, 0.36f), b.P(0.52f, 0.88f), b.P(0.22f, 0.64f), c);
        // Zero degrees points right, so -50 to 50 opens both waves away from the cone's mouth,
        // where they are centred.
        Ring(b.P(0.52f, 0.5f), b.S * 0.14f, b.S * 0.21f, -50f, 50f, 16, c);
        Ring(b.P(0.52f, 0.5f), b.S * 0.3f, b.S * 0.37f, -50f, 50f, 20, c);
    }

    static void Vibrate(in IconBox b, RColor c)
    {
        Raylib.DrawRectangleRounded(b.Rect(0.32f, 0.1f, 0.36f, 0.8f), 0.3f, 6, c);
        Raylib.DrawRectangleRounded(b.Rect(0.38f, 0.18f, 0.24f, 0.56f), 0.2f, 4, Darker(c, 0.45f));
        Raylib.DrawLineEx(b.P(0.2f, 0.3f), b.P(0.12f, 0.4f), b.S * 0.06f, c);
        Raylib.DrawLineEx(b.P(0.12f, 0.4f), b.P(0.2f, 0.5f), b.S * 0.06f, c);
        Raylib.DrawLineEx(b.P(0.2f, 0.5f), b.P(0.12f, 0.6f), b.S * 0.06f, c);
        // The right zigzag mirrors the left one, set 0.1 lower.
        Raylib.DrawLineEx(b.P(0.8f, 0.4f), b.P(0.88f, 0.5f), b.S * 0.06f, c);
        Raylib.DrawLineEx(b.P(0.88f, 0.5f), b.P(0.8f, 0.6f), b.S * 0.06f, c);
        Raylib.DrawLineEx(b.P(0.8f, 0.6f), b.P(0.88f, 0.7f), b.S * 0.06f, c);
    }

    // ---- the upgrades' icons ----

    static void Bolt(in IconBox b, RColor c)
    {
        // The halves overlap between 0.44 and 0.56 down the square, which joins them into one
        // bolt.
        Triangle(b.P(0.62f, 0.04f), b.P(0.18f, 0.56f), b.P(0.56f, 0.56f), c);
        Triangle(b.P(0.44f, 0.44f), b.P(0.82f, 0.44f), b.P(0.36f, 0.96f), c);
    }

    static void Crate(in IconBox b, RColor c)
    {
        Raylib.DrawRectangleRounded(b.Rect(0.1f, 0.24f, 0.8f, 0.64f), 0.15f, 4, c);
        var dark = Darker(c, 0.3f);
        Raylib.DrawRectangleRec(b.Rect(0.1f, 0.24f, 0.8f, 0.14f), dark);
        Raylib.DrawLineEx(b.P(0.2f, 0.46f), b.P(0.8f, 0.8f), b.S * 0.07f, dark);
        Raylib.DrawLineEx(b.P(0.8f, 0.46f), b.P(0.2f, 0.8f), b.S * 0.07f, dark);
    }

    static void Drill(in IconBox b, RColor c)
    {
        Raylib.DrawRectangleRounded(b.Rect(0.04f, 0.3f, 0.34f, 0.4f), 0.3f, 4, Darker(c, 0.25f));
        // The cone's base starts at 0.36, just inside the body's right edge at 0.38, and covers
        // it.
        Triangle(b.P(0.36f, 0.18f), b.P(0.36f, 0.82f), b.P(0.96f, 0.5f), c);
        var dark = Darker(c, 0.3f);
        Raylib.DrawLineEx(b.P(0.5f, 0.26f), b.P(0.58f, 0.72f), b.S * 0.06f, dark);
        Raylib.DrawLineEx(b.P(0.66f, 0.34f), b.P(0.72f, 0.64f), b.S * 0.06f, dark);
    }

    static void Cannon(in IconBox b, RColor c)
    {
        float s = b.S;
        var barrel = new Rectangle(b.P(0.5f, 0.5f).X, b.P(0.5f, 0.5f).Y, s * 0.78f, s * 0.3f);
        // The barrel turns about (0.5, 0.5), with 0.3 of its length behind that point and 0.48
        // ahead. The negative angle raises the muzzle to about (0.89, 0.22).
        Raylib.DrawRectanglePro(barrel, new Vector2(s * 0.3f, s * 0.15f), -35f, c);
        Circle(b.P(0.84f, 0.17f), s * 0.1f, Darker(c, 0.35f));
        // The wheel and its hub come after the barrel so that they cover its lower end.
        Circle(b.P(0.36f, 0.7f), s * 0.22f, Darker(c, 0.25f));
        Circle(b.P(0.36f, 0.7f), s * 0.08f, c);
    }

    static void Stopwatch(in IconBox b, RColor c)
    {
        Raylib.DrawRectangleRounded(b.Rect(0.4f, 0.04f, 0.2f, 0.12f), 0.4f, 4, c);
        Ring(b.P(0.5f, 0.56f), b.S * 0.3f, b.S * 0.4f, 0f, 360f, 40, c);
        // The sector sweeps 120 degrees clockwise from the top, a third of the dial. Its radius of
        // 0.26 leaves a thin gap inside the ring, which starts at 0.3.
        Sector(b.P(0.5f, 0.56f), b.S * 0.26f, -90f, 30f, 16, Lighter(c, 0.35f));
        Raylib.DrawLineEx(b.P(0.5f, 0.56f), b.P(0.5f, 0.32f), b.S * 0.07f, c);
    }
}
