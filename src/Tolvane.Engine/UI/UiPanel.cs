namespace Tolvane.Engine;

/// <summary>
/// A rectangle that groups other elements: children lay out inside it and hide with it (deactivating the
/// panel's object deactivates them). Clear and touch-transparent by default; give it a colour to draw a
/// background, and turn on <see cref="UiElement.raycastTarget"/> to keep touches from what lies below.
/// </summary>
public sealed class UiPanel : UiImage
{
    public UiPanel()
    {
        color = Color.clear;
        raycastTarget = false;
    }
}
