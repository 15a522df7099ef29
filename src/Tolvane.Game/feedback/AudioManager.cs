using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Plays the game's sound: one source for the looping music, chosen from the game state, and one for
/// one-shot effects, both obeying the stored music and effect switches, at start and whenever they
/// change. A state change while music is off still sets the track, so it plays once music is back on.
/// The stored volumes scale the two sources' levels at once; a switch that is off stays silent whatever
/// its volume says.
/// </summary>
public sealed class AudioManager : SceneSingleton<AudioManager>
{
    public bool bIsMusicEnabled = true;
    public float fMusicVolume = 0.3f;
    public bool bIsSfxEnabled = true;
    /// <summary>The effects' level at a volume of 100 %.</summary>
    public float fSfxVolume = 1.0f;

    public AudioSource? asBackgroundMusic;
    public AudioSource? asSfx;

    public AudioClip? Track_InGame_Run_Normal;
    public AudioClip? Track_InGame_Paused;
    public AudioClip? Track_InGame_Finished;
    public AudioClip? Track_Menu_BackgroundMusic;
    public AudioClip? Track_Menu_InventoryBackgroundMusic;
    public AudioClip? Sfx_Hit_01;
    public AudioClip? Sfx_Hit_02;
    public AudioClip? Sfx_Hit_03;
    public AudioClip? Sfx_Hit_04;
    public AudioClip? Sfx_Ingame_Player_Died;
    public AudioClip? Sfx_Ingame_Enemy_Died;
    public AudioClip? Sfx_Ingame_Enemy_Destroyed;
    public AudioClip? Sfx_Ingame_Enemy_NearMissPrecursor;
    public AudioClip? Sfx_Ingame_Enemy_NearMiss;
    public AudioClip? Sfx_InGame_Movement_Jumped_Normal;
    public AudioClip? Sfx_InGame_Grabbed_Coin;
    public AudioClip? Sfx_InGame_Grabbed_Gem;
    public AudioClip? Sfx_InGame_Grabbed_Magnet;
    public AudioClip? Sfx_InGame_Grabbed_Shield;
    public AudioClip? Sfx_InGame_Grabbed_DestructorBomb;
    public AudioClip? Sfx_InGame_Grabbed_SpeedBooster;
    public AudioClip? Sfx_InGame_Grabbed_MagicBox;
    public AudioClip? Sfx_InGame_Grabbed_PointMultiplier;
    public AudioClip? Sfx_InGame_Obstacle_Trash;
    public AudioClip? Sfx_InGame_Obstacle_Oil;
    public AudioClip? Sfx_InGame_Obstacle_Static_Vehicle;
    public AudioClip? Sfx_InGame_Obstacle_Moving_Vehicle;
    public AudioClip? Sfx_Menu_Button_OnClick_Main_1;
    public AudioClip? Sfx_Menu_Button_OnClick_Standard_1;
    public AudioClip? Sfx_Menu_Button_OnClick_Close_Panel_1;
    public AudioClip? Sfx_Menu_Coins_Collected;
    public AudioClip? Sfx_Menu_Inventory_Button_Buy_OnClick;
    public AudioClip? Sfx_Menu_Inventory_Button_Equip_OnClick;
    public AudioClip? Sfx_Menu_Inventory_Button_View_Vehicle_OnClick;

    protected override void Awake()
    {
        base.Awake();
        asSfx = AddComponent<AudioSource>();
        asBackgroundMusic = AddComponent<AudioSource>();
        // No track is set yet, so nothing plays: the first state change with a track starts the music.
        OnVolumeChanged();
        OnMusicActivationChanged();
        OnSfxActivationChanged();
    }

    protected override void OnEnable()
    {
        GameMotor.Instance.OnStateChange += OnGameStateChange;
        GameSettingsManager.OnMusicActivationChanged += OnMusicActivationChanged;
        GameSettingsManager.OnSfxActivationChanged += OnSfxActivationChanged;
        GameSettingsManager.OnVolumeChanged += OnVolumeChanged;
    }

    protected override void OnDisable()
    {
        var motor = GameMotor.InstanceOrNull;
        if (motor != null) motor.OnStateChange -= OnGameStateChange;
        GameSettingsManager.OnMusicActivationChanged -= OnMusicActivationChanged;
        GameSettingsManager.OnSfxActivationChanged -= OnSfxActivationChanged;
        GameSettingsManager.OnVolumeChanged -= OnVolumeChanged;
    }

    public void EnableMusic(bool bEnabled)
    {
        bIsMusicEnabled = bEnabled;
        if (bEnabled) PlayBackgroudMusic(false);
        else PauseBackgroudMusic();
    }

    public void EnableSoundFx(bool bEnabled) => bIsSfxEnabled = bEnabled;

    public void SetBackgroudMusic(AudioClip? ac, bool bPlay)
    {
        if (ac == null || asBackgroundMusic == null) return;
        asBackgroundMusic.clip = ac;
        asBackgroundMusic.volume = MusicLevel;
        asBackgroundMusic.loop = true;
        if (bPlay) PlayBackgroudMusic(false);
    }

    /// <param name="bReset">has no effect</param>
    public void PlayBackgroudMusic(bool bReset)
    {
        var source = asBackgroundMusic;
        if (source != null && source.clip != null && bIsMusicEnabled && !source.isPlaying) source.Play();
    }

    public void PauseBackgroudMusic()
    {
        Log.Write("PauseBackgroudMusic");
        var source = asBackgroundMusic;
        if (source != null && source.clip != null && source.isPlaying) source.Pause();
    }

    public void PlaySound(AudioClip? acSfx)
    {
        if (asSfx != null && acSfx != null && bIsSfxEnabled) asSfx.PlayOneShot(acSfx);
    }

    public void OnGameStateChange(GameState gsOld, GameState gsNew)
    {
        var track = TrackFor(gsNew);
        if (track != null) SetBackgroudMusic(track, true);
    }

    /// <summary>The track a state sets, or null where the state leaves the music as it is.</summary>
    AudioClip? TrackFor(GameState gs) => gs switch
    {
        GameState.NONE or GameState.INITIALIZED => Track_Menu_BackgroundMusic,
        GameState.PLAYING or GameState.PLAYING_TUTORIAL => Track_InGame_Run_Normal,
        GameState.PAUSED or GameState.RESUMING or GameState.REVIVEING => Track_InGame_Paused,
        GameState.FINISHED_WAITING_USER_ACTION or GameState.FINISHED => Track_InGame_Finished,
        _ => null,
    };

    public void OnMusicActivationChanged() => EnableMusic(GameSettingsManager.GetMusicIsEnabled() > 0);

    public void OnSfxActivationChanged() => EnableSoundFx(GameSettingsManager.GetSoundFxIsEnabled() > 0);

    float MusicLevel => fMusicVolume * GameSettingsManager.GetMusicVolume() / GameSettingsManager.nVolumeMax;

    public void OnVolumeChanged()
    {
        if (asBackgroundMusic != null) asBackgroundMusic.volume = MusicLevel;
        if (asSfx != null) asSfx.volume = fSfxVolume * GameSettingsManager.GetSfxVolume() / GameSettingsManager.nVolumeMax;
    }

    // ---- one-shot routines: each plays its clip, waits a frame and ends ----

    public IEnumerator<Wait> OnButtonClick(int nType)
    {
        PlaySound(nType == 0 ? Sfx_Menu_Button_OnClick_Main_1 : Sfx_Menu_Button_OnClick_Standard_1);
        yield return Wait.Frame;
    }

    /// <param name="bEnabled">has no effect</param>
    public IEnumerator<Wait> OnTreeHit(bool bEnabled)
    {
        PlaySound(Sfx_Hit_01);
        yield return Wait.Frame;
    }

    public IEnumerator<Wait> OnPlayerDied()
    {
        PlaySound(Sfx_Ingame_Player_Died);
        yield return Wait.Frame;
    }

    public IEnumerator<Wait> OnVirtualMoneyIAPTransaction()
    {
        PlaySound(Sfx_Menu_Coins_Collected);
        yield return Wait.Frame;
    }

    public IEnumerator<Wait> OnRealMoneyIAPTransaction()
    {
        PlaySound(Sfx_Menu_Coins_Collected);
        yield return Wait.Frame;
    }
}
