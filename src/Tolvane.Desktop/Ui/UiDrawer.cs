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
/// text, its size, its width or the font changes. On a frozen screen what stands still is drawn once into
/// pictures and only what moves each frame (<see cref="UiFrame"/>). The window owns one drawer, and the
/// drawer its scratch and pictures: nothing lives in a process-wide static.
/// </summary>
public sealed partial class UiDrawer : IDisposable
{
    readonly UiFrame Frame = new();
    readonly ConditionalWeakTable<UiText, TextCache> Texts = new();
    RenderTexture2D _bottom, _top;
    readonly OutlineAtlas _outlines = new();

    /// <summary>
    /// Draws the interface over the world. When this frame's world is a frozen picture still to be shown
    /// (<paramref name="world"/>), what stands still under the lowest element that moves is drawn once
    /// into a picture over the world's, what stands still over the highest one into a picture of its own,
    /// and only the rest is drawn each frame (<see cref="UiFrame.Plan"/>).
    /// </summary>
    public void Draw(Scene scene, int screenWidth, int screenHeight, UiFont font, SceneRenderer? world = null)
    {
        _outlines.TakeMade();
        bool frozen = world is { PicturePending: true };
        Frame.Observe(scene, screenWidth, screenHeight, frozen);
        if (frozen) DrawFrozen(world!, screenWidth, screenHeight, font);
        else
        {
            Frame.Forget();
            DrawElements(0, Frame.Count, screenWidth, screenHeight, font);
        }
        DrawFocus(scene, screenWidth, screenHeight);
    }

    public void Dispose()
    {
        Unload(ref _bottom);
        Unload(ref _top);
        _outlines.Dispose();
    }

    void DrawFrozen(SceneRenderer world, int width, int height, UiFont font)
    {
        var plan = Frame.Plan(world.PictureNumber, width, height);
        int n = Frame.Count, top = n - plan.Top;
        if (plan.Bottom == 0) world.ShowPicture();
        else
        {
            if (plan.RedrawBottom)
            {
                Begin(ref _bottom, width, height);
                try
                {
                    world.ShowPicture();
                    DrawElements(0, plan.Bottom, width, height, font);
                }
                catch { Frame.Forget(); throw; }
                finally { End(); }
            }
            else world.PictureShownAbove();
            SceneRenderer.Copy(_bottom.Texture, width, height);
        }
        if (plan.RedrawTop)
        {
            // Kept with its colours multiplied by its alpha, so that laid over the rest it blends as its
            // elements one by one would.
            Begin(ref _top, width, height);
            try
            {
                Raylib.ClearBackground(new RColor(0, 0, 0, 0));
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                DrawElements(top, n, width, height, font);
            }
            catch { Frame.Forget(); throw; }
            finally
            {
                Raylib.EndBlendMode();
                End();
            }
        }
        DrawElements(plan.Bottom, top, width, height, font);
        if (plan.Top > 0)
        {
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib.DrawTextureRec(_top.Texture, new Rectangle(0f, 0f, width, -height), Vector2.Zero, RColor.White);
            Raylib.EndBlendMode();
        }
    }

    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    static void Begin(ref RenderTexture2D picture, int width, int height)
    {
        if (picture.Id == 0 || picture.Texture.Width != width || picture.Texture.Height != height)
        {
            Unload(ref picture);
            picture = Raylib.LoadRenderTexture(width, height);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(picture);
    }

    static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
    }

    static void Unload(ref RenderTexture2D picture)
    {
        if (picture.Id != 0) Raylib.UnloadRenderTexture(picture);
        picture = default;
    }

    void DrawElements(int from, int to, int screenWidth, int screenHeight, UiFont font)
    {
        float k = UiSystem.Scale(screenWidth, screenHeight);
        for (int i = from; i < to; i++)
        {
            if (!Frame.Shown(i)) continue;
            ref readonly var v = ref Frame.Visual(i);
            var r = new Rectangle(v.Min, v.Size);
            float ek = k * v.Scale;
            switch (Frame[i])
            {
                case Joystick j: DrawJoystick(j, k); break;
                case UiSlider s: DrawSlider(s, r, ek, v); break;
                case UiText t: DrawText(t, r, ek, font, v); break;
                case UiImage img: DrawImage(img, r, ek, v); break;
                case UiConfetti c: DrawConfetti(c, r, ek, v); break;
            }
        }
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

    static void DrawShape(UiShape shape, Rectangle r, float cornerPx, RColor c)
    {
        switch (shape)
        {
            case UiShape.Circle:
                Sector(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), MathF.Min(r.Width, r.Height) / 2f, 0f, 360f, 48, c);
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
                Ring(centre, rad - width, rad, 0f, 360f, 48, c);
                break;
            case UiShape.RoundedRectangle:
                float shorter = MathF.Min(r.Width, r.Height);
                if (shorter <= 0f) return;
                var inner = new Rectangle(r.X + width / 2f, r.Y + width / 2f, r.Width - width, r.Height - width);
                float roundness = System.Math.Clamp(2f * MathF.Max(0f, cornerPx - width / 2f) / MathF.Min(inner.Width, inner.Height), 0f, 1f);
                Raylib.DrawRectangleRoundedLinesEx(inner, roundness, Segments(roundness * MathF.Min(inner.Width, inner.Height) / 2f + width / 2f, 90f, 12), width, c);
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
        float roundness = System.Math.Clamp(2f * cornerPx / shorter, 0f, 1f);
        if (roundness <= 0f) Raylib.DrawRectangleRec(r, c);
        else Raylib.DrawRectangleRounded(r, roundness, Segments(roundness * shorter / 2f, 90f, 12), c);
    }

    // Round parts of shapes and icons, cut into no more segments than keep them round (most: the cap).
    static void Circle(Vector2 centre, float radius, RColor c) => Sector(centre, radius, 0f, 360f, 36, c);

    static void Sector(Vector2 centre, float radius, float start, float end, int most, RColor c)
        => Raylib.DrawCircleSector(centre, radius, start, end, Segments(radius, MathF.Abs(end - start), most), c);

    static void Ring(Vector2 centre, float inner, float outer, float start, float end, int most, RColor c)
        => Raylib.DrawRing(centre, inner, outer, start, end, Segments(outer, MathF.Abs(end - start), most), c);

    /// <summary>
    /// Segments for an arc of <paramref name="degrees"/> at this radius (pixels) whose chords stray at most a
    /// quarter of a pixel from the curve: as round as more would be, and a small corner is not cut in twelve
    /// (the software renderer sets up every triangle). Never under four: the window layer takes fewer as
    /// "choose for me".
    /// </summary>
    internal static int Segments(float radiusPx, float degrees, int most)
    {
        if (radiusPx <= 0.25f) return 4;
        float step = 2f * MathF.Acos(1f - 0.25f / radiusPx);
        int n = (int)MathF.Ceiling(degrees * MathX.Deg2Rad / step);
        return Math.Clamp(n, 4, most);
    }

}
