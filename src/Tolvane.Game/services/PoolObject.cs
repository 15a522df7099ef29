using Tolvane.Engine;

namespace Tolvane;

/// <summary>One group of pooled objects, as authored in the pool's content.</summary>
public sealed class PoolObject
{
    /// <summary>A label for people reading the content; the pool does not read it.</summary>
    public string strObjectGroup = "";
    /// <summary>The layer the group's objects carry; the key by which the group is found when the pool grows.</summary>
    public string strLayerName = "";
    public ObjectTemplate[]? goToBePooled;
    /// <summary>Passes over the templates at start-up; each pass makes one object per template.</summary>
    public int nCount;
    public bool bExpandableList;
}
