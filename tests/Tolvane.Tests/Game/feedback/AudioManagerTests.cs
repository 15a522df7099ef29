/*
 * Runs a whole TestGame and checks what the audio manager does with its two sources: which music
 * track each game state sets, and how the stored and live music and effects switches gate
 * playback. Each test builds its own game first, because the manager and the settings are reached
 * through static instances. It then acts through the motor, the settings or the manager itself,
 * and reads back the recorded sound calls, filtered by source, or the state of the music source.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Game.Feedback;

public class AudioManagerTests
{
    const string Menu = "Track_Menu_BackgroundMusic", Run = "Track_InGame_Run_Normal", Paused = "Track_InGame_Paused", Finished = "Track_InGame_Finished";

    /// <summary>
    /// Looked up on every access instead of being kept, so it gives the manager of the game the
    /// running test has built.
    /// </summary>
    static AudioManager Audio => AudioManager.Instance;

    /// <summary>
    /// Cuts each recorded line just before " at ", so calls compare without what follows it. A line
    /// without " at " would make IndexOf return -1 and the range throw.
    /// </summary>
    static List<string> Kinds(TestGame g) => g.SoundOn(Audio.asBackgroundMusic).Select(c => c[..c.IndexOf(" at ", StringComparison.Ordinal)]).ToList();

    [Fact]
    public void A_fresh_install_plays_the_menu_track_at_start_then_the_run_track_then_the_finish_track()
    {
        using var g = new TestGame();
        // The level manager goes from INITIALIZED to PLAYING in the first frame: the menu track starts and gives way.
        Assert.Equal(new[] { $"Play {Menu} volume 0.3 loop", $"Stop {Menu} volume 0.3 loop", $"Play {Run} volume 0.3 loop" }, Kinds(g));
        g.Motor.FinishGameWaitUserAction(true);
        Assert.Equal($"Play {Finished} volume 0.3 loop", Kinds(g)[^1]);
        Assert.True(Audio.asBackgroundMusic!.isPlaying);
        // Comparing the full list fixes both number and order: exactly two sources on the
        // manager's object, effects before music.
        var sources = new List<AudioSource>();
        Audio.gameObject.GetComponents(sources);
        Assert.Equal(new[] { Audio.asSfx, Audio.asBackgroundMusic }, sources);
    }

    [Fact]
    public void Each_state_sets_its_track_and_the_others_leave_the_music_playing()
    {
        using var g = new TestGame();
        var music = Audio.asBackgroundMusic!;
        var table = new Dictionary<GameState, string>
        {
            [GameState.NONE] = Menu, [GameState.INITIALIZED] = Menu,
            [GameState.PLAYING] = Run, [GameState.PLAYING_TUTORIAL] = Run,
            [GameState.PAUSED] = Paused, [GameState.RESUMING] = Paused, [GameState.REVIVEING] = Paused,
            [GameState.FINISHED_WAITING_USER_ACTION] = Finished, [GameState.FINISHED] = Finished,
        };
        foreach (var state in Enum.GetValues<GameState>())
        {
            // Each round starts from PAUSED, so a state missing from the table must leave the
            // paused track in place; that is why the lookup below falls back to Paused. The call
            // count is taken after this reset, so it covers only the state under test.
            g.Motor.SetState(GameState.PAUSED);
            int calls = g.Sound.Calls.Count;
            g.Motor.SetState(state);
            string expected = table.TryGetValue(state, out var track) ? track : Paused;
            Assert.True(expected == music.clip!.name, $"{state}: {music.clip.name}");
            Assert.True(music.isPlaying, state.ToString());
            // The states without a track change nothing at all, and setting the track already set does not restart it.
            if (expected == Paused) Assert.Equal(calls, g.Sound.Calls.Count);
        }
    }

    [Fact]
    public void With_music_stored_off_no_track_plays_until_the_switch_is_turned_on()
    {
        // Seeded before the game starts, so the switch is already off when the first track is due.
        using var g = new TestGame(seedStore: p => p.SetInt(GameSettingsManager.strMusicEnabled, 0));
        var music = Audio.asBackgroundMusic!;
        Assert.Contains("PauseBackgroudMusic", g.Log);            // said when the stored switch took effect at start
        Assert.DoesNotContain(g.Sound.Calls, c => c.Source == music && c.Kind == AudioCallKind.Play);
        Assert.Equal(Run, music.clip!.name);                       // the track is set all the same
        Assert.False(music.isPlaying);

        GameSettingsManager.SetMusicIsEnabled(1);
        Assert.True(music.isPlaying);
        Assert.Equal($"Play {Run} volume 0.3 loop", Kinds(g)[^1]);
        g.Step(30);

        int mark = g.Log.Count;
        GameSettingsManager.SetMusicIsEnabled(0);
        Assert.Equal(new[] { "PauseBackgroudMusic" }, g.LogSince(mark));
        Assert.True(music.isPaused);
        // The track changes from run to finish while the switch is off, so turning it on again
        // must play the new track and not resume the old one.
        g.Motor.FinishGame(true);                                  // a change while off sets the finish track, silently
        Assert.Equal((Finished, false), (music.clip!.name, music.isPlaying));
        GameSettingsManager.SetMusicIsEnabled(1);
        Assert.Equal($"Play {Finished} volume 0.3 loop", Kinds(g)[^1]);
    }

    [Fact]
    public void With_effects_stored_off_nothing_plays_until_the_switch_is_turned_on()
    {
        using var g = new TestGame(seedStore: p => p.SetInt(GameSettingsManager.strSfxEnabled, 0));
        var am = Audio;
        am.PlaySound(am.Sfx_Hit_01);
        // OnButtonClick gives a routine, so it has to be handed to StartRoutine to run, unlike
        // PlaySound above.
        am.StartRoutine(am.OnButtonClick(0));
        Assert.Empty(g.SoundOn(am.asSfx));

        GameSettingsManager.SetSoundFxIsEnabled(1);
        am.StartRoutine(am.OnButtonClick(0));
        am.StartRoutine(am.OnButtonClick(3));
        am.StartRoutine(am.OnPlayerDied());
        am.StartRoutine(am.OnTreeHit(false));
        am.StartRoutine(am.OnRealMoneyIAPTransaction());
        // One clip per routine, in the order started: button 0 gives the main click, button 3 the
        // standard one. The whole call list can be compared because nothing was recorded while the
        // switch was off.
        Assert.Equal(new[] { "Sfx_Menu_Button_OnClick_Main_1", "Sfx_Menu_Button_OnClick_Standard_1", "Sfx_Ingame_Player_Died", "Sfx_Hit_01", "Sfx_Menu_Coins_Collected" },
                     g.Sound.Calls.Where(c => c.Source == am.asSfx).Select(c => c.Clip!.name));
        Assert.All(g.Sound.Calls.Where(c => c.Source == am.asSfx), c => Assert.Equal((AudioCallKind.PlayOneShot, 1f), (c.Kind, c.Volume)));
    }

    [Fact]
    public void Disabling_and_enabling_the_manager_leaves_one_subscription_to_each_event()
    {
        using var g = new TestGame();
        var am = Audio;
        // Two rounds, so that a handler left behind by disabling, or added twice by enabling,
        // would show in the counts.
        for (int i = 0; i < 2; i++)
        {
            am.enabled = false;
            Assert.Equal((0, 0, 0), Subscriptions(am));
            am.enabled = true;
        }
        Assert.Equal((1, 1, 1), Subscriptions(am));

        int mark = g.Log.Count;
        GameSettingsManager.SetMusicIsEnabled(0);
        // The same rule seen from outside: a second subscription would log this line twice.
        Assert.Equal(new[] { "PauseBackgroudMusic" }, g.LogSince(mark));
    }

    // How often the manager is on the state machine's and the settings' invocation lists.
    static (int state, int music, int sfx) Subscriptions(AudioManager am)
    {
        // Reads the private delegate field behind an event and counts the entries whose target is
        // the given object. A null delegate means no subscribers and counts as 0. The field is
        // found by name, so renaming it makes GetField return null and this helper throw.
        static int Count(object owner, string field, object target)
        {
            var d = (Delegate?)owner.GetType().GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(owner);
            return d?.GetInvocationList().Count(x => x.Target == target) ?? 0;
        }
        var settings = GameSettingsManager.Instance;
        return (Count(GameMotor.Instance, nameof(GameMotor.OnStateChange), am),
                Count(settings, "_onMusicActivationChanged", am), Count(settings, "_onSfxActivationChanged", am));
    }
}
