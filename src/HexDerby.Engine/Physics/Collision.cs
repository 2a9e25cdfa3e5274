using System.Numerics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Physics;

/// <summary>
/// A new contact between one of the receiver's colliders and another collider, as the receiver sees it.
/// </summary>
/// <remarks>One instance is refilled for every OnCollisionEnter call: good only during the call; don't keep it.</remarks>
public sealed class Collision
{
    private readonly List<ContactPoint> contacts = new(4);
    private Collider? collider;
    private Collider? thisCollider;

    internal Collision() { }

    /// <summary>The other party's collider.</summary>
    public Collider Collider => collider ?? throw new InvalidOperationException("This collision holds no contact.");

    /// <summary>The receiver's own collider that was touched.</summary>
    public Collider ThisCollider => thisCollider ?? throw new InvalidOperationException("This collision holds no contact.");

    /// <summary>The other party's body, or null if it is a static collider.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>The other party's object: the object of its body if it has one, else the collider's own object.</summary>
    public SceneObject GameObject => RigidBody?.GameObject ?? Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    /// <summary>The contact points (at most four), normals pointing away from the other party, toward the receiver.</summary>
    public IReadOnlyList<ContactPoint> Contacts => contacts;

    public int ContactCount => contacts.Count;

    public ContactPoint GetContact(int index) => contacts[index];

    /// <summary>The other party's velocity minus the receiver's, at the moment the contact was found (before it was resolved).</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Total impulse the step's solver applied to the receiver at these contacts (along the normals).</summary>
    public Vector3 Impulse { get; private set; }

    internal void Reset(Collider self, Collider other, Vector3 relativeVelocity)
    {
        thisCollider = self;
        collider = other;
        RelativeVelocity = relativeVelocity;
        Impulse = Vector3.Zero;
        contacts.Clear();
    }

    internal void Add(ContactPoint point)
    {
        contacts.Add(point);
        Impulse += point.Normal * point.Impulse;
    }

    public override string ToString() => $"Collision({thisCollider} with {collider}, {contacts.Count} contacts)";
}
