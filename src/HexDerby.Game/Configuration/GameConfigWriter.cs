/*
 * Builds the JSON text by hand in a StringBuilder and uses the serializer only for floats and
 * strings. ToJson walks the fields of GameConfigSchema by reflection, so the schema's order is the
 * order in the text, and passes what it reads to Value. Value picks a form by runtime type and
 * calls itself through ListText for nested lists. Nothing is kept between calls, and the text is
 * returned rather than saved.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Common;

namespace HexDerby.Game.Configuration;

/// <summary>Writes a configuration in the file form that <see cref="GameConfigLoader"/> reads: templates by name, one field per line.</summary>
public static class GameConfigWriter
{

    /// <summary>
    /// Line ends are a plain \n on every platform, so the same configuration gives the same text
    /// everywhere. A field whose type Value can't write makes the whole call throw.
    /// </summary>
    public static string ToJson(GameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var sb = new StringBuilder();
        sb.Append("{\n");
        var fields = GameConfigSchema.Fields;
        for (int i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            sb.Append("  ").Append(Str(field.Name)).Append(": ");
            object? value = field.GetValue(config);
            // Matched by field name because the mask is a plain int, which Value would write as a
            // single number. Renaming the field silently switches to that form.
            if (field.Name == "carLayerMask" && value is int mask)
            {
                sb.Append(LayerList(mask)); // layer indices read better than the mask's value
            }
            else if (value is IList list && list.Count > 0 && (value is List<LevelInfo> || value is List<MissionConfig>))
            {
                // records one per line, so a diff shows which block or mission changed
                sb.Append("[\n");
                for (int j = 0; j < list.Count; j++)
                {
                    sb.Append("    ").Append(Value(list[j]));
                    sb.Append(j + 1 < list.Count ? ",\n" : "\n");
                }
                sb.Append("  ]");
            }
            else
            {
                sb.Append(Value(value));
            }
            // JSON allows no trailing comma, so the last field gets only the line end.
            sb.Append(i + 1 < fields.Count ? ",\n" : "\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// A new field type needs its own arm here, placed before the general IList arm if it is also a
    /// list.
    /// </summary>
    private static string Value(object? value) => value switch
    {
        null => "null",
        float f => Num(f),
        int i => i.ToString(CultureInfo.InvariantCulture),
        string s => Str(s),
        Template t => Str(t.Name),
        Vector3 v => $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}]",
        Vector4 v => $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}, {Num(v.W)}]",
        Curve c => CurveText(c),
        LevelInfo l => $"{{\"Environment\": {Str(l.Environment.Name)}, \"LevelIcon\": {Str(l.LevelIcon)}, \"TrailColor\": {Value(l.TrailColor)}"
            + (l.ExtraBots > 0 ? $", \"ExtraBots\": {l.ExtraBots.ToString(CultureInfo.InvariantCulture)}}}" : "}"),
        MissionConfig m => $"{{\"type\": {Str(m.Type.ToString())}, \"title\": {Str(m.Title)}, \"target\": {m.Target.ToString(CultureInfo.InvariantCulture)}}}",
        PartyConfig p => $"{{\"pointsByPlace\": {ListText(p.PointsByPlace.ToList())}}}",
        IList list => ListText(list),
        _ => throw new NotSupportedException($"The configuration writer has no form for {value.GetType().Name}."),
    };

    /// <summary>
    /// Mask 5 has bits 0 and 2 set and gives [0, 2]; mask 0 gives []. Testing against zero rather
    /// than for a positive result keeps layer 31, whose bit makes the int negative.
    /// </summary>
    private static string LayerList(int mask)
    {
        var layers = new List<int>();
        for (int i = 0; i < 32; i++)
        {
            if ((mask & (1 << i)) != 0)
            {
                layers.Add(i);
            }
        }
        return ListText(layers);
    }

    private static string ListText(IList list)
    {
        var sb = new StringBuilder("[");
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }
            sb.Append(Value(list[i]));
        }
        return sb.Append(']').ToString();
    }

    private static string CurveText(Curve curve)
    {
        var sb = new StringBuilder("[");
        for (int i = 0; i < curve.Keys.Count; i++)
        {
            var k = curve.Keys[i];
            if (i > 0)
            {
                sb.Append(", ");
            }
            sb.Append("{\"time\": ").Append(Num(k.Time)).Append(", \"value\": ").Append(Num(k.Value));
            // Tangents are left out only when both are zero; if either is set, both are written.
            if (k.InTangent != 0f || k.OutTangent != 0f)
            {
                sb.Append(", \"inTangent\": ").Append(Num(k.InTangent)).Append(", \"outTangent\": ").Append(Num(k.OutTangent));
            }
            sb.Append('}');
        }
        return sb.Append(']').ToString();
    }

    private static string Num(float f) => JsonSerializer.Serialize(f, ScalarJson.Relaxed.Single);

    /// <summary>
    /// The serializer adds the quotes and escapes, so callers must not quote the result again.
    /// </summary>
    private static string Str(string s) => JsonSerializer.Serialize(s, ScalarJson.Relaxed.String);
}
