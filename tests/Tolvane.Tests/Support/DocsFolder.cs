namespace Tolvane.Tests.Support;

/// <summary>The repository's docs/ folder, the first one above the test binaries (its scripts are played in tests).</summary>
public static class DocsFolder
{
    public static string File(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var path = Path.Combine(d.FullName, "docs", name);
            if (System.IO.File.Exists(path)) return path;
        }
        throw new InvalidOperationException($"docs/{name} not found above {AppContext.BaseDirectory}");
    }
}
