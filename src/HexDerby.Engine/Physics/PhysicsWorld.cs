using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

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

    /// <summary>Applies pending registrations and teleports bodies whose transforms moved since the last step.</summary>
    /// <remarks>Steps do this by themselves; call it before a query that must see transforms moved since the last step.</remarks>
    public void SyncTransforms()
    {
        Flush();
        TeleportMoved(bodyLinks);
        movedStatics.Clear();
        TakeMovedStatics(movedStatics);
        TeleportMoved(movedStatics);
        movedStatics.Clear();
    }

    internal void NoteStaticPoseChanged(int index) => notedStatics[index >> 6] |= 1UL << index;

    /// <summary>Adds the static colliders' bodies whose transforms moved, in the order of their list, as a scan of it meets them.</summary>
    private void TakeMovedStatics(List<BodyLink> into)
    {
        var bits = notedStatics;
        int words = (staticLinks.Count + 63) >> 6;
        for (int w = 0; w < words; w++)
        {
            ulong word = bits[w];
            if (word == 0)
            {
                continue;
            }
            bits[w] = 0;
            do
            {
                int index = (w << 6) + BitOperations.TrailingZeroCount(word);
                word &= word - 1;
                var link = staticLinks[index];
                link.PoseNoted = false;
                if (link.TransformMoved)
                {
                    into.Add(link);
                }
            }
            while (word != 0);
        }
    }

    private void ClearNoted(BodyLink link)
    {
        if (link.PoseNoted)
        {
            link.PoseNoted = false;
            notedStatics[link.Index >> 6] &= ~(1UL << link.Index);
        }
    }

    private static void TeleportMoved(List<BodyLink> links)
    {
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            if (link.Transform.PoseVersion != link.SeenPoseVersion)
            {
                link.TeleportFromTransform();
            }
        }
    }

    void IFixedStepSystem.FixedStep(float deltaSeconds) => Step(deltaSeconds);

    /// <summary>Runs one physics step of <paramref name="deltaSeconds"/> and delivers its contacts.</summary>
    internal void Step(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);

        Flush();
        if (FindDeadOrMoved())
        {
            Flush();
        }
        PrepareBodies(deltaSeconds);

        BeginContactCollection();
        world.Step(deltaSeconds, multiThread: false);
        StepCount++;

        FinishBodies();
        FinishContacts();
        DeliverContacts();
    }

    internal void Enqueue(Collider c)
    {
        if (disposed)
        {
            return;
        }
        if (c.id == 0)
        {
            c.id = ++nextColliderId;
        }
        if (!c.queued)
        {
            c.queued = true;
            pendingColliders.Add(c);
        }
    }

    internal void Enqueue(RigidBody rb)
    {
        if (disposed || rb.queued)
        {
            return;
        }
        rb.queued = true;
        pendingBodies.Add(rb);
    }

    internal void MarkMassDirty(BodyLink link)
    {
        if (!link.MassDirty && link.Owner is not null)
        {
            link.MassDirty = true;
            massDirty.Add(link);
        }
    }

    /// <summary>Brings the Jitter world in line with every component that changed since the last call.</summary>
    internal void Flush()
    {
        int guard = 0;
        while ((pendingBodies.Count > 0 || pendingColliders.Count > 0) && guard++ < 8)
        {
            // bodies first, so colliders find the body they belong to
            for (int i = 0; i < pendingBodies.Count; i++)
            {
                var rb = pendingBodies[i];
                rb.queued = false;
                SyncBody(rb);
            }
            pendingBodies.Clear();
            for (int i = 0; i < pendingColliders.Count; i++)
            {
                var c = pendingColliders[i];
                c.queued = false;
                SyncCollider(c);
            }
            pendingColliders.Clear();
        }
        for (int i = 0; i < massDirty.Count; i++)
        {
            var link = massDirty[i];
            link.MassDirty = false;
            if (link.Index >= 0)
            {
                RecomputeMass(link);
            }
        }
        massDirty.Clear();
    }

    private static bool IsLive(Scenes.Component c) => c.IsAlive && c.GameObject.ActiveInHierarchy && c.GameObject.Scene is { IsLoaded: true };

    private void SyncBody(RigidBody rb)
    {
        bool want = IsLive(rb);
        if (want && rb.link is null)
        {
            CreateBodyLink(rb);
        }
        else if (!want && rb.link is not null)
        {
            RemoveBodyLink(rb);
        }
    }

    private void CreateBodyLink(RigidBody rb)
    {
        var t = rb.Transform;
        var body = world.CreateRigidBody();
        body.Position = t.Position;
        body.Orientation = Quaternion.Normalize(t.Rotation);
        body.Damping = (0f, 0f); // drag is ours
        body.Friction = 0f;
        body.Restitution = 0f;
        body.DeactivationTime = TimeSpan.MaxValue; // cars are driven every step; a sleeping body would miss its forces
        var link = new BodyLink(this, body, rb, null);
        rb.link = link;
        AddLink(link);
        link.ApplyGravity();
        link.ApplyConstraints();
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
        }
        body.Velocity = rb.CachedVelocity;
        body.AngularVelocity = rb.CachedAngularVelocity;
        link.SeenPoseVersion = t.PoseVersion;
        MarkMassDirty(link);

        // colliders below move onto this body (a nearer body below keeps its own)
        colliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(colliderScratch, includeInactive: true);
        for (int i = 0; i < colliderScratch.Count; i++)
        {
            if (colliderScratch[i].world == this)
            {
                Enqueue(colliderScratch[i]);
            }
        }
        colliderScratch.Clear();
    }

    private void RemoveBodyLink(RigidBody rb)
    {
        var link = rb.link!;
        rb.CachedVelocity = link.Velocity;
        rb.CachedAngularVelocity = link.AngularVelocity;
        colliderScratch.Clear();
        colliderScratch.AddRange(link.Colliders);
        for (int i = 0; i < colliderScratch.Count; i++)
        {
            DetachShape(colliderScratch[i]);
            Enqueue(colliderScratch[i]); // to a static body or another body, if it lives on
        }
        colliderScratch.Clear();
        RemoveLink(link);
        rb.link = null;
    }

    private void SyncCollider(Collider c)
    {
        BodyLink? target = null;
        bool alive = c.IsAlive;
        if (alive && c.Enabled && IsLive(c))
        {
            target = c.FindLiveBody()?.link;
            target ??= c.staticLink ??= CreateStaticLink(c);
        }

        bool same = target is not null && c.link == target && !c.shapeStale && !c.reattach
            && c.registeredLayer == c.GameObject.Layer && c.registeredTrigger == c.IsTrigger && !RelativePoseChanged(c, target);
        if (same)
        {
            return;
        }
        if (c.link is not null)
        {
            DetachShape(c);
        }
        // a static body is kept while its collider is merely off, so switching it back on costs nothing
        if (c.staticLink is not null && (!alive || (target is not null && target != c.staticLink)))
        {
            RemoveLink(c.staticLink);
            c.staticLink = null;
        }
        if (target is not null)
        {
            AttachShape(c, target);
        }
    }

    private BodyLink CreateStaticLink(Collider c)
    {
        var t = c.Transform;
        var body = world.CreateRigidBody();
        body.Position = t.Position;
        body.Orientation = Quaternion.Normalize(t.Rotation);
        body.Friction = 0f;
        body.Restitution = 0f;
        var link = new BodyLink(this, body, null, c);
        link.SeenPoseVersion = t.PoseVersion;
        AddLink(link);
        return link;
    }

    private static void RelativePose(Collider c, BodyLink target, out Vector3 offset, out Quaternion rotation)
    {
        var ct = c.Transform;
        var bt = target.Transform;
        if (ReferenceEquals(ct, bt))
        {
            offset = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        Quaternion inv = Quaternion.Conjugate(Quaternion.Normalize(bt.Rotation));
        rotation = Quaternion.Normalize(inv * ct.Rotation);
        offset = Vector3.Transform(ct.Position - bt.Position, inv);
    }

    private static bool RelativePoseChanged(Collider c, BodyLink target)
    {
        RelativePose(c, target, out Vector3 offset, out Quaternion rotation);
        return Vector3.DistanceSquared(offset, c.shapeOffset) > 1e-8f
            || MathF.Abs(Quaternion.Dot(rotation, c.shapeRotation)) < 1f - 1e-7f
            || Vector3.DistanceSquared(c.Transform.LossyScale, c.shapeScale) > 1e-10f;
    }

    private void AttachShape(Collider c, BodyLink target)
    {
        RelativePose(c, target, out Vector3 offset, out Quaternion rotation);
        Vector3 scale = c.Transform.LossyScale;
        if (c.shape is null || c.shapeStale || Vector3.DistanceSquared(offset, c.shapeOffset) > 1e-8f
            || MathF.Abs(Quaternion.Dot(rotation, c.shapeRotation)) < 1f - 1e-7f || Vector3.DistanceSquared(scale, c.shapeScale) > 1e-10f)
        {
            c.shape = c.BuildShape(offset, rotation, scale);
            c.shapeOffset = offset;
            c.shapeRotation = rotation;
            c.shapeScale = scale;
            c.shapeStale = false;
        }
        c.reattach = false;
        c.registeredLayer = c.GameObject.Layer;
        c.registeredTrigger = c.IsTrigger;
        // the pair filter may run inside AddShape: the collider must be findable first
        target.Colliders.Add(c);
        c.link = target;
        target.Body.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
        if (target.IsStaticCollider && target.Body.MotionType != MotionType.Static)
        {
            target.Body.MotionType = MotionType.Static;
        }
        c.shape.SupportMap(JVector.UnitY, out JVector top);
        c.topLocalY = top.Y;
        c.seenPoseVersion = c.Transform.PoseVersion;
        target.RefreshMaterial();
        MarkMassDirty(target);
    }

    private void DetachShape(Collider c)
    {
        var link = c.link!;
        link.Body.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
        link.Colliders.Remove(c);
        c.link = null;
        link.RefreshMaterial();
        MarkMassDirty(link);
    }

    private void AddLink(BodyLink link)
    {
        var links = link.IsStaticCollider ? staticLinks : bodyLinks;
        link.Index = links.Count;
        links.Add(link);
        if (link.IsStaticCollider && (link.Index >> 6) >= notedStatics.Length)
        {
            Array.Resize(ref notedStatics, notedStatics.Length * 2);
        }
    }

    private void RemoveLink(BodyLink link)
    {
        for (int i = link.Colliders.Count - 1; i >= 0; i--)
        {
            DetachShape(link.Colliders[i]);
        }
        link.Unsubscribe();
        world.Remove(link.Body);
        if (link.Sweeping)
        {
            link.Sweeping = false;
            sweepingStatics.Remove(link);
        }
        var links = link.IsStaticCollider ? staticLinks : bodyLinks;
        int index = link.Index;
        int last = links.Count - 1;
        if (link.IsStaticCollider)
        {
            ClearNoted(link);
        }
        if (index != last)
        {
            var moved = links[last];
            bool noted = moved.IsStaticCollider && moved.PoseNoted;
            if (noted)
            {
                ClearNoted(moved);
            }
            links[index] = moved;
            moved.Index = index;
            if (noted)
            {
                moved.PoseNoted = true;
                NoteStaticPoseChanged(index);
            }
        }
        links.RemoveAt(last);
        link.Index = -1;
    }

    // inertia from the solid colliders only, spread to the body's mass; a body with no solid shape gets a unit ball's
    private static void RecomputeMass(BodyLink link)
    {
        var rb = link.Owner!;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        var list = link.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.registeredTrigger || c.shape is null)
            {
                continue;
            }
            c.shape.CalculateMassInertia(out JSymmetricMatrix shapeInertia, out _, out float shapeMass);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            volume += shapeMass;
        }
        float mass = rb.Mass;
        if (volume > 1e-9f && inertia.M11 > 0f && inertia.M22 > 0f && inertia.M33 > 0f)
        {
            inertia = JSymmetricMatrix.Multiply(inertia, mass / volume);
        }
        else
        {
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        }
        link.Body.SetMassInertia(inertia, mass, setAsInverse: false);
    }

    /// <summary>
    /// Finds bodies and colliders destroyed without notice and child colliders moved on their body, and notes the
    /// static colliders whose transforms moved, so the rest of the step visits only those of the field's many tiles.
    /// </summary>
    private bool FindDeadOrMoved()
    {
        bool found = false;
        for (int i = 0; i < bodyLinks.Count; i++)
        {
            var link = bodyLinks[i];
            var rb = link.Owner!;
            if (!rb.IsAlive)
            {
                Enqueue(rb);
                found = true;
                continue;
            }
            var list = link.Colliders;
            for (int j = 0; j < list.Count; j++)
            {
                var c = list[j];
                if (!c.IsAlive)
                {
                    Enqueue(c);
                    found = true;
                }
                else if (!ReferenceEquals(c.Transform, link.Transform) && c.Transform.PoseVersion != c.seenPoseVersion)
                {
                    c.seenPoseVersion = c.Transform.PoseVersion;
                    if (RelativePoseChanged(c, link))
                    {
                        Enqueue(c);
                        found = true;
                    }
                }
            }
        }
        // a collider is found dead unnoticed only between its destruction and its teardown at the end of the frame
        if (engine.Lifecycle.HasPendingDestroys)
        {
            for (int i = 0; i < staticLinks.Count; i++)
            {
                var link = staticLinks[i];
                if (!link.StaticOwner!.IsAlive)
                {
                    Enqueue(link.StaticOwner);
                    found = true;
                }
            }
        }
        // a dead one among these is gone once its removal is flushed, and skipped then
        movedStatics.Clear();
        TakeMovedStatics(movedStatics);
        return found;
    }

    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < movedStatics.Count; i++)
        {
            var link = movedStatics[i];
            if (link.Index < 0 || link.Transform.PoseVersion == link.SeenPoseVersion)
            {
                continue; // removed, or re-registered where it now is
            }
            if (link.TrySweepStatic(dt))
            {
                if (!link.Sweeping)
                {
                    link.Sweeping = true;
                    sweepingStatics.Add(link);
                }
            }
            else
            {
                link.TeleportFromTransform();
            }
        }
        movedStatics.Clear();
        // a static collider's body that swept last step and stood still since is static again
        bool settled = false;
        for (int i = sweepingStatics.Count - 1; i >= 0; i--)
        {
            var link = sweepingStatics[i];
            if (!link.SweptThisStep)
            {
                link.SettleStatic();
                link.Sweeping = false;
                settled = true;
            }
        }
        if (settled)
        {
            sweepingStatics.RemoveAll(static l => !l.Sweeping); // one pass, order kept, rather than a shift per removal
        }
        for (int i = 0; i < bodyLinks.Count; i++)
        {
            var link = bodyLinks[i];
            if (link.Transform.PoseVersion != link.SeenPoseVersion)
            {
                link.TeleportFromTransform();
            }
            var rb = link.Owner!;
            if (rb.IsKinematic)
            {
                PrepareKinematic(link, rb, dt);
            }
            else
            {
                PrepareDynamic(link, rb, dt);
            }
        }
    }

    private static void PrepareDynamic(BodyLink link, RigidBody rb, float dt)
    {
        var body = link.Body;
        bool changed = false;
        Vector3 v = body.Velocity;
        Vector3 w = body.AngularVelocity;
        if (rb.hasPendingForces)
        {
            float invMass = 1f / rb.Mass;
            v += (rb.pendingForce * invMass + rb.pendingAcceleration) * dt + rb.pendingImpulse * invMass + rb.pendingVelocityChange;
            Vector3 angularImpulse = rb.pendingTorque * dt + rb.pendingAngularImpulse;
            if (angularImpulse != Vector3.Zero)
            {
                JVector j = angularImpulse;
                w += (Vector3)JVector.Transform(j, body.Data.InverseInertiaWorld);
            }
            w += rb.pendingAngularAcceleration * dt + rb.pendingAngularVelocityChange;
            rb.ClearPendingForces();
            changed = true;
        }
        if (rb.Drag > 0f)
        {
            v *= 1f / (1f + rb.Drag * dt);
            changed = true;
        }
        if (rb.AngularDrag > 0f)
        {
            w *= 1f / (1f + rb.AngularDrag * dt);
            changed = true;
        }
        if (changed)
        {
            body.Velocity = rb.MaskLinear(v);
            body.AngularVelocity = rb.MaskAngular(w);
        }
    }

    private static void PrepareKinematic(BodyLink link, RigidBody rb, float dt)
    {
        if (rb.hasPendingForces)
        {
            rb.ClearPendingForces(); // forces do not move kinematic bodies
        }
        if (!rb.hasMovePosition && !rb.hasMoveRotation)
        {
            return;
        }
        var body = link.Body;
        link.KeptVelocity = body.Velocity;
        link.KeptAngularVelocity = body.AngularVelocity;
        if (rb.hasMovePosition)
        {
            body.Velocity = (rb.movePosition - (Vector3)body.Position) / dt;
        }
        if (rb.hasMoveRotation)
        {
            body.AngularVelocity = AngularVelocityToward(body.Orientation, rb.moveRotation, dt);
        }
        link.SweptThisStep = true;
    }

    /// <summary>The angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>, the short way.</summary>
    internal static Vector3 AngularVelocityToward(Quaternion from, Quaternion to, float dt)
    {
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }
        Vector3 axis = new(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / dt);
    }

    private void FinishBodies()
    {
        for (int i = 0; i < sweepingStatics.Count; i++)
        {
            var link = sweepingStatics[i];
            if (link.SweptThisStep)
            {
                link.FinishStaticSweep();
            }
        }
        for (int i = 0; i < bodyLinks.Count; i++)
        {
            var link = bodyLinks[i];
            var rb = link.Owner!;
            var body = link.Body;
            if (rb.IsKinematic)
            {
                if (link.SweptThisStep)
                {
                    // land exactly on the target, then stand still again
                    if (rb.hasMovePosition)
                    {
                        body.Position = rb.movePosition;
                    }
                    if (rb.hasMoveRotation)
                    {
                        body.Orientation = rb.moveRotation;
                    }
                    body.Velocity = link.KeptVelocity;
                    body.AngularVelocity = link.KeptAngularVelocity;
                    rb.hasMovePosition = rb.hasMoveRotation = false;
                    link.SweptThisStep = false;
                }
                else if (body.Velocity == JVector.Zero && body.AngularVelocity == JVector.Zero)
                {
                    continue;
                }
            }
            WriteTransform(link);
        }
    }

    private static void WriteTransform(BodyLink link)
    {
        var t = link.Transform;
        t.SetPositionAndRotation(link.Body.Position, link.Body.Orientation);
        link.SeenPoseVersion = t.PoseVersion;
        var list = link.Colliders;
        for (int j = 0; j < list.Count; j++)
        {
            var c = list[j];
            c.seenPoseVersion = c.Transform.PoseVersion;
        }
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
