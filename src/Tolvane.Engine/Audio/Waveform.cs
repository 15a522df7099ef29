namespace Tolvane.Engine;

/// <summary>The shapes a tone can have; the square's and the pulse's are a little quieter than full scale.</summary>
public enum Waveform { Sine, Triangle, Square, Saw, Pulse }
