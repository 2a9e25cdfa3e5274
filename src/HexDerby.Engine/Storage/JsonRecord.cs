/*
 * Turns objects into JSON text and back by reflection. FieldsOf picks and caches the fields of a
 * type, and both directions walk that same list, so a field is written and read under one rule.
 * ToJson goes through WriteRecord and WriteValue, FromJsonOverwrite through ReadRecord and
 * ReadValue; each pair calls itself for nested records and list items. WriteValue and ReadValue
 * test types in matching order, so support for a new type needs a branch in both. While reading, a
 * path such as Type.field[2].name grows with the nesting and opens the error messages for fields.
 */
using System.Collections;
using System.Collections.Concurrent;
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
/// </remarks>
public static class JsonRecord
{
    /// <summary>
    /// Shared by all calls and threads. Two threads may build the same entry at once, which does no
    /// harm since both results are equal. StoredFields hands out these very arrays, so callers must
    /// leave them unchanged.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var stream = new MemoryStream();
        // The relaxed encoder leaves characters such as accented letters unescaped. Disposing the
        // writer flushes its buffer, so this inner block must close before the stream is read.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            WriteRecord(writer, record);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static T FromJson<T>(string json) where T : new()
    {
        // The constructor runs first, so its defaults stand for keys the text lacks.
        var record = new T();
        FromJsonOverwrite(json, record);
        return record;
    }

    /// <summary>Reads <paramref name="json"/> into an existing record; keys absent from the text keep the record's values.</summary>
    public static void FromJsonOverwrite(string json, object record)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(record);
        JsonDocument doc;
        try
        {
            // Nesting deeper than 32 levels raises a JsonException, which also bounds the
            // recursion of ReadRecord and ReadValue.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 32 });
        }
        catch (JsonException e)
        {
            throw new JsonRecordException($"Not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            // A bare null, number or array is valid JSON but has no keys to match against fields,
            // so it is refused here.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonRecordException($"Expected a JSON object for {record.GetType().Name}, found {doc.RootElement.ValueKind}.");
            }
            ReadRecord(doc.RootElement, record, record.GetType().Name);
        }
    }

    /// <summary>The stored fields of a record type, in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> StoredFields(Type type) => FieldsOf(type);

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        // For C : B : A the chain becomes A, B, C. GetFields is asked for each class's own fields
        // only, because private fields of a base class are not returned through a derived type.
        for (Type? x = t; x is not null && x != typeof(object); x = x.BaseType)
        {
            chain.Insert(0, x); // base class fields first
        }
        var result = new List<FieldInfo>();
        foreach (var x in chain)
        {
            // MetadataToken order is declaration order
            var fields = x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // GetFields promises no order of its own, and the order of keys in the written text
            // follows this array.
            Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields)
            {
                // Tested before the inclusion rule, so NonSerialized wins even on a public field
                // or one marked Stored.
                if (f.IsDefined(typeof(NonSerializedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }
                // The backing field of an auto-property is private, so properties are left out
                // unless that field is marked Stored.
                if (f.IsPublic || f.IsDefined(typeof(StoredAttribute)))
                {
                    result.Add(f);
                }
            }
        }
        return result.ToArray();
    });

    private static void WriteRecord(Utf8JsonWriter w, object record)
    {
        w.WriteStartObject();
        // Fields come from the runtime type, so an instance of a subclass writes its added fields
        // even when the holding field is declared as the base type.
        foreach (var f in FieldsOf(record.GetType()))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.FieldType, f.GetValue(record));
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Chooses by declared type, and the order of tests matters: strings, arrays and lists are
    /// classes and enums are non-primitive value types, so all of them must be caught before the
    /// record branch near the end.
    /// </summary>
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
            // An enum value goes out as its number, whatever its underlying type:
            // AnalyticsValueKind.Double is written as 2.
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
            // A null list or array skips the loop and comes out as [], the same text as an empty
            // one.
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
                // Needs a parameterless constructor on the field's type.
                value = Activator.CreateInstance(type)!; // like a fresh record: never null in the text
            }
            WriteRecord(w, value);
        }
        else
        {
            // Reached by primitives without a branch above, such as char or ushort, and by
            // interface types. The exception leaves ToJson, so no partial text is returned.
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
        // The record's fields drive the loop, so unknown keys are never looked at. If a key occurs
        // twice, TryGetProperty finds the last one. Fields are set one by one, so a failure leaves
        // the earlier ones already changed.
        foreach (var f in FieldsOf(record.GetType()))
        {
            if (!obj.TryGetProperty(f.Name, out var value))
            {
                continue;
            }
            // The current value is passed along so a nested record is filled in place. A nested
            // struct arrives as a boxed copy, and SetValue is what puts the changed copy back.
            f.SetValue(record, ReadValue(value, f.FieldType, f.GetValue(record), $"{path}.{f.Name}"));
        }
    }

    private static object? ReadValue(JsonElement e, Type type, object? existing, string path)
    {
        // JsonRecordException derives from neither caught type, so an error from a nested call
        // passes through with its own, deeper path instead of being wrapped again at each level.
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
                // TryGetInt64 refuses fractions, so 1.5 is a mismatch.
                if (!e.TryGetInt64(out long raw))
                {
                    throw Mismatch(path, "an integer", e);
                }
                return Enum.ToObject(type, raw);
            }
            // TryGetInt32 is false for fractions as well as for large values: 1.5 and 2147483648
            // both end in OutOfRange. The integer lines below work alike.
            if (type == typeof(int)) return RequireNumber(e, path).TryGetInt32(out int i) ? i : throw OutOfRange(path, e, "a 32-bit integer");
            if (type == typeof(long)) return RequireNumber(e, path).TryGetInt64(out long l) ? l : throw OutOfRange(path, e, "a 64-bit integer");
            if (type == typeof(uint)) return RequireNumber(e, path).TryGetUInt32(out uint u) ? u : throw OutOfRange(path, e, "an unsigned 32-bit integer");
            if (type == typeof(ulong)) return RequireNumber(e, path).TryGetUInt64(out ulong ul) ? ul : throw OutOfRange(path, e, "an unsigned 64-bit integer");
            if (type == typeof(short)) return RequireNumber(e, path).TryGetInt16(out short s) ? s : throw OutOfRange(path, e, "a 16-bit integer");
            if (type == typeof(byte)) return RequireNumber(e, path).TryGetByte(out byte b) ? b : throw OutOfRange(path, e, "a byte");
            if (type == typeof(float))
            {
                double d = RequireNumber(e, path).GetDouble();
                // Casting 1e39 to float would quietly give infinity, so the range is checked while
                // the value is still a double.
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
                    // Null becomes an empty collection, never a null field.
                    return type.IsArray ? Array.CreateInstance(element, 0) : Activator.CreateInstance(type);
                }
                if (e.ValueKind != JsonValueKind.Array)
                {
                    throw Mismatch(path, "an array", e);
                }
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
                int index = 0;
                foreach (var item in e.EnumerateArray())
                {
                    // Items start from nothing, not from the old item at that index, so a list in
                    // the text replaces the previous one whole.
                    list.Add(ReadValue(item, element, null, $"{path}[{index}]"));
                    index++;
                }
                if (type.IsArray)
                {
                    var array = Array.CreateInstance(element, list.Count);
                    list.CopyTo(array, 0);
                    return array;
                }
                return list;
            }
            if (type.IsClass || (type.IsValueType && !type.IsPrimitive))
            {
                // Null is refused here, unlike for strings and lists.
                if (e.ValueKind != JsonValueKind.Object)
                {
                    throw Mismatch(path, "an object", e);
                }
                // An existing nested record keeps its values for keys missing from the text; list
                // items and null fields get a new instance.
                object target = existing ?? Activator.CreateInstance(type) ?? throw new JsonRecordException($"{path}: cannot create {type.Name}.");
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
