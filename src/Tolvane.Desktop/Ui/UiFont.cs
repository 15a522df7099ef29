using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// The interface's typeface: DejaVu Sans Bold from the system's font folders (the platform's own UI
/// font where there is no DejaVu). Glyphs are rasterised at a ladder of pixel sizes, each a quarter
/// larger than the one below, loaded the first time a text needs it; a text is drawn from the smallest
/// atlas at least as large as it appears, so it is never enlarged and at most slightly shrunk, and
/// stays sharp at any window size. The built-in pixel font is the last resort.
/// </summary>
public sealed class UiFont : IDisposable
{
    static readonly int[] Tiers = { 10, 12, 15, 19, 24, 30, 37, 46, 58, 72, 90, 112, 140, 175, 218, 272 };
    static readonly string[] FileNames = { "DejaVuSans-Bold.ttf", "DejaVuSans.ttf", "segoeuib.ttf", "segoeui.ttf", "Arial Bold.ttf", "Arial.ttf", "arialbd.ttf", "arial.ttf" };

    readonly Log _log;
    readonly string? _path;
    readonly Font[] _fonts = new Font[Tiers.Length];
    // Each tier's atlas alpha and glyph rectangles, for the rims made from it on a worker.
    readonly (byte[]? Coverage, Rectangle[]? Glyphs)[] _atlases = new (byte[]?, Rectangle[]?)[Tiers.Length];
    readonly bool[] _tried = new bool[Tiers.Length];
    bool _announced, _failed;

    UiFont(Log log, string? path)
    {
        _log = log;
        _path = path;
    }

    /// <summary>True when text falls back to the built-in pixel font.</summary>
    public bool IsBuiltIn => _path == null || _failed;

    public static UiFont Load(Log log)
    {
        var path = FindFontFile();
        if (path == null)
            log.Write("No TTF font in the system's font folders (on Debian: the package fonts-dejavu-core); text uses the built-in pixel font");
        var font = new UiFont(log, path);
        if (path != null) font.ForSize(32f);
        return font;
    }

    /// <summary>The atlas to draw text of <paramref name="pixels"/> window pixels from.</summary>
    public Font ForSize(float pixels)
    {
        if (IsBuiltIn) return Raylib.GetFontDefault();
        int i = 0;
        while (i < Tiers.Length - 1 && Tiers[i] < pixels) i++;
        // A tier that would not load falls back to the nearest one that did.
        for (int j = i; j >= 0; j--)
        {
            if (!_tried[j]) LoadTier(j);
            if (_fonts[j].Texture.Id != 0) return _fonts[j];
        }
        for (int j = i + 1; j < Tiers.Length; j++)
        {
            if (!_tried[j]) LoadTier(j);
            if (_fonts[j].Texture.Id != 0) return _fonts[j];
        }
        _failed = true;
        _log.Write($"The font {_path} could not be loaded; text uses the built-in pixel font");
        return Raylib.GetFontDefault();
    }

    unsafe void LoadTier(int i)
    {
        _tried[i] = true;
        var font = LoadPadded(_path!, Tiers[i], out var coverage);
        if (!Raylib.IsFontValid(font))
        {
            if (font.Texture.Id != 0 || font.Glyphs != null) Raylib.UnloadFont(font);
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[i] = font;
        _atlases[i] = (coverage, new ReadOnlySpan<Rectangle>(font.Recs, font.GlyphCount).ToArray());
        if (_announced) return;
        _announced = true;
        _log.Write($"Text font: {Path.GetFileName(_path)}");
    }

    /// <summary>
    /// Pixels of clear atlas around each glyph: half again what raylib's loader leaves, so that a text's rim,
    /// drawn from a picture of the atlas (<see cref="OutlineAtlas"/>), stays within its own glyph's room.
    /// </summary>
    public const int GlyphPadding = 6;

    // As raylib's own loader does, with more room between the glyphs.
    static unsafe Font LoadPadded(string path, int size, out byte[]? coverage)
    {
        coverage = null;
        int bytes = 0;
        byte* data = Raylib.LoadFileData(path, ref bytes);
        if (data == null) return default;
        try
        {
            fixed (int* codepoints = Codepoints)
            {
                var glyphs = Raylib.LoadFontData(data, bytes, size, codepoints, Codepoints.Length, FontType.Default);
                if (glyphs == null) return default;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
                var font = new Font { BaseSize = size, GlyphCount = Codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
                if (atlas.Data != null)
                {
                    font.Texture = Raylib.LoadTextureFromImage(atlas);
                    coverage = Coverage(atlas);
                    Raylib.UnloadImage(atlas);
                }
                return font;
            }
        }
        finally { Raylib.UnloadFileData(data); }
    }

    // The atlas's alpha, kept for the rims made from it (white glyphs: the grey channel is always full).
    static unsafe byte[]? Coverage(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return null;
        var alpha = new byte[atlas.Width * atlas.Height];
        var pixels = (byte*)atlas.Data;
        for (int i = 0; i < alpha.Length; i++) alpha[i] = pixels[2 * i + 1];
        return alpha;
    }

    /// <summary>
    /// The alpha of <paramref name="font"/>'s atlas (a byte a pixel) and its glyphs' rectangles, or nulls when
    /// it is not one of these tiers.
    /// </summary>
    public (byte[]? Coverage, Rectangle[]? Glyphs) AtlasOf(Font font)
    {
        for (int i = 0; i < _fonts.Length; i++)
            if (_fonts[i].Texture.Id == font.Texture.Id && font.Texture.Id != 0) return _atlases[i];
        return (null, null);
    }

    static readonly int[] Codepoints = BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Dashes, quotes, bullet, ellipsis, euro, arrows, star, check mark.
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713 });
        return list.ToArray();
    }

    static string? FindFontFile()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        string[] folders =
        {
            "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF",
            "/usr/share/fonts/dejavu-sans-fonts", "/usr/local/share/fonts", "/usr/share/fonts/truetype",
            Path.Combine(home, ".local", "share", "fonts"), Path.Combine(home, ".fonts"),
            "/Library/Fonts", "/System/Library/Fonts/Supplemental", Path.Combine(home, "Library", "Fonts"),
            windows,
        };
        foreach (var name in FileNames)
            foreach (var folder in folders)
            {
                if (string.IsNullOrEmpty(folder)) continue;
                var p = Path.Combine(folder, name);
                if (File.Exists(p)) return p;
            }
        // Other distributions keep their fonts deeper.
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                var options = new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4, IgnoreInaccessible = true };
                foreach (var name in FileNames.Take(2))
                {
                    var hit = Directory.EnumerateFiles(root, name, options).FirstOrDefault();
                    if (hit != null) return hit;
                }
            }
            catch (IOException) { }
        }
        return null;
    }

    public void Dispose()
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i].Texture.Id != 0) Raylib.UnloadFont(_fonts[i]);
            _fonts[i] = default;
        }
    }
}
