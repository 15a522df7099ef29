using Raylib_cs;

namespace Tolvane.Desktop;

/// <summary>
/// A text's dark rim drawn in one pass instead of eight: for each font atlas and rim width, a texture of
/// the glyphs' rims (<see cref="GlyphRims"/>), made on a worker thread of its own the first time a text asks
/// for it and drawn with the font's glyph rectangles. White with the rims' alpha, so a rim drawn from it in
/// one colour looks as the eight passes did. Until it is there, and for a rim wider than the atlas's padding
/// allows, the text is drawn in eight passes as before. Nothing here is drawn into: the software renderer
/// finishes all drawing so far whenever a texture that was drawn into is used, which would cost a flush a
/// text. Asking for a rim allocates nothing in the frame: the requests are made when the atlas is.
/// </summary>
sealed class OutlineAtlas : IDisposable
{
    const int MostKept = 48;

    /// <summary>Rim textures sent to the renderer in one frame: each is a copy of a megabyte or two, about a millisecond.</summary>
    public const int TakenPerFrame = 1;

    sealed class Job
    {
        public Font Font;
        public int Width;
        public byte[] Coverage = Array.Empty<byte>();
        public Rectangle[] Glyphs = Array.Empty<Rectangle>();
        public volatile byte[]? Pixels;
        public volatile bool Done;
        public bool Taken;
    }

    // Compared by a comparer of its own: a tuple's default one makes its parts' comparers at the first
    // lookup that finds entries, which would fall in a frame of play.
    readonly Dictionary<(uint Texture, int Width), Font> _made = new(MostKept, new KeyComparer());
    readonly Job[] _jobs = new Job[MostKept];
    readonly List<Texture2D> _textures = new(MostKept);
    readonly Queue<Job> _queue = new(MostKept);
    readonly object _gate = new();
    int _jobCount;
    readonly Thread _worker;
    volatile bool _stopping;

    // One rim at a time on its way to the renderer: the worker fills it, a frame sends it and gives it back,
    // so making rims reuses two buffers instead of leaving megabytes for the collector.
    readonly SemaphoreSlim _outFree = new(1);
    byte[] _alpha = Array.Empty<byte>(), _out = Array.Empty<byte>();

    /// <summary>Starts the worker now, so that the first rim asked for in play makes no thread.</summary>
    public OutlineAtlas()
    {
        for (int i = 0; i < _jobs.Length; i++) _jobs[i] = new Job();
        _worker = new Thread(Work) { IsBackground = true, Name = "Text rims" };
        _worker.Start();
    }

    /// <summary>The font to draw a rim of <paramref name="atlasPixels"/> (in the atlas's pixels) from, or none yet.</summary>
    public Font Find(Font font, UiFont fonts, float atlasPixels)
    {
        // Quarter pixels: a text that scales a little does not make a texture for every frame.
        int width = (int)MathF.Round(atlasPixels * 4f);
        // Its rim and the bilinear sampling's reach stay within the glyph's own padding.
        if (width <= 0 || width > (font.GlyphPadding - 1.5f) * 4f) return default;
        if (_made.TryGetValue((font.Texture.Id, width), out var made)) return made;
        for (int i = 0; i < _jobCount; i++)
            if (_jobs[i].Font.Texture.Id == font.Texture.Id && _jobs[i].Width == width) return default;
        if (_jobCount == _jobs.Length || _stopping) return default;
        var (coverage, glyphs) = fonts.AtlasOf(font);
        if (coverage == null || glyphs == null) return default;
        var job = _jobs[_jobCount++];
        (job.Font, job.Width, job.Coverage, job.Glyphs) = (font, width, coverage, glyphs);
        lock (_gate)
        {
            _queue.Enqueue(job);
            Monitor.Pulse(_gate);
        }
        return default;
    }

    void Work()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_stopping) return;
                job = _queue.Dequeue();
            }
            bool holding = false;
            try
            {
                var t = job.Font.Texture;
                int n = t.Width * t.Height;
                if (_alpha.Length < n) _alpha = new byte[n];
                GlyphRims.Make(job.Coverage, t.Width, t.Height, job.Glyphs, job.Font.GlyphPadding, job.Width / 4f, _alpha);
                _outFree.Wait();
                holding = true;
                if (_stopping) return;
                if (_out.Length < 2 * n) _out = new byte[2 * n];
                // White with the rims' alpha, laid out as the font's own atlas.
                for (int p = 0; p < n; p++) { _out[2 * p] = 255; _out[2 * p + 1] = _alpha[p]; }
                job.Pixels = _out;
            }
            catch (Exception)
            {
                // No rim: its texts keep the eight passes, the same picture a little dearer.
                if (holding) _outFree.Release();
            }
            job.Done = true;
        }
    }

    /// <summary>Takes in up to <see cref="TakenPerFrame"/> of the rims the worker has made.</summary>
    public unsafe void TakeMade()
    {
        int taken = 0;
        for (int i = 0; i < _jobCount && taken < TakenPerFrame; i++)
        {
            var job = _jobs[i];
            if (job.Taken || !job.Done) continue;
            job.Taken = true;
            var pixels = job.Pixels;
            job.Pixels = null;
            if (pixels == null) continue;
            taken++;
            var font = job.Font;
            Texture2D texture;
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = font.Texture.Width, Height = font.Texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                texture = Raylib.LoadTextureFromImage(image);
            }
            _outFree.Release();
            if (texture.Id == 0) continue;
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            _textures.Add(texture);
            var outlined = font;
            outlined.Texture = texture;
            // Each glyph is drawn with the room its rim takes, not the whole padding: fewer pixels to blend.
            outlined.GlyphPadding = Math.Min(font.GlyphPadding, (int)MathF.Ceiling(job.Width / 4f + 1.5f));
            _made[(font.Texture.Id, job.Width)] = outlined;
        }
    }

    sealed class KeyComparer : IEqualityComparer<(uint Texture, int Width)>
    {
        public bool Equals((uint Texture, int Width) a, (uint Texture, int Width) b) => a.Texture == b.Texture && a.Width == b.Width;
        public int GetHashCode((uint Texture, int Width) k) => (int)k.Texture * 397 ^ k.Width;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.Pulse(_gate);
        }
        _outFree.Release();
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _textures.Clear();
        _made.Clear();
    }
}
