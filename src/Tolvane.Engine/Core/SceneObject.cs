namespace Tolvane.Engine;

/// <summary>A node of a scene: a name, tag, layer, active flag, a transform and a list of components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> _components = new();
    bool _activeSelf = true;
    bool _activeInHierarchy;
    int _layer;
    string _tag = "Untagged";

    internal SceneObject(Scene scene, string name)
    {
        this.scene = scene;
        this.name = name;
        transform = new Transform(this);
        Id = scene.NextObjectId();
    }

    public Scene scene { get; }
    public string name { get; set; }
    public string tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            _tag = value;
            KeyChanged?.Invoke(this);
        }
    }
    public Transform transform { get; }
    public int Id { get; }

    /// <summary>True once the object has been destroyed; destroyed objects count as gone.</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyRequested { get; set; }
    /// <summary>Built inside a scene batch that has not ended yet: nothing on it wakes until then.</summary>
    internal bool Constructing { get; set; }

    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == Layers.Check(value)) return;
            _layer = value;
            KeyChanged?.Invoke(this);
        }
    }

    /// <summary>
    /// Raised when the tag or the layer changes to a different value, so an index kept by tag or layer
    /// (the object pool's) can file the object again instead of checking it every frame.
    /// </summary>
    public event Action<SceneObject>? KeyChanged;

    /// <summary>The layer's name in this object's own run.</summary>
    public string layerName
    {
        get => scene.Runtime.Layers.LayerToName(_layer);
        set => layer = scene.Runtime.Layers.NameToLayer(value) is var l && l >= 0 ? l : throw new ArgumentException($"unknown layer \"{value}\"");
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        bool parentActive = transform.parent == null ? scene.IsObjectLive(this) : transform.parent.gameObject._activeInHierarchy;
        UpdateHierarchyActive(parentActive);
    }

    internal void OnParentChanged(bool wasActive)
    {
        bool parentActive = transform.parent == null ? scene.IsObjectLive(this) : transform.parent.gameObject._activeInHierarchy;
        UpdateHierarchyActive(parentActive);
    }

    /// <summary>Recomputes the hierarchy-active flag from the parent's and runs enable/disable on every change below.</summary>
    internal void UpdateHierarchyActive(bool parentActive)
    {
        bool now = parentActive && _activeSelf && !IsDestroyed && !Constructing;
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        if (now)
        {
            // Wake everything first in this object, then enable, component by component in order.
            for (int i = 0; i < _components.Count; i++) _components[i].OnObjectActivated();
            var ch = transform.Children;
            for (int i = 0; i < ch.Count; i++) ch[i].gameObject.UpdateHierarchyActive(true);
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) _components[i].OnObjectDeactivated();
            var ch = transform.Children;
            for (int i = 0; i < ch.Count; i++) ch[i].gameObject.UpdateHierarchyActive(false);
        }
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.gameObject != null) throw new InvalidOperationException("component already belongs to an object");
        component.Attach(this);
        _components.Add(component);
        scene.RegisterComponent(component);
        if (_activeInHierarchy) component.OnObjectActivated();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsRemoved) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsRemoved) into.Add(t);
    }

    /// <summary>First component of a type on this object or its descendants (depth first), inactive children included when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && scene.IsObjectLive(this)) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var ch = transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var go = ch[i].gameObject;
            if (!includeInactive && !go._activeSelf) continue;
            var c = go.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(into);
        var ch = transform.Children;
        for (int i = 0; i < ch.Count; i++) ch[i].gameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal IReadOnlyList<Component> Components => _components;

    internal void NotifyMoved()
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is Collider col) col.OnMoved();
    }

    public override string ToString() => name;
}

public static class SceneObjectExtensions
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Exists(this SceneObject? go) => go != null && !go.IsDestroyed;
}
