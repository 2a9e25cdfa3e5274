/*
 * Four value kinds with fixed numbers, held in a single byte.
 */
namespace HexDerby.Engine.Sdk;

public enum AnalyticsValueKind : byte
{
    Int = 0,
    Bool = 1,
    Double = 2,
    String = 3,
}
