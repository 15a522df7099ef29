using Tolvane.Engine;

namespace Tolvane;

/// <summary>One colour theme of a level. Colours are stored as bytes and become floats when applied.</summary>
public sealed class LevelTheme
{
    /// <summary>A label for people reading the content; no logic reads it.</summary>
    public string strName = "";
    public Color32[] acolGroundColors = Array.Empty<Color32>();
    public Color32[] acolSkyboxColors = Array.Empty<Color32>();
    public Color32[] acolCollectibleMainColors = Array.Empty<Color32>();
    public Color32[] acolCollectibleRimColors = Array.Empty<Color32>();
    public Color32[] acolObstacleColors = Array.Empty<Color32>();
    public Color32[] acolDestructibleBlockColors = Array.Empty<Color32>();
    public Color32[] acolNonDestructibleBlockColors = Array.Empty<Color32>();
}
