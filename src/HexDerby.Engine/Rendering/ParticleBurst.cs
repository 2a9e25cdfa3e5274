namespace HexDerby.Engine.Rendering;

/// <summary>Emits <paramref name="Count"/> particles at once, <paramref name="TimeSeconds"/> into each cycle.</summary>
public readonly record struct ParticleBurst(float TimeSeconds, int Count);
