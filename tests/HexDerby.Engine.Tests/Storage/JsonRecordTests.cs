/*
 * Pins down the JSON that JsonRecord writes, what it reads back and how it refuses bad text or
 * unknown types. Record mixes the kinds of member that are treated differently, and Item is
 * registered once in the static constructor because Record holds a list of it. Unregistered and
 * the list of Kind are deliberately left unregistered, so that the refusal can be tested.
 */
using HexDerby.Engine.Storage;

namespace HexDerby.Engine.Tests.Storage;

public sealed class JsonRecordTests
{
    /// <summary>
    /// The gap before Seven shows that the enum's value is written and not its position: the
    /// expected text has 7, where the position would give 2.
    /// </summary>
    private enum Kind { Zero, One, Seven = 7 }

    private sealed class Item
    {
        public Kind Type;
        public int Progress;
    }

    private sealed class Record
    {
        public int Count;
        public long Big;
        public string? Name;
        public List<string> Tags = new();
        public bool Flag;
        public List<Item> Items = new();
        /// <summary>
        /// Being private, this field is written only because of Stored, under its own name and at
        /// its declared place between Items and Ratio.
        /// </summary>
        [Stored] private long hidden;
        [NonSerialized] public bool Transient;
        public float Ratio;
        public event Action? Changed;

        public long Hidden { get => hidden; set => hidden = value; }
        public void Raise() => Changed?.Invoke();
    }

    static JsonRecordTests() => JsonRecord.Register<Item>();

    private sealed class Unregistered
    {
        public int Value = 1;
    }

    private sealed class HoldsUnregistered
    {
        public Unregistered Inner = new();
        public List<Kind> Kinds = new();
    }

    [Fact]
    public void NestedTypesNotMadeKnown_AreRefusedByName_OnThisRuntimeAsInTheNativeBuild()
    {
        var write = Assert.Throws<NotSupportedException>(() => JsonRecord.ToJson(new HoldsUnregistered()));
        Assert.Contains("Unregistered", write.Message);
        // The text holds only Kinds, so the refusal has to name the list's element type and not
        // the type of the absent Inner.
        var read = Assert.Throws<NotSupportedException>(() => JsonRecord.FromJson<HoldsUnregistered>("{\"Kinds\":[1]}"));
        Assert.Contains("Kind", read.Message);
    }

    [Fact]
    public void Write_UsesDeclarationOrder_ExactLongs_AndSkipsTransients()
    {
        // Both longs lie beyond 2^53, where a double can no longer hold every integer, so a detour
        // through double would change their last digits. The null Name is expected as an empty
        // string.
        var r = new Record { Count = 3, Big = long.MinValue + 5, Name = null, Flag = true, Transient = true, Ratio = 0.25f };
        r.Tags.Add("a");
        r.Items.Add(new Item { Type = Kind.Seven, Progress = 2 });
        r.Hidden = 0x4000_0000_0000_0001;
        Assert.Equal(
            "{\"Count\":3,\"Big\":-9223372036854775803,\"Name\":\"\",\"Tags\":[\"a\"],\"Flag\":true,\"Items\":[{\"Type\":7,\"Progress\":2}],\"hidden\":4611686018427387905,\"Ratio\":0.25}",
            JsonRecord.ToJson(r));
    }

    [Fact]
    public void Read_RoundTrips_IgnoresUnknownKeys_LeavesMissingAtDefaults()
    {
        var r = JsonRecord.FromJson<Record>("{\"Big\":9223372036854775807,\"Unknown\":{\"deep\":[1,2]},\"hidden\":-1,\"Items\":[{\"Type\":1}]}");
        Assert.Equal(long.MaxValue, r.Big);
        Assert.Equal(-1, r.Hidden);
        Assert.Equal(0, r.Count);
        Assert.Null(r.Name);
        Assert.Empty(r.Tags); // the constructor's list stays
        Assert.Equal(Kind.One, Assert.Single(r.Items).Type);
    }

    [Theory]
    [InlineData("{\"Count\":\"three\"}", "Record.Count")]
    [InlineData("{\"Count\":4294967296}", "Record.Count")]
    [InlineData("{\"Count\":1.5}", "Record.Count")]
    [InlineData("{\"Tags\":\"a\"}", "Record.Tags")]
    [InlineData("{\"Items\":[{\"Progress\":true}]}", "Record.Items[0].Progress")]
    [InlineData("{\"Flag\":1}", "Record.Flag")]
    [InlineData("[1,2]", "object")]
    [InlineData("{\"Count\":3", "JSON")]
    public void Read_BadText_NamesTheField(string json, string expectedInMessage)
    {
        // The message must give the path down to the bad value, list index included. 4294967296 is
        // 2^32, which would become 0 if it were cut to an int instead of refused.
        var e = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Record>(json));
        Assert.Contains(expectedInMessage, e.Message);
    }
}
