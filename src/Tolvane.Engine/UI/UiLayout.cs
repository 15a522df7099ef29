using System.Numerics;

namespace Tolvane.Engine;

/// <summary>Where an element sits on its parent: the anchor, the pivot, the offset and the size, in reference pixels.</summary>
public readonly record struct UiLayout(Vector2 Anchor, Vector2 Pivot, Vector2 Offset, Vector2 Size);
