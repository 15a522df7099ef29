using Raylib_cs;

namespace Tolvane.Desktop;

/// <summary>
/// The dark rim around a text's glyphs as one picture: for a font atlas's coverage, the coverage of the
/// atlas laid eight times at the rim's width around each glyph (left, right, up, down and the four
/// diagonals), blended one over another as eight draws of the text would be. Each glyph's rim stays in its
/// own room (its rectangle and the padding around it), so drawing a glyph never picks up a neighbour's.
/// Needs no window; runs on a worker.
/// </summary>
public static class GlyphRims
{
    // A glyph's room with its margin, kept by each thread that makes rims.
    [ThreadStatic] static byte[]? _room;

    /// <param name="coverage">The atlas's alpha, a byte a pixel, row by row from the top.</param>
    /// <param name="glyphs">Each glyph's rectangle in the atlas.</param>
    /// <param name="padding">The clear pixels the atlas keeps around each glyph.</param>
    /// <param name="rim">The rim's width in atlas pixels (at most the padding less a pixel and a half).</param>
    /// <param name="rims">Gets the rims' alpha, a byte a pixel, in the atlas's layout (at least the atlas's size).</param>
    public static void Make(ReadOnlySpan<byte> coverage, int width, int height, ReadOnlySpan<Rectangle> glyphs, int padding, float rim, Span<byte> rims)
    {
        if (coverage.Length < width * height) throw new ArgumentException("coverage smaller than the atlas", nameof(coverage));
        if (rims.Length < width * height) throw new ArgumentException("rims smaller than the atlas", nameof(rims));
        rims.Slice(0, width * height).Clear();
        float d = rim * 0.70710678f;
        Span<float> ox = stackalloc float[] { -rim, rim, 0f, 0f, -d, d, -d, d };
        Span<float> oy = stackalloc float[] { 0f, 0f, -rim, rim, -d, -d, d, d };
        // A copy shifted by a whole offset plus a fraction: every pixel reads the same four neighbours with
        // the same weights, as a quad drawn at that fraction of a pixel samples them.
        Span<int> dx = stackalloc int[8], dy = stackalloc int[8];
        Span<float> w00 = stackalloc float[8], w10 = stackalloc float[8], w01 = stackalloc float[8], w11 = stackalloc float[8];
        for (int i = 0; i < 8; i++)
        {
            float sx = -ox[i], sy = -oy[i];
            dx[i] = (int)MathF.Floor(sx);
            dy[i] = (int)MathF.Floor(sy);
            float tx = sx - dx[i], ty = sy - dy[i];
            w00[i] = (1f - tx) * (1f - ty) / 255f;
            w10[i] = tx * (1f - ty) / 255f;
            w01[i] = (1f - tx) * ty / 255f;
            w11[i] = tx * ty / 255f;
        }
        int margin = (int)MathF.Ceiling(rim) + 2;
        var room = _room ??= new byte[4096];
        foreach (var g in glyphs)
        {
            if (g.Width <= 0f || g.Height <= 0f) continue;
            int x0 = Math.Max(0, (int)g.X - padding), x1 = Math.Min(width, (int)MathF.Ceiling(g.X + g.Width) + padding);
            int y0 = Math.Max(0, (int)g.Y - padding), y1 = Math.Min(height, (int)MathF.Ceiling(g.Y + g.Height) + padding);
            if (x1 <= x0 || y1 <= y0) continue;
            // The glyph's room with a clear margin, so that no read leaves it.
            int rw = x1 - x0 + 2 * margin, rh = y1 - y0 + 2 * margin;
            if (room.Length < rw * rh) _room = room = new byte[rw * rh];
            Array.Clear(room, 0, rw * rh);
            for (int y = y0; y < y1; y++)
                coverage.Slice(y * width + x0, x1 - x0).CopyTo(room.AsSpan((y - y0 + margin) * rw + margin));
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    int at = (y - y0 + margin) * rw + (x - x0 + margin);
                    // Over, eight times: what stays uncovered is the product of what each copy leaves.
                    float clear = 1f;
                    for (int i = 0; i < 8; i++)
                    {
                        int p = at + dy[i] * rw + dx[i];
                        clear *= 1f - (room[p] * w00[i] + room[p + 1] * w10[i] + room[p + rw] * w01[i] + room[p + rw + 1] * w11[i]);
                    }
                    rims[y * width + x] = (byte)MathF.Round((1f - clear) * 255f);
                }
        }
    }
}
