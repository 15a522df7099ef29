/*
 * These tests cover the static GameSettingsManager: the defaults it reads, when a setter writes to
 * the preference store, and which change event it raises. Each test works on a CoreRun, whose
 * scene installs the core services over an in-memory store. The constructor subscribes to the five
 * events and records their names in _raised, so a test calls a setter and then checks the store
 * and that list.
 */
namespace Tolvane.Tests.Game.Persistence;

public class GameSettingsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each starts with an empty store. As a
    /// field initialiser it runs before the constructor body, so the services are installed before
    /// the handlers subscribe.
    /// </summary>
    readonly CoreRun _run = new();

    public void Dispose() => _run.Dispose();

    readonly List<string> _raised = new();

    public GameSettingsManagerTests()
    {
        GameSettingsManager.OnMusicActivationChanged += () => _raised.Add("Music");
        GameSettingsManager.OnSfxActivationChanged += () => _raised.Add("Sfx");
        GameSettingsManager.OnRemainderActivationChanged += () => _raised.Add("Remainder");
        GameSettingsManager.OnVibrationActivationChanged += () => _raised.Add("Vibration");
        GameSettingsManager.OnUsageAgreementAcceptanceChanged += () => _raised.Add("UsageAgreement");
    }

    /// <summary>
    /// The names match those the handlers record, so a test can compare the raised event with the
    /// name it passed in. The key is spelled out so that the store can be checked without the
    /// getter.
    /// </summary>
    static (Func<int> get, Action<int> set, string key) Setting(string which) => which switch
    {
        "Music" => (GameSettingsManager.GetMusicIsEnabled, GameSettingsManager.SetMusicIsEnabled, "MusicEnabled"),
        "Sfx" => (GameSettingsManager.GetSoundFxIsEnabled, GameSettingsManager.SetSoundFxIsEnabled, "SfxEnabled"),
        "Remainder" => (GameSettingsManager.GetRemainderIsEnabled, GameSettingsManager.SetRemainderIsEnabled, "RemainderEnabled"),
        "Vibration" => (GameSettingsManager.GetVibrationIsEnabled, GameSettingsManager.SetVibrationIsEnabled, "VibrationEnabled"),
        "UsageAgreement" => (GameSettingsManager.GetUsageAgreementAccepted, GameSettingsManager.SetUsageAgreementAccepted, "UsageAgreementAccepted"),
        _ => throw new ArgumentOutOfRangeException(nameof(which)),
    };

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        Assert.Equal((1, 1, 1, 1, 0), (GameSettingsManager.GetMusicIsEnabled(), GameSettingsManager.GetSoundFxIsEnabled(),
            GameSettingsManager.GetVibrationIsEnabled(), GameSettingsManager.GetRemainderIsEnabled(), GameSettingsManager.GetUsageAgreementAccepted()));
        Assert.Equal("Player", GameSettingsManager.GetPlayerName());
    }

    [Theory]
    [InlineData("Music", 1, 0)]
    [InlineData("Sfx", 1, 0)]
    [InlineData("Remainder", 1, 0)]
    [InlineData("Vibration", 1, 0)]
    [InlineData("UsageAgreement", 0, 1)]
    public void A_setter_writes_and_raises_only_when_the_value_changes(string which, int fresh, int other)
    {
        // For Music: 1 is the default and does nothing, 0 writes and raises once, 0 again is
        // silent, and -5 is stored unclamped and raises the second event.
        var (get, set, key) = Setting(which);

        set(fresh);                                  // already the default: nothing written, nothing raised
        Assert.False(_run.Prefs.HasKey(key));
        Assert.Empty(_raised);

        set(other);
        Assert.Equal(other, get());
        Assert.Equal(new[] { which }, _raised);

        set(other);
        Assert.Single(_raised);

        set(-5);                                     // any value is kept as it is
        Assert.Equal(-5, _run.Prefs.GetInt(key));
        Assert.Equal(2, _raised.Count);
    }

    [Fact]
    public void An_empty_or_absent_name_stores_the_default_name()
    {
        // A real name goes in first, and the store is read directly, because the getter returns
        // "Player" for a missing key too and would not prove a write.
        GameSettingsManager.SetPlayerName("Ana");
        Assert.Equal("Ana", GameSettingsManager.GetPlayerName());
        GameSettingsManager.SetPlayerName("");
        Assert.Equal("Player", _run.Prefs.GetString("PlayerName"));
        GameSettingsManager.SetPlayerName(null);
        Assert.Equal("Player", _run.Prefs.GetString("PlayerName"));
        Assert.Empty(_raised);
    }

    [Fact]
    public void An_unsubscribed_handler_hears_nothing_more()
    {
        int heard = 0;
        // Kept in a variable because -= removes only an equal delegate; the same lambda written
        // twice would not match.
        OnMusicActivationChangedDelegate h = () => heard++;
        GameSettingsManager.OnMusicActivationChanged += h;
        GameSettingsManager.SetMusicIsEnabled(0);
        GameSettingsManager.OnMusicActivationChanged -= h;
        // Going back to 1 is a real change that would raise the event, so a count of 1 shows the
        // handler is gone.
        GameSettingsManager.SetMusicIsEnabled(1);
        Assert.Equal(1, heard);
    }
}
