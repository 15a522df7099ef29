using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The mouse on a volume's bar: a press on it sets the volume to the step nearest the pointer, and
/// dragging keeps setting it until the button is let go.
/// </summary>
public sealed class VolumeDrag : Component
{
    public UiSlider bar = null!;
    public Action<int>? set;
    bool _dragging;

    protected override void Update()
    {
        var input = Input;
        if (input.GetMouseButtonDown(0)) _dragging = scene.Ui.TopmostAt(input.mousePosition) == bar;
        else if (!input.GetMouseButton(0)) _dragging = false;
        if (!_dragging || !bar.Resolve(input.ScreenWidth, input.ScreenHeight, out var v) || v.Size.X <= 0f) return;
        float t = System.Math.Clamp((input.mousePosition.X - v.Min.X) / v.Size.X, 0f, 1f);
        int step = GameSettingsManager.nVolumeStep;
        set?.Invoke((int)MathF.Round(t * GameSettingsManager.nVolumeMax / step) * step);
    }

    protected override void OnDisable() => _dragging = false;
}
