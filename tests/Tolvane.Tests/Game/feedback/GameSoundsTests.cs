/*
 * Checks the clips themselves: the manager's slots and GameSounds.All must hold the same names,
 * and the samples must keep to limits on length, loudness and smooth ends. Only the slot test
 * needs a running game; the others measure the data straight from GameSounds.
 */
using System.Reflection;
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Feedback;

public class GameSoundsTests
{
    /// <summary>
    /// Found by reflection, so a new public AudioClip field is tested without being listed here;
    /// the expected count of 34 must then change too.
    /// </summary>
    static readonly FieldInfo[] Slots = typeof(AudioManager).GetFields().Where(f => f.FieldType == typeof(AudioClip)).ToArray();

    [Fact]
    public void Every_slot_of_the_manager_gets_the_clip_of_its_name()
    {
        using var g = new TestGame();
        var am = AudioManager.Instance;
        Assert.Equal(34, Slots.Length);
        // An empty slot gives a null name and fails here.
        foreach (var slot in Slots) Assert.Equal(slot.Name, ((AudioClip?)slot.GetValue(am))?.name);
        Assert.Equal(Slots.Select(s => s.Name).OrderBy(n => n), GameSounds.All.Select(c => c.name).OrderBy(n => n));
    }

    // Each effect: short, audible, never clipping, starting and ending at rest.
    [Fact]
    public void Effects_are_short_audible_and_start_and_end_without_a_click()
    {
        foreach (var clip in GameSounds.All.Where(c => !c.name.StartsWith("Track", StringComparison.Ordinal)))
        {
            var d = clip.Data;
            Assert.Equal(clip.samples, d.Length);
            Assert.InRange(clip.length, 0.05f, 2f);
            // Widened to int first, because the absolute value of -32768 does not fit in 16 bits.
            int peak = d.Max(x => Math.Abs((int)x));
            Assert.True(peak is > 8000 and < 31500, $"{clip.name}: peak {peak}");
            Assert.True(Math.Abs((int)d[0]) < 200 && Math.Abs((int)d[^1]) < 200, $"{clip.name} starts or ends with a click");
        }
    }

    // A loop's end runs into its start: that step is no larger than the steps inside the track.
    [Theory]
    [InlineData("Track_InGame_Run_Normal")]
    [InlineData("Track_Menu_BackgroundMusic")]
    [InlineData("Track_InGame_Paused")]
    [InlineData("Track_InGame_Finished")]
    [InlineData("Track_Menu_InventoryBackgroundMusic")]
    public void Music_tracks_are_short_seamless_loops_that_never_fall_silent(string name)
    {
        var clip = GameSounds.Get(name);
        var d = clip.Data;
        Assert.InRange(clip.length, 15f, 45f);
        // For samples 0, 3, 5, 2 the seam is 2 and the largest inner step 3, which passes.
        int seam = Math.Abs(d[^1] - d[0]);
        int largest = 0;
        for (int i = 1; i < d.Length; i++) largest = Math.Max(largest, Math.Abs(d[i] - d[i - 1]));
        Assert.True(seam <= largest, $"{name}: the seam jumps {seam}, the track at most {largest}");
        // Every half second has something in it: no gap where a loop would seem to have stopped.
        int window = clip.frequency / 2;
        // Windows do not overlap, and a tail shorter than half a second is not measured.
        for (int w = 0; w + window <= d.Length; w += window)
        {
            double rms = Math.Sqrt(d.Skip(w).Take(window).Average(x => (double)x * x)) / 32768.0;
            // The limit is 1% of full scale, an RMS of about 328 in sample units.
            Assert.True(rms > 0.01, $"{name}: nearly silent at {w / (float)clip.frequency:0.0} s");
        }
    }
}
