using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// What the local SDK layers were told, in order: the most recent calls kept in memory, and, with a data
/// folder, each appended as a JSON line to services.jsonl beside analytics.jsonl, with a timestamp and the
/// service's name. Nothing leaves the machine; a file that cannot be written costs the line. A call is
/// taken without allocating: its arguments come unboxed and the memory keeps a ring of them made up
/// front; <see cref="Calls"/> makes the readable record when asked.
/// </summary>
public sealed class SdkCallLog : IDisposable
{
    public const string FileName = "services.jsonl";
    /// <summary>How many of the latest calls the memory keeps.</summary>
    public const int KeptCalls = 1024;

    readonly record struct Entry(string Service, string Call, int Arguments, SdkArg A, SdkArg B);

    readonly Entry[] _kept = new Entry[KeptCalls];
    long _added;
    readonly JsonLinesFile? _file;

    public SdkCallLog(string? dataFolder = null, Log? log = null)
    {
        if (dataFolder == null) return;
        _file = new JsonLinesFile(Path.Combine(dataFolder, FileName), log, "could not append to {0}: {1}; service calls are kept in memory only until it can");
        // Lines with every kind of argument made and not written, while loading: code run for the first
        // time allocates, and the first call of a kind in play (a level's start) would pay it.
        Format(new Entry("warm-up", "warm-up", 2, Arg("text", ""), Arg("number", 0L)));
        Format(new Entry("warm-up", "warm-up", 2, Arg("flag", false), Arg("none", null)));
    }

    public string? FilePath => _file?.FilePath;

    /// <summary>The calls the memory keeps, oldest first.</summary>
    public IReadOnlyList<SdkCall> Calls
    {
        get
        {
            var calls = new List<SdkCall>();
            for (long i = Math.Max(0, _added - KeptCalls); i < _added; i++)
            {
                var e = _kept[i % KeptCalls];
                var args = new KeyValuePair<string, object?>[e.Arguments];
                if (e.Arguments > 0) args[0] = new(e.A.Name, e.A.Value);
                if (e.Arguments > 1) args[1] = new(e.B.Name, e.B.Value);
                calls.Add(new SdkCall(e.Service, e.Call, args));
            }
            return calls;
        }
    }

    /// <summary>The calls made to one service, in order, as text (see <see cref="SdkCall.ToString"/>).</summary>
    public List<string> Of(string service) => Calls.Where(c => c.Service == service).Select(c => c.ToString()).ToList();

    public void Add(string service, string call) => Add(new Entry(service, call, 0, default, default));

    public void Add(string service, string call, SdkArg a) => Add(new Entry(service, call, 1, a, default));

    public void Add(string service, string call, SdkArg a, SdkArg b) => Add(new Entry(service, call, 2, a, b));

    public static SdkArg Arg(string name, string? text) => SdkArg.Of(name, text);
    public static SdkArg Arg(string name, bool flag) => SdkArg.Of(name, flag);
    public static SdkArg Arg(string name, long number) => SdkArg.Of(name, number);

    void Add(in Entry e)
    {
        _kept[_added++ % KeptCalls] = e;
        if (_file == null) return;
        Format(e);
        _file.End();
    }

    void Format(in Entry e)
    {
        var w = _file!.Begin();
        w.WriteString("service", e.Service);
        w.WriteString("call", e.Call);
        w.WriteStartObject("arguments");
        if (e.Arguments > 0) e.A.Write(w);
        if (e.Arguments > 1) e.B.Write(w);
        w.WriteEndObject();
    }

    /// <summary>Lets the file go (at quit); a later call opens it again.</summary>
    public void Dispose() => _file?.Dispose();
}
