/*
 * Runs the benchmark named by the first argument and returns its exit code. Reflection finds the
 * benches: a type joins by having a public static Name and Run(string[]), so a new one needs no
 * entry here.
 */
namespace Tolvane.Bench;

/// <summary>Performance harness: `dotnet run -c Release --project bench/Tolvane.Bench -- NAME [options]`.</summary>
public static class Program
{
    static readonly Dictionary<string, (string about, Func<string[], int> run)> Benches = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Each bench registers itself here.</summary>
    static void RegisterAll()
    {
        foreach (var t in typeof(Program).Assembly.GetTypes())
        {
            var name = t.GetField("Name")?.GetValue(null) as string;
            var about = t.GetField("About")?.GetValue(null) as string;
            var run = t.GetMethod("Run", new[] { typeof(string[]) });
            // Lookup ignores case, and a repeated name replaces the earlier entry.
            if (name != null && run != null && run.IsStatic)
                Benches[name] = (about ?? "", a => (int)run.Invoke(null, new object[] { a })!);
        }
    }

    public static int Main(string[] args)
    {
        RegisterAll();
        if (args.Length == 0 || !Benches.TryGetValue(args[0], out var b))
        {
            Console.WriteLine("usage: Tolvane.Bench NAME [options]\n");
            foreach (var (n, (about, _)) in Benches.OrderBy(p => p.Key)) Console.WriteLine($"  {n,-14} {about}");
            // No arguments is a request for the list and succeeds; an unknown name gives 2.
            return args.Length == 0 ? 0 : 2;
        }
        return b.run(args[1..]);
    }
}
