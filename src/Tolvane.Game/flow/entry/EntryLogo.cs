using Tolvane.Engine;

namespace Tolvane.Framework.Utility.Scenes;

/// <summary>
/// Makes the logo fade as one picture: as the logo's image fades, every shape and text laid over it
/// moves its colour between the backdrop's and its own, staying opaque. Drawn over a plain backdrop
/// that looks the same as fading the whole picture, with none of the layers showing through each other.
/// Icons are the exception: the drawer shades their facets lighter and darker than their colour, so in
/// the backdrop's colour they would still show as grey fragments; they fade by their alpha instead.
/// </summary>
public sealed class EntryLogo : Component
{
    /// <summary>The colour behind the logo.</summary>
    internal Color backdrop = Color.black;

    readonly List<UiGraphic> _parts = new();
    readonly List<Color> _colours = new();
    UiGraphic? _image;

    protected override void Start()
    {
        _image = GetComponent<UiGraphic>();
        gameObject.GetComponentsInChildren(_parts, includeInactive: true);
        if (_image != null) _parts.Remove(_image);
        foreach (var p in _parts) _colours.Add(p.color);
        Follow();
    }

    // After the frame's fades have moved the image's alpha.
    protected override void LateUpdate() => Follow();

    void Follow()
    {
        if (_image == null) return;
        float a = _image.renderAlpha;
        for (int i = 0; i < _parts.Count; i++)
        {
            var own = _colours[i];
            if (_parts[i] is UiImage { icon.Length: > 0 })
            {
                _parts[i].SetRenderAlpha(a);
                continue;
            }
            var c = Color.Lerp(backdrop, own, a);
            c.a = own.a;
            _parts[i].color = c;
        }
    }
}
