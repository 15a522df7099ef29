/*
 * Follows the two volumes from a click or drag in the settings, through the stored percentage, to
 * the loudness the sound output is given. Each test enters by OpenSettings, which pauses a running
 * game with Escape and can fill the preference store before the scene is built. Music is read from
 * the volume of its playing source, effects from the request recorded for a sound played on
 * purpose. The percentage scales a base level, 0.3 for music and 1 for effects.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Game.UI;

/// <summary>The settings' music and effect volumes: steps of 10 %, heard at once, kept, under the switches.</summary>
public class VolumeTests
{
    /// <summary>
    /// Seconds run before each input on the way to the settings and once they are open, 24 frames
    /// at 1/60 s.
    /// </summary>
    const float Settle = 0.4f;

    static TestGame OpenSettings(Action<PreferenceStore>? seed = null)
    {
        var g = new TestGame(seedStore: seed);
        g.StepSeconds(Settle);
        g.PressKey(Key.Escape);
        g.StepSeconds(Settle);
        g.Click(g.Button(UiNames.PauseSettings));
        g.StepSeconds(Settle);
        Assert.Equal(UiViewVisibility.Visible, g.Ui.viewSettings!.visibility);
        return g;
    }

    /// <summary>
    /// Plays a hit sound and reads the volume of the newest request on the effects source. It needs
    /// the effects switch on: when off, no request is added and an older one would be read.
    /// </summary>
    static float OneShotVolume(TestGame g)
    {
        var am = AudioManager.Instance;
        am.PlaySound(am.Sfx_Hit_01);
        return g.Sound.Calls.Last(c => c.Source == am.asSfx).Volume;
    }

    [Fact]
    public void The_buttons_step_each_volume_by_ten_percent_heard_at_once_and_kept_between_0_and_100()
    {
        using var g = OpenSettings();
        var music = AudioManager.Instance.asBackgroundMusic!;
        var s = g.Settings;
        // Today's levels at 100 %.
        Assert.Equal(("100 %", 100f, 0.3f, 1f), (s.musicVolume!.Value.text, s.musicVolume.Bar.value, music.volume, OneShotVolume(g)));
        Assert.False(s.musicVolume.Up.interactable);

        g.Click(s.musicVolume.Down);
        // The fallback of -1 makes a volume that was not stored fail here.
        Assert.Equal(90, g.Runtime.Prefs.GetInt(GameSettingsManager.strMusicVolume, -1));
        Assert.Equal(("90 %", 0.27f), (s.musicVolume.Value.text, music.volume), new VolumeComparer());
        // The playing track hears it at once.
        Assert.Equal(AudioCallKind.Changed, g.Sound.Calls.Last(c => c.Source == music).Kind);

        // Nine clicks bring 90 down to 0; the other three land on a button that can no longer be
        // pressed and must not go below.
        for (int i = 0; i < 12; i++) g.Click(s.musicVolume.Down);
        Assert.Equal(("0 %", 0f, false), (s.musicVolume.Value.text, music.volume, s.musicVolume.Down.interactable));
        g.Click(s.musicVolume.Up);
        Assert.Equal(10, GameSettingsManager.GetMusicVolume());

        g.Click(s.sfxVolume!.Down);
        g.Click(s.sfxVolume.Down);
        Assert.Equal(0.8f, OneShotVolume(g), 4);
        Assert.Equal(80, g.Runtime.Prefs.GetInt(GameSettingsManager.strSfxVolume, -1));
    }

    [Fact]
    public void A_switch_that_is_off_stays_silent_whatever_its_volume_and_stored_volumes_come_back_at_the_next_start()
    {
        using var g = OpenSettings(p =>
        {
            p.SetInt(GameSettingsManager.strMusicVolume, 40);
            p.SetInt(GameSettingsManager.strSfxVolume, 47);   // a hand edit: the nearest step
            p.SetInt(GameSettingsManager.strSfxEnabled, 0);
        });
        var am = AudioManager.Instance;
        Assert.Equal(("40 %", "50 %"), (g.Settings.musicVolume!.Value.text, g.Settings.sfxVolume!.Value.text));
        // 40 % of the music's 0.3 is 0.12.
        Assert.Equal(0.12f, am.asBackgroundMusic!.volume, 4);

        // Silence is checked by counting requests: neither the volume step nor the sound played
        // after it may add one while the switch is off.
        int before = g.Sound.Calls.Count(c => c.Source == am.asSfx);
        g.Click(g.Settings.sfxVolume.Up);
        am.PlaySound(am.Sfx_Hit_01);
        Assert.Equal(before, g.Sound.Calls.Count(c => c.Source == am.asSfx));

        g.Click(g.Settings.musicSwitch!.Row);
        Assert.False(am.asBackgroundMusic.isPlaying);
        // Turning the volume up must not restart a track that its switch has stopped.
        g.Click(g.Settings.musicVolume.Up);
        Assert.False(am.asBackgroundMusic.isPlaying);

        // Written straight to the store, past the buttons, so the getter itself has to limit and
        // round: 250 reads as 100, -3 as 0, and 55, halfway between steps, as 60.
        foreach (var (stored, read) in new[] { (250, 100), (-3, 0), (55, 60), (100, 100) })
        {
            g.Runtime.Prefs.SetInt(GameSettingsManager.strMusicVolume, stored);
            Assert.Equal(read, GameSettingsManager.GetMusicVolume());
        }
    }

    [Fact]
    public void A_press_on_the_bar_sets_the_nearest_step_and_a_drag_follows_the_pointer_until_it_lets_go()
    {
        using var g = OpenSettings();
        var bar = g.Settings.sfxVolume!.Bar;
        Assert.True(bar.Resolve(g.Runtime.Input.ScreenWidth, g.Runtime.Input.ScreenHeight, out var v));
        float y = (v.Min.Y + v.Max.Y) / 2f;
        // Turns a fraction of the bar's drawn width into a window x; 0.32 then falls nearest to 30
        // % and 0.77 to 80 %.
        float At(float t) => v.Min.X + t * v.Size.X;

        g.Input.PointerDown(At(0.32f), y);
        g.Step();
        Assert.Equal(30, GameSettingsManager.GetSfxVolume());
        g.Input.PointerMove(At(0.77f), y);
        g.Step();
        Assert.Equal(("80 %", 80), (g.Settings.sfxVolume.Value.text, GameSettingsManager.GetSfxVolume()));
        g.Input.PointerMove(v.Min.X - 200f, y);   // past the end: the end
        g.Step();
        Assert.Equal(0, GameSettingsManager.GetSfxVolume());
        g.Input.PointerUp();
        g.Step();
        // The middle of the bar would give 50 if the drag were still held.
        g.Input.PointerMove(At(0.5f), y);
        g.Step();
        Assert.Equal(0, GameSettingsManager.GetSfxVolume());
        // The music's bar was never touched, and a press elsewhere on the card moves neither.
        Assert.Equal(100, GameSettingsManager.GetMusicVolume());
        // The same x, 120 pixels above the bar.
        g.Tap(new System.Numerics.Vector2(At(0.5f), y - 120f));
        Assert.Equal((100, 0), (GameSettingsManager.GetMusicVolume(), GameSettingsManager.GetSfxVolume()));
    }

    /// <summary>
    /// Compares the text exactly and the loudness within 0.0001, as a scaled float need not equal
    /// the literal 0.27.
    /// </summary>
    sealed class VolumeComparer : IEqualityComparer<(string, float)>
    {
        public bool Equals((string, float) a, (string, float) b) => a.Item1 == b.Item1 && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;
        /// <summary>
        /// Hashes the text alone, because two loudnesses that count as equal may differ in their
        /// bits and so in their hashes.
        /// </summary>
        public int GetHashCode((string, float) obj) => obj.Item1.GetHashCode();
    }
}
