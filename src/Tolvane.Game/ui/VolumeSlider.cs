using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// How one volume shows on the settings screen: a bar filled to the percent, the percent in words, and
/// a button on either side that takes it down or up a step.
/// </summary>
public sealed class VolumeSlider
{
    public VolumeSlider(UiSlider bar, UiText value, UiButton down, UiButton up)
    {
        Bar = bar;
        Value = value;
        Down = down;
        Up = up;
    }

    public UiSlider Bar { get; }
    public UiText Value { get; }
    public UiButton Down { get; }
    public UiButton Up { get; }
    public int Percent { get; private set; } = -1;

    public void Show(int percent)
    {
        if (percent == Percent) return;
        Percent = percent;
        Bar.value = percent;
        Value.text = percent + " %";
        Down.interactable = percent > 0;
        Up.interactable = percent < GameSettingsManager.nVolumeMax;
    }
}
