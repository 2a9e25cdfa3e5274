/*
 * Holds one node of the object tree and keeps three things in step: its component list, its cached
 * active state and its scene membership. While detached, it changes flags and lists without
 * telling anyone; once Scene is set, added components and active changes are passed to the
 * engine's Lifecycle, which runs the behaviour callbacks. Parent changes arrive through
 * OnParentChanged, which either joins the whole tree to the parent's scene or updates the scene's
 * root list. Destruction has two stages: Lifecycle marks the object dead at once, then tears down
 * its components in a later flush.
 */
using System.Diagnostics.CodeAnalysis;

namespace HexDerby.Engine.Scenes;

/// <summary>
/// A node of the scene: a name, a layer, an active flag, a transform and components.
/// </summary>
/// <remarks>
/// A new object is detached: its behaviours wake only when it joins a live scene
/// (<see cref="Scene.Add"/>, <see cref="Transform.SetParent"/> under a live object, or instantiation),
/// so a template can build a whole tree before any Awake runs.
/// </remarks>
public sealed class SceneObject
{
    /// <summary>
    /// The transform sits at index 0, and the others follow in the order they were added. A
    /// destroyed component stays listed until Lifecycle flushes it, so lookups must check
    /// isDestroyed.
    /// </summary>
    private readonly List<Component> components = new(4);
    private int layer;
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of activeSelf and the parent's own cached value. It has to be refreshed
    /// whenever either input or the parent changes.
    /// </summary>
    private bool activeInHierarchy = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
    }

    public string Name { get; set; }

    /// <summary>Free-form tag, e.g. "Player".</summary>
    public string Tag { get; set; } = "";

    public Transform Transform { get; }

    /// <summary>The scene this object lives in; null while detached.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>False once destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool Exists(SceneObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>True for a component that exists and whose object has not been destroyed.</summary>
    public static bool Exists(Component? component) => component is not null && component.IsAlive;

    /// <summary>Physics and rendering layer, 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            // Setting the same layer again raises no event, so listeners refilter only on a real
            // change.
            if (layer == value)
            {
                return;
            }
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes, so physics can refilter.</summary>
    internal event Action<SceneObject>? LayerChanged;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its ancestors active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Changes only this object's own flag. Under an inactive parent the effective state stays
    /// false, so no callbacks run until the parent is activated.
    /// </summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }
        activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public void SetLayerRecursively(int newLayer)
    {
        Layer = newLayer;
        foreach (var child in Transform.Children)
        {
            child.GameObject.SetLayerRecursively(newLayer);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponentInstance(component);
        return component;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        }
        var component = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(component);
        return component;
    }

    /// <summary>
    /// Both AddComponent overloads end here. On a live, active object, Awake and OnEnable run
    /// before AddComponent returns, while Start is queued; on a detached object nothing runs until
    /// its tree joins a scene.
    /// </summary>
    private void AddComponentInstance(Component component)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        }
        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one transform.");
        }
        // The owner must be set before Lifecycle hears of the component, because its callbacks
        // reach GameObject and Engine through it.
        component.Attach(this);
        components.Add(component);
        if (Scene is not null)
        {
            Scene.Engine.Lifecycle.ComponentAdded(component);
        }
    }

    /// <summary>
    /// Returns the first match in list order; T may be an interface. Destroying an object marks its
    /// components too, so a destroyed object yields null even for its transform.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].isDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole tree into one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].isDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive live object ends the search for its whole branch, as its descendants are
        // inactive too. Detached trees are searched whatever their flags, so they can be wired up
        // before joining a scene.
        if (!includeInactive && !activeInHierarchy && Scene is not null)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Appends the components of this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Scene is not null)
        {
            return;
        }
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Starts at this object, then climbs to the root, ignoring active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal void RefreshActiveInHierarchy()
    {
        bool parentActive = Transform.Parent?.GameObject.activeInHierarchy ?? true;
        bool now = activeSelf && parentActive;
        // Children depend on this object only through this value, so if it is unchanged the whole
        // branch can be skipped.
        if (now == activeInHierarchy)
        {
            return;
        }
        // Stored before the notification, since RefreshBehaviour reads ActiveInHierarchy to choose
        // between OnEnable and OnDisable. Children are updated only after this object's own
        // callbacks.
        activeInHierarchy = now;
        if (Scene is not null && IsAlive)
        {
            Scene.Engine.Lifecycle.ActiveChanged(this, now);
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RefreshActiveInHierarchy();
        }
    }

    internal void OnParentChanged(bool wasRoot)
    {
        Scene? parentScene = Transform.Parent?.GameObject.Scene;
        if (Scene is null)
        {
            // Flags are settled without callbacks before the tree joins, so Lifecycle wakes only
            // behaviours that are active under the new parent. For example, an object with
            // activeSelf true under an inactive parent joins with false and is not awoken yet.
            activeInHierarchy = activeSelf && (Transform.Parent?.GameObject.activeInHierarchy ?? true);
            RefreshChildrenActiveQuietly();
            if (parentScene is not null)
            {
                parentScene.AttachTree(this);
            }
            return;
        }
        if (parentScene is not null && parentScene != Scene)
        {
            throw new InvalidOperationException($"Cannot move '{Name}' between scenes.");
        }
        // Only parentless objects belong in the scene's root list, so moving from one parent to
        // another leaves it untouched.
        bool isRoot = Transform.Parent is null;
        if (isRoot && !wasRoot)
        {
            Scene.AddRoot(this);
        }
        else if (!isRoot && wasRoot)
        {
            Scene.RemoveRoot(this);
        }
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Works from the top down and needs this object's activeInHierarchy to be set already. It has
    /// no early exit and no callbacks.
    /// </summary>
    private void RefreshChildrenActiveQuietly()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].GameObject;
            c.activeInHierarchy = c.activeSelf && activeInHierarchy;
            c.RefreshChildrenActiveQuietly();
        }
    }

    internal void SetScene(Scene scene) => Scene = scene;

    /// <summary>
    /// Only flips the flag; Lifecycle marks the components and descendants itself. Scene stays set,
    /// so teardown can still reach the engine.
    /// </summary>
    internal void MarkDestroyed()
    {
        IsAlive = false;
    }

    /// <summary>
    /// Called once teardown of the component has finished, so OnDisable and OnDestroy still find it
    /// in the list.
    /// </summary>
    internal void RemoveDestroyedComponent(Component component) => components.Remove(component);

    public override string ToString() => IsAlive ? Name : $"{Name} (destroyed)";
}
