namespace HexDerby.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the fixed step: the velocity changes by F·dt/m.</summary>
    Force = 0,

    /// <summary>An acceleration acting over the fixed step, whatever the mass: the velocity changes by a·dt.</summary>
    Acceleration = 1,

    /// <summary>An instant change of momentum: the velocity changes by J/m.</summary>
    Impulse = 2,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 3,
}
