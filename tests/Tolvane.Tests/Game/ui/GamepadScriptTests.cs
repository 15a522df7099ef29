/*
 * Plays a whole level through Program.Run with a script as its input, then judges the run by its
 * exit code, its log and the preference file it leaves behind. The constructor makes a temporary
 * folder, the test points the program's data and log into it, and Dispose removes it. The script
 * is also parsed here beforehand, to check which kinds of input it holds.
 */
using Tolvane.Desktop;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.UI;

/// <summary>docs/gamepad.script: level 1 from a new game with the pad alone, through the program itself.</summary>
public sealed class GamepadScriptTests : IDisposable
{
    /// <summary>
    /// The fresh GUID keeps test runs side by side out of each other's saves and logs.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tolvane-pad-" + Guid.NewGuid().ToString("N"));

    public GamepadScriptTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; swallowing it keeps the
        // clean-up from failing a test that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_pad_alone_digs_banks_buys_through_the_panel_defends_three_waves_and_wins_level_1()
    {
        var script = DocsFolder.File("gamepad.script");
        var events = InputScript.Parse(File.ReadAllText(script), script);
        // A key or pointer event would break the claim of the pad alone, so only pad events and
        // the quit may occur; the message names the script line that strays.
        Assert.All(events, e => Assert.True(e.Action is ScriptAction.PadDown or ScriptAction.PadUp or ScriptAction.PadStick or ScriptAction.Quit, $"line {e.Line}: {e.Action}"));
        Assert.Contains(events, e => e.Action == ScriptAction.PadStick && e.RightStick);

        var data = Path.Combine(_dir, "data");
        var log = Path.Combine(_dir, "pad.log");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The script's inputs fit only a run that unfolds the same way each time, hence the fixed
        // seed and the fixed step of about 1/60 s.
        int code = Program.Run(["--headless", "--skip-intro", "--seed", "7", "--time-step", "0.0166667", "--input-script", script,
                                "--data-dir", data, "--log", log], stdout, stderr, _ => null);
        Assert.True(code == 0, stderr.ToString());

        var lines = File.ReadAllLines(log);
        Assert.Contains("Orvessa -> OnLevelCompleted", lines);
        Assert.DoesNotContain(lines, l => l.Contains("OnLevelFailed", StringComparison.Ordinal));
        // What the save keeps: level 1 finished, the base's health bought with a banked gem, coins from the waves.
        var prefs = new PreferenceStore(Path.Combine(data, PreferenceStore.FileName));
        Assert.Equal(1, prefs.GetInt("Stats_MaxFinishedLevel", 0));
        var record = prefs.GetString("playerPrefsData", "");
        Assert.Contains("\"baseHPUpgradeLevel\": 2", record);
        Assert.Contains("\"currentLevel\": 2", record);
        Assert.True(prefs.GetInt(InventoryManager.strCoinsCount, 0) > 0);
    }
}
