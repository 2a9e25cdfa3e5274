using System.Numerics;
using System.Runtime.CompilerServices;
using HexDerby.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace HexDerby.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>How close to a surface's top a contact must lie for <see cref="SetSmoothTopContacts"/> to point it up.</summary>
    public const float SMOOTH_TOP_BAND = 0.05f;

    private static readonly Action<Behaviour, Collision> collisionEnterCall = static (b, c) => b.CallOnCollisionEnter(c);
    private static readonly Action<Behaviour, Collider> triggerEnterCall = static (b, c) => b.CallOnTriggerEnter(c);
    private static readonly Action<Behaviour, Collider> triggerExitCall = static (b, c) => b.CallOnTriggerExit(c);

    private readonly int[] smoothTopMasks = new int[LAYER_COUNT];
    private readonly Collision collision = new();

    private CollisionRecord[] collisions = new CollisionRecord[32];
    private int collisionCount;
    private RawContact[] rawContacts = new RawContact[128];
    private int rawContactCount;

    private OverlapPair[] overlaps = new OverlapPair[64];
    private int overlapCount;
    private OverlapPair[] previousOverlaps = new OverlapPair[64];
    private int previousOverlapCount;
    private OverlapPair[] enters = new OverlapPair[16];
    private int enterCount;
    private OverlapPair[] exits = new OverlapPair[16];
    private int exitCount;

    /// <summary>A contact pair that began in this step; A is on the arbiter's first body.</summary>
    private struct CollisionRecord
    {
        public Collider A;
        public Collider B;
        public ulong KeyA;
        public ulong KeyB;
        public int ContactStart;
        public int ContactCount;
        public Vector3 VelocityA;
        public Vector3 VelocityB;
        public int LowId;
        public int HighId;
    }

    private struct RawContact
    {
        public Vector3 PointA;
        public Vector3 PointB;
        public Vector3 Normal; // from A toward B
        public float Impulse;
        public int Slot;
    }

    /// <summary>Two colliders overlapping where at least one is a trigger, ordered by collider id.</summary>
    private struct OverlapPair
    {
        public int LowId;
        public int HighId;
        public Collider Low;
        public Collider High;
    }

    private static int Compare(int lowA, int highA, int lowB, int highB) => lowA != lowB ? lowA.CompareTo(lowB) : highA.CompareTo(highB);

    // Insertion sorts: the lists are short and come in nearly the same order every step, and the library sort
    // allocates a delegate for a comparer.
    private static void SortByIds(Span<OverlapPair> items)
    {
        for (int i = 1; i < items.Length; i++)
        {
            if (Compare(items[i - 1].LowId, items[i - 1].HighId, items[i].LowId, items[i].HighId) <= 0)
            {
                continue; // in place already, as most are: no copy, so no write barriers for its references
            }
            OverlapPair item = items[i];
            int j = i - 1;
            while (j >= 0 && Compare(items[j].LowId, items[j].HighId, item.LowId, item.HighId) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static void SortByIds(Span<CollisionRecord> items)
    {
        for (int i = 1; i < items.Length; i++)
        {
            if (Compare(items[i - 1].LowId, items[i - 1].HighId, items[i].LowId, items[i].HighId) <= 0)
            {
                continue; // in place already, as most are: no copy, so no write barriers for its references
            }
            CollisionRecord item = items[i];
            int j = i - 1;
            while (j >= 0 && Compare(items[j].LowId, items[j].HighId, item.LowId, item.HighId) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    /// <summary>
    /// Contacts between colliders on <paramref name="surfaceLayer"/> and on <paramref name="moverLayer"/> that lie within
    /// <see cref="SMOOTH_TOP_BAND"/> of the surface's top take the surface's up axis as their normal, so a mover glides
    /// over the seams between neighbouring surfaces (tiles) instead of catching on their side faces. Off by default.
    /// </summary>
    public void SetSmoothTopContacts(int surfaceLayer, int moverLayer, bool enabled = true)
    {
        LayerMask.ValidateLayer(surfaceLayer, nameof(surfaceLayer));
        LayerMask.ValidateLayer(moverLayer, nameof(moverLayer));
        if (enabled)
        {
            smoothTopMasks[surfaceLayer] |= 1 << moverLayer;
        }
        else
        {
            smoothTopMasks[surfaceLayer] &= ~(1 << moverLayer);
        }
    }

    public bool GetSmoothTopContacts(int surfaceLayer, int moverLayer)
    {
        LayerMask.ValidateLayer(surfaceLayer, nameof(surfaceLayer));
        LayerMask.ValidateLayer(moverLayer, nameof(moverLayer));
        return (smoothTopMasks[surfaceLayer] & (1 << moverLayer)) != 0;
    }

    // the tree asks this when two boxes begin to overlap, and again each step for every pair it keeps
    private bool PairFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
        {
            return true;
        }
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ReferenceEquals(ba, bb))
        {
            return false;
        }
        if (ba?.Tag is not BodyLink la || bb?.Tag is not BodyLink lb)
        {
            return true;
        }
        if (la.IsStaticCollider && lb.IsStaticCollider)
        {
            return false; // two static colliders never meet; this keeps the tile field's neighbour pairs out of every step
        }
        if (!la.TryGetLayer(sa, out int layerA, out _) || !lb.TryGetLayer(sb, out int layerB, out _))
        {
            return true;
        }
        return (collisionMasks[layerA] & (1 << layerB)) != 0;
    }

    /// <summary>
    /// Each step, for each pair of shapes whose boxes overlap, before the narrow phase: a pair with a trigger is settled
    /// here with a plain overlap test and never reaches the contact solver, which would first work out the penetration;
    /// a solid pair of bodies that contacts cannot turn (rotation frozen, or not dynamic) gets one contact point a step
    /// here, as the persistent manifold gathers the others over the steps and extra points would only add torque.
    /// Everything else goes on to Jitter's narrow phase.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] // into the filter Jitter calls, one call less per pair
    internal bool FilterPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB
            || shapeA.RigidBody.Tag is not BodyLink la || shapeB.RigidBody.Tag is not BodyLink lb)
        {
            return true;
        }
        // layers and trigger flags come from the links; a collider is looked at only for an overlap or a smoothed top
        if (!la.TryGetLayer(shapeA, out int layerA, out bool triggerA) || !lb.TryGetLayer(shapeB, out int layerB, out bool triggerB))
        {
            return true;
        }
        bool trigger = triggerA || triggerB;
        // a static collider's body is static or kinematic in a step: it cannot turn
        if (!trigger && !((la.IsStaticCollider || CannotTurn(la.Body)) && (lb.IsStaticCollider || CannotTurn(lb.Body))))
        {
            return true;
        }
        // as the narrow phase would: only pairs with a dynamic body, and not two sleeping ones
        ref RigidBodyData da = ref la.Body.Data;
        ref RigidBodyData db = ref lb.Body.Data;
        if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic))
        {
            return false;
        }
        if (trigger)
        {
            if (NarrowPhase.Overlap(shapeA, shapeB, da.Orientation, db.Orientation, da.Position, db.Position))
            {
                RecordOverlap(la.Find(shapeA)!, lb.Find(shapeB)!);
            }
            return false;
        }
        // the narrow phase orders a pair by shape id, and contacts keep that order
        if (shapeB.ShapeId < shapeA.ShapeId)
        {
            (shapeA, shapeB) = (shapeB, shapeA);
            (layerA, layerB) = (layerB, layerA);
            (la, lb) = (lb, la);
        }
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (NarrowPhase.MprEpa(shapeA, shapeB, bodyA.Data.Orientation, bodyB.Data.Orientation, bodyA.Data.Position, bodyB.Data.Position,
                out JVector pointA, out JVector pointB, out JVector normal, out float penetration))
        {
            // the layers are known here: no second look-up through the shapes' tags
            SmoothTops(shapeA, layerA, la, shapeB, layerB, lb, ref pointA, ref pointB, ref normal, ref penetration);
            world.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, bodyA, bodyB, pointA, pointB, normal);
        }
        return false;
    }

    // contacts turn a body only if it is dynamic with an axis of rotation free
    private static bool CannotTurn(Jitter2.Dynamics.RigidBody body) =>
        body.MotionType != MotionType.Dynamic || (body.AllowedMotion & MotionAxes.Angular) == 0;

    /// <summary>The narrow phase found two solid shapes touching: smooth tile tops.</summary>
    internal bool FilterContact(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA.RigidBody.Tag is not BodyLink la || shapeB.RigidBody.Tag is not BodyLink lb)
        {
            return true;
        }
        if (!la.TryGetLayer(shapeA, out int layerA, out _) || !lb.TryGetLayer(shapeB, out int layerB, out _))
        {
            return true;
        }
        SmoothTops(shapeA, layerA, la, shapeB, layerB, lb, ref pointA, ref pointB, ref normal, ref penetration);
        return true;
    }

    private void SmoothTops(RigidBodyShape shapeA, int layerA, BodyLink la, RigidBodyShape shapeB, int layerB, BodyLink lb,
        ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if ((smoothTopMasks[layerA] & (1 << layerB)) != 0)
        {
            SmoothTop(la.Find(shapeA)!, la, true, ref pointA, ref pointB, ref normal, ref penetration);
        }
        else if ((smoothTopMasks[layerB] & (1 << layerA)) != 0)
        {
            SmoothTop(lb.Find(shapeB)!, lb, false, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }

    private static void SmoothTop(Collider surface, BodyLink surfaceLink, bool surfaceIsA, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var body = surfaceLink.Body;
        JVector up = body.Orientation.GetBasisY();
        JVector onSurface = surfaceIsA ? pointA : pointB;
        float height = JVector.Dot(onSurface - body.Position, up);
        if (height < surface.topLocalY - SMOOTH_TOP_BAND)
        {
            return;
        }
        // the normal runs from A to B
        JVector wanted = surfaceIsA ? up : -up;
        if (JVector.Dot(normal, wanted) >= 0.999f)
        {
            return;
        }
        normal = wanted;
        penetration = MathF.Max(0f, JVector.Dot(pointA - pointB, wanted));
    }

    private void RecordOverlap(Collider a, Collider b)
    {
        if (overlapCount == overlaps.Length)
        {
            Array.Resize(ref overlaps, overlaps.Length * 2);
        }
        bool aLow = a.id < b.id;
        overlaps[overlapCount++] = new OverlapPair
        {
            LowId = aLow ? a.id : b.id,
            HighId = aLow ? b.id : a.id,
            Low = aLow ? a : b,
            High = aLow ? b : a,
        };
    }

    private void BeginContactCollection()
    {
        collisionCount = 0;
        rawContactCount = 0;
        overlapCount = 0;
    }

    /// <summary>Jitter found a new contact pair during the step: keep plain data, the arbiter is pooled.</summary>
    internal void QueueCollision(Arbiter arbiter)
    {
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        if (body1.Tag is not BodyLink l1 || body2.Tag is not BodyLink l2)
        {
            return;
        }
        ref ContactData data = ref arbiter.Handle.Data;
        ulong key1 = data.Key.Key1;
        ulong key2 = data.Key.Key2;
        Collider? a = l1.FindById(key1);
        Collider? b;
        if (a is not null)
        {
            b = l2.FindById(key2);
        }
        else
        {
            a = l1.FindById(key2);
            b = l2.FindById(key1);
            (key1, key2) = (key2, key1);
        }
        if (a is null || b is null)
        {
            return;
        }

        if (collisionCount == collisions.Length)
        {
            Array.Resize(ref collisions, collisions.Length * 2);
        }
        if (rawContactCount + 4 > rawContacts.Length)
        {
            Array.Resize(ref rawContacts, rawContacts.Length * 2);
        }
        int start = rawContactCount;
        JVector p1 = body1.Position;
        JVector p2 = body2.Position;
        for (int slot = 0; slot < 4; slot++)
        {
            if ((data.UsageMask & (1u << slot)) == 0)
            {
                continue;
            }
            ref ContactData.Contact c = ref ContactSlot(ref data, slot);
            rawContacts[rawContactCount++] = new RawContact
            {
                PointA = p1 + c.RelativePosition1,
                PointB = p2 + c.RelativePosition2,
                Normal = c.Normal,
                Slot = slot,
            };
        }
        bool aLow = a.id < b.id;
        collisions[collisionCount++] = new CollisionRecord
        {
            A = a,
            B = b,
            KeyA = key1,
            KeyB = key2,
            ContactStart = start,
            ContactCount = rawContactCount - start,
            VelocityA = body1.MotionType == MotionType.Static ? Vector3.Zero : body1.Velocity,
            VelocityB = body2.MotionType == MotionType.Static ? Vector3.Zero : body2.Velocity,
            LowId = aLow ? a.id : b.id,
            HighId = aLow ? b.id : a.id,
        };
    }

    private static ref ContactData.Contact ContactSlot(ref ContactData data, int slot)
    {
        switch (slot)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    private void FinishContacts()
    {
        // the solver has run: read what it pushed with, if the pair still holds
        for (int i = 0; i < collisionCount; i++)
        {
            ref CollisionRecord r = ref collisions[i];
            if (!world.GetArbiter(r.KeyA, r.KeyB, out Arbiter? arbiter) || arbiter is null)
            {
                continue;
            }
            ref ContactData data = ref arbiter.Handle.Data;
            for (int k = r.ContactStart; k < r.ContactStart + r.ContactCount; k++)
            {
                ref RawContact raw = ref rawContacts[k];
                if ((data.UsageMask & (1u << raw.Slot)) != 0)
                {
                    raw.Impulse = ContactSlot(ref data, raw.Slot).Impulse;
                }
            }
        }
        if (collisionCount > 1)
        {
            SortByIds(collisions.AsSpan(0, collisionCount));
        }

        // trigger overlaps: this step's set against the last one's
        var current = overlaps.AsSpan(0, overlapCount);
        if (current.Length > 1)
        {
            SortByIds(current);
            int unique = 1;
            for (int i = 1; i < current.Length; i++)
            {
                if (current[i].LowId != current[unique - 1].LowId || current[i].HighId != current[unique - 1].HighId)
                {
                    if (unique != i)
                    {
                        current[unique] = current[i]; // a copy onto itself would still pay the references' write barriers
                    }
                    unique++;
                }
            }
            overlapCount = unique;
            current = current[..unique];
        }
        var previous = previousOverlaps.AsSpan(0, previousOverlapCount);
        enterCount = 0;
        exitCount = 0;
        int ci = 0;
        int pi = 0;
        while (ci < current.Length || pi < previous.Length)
        {
            int cmp = ci == current.Length ? 1
                : pi == previous.Length ? -1
                : Compare(current[ci].LowId, current[ci].HighId, previous[pi].LowId, previous[pi].HighId);
            if (cmp < 0)
            {
                AddEvent(ref enters, ref enterCount, current[ci++]);
            }
            else if (cmp > 0)
            {
                AddEvent(ref exits, ref exitCount, previous[pi++]);
            }
            else
            {
                ci++;
                pi++;
            }
        }
        // this step's set is the next step's previous one
        (overlaps, previousOverlaps) = (previousOverlaps, overlaps);
        previousOverlapCount = overlapCount;
        overlapCount = 0;
    }

    private static void AddEvent(ref OverlapPair[] list, ref int count, in OverlapPair pair)
    {
        if (count == list.Length)
        {
            Array.Resize(ref list, list.Length * 2);
        }
        list[count++] = pair;
    }

    private void DeliverContacts()
    {
        for (int i = 0; i < collisionCount; i++)
        {
            ref CollisionRecord r = ref collisions[i];
            if (r.A.id < r.B.id)
            {
                DeliverCollision(in r, receiverIsA: true);
                DeliverCollision(in r, receiverIsA: false);
            }
            else
            {
                DeliverCollision(in r, receiverIsA: false);
                DeliverCollision(in r, receiverIsA: true);
            }
        }
        for (int i = 0; i < enterCount; i++)
        {
            DeliverTrigger(enters[i].Low, enters[i].High, triggerEnterCall, "OnTriggerEnter");
            DeliverTrigger(enters[i].High, enters[i].Low, triggerEnterCall, "OnTriggerEnter");
        }
        for (int i = 0; i < exitCount; i++)
        {
            DeliverTrigger(exits[i].Low, exits[i].High, triggerExitCall, "OnTriggerExit");
            DeliverTrigger(exits[i].High, exits[i].Low, triggerExitCall, "OnTriggerExit");
        }
        // drop references so destroyed objects are not kept alive by the buffers
        Array.Clear(collisions, 0, collisionCount);
        collisionCount = 0;
        Array.Clear(enters, 0, enterCount);
        enterCount = 0;
        Array.Clear(exits, 0, exitCount);
        exitCount = 0;
    }

    private void DeliverCollision(in CollisionRecord r, bool receiverIsA)
    {
        Collider self = receiverIsA ? r.A : r.B;
        Collider other = receiverIsA ? r.B : r.A;
        if (!HasReceivers(self, BehaviourCallbacks.Collision))
        {
            return;
        }
        Vector3 relative = receiverIsA ? r.VelocityB - r.VelocityA : r.VelocityA - r.VelocityB;
        collision.Reset(self, other, relative);
        for (int k = r.ContactStart; k < r.ContactStart + r.ContactCount; k++)
        {
            ref RawContact raw = ref rawContacts[k];
            // Jitter's normal runs from A to B; the receiver wants it pointing away from the other party
            Vector3 n = receiverIsA ? -raw.Normal : raw.Normal;
            float separation = Vector3.Dot(raw.PointB - raw.PointA, raw.Normal);
            collision.Add(new ContactPoint((raw.PointA + raw.PointB) * 0.5f, n, separation, raw.Impulse));
        }
        ForEachReceiver(self, BehaviourCallbacks.Collision, collision, collisionEnterCall, "OnCollisionEnter");
    }

    private void DeliverTrigger(Collider self, Collider other, Action<Behaviour, Collider> call, string stage)
    {
        if (HasReceivers(self, BehaviourCallbacks.Trigger))
        {
            ForEachReceiver(self, BehaviourCallbacks.Trigger, other, call, stage);
        }
    }

    private static SceneObject? BodyObjectOf(Collider self)
    {
        var body = self.link?.Owner ?? self.FindLiveBody();
        if (body is null || !body.IsAttachedToAny)
        {
            return null;
        }
        var obj = body.GameObject;
        return ReferenceEquals(obj, self.GameObject) ? null : obj;
    }

    private static bool HasReceivers(Collider self, BehaviourCallbacks kind)
    {
        if (!self.IsAttachedToAny)
        {
            return false;
        }
        return HasReceiver(self.GameObject, kind) || (BodyObjectOf(self) is { } bodyObject && HasReceiver(bodyObject, kind));
    }

    private static bool HasReceiver(SceneObject obj, BehaviourCallbacks kind)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && (b.callbackMask & kind) != 0 && b.IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    // the collider's own object first, then its body's object if that is another one
    private void ForEachReceiver<TArg>(Collider self, BehaviourCallbacks kind, TArg arg, Action<Behaviour, TArg> call, string stage)
    {
        var own = self.GameObject;
        var bodyObject = BodyObjectOf(self);
        CallAll(own, kind, arg, call, stage);
        if (bodyObject is not null)
        {
            CallAll(bodyObject, kind, arg, call, stage);
        }
    }

    private void CallAll<TArg>(SceneObject obj, BehaviourCallbacks kind, TArg arg, Action<Behaviour, TArg> call, string stage)
    {
        var comps = obj.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && (b.callbackMask & kind) != 0 && b.IsActiveAndEnabled)
            {
                engine.Invoke(b, arg, call, stage);
            }
        }
    }
}
