namespace Tolvane.Engine;

/// <summary>Advances every tween of a scene (filled in by the tween system).</summary>
public sealed partial class TweenRunner
{
    readonly Scene _scene;
    internal TweenRunner(Scene scene) { _scene = scene; }
    internal void Tick(float scaledDelta, float unscaledDelta) { }
}
