using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// The interface's typeface: DejaVu Sans from the system's font folders (the platform's own UI font
/// where there is no DejaVu), loaded at the largest size the interface draws so that big text stays
/// sharp, with mipmaps so that small text does too. The built-in pixel font is the last resort.
/// </summary>
public sealed class UiFont : IDisposable
{
    /// <summary>The largest text the interface draws, in reference pixels (540 × 960 layout).</summary>
    public const float LargestReferenceSize = 96f;
    const int MinSize = 32, MaxSize = 256;

    static readonly string[] FileNames = { "DejaVuSans-Bold.ttf", "DejaVuSans.ttf", "segoeuib.ttf", "segoeui.ttf", "Arial Bold.ttf", "Arial.ttf", "arialbd.ttf", "arial.ttf" };

    readonly Log _log;
    readonly string? _path;
    bool _loaded;

    UiFont(Log log, string? path)
    {
        _log = log;
        _path = path;
    }

    public Font Font { get; private set; }
    public int Size { get; private set; }
    public bool IsBuiltIn => !_loaded;

    public static UiFont Load(Log log, int windowWidth, int windowHeight)
    {
        var path = FindFontFile();
        var font = new UiFont(log, path);
        if (path == null)
        {
            log.Write("No TTF font in the system's font folders (on Debian: the package fonts-dejavu-core); text uses the built-in pixel font");
            font.Font = Raylib.GetFontDefault();
            return font;
        }
        font.EnsureFits(windowWidth, windowHeight);
        return font;
    }

    /// <summary>Reloads at a larger size when the window has grown past what the atlas was made for.</summary>
    public void EnsureFits(int windowWidth, int windowHeight)
    {
        if (_path == null) return;
        int want = Math.Clamp((int)MathF.Ceiling(LargestReferenceSize * UiSystem.Scale(windowWidth, windowHeight)), MinSize, MaxSize);
        if (_loaded && want <= Size) return;
        var font = Raylib.LoadFontEx(_path, want, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            if (!_loaded)
            {
                _log.Write($"The font {_path} could not be loaded; text uses the built-in pixel font");
                Font = Raylib.GetFontDefault();
            }
            return;
        }
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        if (_loaded) Raylib.UnloadFont(Font);
        else _log.Write($"Text font: {Path.GetFileName(_path)}");
        Font = font;
        Size = want;
        _loaded = true;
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
        if (_loaded) Raylib.UnloadFont(Font);
        _loaded = false;
    }
}
