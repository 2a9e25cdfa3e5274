namespace HexDerby.Engine.Rendering;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc at the emitter, outward within a cone around its forward axis.</summary>
    Cone,

    /// <summary>From inside a sphere at the emitter, outward in every direction.</summary>
    Sphere,
}
