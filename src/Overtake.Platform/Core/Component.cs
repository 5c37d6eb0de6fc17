namespace Overtake.Platform.Core;

/// <summary>A part of a GameObject. Engine state lives in internal fields so that clones can reset it.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? owner;
    internal bool awoken;

    public GameObject GameObject => owner ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => GameObject.Transform;

    public string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => GameObject.TryGetComponent(out component);

    public List<T> GetComponents<T>()
        where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    internal virtual void Attach(GameObject go) => owner = go;

    /// <summary>
    /// Called on a fresh clone made by Instantiate, after its fields were copied and its references remapped.
    /// Components that hold native handles or per-instance buffers drop or rebuild them here.
    /// </summary>
    protected internal virtual void OnCloned(Component source)
    {
    }

    /// <summary>Called by the engine Right before the component is torn down (after OnDestroy of behaviours).</summary>
    protected internal virtual void OnRemoved()
    {
    }

    /// <summary>Called when the owner becomes active or inactive in the hierarchy (for non-behaviour components).</summary>
    protected internal virtual void OnActiveChanged(bool active)
    {
    }

    internal virtual void ResetEngineState()
    {
        owner = null;
        awoken = false;
        destroyPending = false;
        IsDestroyed = false;
    }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    public override string ToString() => $"{GetType().Name}({owner?.Name})";
}
