using Tolvane.Engine;

namespace Tolvane;

/// <summary>One of the rig's prepared views: its object's local pose under the rig, and how wide it looks.</summary>
public sealed class CameraView : Component
{
    public float fieldOfView = 60f;
}
