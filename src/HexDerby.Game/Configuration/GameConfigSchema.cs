using System.Reflection;

namespace HexDerby.Game.Configuration;

/// <summary>The authored fields of <see cref="GameConfig"/> in declaration order: the keys of the configuration file.</summary>
internal static class GameConfigSchema
{
    public static IReadOnlyList<FieldInfo> Fields { get; } = Collect();

    private static FieldInfo[] Collect()
    {
        // the field table's order, which is declaration order on both runtimes (the native build has no metadata tokens)
        var fields = typeof(GameConfig).GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
        var authored = new List<FieldInfo>(fields.Length);
        foreach (var f in fields)
        {
            if (!f.IsDefined(typeof(NonSerializedAttribute)))
            {
                authored.Add(f);
            }
        }
        return authored.ToArray();
    }
}
