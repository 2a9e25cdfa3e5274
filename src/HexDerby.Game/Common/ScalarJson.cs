using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace HexDerby.Game.Common;

/// <summary>
/// The single JSON values the game writes by hand (numbers and strings inside hand-laid texts), through generated
/// code the native build keeps: <see cref="Default"/> escapes as the serializer does by default, <see cref="Relaxed"/>
/// leaves non-ASCII text readable.
/// </summary>
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(string))]
internal sealed partial class ScalarJson : JsonSerializerContext
{
    public static ScalarJson Relaxed { get; } = new(new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
