using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace HexDerby.Engine.Storage;

/// <summary>
/// Writes plain records to JSON and reads them back, field by field in declaration order.
/// </summary>
/// <remarks>
/// Public instance fields are stored, plus non-public ones marked <see cref="StoredAttribute"/>; fields marked
/// <see cref="NonSerializedAttribute"/>, delegates and events never are. Supported: integers (64-bit exact), floats,
/// bools, strings (null writes as ""), enums (as their integer value), lists and arrays, and nested records.
/// Reading ignores unknown keys and leaves missing ones at the field's value after construction;
/// a value of the wrong type, or a number out of the field's range, throws <see cref="JsonRecordException"/> naming the field.
/// <para>
/// The native build keeps only the members it can see used, so every record type is made known by a generic call:
/// the type handed to <see cref="ToJson{T}"/>, <see cref="FromJson{T}"/>, <see cref="FromJsonOverwrite{T}"/> or
/// <see cref="StoredFields{T}"/> is known from that call; a nested record type, or an enum inside a list, is made
/// known once with <see cref="Register{T}"/>. A record type's own fields are stored, not a base class's.
/// </para>
/// </remarks>
public static class JsonRecord
{
    private const DynamicallyAccessedMemberTypes RECORD_MEMBERS =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

    /// <summary>What reading and writing need of one type: its stored fields and how to make it and its lists.</summary>
    private sealed record Shape(FieldInfo[] Fields, Func<object> Create, Func<IList> CreateList, Func<int, Array> CreateArray);

    private static readonly ConcurrentDictionary<Type, Shape> shapes = BuiltInShapes();

    /// <summary>Makes a record type (or an enum used as a list element) known before it is met inside another record.</summary>
    public static void Register<[DynamicallyAccessedMembers(RECORD_MEMBERS)] T>() where T : new() => ShapeOf<T>();

    public static string ToJson<[DynamicallyAccessedMembers(RECORD_MEMBERS)] T>(T record) where T : new()
    {
        ArgumentNullException.ThrowIfNull(record);
        ShapeOf<T>();
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            WriteRecord(writer, record);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static T FromJson<[DynamicallyAccessedMembers(RECORD_MEMBERS)] T>(string json) where T : class, new()
    {
        var record = new T();
        FromJsonOverwrite(json, record);
        return record;
    }

    /// <summary>Reads <paramref name="json"/> into an existing record; keys absent from the text keep the record's values.</summary>
    public static void FromJsonOverwrite<[DynamicallyAccessedMembers(RECORD_MEMBERS)] T>(string json, T record) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(record);
        ShapeOf<T>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 32 });
        }
        catch (JsonException e)
        {
            throw new JsonRecordException($"Not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonRecordException($"Expected a JSON object for {record.GetType().Name}, found {doc.RootElement.ValueKind}.");
            }
            ReadRecord(doc.RootElement, record, record.GetType().Name);
        }
    }

    /// <summary>The stored fields of a record type, in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> StoredFields<[DynamicallyAccessedMembers(RECORD_MEMBERS)] T>() where T : new() =>
        ShapeOf<T>().Fields;

    private static Shape ShapeOf<[DynamicallyAccessedMembers(RECORD_MEMBERS)] T>() where T : new()
    {
        if (shapes.TryGetValue(typeof(T), out var known))
        {
            return known;
        }
        var shape = new Shape(
            typeof(T).IsEnum ? [] : StoredFieldsOf(typeof(T)),
            static () => new T()!,
            static () => new List<T>(),
            static n => new T[n]);
        return shapes.GetOrAdd(typeof(T), shape);
    }

    private static Shape Known(Type type) => shapes.TryGetValue(type, out var shape) ? shape
        : throw new NotSupportedException($"JsonRecord does not know {type.Name}: call JsonRecord.Register<{type.Name}>() before storing it.");

    private static ConcurrentDictionary<Type, Shape> BuiltInShapes()
    {
        var all = new ConcurrentDictionary<Type, Shape>();
        Add<string>(all, static () => "");
        Add<bool>(all, static () => false);
        Add<int>(all, static () => 0);
        Add<long>(all, static () => 0L);
        Add<uint>(all, static () => 0u);
        Add<ulong>(all, static () => 0ul);
        Add<short>(all, static () => (short)0);
        Add<byte>(all, static () => (byte)0);
        Add<float>(all, static () => 0f);
        Add<double>(all, static () => 0d);
        return all;

        // the values themselves are never records: only their lists and arrays are made here
        static void Add<T>(ConcurrentDictionary<Type, Shape> to, Func<object> create) =>
            to[typeof(T)] = new Shape([], create, static () => new List<T>(), static n => new T[n]);
    }

    private static FieldInfo[] StoredFieldsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type type)
    {
        var result = new List<FieldInfo>();
        // in declaration order on both runtimes: the field table's order, which the native build's metadata keeps
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (f.IsDefined(typeof(NonSerializedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType))
            {
                continue;
            }
            if (f.IsPublic || f.IsDefined(typeof(StoredAttribute)))
            {
                result.Add(f);
            }
        }
        return result.ToArray();
    }

    private static void WriteRecord(Utf8JsonWriter w, object record)
    {
        w.WriteStartObject();
        foreach (var f in Known(record.GetType()).Fields)
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.FieldType, f.GetValue(record));
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, Type type, object? value)
    {
        if (type == typeof(string))
        {
            w.WriteStringValue((string?)value ?? "");
        }
        else if (type == typeof(bool))
        {
            w.WriteBooleanValue((bool)value!);
        }
        else if (type.IsEnum)
        {
            w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }
        else if (type == typeof(int)) w.WriteNumberValue((int)value!);
        else if (type == typeof(long)) w.WriteNumberValue((long)value!);
        else if (type == typeof(uint)) w.WriteNumberValue((uint)value!);
        else if (type == typeof(ulong)) w.WriteNumberValue((ulong)value!);
        else if (type == typeof(short)) w.WriteNumberValue((short)value!);
        else if (type == typeof(byte)) w.WriteNumberValue((byte)value!);
        else if (type == typeof(float)) WriteFloat(w, (float)value!);
        else if (type == typeof(double)) WriteDouble(w, (double)value!);
        else if (ElementType(type) is Type element)
        {
            w.WriteStartArray();
            if (value is IEnumerable items)
            {
                foreach (var item in items)
                {
                    WriteValue(w, element, item);
                }
            }
            w.WriteEndArray();
        }
        else if (type.IsClass || (type.IsValueType && !type.IsPrimitive))
        {
            if (value is null)
            {
                value = Known(type).Create(); // like a fresh record: never null in the text
            }
            WriteRecord(w, value);
        }
        else
        {
            throw new NotSupportedException($"JsonRecord cannot store fields of type {type.Name}.");
        }
    }

    /// <summary>
    /// Written as a float, not widened first, so 0.1f becomes 0.1 and not 0.10000000149011612.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f))
        {
            w.WriteNumberValue(f);
        }
        else
        {
            w.WriteNumberValue(0); // JSON has no NaN or infinity
        }
    }

    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d))
        {
            w.WriteNumberValue(d);
        }
        else
        {
            // Utf8JsonWriter throws on NaN and infinity, so they become 0 and read back as 0.
            w.WriteNumberValue(0);
        }
    }

    /// <summary>
    /// Gives int for both int[] and List&lt;int&gt;, and null for anything else. Only List&lt;&gt;
    /// itself matches: a class derived from it is handled as a record.
    /// </summary>
    private static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return type.GetGenericArguments()[0];
        }
        return null;
    }

    private static void ReadRecord(JsonElement obj, object record, string path)
    {
        foreach (var f in Known(record.GetType()).Fields)
        {
            if (!obj.TryGetProperty(f.Name, out var value))
            {
                continue;
            }
            f.SetValue(record, ReadValue(value, f.FieldType, f.GetValue(record), $"{path}.{f.Name}"));
        }
    }

    private static object? ReadValue(JsonElement e, Type type, object? existing, string path)
    {
        try
        {
            if (type == typeof(string))
            {
                return e.ValueKind switch
                {
                    JsonValueKind.String => e.GetString(),
                    JsonValueKind.Null => "",
                    _ => throw Mismatch(path, "a string", e),
                };
            }
            if (type == typeof(bool))
            {
                return e.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Mismatch(path, "true or false", e),
                };
            }
            if (type.IsEnum)
            {
                RequireNumber(e, path);
                if (!e.TryGetInt64(out long raw))
                {
                    throw Mismatch(path, "an integer", e);
                }
                return Enum.ToObject(type, raw);
            }
            if (type == typeof(int)) return RequireNumber(e, path).TryGetInt32(out int i) ? i : throw OutOfRange(path, e, "a 32-bit integer");
            if (type == typeof(long)) return RequireNumber(e, path).TryGetInt64(out long l) ? l : throw OutOfRange(path, e, "a 64-bit integer");
            if (type == typeof(uint)) return RequireNumber(e, path).TryGetUInt32(out uint u) ? u : throw OutOfRange(path, e, "an unsigned 32-bit integer");
            if (type == typeof(ulong)) return RequireNumber(e, path).TryGetUInt64(out ulong ul) ? ul : throw OutOfRange(path, e, "an unsigned 64-bit integer");
            if (type == typeof(short)) return RequireNumber(e, path).TryGetInt16(out short s) ? s : throw OutOfRange(path, e, "a 16-bit integer");
            if (type == typeof(byte)) return RequireNumber(e, path).TryGetByte(out byte b) ? b : throw OutOfRange(path, e, "a byte");
            if (type == typeof(float))
            {
                double d = RequireNumber(e, path).GetDouble();
                if (Math.Abs(d) > float.MaxValue)
                {
                    throw OutOfRange(path, e, "a 32-bit float");
                }
                return (float)d;
            }
            if (type == typeof(double)) return RequireNumber(e, path).GetDouble();
            if (ElementType(type) is Type element)
            {
                if (e.ValueKind == JsonValueKind.Null)
                {
                    return type.IsArray ? Known(element).CreateArray(0) : Known(element).CreateList();
                }
                if (e.ValueKind != JsonValueKind.Array)
                {
                    throw Mismatch(path, "an array", e);
                }
                var list = Known(element).CreateList();
                int index = 0;
                foreach (var item in e.EnumerateArray())
                {
                    list.Add(ReadValue(item, element, null, $"{path}[{index}]"));
                    index++;
                }
                if (type.IsArray)
                {
                    var array = Known(element).CreateArray(list.Count);
                    list.CopyTo(array, 0);
                    return array;
                }
                return list;
            }
            if (type.IsClass || (type.IsValueType && !type.IsPrimitive))
            {
                if (e.ValueKind != JsonValueKind.Object)
                {
                    throw Mismatch(path, "an object", e);
                }
                object target = existing ?? Known(type).Create();
                ReadRecord(e, target, path);
                return target;
            }
        }
        catch (InvalidOperationException ex)
        {
            throw new JsonRecordException($"{path}: {ex.Message}", ex);
        }
        catch (FormatException ex)
        {
            throw new JsonRecordException($"{path}: {ex.Message}", ex);
        }
        throw new NotSupportedException($"JsonRecord cannot read fields of type {type.Name}.");
    }

    /// <summary>
    /// Checks the kind first because the TryGet methods throw on a non-number instead of returning
    /// false. The text "5" in quotes is refused too.
    /// </summary>
    private static JsonElement RequireNumber(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number ? e : throw Mismatch(path, "a number", e);

    private static JsonRecordException Mismatch(string path, string expected, JsonElement e) =>
        new($"{path}: expected {expected}, found {Describe(e)}.");

    /// <summary>
    /// For a value of the right kind that does not fit, giving for example: number 300 is not a
    /// byte.
    /// </summary>
    private static JsonRecordException OutOfRange(string path, JsonElement e, string expected) =>
        new($"{path}: {Describe(e)} is not {expected}.");

    private static string Describe(JsonElement e)
    {
        string raw = e.GetRawText();
        if (raw.Length > 40)
        {
            // Caps the quoted text at 40 characters plus the ellipsis, so a large array or object
            // cannot flood the message.
            raw = raw[..40] + "…";
        }
        return $"{e.ValueKind.ToString().ToLowerInvariant()} {raw}";
    }
}
