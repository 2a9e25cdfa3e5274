using System.Numerics;

namespace HexDerby.Engine.Rendering;

/// <summary>One live particle; position and velocity are in world space or the emitter's space, by its setting.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
