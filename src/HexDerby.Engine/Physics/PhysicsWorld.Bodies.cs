/*
 * Mirrors scene bodies and colliders into the Jitter world. Changes only queue a component; Flush
 * drains the queues, creates or removes body links, then attaches or detaches collider shapes. A
 * collider goes on the link of the nearest living body at or above it, or on a static link of its
 * own. Shapes are added and removed with mass preserved, so affected body links are marked and
 * their mass is recomputed at the end of the flush. A link's Index is its position in its list,
 * and -1 once removed.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace HexDerby.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void Enqueue(Collider c)
    {
        // Changes reported after disposal are dropped silently. An id of 0 means not yet numbered;
        // the number given here is kept through later enqueues.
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
        // Static links have no owner and so no mass to work out; RecomputeMass relies on this
        // check when it dereferences the owner.
        if (!link.MassDirty && link.Owner is not null)
        {
            link.MassDirty = true;
            massDirty.Add(link);
        }
    }

    /// <summary>Brings the Jitter world in line with every component that changed since the last call.</summary>
    internal void Flush()
    {
        // Syncing a collider may queue more work, so passes repeat until both lists are empty. The
        // cap of 8 stops components that keep requeueing each other from hanging the step; what is
        // left waits for the next flush.
        int guard = 0;
        while ((pendingBodies.Count > 0 || pendingColliders.Count > 0) && guard++ < 8)
        {
            // bodies first, so colliders find the body they belong to
            for (int i = 0; i < pendingBodies.Count; i++)
            {
                var rb = pendingBodies[i];
                // Cleared before the sync, so a change made during it can queue the body again.
                // The loop reads Count afresh on each turn and reaches such late additions before
                // the list is cleared.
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
            // A link removed after being marked has Index -1, and its Jitter body is already gone.
            if (link.Index >= 0)
            {
                RecomputeMass(link);
            }
        }
        massDirty.Clear();
    }

    /// <summary>
    /// Does not look at a collider's Enabled flag, which SyncCollider tests itself. A null scene
    /// counts as not live.
    /// </summary>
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
        // Restores the velocities RemoveBodyLink saved, so a body switched off and on again keeps
        // its motion.
        body.Velocity = rb.CachedVelocity;
        body.AngularVelocity = rb.CachedAngularVelocity;
        link.SeenPoseVersion = t.PoseVersion;
        // Needed even without colliders: shapes never set the mass here, so only RecomputeMass
        // applies the owner's mass.
        MarkMassDirty(link);

        // colliders below move onto this body (a nearer body below keeps its own)
        colliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(colliderScratch, includeInactive: true);
        for (int i = 0; i < colliderScratch.Count; i++)
        {
            // Colliders that have not joined this world are skipped; they queue themselves when
            // attached to the scene.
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
        // Works on a copy because DetachShape takes the collider out of link.Colliders.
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

        // Compares what was registered with what is wanted now, so a collider queued without a
        // real change keeps its shape and contacts. With no target this is false, and the code
        // below only detaches.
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
        // Jitter bodies carry no scale, so only rotation is undone and the offset stays in world
        // units. For a body at (10,0,0) turned 90° about Y and a collider at (10,0,2), the offset
        // is (-2,0,0).
        Quaternion inv = Quaternion.Conjugate(Quaternion.Normalize(bt.Rotation));
        rotation = Quaternion.Normalize(inv * ct.Rotation);
        offset = Vector3.Transform(ct.Position - bt.Position, inv);
    }

    private static bool RelativePoseChanged(Collider c, BodyLink target)
    {
        RelativePose(c, target, out Vector3 offset, out Quaternion rotation);
        // Tolerances absorb rounding: about 0.0001 units of offset, 0.05° of rotation and 0.00001
        // of scale. The dot product is taken absolute because q and -q are the same rotation.
        return Vector3.DistanceSquared(offset, c.shapeOffset) > 1e-8f
            || MathF.Abs(Quaternion.Dot(rotation, c.shapeRotation)) < 1f - 1e-7f
            || Vector3.DistanceSquared(c.Transform.LossyScale, c.shapeScale) > 1e-10f;
    }

    private void AttachShape(Collider c, BodyLink target)
    {
        RelativePose(c, target, out Vector3 offset, out Quaternion rotation);
        Vector3 scale = c.Transform.LossyScale;
        // The pose is baked into the shape, so a change of pose or scale needs a rebuild. A mere
        // layer or trigger change reuses the old shape.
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
        target.AddCollider(c);
        c.link = target;
        target.Body.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
        if (target.IsStaticCollider && target.Body.MotionType != MotionType.Static)
        {
            target.Body.MotionType = MotionType.Static;
        }
        // The support point along +Y is the shape's highest point in the body's frame, offset
        // included: a centred box 1 high gives 0.5.
        c.shape.SupportMap(JVector.UnitY, out JVector top);
        c.topLocalY = top.Y;
        c.seenPoseVersion = c.Transform.PoseVersion;
        target.RefreshMaterial();
        MarkMassDirty(target);
    }

    /// <summary>
    /// The collider must be attached. Its shape is kept for AttachShape to reuse.
    /// </summary>
    private void DetachShape(Collider c)
    {
        var link = c.link!;
        link.Body.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
        link.RemoveCollider(c);
        c.link = null;
        link.RefreshMaterial();
        MarkMassDirty(link);
    }

    private void AddLink(BodyLink link)
    {
        var links = link.IsStaticCollider ? staticLinks : bodyLinks;
        link.Index = links.Count;
        links.Add(link);
        // 64 static links share one element, so index 128 needs a third. Indices grow by one, so a
        // single doubling is enough.
        if (link.IsStaticCollider && (link.Index >> 6) >= notedStatics.Length)
        {
            Array.Resize(ref notedStatics, notedStatics.Length * 2);
        }
    }

    private void RemoveLink(BodyLink link)
    {
        // Runs backwards because DetachShape shrinks the list.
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
            // Must run while Index still names this link's own slot.
            ClearNoted(link);
        }
        // The last link fills the gap: removing index 2 of 5 moves link 4 to 2. Its noted mark is
        // stored by index, so it is cleared at the old place and set again at the new one.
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
            // The shape's centre of mass is discarded; the body's origin serves instead.
            c.shape.CalculateMassInertia(out JSymmetricMatrix shapeInertia, out _, out float shapeMass);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            volume += shapeMass;
        }
        float mass = rb.Mass;
        if (volume > 1e-9f && inertia.M11 > 0f && inertia.M22 > 0f && inertia.M33 > 0f)
        {
            // The shapes' figures are summed as volume, then scaled to the owner's mass: volume 2
            // and mass 10 multiply the inertia by 5.
            inertia = JSymmetricMatrix.Multiply(inertia, mass / volume);
        }
        else
        {
            // A solid ball has 2/5·m·r², which is 0.1·m at radius 0.5. This keeps the inertia
            // invertible when only triggers are attached.
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        }
        link.Body.SetMassInertia(inertia, mass, setAsInverse: false);
    }
}
