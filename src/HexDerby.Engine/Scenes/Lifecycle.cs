namespace HexDerby.Engine.Scenes;

/// <summary>
/// Keeps every live behaviour in creation order and calls its lifecycle and frame callbacks.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameEngine engine;
    private readonly List<Behaviour> behaviours = new(256);
    // those among them that have each per-frame callback, in the same order: a field of tiles has none
    private readonly List<Behaviour> fixedUpdaters = new(64);
    private readonly List<Behaviour> updaters = new(64);
    private readonly List<Behaviour> lateUpdaters = new(32);
    private readonly List<Behaviour> pendingStarts = new(64);
    private readonly List<Behaviour> startBatch = new(64);
    private readonly List<SceneObject> destroyQueue = new(32);
    private readonly List<Component> componentDestroyQueue = new(8);
    private readonly List<Component> scratch = new(32);
    private bool hasDeadBehaviours;

    private static readonly Predicate<Behaviour> isDead = static b => b.isDestroyed;

    public Lifecycle(GameEngine engine) => this.engine = engine;

    public int BehaviourCount => behaviours.Count;

    /// <summary>Components of objects that have joined a live scene, in the order they did.</summary>
    public event Action<Component>? ComponentLive;

    /// <summary>The tree rooted at <paramref name="root"/> has joined a live scene.</summary>
    public void TreeAttached(SceneObject root)
    {
        scratch.Clear();
        CollectTree(root, scratch);
        // every component learns it is live before any Awake runs, so Awake can rely on colliders and bodies
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            c.OnAttachedToScene();
            ComponentLive?.Invoke(c);
            if (c is Behaviour b)
            {
                Register(b);
            }
        }
        // copy: Awake may add components or instantiate more objects, which reuse the scratch list
        var batch = scratch.ToArray();
        scratch.Clear();
        foreach (var c in batch)
        {
            if (c is Behaviour b && !b.isDestroyed && b.GameObject.IsAlive)
            {
                RefreshBehaviour(b);
            }
        }
    }

    private static void CollectTree(SceneObject obj, List<Component> into)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            into.Add(comps[i]);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectTree(children[i].GameObject, into);
        }
    }

    public void ComponentAdded(Component c)
    {
        c.OnAttachedToScene();
        ComponentLive?.Invoke(c);
        if (c is Behaviour b)
        {
            Register(b);
            RefreshBehaviour(b);
        }
    }

    private void Register(Behaviour b)
    {
        var mask = BehaviourCallbackCache.For(b.GetType());
        b.callbackMask = mask;
        behaviours.Add(b);
        if ((mask & BehaviourCallbacks.FixedUpdate) != 0)
        {
            fixedUpdaters.Add(b);
        }
        if ((mask & BehaviourCallbacks.Update) != 0)
        {
            updaters.Add(b);
        }
        if ((mask & BehaviourCallbacks.LateUpdate) != 0)
        {
            lateUpdaters.Add(b);
        }
    }

    public void ActiveChanged(SceneObject obj, bool active)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.isDestroyed)
            {
                continue;
            }
            c.OnActiveChanged(active);
            if (c is Behaviour b)
            {
                if (!active)
                {
                    engine.Routines.StopAll(b);
                }
                RefreshBehaviour(b);
            }
        }
    }

    /// <summary>Brings a behaviour's awake and enabled state in line with its flags.</summary>
    public void RefreshBehaviour(Behaviour b)
    {
        var obj = b.GameObject;
        if (obj.Scene is null)
        {
            return;
        }
        bool live = !b.isDestroyed && obj.IsAlive;
        if (live && !b.awoken && obj.ActiveInHierarchy)
        {
            b.awoken = true;
            engine.Invoke(b, static x => x.CallAwake(), "Awake");
            // Awake may have disabled, deactivated or destroyed it
            live = !b.isDestroyed && obj.IsAlive;
        }
        bool want = live && b.awoken && b.Enabled && obj.ActiveInHierarchy;
        if (want == b.callbacksOn)
        {
            return;
        }
        b.callbacksOn = want;
        if (want)
        {
            if (!b.started && !b.startQueued)
            {
                b.startQueued = true;
                pendingStarts.Add(b);
            }
            engine.Invoke(b, static x => x.CallOnEnable(), "OnEnable");
        }
        else
        {
            engine.Invoke(b, static x => x.CallOnDisable(), "OnDisable");
        }
    }

    /// <summary>Runs Start on every behaviour that is due one.</summary>
    public void RunPendingStarts()
    {
        // Start may enable further behaviours; keep going until none wait
        while (pendingStarts.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                var b = startBatch[i];
                b.startQueued = false;
                if (b.started || b.isDestroyed)
                {
                    continue;
                }
                if (!b.callbacksOn)
                {
                    continue; // queued again when it is next enabled
                }
                b.started = true;
                engine.Invoke(b, static x => x.CallStart(), "Start");
            }
        }
        startBatch.Clear();
    }

    public void FixedUpdate()
    {
        int count = fixedUpdaters.Count;
        for (int i = 0; i < count; i++)
        {
            var b = fixedUpdaters[i];
            if (b.callbacksOn && b.started && !b.isDestroyed)
            {
                engine.Invoke(b, static x => x.CallFixedUpdate(), "FixedUpdate");
            }
        }
    }

    public void Update()
    {
        int count = updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var b = updaters[i];
            if (b.callbacksOn && b.started && !b.isDestroyed)
            {
                engine.Invoke(b, static x => x.CallUpdate(), "Update");
            }
        }
    }

    public void LateUpdate()
    {
        int count = lateUpdaters.Count;
        for (int i = 0; i < count; i++)
        {
            var b = lateUpdaters[i];
            if (b.callbacksOn && b.started && !b.isDestroyed)
            {
                engine.Invoke(b, static x => x.CallLateUpdate(), "LateUpdate");
            }
        }
    }

    /// <summary>Marks a tree destroyed now; its teardown runs at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (!obj.IsAlive)
        {
            return;
        }
        MarkTree(obj);
        destroyQueue.Add(obj);
    }

    private void MarkTree(SceneObject obj)
    {
        obj.MarkDestroyed();
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i].isDestroyed = true;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            MarkTree(children[i].GameObject);
        }
    }

    public void Destroy(Component c)
    {
        if (c is Transform)
        {
            throw new InvalidOperationException("Destroy the object, not its transform.");
        }
        if (c.isDestroyed)
        {
            return;
        }
        if (c is Behaviour b && b.callbacksOn)
        {
            b.callbacksOn = false;
            engine.Invoke(b, static x => x.CallOnDisable(), "OnDisable");
        }
        c.isDestroyed = true;
        componentDestroyQueue.Add(c);
    }

    /// <summary>True while destroyed objects wait for their teardown.</summary>
    public bool HasPendingDestroys => destroyQueue.Count > 0 || componentDestroyQueue.Count > 0;

    /// <summary>Tears down everything destroyed this frame: OnDisable, OnDestroy, detachment.</summary>
    public void FlushDestroyed()
    {
        // teardown callbacks may destroy more; keep going until the queues are empty
        int guard = 0;
        while ((destroyQueue.Count > 0 || componentDestroyQueue.Count > 0) && guard++ < 64)
        {
            for (int i = 0; i < componentDestroyQueue.Count; i++)
            {
                var c = componentDestroyQueue[i];
                TearDownComponent(c);
                if (c.IsAttachedToAny)
                {
                    c.GameObject.RemoveDestroyedComponent(c);
                }
            }
            componentDestroyQueue.Clear();

            for (int i = 0; i < destroyQueue.Count; i++)
            {
                var obj = destroyQueue[i];
                TearDownTree(obj);
                var scene = obj.Scene;
                obj.Transform.DetachFromParentSilently();
                scene?.RemoveRoot(obj);
            }
            destroyQueue.Clear();
        }
        if (hasDeadBehaviours)
        {
            behaviours.RemoveAll(isDead);
            fixedUpdaters.RemoveAll(isDead);
            updaters.RemoveAll(isDead);
            lateUpdaters.RemoveAll(isDead);
            hasDeadBehaviours = false;
        }
    }

    private void TearDownTree(SceneObject obj)
    {
        // children first, as their parent still exists for them in OnDestroy
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            TearDownTree(children[i].GameObject);
        }
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            TearDownComponent(comps[i]);
        }
    }

    private void TearDownComponent(Component c)
    {
        if (c.tornDown)
        {
            return;
        }
        c.tornDown = true;
        c.isDestroyed = true;
        if (c is Behaviour b)
        {
            engine.Routines.StopAll(b);
            if (b.callbacksOn)
            {
                b.callbacksOn = false;
                engine.Invoke(b, static x => x.CallOnDisable(), "OnDisable");
            }
            if (b.awoken)
            {
                engine.Invoke(b, static x => x.CallOnDestroy(), "OnDestroy");
            }
            hasDeadBehaviours = true;
        }
        try
        {
            c.OnTornDown();
        }
        catch (Exception e)
        {
            engine.ReportCallbackError(c, "teardown", e);
        }
    }

    /// <summary>Destroys and tears down everything in a scene at once, for scene unloads.</summary>
    public void DestroyAll(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            Destroy(roots[i]);
        }
        FlushDestroyed();
    }
}
