namespace Tolvane.Desktop;

/// <summary>
/// What one windowed frame cost, as the window measured it. A frame runs from the end of the previous
/// frame's wait to the end of its own: the game's step, then the world (finding what the camera sees,
/// then issuing its draws), the interface, the flush and swap (where a software renderer does its
/// rasterising), and the wait for the frame's slot. Bytes are the main thread's managed allocations.
/// </summary>
public struct FrameCosts
{
    public long Frame;
    public double FrameMs;
    /// <summary>Everything before drawing: the game's step and whatever else the loop did.</summary>
    public double SimMs;
    /// <summary>Visiting what the camera sees, grouping it and uploading the instance data.</summary>
    public double CollectMs;
    /// <summary>The sky and the world's draw calls (meshes and particles).</summary>
    public double SubmitMs;
    public double UiMs;
    public double SwapMs;
    public double WaitMs;
    public int DrawCalls;
    public int DrawnRenderers;
    /// <summary>Renderers looked at to find the drawn ones (far ones are never looked at).</summary>
    public int VisitedRenderers;
    public int Particles;
    public long Bytes;
    /// <summary>Garbage collections (any generation) that ran during the frame.</summary>
    public int Collections;
    /// <summary>Triangles of the world's meshes (particles aside), every instance counted.</summary>
    public long Triangles;

    /// <summary>The frame without its wait: what the machine spent on it.</summary>
    public readonly double WorkMs => FrameMs - WaitMs;
}
