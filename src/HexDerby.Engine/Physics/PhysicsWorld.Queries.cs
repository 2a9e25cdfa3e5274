using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HexDerby.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer but <see cref="Physics.IGNORE_RAYCAST_LAYER"/>.</summary>
    public const int DEFAULT_RAYCAST_LAYERS = ~(1 << Physics.IGNORE_RAYCAST_LAYER);

    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int queryMask;
    private bool queryTriggers;

    /// <summary>
    /// Casts a ray and reports the nearest collider it meets within <paramref name="maxDistance"/>.
    /// A collider the ray starts inside is not reported.
    /// </summary>
    /// <remarks>
    /// Sees registrations made since the last step, but transforms moved since then only after <see cref="SyncTransforms"/>
    /// or the next step. Allocates nothing.
    /// </remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
        {
            throw new ArgumentException($"Ray origin {origin} is not finite.", nameof(origin));
        }
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            throw new ArgumentException($"Ray direction {direction} has no usable length.", nameof(direction));
        }
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The ray's length must be 0 or more.");
        }
        hit = default;
        if (layerMask == 0 || maxDistance == 0f)
        {
            return false;
        }
        Flush();

        queryMask = layerMask;
        queryTriggers = triggers switch
        {
            QueryTriggerInteraction.UseGlobal => QueriesHitTriggers,
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => throw new ArgumentOutOfRangeException(nameof(triggers), triggers, null),
        };
        JVector o = origin;
        JVector d = direction / length;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
        {
            found = world.DynamicTree.RayCast(o, d, rayPre, rayPost, out proxy, out normal, out lambda);
        }
        else
        {
            // the bound is exclusive; nudge it so a hit exactly at maxDistance counts
            found = world.DynamicTree.RayCast(o, d, maxDistance * (1f + 1e-6f) + 1e-7f, rayPre, rayPost, out proxy, out normal, out lambda);
        }
        if (!found || proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not BodyLink link || link.Find(shape) is not { } collider)
        {
            return false;
        }
        Vector3 n = normal;
        float nl = n.Length();
        hit = new RaycastHit(origin + (Vector3)d * lambda, nl > 1e-12f ? n / nl : Vector3.Zero, lambda, collider);
        return true;
    }

    /// <summary>Casts an unbounded ray against <see cref="DEFAULT_RAYCAST_LAYERS"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit) =>
        Raycast(origin, direction, float.PositiveInfinity, DEFAULT_RAYCAST_LAYERS, out hit);

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not BodyLink link)
        {
            return false;
        }
        // the layer first: it is kept on the link, and most shapes a ray passes near are of layers it does not want
        if (!link.TryGetLayer(shape, out int layer, out _) || (queryMask & (1 << layer)) == 0)
        {
            return false;
        }
        var c = link.Find(shape);
        return c is not null && c.IsAlive && (queryTriggers || !c.registeredTrigger);
    }

    // a ray starting inside a shape reports it at distance 0 with no normal: such shapes are not hits
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
