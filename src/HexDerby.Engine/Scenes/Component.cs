namespace HexDerby.Engine.Scenes;

/// <summary>Something attached to a <see cref="SceneObject"/>: a transform, a behaviour, a collider, a renderer.</summary>
public abstract class Component
{
    private SceneObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject GameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The transform of the owning object.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => owner is not null && !isDestroyed && owner.IsAlive;

    internal bool isDestroyed;
    internal bool tornDown;

    internal bool IsAttachedToAny => owner is not null;

    internal void Attach(SceneObject obj) => owner = obj;

    /// <summary>The engine running the scene this component lives in; null while the object is detached.</summary>
    public GameEngine? EngineOrNull => owner?.Scene?.Engine;

    /// <summary>The engine running this component's scene.</summary>
    public GameEngine Engine => EngineOrNull ?? throw new InvalidOperationException($"{GetType().Name} on '{owner?.Name}' is not in a running scene.");

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Called when the object enters a live scene, before any behaviour's Awake of the same object.</summary>
    internal virtual void OnAttachedToScene() { }

    /// <summary>Called when the object's active-in-hierarchy state changes while it is live.</summary>
    internal virtual void OnActiveChanged(bool active) { }

    /// <summary>Called once when the component is torn down.</summary>
    internal virtual void OnTornDown() { }

    /// <summary>True when the object is alive and active in the hierarchy.</summary>
    public bool IsActiveAndAlive => IsAlive && owner!.ActiveInHierarchy;

    public override string ToString() => $"{GetType().Name} ({owner?.Name ?? "detached"})";
}
