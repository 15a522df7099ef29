/*
 * Checks that the authored player tuning loads and that single edits to it are refused with the
 * right field and rule. Each row of Breaks is applied to a copy of the authored text in a folder
 * of its own, which is then loaded, so the real content is only read. The rows quote that text
 * exactly, so changing a quoted value or its spacing there means updating the row too.
 */
namespace Tolvane.Tests.Game.Scene;

public class PlayerTuningTests
{
    [Fact]
    public void The_authored_tuning_loads()
    {
        var t = PlayerTuningLoader.Load(TestGame.ContentFolder);
        Assert.Equal(4, t.zones.Length);
        Assert.True(t.playerMoveSpeed > 0f);
        Assert.Equal(3, t.camera.views.Length);
    }

    // A change to the authored file, and the field and words the message must name.
    public static TheoryData<string, string, string, string> Breaks => new()
    {
        { "\"playerMoveSpeed\": 3.4", "\"playerMoveSpeed\": 0", "playerMoveSpeed", "above 0" },
        { "\"diggerColliderRadius\": 1.0", "\"diggerColliderRadius\": 1.5", "diggerColliderRadius", "fits a dug corridor" },
        { "\"diggingRecoilStrength\": 0.75,", "", "diggingRecoilStrength", "is missing" },
        { "\"bodyScale\": 1.25", "\"bodyScale\": 1.25, \"walkSpeed\": 2", "walkSpeed", "unknown field" },
        { "\"center\": [2.25, 0.8, 1.37]", "\"center\": [0.3, 0.8, 1.37]", "zones.DigZone.center", "x = 0 free" },
        { "\"center\": [-2.7, 0.8, 1.37]", "\"center\": [-2.1, 0.8, 1.37]", "zones.FightZone.center", "both at once" },
        { "\"center\": [2.25, 0.8, 1.37]", "\"center\": [9, 0.8, 1.37]", "zones.DigZone.center", "never be reached" },
        { "\"size\": [2.4, 1.6, 4.0]", "\"size\": [2.4, 0, 4.0]", "zones.BaseZone.size", "above 0" },
        { "\"fieldOfView\": 60 },\n      \"fightCam\"", "\"fieldOfView\": 200 },\n      \"fightCam\"", "camera.views.baseCam.fieldOfView", "from 10 to 120" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_file_is_refused_with_its_field_and_rule(string find, string replace, string field, string rule)
    {
        // The fresh GUID keeps cases from sharing a folder.
        string folder = Path.Combine(Path.GetTempPath(), "tolvane-tuning-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string text = File.ReadAllText(Path.Combine(TestGame.ContentFolder, PlayerTuning.File));
            // Without this, a row that matches nothing would load the unbroken file and fail with
            // a less helpful message.
            Assert.Contains(find, text);
            // Replace changes every match, so the text to find must be specific. The field of view
            // row runs on to the fightCam line to pick out baseCam's value.
            File.WriteAllText(Path.Combine(folder, PlayerTuning.File), text.Replace(find, replace));
            var e = Assert.Throws<ContentException>(() => PlayerTuningLoader.Load(folder));
            Assert.Equal(PlayerTuning.File, e.File);
            // The whole path must match here, such as zones.DigZone.center, not just its
            // beginning.
            Assert.Equal(field, e.Field);
            Assert.Contains(rule, e.Message);
        }
        finally { Directory.Delete(folder, true); }
    }
}
