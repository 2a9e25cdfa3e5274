using System.Numerics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Physics;

/// <summary>
/// Makes its object a simulated body. The colliders on the object and its descendants (down to the next body) form its shape.
/// </summary>
/// <remarks>
/// A dynamic body drives its transform after every physics step; moving the transform yourself teleports it (velocity kept).
/// A kinematic body follows its transform (a teleport) or <see cref="MovePosition"/>/<see cref="MoveRotation"/> (a swept move
/// that carries what rests on it); a velocity set on a kinematic body moves it too.
/// Forces added with <see cref="AddForce(Vector3, ForceMode)"/> take effect in the next physics step, whatever the mode.
/// The body turns about its object's origin. Bodies never sleep.
/// </remarks>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool isKinematic;
    private bool useGravity = true;
    private RigidBodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    // world bookkeeping, owned by PhysicsWorld
    internal PhysicsWorld? world;
    internal BodyLink? link;
    internal bool queued;

    // what AddForce/AddTorque asked for since the last step, by how each one scales
    internal Vector3 pendingForce;
    internal Vector3 pendingAcceleration;
    internal Vector3 pendingImpulse;
    internal Vector3 pendingVelocityChange;
    internal Vector3 pendingTorque;
    internal Vector3 pendingAngularAcceleration;
    internal Vector3 pendingAngularImpulse;
    internal Vector3 pendingAngularVelocityChange;
    internal bool hasPendingForces;

    internal bool hasMovePosition;
    internal bool hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation = Quaternion.Identity;

    /// <summary>Mass in kilograms, above 0; the colliders' volumes only spread it for the inertia.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be finite and above 0.");
            }
            if (mass != value)
            {
                mass = value;
                link?.MarkMassDirty();
            }
        }
    }

    /// <summary>Linear drag: each step the velocity is multiplied by 1 / (1 + drag·dt).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            drag = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Drag must be finite.");
        }
    }

    /// <summary>Angular drag: each step the angular velocity is multiplied by 1 / (1 + angularDrag·dt).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            angularDrag = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Angular drag must be finite.");
        }
    }

    /// <summary>A kinematic body is moved by its transform, not by forces; switching to kinematic stops it.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }
            isKinematic = value;
            ClearPendingForces();
            if (value)
            {
                velocity = Vector3.Zero;
                angularVelocity = Vector3.Zero;
            }
            link?.ApplyMotionType();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            link?.ApplyGravity();
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value & RigidBodyConstraints.FreezeAll;
            link?.ApplyConstraints();
            velocity = MaskLinear(velocity);
            angularVelocity = MaskAngular(angularVelocity);
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => link is not null ? link.Velocity : velocity;
        set
        {
            RequireFinite(value, nameof(value));
            velocity = MaskLinear(value);
            link?.SetVelocity(velocity);
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => link is not null ? link.AngularVelocity : angularVelocity;
        set
        {
            RequireFinite(value, nameof(value));
            angularVelocity = MaskAngular(value);
            link?.SetAngularVelocity(angularVelocity);
        }
    }

    /// <summary>The body's position (its object's world position); setting it teleports body and transform.</summary>
    public Vector3 Position
    {
        get => link is not null && !link.TransformMoved ? link.Position : Transform.Position;
        set
        {
            RequireFinite(value, nameof(value));
            Transform.Position = value;
            link?.TeleportFromTransform();
        }
    }

    /// <summary>The body's rotation (its object's world rotation); setting it teleports body and transform.</summary>
    public Quaternion Rotation
    {
        get => link is not null && !link.TransformMoved ? link.Rotation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            link?.TeleportFromTransform();
        }
    }

    /// <summary>True while the body is part of the simulation (alive, active, in a scene).</summary>
    public bool IsRegistered => link is not null;

    /// <summary>Adds a force, acceleration, impulse or velocity change at the centre (see <see cref="ForceMode"/>).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        RequireFinite(force, nameof(force));
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                pendingImpulse += force;
                break;
            case ForceMode.VelocityChange:
                pendingVelocityChange += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
        hasPendingForces = true;
    }

    /// <summary>Adds a force at a world point: the push at the centre plus the torque about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        RequireFinite(position, nameof(position));
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>Adds a torque (world space) read like <see cref="AddForce(Vector3, ForceMode)"/>: Force and Impulse go through the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        RequireFinite(torque, nameof(torque));
        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                pendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                pendingAngularImpulse += torque;
                break;
            case ForceMode.VelocityChange:
                pendingAngularVelocityChange += torque;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
        hasPendingForces = true;
    }

    /// <summary>
    /// Kinematic: moves to <paramref name="position"/> over the next physics step, carrying what touches it.
    /// Dynamic: a teleport.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        RequireFinite(position, nameof(position));
        if (!isKinematic)
        {
            Position = position;
            return;
        }
        movePosition = position;
        hasMovePosition = true;
    }

    /// <summary>Kinematic: turns to <paramref name="rotation"/> over the next physics step. Dynamic: a teleport.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!isKinematic)
        {
            Rotation = rotation;
            return;
        }
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
    }

    internal void ClearPendingForces()
    {
        pendingForce = pendingAcceleration = pendingImpulse = pendingVelocityChange = Vector3.Zero;
        pendingTorque = pendingAngularAcceleration = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.Zero;
        hasPendingForces = false;
    }

    internal Vector3 CachedVelocity
    {
        get => velocity;
        set => velocity = value;
    }

    internal Vector3 CachedAngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = value;
    }

    internal Vector3 MaskLinear(Vector3 v)
    {
        if ((constraints & RigidBodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((constraints & RigidBodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((constraints & RigidBodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    internal Vector3 MaskAngular(Vector3 w)
    {
        if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        return w;
    }

    internal override void OnAttachedToScene()
    {
        world = Engine.Physics;
        world.Enqueue(this);
    }

    internal override void OnActiveChanged(bool active) => world?.Enqueue(this);

    internal override void OnTornDown() => world?.Enqueue(this);

    private static void RequireFinite(Vector3 v, string paramName)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentException($"Vector {v} is not finite.", paramName);
        }
    }
}
