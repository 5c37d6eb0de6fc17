/*
 * Holds a Transform, a list of components and the activation flags of one scene object, and
 * answers component queries over itself, its children or its ancestors. Creation, activation
 * changes and added components are reported to Engine.State; scene, activeInHierarchy and
 * creationId are not assigned in this class. Both AddComponent forms go through AttachComponent,
 * which links the component before announcing it. The child searches recurse through
 * Transform.children and the parent search climbs Transform.parent, and both skip components that
 * are already destroyed.
 */
namespace Overtake.Platform.Core;

/// <summary>A named object of a scene with a Transform and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal Scene? scene;
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal int creationId;
    private int layer;

    /// <summary>
    /// The Transform is attached and listed before the engine hears of the object, so
    /// OnObjectCreated receives one that already has its Transform as the first component.
    /// </summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Engine.State.OnObjectCreated(this, parent);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer 0..31, used by ray masks and contacts.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            }

            layer = value;
        }
    }

    public Transform Transform { get; }

    public Scene? Scene => scene;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// The comparison is ordinal and case-sensitive, so "player" does not match "Player".
    /// </summary>
    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        // Setting the same value again, or calling this on a destroyed object, does nothing, so
        // RefreshActivation runs just for real changes.
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        // The flag has to change before the refresh, which is handed the object and not the new
        // value.
        activeSelf = value;
        Engine.State.RefreshActivation(this);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // The type needs a public parameterless constructor and must derive from Component,
        // otherwise creation or the cast throws.
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        // The check comes before any linking, so a refused component is neither attached nor
        // listed, although its constructor has already run.
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"AddComponent on destroyed object '{Name}'");
        }

        c.Attach(this);
        components.Add(c);
        Engine.State.OnComponentAdded(c);
    }

    /// <summary>
    /// T is constrained to class and not to Component, so an interface works too. The first live
    /// match in list order wins.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>
    /// Clears the caller's list before filling it, so a list can be reused between calls without
    /// allocating.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Depth-first search of this object and its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object ends the search for its whole branch unless includeInactive is set.
        // Template objects pass although they are inactive.
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (Transform child in Transform.children)
        {
            T? found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Appends without clearing, because the recursion shares one list. An object's own components
    /// come before those of its children.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
        {
            return;
        }

        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        foreach (Transform child in Transform.children)
        {
            child.GameObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts at this object itself and ignores activation, so a match on an inactive ancestor
        // is returned as well.
        for (Transform? t = Transform; t != null; t = t.parent)
        {
            T? found = t.GameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Objects under a template are kept inactive for good; searches treat them as present.</summary>
    internal bool IsTemplate => scene != null && scene.IsTemplateStore;

    /// <summary>
    /// Gives -1 when the component is not in the list, a value ComponentAt would reject with an
    /// exception.
    /// </summary>
    internal int IndexOfComponent(Component c) => components.IndexOf(c);

    internal Component ComponentAt(int index) => components[index];

    public override string ToString() => $"GameObject({Name})";
}
