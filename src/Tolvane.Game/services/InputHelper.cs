using Tolvane.Engine;

namespace Tolvane;

public static class InputHelper
{
    /// <summary>
    /// True when a touch is on the screen and the first one is not over an interface element that
    /// catches touches. On a desktop the held mouse button is that touch.
    /// </summary>
    public static bool IsMouseOrTouchExists()
    {
        var input = Runtime.Current?.Input;
        if (input == null || input.touchCount == 0) return false;
        return !input.IsPointerOverUi(input.GetTouch(0).position);
    }
}
