namespace Tolvane.Engine;

/// <summary>What a tween drives.</summary>
internal enum TweenKind : byte
{
    Move,
    LocalMove,
    Rotate,
    LocalRotate,
    Scale,
    ScaleAxis,
    Jump,
    Shake,
    Float,
}
