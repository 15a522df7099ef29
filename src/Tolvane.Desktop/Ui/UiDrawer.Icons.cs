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
    // ---- icons: flat vector shapes in a square centred in the rectangle ----

    static bool IsIcon(string name) => Array.IndexOf(UiIcons.All, name) >= 0;

    static bool DrawIcon(string name, Rectangle r, RColor c)
    {
        float s = MathF.Min(r.Width, r.Height);
        var o = new Vector2(r.X + (r.Width - s) / 2f, r.Y + (r.Height - s) / 2f);
        Vector2 P(float x, float y) => o + new Vector2(x, y) * s;   // unit square, y down
        var centre = P(0.5f, 0.5f);
        switch (name)
        {
            case UiIcons.ArrowUp: Arrow(o, s, new Vector2(0, -1), c); return true;
            case UiIcons.ArrowDown: Arrow(o, s, new Vector2(0, 1), c); return true;
            case UiIcons.ArrowLeft: Arrow(o, s, new Vector2(-1, 0), c); return true;
            case UiIcons.ArrowRight: Arrow(o, s, new Vector2(1, 0), c); return true;
            case UiIcons.Pause:
                Raylib.DrawRectangleRounded(new Rectangle(P(0.22f, 0.16f), s * 0.2f, s * 0.68f), 0.4f, 4, c);
                Raylib.DrawRectangleRounded(new Rectangle(P(0.58f, 0.16f), s * 0.2f, s * 0.68f), 0.4f, 4, c);
                return true;
            case UiIcons.Play: Triangle(P(0.26f, 0.12f), P(0.26f, 0.88f), P(0.88f, 0.5f), c); return true;
            case UiIcons.Close:
                Raylib.DrawLineEx(P(0.2f, 0.2f), P(0.8f, 0.8f), s * 0.16f, c);
                Raylib.DrawLineEx(P(0.8f, 0.2f), P(0.2f, 0.8f), s * 0.16f, c);
                return true;
            case UiIcons.Check:
                Raylib.DrawLineEx(P(0.12f, 0.52f), P(0.4f, 0.8f), s * 0.15f, c);
                Raylib.DrawLineEx(P(0.35f, 0.8f), P(0.9f, 0.22f), s * 0.15f, c);
                return true;
            case UiIcons.Plus:
                Raylib.DrawRectangleRec(new Rectangle(P(0.42f, 0.12f), s * 0.16f, s * 0.76f), c);
                Raylib.DrawRectangleRec(new Rectangle(P(0.12f, 0.42f), s * 0.76f, s * 0.16f), c);
                return true;
            case UiIcons.Gem:
            {
                // A cut stone: a flat crown over a pointed pavilion, with lighter facets.
                var tl = P(0.3f, 0.15f); var tr = P(0.7f, 0.15f); var ml = P(0.08f, 0.4f); var mr = P(0.92f, 0.4f); var bt = P(0.5f, 0.9f);
                Triangle(tl, ml, mr, c); Triangle(tl, mr, tr, c); Triangle(ml, bt, mr, c);
                Triangle(tl, P(0.5f, 0.4f), tr, Lighter(c, 0.45f));
                Triangle(ml, P(0.5f, 0.4f), tl, Lighter(c, 0.2f));
                Triangle(P(0.5f, 0.4f), bt, mr, Darker(c, 0.18f));
                return true;
            }
            case UiIcons.Coin:
            {
                Raylib.DrawCircleV(centre, s * 0.46f, Darker(c, 0.22f));
                Raylib.DrawCircleV(P(0.5f, 0.47f), s * 0.43f, c);
                Raylib.DrawRing(P(0.5f, 0.47f), s * 0.29f, s * 0.35f, 0f, 360f, 36, Darker(c, 0.2f));
                Raylib.DrawRectangleRounded(new Rectangle(P(0.44f, 0.29f), s * 0.12f, s * 0.36f), 0.5f, 4, Darker(c, 0.2f));
                return true;
            }
            case UiIcons.Hand:
            {
                // A hand pointing up: the raised finger, the fist with its folded knuckles, the thumb, the cuff.
                Raylib.DrawRectangleRounded(new Rectangle(P(0.36f, 0.04f), s * 0.17f, s * 0.52f), 1f, 8, c);
                Raylib.DrawRectangleRounded(new Rectangle(P(0.3f, 0.4f), s * 0.5f, s * 0.4f), 0.5f, 8, c);
                Raylib.DrawCircleV(P(0.6f, 0.42f), s * 0.085f, c);
                Raylib.DrawCircleV(P(0.73f, 0.46f), s * 0.08f, c);
                Raylib.DrawRectanglePro(new Rectangle(P(0.34f, 0.6f).X, P(0.34f, 0.6f).Y, s * 0.3f, s * 0.14f), new Vector2(s * 0.28f, s * 0.07f), 35f, c);
                var crease = Darker(c, 0.3f);
                Raylib.DrawLineEx(P(0.53f, 0.42f), P(0.53f, 0.54f), s * 0.035f, crease);
                Raylib.DrawLineEx(P(0.66f, 0.47f), P(0.66f, 0.58f), s * 0.035f, crease);
                Raylib.DrawRectangleRounded(new Rectangle(P(0.34f, 0.8f), s * 0.42f, s * 0.16f), 0.3f, 4, Darker(c, 0.2f));
                return true;
            }
            case UiIcons.Gear:
            {
                for (int i = 0; i < 8; i++)
                {
                    var tooth = new Rectangle(centre.X, centre.Y, s * 0.17f, s * 0.2f);
                    Raylib.DrawRectanglePro(tooth, new Vector2(s * 0.085f, s * 0.47f), i * 45f, c);
                }
                Raylib.DrawRing(centre, s * 0.15f, s * 0.36f, 0f, 360f, 36, c);
                return true;
            }
            case UiIcons.Music:
            {
                Raylib.DrawCircleV(P(0.3f, 0.76f), s * 0.14f, c);
                Raylib.DrawCircleV(P(0.74f, 0.66f), s * 0.14f, c);
                Raylib.DrawLineEx(P(0.42f, 0.76f), P(0.42f, 0.18f), s * 0.09f, c);
                Raylib.DrawLineEx(P(0.86f, 0.66f), P(0.86f, 0.08f), s * 0.09f, c);
                Triangle(P(0.38f, 0.14f), P(0.9f, 0.02f), P(0.9f, 0.2f), c);
                Triangle(P(0.38f, 0.14f), P(0.9f, 0.2f), P(0.38f, 0.32f), c);
                return true;
            }
            case UiIcons.Sound:
            {
                Raylib.DrawRectangleRec(new Rectangle(P(0.08f, 0.36f), s * 0.2f, s * 0.28f), c);
                Triangle(P(0.22f, 0.36f), P(0.52f, 0.12f), P(0.52f, 0.88f), c);
                Triangle(P(0.22f, 0.36f), P(0.52f, 0.88f), P(0.22f, 0.64f), c);
                Raylib.DrawRing(P(0.52f, 0.5f), s * 0.14f, s * 0.21f, -50f, 50f, 16, c);
                Raylib.DrawRing(P(0.52f, 0.5f), s * 0.3f, s * 0.37f, -50f, 50f, 20, c);
                return true;
            }
            case UiIcons.Vibrate:
            {
                Raylib.DrawRectangleRounded(new Rectangle(P(0.32f, 0.1f), s * 0.36f, s * 0.8f), 0.3f, 6, c);
                Raylib.DrawRectangleRounded(new Rectangle(P(0.38f, 0.18f), s * 0.24f, s * 0.56f), 0.2f, 4, Darker(c, 0.45f));
                Raylib.DrawLineEx(P(0.2f, 0.3f), P(0.12f, 0.4f), s * 0.06f, c);
                Raylib.DrawLineEx(P(0.12f, 0.4f), P(0.2f, 0.5f), s * 0.06f, c);
                Raylib.DrawLineEx(P(0.2f, 0.5f), P(0.12f, 0.6f), s * 0.06f, c);
                Raylib.DrawLineEx(P(0.8f, 0.4f), P(0.88f, 0.5f), s * 0.06f, c);
                Raylib.DrawLineEx(P(0.88f, 0.5f), P(0.8f, 0.6f), s * 0.06f, c);
                Raylib.DrawLineEx(P(0.8f, 0.6f), P(0.88f, 0.7f), s * 0.06f, c);
                return true;
            }
            case UiIcons.Info:
            {
                Raylib.DrawRing(centre, s * 0.36f, s * 0.46f, 0f, 360f, 40, c);
                Raylib.DrawCircleV(P(0.5f, 0.28f), s * 0.07f, c);
                Raylib.DrawRectangleRounded(new Rectangle(P(0.44f, 0.4f), s * 0.12f, s * 0.36f), 0.4f, 4, c);
                return true;
            }
            case UiIcons.Home:
            {
                Triangle(P(0.5f, 0.08f), P(0.06f, 0.5f), P(0.94f, 0.5f), c);
                Raylib.DrawRectangleRec(new Rectangle(P(0.18f, 0.46f), s * 0.64f, s * 0.44f), c);
                Raylib.DrawRectangleRounded(new Rectangle(P(0.41f, 0.62f), s * 0.18f, s * 0.28f), 0.3f, 4, Darker(c, 0.45f));
                return true;
            }
            case UiIcons.Power:
            {
                Raylib.DrawRing(P(0.5f, 0.54f), s * 0.28f, s * 0.38f, -60f, 240f, 40, c);
                Raylib.DrawRectangleRounded(new Rectangle(P(0.44f, 0.06f), s * 0.12f, s * 0.46f), 0.6f, 4, c);
                return true;
            }
            case UiIcons.Heart:
            {
                Raylib.DrawCircleV(P(0.31f, 0.36f), s * 0.22f, c);
                Raylib.DrawCircleV(P(0.69f, 0.36f), s * 0.22f, c);
                Triangle(P(0.1f, 0.44f), P(0.9f, 0.44f), P(0.5f, 0.9f), c);
                Raylib.DrawCircleV(P(0.3f, 0.32f), s * 0.07f, Lighter(c, 0.5f));
                return true;
            }
            case UiIcons.Bolt:
                Triangle(P(0.62f, 0.04f), P(0.18f, 0.56f), P(0.56f, 0.56f), c);
                Triangle(P(0.44f, 0.44f), P(0.82f, 0.44f), P(0.36f, 0.96f), c);
                return true;
            case UiIcons.Crate:
            {
                Raylib.DrawRectangleRounded(new Rectangle(P(0.1f, 0.24f), s * 0.8f, s * 0.64f), 0.15f, 4, c);
                var dark = Darker(c, 0.3f);
                Raylib.DrawRectangleRec(new Rectangle(P(0.1f, 0.24f), s * 0.8f, s * 0.14f), dark);
                Raylib.DrawLineEx(P(0.2f, 0.46f), P(0.8f, 0.8f), s * 0.07f, dark);
                Raylib.DrawLineEx(P(0.8f, 0.46f), P(0.2f, 0.8f), s * 0.07f, dark);
                return true;
            }
            case UiIcons.Drill:
            {
                Raylib.DrawRectangleRounded(new Rectangle(P(0.04f, 0.3f), s * 0.34f, s * 0.4f), 0.3f, 4, Darker(c, 0.25f));
                Triangle(P(0.36f, 0.18f), P(0.36f, 0.82f), P(0.96f, 0.5f), c);
                var dark = Darker(c, 0.3f);
                Raylib.DrawLineEx(P(0.5f, 0.26f), P(0.58f, 0.72f), s * 0.06f, dark);
                Raylib.DrawLineEx(P(0.66f, 0.34f), P(0.72f, 0.64f), s * 0.06f, dark);
                return true;
            }
            case UiIcons.Cannon:
            {
                var barrel = new Rectangle(P(0.5f, 0.5f).X, P(0.5f, 0.5f).Y, s * 0.78f, s * 0.3f);
                Raylib.DrawRectanglePro(barrel, new Vector2(s * 0.3f, s * 0.15f), -35f, c);
                Raylib.DrawCircleV(P(0.84f, 0.17f), s * 0.1f, Darker(c, 0.35f));
                Raylib.DrawCircleV(P(0.36f, 0.7f), s * 0.22f, Darker(c, 0.25f));
                Raylib.DrawCircleV(P(0.36f, 0.7f), s * 0.08f, c);
                return true;
            }
            case UiIcons.Stopwatch:
            {
                Raylib.DrawRectangleRounded(new Rectangle(P(0.4f, 0.04f), s * 0.2f, s * 0.12f), 0.4f, 4, c);
                Raylib.DrawRing(P(0.5f, 0.56f), s * 0.3f, s * 0.4f, 0f, 360f, 40, c);
                Raylib.DrawCircleSector(P(0.5f, 0.56f), s * 0.26f, -90f, 30f, 16, Lighter(c, 0.35f));
                Raylib.DrawLineEx(P(0.5f, 0.56f), P(0.5f, 0.32f), s * 0.07f, c);
                return true;
            }
            case UiIcons.Star:
            {
                Vector2 Pt(int i, float rad)
                {
                    float a = (-90f + 36f * i) * MathX.Deg2Rad;
                    return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad * s;
                }
                for (int i = 0; i < 10; i += 2)
                {
                    Triangle(centre, Pt(i, 0.48f), Pt(i + 1, 0.2f), c);
                    Triangle(centre, Pt(i, 0.48f), Pt(i + 9, 0.2f), c);
                }
                return true;
            }
            case UiIcons.Retry:
            {
                Raylib.DrawRing(centre, s * 0.26f, s * 0.38f, -30f, 250f, 36, c);
                Triangle(P(0.6f, 0.04f), P(0.96f, 0.28f), P(0.58f, 0.42f), c);
                return true;
            }
            default:
                return false;
        }
    }

    static void Arrow(Vector2 o, float s, Vector2 dir, RColor c)
    {
        // Drawn pointing along dir in the unit square: a head over the front half, a shaft behind it.
        var centre = o + new Vector2(s / 2f);
        var side = new Vector2(-dir.Y, dir.X);
        Vector2 At(float along, float across) => centre + (dir * along + side * across) * s;
        Triangle(At(0.45f, 0f), At(0.02f, 0.42f), At(0.02f, -0.42f), c);
        var a = At(0.05f, 0.15f); var b = At(-0.45f, -0.15f);
        var min = Vector2.Min(a, b); var max = Vector2.Max(a, b);
        Raylib.DrawRectangleRec(new Rectangle(min, max - min), c);
    }

    // Raylib fills a triangle only with its corners counter-clockwise on screen.
    static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) Raylib.DrawTriangle(a, c, b, col);
        else Raylib.DrawTriangle(a, b, c, col);
    }

    static RColor Lighter(RColor c, float t) => new((byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), c.A);
    static RColor Darker(RColor c, float t) => new((byte)(c.R * (1f - t)), (byte)(c.G * (1f - t)), (byte)(c.B * (1f - t)), c.A);
}
