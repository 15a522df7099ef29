namespace Tolvane.Engine;

/// <summary>What an output was asked to do.</summary>
public enum AudioCallKind { Play, Pause, Stop, Changed, PlayOneShot }
