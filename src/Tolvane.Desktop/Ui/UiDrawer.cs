/*
 * Turns a scene's interface elements into raylib 2D calls. Draw collects the enabled elements,
 * sorts them, resolves each to a screen rectangle and look, and hands it to the drawing method for
 * its type. Those methods share the small helpers for shapes, icons, clipping and tinting, and
 * scale their sizes by a factor k that gives window pixels. Text takes a longer path: Prepare
 * encodes it, Layout splits and measures it, and DrawText reuses that result while it still
 * applies. The sort list and the text caches are static, so calls must not overlap.
 */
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
/// were enabled, the same order the hit test uses to pick the topmost). Each element is drawn as
/// <see cref="UiElement.Resolve"/> gives it: scaled by its own and its parents' transforms, faded with its
/// view, greyed inside a button that cannot be pressed. Text is drawn from a font atlas of about the size
/// it appears. Nothing here allocates per frame: texts keep their UTF-8 bytes and line layout until the
/// text, its size, its width or the font changes.
/// </summary>
public static class UiDrawer
{
    /// <summary>
    /// Scratch list reused by each Draw. It is emptied again at the end so it does not keep
    /// elements of a discarded scene alive.
    /// </summary>
    static readonly List<UiElement> Order = new();
    /// <summary>
    /// Keyed weakly by the widget: a cache entry goes away with its UiText, so nothing has to be
    /// removed when a text is destroyed.
    /// </summary>
    static readonly ConditionalWeakTable<UiText, TextCache> Texts = new();

    /// <summary>
    /// What is remembered about one text between frames. Prepare fills the bytes, Layout fills the
    /// lines, and DrawText decides from the recorded sizes, width, font and wrap flag whether the
    /// lines still apply.
    /// </summary>
    sealed class TextCache
    {
        /// <summary>
        /// The widget's Version at the last Prepare; a difference means the bytes are out of date.
        /// </summary>
        public int Version = -1;
        /// <summary>
        /// The encoded text with its line breaks and spaces intact, so that it can be laid out
        /// again at another size or width.
        /// </summary>
        public byte[] Raw = Array.Empty<byte>();
        /// <summary>
        /// Count of text bytes in Raw, without the closing zero. The arrays may be longer, since
        /// they are kept when a text gets shorter.
        /// </summary>
        public int Length;
        /// <summary>
        /// A copy of Raw in which Layout overwrites break positions with zeros; the drawn strings
        /// point into it.
        /// </summary>
        public byte[] Work = Array.Empty<byte>();
        /// <summary>
        /// Byte offsets into Work, parallel to Widths; only the first Lines entries are meaningful.
        /// </summary>
        public int[] LineStarts = new int[4];
        public float[] Widths = new float[4];
        public int Lines;
        /// <summary>
        /// NominalSize is the size the widget asked for, LaidSize the size the lines were really
        /// measured at. They differ when a text was shrunk to fit.
        /// </summary>
        public float LaidSize = -1f, LaidWidth = -1f, NominalSize = -1f;
        public uint LaidFont, NominalFont;
        public bool LaidWrap;
    }

    /// <summary>
    /// Uses the window size both to resolve each element's rectangle and to find the common
    /// interface scale.
    /// </summary>
    public static void Draw(Scene scene, int screenWidth, int screenHeight, UiFont font)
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
            // The strict comparison keeps elements of equal sortOrder in list order. With >= they
            // would swap places, and the one drawn on top would no longer be the one the hit test
            // picks.
            while (j >= 0 && Order[j].sortOrder > e.sortOrder) { Order[j + 1] = Order[j]; j--; }
            Order[j + 1] = e;
        }

        float k = UiSystem.Scale(screenWidth, screenHeight);
        for (int i = 0; i < Order.Count; i++)
        {
            var e = Order[i];
            // A false result means there is nothing to show for this element, so v is not used.
            if (!e.Resolve(screenWidth, screenHeight, out var v)) continue;
            var r = new Rectangle(v.Min, v.Size);
            // Combines the window-wide scale with the element's own, so corners, borders and font
            // sizes grow along with a scaled widget.
            float ek = k * v.Scale;
            // A UiButton has no case of its own: it is drawn as a UiImage, and DrawImage looks for
            // the pressed state. Element types without a case draw nothing. The joystick gets the
            // plain scale k because it supplies its own screen positions.
            switch (e)
            {
                case Joystick j: DrawJoystick(j, k); break;
                case UiSlider s: DrawSlider(s, r, ek, v); break;
                case UiText t: DrawText(t, r, ek, font, v); break;
                case UiImage img: DrawImage(img, r, ek, v); break;
                case UiConfetti c: DrawConfetti(c, r, ek, v); break;
            }
        }
        Order.Clear();
    }

    // A colour as the element shows: faded with its view, greyed inside a disabled button.
    static RColor Tint(EColor c, in UiVisual v)
    {
        c.a *= v.Alpha;
        if (v.Muted)
        {
            // The weights follow the eye's sensitivity to red, green and blue. The brightness is
            // then squeezed into 0.25 to 0.75: pure red has brightness 0.3 and turns into grey
            // 0.4, with its alpha cut to 80 percent.
            float lum = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
            float grey = 0.25f + lum * 0.5f;
            c = new EColor(grey, grey, grey, c.a * 0.8f);
        }
        return RaylibColors.From(c);
    }

    // ---- confetti ----

    // Each piece a small turning card; its width follows the flutter, as paper shows its edge and face in turn.
    static void DrawConfetti(UiConfetti c, Rectangle r, float k, in UiVisual v)
    {
        if (!c.IsPlaying) return;
        // One factor for all pieces, multiplied into each piece's own alpha below; at zero the
        // whole burst is skipped.
        float fade = c.Fade * v.Alpha * c.DrawColor.a;
        if (fade <= 0f) return;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // Iterates by reference, so the piece structs are not copied one by one.
        foreach (ref readonly var p in c.Pieces)
        {
            var at = centre + p.Position * k;
            // Skips pieces more than 40 scaled units above or below the rectangle. The margin lets
            // a piece leave fully before it vanishes.
            if (at.Y < r.Y - 40f * k || at.Y > r.Y + r.Height + 40f * k) continue;
            // The cosine turns flutter into apparent width: full at 0, nothing at a quarter turn.
            // The floor of one pixel keeps an edge-on piece visible as a thin line.
            float w = MathF.Max(1f, p.Size.X * k * MathF.Abs(MathF.Cos(p.Flutter)));
            float h = p.Size.Y * k;
            var col = p.Color;
            col.a *= fade;
            // DrawRectanglePro places the origin point at the rectangle's position, so an origin
            // of half the size centres the piece on its point and turns it about its middle.
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), p.Angle, RaylibColors.From(col));
        }
    }

    // ---- images, buttons, panels ----

    static void DrawImage(UiImage img, Rectangle r, float k, in UiVisual v)
    {
        var c = Tint(img.DrawColor, v);
        float fill = img.fillAmount;
        // Leaves before the shadow as well, so an empty fill or a fully faded image shows no stray
        // shadow or border.
        if (c.A == 0 || fill <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        float corner = img.cornerRadius * k;

        if (img.shadowColor.a > 0f)
        {
            var sc = Tint(img.shadowColor, v);
            var off = img.shadowOffset * k;
            var sr = new Rectangle(r.X + off.X, r.Y + off.Y, r.Width, r.Height);
            // A known icon casts a plain copy of itself. DrawIcon returns false without drawing
            // for an unknown name, and the soft shadow of the shape is then used, as it is without
            // an icon.
            if (img.icon != null && DrawIcon(img.icon, sr, sc)) { }
            else SoftShadow(img.shape, sr, corner, sc, 6f * k);
        }

        if (img.depth > 0f && fill >= 1f)
        {
            // A held button sinks most of the way onto its lip.
            float d = img.depth * k;
            // A button that has become non-interactable does not count as held, even if it is
            // still pressed.
            bool held = img is UiButton { IsPressed: true, interactable: true };
            // With a depth of 10 pixels the lip shows 10 below the face at rest and 4 while held.
            // The lip itself stays put; only the face moves.
            float sink = held ? d * 0.6f : 0f;
            var lip = new Rectangle(r.X, r.Y + d, r.Width, r.Height);
            DrawShape(img.shape, lip, corner, Darker(c, 0.35f));
            // Moves this method's own copy of the rectangle, so the face, gloss and border below
            // all sink together.
            r.Y += sink;
        }

        if (fill >= 1f) DrawShapeOrIcon(img, r, corner, c);
        else DrawPartial(img, r, corner, c, fill);

        // Left out for a known icon, because the shape that the gloss would follow is not drawn
        // then. An unknown icon name falls back to the shape and does get it.
        if (img.gloss && fill >= 1f && (img.icon == null || !IsIcon(img.icon)))
        {
            // The upper part a little lighter, as if lit from above.
            var band = new Rectangle(r.X, r.Y, r.Width, r.Height * 0.48f);
            // The clip cuts the highlight off in a straight line at 48 percent of the height,
            // while its upper corners still follow the inset shape.
            BeginScissor(band);
            var inset = new Rectangle(r.X + 3f * k, r.Y + 3f * k, r.Width - 6f * k, r.Height - 6f * k);
            // White at 16 percent of the face's alpha, so it fades with the image: an alpha of 255
            // gives 40.
            DrawShape(img.shape, inset, MathF.Max(0f, corner - 3f * k), new RColor((byte)255, (byte)255, (byte)255, (byte)(c.A * 0.16f)));
            Raylib.EndScissorMode();
        }

        if (img.borderColor.a > 0f && img.borderWidth > 0f && (img.icon == null || !IsIcon(img.icon)))
            DrawBorder(img.shape, r, corner, img.borderWidth * k, Tint(img.borderColor, v));
    }

    /// <summary>
    /// Draws the covered share of an image for a fill strictly between 0 and 1; DrawImage handles
    /// both ends itself.
    /// </summary>
    static void DrawPartial(UiImage img, Rectangle r, float corner, RColor c, float fill)
    {
        switch (img.fillMethod)
        {
            case UiFillMethod.Horizontal:
                // Grows from the left edge: a 200 pixel wide bar at 0.25 shows its first 50
                // pixels.
                Clip(new Rectangle(r.X, r.Y, r.Width * fill, r.Height), img, r, corner, c);
                break;
            case UiFillMethod.Vertical:
                float fh = r.Height * fill;
                // Grows from the bottom edge. As y runs down, the clip starts at the bottom minus
                // the filled height.
                Clip(new Rectangle(r.X, r.Y + r.Height - fh, r.Width, fh), img, r, corner, c);
                break;
            default:
                // Clockwise from the top. Angles run clockwise on screen (y down), 0 pointing right.
                var center = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
                // A fill of 0.25 runs from -90 to 0 degrees, the quarter between the top and the
                // right.
                float start = -90f, end = -90f + 360f * fill;
                if (img.shape == UiShape.Circle && img.icon == null)
                    Raylib.DrawCircleSector(center, MathF.Min(r.Width, r.Height) / 2f, start, end, 48, c);
                else
                {
                    // Half the diagonal plus a pixel, so the sector reaches past the corners and
                    // the scissor trims it to the rectangle. For 60 by 80 pixels that is 51.
                    float reach = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2f + 1f;
                    BeginScissor(r);
                    Raylib.DrawCircleSector(center, reach, start, end, 48, c);
                    Raylib.EndScissorMode();
                }
                break;
        }
    }

    /// <summary>
    /// Draws the shape at its full size and hides the rest, so round corners and icons keep their
    /// proportions while the fill changes. A plain rectangle needs no scissor, as the clipped part
    /// is itself a rectangle.
    /// </summary>
    static void Clip(Rectangle clip, UiImage img, Rectangle r, float corner, RColor c)
    {
        if (img.shape == UiShape.Rectangle && img.icon == null) { Raylib.DrawRectangleRec(clip, c); return; }
        BeginScissor(clip);
        DrawShapeOrIcon(img, r, corner, c);
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Rounds outwards to whole pixels so partly covered edge pixels stay in: X 10.4 and width 20.2
    /// give x 10 and width 21. Negative sizes become 0. Scissors do not nest, because ending one
    /// turns clipping off altogether, so the callers here finish one before starting the next.
    /// </summary>
    static void BeginScissor(Rectangle r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(x, y, System.Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x), System.Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y));
    }

    /// <summary>
    /// The shape stands in when there is no icon or its name is unknown, so an image with a
    /// misspelt icon still shows up.
    /// </summary>
    static void DrawShapeOrIcon(UiImage img, Rectangle r, float corner, RColor c)
    {
        if (img.icon != null && DrawIcon(img.icon, r, c)) return;
        DrawShape(img.shape, r, corner, c);
    }

    /// <summary>
    /// A circle is fitted to the shorter side and centred, so it stays round in an oblong
    /// rectangle. Only the rounded rectangle uses the corner radius.
    /// </summary>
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

    static void DrawBorder(UiShape shape, Rectangle r, float cornerPx, float width, RColor c)
    {
        switch (shape)
        {
            case UiShape.Circle:
                var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
                float rad = MathF.Min(r.Width, r.Height) / 2f;
                // The ring grows inwards from the circle's edge, so the border does not make the
                // widget larger.
                Raylib.DrawRing(centre, rad - width, rad, 0f, 360f, 48, c);
                break;
            case UiShape.RoundedRectangle:
                float shorter = MathF.Min(r.Width, r.Height);
                if (shorter <= 0f) return;
                var inner = new Rectangle(r.X + width / 2f, r.Y + width / 2f, r.Width - width, r.Height - width);
                // Roundness is a fraction of half the shorter side, here that of the inset
                // rectangle. For 100 by 40 pixels with corner 10 and width 4, the inset is 96 by
                // 36, the corner 8, and the roundness 16 / 36, about 0.44.
                float roundness = System.Math.Clamp(2f * MathF.Max(0f, cornerPx - width / 2f) / MathF.Min(inner.Width, inner.Height), 0f, 1f);
                Raylib.DrawRectangleRoundedLinesEx(inner, roundness, 12, width, c);
                break;
            default:
                Raylib.DrawRectangleLinesEx(r, width, c);
                break;
        }
    }

    // A shadow with a soft edge: the shape, then two wider and fainter copies.
    static void SoftShadow(UiShape shape, Rectangle r, float corner, RColor c, float spread)
    {
        byte a = c.A;
        // Runs from the widest copy to the exact shape. A spread of 12 gives growths of 12, 6 and
        // 0, and the corner radius grows by the same amount so the outlines stay parallel.
        for (int i = 2; i >= 0; i--)
        {
            float g = spread * i / 2f;
            var rr = new Rectangle(r.X - g, r.Y - g, r.Width + 2f * g, r.Height + 2f * g);
            // The two wide copies take a quarter of the alpha and the exact one half. Where all
            // three overlap, an opaque shadow colour covers about 72 percent, since 1 - 0.75 *
            // 0.75 * 0.5 is 0.72.
            DrawShape(shape, rr, corner + g, new RColor(c.R, c.G, c.B, (byte)(a * (i == 0 ? 0.5f : 0.25f))));
        }
    }

    static void DrawRounded(Rectangle r, float cornerPx, RColor c)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        if (shorter <= 0f) return;
        // Turns a radius in pixels into raylib's roundness, the radius as a fraction of half the
        // shorter side. A 100 by 40 rectangle with corner 10 gives 0.5; corners above 20 are
        // capped at 1, a pill shape.
        float roundness = System.Math.Clamp(2f * cornerPx / shorter, 0f, 1f);
        if (roundness <= 0f) Raylib.DrawRectangleRec(r, c);
        else Raylib.DrawRectangleRounded(r, roundness, 12, c);
    }

    // ---- icons: flat vector shapes in a square centred in the rectangle ----

    static bool IsIcon(string name) => Array.IndexOf(UiIcons.All, name) >= 0;

    /// <summary>
    /// Returns false, with nothing drawn, for a name it does not know, and callers rely on that to
    /// fall back to the shape. A name added here must also be in UiIcons.All, because IsIcon uses
    /// that list to keep the shape's gloss and border off icons.
    /// </summary>
    static bool DrawIcon(string name, Rectangle r, RColor c)
    {
        float s = MathF.Min(r.Width, r.Height);
        var o = new Vector2(r.X + (r.Width - s) / 2f, r.Y + (r.Height - s) / 2f);
        // Maps the unit square to pixels. In a 200 by 100 rectangle s is 100 and o is 50 pixels in
        // from the left, so P(0.5, 0.5) is the rectangle's centre. Lengths and thicknesses are
        // multiplied by s to scale along.
        Vector2 P(float x, float y) => o + new Vector2(x, y) * s;   // unit square, y down
        var centre = P(0.5f, 0.5f);
        switch (name)
        {
            case UiIcons.ArrowUp: Arrow(o, s, new Vector2(0, -1), c); return true;
            case UiIcons.ArrowDown: Arrow(o, s, new Vector2(0, 1), c); return true;
            case UiIcons.ArrowLeft: Arrow(o, s, new Vector2(-1, 0), c); return true;
            case UiIcons.ArrowRight: Arrow(o, s, new Vector2(1, 0), c); return true;
            case UiIcons.Pause:
                // The bars span 0.22 to 0.42 and 0.58 to 0.78, which mirrors them about the
                // middle.
                Raylib.DrawRectangleRounded(new Rectangle(P(0.22f, 0.16f), s * 0.2f, s * 0.68f), 0.4f, 4, c);
                Raylib.DrawRectangleRounded(new Rectangle(P(0.58f, 0.16f), s * 0.2f, s * 0.68f), 0.4f, 4, c);
                return true;
            case UiIcons.Play: Triangle(P(0.26f, 0.12f), P(0.26f, 0.88f), P(0.88f, 0.5f), c); return true;
            case UiIcons.Close:
                Raylib.DrawLineEx(P(0.2f, 0.2f), P(0.8f, 0.8f), s * 0.16f, c);
                Raylib.DrawLineEx(P(0.8f, 0.2f), P(0.2f, 0.8f), s * 0.16f, c);
                return true;
            case UiIcons.Check:
                // The two strokes overlap around x 0.35 to 0.4 at the bottom, so the corner of the
                // tick has no notch.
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
                // These three triangles fill the whole outline in the base colour; the facets must
                // come after them to show on top.
                Triangle(tl, ml, mr, c); Triangle(tl, mr, tr, c); Triangle(ml, bt, mr, c);
                Triangle(tl, P(0.5f, 0.4f), tr, Lighter(c, 0.45f));
                Triangle(ml, P(0.5f, 0.4f), tl, Lighter(c, 0.2f));
                Triangle(P(0.5f, 0.4f), bt, mr, Darker(c, 0.18f));
                return true;
            }
            case UiIcons.Coin:
            {
                // The dark disc ends at 0.96 and the face, smaller and set higher, at 0.90, while
                // their tops meet at 0.04. Only the lower rim shows, which gives the coin its
                // thickness.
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
                // The thumb turns 35 degrees about a point near its right end, where it joins the
                // fist.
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
                    // The origin lies 0.47 from the tooth's outer end, on the gear's centre, so
                    // each turn of 45 degrees swings a tooth around it. A tooth covers radius 0.27
                    // to 0.47 and so overlaps the ring, which ends at 0.36.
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
                // Two triangles make up the slanted beam, a four-sided shape that joins both
                // stems.
                Triangle(P(0.38f, 0.14f), P(0.9f, 0.02f), P(0.9f, 0.2f), c);
                Triangle(P(0.38f, 0.14f), P(0.9f, 0.2f), P(0.38f, 0.32f), c);
                return true;
            }
            case UiIcons.Sound:
            {
                Raylib.DrawRectangleRec(new Rectangle(P(0.08f, 0.36f), s * 0.2f, s * 0.28f), c);
                // Two triangles form the speaker's cone. The rings after it run from -50 to 50
                // degrees, where 0 points right, so the waves open away from it.
                Triangle(P(0.22f, 0.36f), P(0.52f, 0.12f), P(0.52f, 0.88f), c);
                Triangle(P(0.22f, 0.36f), P(0.52f, 0.88f), P(0.22f, 0.64f), c);
                Raylib.DrawRing(P(0.52f, 0.5f), s * 0.14f, s * 0.21f, -50f, 50f, 16, c);
                Raylib.DrawRing(P(0.52f, 0.5f), s * 0.3f, s * 0.37f, -50f, 50f, 20, c);
                return true;
            }
            case UiIcons.Vibrate:
            {
                Raylib.DrawRectangleRounded(new Rectangle(P(0.32f, 0.1f), s * 0.36f, s * 0.8f), 0.3f, 6, c);
                // The darker inner rectangle is the screen. The zigzags on each side are drawn as
                // three separate strokes.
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
                // The arc from -60 to 240 degrees leaves a 60 degree gap centred on the top, where
                // the upright bar passes through.
                Raylib.DrawRing(P(0.5f, 0.54f), s * 0.28f, s * 0.38f, -60f, 240f, 40, c);
                Raylib.DrawRectangleRounded(new Rectangle(P(0.44f, 0.06f), s * 0.12f, s * 0.46f), 0.6f, 4, c);
                return true;
            }
            case UiIcons.Heart:
            {
                // Two circles make the lobes and the triangle the point; the lighter dot comes
                // last to lie on top as a highlight.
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
                // The pivot sits 0.3 along the barrel, leaving 0.48 in front of it. A negative
                // angle turns anticlockwise on screen and so raises the front end.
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
                // From -90 to 30 degrees is a third of a turn, starting at the top like a hand
                // sweeping round the dial.
                Raylib.DrawCircleSector(P(0.5f, 0.56f), s * 0.26f, -90f, 30f, 16, Lighter(c, 0.35f));
                Raylib.DrawLineEx(P(0.5f, 0.56f), P(0.5f, 0.32f), s * 0.07f, c);
                return true;
            }
            case UiIcons.Star:
            {
                Vector2 Pt(int i, float rad)
                {
                    // Steps of 36 degrees from the top give ten points: even ones are used as tips
                    // at radius 0.48, odd ones as notches at 0.2.
                    float a = (-90f + 36f * i) * MathX.Deg2Rad;
                    return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad * s;
                }
                for (int i = 0; i < 10; i += 2)
                {
                    Triangle(centre, Pt(i, 0.48f), Pt(i + 1, 0.2f), c);
                    // Index i + 9 is the notch before the tip, since nine steps of 36 degrees
                    // equal one step back. Each tip is filled by two triangles that share the line
                    // from the centre.
                    Triangle(centre, Pt(i, 0.48f), Pt(i + 9, 0.2f), c);
                }
                return true;
            }
            case UiIcons.Retry:
            {
                // The open part of the circle runs from 250 to 330 degrees, around the top, and
                // the arrowhead sits at its right-hand end.
                Raylib.DrawRing(centre, s * 0.26f, s * 0.38f, -30f, 250f, 36, c);
                Triangle(P(0.6f, 0.04f), P(0.96f, 0.28f), P(0.58f, 0.42f), c);
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>
    /// The direction must be a unit vector along an axis, because the shaft is an unrotated
    /// rectangle.
    /// </summary>
    static void Arrow(Vector2 o, float s, Vector2 dir, RColor c)
    {
        // Drawn pointing along dir in the unit square: a head over the front half, a shaft behind it.
        var centre = o + new Vector2(s / 2f);
        var side = new Vector2(-dir.Y, dir.X);
        Vector2 At(float along, float across) => centre + (dir * along + side * across) * s;
        // The head's base lies at 0.02 and the shaft starts at 0.05, so they overlap and no seam
        // shows between them.
        Triangle(At(0.45f, 0f), At(0.02f, 0.42f), At(0.02f, -0.42f), c);
        var a = At(0.05f, 0.15f); var b = At(-0.45f, -0.15f);
        // The two opposite corners trade places with the direction, so they are sorted first.
        // Pointing up they are (0.65, 0.45) and (0.35, 0.95), giving a shaft 0.3 wide and 0.5
        // high.
        var min = Vector2.Min(a, b); var max = Vector2.Max(a, b);
        Raylib.DrawRectangleRec(new Rectangle(min, max - min), c);
    }

    // Raylib fills a triangle only with its corners counter-clockwise on screen.
    static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        // With y running down, a positive cross product means clockwise on screen, and swapping
        // the last two corners reverses it. Corners (0,0), (1,0), (0,1) give 1 and are swapped.
        // Callers can therefore list corners in either order.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) Raylib.DrawTriangle(a, c, b, col);
        else Raylib.DrawTriangle(a, b, c, col);
    }

    /// <summary>
    /// Moves each channel the fraction t of the way to white, with t from 0 to 1, and drops the
    /// remainder: 200 at 0.5 gives 227. Alpha is kept, so accents fade with their icon.
    /// </summary>
    static RColor Lighter(RColor c, float t) => new((byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), c.A);
    /// <summary>
    /// Moves each channel the fraction t of the way to black, again keeping alpha.
    /// </summary>
    static RColor Darker(RColor c, float t) => new((byte)(c.R * (1f - t)), (byte)(c.G * (1f - t)), (byte)(c.B * (1f - t)), c.A);

    // ---- sliders ----

    static void DrawSlider(UiSlider s, Rectangle r, float k, in UiVisual v)
    {
        // Draws the background first, then the padded fill, then its highlight. At a value of 0
        // only the background is drawn.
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
        // The corner shrinks by the padding, so the curve of the fill runs parallel to that of the
        // background.
        float innerCorner = MathF.Max(0f, corner - pad);
        var fr = new Rectangle(inner.X, inner.Y, inner.Width * f, inner.Height);
        // A thin fill would squash the round ends; clip a full-height bar instead.
        if (innerCorner > 0f && fr.Width < inner.Height)
        {
            BeginScissor(fr);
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
        // The stick is shown only while a pointer holds it.
        if (!j.IsPointerHeld) return;
        var basePos = j.BaseScreenPosition;
        // Both sizes are diameters, so they are halved into radii.
        float rb = j.baseSize * k / 2f, rh = j.handleSize * k / 2f;
        var bc = RaylibColors.From(j.baseColor);
        Raylib.DrawCircleV(basePos, rb, bc);
        var edge = bc;
        // Doubled so the rim stands out from the disc. The cap matters because a cast to byte
        // would wrap: 200 doubled is 400, which would come out as 144.
        edge.A = (byte)System.Math.Min(255, edge.A * 2);
        Raylib.DrawRing(basePos, rb - MathF.Max(2f, 3f * k), rb, 0f, 360f, 48, edge);
        Raylib.DrawCircleV(j.HandleScreenPosition, rh, RaylibColors.From(j.handleColor));
    }

    // ---- texts ----

    static unsafe void DrawText(UiText t, Rectangle r, float k, UiFont fonts, in UiVisual v)
    {
        var c = Tint(t.DrawColor, v);
        if (c.A == 0 || t.text.Length == 0) return;
        float size = t.fontSize * k;
        // Too small to read. Returning here also means the sizes stored below are at least 1, so
        // the -1 set by Prepare cannot match one.
        if (size < 1f) return;
        var cache = Texts.GetValue(t, static _ => new TextCache());
        if (cache.Version != t.Version) Prepare(cache, t);

        // A text that shrinks to fit is laid out at its own size once, then again at the size that fits.
        var font = fonts.ForSize(size);
        float spacing = Spacing(font, size);
        // Compares with NominalSize, not LaidSize: a shrunk text has a LaidSize different from the
        // wanted size and would otherwise be laid out again each frame. The width counts only for
        // texts that wrap or shrink, as other layouts do not depend on it.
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
                    // Text width grows in proportion to size, so one division finds the fit: size
                    // 40 with a widest line of 300 pixels in a width of 200 gives about 26.7. The
                    // second Layout measures again, since the atlas for that size may be a
                    // different one.
                    float fit = size * r.Width / widest;
                    var small = fonts.ForSize(fit);
                    Layout(cache, small, fit, Spacing(small, fit), false, r.Width);
                }
            }
        }
        // From here on the size, font and spacing must be those the lines were measured with, or
        // the stored widths would align them wrongly.
        size = cache.LaidSize;
        font = fonts.ForSize(size);
        spacing = Spacing(font, size);

        float lineHeight = size * 1.15f;
        // The last line adds only its own size, not the gap below it: three lines at size 20 take
        // 2 * 23 + 20 = 66 pixels.
        float block = lineHeight * (cache.Lines - 1) + size;
        int a = (int)t.alignment;
        // The alignment value counts row by row through a 3 by 3 grid: 5 gives column 2 and row 1,
        // which is right-aligned at middle height.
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
                // No length is passed on: each line ends at the zero Layout wrote into Work.
                var text = (sbyte*)(bytes + cache.LineStarts[i]);
                // Whole pixels keep the glyphs crisp.
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                // Lowered by the outline width as well, so the shadow is not hidden behind an
                // outlined text.
                if (shadow.A > 0) Raylib.DrawTextEx(font, text, at + so + new Vector2(0f, ow), size, spacing, shadow);
                if (outline.A > 0)
                {
                    // The diagonal copies move by 0.7071 of the width on each axis, which puts
                    // them as far out as the straight ones: a width of 4 gives 2.83 each way.
                    float d = ow * 0.7071f;
                    Raylib.DrawTextEx(font, text, at + new Vector2(-ow, 0f), size, spacing, outline);
                    Raylib.DrawTextEx(font, text, at + new Vector2(ow, 0f), size, spacing, outline);
                    Raylib.DrawTextEx(font, text, at + new Vector2(0f, -ow), size, spacing, outline);
                    Raylib.DrawTextEx(font, text, at + new Vector2(0f, ow), size, spacing, outline);
                    Raylib.DrawTextEx(font, text, at + new Vector2(-d, -d), size, spacing, outline);
                    Raylib.DrawTextEx(font, text, at + new Vector2(d, -d), size, spacing, outline);
                    Raylib.DrawTextEx(font, text, at + new Vector2(-d, d), size, spacing, outline);
                    Raylib.DrawTextEx(font, text, at + new Vector2(d, d), size, spacing, outline);
                }
                // Drawn last so the letters cover the inner part of the eight outline copies.
                Raylib.DrawTextEx(font, text, at, size, spacing, c);
            }
        }
    }

    // The built-in pixel font needs a tenth of its size between letters; TTF glyphs carry their own advance.
    static float Spacing(Font font, float size) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : size / 50f;

    // The text as UTF-8, zero-terminated; line breaks are found when it is laid out.
    static void Prepare(TextCache cache, UiText t)
    {
        string s = t.text;
        int n = Encoding.UTF8.GetByteCount(s);
        // Both arrays grow together and keep their size afterwards, so Layout can copy Raw into
        // Work without a check. The extra byte is for the closing zero.
        if (cache.Raw.Length < n + 1) { cache.Raw = new byte[n + 1]; cache.Work = new byte[n + 1]; }
        Encoding.UTF8.GetBytes(s, 0, s.Length, cache.Raw, 0);
        cache.Raw[n] = 0;
        // Turns a carriage return into a space, so a Windows line break leaves only a space at the
        // end of the line. Looking at single bytes is enough, because UTF-8 uses no ASCII values
        // inside longer characters.
        for (int i = 0; i < n; i++) if (cache.Raw[i] == (byte)'\r') cache.Raw[i] = (byte)' ';
        cache.Length = n;
        cache.Version = t.Version;
        // Forgets the old layout, so DrawText lays the new bytes out before it draws them.
        cache.LaidSize = -1f;
        cache.NominalSize = -1f;
    }

    // Splits the text into lines, each ended by a zero so it can be handed to raylib as it stands: at every
    // '\n', and with wrapping also at the last space that keeps a line within the width.
    static unsafe void Layout(TextCache cache, Font font, float size, float spacing, bool wrap, float maxWidth)
    {
        int n = cache.Length;
        // Starts from fresh bytes, because an earlier layout replaced breaks in Work with zeros.
        Array.Copy(cache.Raw, cache.Work, n + 1);
        cache.Lines = 0;
        fixed (byte* work = cache.Work)
        {
            int start = 0;
            // Runs one step past the last byte so that the final line is closed too. A text ending
            // in a line break therefore gets an empty last line.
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
                        // Breaks at the previous space once the words up to this one are too wide.
                        // If five letters fit, "aa bb cc" passes at both spaces and is cut at the
                        // second after the loop; if four fit, it is cut at the first here. A
                        // single word wider than the limit has no earlier space and stays whole.
                        if (w > maxWidth && lastSpace > lineStart)
                        {
                            work[lastSpace] = 0;
                            AddLine(cache, lineStart, lastWidth);
                            lineStart = lastSpace + 1;
                            lastSpace = -1;
                            // The loop's increment brings j back to the new line's first byte, so
                            // the word that did not fit is measured again from there.
                            j = lineStart - 1;
                            continue;
                        }
                        lastSpace = j;
                        lastWidth = w;
                    }
                    // The loop tests only at spaces, so the last word is checked here and moves to
                    // its own line if it does not fit.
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

    /// <summary>
    /// Measures the bytes from one offset up to another by placing a zero at the end for the call.
    /// The byte is put back, since the caller still has to recognise the space or line break there.
    /// </summary>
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
        // Offsets and widths grow together by doubling and keep their size for later layouts, so
        // repeated layouts of a text soon stop allocating.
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
