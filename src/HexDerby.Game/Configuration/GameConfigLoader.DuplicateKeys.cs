using System.Text;
using System.Text.Json;

namespace HexDerby.Game.Configuration;

public static partial class GameConfigLoader
{
    // The JSON reader keeps the last of two equal keys without a word, so a second "moneyPrizes" at the end of a file
    // would silently win: every object, at any depth, is scanned for a key it already holds.
    private static void FindDuplicateKeys(string json, string source, List<string> errors)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = readerOptions.MaxDepth,
        });
        // one frame per open object or array: the keys an object holds with their lines, or the next index of an array
        var frames = new Stack<(Dictionary<string, int>? Keys, string Path, int Index)>();
        string pendingPath = "";
        int line = 1;
        long counted = 0;
        try
        {
            while (reader.Read())
            {
                for (long i = counted; i < reader.TokenStartIndex; i++)
                {
                    if (bytes[i] == (byte)'\n')
                    {
                        line++;
                    }
                }
                counted = reader.TokenStartIndex;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                    {
                        var (keys, path, _) = frames.Peek();
                        string name = reader.GetString()!;
                        pendingPath = path.Length == 0 ? name : path + "." + name;
                        if (keys!.TryGetValue(name, out int firstLine))
                        {
                            errors.Add($"{source}: line {line}: {pendingPath} appears a second time (first on line {firstLine}); each key may be given once");
                        }
                        else
                        {
                            keys[name] = line;
                        }
                        continue;
                    }
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                    {
                        string path = ElementPath(frames, pendingPath);
                        frames.Push((reader.TokenType == JsonTokenType.StartObject ? new Dictionary<string, int>(StringComparer.Ordinal) : null, path, 0));
                        break;
                    }
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        frames.Pop();
                        AdvanceArray(frames);
                        break;
                    default:
                        AdvanceArray(frames);
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // text that is not JSON is named by the parser that reads it next
        }
    }

    // the path of a value that starts here: a key's value, an array's next element, or the root
    private static string ElementPath(Stack<(Dictionary<string, int>? Keys, string Path, int Index)> frames, string pendingPath)
    {
        if (frames.Count == 0)
        {
            return "";
        }
        var (keys, path, index) = frames.Peek();
        return keys is null ? $"{path}[{index}]" : pendingPath;
    }

    private static void AdvanceArray(Stack<(Dictionary<string, int>? Keys, string Path, int Index)> frames)
    {
        if (frames.Count > 0 && frames.Peek().Keys is null)
        {
            var (keys, path, index) = frames.Pop();
            frames.Push((keys, path, index + 1));
        }
    }
}
