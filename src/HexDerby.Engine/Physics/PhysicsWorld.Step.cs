using System.Numerics;
using Jitter2.LinearMath;

namespace HexDerby.Engine.Physics;

public sealed partial class PhysicsWorld
{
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
}
