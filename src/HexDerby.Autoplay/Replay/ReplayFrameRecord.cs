using System.Numerics;
using System.Text.Json;
using HexDerby.Autoplay.Chaos;
using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;

namespace HexDerby.Autoplay.Replay;

/// <summary>One frame line of a recording; a field left null did not change.</summary>
internal sealed class ReplayFrameRecord
{
    public long Frame;
    public double? Clock;
    public Vector2? Screen;
    public float? Dpi;
    public Rect? SafeArea;
    public bool? HasFocus;
    public ulong? Keys;
    public List<Touch>? Touches;
    public List<ReplayPad>? Pads;
    public List<ChaosAdFaults>? AdFaults;
    public string? MatchLine;
    public uint? Digest;

    public static ReplayFrameRecord Read(JsonElement e)
    {
        var r = new ReplayFrameRecord { Frame = e.GetProperty("f").GetInt64() };
        if (r.Frame < 0)
        {
            throw new FormatException($"frame {r.Frame} is negative");
        }
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "f":
                    break;
                case "c":
                    r.Clock = p.Value.GetDouble();
                    break;
                case "screen":
                    r.Screen = ReplayLines.ReadVector(p.Value);
                    break;
                case "dpi":
                    r.Dpi = p.Value.GetSingle();
                    break;
                case "safe":
                    r.SafeArea = ReplayLines.ReadRect(p.Value);
                    break;
                case "focus":
                    r.HasFocus = p.Value.GetBoolean();
                    break;
                case "keys":
                    r.Keys = ReplayLines.ReadKeys(p.Value);
                    break;
                case "touches":
                    r.Touches = new List<Touch>(p.Value.GetArrayLength());
                    foreach (var t in p.Value.EnumerateArray())
                    {
                        r.Touches.Add(ReplayLines.ReadTouch(t));
                    }
                    if (r.Touches.Count > ReplayInputFrame.MAX_TOUCHES)
                    {
                        throw new FormatException($"frame {r.Frame} holds {r.Touches.Count} touches; the input model keeps {ReplayInputFrame.MAX_TOUCHES}");
                    }
                    break;
                case "pads":
                    r.Pads = new List<ReplayPad>(p.Value.GetArrayLength());
                    foreach (var pad in p.Value.EnumerateArray())
                    {
                        r.Pads.Add(ReplayLines.ReadPad(pad));
                    }
                    if (r.Pads.Count > ReplayInputFrame.MAX_PADS)
                    {
                        throw new FormatException($"frame {r.Frame} holds {r.Pads.Count} gamepads; a recording keeps at most {ReplayInputFrame.MAX_PADS}");
                    }
                    break;
                case "ads":
                    r.AdFaults = new List<ChaosAdFaults>();
                    foreach (var a in p.Value.EnumerateArray())
                    {
                        r.AdFaults.Add(ReplayLines.ReadAdFaults(a));
                    }
                    break;
                case "match":
                    r.MatchLine = p.Value.GetRawText();
                    break;
                case "matchStart":
                    break; // for people reading the file: the state fingerprint covers when a match starts
                case "h":
                    r.Digest = p.Value.GetUInt32();
                    break;
                default:
                    throw new FormatException($"'{p.Name}' is not a field of a frame line");
            }
        }
        return r;
    }
}
