using System.Text.Json;
using HexDerby.Engine.Storage;
using HexDerby.Game.Common;

namespace HexDerby.Game.Model;

/// <summary>Reads a stored profile text field by field, so that one damaged value costs only that field.</summary>
internal static class ProfileReader
{
    private static readonly HashSet<string> storedNames = StoredNames();

    /// <summary>
    /// The profile in <paramref name="text"/>, or null when the text is not a JSON object at all.
    /// Every field that could not be taken is described in <paramref name="problems"/> and left empty.
    /// </summary>
    public static Player? Read(string text, List<string> problems)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 32 });
        }
        catch (JsonException e)
        {
            problems.Add($"not valid JSON: {e.Message}");
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"expected a JSON object, found {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}");
                return null;
            }
            var player = new Player();
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (!storedNames.Contains(property.Name))
                {
                    continue; // unknown keys are ignored, like any absent field
                }
                // one field at a time through the same reader as the whole record, so types and ranges are checked alike
                string single = "{" + JsonSerializer.Serialize(property.Name, ScalarJson.Default.String) + ":" + property.Value.GetRawText() + "}";
                try
                {
                    JsonRecord.FromJsonOverwrite(single, player);
                }
                catch (JsonRecordException e)
                {
                    problems.Add(e.Message);
                }
            }
            player.RepairAfterLoad(problems);
            return player;
        }
    }

    private static HashSet<string> StoredNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var field in JsonRecord.StoredFields<Player>())
        {
            names.Add(field.Name);
        }
        return names;
    }
}
