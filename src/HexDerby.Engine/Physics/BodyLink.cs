using System.Numerics;
using System.Runtime.CompilerServices;
using HexDerby.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace HexDerby.Engine.Physics;

/// <summary>
/// One Jitter body and what it stands for: a <see cref="RigidBody"/> component, or the static body of one collider
/// that has no body above it. It is the Jitter body's Tag, so filters get from a shape to its collider cheaply.
/// </summary>
internal sealed class BodyLink
{
    /// <summary>The longest move of a transform written directly into its body or swept, not teleported.</summary>
    public const float MAX_SHORT_MOVE = 0.5f;

    /// <summary>The cosine of half the largest turn handled so: 30 degrees.</summary>
    public const float MIN_SHORT_TURN_DOT = 0.96592583f;

    /// <summary>How far a swept static collider may end from its transform before it is put back exactly.</summary>
    public const float LANDING_TOLERANCE = 1e-5f;

    private readonly Action<Arbiter> beginCollide;
    private readonly Action<Transform>? poseChanged;

    public BodyLink(PhysicsWorld world, JRigidBody body, RigidBody? owner, Collider? staticOwner)
    {
        World = world;
        Body = body;
        Owner = owner;
        StaticOwner = staticOwner;
        Transform = owner?.Transform ?? staticOwner!.Transform;
        body.Tag = this;
        beginCollide = OnBeginCollide;
        body.BeginCollide += beginCollide;
        if (staticOwner is not null)
        {
            // the field's many tiles mostly stand still: the world hears of the few that move instead of checking all
            poseChanged = OnPoseChanged;
            Transform.poseChanged += poseChanged;
        }
    }

    public PhysicsWorld World { get; }
    public JRigidBody Body { get; }

    /// <summary>The component this body simulates; null for a static collider's body.</summary>
    public RigidBody? Owner { get; }

    /// <summary>The collider this static body carries; null for a component's body.</summary>
    public Collider? StaticOwner { get; }

    public Transform Transform { get; }

    /// <summary>The colliders on this body; change it only through <see cref="AddCollider"/> and <see cref="RemoveCollider"/>.</summary>
    public List<Collider> Colliders { get; } = new(2);

    // the first two colliders and their shapes beside the list: the pair filters look a shape up for every pair of
    // overlapping boxes each step, and a body carries one or two (a car's solid box and its sensor)
    private RigidBodyShape? shape0;
    private RigidBodyShape? shape1;
    private Collider? collider0;
    private Collider? collider1;
    // their layers as registered, so the tree's pair filter, asked again for every kept pair each step, reads no collider
    private int layer0;
    private int layer1;
    private bool trigger0;
    private bool trigger1;

    public void AddCollider(Collider c)
    {
        Colliders.Add(c);
        RefreshFirstTwo();
    }

    public void RemoveCollider(Collider c)
    {
        Colliders.Remove(c);
        RefreshFirstTwo();
    }

    private void RefreshFirstTwo()
    {
        var list = Colliders;
        collider0 = list.Count > 0 ? list[0] : null;
        collider1 = list.Count > 1 ? list[1] : null;
        shape0 = collider0?.shape;
        shape1 = collider1?.shape;
        layer0 = collider0?.registeredLayer ?? 0;
        layer1 = collider1?.registeredLayer ?? 0;
        trigger0 = collider0?.registeredTrigger ?? false;
        trigger1 = collider1?.registeredTrigger ?? false;
    }

    /// <summary>The registered layer and trigger flag of the collider that owns <paramref name="shape"/>; false if none on this body does.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryGetLayer(RigidBodyShape shape, out int layer, out bool trigger)
    {
        if (ReferenceEquals(shape, shape0))
        {
            layer = layer0;
            trigger = trigger0;
            return true;
        }
        if (ReferenceEquals(shape, shape1))
        {
            layer = layer1;
            trigger = trigger1;
            return true;
        }
        var c = FindBeyondTwo(shape);
        layer = c?.registeredLayer ?? 0;
        trigger = c is not null && c.registeredTrigger;
        return c is not null;
    }

    public bool IsStaticCollider => Owner is null;

    /// <summary>Index in the world's list of links of its kind (component bodies, static collider bodies); -1 once removed.</summary>
    public int Index { get; set; } = -1;

    /// <summary>Transform pose version the body last agreed with.</summary>
    public int SeenPoseVersion { get; set; }

    public bool MassDirty { get; set; }

    /// <summary>A static collider's body in the world's list of those whose transform changed since it last looked.</summary>
    public bool PoseNoted { get; set; }

    /// <summary>The transform was moved since the body last agreed with it; the next step teleports the body.</summary>
    public bool TransformMoved => Transform.PoseVersion != SeenPoseVersion;

    /// <summary>The kinematic body moved by MovePosition/MoveRotation in this step, or the static collider's body swept.</summary>
    public bool SweptThisStep { get; set; }

    /// <summary>A static collider's body in the world's list of those that swept and may stand still again.</summary>
    public bool Sweeping { get; set; }

    /// <summary>A kinematic body's own velocities, put back after a swept move.</summary>
    public JVector KeptVelocity { get; set; }

    public JVector KeptAngularVelocity { get; set; }

    public Vector3 Position => Body.Position;
    public Quaternion Rotation => Body.Orientation;
    public Vector3 Velocity => Body.Velocity;
    public Vector3 AngularVelocity => Body.AngularVelocity;

    // inlined into the pair filters, which call it twice for every pair of overlapping boxes each step
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Collider? Find(RigidBodyShape shape)
    {
        if (ReferenceEquals(shape, shape0))
        {
            return collider0;
        }
        return ReferenceEquals(shape, shape1) ? collider1 : FindBeyondTwo(shape);
    }

    private Collider? FindBeyondTwo(RigidBodyShape shape)
    {
        var list = Colliders;
        for (int i = 2; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].shape, shape))
            {
                return list[i];
            }
        }
        return null;
    }

    public Collider? FindById(ulong shapeId)
    {
        var list = Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i].shape;
            if (s is not null && s.ShapeId == shapeId)
            {
                return list[i];
            }
        }
        return null;
    }

    public void MarkMassDirty() => World.MarkMassDirty(this);

    public void SetVelocity(Vector3 v)
    {
        if (Body.MotionType != MotionType.Static)
        {
            Body.Velocity = v;
        }
    }

    public void SetAngularVelocity(Vector3 w)
    {
        if (Body.MotionType != MotionType.Static)
        {
            Body.AngularVelocity = w;
        }
    }

    public void ApplyMotionType()
    {
        if (Owner is null)
        {
            return;
        }
        if (Owner.IsKinematic)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            Body.MotionType = MotionType.Kinematic;
        }
        else
        {
            Body.MotionType = MotionType.Dynamic;
            MarkMassDirty();
        }
    }

    public void ApplyGravity()
    {
        if (Owner is not null)
        {
            Body.AffectedByGravity = Owner.UseGravity;
        }
    }

    public void ApplyConstraints()
    {
        if (Owner is null)
        {
            return;
        }
        // the flag values are those of Jitter's world-axis motion mask
        Body.AllowedMotion = (MotionAxes)((int)MotionAxes.All & ~(int)Owner.Constraints);
    }

    /// <summary>The body's per-body friction and restitution are the largest of its colliders'; pairs refine this at contact.</summary>
    public void RefreshMaterial()
    {
        float f = 0f;
        float r = 0f;
        for (int i = 0; i < Colliders.Count; i++)
        {
            f = MathF.Max(f, Colliders[i].Friction);
            r = MathF.Max(r, Colliders[i].Restitution);
        }
        Body.Friction = f;
        Body.Restitution = r;
    }

    /// <summary>Moves the body to its transform's pose now.</summary>
    /// <remarks>
    /// Jitter's pose setters take the body out of the broad phase and put it back, re-pairing it with everything near
    /// and dropping its contacts, twice when both position and rotation change. A moving body is refreshed in the broad
    /// phase every step anyway, so a short move of one (a car turned by its root, a rocket flown by its transform)
    /// writes the pose and its bounds directly and keeps the contacts, as if it had moved there by itself; only a shape
    /// that left its box in the tree is re-inserted, at once.
    /// </remarks>
    public void TeleportFromTransform()
    {
        var t = Transform;
        SeenPoseVersion = t.PoseVersion;
        Vector3 p = t.Position;
        Quaternion q = Quaternion.Normalize(t.Rotation);
        var body = Body;
        ref RigidBodyData data = ref body.Data;
        bool moved = (Vector3)data.Position != p;
        bool turned = (Quaternion)data.Orientation != q;
        if (!moved && !turned)
        {
            return;
        }
        if (Owner is not null && IsShortMove(data.Position, data.Orientation, p, q)
            && (!turned || data.MotionType != MotionType.Dynamic || (body.AllowedMotion & MotionAxes.Angular) == 0))
        {
            // a dynamic body's world inertia follows its rotation; with every turn locked there is none to follow
            data.Position = p;
            data.Orientation = q;
            RefreshBounds();
            return;
        }
        if (moved)
        {
            body.Position = p;
        }
        if (turned)
        {
            body.Orientation = q;
        }
    }

    /// <summary>
    /// Starts moving a static collider's body to its transform's pose over the coming step, as a kinematic body with
    /// the velocity that gets it there, so what rests on it rides along and the broad phase is not rebuilt around it.
    /// False for a move too long to sweep, which teleports instead.
    /// </summary>
    public bool TrySweepStatic(float dt)
    {
        var t = Transform;
        Vector3 p = t.Position;
        Quaternion q = Quaternion.Normalize(t.Rotation);
        var body = Body;
        if (!(dt > 0f) || !IsShortMove(body.Position, body.Orientation, p, q))
        {
            return false;
        }
        SeenPoseVersion = t.PoseVersion;
        if (body.MotionType != MotionType.Kinematic)
        {
            body.MotionType = MotionType.Kinematic;
        }
        body.Velocity = (p - (Vector3)body.Position) / dt;
        body.AngularVelocity = (Quaternion)body.Orientation == q ? JVector.Zero : PhysicsWorld.AngularVelocityToward(body.Orientation, q, dt);
        SweptThisStep = true;
        return true;
    }

    /// <summary>After a sweep: lands a static collider's body on its transform's pose where the step left it a little off.</summary>
    /// <remarks>The velocity stays until the next step sets a new one or finds the transform still and makes the body static.</remarks>
    public void FinishStaticSweep()
    {
        SweptThisStep = false;
        ref RigidBodyData data = ref Body.Data;
        Vector3 p = Transform.Position;
        Quaternion q = Quaternion.Normalize(Transform.Rotation);
        if (Vector3.DistanceSquared(data.Position, p) > LANDING_TOLERANCE * LANDING_TOLERANCE || (Quaternion)data.Orientation != q)
        {
            data.Position = p;
            data.Orientation = q;
            RefreshBounds();
        }
    }

    /// <summary>A static collider's body that swept and now stands still is static again.</summary>
    public void SettleStatic()
    {
        if (Body.MotionType != MotionType.Static)
        {
            Body.MotionType = MotionType.Static;
        }
    }

    // short enough that the contacts a body keeps still describe where it is
    private static bool IsShortMove(in JVector fromPosition, in JQuaternion fromRotation, Vector3 toPosition, Quaternion toRotation)
    {
        return Vector3.DistanceSquared(fromPosition, toPosition) <= MAX_SHORT_MOVE * MAX_SHORT_MOVE
            && MathF.Abs(Quaternion.Dot(fromRotation, toRotation)) >= MIN_SHORT_TURN_DOT;
    }

    /// <summary>Brings the shapes' bounds up to a pose written directly, re-inserting a shape that left its tree box.</summary>
    /// <remarks>
    /// Jitter keeps a potential pair until a sweep over its pair table, a little each step, finds the two tree boxes
    /// apart, and where a pair sits in that table, and so when it goes, changes from process to process. That never
    /// matters while every shape lies inside its tree box. A shape moved past it here and left for the end of the step
    /// would meet something only if a stale pair happened to be left, a step early in one run and on time in the next.
    /// </remarks>
    private void RefreshBounds()
    {
        var tree = World.Tree;
        var shapes = Body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox();
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            if (node >= 0 && !tree.Nodes[node].ExpandedBox.Contains(shape.WorldBoundingBox))
            {
                tree.Update(shape);
            }
        }
    }

    public void Unsubscribe()
    {
        Body.BeginCollide -= beginCollide;
        if (poseChanged is not null)
        {
            Transform.poseChanged -= poseChanged;
        }
    }

    private void OnPoseChanged(Transform t)
    {
        if (!PoseNoted && Index >= 0)
        {
            PoseNoted = true;
            World.NoteStaticPoseChanged(Index);
        }
    }

    // Jitter raises this on both bodies of a new contact pair; the pair is queued once, from its first body
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (ReferenceEquals(arbiter.Body1, Body))
        {
            World.QueueCollision(arbiter);
        }
    }

    public override string ToString() => $"BodyLink({Owner?.ToString() ?? StaticOwner?.ToString()})";
}
