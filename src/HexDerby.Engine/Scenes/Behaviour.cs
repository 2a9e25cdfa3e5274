using System.Collections;
using System.Diagnostics.CodeAnalysis;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Time;
using Microsoft.Extensions.Logging;

namespace HexDerby.Engine.Scenes;

/// <summary>
/// Base of everything that acts in the scene.
/// </summary>
/// <remarks>
/// Lifecycle, in this order: Awake (once, when the object first becomes active in a live scene) →
/// OnEnable (each time it becomes enabled and active) → Start (once, before its first FixedUpdate or Update) →
/// FixedUpdate / Update / LateUpdate (while enabled and active) → OnDisable → OnDestroy (once).
/// Physics calls OnCollisionEnter, OnTriggerEnter and OnTriggerExit after each physics step.
/// Only the callbacks a type overrides are ever called.
/// </remarks>
[DynamicallyAccessedMembers(BehaviourCallbackCache.METHODS)]
public abstract partial class Behaviour : Component
{
    private bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool callbacksOn;
    internal BehaviourCallbacks callbackMask;

    /// <summary>Whether this behaviour wants its callbacks; it still needs its object active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            EngineOrNull?.Lifecycle.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled, alive and active in the hierarchy: receiving callbacks.</summary>
    public bool IsActiveAndEnabled => callbacksOn && IsAlive;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The engine calls the protected callbacks through these, so overrides stay plain 'protected override'
    // in every assembly, including those that see the engine's internals.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Game time of the engine this behaviour runs in.</summary>
    protected GameTime Time => Engine.Time;

    /// <summary>The shared random generator.</summary>
    protected GameRandom Random => Engine.Random;

    protected Scene Scene => GameObject.Scene ?? throw new InvalidOperationException($"'{GameObject.Name}' is not in a scene.");

    private ILogger? log;

    /// <summary>A logger named after this behaviour's type.</summary>
    protected ILogger Log => log ??= Engine.GetLogger(GetType().Name);

    public SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Scene.Instantiate(template, position, rotation, parent);

    public SceneObject Instantiate(Template template, Transform? parent = null) => Scene.Instantiate(template, parent);

    public void Destroy(SceneObject obj, float delaySeconds = 0f) => Engine.Destroy(obj, delaySeconds);

    public void Destroy(Component component, float delaySeconds = 0f) => Engine.Destroy(component, delaySeconds);

    /// <summary>Starts a frame routine owned by this behaviour; it runs to its first yield at once.</summary>
    /// <remarks>The routine stops when this behaviour is destroyed or its object is deactivated.</remarks>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsAlive || !GameObject.ActiveInHierarchy || GameObject.Scene is null)
        {
            throw new InvalidOperationException($"Cannot start a routine on '{(IsAlive ? GameObject.Name : "destroyed object")}': it is not active in a scene.");
        }
        return Engine.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines() => EngineOrNull?.Routines.StopAll(this);
}
