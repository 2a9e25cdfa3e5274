using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using HexDerby.Engine.Mathematics;
using HexDerby.Game.Common.Attributes;
using HexDerby.Game.Configuration;

namespace HexDerby.Game.Tests.Configuration;

/// <summary>One number of the configuration file: its field, where it sits, its range, and how to write a value there.</summary>
internal sealed record ConfigProbe(string Field, string Path, double Min, double Max, bool Whole, Action<JsonObject, JsonNode> Set)
{
    public bool TestMin { get; init; } = true;
    public bool TestMax { get; init; } = true;
    public bool MinExclusive { get; init; }

    /// <summary>The section heading the field stands under; null before the first heading.</summary>
    public string? Header { get; init; }

    /// <summary>The end of the range as the loader's error shows it.</summary>
    public string RangeText => MinExclusive ? $"(range: above {N(Min)} up to {N(Max)})" : $"(range: {N(Min)} to {N(Max)})";

    /// <summary>Each end of the range, and a value just past each end.</summary>
    public IEnumerable<ConfigCase> Cases()
    {
        double Step(double bound) => Whole ? 1 : Math.Max(1e-3, Math.Abs(bound) * 1e-3);
        if (TestMin)
        {
            yield return new ConfigCase(this, MinExclusive ? Min + Step(Min) : Min, InRange: true);
            yield return new ConfigCase(this, MinExclusive ? Min : Min - Step(Min), InRange: false);
        }
        if (TestMax)
        {
            yield return new ConfigCase(this, Max, InRange: true);
            yield return new ConfigCase(this, Max + Step(Max), InRange: false);
        }
    }

    internal static string N(double value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One value for one number of the file.</summary>
internal sealed record ConfigCase(ConfigProbe Probe, double Value, bool InRange)
{
    public JsonNode Node => Probe.Whole ? JsonValue.Create((long)Value) : JsonValue.Create(Value);

    /// <summary>The shipped file with this value written in.</summary>
    public string Json()
    {
        var root = ConfigProbes.Shipped();
        Probe.Set(root, Node);
        return root.ToJsonString();
    }

    public override string ToString() => $"{Probe.Path} = {Node.ToJsonString()}";
}

/// <summary>Every number the configuration file holds, found from the configuration's own fields so none is left out.</summary>
internal static class ConfigProbes
{
    public static JsonObject Shipped() => JsonNode.Parse(File.ReadAllText(RepoFiles.ConfigAsset))!.AsObject();

    /// <param name="unbounded">Receives the numbers that have no bounded range.</param>
    public static List<ConfigProbe> All(List<string> unbounded)
    {
        var shipped = Shipped();
        var probes = new List<ConfigProbe>();
        string? header = null;
        foreach (var field in GameConfigSchema.Fields)
        {
            string name = field.Name;
            Type type = field.FieldType;
            header = field.GetCustomAttribute<HeaderAttribute>()?.Header ?? header;
            var range = field.GetCustomAttribute<RangeAttribute>();
            bool bounded = range is not null && double.IsFinite(range.Min) && double.IsFinite(range.Max);
            void Add(string path, double min, double max, bool whole, Action<JsonObject, JsonNode> set, bool testMin = true, bool testMax = true, bool exclusive = false) =>
                probes.Add(new ConfigProbe(name, path, min, max, whole, set) { Header = header, TestMin = testMin, TestMax = testMax, MinExclusive = exclusive });

            if (name == "carLayerMask")
            {
                Add(name + "[0]", 0, 31, true, (root, v) => root[name] = new JsonArray(v));
            }
            else if (field.IsDefined(typeof(LayerAttribute)))
            {
                Add(name, 0, 31, true, (root, v) => root[name] = v);
            }
            else if (type == typeof(int) || type == typeof(float) || type == typeof(List<int>) || type == typeof(Vector3))
            {
                if (!bounded)
                {
                    unbounded.Add(name);
                    continue;
                }
                if (type == typeof(List<int>))
                {
                    Add(name + "[0]", range!.Min, range.Max, true, (root, v) => root[name]![0] = v, exclusive: range.MinExclusive);
                }
                else if (type == typeof(Vector3))
                {
                    for (int i = 0; i < 3; i++)
                    {
                        int component = i;
                        Add($"{name}[{i}]", range!.Min, range.Max, false, (root, v) => root[name]![component] = v, exclusive: range.MinExclusive);
                    }
                }
                else
                {
                    Add(name, range!.Min, range.Max, type == typeof(int), (root, v) => root[name] = v, exclusive: range.MinExclusive);
                }
            }
            else if (type == typeof(Curve))
            {
                var keys = field.GetCustomAttribute<CurveRangeAttribute>();
                if (keys is null)
                {
                    unbounded.Add(name);
                    continue;
                }
                // the first key's time meets the lower end and the last key's the upper end, so the keys stay in order
                int last = shipped[name]!.AsArray().Count - 1;
                Add(name + "[0].time", 0, keys.MaxTime, false, (root, v) => root[name]![0]!["time"] = v, testMax: false);
                Add($"{name}[{last}].time", 0, keys.MaxTime, false, (root, v) => root[name]![last]!["time"] = v, testMin: false);
                Add(name + "[0].value", keys.MinValue, keys.MaxValue, false, (root, v) => root[name]![0]!["value"] = v);
                Add(name + "[0].outTangent", -keys.MaxTangent, keys.MaxTangent, false, (root, v) =>
                {
                    root[name]![0]!["inTangent"] = 0;
                    root[name]![0]!["outTangent"] = v;
                });
            }
            else if (type == typeof(List<LevelInfo>))
            {
                Add(name + "[0].TrailColor[0]", 0, 1, false, (root, v) => root[name]![0]!["TrailColor"]![0] = v);
            }
            else if (type == typeof(List<MissionConfig>))
            {
                Add(name + "[0].target", 1, MissionConfig.MAX_TARGET, true, (root, v) => root[name]![0]!["target"] = v);
            }
        }
        return probes;
    }
}
