using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// Pins the interface element on its object to a point of the world as the main camera sees it: a label
/// over a zone, an arrow over the thing it points at. Optionally the element bobs up and down on real
/// time. The element's parent must be the screen or a full-window element (a view), since the place is
/// written as an offset from the top-left corner. It follows after the frame's updates, once the camera
/// has moved; a point behind the camera puts the element out of the window.
/// </summary>
public sealed class UiWorldAnchor : Component
{
    /// <summary>What to follow; with none, <see cref="worldPoint"/> is the point itself.</summary>
    public Transform? target;
    /// <summary>Added to the target's position, or the point followed when there is no target.</summary>
    public Vector3 worldPoint;
    /// <summary>Added on screen, in reference pixels (y down).</summary>
    public Vector2 screenOffset;
    /// <summary>Added on screen instead of <see cref="screenOffset"/> while the layout is narrow (see <see cref="UiSystem.IsNarrow"/>).</summary>
    public Vector2? narrowScreenOffset;
    /// <summary>Bob height in reference pixels and its rate in cycles per second.</summary>
    public float bobAmplitude, bobFrequency = 1f;

    UiElement? _element;

    /// <summary>The followed point is in front of the camera.</summary>
    public bool IsInView { get; private set; }

    protected override void Awake() => _element = GetComponent<UiElement>();

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    /// <summary>Places the element now.</summary>
    public void Follow()
    {
        var e = _element ??= GetComponent<UiElement>();
        var cam = scene.MainCamera;
        if (e == null || cam == null) return;
        var input = Input;
        float w = input.ScreenWidth, h = input.ScreenHeight;
        var p = (target?.position ?? Vector3.Zero) + worldPoint;
        IsInView = WorldToScreen(cam, p, w, h, out var screen);
        float k = UiSystem.Scale(w, h);
        e.anchor = Vector2.Zero;
        if (!IsInView) { e.offset = new Vector2(-10f * UiSystem.ReferenceWidth, 0f); return; }
        float bob = bobAmplitude * (float)Math.Sin(Time.UnscaledTime * bobFrequency * 2.0 * Math.PI);
        var shift = narrowScreenOffset is { } n && UiSystem.IsNarrow(w, h) ? n : screenOffset;
        e.offset = screen / k + shift + new Vector2(0f, bob);
    }

    /// <summary>
    /// Where a world point lands in a window of the given size seen through the camera (window pixels,
    /// y down); false when the point is behind the camera's near plane.
    /// </summary>
    public static bool WorldToScreen(Camera camera, Vector3 point, float screenW, float screenH, out Vector2 screen)
    {
        var t = camera.transform;
        var d = point - t.position;
        float z = Vector3.Dot(d, t.forward);
        screen = default;
        if (z <= camera.nearClipPlane) return false;
        float aspect = screenW / MathF.Max(screenH, 1f);
        float tanHalf = MathF.Tan(camera.FieldOfViewFor(aspect) * MathX.Deg2Rad * 0.5f);
        float x = Vector3.Dot(d, t.right) / (z * tanHalf * aspect);
        float y = Vector3.Dot(d, t.up) / (z * tanHalf);
        screen = new Vector2((x + 1f) * 0.5f * screenW, (1f - y) * 0.5f * screenH);
        return true;
    }
}
