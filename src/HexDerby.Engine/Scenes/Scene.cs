/*
 * Holds the root objects of one scene and creates, adds and searches for objects in it. A detached
 * tree enters through AttachTree, reached from Add for roots and from SceneObject.OnParentChanged
 * for objects placed under a parent that has a scene. AttachTree stamps the scene on the whole
 * tree, lists it if it has no parent, and then tells the engine's lifecycle. Later re-parenting
 * inside the scene only moves entries in or out of the root list through AddRoot and RemoveRoot.
 * Searches go through the roots in list order and descend from there.
 */
using System.Numerics;

namespace HexDerby.Engine.Scenes;

/// <summary>A loaded scene: the root objects that live together and are unloaded together.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, GameEngine engine)
    {
        Name = name;
        Engine = engine;
    }

    public string Name { get; }
    public GameEngine Engine { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>False once the scene has been unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Adds a detached object (and its children) as a root of this scene; its behaviours wake now.</summary>
    public SceneObject Add(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Scene is not null)
        {
            throw new InvalidOperationException($"'{root.Name}' is already in scene '{root.Scene.Name}'.");
        }
        if (root.Transform.Parent is not null)
        {
            throw new InvalidOperationException($"'{root.Name}' has a parent; add its root instead.");
        }
        AttachTree(root);
        return root;
    }

    /// <summary>Creates an empty live object, under <paramref name="parent"/> or as a root.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is null)
        {
            Add(obj);
        }
        else
        {
            // The scene joined here is the parent's: SetParent ends in OnParentChanged, which
            // attaches the object there. Under a detached parent the object stays detached as
            // well.
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }
        return obj;
    }

    /// <summary>Builds a fresh copy of a template at a world pose, under a parent or as a root.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var obj = template.Build();
        // The pose is written while the object is still detached, so it is already in place when
        // the lifecycle hears of the tree. SetParent then converts it to local values: position
        // (12,0,0) under an unrotated, unscaled parent at (10,0,0) becomes local (2,0,0).
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        if (parent is null)
        {
            Add(obj);
        }
        else
        {
            obj.Transform.SetParent(parent, worldPositionStays: true);
        }
        return obj;
    }

    /// <summary>Builds a fresh copy of a template with its authored local pose.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var obj = template.Build();
        if (parent is null)
        {
            Add(obj);
        }
        else
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }
        return obj;
    }

    /// <summary>
    /// Ordinal, case-sensitive match on the roots alone; the first live one in list order wins,
    /// active or not.
    /// </summary>
    public SceneObject? FindRoot(string name)
    {
        foreach (var r in roots)
        {
            if (r.Name == name && r.IsAlive)
            {
                return r;
            }
        }
        return null;
    }

    /// <summary>Finds a live object anywhere in the scene by name (depth first, roots in order).</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var found = FindIn(r, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        // A destroyed object hides its whole subtree from the search. The object itself is tested
        // before its children, so a parent wins over a descendant of the same name.
        if (!obj.IsAlive)
        {
            return null;
        }
        if (obj.Name == name)
        {
            return obj;
        }
        foreach (var c in obj.Transform.Children)
        {
            var found = FindIn(c.GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            if (!r.IsAlive)
            {
                continue;
            }
            var found = r.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Appends to results without clearing it, so a caller that reuses the list must empty it
    /// first.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            if (r.IsAlive)
            {
                r.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    internal void AttachTree(SceneObject root)
    {
        if (!IsLoaded)
        {
            throw new InvalidOperationException($"Scene '{Name}' has been unloaded.");
        }
        // The whole tree gets its scene before the lifecycle is told, so code run from there finds
        // Scene set on each object. A destroyed object in the tree throws here, before the root is
        // listed.
        SetSceneRecursive(root);
        if (root.Transform.Parent is null)
        {
            roots.Add(root);
        }
        Engine.Lifecycle.TreeAttached(root);
    }

    private void SetSceneRecursive(SceneObject obj)
    {
        if (!obj.IsAlive)
        {
            throw new InvalidOperationException($"Cannot add destroyed object '{obj.Name}' to a scene.");
        }
        obj.SetScene(this);
        foreach (var c in obj.Transform.Children)
        {
            SetSceneRecursive(c.GameObject);
        }
    }

    /// <summary>
    /// For an object already in this scene that has just lost its parent, so nothing is attached or
    /// woken again. The Contains check keeps an object from being listed twice.
    /// </summary>
    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    public override string ToString() => Name;
}
