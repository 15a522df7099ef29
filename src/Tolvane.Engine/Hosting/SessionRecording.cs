using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tolvane.Engine;

/// <summary>What a recording needs besides its frames to play a session again.</summary>
public sealed class RecordingHeader
{
    /// <summary>The program's version; a recording plays only on the version that made it.</summary>
    public string GameVersion = "";
    public int Seed;
    /// <summary>A hash of the content folder the session ran on.</summary>
    public string ContentHash = "";
    /// <summary>The options that change play, as the command line names them, space-separated.</summary>
    public string Options = "";
    /// <summary>When the session started (UTC), for people reading a bug report.</summary>
    public string StartedUtc = "";
    /// <summary>The preferences file as the session found it (null: there was none).</summary>
    public byte[]? Prefs;
}

public sealed class RecordingException : Exception
{
    public RecordingException(string message) : base(message) { }
}

public enum RecordKind : byte { End = 0, Frame = 1, PauseOn = 2, PauseOff = 3 }

/// <summary>
/// The recording format: a plain header (what the session needs besides its input), then a deflate
/// stream of records, one per frame (its time step and what the input source reported, as changes
/// from the frame before) and one per focus change. A file cut short (a crash, a copy taken in play)
/// reads up to its last whole record.
/// </summary>
public static class SessionRecording
{
    public const string Magic = "TOLVANE-RECORDING";
    public const byte FormatVersion = 1;

    // Which parts of a frame record follow its flags byte.
    internal const byte HasDt = 1, HasPointer = 2, HasKeys = 4, HasTaps = 8, HasScreen = 16, HasQuit = 32, HasPadButtons = 64, HasPadAxes = 128;

    internal static void WriteHeader(Stream s, RecordingHeader h)
    {
        using var w = new BinaryWriter(s, Encoding.UTF8, leaveOpen: true);
        w.Write(Encoding.ASCII.GetBytes(Magic));
        w.Write(FormatVersion);
        w.Write(h.GameVersion);
        w.Write(h.Seed);
        w.Write(h.ContentHash);
        w.Write(h.Options);
        w.Write(h.StartedUtc);
        w.Write(h.Prefs != null);
        if (h.Prefs != null)
        {
            w.Write(h.Prefs.Length);
            w.Write(h.Prefs);
        }
    }

    internal static RecordingHeader ReadHeader(Stream s, string name)
    {
        try
        {
            using var r = new BinaryReader(s, Encoding.UTF8, leaveOpen: true);
            var magic = r.ReadBytes(Magic.Length);
            if (Encoding.ASCII.GetString(magic) != Magic) throw new RecordingException($"{name} is not a recording of this game");
            byte format = r.ReadByte();
            if (format != FormatVersion) throw new RecordingException($"{name} is a recording in format {format}; this program reads format {FormatVersion}");
            var h = new RecordingHeader
            {
                GameVersion = r.ReadString(),
                Seed = r.ReadInt32(),
                ContentHash = r.ReadString(),
                Options = r.ReadString(),
                StartedUtc = r.ReadString(),
            };
            if (r.ReadBoolean())
            {
                int n = r.ReadInt32();
                if (n < 0 || n > 64 << 20) throw new RecordingException($"{name}: the header's preferences are {n} bytes long");
                h.Prefs = r.ReadBytes(n);
                if (h.Prefs.Length != n) throw new EndOfStreamException();
            }
            return h;
        }
        catch (EndOfStreamException)
        {
            throw new RecordingException($"{name} ends inside its header");
        }
    }

    /// <summary>Copies everything a source reports from one frame into another.</summary>
    public static void Copy(InputFrame from, InputFrame to)
    {
        to.PointerHeld = from.PointerHeld;
        to.PointerPressed = from.PointerPressed;
        to.PointerPosition = from.PointerPosition;
        Array.Copy(from.KeysHeld, to.KeysHeld, InputFrame.KeyCount);
        Array.Copy(from.KeysTapped, to.KeysTapped, InputFrame.KeyCount);
        to.QuitRequested = from.QuitRequested;
        to.ScreenWidth = from.ScreenWidth;
        to.ScreenHeight = from.ScreenHeight;
        Array.Copy(from.PadHeld, to.PadHeld, InputFrame.PadButtonCount);
        Array.Copy(from.PadAxes, to.PadAxes, InputFrame.PadAxisCount);
    }
}

/// <summary>Writes a session's frames as they happen. Nothing allocates per frame.</summary>
public sealed class RecordingWriter : IDisposable
{
    readonly Stream _file;
    readonly DeflateStream _z;
    readonly InputFrame _last = new() { ScreenWidth = -1, ScreenHeight = -1 };
    readonly byte[] _buf = new byte[512];
    float _lastDt = float.NaN;
    bool _disposed;

    RecordingWriter(Stream file)
    {
        _file = file;
        _z = new DeflateStream(file, CompressionLevel.Fastest, leaveOpen: true);
    }

    /// <summary>Starts a recording on <paramref name="file"/>, which the writer owns from now on.</summary>
    public static RecordingWriter Start(Stream file, RecordingHeader header)
    {
        SessionRecording.WriteHeader(file, header);
        return new RecordingWriter(file);
    }

    public long Frames { get; private set; }
    /// <summary>Bytes that reached the file so far (the header and the compressed records flushed).</summary>
    public long BytesWritten => _disposed ? _finalLength : _file.Position;
    long _finalLength;

    public void WriteFrame(float dt, InputFrame f)
    {
        int n = 2;
        byte flags = 0;
        var last = _last;
        if (BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(_lastDt))
        {
            flags |= SessionRecording.HasDt;
            n = PutFloat(n, dt);
            _lastDt = dt;
        }
        if (f.PointerHeld != last.PointerHeld || f.PointerPressed != last.PointerPressed || f.PointerPosition != last.PointerPosition)
        {
            flags |= SessionRecording.HasPointer;
            _buf[n++] = (byte)((f.PointerHeld ? 1 : 0) | (f.PointerPressed ? 2 : 0));
            n = PutFloat(n, f.PointerPosition.X);
            n = PutFloat(n, f.PointerPosition.Y);
        }
        n = PutFlips(n, f.KeysHeld, last.KeysHeld, SessionRecording.HasKeys, ref flags);
        int countAt = n++;
        int taps = 0;
        for (int k = 0; k < InputFrame.KeyCount; k++)
            if (f.KeysTapped[k]) { _buf[n++] = (byte)k; taps++; }
        if (taps > 0) { flags |= SessionRecording.HasTaps; _buf[countAt] = (byte)taps; }
        else n--;
        if (f.ScreenWidth != last.ScreenWidth || f.ScreenHeight != last.ScreenHeight)
        {
            flags |= SessionRecording.HasScreen;
            BinaryPrimitives.WriteInt32LittleEndian(_buf.AsSpan(n), f.ScreenWidth);
            BinaryPrimitives.WriteInt32LittleEndian(_buf.AsSpan(n + 4), f.ScreenHeight);
            n += 8;
        }
        if (f.QuitRequested) flags |= SessionRecording.HasQuit;
        n = PutFlips(n, f.PadHeld, last.PadHeld, SessionRecording.HasPadButtons, ref flags);
        bool axes = false;
        for (int a = 0; a < InputFrame.PadAxisCount; a++) axes |= f.PadAxes[a] != last.PadAxes[a];
        if (axes)
        {
            flags |= SessionRecording.HasPadAxes;
            for (int a = 0; a < InputFrame.PadAxisCount; a++) n = PutFloat(n, f.PadAxes[a]);
        }
        _buf[0] = (byte)RecordKind.Frame;
        _buf[1] = flags;
        _z.Write(_buf, 0, n);
        SessionRecording.Copy(f, last);
        Frames++;
    }

    public void WritePause(bool paused)
    {
        _buf[0] = (byte)(paused ? RecordKind.PauseOn : RecordKind.PauseOff);
        _z.Write(_buf, 0, 1);
    }

    /// <summary>Pushes what was written to the file, so that a copy or a crash keeps it.</summary>
    public void Flush()
    {
        _z.Flush();
        _file.Flush();
    }

    int PutFloat(int n, float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buf.AsSpan(n), v);
        return n + 4;
    }

    int PutFlips(int n, bool[] now, bool[] before, byte flag, ref byte flags)
    {
        int countAt = n++, count = 0;
        for (int i = 0; i < now.Length; i++)
            if (now[i] != before[i]) { _buf[n++] = (byte)i; count++; }
        if (count == 0) return countAt;
        flags |= flag;
        _buf[countAt] = (byte)count;
        return n;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            _z.Dispose();
            _file.Flush();
            _finalLength = _file.Position;
        }
        finally { _file.Dispose(); }
    }
}

/// <summary>Reads a recording back: its header at once, then its records one at a time.</summary>
public sealed class RecordingReader : IDisposable
{
    readonly Stream _file;
    readonly Stream _z;
    readonly InputFrame _state = new();
    readonly byte[] _buf = new byte[16];
    float _dt;

    RecordingReader(Stream file, RecordingHeader header)
    {
        _file = file;
        Header = header;
        _z = new BufferedStream(new DeflateStream(file, CompressionMode.Decompress, leaveOpen: true), 1 << 16);
    }

    /// <summary>Opens a recording; throws <see cref="RecordingException"/> for a file that is not one.</summary>
    public static RecordingReader Open(Stream file, string name)
    {
        try { return new RecordingReader(file, SessionRecording.ReadHeader(file, name)); }
        catch { file.Dispose(); throw; }
    }

    public RecordingHeader Header { get; }
    /// <summary>The recording ended inside a record (cut short), not after its last one.</summary>
    public bool CutShort { get; private set; }

    /// <summary>
    /// The next record. For a frame, <paramref name="frame"/> gets what the source reported and
    /// <paramref name="dt"/> its time step.
    /// </summary>
    public RecordKind Next(InputFrame frame, out float dt)
    {
        dt = _dt;
        try
        {
            int tag = _z.ReadByte();
            switch (tag)
            {
                case -1: return RecordKind.End;
                case (int)RecordKind.PauseOn: return RecordKind.PauseOn;
                case (int)RecordKind.PauseOff: return RecordKind.PauseOff;
                case (int)RecordKind.Frame: break;
                default: throw new InvalidDataException($"unknown record {tag}");
            }
            ReadFrame();
            dt = _dt;
            SessionRecording.Copy(_state, frame);
            return RecordKind.Frame;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            CutShort = true;
            return RecordKind.End;
        }
    }

    void ReadFrame()
    {
        var s = _state;
        int flags = Byte();
        if ((flags & SessionRecording.HasDt) != 0) _dt = Float();
        if ((flags & SessionRecording.HasPointer) != 0)
        {
            int state = Byte();
            s.PointerHeld = (state & 1) != 0;
            s.PointerPressed = (state & 2) != 0;
            float x = Float();
            s.PointerPosition = new System.Numerics.Vector2(x, Float());
        }
        if ((flags & SessionRecording.HasKeys) != 0) Flip(s.KeysHeld);
        Array.Clear(s.KeysTapped);
        if ((flags & SessionRecording.HasTaps) != 0)
            for (int i = Byte(); i > 0; i--) s.KeysTapped[Index(InputFrame.KeyCount)] = true;
        if ((flags & SessionRecording.HasScreen) != 0)
        {
            Fill(8);
            s.ScreenWidth = BinaryPrimitives.ReadInt32LittleEndian(_buf);
            s.ScreenHeight = BinaryPrimitives.ReadInt32LittleEndian(_buf.AsSpan(4));
        }
        s.QuitRequested = (flags & SessionRecording.HasQuit) != 0;
        if ((flags & SessionRecording.HasPadButtons) != 0) Flip(s.PadHeld);
        if ((flags & SessionRecording.HasPadAxes) != 0)
            for (int a = 0; a < InputFrame.PadAxisCount; a++) s.PadAxes[a] = Float();
    }

    void Flip(bool[] held)
    {
        for (int i = Byte(); i > 0; i--)
        {
            int k = Index(held.Length);
            held[k] = !held[k];
        }
    }

    int Index(int count)
    {
        int i = Byte();
        if (i >= count) throw new InvalidDataException($"index {i} out of range");
        return i;
    }

    int Byte()
    {
        int b = _z.ReadByte();
        if (b < 0) throw new EndOfStreamException();
        return b;
    }

    float Float()
    {
        Fill(4);
        return BinaryPrimitives.ReadSingleLittleEndian(_buf);
    }

    void Fill(int n)
    {
        _z.ReadExactly(_buf, 0, n);
    }

    public void Dispose()
    {
        _z.Dispose();
        _file.Dispose();
    }
}
