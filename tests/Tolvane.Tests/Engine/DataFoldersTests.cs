/*
 * Checks which folder DataFolders.For picks for the game's data on Linux, Windows and macOS. The
 * system, the environment lookup and the home folder are handed in as arguments, so one machine
 * can check all three systems, with a row of Cases for each situation.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

public class DataFoldersTests
{
    const string LinuxHome = "/home/pat";
    const string MacHome = "/Users/pat";
    const string WindowsHome = @"C:\Users\pat";

    /// <summary>
    /// Expected paths go through Path.Combine because its separator is that of the machine running
    /// the tests, so a fixed string would match on one kind of system only. The last folder is
    /// lower-case on Linux and capitalised elsewhere.
    /// </summary>
    public static TheoryData<DataFolderSystem, string?, string?, string, string> Cases => new()
    {
        // system, XDG_DATA_HOME, APPDATA, home, expected
        { DataFolderSystem.Linux, null, null, LinuxHome, Path.Combine(LinuxHome, ".local", "share", "tolvane") },
        { DataFolderSystem.Linux, "/data/pat", null, LinuxHome, Path.Combine("/data/pat", "tolvane") },
        { DataFolderSystem.Linux, "", null, LinuxHome, Path.Combine(LinuxHome, ".local", "share", "tolvane") },
        // A relative XDG folder is not valid and is ignored, as the XDG rules say.
        { DataFolderSystem.Linux, "data", null, LinuxHome, Path.Combine(LinuxHome, ".local", "share", "tolvane") },
        { DataFolderSystem.Windows, null, @"C:\Users\pat\AppData\Roaming", WindowsHome, Path.Combine(@"C:\Users\pat\AppData\Roaming", "Tolvane") },
        { DataFolderSystem.Windows, null, null, WindowsHome, Path.Combine(WindowsHome, "AppData", "Roaming", "Tolvane") },
        // Windows and macOS have their own folders: XDG does not apply there.
        { DataFolderSystem.Windows, "/data/pat", @"D:\Roaming", WindowsHome, Path.Combine(@"D:\Roaming", "Tolvane") },
        { DataFolderSystem.MacOS, "/data/pat", null, MacHome, Path.Combine(MacHome, "Library", "Application Support", "Tolvane") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_system_keeps_the_data_where_its_own_programs_do(DataFolderSystem system, string? xdg, string? appData, string home, string expected)
    {
        // Stands in for the process environment; any other variable reads as unset.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "APPDATA" => appData, _ => null };
        Assert.Equal(expected, DataFolders.For(system, Env, home));
    }
}
