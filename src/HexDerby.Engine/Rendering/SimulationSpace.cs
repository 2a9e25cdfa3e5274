namespace HexDerby.Engine.Rendering;

/// <summary>Whether particles stay where they were born (world) or move with their emitter (local).</summary>
public enum SimulationSpace
{
    World,
    Local,
}
