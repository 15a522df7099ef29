using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Tolvane.Engine;
using EColor = Tolvane.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Tolvane.Desktop;

/// <summary>
/// Draws the interface widgets of a scene over the 3D view, in sort order (among equals, in the order they
/// were enabled, the same order the hit test uses to pick the topmost). An element's transform scale
/// scales it about its pivot, so scale tweens on interface objects show. Nothing here allocates per frame:
/// texts keep their UTF-8 bytes and line widths until the text, size or font changes.
/// </summary>
public static class UiDrawer
{
    static readonly List<UiElement> Order = new();
    static readonly ConditionalWeakTable<UiText, TextCache> Texts = new();

    sealed class TextCache
    {
        public int Version = -1;
        public byte[] Bytes = Array.Empty<byte>();
        public int[] LineStarts = new int[4];
        public float[] Widths = new float[4];
        public int Lines;
        public float MeasuredSize = -1f;
        public uint MeasuredFont;
    }

    public static void Draw(Scene scene, int screenWidth, int screenHeight, Font font)
    {
        var elements = scene.Ui.Elements;
        Order.Clear();
        for (int i = 0; i < elements.Count; i++)
            if (elements[i].isActiveAndEnabled) Order.Add(elements[i]);
        // Stable insertion sort: the list is nearly sorted from frame to frame.
        for (int i = 1; i < Order.Count; i++)
        {
            var e = Order[i];
            int j = i - 1;
            while (j >= 0 && Order[j].sortOrder > e.sortOrder) { Order[j + 1] = Order[j]; j--; }
            Order[j + 1] = e;
        }

        // An unloaded font draws as the built-in one but measures as nothing: use the built-in one outright.
        if (font.Texture.Id == 0) font = Raylib.GetFontDefault();
        float k = UiSystem.Scale(screenWidth, screenHeight);
        for (int i = 0; i < Order.Count; i++)
        {
            var e = Order[i];
            if (!VisualRect(e, screenWidth, screenHeight, out var r, out float sx, out float sy)) continue;
            switch (e)
            {
                case Joystick j: DrawJoystick(j, k); break;
                case UiSlider s: DrawSlider(s, r, k * MathF.Min(sx, sy)); break;
                case UiText t: DrawText(t, r, k * sy, font); break;
                case UiImage img: DrawImage(img, r, k * MathF.Min(sx, sy)); break;
            }
        }
        Order.Clear();
    }

    // The layout rectangle, scaled about the pivot by the transform's scale.
    static bool VisualRect(UiElement e, int w, int h, out Rectangle r, out float sx, out float sy)
    {
        var (min, max) = e.ScreenRect(w, h);
        var s = e.transform.lossyScale;
        sx = MathF.Abs(s.X);
        sy = MathF.Abs(s.Y);
        var p = min + (max - min) * e.pivot;
        var a = p + (min - p) * new Vector2(sx, sy);
        var b = p + (max - p) * new Vector2(sx, sy);
        r = new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        return sx > 0f && sy > 0f;
    }

    // ---- images, buttons, panels ----

    static void DrawImage(UiImage img, Rectangle r, float k)
    {
        var c = ToRl(img.DrawColor);
        float fill = img.fillAmount;
        if (c.A == 0 || fill <= 0f || r.Width <= 0f || r.Height <= 0f) return;

        if (fill >= 1f) { DrawShapeOrIcon(img, r, k, c); return; }
        switch (img.fillMethod)
        {
            case UiFillMethod.Horizontal:
                Clip(new Rectangle(r.X, r.Y, r.Width * fill, r.Height), img, r, k, c);
                break;
            case UiFillMethod.Vertical:
                float fh = r.Height * fill;
                Clip(new Rectangle(r.X, r.Y + r.Height - fh, r.Width, fh), img, r, k, c);
                break;
            default:
                // Clockwise from the top. Angles run clockwise on screen (y down), 0 pointing right.
                var center = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
                float start = -90f, end = -90f + 360f * fill;
                if (img.shape == UiShape.Circle && img.icon == null)
                    Raylib.DrawCircleSector(center, MathF.Min(r.Width, r.Height) / 2f, start, end, 48, c);
                else
                {
                    float reach = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2f + 1f;
                    BeginScissor(r);
                    Raylib.DrawCircleSector(center, reach, start, end, 48, c);
                    Raylib.EndScissorMode();
                }
                break;
        }
    }

    static void Clip(Rectangle clip, UiImage img, Rectangle r, float k, RColor c)
    {
        if (img.shape == UiShape.Rectangle && img.icon == null) { Raylib.DrawRectangleRec(clip, c); return; }
        BeginScissor(clip);
        DrawShapeOrIcon(img, r, k, c);
        Raylib.EndScissorMode();
    }

    static void BeginScissor(Rectangle r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(x, y, System.Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x), System.Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y));
    }

    static void DrawShapeOrIcon(UiImage img, Rectangle r, float k, RColor c)
    {
        if (img.icon != null && DrawIcon(img.icon, r, c)) return;
        DrawShape(img.shape, r, img.cornerRadius * k, c);
    }

    static void DrawShape(UiShape shape, Rectangle r, float cornerPx, RColor c)
    {
        switch (shape)
        {
            case UiShape.Circle:
                Raylib.DrawCircleV(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), MathF.Min(r.Width, r.Height) / 2f, c);
                break;
            case UiShape.RoundedRectangle:
                DrawRounded(r, cornerPx, c);
                break;
            default:
                Raylib.DrawRectangleRec(r, c);
                break;
        }
    }

    static void DrawRounded(Rectangle r, float cornerPx, RColor c)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        if (shorter <= 0f) return;
        float roundness = System.Math.Clamp(2f * cornerPx / shorter, 0f, 1f);
        if (roundness <= 0f) Raylib.DrawRectangleRec(r, c);
        else Raylib.DrawRectangleRounded(r, roundness, 8, c);
    }

    // ---- icons: flat vector shapes in a square centred in the rectangle ----

    static bool DrawIcon(string name, Rectangle r, RColor c)
    {
        float s = MathF.Min(r.Width, r.Height);
        var o = new Vector2(r.X + (r.Width - s) / 2f, r.Y + (r.Height - s) / 2f);
        Vector2 P(float x, float y) => o + new Vector2(x, y) * s;   // unit square, y down
        switch (name)
        {
            case "arrow-up": Arrow(o, s, new Vector2(0, -1), c); return true;
            case "arrow-down": Arrow(o, s, new Vector2(0, 1), c); return true;
            case "arrow-left": Arrow(o, s, new Vector2(-1, 0), c); return true;
            case "arrow-right": Arrow(o, s, new Vector2(1, 0), c); return true;
            case "pause":
                Raylib.DrawRectangleRounded(new Rectangle(P(0.2f, 0.12f), s * 0.22f, s * 0.76f), 0.4f, 4, c);
                Raylib.DrawRectangleRounded(new Rectangle(P(0.58f, 0.12f), s * 0.22f, s * 0.76f), 0.4f, 4, c);
                return true;
            case "play": Triangle(P(0.22f, 0.1f), P(0.22f, 0.9f), P(0.9f, 0.5f), c); return true;
            case "close":
                Raylib.DrawLineEx(P(0.18f, 0.18f), P(0.82f, 0.82f), s * 0.16f, c);
                Raylib.DrawLineEx(P(0.82f, 0.18f), P(0.18f, 0.82f), s * 0.16f, c);
                return true;
            case "check":
                Raylib.DrawLineEx(P(0.12f, 0.52f), P(0.4f, 0.8f), s * 0.15f, c);
                Raylib.DrawLineEx(P(0.35f, 0.8f), P(0.9f, 0.22f), s * 0.15f, c);
                return true;
            case "plus":
                Raylib.DrawRectangleRec(new Rectangle(P(0.42f, 0.12f), s * 0.16f, s * 0.76f), c);
                Raylib.DrawRectangleRec(new Rectangle(P(0.12f, 0.42f), s * 0.76f, s * 0.16f), c);
                return true;
            case "gem":
            {
                // A cut stone: a flat crown over a pointed pavilion, with a lighter table facet.
                var tl = P(0.3f, 0.15f); var tr = P(0.7f, 0.15f); var ml = P(0.08f, 0.4f); var mr = P(0.92f, 0.4f); var bt = P(0.5f, 0.9f);
                Triangle(tl, ml, mr, c); Triangle(tl, mr, tr, c); Triangle(ml, bt, mr, c);
                var light = Lighter(c, 0.45f);
                Triangle(tl, P(0.5f, 0.4f), tr, light);
                Triangle(ml, P(0.5f, 0.4f), tl, Lighter(c, 0.2f));
                return true;
            }
            case "coin":
            {
                var centre = P(0.5f, 0.5f);
                Raylib.DrawCircleV(centre, s * 0.46f, c);
                Raylib.DrawRing(centre, s * 0.3f, s * 0.36f, 0f, 360f, 36, Darker(c, 0.25f));
                Raylib.DrawRectangleRec(new Rectangle(P(0.45f, 0.3f), s * 0.1f, s * 0.4f), Darker(c, 0.25f));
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

    // ---- sliders ----

    static void DrawSlider(UiSlider s, Rectangle r, float k)
    {
        float corner = s.cornerRadius * k;
        var back = ToRl(s.backgroundColor);
        if (back.A > 0) DrawRounded(r, corner, back);
        float f = s.normalizedValue;
        if (f <= 0f) return;
        var fill = ToRl(s.fillColor);
        if (fill.A == 0) return;
        var fr = new Rectangle(r.X, r.Y, r.Width * f, r.Height);
        // A thin fill would squash the round ends; clip a full-width bar instead.
        if (corner > 0f && fr.Width < r.Height)
        {
            BeginScissor(fr);
            DrawRounded(new Rectangle(r.X, r.Y, MathF.Min(r.Width, r.Height), r.Height), corner, fill);
            Raylib.EndScissorMode();
        }
        else DrawRounded(fr, corner, fill);
    }

    // ---- the joystick ----

    static void DrawJoystick(Joystick j, float k)
    {
        if (!j.IsPointerHeld) return;
        var basePos = j.BaseScreenPosition;
        float rb = j.baseSize * k / 2f, rh = j.handleSize * k / 2f;
        var bc = ToRl(j.baseColor);
        Raylib.DrawCircleV(basePos, rb, bc);
        var edge = bc;
        edge.A = (byte)System.Math.Min(255, edge.A * 2);
        Raylib.DrawRing(basePos, rb - MathF.Max(2f, 3f * k), rb, 0f, 360f, 48, edge);
        Raylib.DrawCircleV(j.HandleScreenPosition, rh, ToRl(j.handleColor));
    }

    // ---- texts ----

    static unsafe void DrawText(UiText t, Rectangle r, float k, Font font)
    {
        var c = ToRl(t.DrawColor);
        if (c.A == 0 || t.text.Length == 0) return;
        float size = t.fontSize * k;
        if (size < 1f) return;
        var cache = Texts.GetValue(t, static _ => new TextCache());
        if (cache.Version != t.Version) Prepare(cache, t);

        bool builtIn = font.Texture.Id == Raylib.GetFontDefault().Texture.Id;
        // The built-in pixel font needs a tenth of its size between letters; TTF glyphs carry their own advance.
        float spacing = builtIn ? size / 10f : size / 40f;
        fixed (byte* bytes = cache.Bytes)
        {
            if (cache.MeasuredSize != size || cache.MeasuredFont != font.Texture.Id)
            {
                for (int i = 0; i < cache.Lines; i++)
                    cache.Widths[i] = Raylib.MeasureTextEx(font, (sbyte*)(bytes + cache.LineStarts[i]), size, spacing).X;
                cache.MeasuredSize = size;
                cache.MeasuredFont = font.Texture.Id;
            }

            float lineHeight = size * 1.15f;
            float block = lineHeight * (cache.Lines - 1) + size;
            int a = (int)t.alignment;
            int col = a % 3, row = a / 3;
            float y = row switch
            {
                0 => r.Y,
                1 => r.Y + (r.Height - block) / 2f,
                _ => r.Y + r.Height - block,
            };
            for (int i = 0; i < cache.Lines; i++, y += lineHeight)
            {
                float w = cache.Widths[i];
                float x = col switch
                {
                    0 => r.X,
                    1 => r.X + (r.Width - w) / 2f,
                    _ => r.X + r.Width - w,
                };
                // Whole pixels keep the glyphs crisp.
                Raylib.DrawTextEx(font, (sbyte*)(bytes + cache.LineStarts[i]), new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, c);
            }
        }
    }

    // The text as UTF-8 with each line ended by a zero, so every line can be handed to raylib as it stands.
    static void Prepare(TextCache cache, UiText t)
    {
        string s = t.text;
        int n = Encoding.UTF8.GetByteCount(s);
        if (cache.Bytes.Length < n + 1) cache.Bytes = new byte[n + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, cache.Bytes, 0);
        cache.Bytes[n] = 0;
        int lines = 1;
        for (int i = 0; i < n; i++) if (cache.Bytes[i] == (byte)'\n') lines++;
        if (cache.LineStarts.Length < lines) { cache.LineStarts = new int[lines]; cache.Widths = new float[lines]; }
        cache.LineStarts[0] = 0;
        int l = 1;
        for (int i = 0; i < n; i++)
        {
            byte b = cache.Bytes[i];
            if (b == (byte)'\r') cache.Bytes[i] = 0;
            if (b != (byte)'\n') continue;
            cache.Bytes[i] = 0;
            cache.LineStarts[l++] = i + 1;
        }
        cache.Lines = lines;
        cache.Version = t.Version;
        cache.MeasuredSize = -1f;
    }

    static RColor ToRl(EColor c) => RaylibColors.From(c);
}
