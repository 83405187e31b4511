namespace Korvantis.Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a place in the hierarchy and a list of
/// components. Objects found by tag or by component type must be active in the hierarchy unless the
/// search asks for inactive ones too.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an active object at the root of the running world.</summary>
    public GameObject(string name = "GameObject") : this(name, GameWorld.Require()) { }

    /// <summary>A new, active object at the origin in <paramref name="world"/>.</summary>
    public GameObject(string name, GameWorld world)
    {
        this.name = name;
        this.world = world;
        transform = new Transform(this);
        world.Register(this);
    }

    /// <summary>The object's name (found by <see cref="Find"/>).</summary>
    public string name { get; set; }
    /// <summary>The object's tag (found by <see cref="FindWithTag"/>); "Untagged" by default.</summary>
    public string tag { get; set; } = "Untagged";

    /// <summary>Physics and camera layer, 0 to 31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
            _layer = value;
        }
    }

    /// <summary>The object's position, rotation, scale and place in the hierarchy.</summary>
    public Transform transform { get; }
    /// <summary>The world the object lives in.</summary>
    public GameWorld world { get; }
    /// <summary>The components, in the order they were added.</summary>
    public IReadOnlyList<Component> components => _components;

    /// <summary>Survives scene loads (set through <see cref="EngineObject.DontDestroyOnLoad"/> on its root).</summary>
    public bool keepAcrossLoads { get; internal set; }

    /// <summary>Whether the object itself is switched on (its parents may still switch it off).</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>Whether the object and all its parents are active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return !destroyed;
        }
    }

    /// <summary>Whether the tag is <paramref name="t"/>.</summary>
    public bool CompareTag(string t) => tag == t;

    /// <summary>Activates or deactivates the object; its components get OnEnable/OnDisable (and Awake the first time).</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActivationChanged(was);
    }

    internal void OnHierarchyActivationChanged(bool wasActiveInHierarchy)
    {
        bool now = activeInHierarchy;
        if (now == wasActiveInHierarchy) return;
        if (now) world.ActivateTree(this);
        else world.DeactivateTree(this);
    }

    /// <summary>Adds a new component of type T and returns it.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component made elsewhere (its fields may already be set).</summary>
    public Component AddComponent(Component component)
    {
        if (component.gameObjectOrNull is not null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        _components.Add(component);
        world.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>The first component of type T, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    /// <summary>The first component of <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    /// <summary>The first component of type T, if there is one.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds every component of type T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>Every component of type T.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first component of the type on this object or any descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // by index: a foreach over the read-only list would box an enumerator at every object visited
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds every component of type T on this object and its descendants to <paramref name="results"/> (active ones unless asked).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Every component of type T on this object and its descendants (active ones unless asked).</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first component of type T on this object or its ancestors, or null.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Calls the operation <paramref name="methodName"/> on every component of this object, if the object
    /// is active. With no receiver, one error line is logged unless the receiver is not required.
    /// </summary>
    public void SendMessage(string methodName, object? arg = null, bool requireReceiver = true)
        => world.Messages.Send(this, methodName, arg, requireReceiver);

    /// <summary>Sends the message to this object and every active descendant.</summary>
    public void BroadcastMessage(string methodName, object? arg = null, bool requireReceiver = true)
        => world.Messages.Broadcast(this, methodName, arg, requireReceiver);

    /// <summary>The first active object with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => GameWorld.Require().FindWithTag(tag);

    /// <summary>The first active object with this tag, or null.</summary>
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>Every active object with this tag.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => GameWorld.Require().FindAllWithTag(tag);

    /// <summary>Adds every active object with this tag to <paramref name="results"/>, making no array (not cleared first).</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results) => GameWorld.Require().FindAllWithTag(tag, results);

    /// <summary>The first active object with this name, or null.</summary>
    public static GameObject? Find(string name) => GameWorld.Require().FindByName(name);

    /// <inheritdoc/>
    public override string ToString() => name;
}
