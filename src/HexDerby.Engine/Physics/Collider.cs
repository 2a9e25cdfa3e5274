using System.Numerics;
using HexDerby.Engine.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HexDerby.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. With a <see cref="RigidBody"/> on the object or an ancestor it moves with that body;
/// without one it is static and follows its own transform.
/// </summary>
/// <remarks>
/// Changes (enabled, trigger, shape, layer, activation, destruction) take effect at the next physics step or query.
/// The object's scale is read when the shape is (re)built, that is when the collider joins the world or its shape changes.
/// </remarks>
public abstract class Collider : Component
{
    private bool enabled = true;
    private bool isTrigger;
    private Vector3 center;
    private float friction;
    private float restitution;

    // world bookkeeping, owned by PhysicsWorld
    internal PhysicsWorld? world;
    internal int id;
    internal bool queued;
    internal bool shapeStale = true;
    internal bool reattach;
    internal BodyLink? link;
    internal BodyLink? staticLink;
    internal RigidBodyShape? shape;
    internal int registeredLayer;
    internal bool registeredTrigger;
    internal Vector3 shapeOffset;
    internal Quaternion shapeRotation = Quaternion.Identity;
    internal Vector3 shapeScale = Vector3.One;
    internal float topLocalY;
    internal int seenPoseVersion = -1;
    private Action<SceneObject>? layerChangedHandler;

    /// <summary>Whether the collider takes part in physics; a disabled collider raises the trigger exits it owes.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled != value)
            {
                enabled = value;
                world?.Enqueue(this);
            }
        }
    }

    /// <summary>A trigger reports overlaps through OnTriggerEnter/OnTriggerExit and never pushes.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                world?.Enqueue(this);
            }
        }
    }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center != value)
            {
                center = value;
                MarkShapeChanged();
            }
        }
    }

    /// <summary>Contact friction; a pair uses the larger of its two values. 0 by default: grip is game code.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            friction = value;
            link?.RefreshMaterial();
        }
    }

    /// <summary>Bounciness 0..1; a pair uses the larger of its two values. 0 by default.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 1f);
            restitution = value;
            link?.RefreshMaterial();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => link is not null ? link.Owner : FindBody();

    /// <summary>The layer the collider's object is on.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>True while the collider is part of the simulation.</summary>
    public bool IsRegistered => link is not null;

    /// <summary>Builds the shape around the collider object's own origin, in its local axes, scaled.</summary>
    /// <param name="localRotation">An extra rotation of the built shape within the object's axes (e.g. a capsule's axis).</param>
    internal abstract RigidBodyShape BuildLocalShape(Vector3 scale, out Quaternion localRotation);

    /// <summary>Builds the Jitter shape in the frame of the body it goes on.</summary>
    internal virtual RigidBodyShape BuildShape(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        RigidBodyShape local = BuildLocalShape(scale, out Quaternion localRotation);
        Quaternion r = Quaternion.Normalize(rotation * localRotation);
        Vector3 translation = offset + Vector3.Transform(center * scale, rotation);
        bool rotated = MathF.Abs(MathF.Abs(r.W) - 1f) > 1e-6f;
        if (!rotated && translation.LengthSquared() < 1e-12f)
        {
            return local;
        }
        JVector t = translation;
        JMatrix m = rotated ? JMatrix.CreateFromQuaternion(r) : JMatrix.Identity;
        return new TransformedShape(local, t, m);
    }

    /// <summary>Called by shape setters: the shape is rebuilt at the next step or query.</summary>
    protected void MarkShapeChanged()
    {
        shapeStale = true;
        world?.Enqueue(this);
    }

    internal override void OnAttachedToScene()
    {
        var engine = Engine;
        world = engine.Physics;
        layerChangedHandler ??= OnLayerChanged;
        GameObject.LayerChanged += layerChangedHandler;
        world.Enqueue(this);
    }

    internal override void OnActiveChanged(bool active) => world?.Enqueue(this);

    internal override void OnTornDown()
    {
        if (layerChangedHandler is not null)
        {
            GameObject.LayerChanged -= layerChangedHandler;
        }
        world?.Enqueue(this);
    }

    private void OnLayerChanged(SceneObject obj) => world?.Enqueue(this);

    private RigidBody? FindBody()
    {
        if (!IsAttachedToAny)
        {
            return null;
        }
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var body = t.GameObject.GetComponent<RigidBody>();
            if (body is not null && body.IsAlive)
            {
                return body;
            }
        }
        return null;
    }

    internal RigidBody? FindLiveBody() => FindBody();

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
