using Tolvane.Engine;

namespace Tolvane;

/// <summary>The loading screen: says when it has shown and when it has gone.</summary>
public sealed class ViewLoadingController : Component
{
    public UiView view = null!;

    public void OnVisibilityChanged(float f)
    {
        if (f == 1f && view.visibility == UiViewVisibility.Visible) OnShow();
        else if (f == 0f && view.visibility == UiViewVisibility.NotVisible) OnHide();
    }

    public void OnShow() => Log.Write("<color='green'>ViewLoadingController OnShow</color>");
    public void OnHide() => Log.Write("<color='yellow'>ViewLoadingController OnHide</color>");
}
