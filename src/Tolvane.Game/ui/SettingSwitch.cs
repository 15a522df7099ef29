using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// How one on/off setting shows on the settings screen: its whole row is the button, and in it a track
/// that is green when on, with the knob at that end, and the word.
/// </summary>
public sealed class SettingSwitch
{
    public SettingSwitch(UiButton row, UiImage track, UiImage knob, UiText state, float travel)
    {
        Row = row;
        Track = track;
        Knob = knob;
        State = state;
        Travel = travel;
    }

    public UiButton Row { get; }
    public UiImage Track { get; }
    public UiImage Knob { get; }
    public UiText State { get; }
    /// <summary>How far the knob moves from off to on, in reference pixels.</summary>
    public float Travel { get; }
    public bool IsOn { get; private set; }

    public void Show(bool on)
    {
        IsOn = on;
        Track.color = on ? UiPalette.Go : UiPalette.SwitchOff;
        Knob.offset = new Vector2(on ? Travel / 2f : -Travel / 2f, 0f);
        State.text = on ? UiStrings.On : UiStrings.Off;
    }
}
