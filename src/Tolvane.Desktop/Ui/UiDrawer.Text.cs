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
    sealed class TextCache
    {
        public int Version = -1;
        public byte[] Raw = Array.Empty<byte>();
        public int Length;
        public byte[] Work = Array.Empty<byte>();
        public int[] LineStarts = new int[4];
        public float[] Widths = new float[4];
        public int Lines;
        public float LaidSize = -1f, LaidWidth = -1f, NominalSize = -1f;
        public uint LaidFont, NominalFont;
        public bool LaidWrap;
    }

    // ---- texts ----

    unsafe void DrawText(UiText t, Rectangle r, float k, UiFont fonts, in UiVisual v)
    {
        var c = Tint(t.DrawColor, v);
        if (c.A == 0 || t.text.Length == 0) return;
        float size = t.fontSize * k;
        if (size < 1f) return;
        var cache = Texts.GetValue(t, NewCache);
        if (cache.Version != t.Version) Prepare(cache, t);

        // A text that shrinks to fit is laid out at its own size once, then again at the size that fits.
        var font = fonts.ForSize(size);
        float spacing = Spacing(font, size);
        bool stale = cache.NominalSize != size || cache.LaidWrap != t.wrap || cache.NominalFont != font.Texture.Id
                     || ((t.wrap || t.shrinkToFit) && cache.LaidWidth != r.Width);
        if (stale)
        {
            Layout(cache, font, size, spacing, t.wrap, r.Width);
            cache.NominalSize = size;
            cache.NominalFont = font.Texture.Id;
            if (t.shrinkToFit && !t.wrap)
            {
                float widest = 0f;
                for (int i = 0; i < cache.Lines; i++) widest = MathF.Max(widest, cache.Widths[i]);
                if (widest > r.Width && widest > 0f)
                {
                    float fit = size * r.Width / widest;
                    var small = fonts.ForSize(fit);
                    Layout(cache, small, fit, Spacing(small, fit), false, r.Width);
                }
            }
        }
        size = cache.LaidSize;
        font = fonts.ForSize(size);
        spacing = Spacing(font, size);

        float lineHeight = size * 1.15f;
        float block = lineHeight * (cache.Lines - 1) + size;
        int a = (int)t.alignment;
        int col = a % 3, row = a / 3;
        float y0 = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - block) / 2f,
            _ => r.Y + r.Height - block,
        };
        RColor shadow = t.shadowColor.a > 0f ? Tint(t.shadowColor, v) : default;
        RColor outline = t.outlineColor.a > 0f && t.outlineWidth > 0f ? Tint(t.outlineColor, v) : default;
        float ow = t.outlineWidth * k;
        var so = t.shadowOffset * k;
        var outlined = outline.A > 0 ? _outlines.Find(font, fonts, ow * font.BaseSize / size) : default;
        // The glyphs themselves need one texel round them for the bilinear edge; the atlas's wider
        // padding is room for rims, and drawing it would only blend empty pixels.
        var glyphs = font;
        glyphs.GlyphPadding = Math.Min(font.GlyphPadding, 1);
        fixed (byte* bytes = cache.Work)
        {
            float y = y0;
            for (int i = 0; i < cache.Lines; i++, y += lineHeight)
            {
                float w = cache.Widths[i];
                float x = col switch
                {
                    0 => r.X,
                    1 => r.X + (r.Width - w) / 2f,
                    _ => r.X + r.Width - w,
                };
                var text = (sbyte*)(bytes + cache.LineStarts[i]);
                // Whole pixels keep the glyphs crisp.
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                if (shadow.A > 0) Raylib.DrawTextEx(glyphs, text, at + so + new Vector2(0f, ow), size, spacing, shadow);
                if (outline.A > 0 && outlined.Texture.Id != 0)
                    Raylib.DrawTextEx(outlined, text, at, size, spacing, outline);
                else if (outline.A > 0)
                {
                    float d = ow * 0.7071f;
                    Raylib.DrawTextEx(glyphs, text, at + new Vector2(-ow, 0f), size, spacing, outline);
                    Raylib.DrawTextEx(glyphs, text, at + new Vector2(ow, 0f), size, spacing, outline);
                    Raylib.DrawTextEx(glyphs, text, at + new Vector2(0f, -ow), size, spacing, outline);
                    Raylib.DrawTextEx(glyphs, text, at + new Vector2(0f, ow), size, spacing, outline);
                    Raylib.DrawTextEx(glyphs, text, at + new Vector2(-d, -d), size, spacing, outline);
                    Raylib.DrawTextEx(glyphs, text, at + new Vector2(d, -d), size, spacing, outline);
                    Raylib.DrawTextEx(glyphs, text, at + new Vector2(-d, d), size, spacing, outline);
                    Raylib.DrawTextEx(glyphs, text, at + new Vector2(d, d), size, spacing, outline);
                }
                Raylib.DrawTextEx(glyphs, text, at, size, spacing, c);
            }
        }
    }

    // The built-in pixel font needs a tenth of its size between letters; TTF glyphs carry their own advance.
    static float Spacing(Font font, float size) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : size / 50f;

    // The text as UTF-8, zero-terminated; line breaks are found when it is laid out.
    /// <summary>
    /// Makes, while loading, what the first drawing of each of the scene's texts, shown or still hidden,
    /// would make in play: its cache and the atlas of its size at this window's scale.
    /// </summary>
    internal void PrepareTexts(Scene scene, int screenWidth, int screenHeight, UiFont fonts)
    {
        float k = UiSystem.Scale(screenWidth, screenHeight);
        var elements = new List<UiElement>();
        foreach (var go in scene.Objects)
            if (go.transform.parent == null) go.GetComponentsInChildren(elements, includeInactive: true);
        // Every element may be shown at once: the frame's lists have room for all of them.
        Frame.Reserve(elements.Count);
        foreach (var e in elements)
        {
            if (e is not UiText t) continue;
            var cache = Texts.GetValue(t, NewCache);
            if (cache.Version != t.Version) Prepare(cache, t);
            if (t.fontSize * k >= 1f) fonts.ForSize(t.fontSize * k);
        }
    }

    // One delegate for every lookup, made with the drawer: a lambda at each call would be made at its first use.
    static readonly ConditionalWeakTable<UiText, TextCache>.CreateValueCallback NewCache = static _ => new TextCache();

    static void Prepare(TextCache cache, UiText t)
    {
        string s = t.text;
        int n = Encoding.UTF8.GetByteCount(s);
        if (cache.Raw.Length < n + 1) { cache.Raw = new byte[n + 1]; cache.Work = new byte[n + 1]; }
        Encoding.UTF8.GetBytes(s, 0, s.Length, cache.Raw, 0);
        cache.Raw[n] = 0;
        for (int i = 0; i < n; i++) if (cache.Raw[i] == (byte)'\r') cache.Raw[i] = (byte)' ';
        cache.Length = n;
        cache.Version = t.Version;
        cache.LaidSize = -1f;
        cache.NominalSize = -1f;
    }

    // Splits the text into lines, each ended by a zero so it can be handed to raylib as it stands: at every
    // '\n', and with wrapping also at the last space that keeps a line within the width.
    static unsafe void Layout(TextCache cache, Font font, float size, float spacing, bool wrap, float maxWidth)
    {
        int n = cache.Length;
        Array.Copy(cache.Raw, cache.Work, n + 1);
        cache.Lines = 0;
        fixed (byte* work = cache.Work)
        {
            int start = 0;
            for (int i = 0; i <= n; i++)
            {
                if (i < n && work[i] != (byte)'\n') continue;
                int lineStart = start, lastSpace = -1;
                float lastWidth = 0f;
                if (wrap)
                {
                    for (int j = start; j < i; j++)
                    {
                        if (work[j] != (byte)' ') continue;
                        float w = Measure(work, lineStart, j, font, size, spacing);
                        if (w > maxWidth && lastSpace > lineStart)
                        {
                            work[lastSpace] = 0;
                            AddLine(cache, lineStart, lastWidth);
                            lineStart = lastSpace + 1;
                            lastSpace = -1;
                            j = lineStart - 1;
                            continue;
                        }
                        lastSpace = j;
                        lastWidth = w;
                    }
                    if (lastSpace > lineStart && Measure(work, lineStart, i, font, size, spacing) > maxWidth)
                    {
                        work[lastSpace] = 0;
                        AddLine(cache, lineStart, lastWidth);
                        lineStart = lastSpace + 1;
                    }
                }
                work[i] = 0;
                AddLine(cache, lineStart, Measure(work, lineStart, i, font, size, spacing));
                start = i + 1;
            }
        }
        cache.LaidSize = size;
        cache.LaidFont = font.Texture.Id;
        cache.LaidWrap = wrap;
        cache.LaidWidth = maxWidth;
    }

    static unsafe float Measure(byte* work, int from, int to, Font font, float size, float spacing)
    {
        byte keep = work[to];
        work[to] = 0;
        float w = Raylib.MeasureTextEx(font, (sbyte*)(work + from), size, spacing).X;
        work[to] = keep;
        return w;
    }

    static void AddLine(TextCache cache, int start, float width)
    {
        if (cache.Lines == cache.LineStarts.Length)
        {
            Array.Resize(ref cache.LineStarts, cache.Lines * 2);
            Array.Resize(ref cache.Widths, cache.Lines * 2);
        }
        cache.LineStarts[cache.Lines] = start;
        cache.Widths[cache.Lines] = width;
        cache.Lines++;
    }
}
