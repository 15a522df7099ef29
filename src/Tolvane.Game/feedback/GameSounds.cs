using Tolvane.Engine;
using static Tolvane.Engine.Synth;

namespace Tolvane;

/// <summary>
/// Every clip of the game, made here in code: the effects from tones, noise, bells and strings, the music
/// by <see cref="GameMusic"/>. Clips are made once per process and rendered when first needed (or ahead
/// of time by the desktop's sound output); a run without sound never renders them.
/// </summary>
public static class GameSounds
{
    /// <summary>Samples per second of every clip: ample for these sounds, and half the work of 44.1 kHz.</summary>
    public const int Rate = 22050;

    static readonly Lazy<Bank> Shared = new(() => new Bank(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every clip, in the order they are best rendered ahead of time: the first music heard, the effects, the other music.</summary>
    public static IReadOnlyList<AudioClip> All => Shared.Value.All;

    public static AudioClip Get(string name) => Shared.Value.ByName[name];

    /// <summary>Gives the manager every clip it has a slot for.</summary>
    public static void Assign(AudioManager am)
    {
        var b = Shared.Value.ByName;
        am.Track_InGame_Run_Normal = b[nameof(am.Track_InGame_Run_Normal)];
        am.Track_InGame_Paused = b[nameof(am.Track_InGame_Paused)];
        am.Track_InGame_Finished = b[nameof(am.Track_InGame_Finished)];
        am.Track_Menu_BackgroundMusic = b[nameof(am.Track_Menu_BackgroundMusic)];
        am.Track_Menu_InventoryBackgroundMusic = b[nameof(am.Track_Menu_InventoryBackgroundMusic)];
        am.Sfx_Hit_01 = b[nameof(am.Sfx_Hit_01)];
        am.Sfx_Hit_02 = b[nameof(am.Sfx_Hit_02)];
        am.Sfx_Hit_03 = b[nameof(am.Sfx_Hit_03)];
        am.Sfx_Hit_04 = b[nameof(am.Sfx_Hit_04)];
        am.Sfx_Ingame_Player_Died = b[nameof(am.Sfx_Ingame_Player_Died)];
        am.Sfx_Ingame_Enemy_Died = b[nameof(am.Sfx_Ingame_Enemy_Died)];
        am.Sfx_Ingame_Enemy_Destroyed = b[nameof(am.Sfx_Ingame_Enemy_Destroyed)];
        am.Sfx_Ingame_Enemy_NearMissPrecursor = b[nameof(am.Sfx_Ingame_Enemy_NearMissPrecursor)];
        am.Sfx_Ingame_Enemy_NearMiss = b[nameof(am.Sfx_Ingame_Enemy_NearMiss)];
        am.Sfx_InGame_Movement_Jumped_Normal = b[nameof(am.Sfx_InGame_Movement_Jumped_Normal)];
        am.Sfx_InGame_Grabbed_Coin = b[nameof(am.Sfx_InGame_Grabbed_Coin)];
        am.Sfx_InGame_Grabbed_Gem = b[nameof(am.Sfx_InGame_Grabbed_Gem)];
        am.Sfx_InGame_Grabbed_Magnet = b[nameof(am.Sfx_InGame_Grabbed_Magnet)];
        am.Sfx_InGame_Grabbed_Shield = b[nameof(am.Sfx_InGame_Grabbed_Shield)];
        am.Sfx_InGame_Grabbed_DestructorBomb = b[nameof(am.Sfx_InGame_Grabbed_DestructorBomb)];
        am.Sfx_InGame_Grabbed_SpeedBooster = b[nameof(am.Sfx_InGame_Grabbed_SpeedBooster)];
        am.Sfx_InGame_Grabbed_MagicBox = b[nameof(am.Sfx_InGame_Grabbed_MagicBox)];
        am.Sfx_InGame_Grabbed_PointMultiplier = b[nameof(am.Sfx_InGame_Grabbed_PointMultiplier)];
        am.Sfx_InGame_Obstacle_Trash = b[nameof(am.Sfx_InGame_Obstacle_Trash)];
        am.Sfx_InGame_Obstacle_Oil = b[nameof(am.Sfx_InGame_Obstacle_Oil)];
        am.Sfx_InGame_Obstacle_Static_Vehicle = b[nameof(am.Sfx_InGame_Obstacle_Static_Vehicle)];
        am.Sfx_InGame_Obstacle_Moving_Vehicle = b[nameof(am.Sfx_InGame_Obstacle_Moving_Vehicle)];
        am.Sfx_Menu_Button_OnClick_Main_1 = b[nameof(am.Sfx_Menu_Button_OnClick_Main_1)];
        am.Sfx_Menu_Button_OnClick_Standard_1 = b[nameof(am.Sfx_Menu_Button_OnClick_Standard_1)];
        am.Sfx_Menu_Button_OnClick_Close_Panel_1 = b[nameof(am.Sfx_Menu_Button_OnClick_Close_Panel_1)];
        am.Sfx_Menu_Coins_Collected = b[nameof(am.Sfx_Menu_Coins_Collected)];
        am.Sfx_Menu_Inventory_Button_Buy_OnClick = b[nameof(am.Sfx_Menu_Inventory_Button_Buy_OnClick)];
        am.Sfx_Menu_Inventory_Button_Equip_OnClick = b[nameof(am.Sfx_Menu_Inventory_Button_Equip_OnClick)];
        am.Sfx_Menu_Inventory_Button_View_Vehicle_OnClick = b[nameof(am.Sfx_Menu_Inventory_Button_View_Vehicle_OnClick)];
    }

    sealed class Bank
    {
        public readonly List<AudioClip> All = new();
        public readonly Dictionary<string, AudioClip> ByName = new(StringComparer.Ordinal);

        public Bank()
        {
            // A game scene goes from the menu state to play in its first frame: the run track is heard first.
            Add(GameMusic.Run("Track_InGame_Run_Normal"));

            for (int v = 0; v < 4; v++)
            {
                int k = v;
                Add(Fx($"Sfx_Hit_0{v + 1}", 0.3f, 0.62f, b => Hit(b, k)));
            }
            Add(Fx("Sfx_InGame_Obstacle_Trash", 0.65f, 0.6f, Trash));
            Add(Fx("Sfx_InGame_Grabbed_Gem", 0.9f, 0.5f, Gem));
            Add(Fx("Sfx_Menu_Coins_Collected", 1.0f, 0.5f, CoinsCollected));
            Add(Fx("Sfx_InGame_Grabbed_Coin", 0.45f, 0.45f, Coin));
            Add(Fx("Sfx_InGame_Grabbed_DestructorBomb", 0.75f, 0.7f, Bomb));
            Add(Fx("Sfx_Ingame_Enemy_Died", 0.4f, 0.55f, EnemyDied));
            Add(Fx("Sfx_Ingame_Enemy_Destroyed", 1.3f, 0.75f, EnemyDestroyed));
            Add(Fx("Sfx_InGame_Obstacle_Static_Vehicle", 1.0f, 0.7f, Crash));
            Add(Fx("Sfx_InGame_Grabbed_MagicBox", 1.1f, 0.5f, MagicBox));
            Add(Fx("Sfx_InGame_Grabbed_PointMultiplier", 1.2f, 0.5f, PointMultiplier));
            Add(Fx("Sfx_Ingame_Player_Died", 1.7f, 0.55f, PlayerDied));
            Add(Fx("Sfx_Menu_Button_OnClick_Main_1", 0.14f, 0.45f, ClickMain));
            Add(Fx("Sfx_Menu_Button_OnClick_Standard_1", 0.09f, 0.4f, ClickStandard));
            Add(Fx("Sfx_Menu_Button_OnClick_Close_Panel_1", 0.14f, 0.42f, ClickClose));
            Add(Fx("Sfx_Menu_Inventory_Button_Buy_OnClick", 0.75f, 0.5f, Buy));
            Add(Fx("Sfx_Menu_Inventory_Button_Equip_OnClick", 0.22f, 0.5f, Equip));
            Add(Fx("Sfx_Menu_Inventory_Button_View_Vehicle_OnClick", 0.42f, 0.42f, ViewVehicle));
            Add(Fx("Sfx_Ingame_Enemy_NearMissPrecursor", 0.65f, 0.5f, NearMissPrecursor));
            Add(Fx("Sfx_Ingame_Enemy_NearMiss", 0.55f, 0.55f, NearMiss));
            Add(Fx("Sfx_InGame_Movement_Jumped_Normal", 0.42f, 0.5f, Jumped));
            Add(Fx("Sfx_InGame_Grabbed_Magnet", 0.55f, 0.45f, Magnet));
            Add(Fx("Sfx_InGame_Grabbed_Shield", 1.1f, 0.5f, Shield));
            Add(Fx("Sfx_InGame_Grabbed_SpeedBooster", 0.65f, 0.5f, SpeedBooster));
            Add(Fx("Sfx_InGame_Obstacle_Oil", 0.65f, 0.55f, Oil));
            Add(Fx("Sfx_InGame_Obstacle_Moving_Vehicle", 1.45f, 0.55f, MovingVehicle));

            Add(GameMusic.Finished("Track_InGame_Finished"));
            Add(GameMusic.Menu("Track_Menu_BackgroundMusic"));
            Add(GameMusic.Paused("Track_InGame_Paused"));
            Add(GameMusic.Inventory("Track_Menu_InventoryBackgroundMusic"));
        }

        void Add(AudioClip c)
        {
            All.Add(c);
            ByName.Add(c.name, c);
        }
    }

    /// <summary>A one-shot of <paramref name="seconds"/>, drawn by <paramref name="draw"/>, faded at its ends and levelled to <paramref name="peak"/>.</summary>
    static AudioClip Fx(string name, float seconds, float peak, Action<SampleBuffer> draw)
    {
        int samples = new SampleBuffer(Rate, seconds).Length;
        return AudioClip.Deferred(name, Rate, samples, () =>
        {
            var b = new SampleBuffer(Rate, seconds);
            draw(b);
            b.FadeEdges();
            b.Normalize(peak);
            return b.ToPcm16();
        });
    }

    static float Jitter(uint seed, float spread)
    {
        uint h = seed * 2654435761u;
        h ^= h >> 15;
        return ((h & 0xFFFF) / 65535f * 2f - 1f) * spread;
    }

    // ---- in play ----

    // A drill striking packed earth: a low thud, a gritty burst and a short crack; four voicings.
    static void Hit(SampleBuffer b, int v)
    {
        Tone(b, 0f, 0.12f, 150f + 18f * v, 52f + 4f * v, Waveform.Sine, Envelope.Perc(0.002f, 0.05f), 0.9f, sweep: 0.09f);
        Noise(b, 0f, 0.2f, Envelope.Perc(0.001f, 0.035f + 0.005f * v), 0.7f, 3200f - 300f * v, 600f, highPass: 180f, seed: (uint)(11 + v));
        BandNoise(b, 0.004f, 0.06f, Envelope.Perc(0.001f, 0.018f), 0.5f, 1900f + 260f * v, 900f, 3f, seed: (uint)(23 + v));
    }

    // Rubble and tins tumbling: a thunk, then clanks of different pitches at uneven times.
    static void Trash(SampleBuffer b)
    {
        Tone(b, 0f, 0.1f, 170f, 70f, Waveform.Sine, Envelope.Perc(0.002f, 0.05f), 0.8f);
        Noise(b, 0f, 0.3f, Envelope.Perc(0.002f, 0.08f), 0.5f, 2500f, 500f, highPass: 150f, seed: 5);
        float[] at = { 0.02f, 0.07f, 0.12f, 0.19f, 0.24f, 0.33f, 0.41f };
        for (int i = 0; i < at.Length; i++)
        {
            float f = 1400f + 700f * (Jitter((uint)i + 1, 1f) + 1f);
            BandNoise(b, at[i], 0.05f, Envelope.Perc(0.001f, 0.03f + 0.01f * (i % 3)), 0.5f - 0.04f * i, f, f * 0.92f, 9f, seed: (uint)(40 + i));
            Fm(b, at[i], 0.08f, 520f + 140f * i, 1.41f, 3f, Envelope.Perc(0.001f, 0.04f), 0.18f - 0.015f * i);
        }
    }

    // A cut stone's ring: two glassy bells a fifth apart, a sparkle on top, a short echo.
    static void Gem(SampleBuffer b)
    {
        Fm(b, 0f, 0.6f, 1760f, 3.5f, 2f, Envelope.Perc(0.002f, 0.22f), 0.35f);
        Fm(b, 0.07f, 0.6f, 2637f, 3.5f, 1.4f, Envelope.Perc(0.002f, 0.2f), 0.28f);
        Note(b, 0.07f, 0.3f, 3520f, Waveform.Sine, Envelope.Perc(0.001f, 0.12f), 0.1f);
        Echo(b, 0.09f, 0.3f, 0.35f);
    }

    // Currency pouring in: coin chimes tumbling over one another, ending on a bell.
    static void CoinsCollected(SampleBuffer b)
    {
        float[] notes = { 88f, 91f, 93f, 90f, 95f, 93f, 96f };
        for (int i = 0; i < notes.Length; i++)
        {
            float t = 0.06f * i + Jitter((uint)i + 7, 0.012f);
            Note(b, t, 0.05f, Midi(notes[i]), Waveform.Pulse, Envelope.Perc(0.001f, 0.06f), 0.2f);
            Note(b, t + 0.045f, 0.1f, Midi(notes[i] + 5f), Waveform.Pulse, Envelope.Perc(0.001f, 0.08f), 0.16f);
        }
        Fm(b, 0.45f, 0.5f, Midi(96f), 3.5f, 1.5f, Envelope.Perc(0.002f, 0.2f), 0.3f);
        LowPass(b, 6500f);
        Echo(b, 0.1f, 0.25f, 0.3f);
    }

    // The classic two-note coin.
    static void Coin(SampleBuffer b)
    {
        Note(b, 0f, 0.07f, 988f, Waveform.Pulse, new Envelope(0.001f, 0.2f, 0.8f, 0.005f), 0.35f);
        Note(b, 0.07f, 0.25f, 1319f, Waveform.Pulse, Envelope.Perc(0.001f, 0.12f), 0.35f);
        LowPass(b, 7000f);
    }

    // A deep boom: what the cannon sounds like when it fires.
    static void Bomb(SampleBuffer b)
    {
        Tone(b, 0f, 0.3f, 115f, 38f, Waveform.Sine, Envelope.Perc(0.002f, 0.12f), 1f, sweep: 0.22f);
        Noise(b, 0f, 0.25f, Envelope.Perc(0.001f, 0.05f), 0.75f, 5200f, 350f, seed: 3);
        Noise(b, 0.01f, 0.5f, Envelope.Perc(0.01f, 0.18f), 0.45f, 320f, 180f, seed: 4);
    }

    // A small creature popping: a falling squeak and a soft splat.
    static void EnemyDied(SampleBuffer b)
    {
        Tone(b, 0f, 0.2f, 720f, 130f, Waveform.Triangle, Envelope.Perc(0.002f, 0.08f), 0.7f, sweep: 0.18f);
        BandNoise(b, 0.01f, 0.12f, Envelope.Perc(0.001f, 0.05f), 0.5f, 1200f, 300f, 2f, seed: 9);
        Note(b, 0f, 0.03f, 1250f, Waveform.Sine, Envelope.Perc(0.001f, 0.015f), 0.25f);
    }

    // A machine blown apart: a wide blast, a boom under it, crackles after.
    static void EnemyDestroyed(SampleBuffer b)
    {
        Noise(b, 0f, 0.9f, Envelope.Perc(0.003f, 0.32f), 1f, 4200f, 140f, seed: 13);
        Tone(b, 0f, 0.5f, 95f, 34f, Waveform.Sine, Envelope.Perc(0.005f, 0.22f), 0.9f);
        for (int i = 0; i < 9; i++)
        {
            float t = 0.12f + 0.07f * i + Jitter((uint)i + 31, 0.03f);
            BandNoise(b, t, 0.02f, Envelope.Perc(0.001f, 0.012f), 0.35f - 0.03f * i, 2600f + 400f * Jitter((uint)i, 1f), 1800f, 4f, seed: (uint)(60 + i));
        }
    }

    // A heavy blow on metal: what the base sounds like when it is hit.
    static void Crash(SampleBuffer b)
    {
        Tone(b, 0f, 0.3f, 82f, 40f, Waveform.Sine, Envelope.Perc(0.003f, 0.15f), 1f);
        Noise(b, 0f, 0.4f, Envelope.Perc(0.002f, 0.11f), 0.75f, 6000f, 500f, seed: 17);
        Fm(b, 0.005f, 0.8f, 220f, 2.76f, 4f, Envelope.Perc(0.002f, 0.28f), 0.25f);
        Fm(b, 0.005f, 0.8f, 347f, 1.87f, 3f, Envelope.Perc(0.002f, 0.22f), 0.2f);
    }

    // A box bursting open in sparkles: quick high bells from a pentatonic scale, with an echo.
    static void MagicBox(SampleBuffer b)
    {
        float[] scale = { 84f, 86f, 88f, 91f, 93f, 96f, 98f, 100f };
        for (int i = 0; i < 10; i++)
        {
            int pick = (int)((Jitter((uint)i + 90, 1f) + 1f) * 0.5f * (scale.Length - 1) + 0.5f);
            float note = scale[Math.Clamp(pick, 0, scale.Length - 1)];
            Fm(b, 0.05f * i, 0.2f, Midi(note), 3.5f, 1.6f, Envelope.Perc(0.001f, 0.11f), 0.22f);
        }
        BandNoise(b, 0f, 0.5f, new Envelope(0.05f, 0.2f, 0.3f, 0.2f), 0.08f, 5000f, 3000f, 2f, seed: 21);
        Echo(b, 0.11f, 0.35f, 0.4f);
    }

    // Points doubling: a bright arpeggio climbing to a held chord.
    static void PointMultiplier(SampleBuffer b)
    {
        float[] up = { 72f, 76f, 79f, 84f, 88f };
        for (int i = 0; i < up.Length; i++)
        {
            Note(b, 0.075f * i, 0.08f, Midi(up[i]), Waveform.Pulse, Envelope.Perc(0.002f, 0.12f), 0.22f);
            Note(b, 0.075f * i, 0.08f, Midi(up[i]), Waveform.Triangle, Envelope.Perc(0.002f, 0.16f), 0.3f);
        }
        foreach (var n in new[] { 84f, 88f, 91f })
            Note(b, 0.38f, 0.35f, Midi(n), Waveform.Triangle, new Envelope(0.01f, 0.3f, 0.6f, 0.3f), 0.2f);
        LowPass(b, 6000f);
        Echo(b, 0.12f, 0.3f, 0.3f);
    }

    // The character giving up: three sliding notes falling, the last one wobbling.
    static void PlayerDied(SampleBuffer b)
    {
        float[] notes = { 67f, 66f, 65f };
        for (int i = 0; i < notes.Length; i++)
        {
            Tone(b, 0.3f * i, 0.24f, Midi(notes[i]), Midi(notes[i] - 0.4f), Waveform.Triangle, new Envelope(0.02f, 0.2f, 0.7f, 0.05f), 0.5f);
            Tone(b, 0.3f * i, 0.24f, Midi(notes[i]), Midi(notes[i] - 0.4f), Waveform.Saw, new Envelope(0.02f, 0.2f, 0.7f, 0.05f), 0.15f);
        }
        Tone(b, 0.9f, 0.65f, Midi(64f), Midi(62.5f), Waveform.Triangle, new Envelope(0.02f, 0.4f, 0.7f, 0.12f), 0.55f, vibratoHz: 5f, vibratoDepth: 0.02f);
        Tone(b, 0.9f, 0.65f, Midi(64f), Midi(62.5f), Waveform.Saw, new Envelope(0.02f, 0.4f, 0.7f, 0.12f), 0.16f, vibratoHz: 5f, vibratoDepth: 0.02f);
        LowPass(b, 2400f);
    }

    // ---- menus ----

    static void ClickMain(SampleBuffer b)
    {
        Tone(b, 0f, 0.06f, 660f, 900f, Waveform.Sine, Envelope.Perc(0.001f, 0.03f), 0.6f);
        Note(b, 0f, 0.03f, 1320f, Waveform.Sine, Envelope.Perc(0.001f, 0.015f), 0.2f);
        Noise(b, 0f, 0.01f, Envelope.Perc(0.0005f, 0.004f), 0.3f, 8000f, 8000f, seed: 2);
    }

    static void ClickStandard(SampleBuffer b)
    {
        Note(b, 0f, 0.03f, 1100f, Waveform.Triangle, Envelope.Perc(0.001f, 0.015f), 0.45f);
        Noise(b, 0f, 0.01f, Envelope.Perc(0.0005f, 0.003f), 0.25f, 8000f, 8000f, seed: 6);
    }

    static void ClickClose(SampleBuffer b)
    {
        Tone(b, 0f, 0.07f, 900f, 480f, Waveform.Sine, Envelope.Perc(0.001f, 0.035f), 0.5f);
        Noise(b, 0f, 0.01f, Envelope.Perc(0.0005f, 0.003f), 0.2f, 7000f, 7000f, seed: 8);
    }

    // The till: a latch clicks, the drawer rings twice.
    static void Buy(SampleBuffer b)
    {
        Noise(b, 0f, 0.02f, Envelope.Perc(0.0005f, 0.01f), 0.5f, 9000f, 9000f, highPass: 2000f, seed: 12);
        Note(b, 0.02f, 0.05f, 1047f, Waveform.Pulse, Envelope.Perc(0.001f, 0.03f), 0.25f);
        Fm(b, 0.09f, 0.5f, 2093f, 3.5f, 1.3f, Envelope.Perc(0.001f, 0.22f), 0.3f);
        Fm(b, 0.17f, 0.5f, 2637f, 3.5f, 1.3f, Envelope.Perc(0.001f, 0.25f), 0.3f);
    }

    // Something heavy locking into place.
    static void Equip(SampleBuffer b)
    {
        Tone(b, 0f, 0.05f, 230f, 120f, Waveform.Sine, Envelope.Perc(0.001f, 0.03f), 0.7f);
        Noise(b, 0f, 0.03f, Envelope.Perc(0.001f, 0.012f), 0.4f, 3000f, 800f, seed: 14);
        BandNoise(b, 0.06f, 0.02f, Envelope.Perc(0.0005f, 0.01f), 0.6f, 2500f, 2500f, 6f, seed: 15);
    }

    // A soft sweep as the view turns, then a blip.
    static void ViewVehicle(SampleBuffer b)
    {
        BandNoise(b, 0f, 0.15f, new Envelope(0.08f, 0.1f, 0.5f, 0.1f), 0.5f, 400f, 1800f, 1.5f, seed: 16);
        Note(b, 0.18f, 0.05f, 880f, Waveform.Sine, Envelope.Perc(0.002f, 0.05f), 0.3f);
    }

    // ---- slots the game does not play yet ----

    // Something rushing closer: a rising whoosh.
    static void NearMissPrecursor(SampleBuffer b)
        => BandNoise(b, 0f, 0.45f, new Envelope(0.35f, 0.1f, 0.9f, 0.12f), 0.8f, 300f, 2500f, 2.5f, seed: 18);

    // Something rushing past: a whoosh that falls away, with a dropping hum.
    static void NearMiss(SampleBuffer b)
    {
        BandNoise(b, 0f, 0.2f, new Envelope(0.06f, 0.15f, 0.5f, 0.25f), 0.8f, 2300f, 400f, 2f, seed: 19);
        Tone(b, 0f, 0.22f, 520f, 300f, Waveform.Triangle, Envelope.Perc(0.01f, 0.12f), 0.2f);
    }

    // A springy jump.
    static void Jumped(SampleBuffer b)
    {
        Tone(b, 0f, 0.3f, 180f, 540f, Waveform.Sine, Envelope.Perc(0.003f, 0.12f), 0.7f, sweep: 0.12f, vibratoHz: 18f, vibratoDepth: 0.04f);
        Tone(b, 0f, 0.3f, 360f, 1080f, Waveform.Triangle, Envelope.Perc(0.003f, 0.08f), 0.15f, sweep: 0.12f);
    }

    // A magnet's warbling zing.
    static void Magnet(SampleBuffer b)
    {
        Tone(b, 0f, 0.35f, 600f, 1400f, Waveform.Sine, new Envelope(0.01f, 0.2f, 0.6f, 0.12f), 0.45f, vibratoHz: 22f, vibratoDepth: 0.06f);
        Tone(b, 0f, 0.35f, 300f, 700f, Waveform.Square, new Envelope(0.01f, 0.2f, 0.6f, 0.12f), 0.06f, vibratoHz: 22f, vibratoDepth: 0.06f);
    }

    // A shield humming up: a shimmering chord swelling in.
    static void Shield(SampleBuffer b)
    {
        foreach (var n in new[] { 72f, 76f, 79f, 84f })
            Tone(b, 0f, 0.5f, Midi(n), Midi(n), Waveform.Triangle, new Envelope(0.15f, 0.3f, 0.6f, 0.35f), 0.18f, vibratoHz: 7f, vibratoDepth: 0.004f);
        Fm(b, 0.1f, 0.5f, Midi(96f), 2f, 1f, new Envelope(0.2f, 0.3f, 0.5f, 0.3f), 0.06f);
        Echo(b, 0.13f, 0.3f, 0.3f);
    }

    // A boost: an engine note climbing fast, with rushing air.
    static void SpeedBooster(SampleBuffer b)
    {
        Tone(b, 0f, 0.45f, 110f, 440f, Waveform.Saw, new Envelope(0.02f, 0.3f, 0.7f, 0.12f), 0.3f);
        Tone(b, 0f, 0.45f, 111f, 444f, Waveform.Saw, new Envelope(0.02f, 0.3f, 0.7f, 0.12f), 0.3f);
        LowPass(b, 2200f);
        BandNoise(b, 0f, 0.45f, new Envelope(0.1f, 0.3f, 0.5f, 0.12f), 0.3f, 500f, 3000f, 1.5f, seed: 20);
    }

    // Wheels in a slick: a slosh and a few bubbles.
    static void Oil(SampleBuffer b)
    {
        Noise(b, 0f, 0.2f, new Envelope(0.02f, 0.15f, 0.3f, 0.2f), 0.8f, 900f, 200f, seed: 22);
        for (int i = 0; i < 5; i++)
        {
            float t = 0.06f + 0.08f * i + Jitter((uint)i + 50, 0.02f);
            float f = 330f + 120f * (Jitter((uint)i + 70, 1f) + 1f);
            Tone(b, t, 0.04f, f, f * 1.5f, Waveform.Sine, Envelope.Perc(0.002f, 0.03f), 0.3f);
        }
    }

    // A car going by: a buzzing engine that swells and drops in pitch as it passes.
    static void MovingVehicle(SampleBuffer b)
    {
        var env = new Envelope(0.35f, 0.2f, 0.8f, 0.38f);
        Tone(b, 0f, 1f, 92f, 64f, Waveform.Saw, env, 0.3f, vibratoHz: 30f, vibratoDepth: 0.02f);
        Tone(b, 0f, 1f, 46f, 32f, Waveform.Square, env, 0.2f, vibratoHz: 30f, vibratoDepth: 0.02f);
        LowPass(b, 1200f);
        BandNoise(b, 0f, 1f, env, 0.25f, 700f, 300f, 1f, seed: 24);
    }
}
