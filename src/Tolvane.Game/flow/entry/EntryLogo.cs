using Tolvane.Engine;

namespace Tolvane.Framework.Utility.Scenes;

/// <summary>
/// Makes the logo fade as one: every graphic under the logo's image takes that image's rendered alpha,
/// after the frame's fades have moved it.
/// </summary>
public sealed class EntryLogo : Component
{
    readonly List<UiGraphic> _parts = new();
    UiGraphic? _image;

    protected override void Start()
    {
        _image = GetComponent<UiGraphic>();
        gameObject.GetComponentsInChildren(_parts, includeInactive: true);
        if (_image != null) _parts.Remove(_image);
        Follow();
    }

    protected override void LateUpdate() => Follow();

    void Follow()
    {
        if (_image == null) return;
        float a = _image.renderAlpha;
        foreach (var p in _parts) p.SetRenderAlpha(a);
    }
}
