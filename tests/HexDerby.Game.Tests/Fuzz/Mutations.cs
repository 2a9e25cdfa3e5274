using CsCheck;

namespace HexDerby.Game.Tests.Fuzz;

/// <summary>Generators of damaged versions of a valid text: cuts, flipped characters, inserted and deleted runs.</summary>
internal static class Mutations
{
    private static readonly string[] tokens = { "{", "}", "[", "]", ",", ":", "\"", "null", "true", "-", "1e999", "99999999999999999999", "\\u0000", " ", "0.5", "\"\"" };

    /// <summary>One to eight edits of <paramref name="valid"/>, or a text of random characters.</summary>
    public static Gen<string> Of(string valid)
    {
        var edit = Gen.Select(Gen.Int[0, 4], Gen.Int[0, valid.Length], Gen.Int[1, 12], Gen.Int[0, tokens.Length - 1], Gen.Char);
        var edited = edit.Array[1, 8].Select(edits =>
        {
            var text = new System.Text.StringBuilder(valid);
            foreach (var (kind, at, length, token, c) in edits)
            {
                int pos = Math.Min(at, text.Length);
                switch (kind)
                {
                    case 0: text.Length = pos; break; // cut
                    case 1: if (pos < text.Length) text[pos] = c; break; // flip
                    case 2: text.Remove(pos, Math.Min(length, text.Length - pos)); break;
                    case 3: text.Insert(pos, tokens[token]); break;
                    default: text.Insert(pos, new string(c, length)); break;
                }
            }
            return text.ToString();
        });
        return Gen.Frequency((8, edited), (1, Gen.String), (1, Gen.Const("")));
    }
}
