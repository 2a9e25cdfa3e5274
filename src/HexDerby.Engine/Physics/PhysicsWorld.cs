using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Microsoft.Extensions.Logging;

namespace HexDerby.Engine.Physics;

/// <summary>
/// The rigid-body world of one engine: bodies, colliders, the layer collision matrix, contacts and queries.
/// </summary>
/// <remarks>
/// Each fixed step, after every FixedUpdate: pending registrations are applied, moved transforms teleport their bodies,
/// pending forces and drag are applied, the world steps once (single-threaded, deterministic solver), dynamic bodies write
/// their transforms, and then contacts are delivered in a stable order: collision enters, trigger enters, trigger exits.
/// Enters come before exits, so a car crossing from one tile to the next never reads as touching none.
/// Everything runs on the engine's thread. Only pairs with at least one dynamic body are simulated or reported.
/// A static collider (one with no body) whose transform moved a little since the last step is swept there during the
/// step, like a kinematic body, so what rests on it rides along; a long move teleports it and re-makes its contacts.
/// </remarks>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
{
    public const int LAYER_COUNT = 32;

    private readonly GameEngine engine;
    private readonly World world;
    // bodies of components, and the static bodies of colliders with none; each link's Index is in its own list
    private readonly List<BodyLink> bodyLinks = new(64);
    private readonly List<BodyLink> staticLinks = new(512);
    private readonly List<BodyLink> movedStatics = new(32);
    // a bit per static collider's body, by its index, set when its transform changed since the world last looked:
    // read in index order they give the moved ones as a scan of the list would, without visiting the still ones
    private ulong[] notedStatics = new ulong[8];
    private readonly List<BodyLink> sweepingStatics = new(32);
    private readonly List<RigidBody> pendingBodies = new(16);
    private readonly List<Collider> pendingColliders = new(64);
    private readonly List<BodyLink> massDirty = new(16);
    private readonly List<Collider> colliderScratch = new(16);
    private readonly int[] collisionMasks = new int[LAYER_COUNT];
    private int nextColliderId;
    private bool disposed;

    internal PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // with deactivation off Jitter2 keeps every body, static tiles included, in its active set and pays for
            // them each step (about half the step for a field of tiles); bodies of ours never sleep, see CreateBodyLink
            AllowDeactivation = true,
        };
        var filter = new ContactFilter(this);
        world.NarrowPhaseFilter = filter;
        world.BroadPhaseFilter = filter;
        // pairs the tree filters out never become potential pairs; anything that changes the answer re-registers the shape
        world.DynamicTree.Filter = PairFilter;
        if (!PairTable.Shrink(world.DynamicTree))
        {
            engine.GetLogger("Physics").LogWarning("Jitter2 keeps its table of potential pairs where this build does not look: every step walks all of its slots");
        }
        Array.Fill(collisionMasks, LayerMask.EVERYTHING);
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
    }

    /// <summary>Acceleration of gravity, (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentException($"Gravity {value} is not finite.", nameof(value));
            }
            world.Gravity = value;
        }
    }

    /// <summary>Whether queries report trigger colliders when they ask for <see cref="QueryTriggerInteraction.UseGlobal"/>; true by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Jitter's broad phase, for bodies whose pose is written directly.</summary>
    internal DynamicTree Tree => world.DynamicTree;

    /// <summary>The Jitter world itself, for benchmarks that compare its work with a bare one's.</summary>
    internal World Jitter => world;

    /// <summary>Slots of the broad phase's table of potential pairs, for tests; −1 if it cannot be read.</summary>
    internal int PairTableSlots => PairTable.SlotCount(world.DynamicTree);

    /// <summary>Hull shapes built so far, for cloning equal ones.</summary>
    internal HullShapeCache HullShapes { get; } = new();

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Simulated bodies, static collider bodies included.</summary>
    public int BodyCount => bodyLinks.Count + staticLinks.Count;

    /// <summary>Makes two layers pass through each other (or collide again); overlaps between them end at the next step.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        LayerMask.ValidateLayer(layerA, nameof(layerA));
        LayerMask.ValidateLayer(layerB, nameof(layerB));
        if (GetIgnoreLayerCollision(layerA, layerB) == ignore)
        {
            return;
        }
        if (ignore)
        {
            collisionMasks[layerA] &= ~(1 << layerB);
            collisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            collisionMasks[layerA] |= 1 << layerB;
            collisionMasks[layerB] |= 1 << layerA;
        }
        // existing contacts and potential pairs were judged under the old matrix: register those layers' shapes afresh
        ReattachLayers(bodyLinks, layerA, layerB);
        ReattachLayers(staticLinks, layerA, layerB);
    }

    private void ReattachLayers(List<BodyLink> links, int layerA, int layerB)
    {
        for (int i = 0; i < links.Count; i++)
        {
            var list = links[i].Colliders;
            for (int j = 0; j < list.Count; j++)
            {
                var c = list[j];
                if (c.registeredLayer == layerA || c.registeredLayer == layerB)
                {
                    c.reattach = true;
                    Enqueue(c);
                }
            }
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        LayerMask.ValidateLayer(layerA, nameof(layerA));
        LayerMask.ValidateLayer(layerB, nameof(layerB));
        return (collisionMasks[layerA] & (1 << layerB)) == 0;
    }

    /// <summary>The layers that <paramref name="layer"/> collides with.</summary>
    public LayerMask GetCollisionMask(int layer)
    {
        LayerMask.ValidateLayer(layer, nameof(layer));
        return collisionMasks[layer];
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        pendingBodies.Clear();
        pendingColliders.Clear();
        world.Dispose();
    }

    public override string ToString() => $"PhysicsWorld({BodyCount} bodies, step {StepCount})";
}
