/*
 * Turns the JSON value of one configuration field into the object that field holds, and checks it
 * on the way. Read looks at the field's name, type and attributes, then hands the value to a
 * private reader for that type; readers for lists, curves, levels, missions and parties call the
 * simpler ones for their parts and extend the path, as in "[2].time". Problems do not throw: each
 * adds a line to the shared error list and makes the readers above it return false, while sibling
 * values are mostly still read, so one load can report several mistakes. A true result is what
 * makes the out value usable.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Common.Attributes;
using HexDerby.Game.Model;

namespace HexDerby.Game.Configuration;

public static partial class GameConfigLoader
{
    /// <summary>Converts one JSON value to a field's type and checks the field's attributes, reporting problems by path.</summary>
    private sealed class FieldReader
    {
        /// <summary>
        /// Prefixed to each error line, so that a problem names where the text came from.
        /// </summary>
        private readonly string source;
        /// <summary>
        /// Looks a template up by name; a null answer means the name is unknown and becomes an
        /// error in ReadTemplate.
        /// </summary>
        private readonly Func<string, Template?> resolve;
        /// <summary>
        /// The caller's own list, appended to and never cleared here, so the problems of successive
        /// fields collect in one place.
        /// </summary>
        private readonly List<string> errors;
        /// <summary>
        /// When false, a field whose RangeAttribute gives a FixtureMin is checked against that
        /// lower bound instead of Min.
        /// </summary>
        private readonly bool playable;

        /// <param name="playable">The configuration must make a playable match, so fixture-only bottoms do not apply.</param>
        public FieldReader(string source, Func<string, Template?> resolve, List<string> errors, bool playable)
        {
            this.source = source;
            this.resolve = resolve;
            this.errors = errors;
            this.playable = playable;
        }

        /// <summary>
        /// Returns false after at least one error has been recorded. The out value may still be
        /// non-null then (a zero, an empty text, a list of the good items), so a caller has to go
        /// by the result and not by the value. A field type without a branch here throws instead,
        /// because that is a gap in the loader and not a mistake in the configuration.
        /// </summary>
        public bool Read(JsonElement e, FieldInfo field, string path, out object? value)
        {
            var range = field.GetCustomAttribute<RangeAttribute>();
            if (range is not null && !playable && !double.IsNaN(range.FixtureMin))
            {
                // NaN in FixtureMin means that the field has no separate fixture bound, so the
                // attribute stays as declared. Otherwise only the bottom is replaced: the top, its
                // reason and the exclusive flag carry over.
                range = new RangeAttribute(range.FixtureMin, range.Max) { MinExclusive = range.MinExclusive, MaxReason = range.MaxReason };
            }
            var minCount = field.GetCustomAttribute<MinCountAttribute>();
            bool isLayer = field.IsDefined(typeof(LayerAttribute));
            Type type = field.FieldType;
            value = null;
            // Chosen by name and ahead of the type tests, since an int field would otherwise fall
            // into the plain whole-number branch, which refuses the list form of a mask.
            if (field.Name == "carLayerMask")
            {
                return ReadMask(e, path, out value);
            }
            if (type == typeof(float))
            {
                bool ok = ReadFloat(e, path, range, out float f);
                value = f;
                return ok;
            }
            if (type == typeof(int))
            {
                // A layer index is a bit position in a 32-bit mask, so 0 to 31 takes the place of
                // any declared range.
                bool ok = ReadInt(e, path, isLayer ? new RangeAttribute(0, 31) : range, out int i);
                value = i;
                return ok;
            }
            if (type == typeof(string))
            {
                bool ok = ReadString(e, path, out string s);
                value = s;
                return ok;
            }
            if (type == typeof(Template))
            {
                bool ok = ReadTemplate(e, path, out Template? t);
                value = t;
                return ok;
            }
            if (type == typeof(Vector3))
            {
                bool ok = ReadVector(e, path, 3, range, out float[] xyz);
                // The array has three entries even on failure, but a partly read vector is dropped
                // in favour of the zero vector.
                value = ok ? new Vector3(xyz[0], xyz[1], xyz[2]) : default;
                return ok;
            }
            if (type == typeof(Curve))
            {
                bool ok = ReadCurve(e, path, field.GetCustomAttribute<CurveRangeAttribute>(), out Curve? curve);
                value = curve;
                return ok;
            }
            if (type == typeof(List<int>))
            {
                // The field's range applies to each element, while its minimum count applies to
                // the list. The tuple relies on left-to-right evaluation: ReadInt has to assign i
                // before i is boxed.
                return ReadList(e, path, minCount, (item, p) => (ReadInt(item, p, range, out int i), (object)i), out value, () => new List<int>());
            }
            if (type == typeof(List<string>))
            {
                return ReadList(e, path, minCount, (item, p) => (ReadString(item, p, out string s), (object)s), out value, () => new List<string>());
            }
            if (type == typeof(List<Template>))
            {
                return ReadList(e, path, minCount, (item, p) => (ReadTemplate(item, p, out Template? t), (object?)t), out value, () => new List<Template>());
            }
            if (type == typeof(List<LevelInfo>))
            {
                return ReadList(e, path, minCount, (item, p) => (ReadLevel(item, p, out LevelInfo? l), (object?)l), out value, () => new List<LevelInfo>());
            }
            if (type == typeof(List<MissionConfig>))
            {
                return ReadList(e, path, minCount, (item, p) => (ReadMission(item, p, out MissionConfig? m), (object?)m), out value, () => new List<MissionConfig>());
            }
            if (type == typeof(PartyConfig))
            {
                bool ok = ReadParty(e, path, out PartyConfig? party);
                value = party;
                return ok;
            }
            // Reached only by a type none of the branches above knows; a new kind of configuration
            // field needs its own branch before this line.
            throw new NotSupportedException($"The configuration loader has no reader for {type.Name} (field {field.Name}).");
        }

        /// <summary>
        /// Every reader in this class reports through here, which keeps the form "source: path
        /// problem" the same for all of them.
        /// </summary>
        private void Fail(string path, string problem) => errors.Add($"{source}: {path} {problem}");

        /// <summary>
        /// Quotes the value as it was written in the JSON, cut after 40 characters so that a large
        /// object or list does not flood the message.
        /// </summary>
        private static string Show(JsonElement e)
        {
            string raw = e.GetRawText();
            return raw.Length > 40 ? raw[..40] + "…" : raw;
        }

        private bool ReadFloat(JsonElement e, string path, RangeAttribute? range, out float value)
        {
            value = 0f;
            if (e.ValueKind != JsonValueKind.Number)
            {
                Fail(path, $"must be a number, found {Kind(e)} {Show(e)}");
                return false;
            }
            double d = e.GetDouble();
            // The limit is tested on the double, before the cast: 1e39 fits a double but would
            // turn into infinity as a float.
            if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
            {
                Fail(path, $"= {Show(e)} is too large for a 32-bit float");
                return false;
            }
            value = (float)d;
            return CheckRange(path, d, Show(e), range); // the written number, so that a bound such as 0.1 is itself allowed
        }

        private bool ReadInt(JsonElement e, string path, RangeAttribute? range, out int value)
        {
            value = 0;
            if (e.ValueKind != JsonValueKind.Number)
            {
                Fail(path, $"must be a whole number, found {Kind(e)} {Show(e)}");
                return false;
            }
            // Fails for fractions as well as for numbers outside 32 bits, so the message is picked
            // by a second look as a double: 3000000000 is whole and above int.MaxValue and is
            // called too large, while 2.5 is told to be a whole number.
            if (!e.TryGetInt32(out value))
            {
                Fail(path, e.TryGetDouble(out double d) && Math.Floor(d) == d && Math.Abs(d) > int.MaxValue
                    ? $"= {Show(e)} is too large for a 32-bit integer"
                    : $"= {Show(e)} must be a whole number");
                return false;
            }
            return CheckRange(path, value, Show(e), range);
        }

        /// <summary>
        /// Shared by the float and int readers; an int converts to double exactly, so its
        /// comparison loses nothing. No range means that any value passes. The shown text is the
        /// number as written, and not the converted one.
        /// </summary>
        private bool CheckRange(string path, double value, string shown, RangeAttribute? range)
        {
            if (range is null)
            {
                return true;
            }
            string min = N(range.Min);
            string max = N(range.Max);
            // An infinite maximum is left out of the text. With Min 0 the four forms are "above
            // 0", "0 or more", "above 0 up to 5" and "0 to 5".
            string span = double.IsPositiveInfinity(range.Max)
                ? range.MinExclusive ? $"(range: above {min})" : $"(range: {min} or more)"
                : range.MinExclusive ? $"(range: above {min} up to {max})" : $"(range: {min} to {max})";
            // With MinExclusive the bound itself is refused: for Min 0, the value 0 fails and 0.01
            // passes. The maximum below is always inclusive.
            bool belowMin = range.MinExclusive ? value <= range.Min : value < range.Min;
            if (belowMin)
            {
                string why = range.MinReason is null ? "" : ", " + range.MinReason;
                Fail(path, range.MinExclusive
                    ? $"= {shown} must be greater than {min}{why} {span}"
                    : $"= {shown} must be at least {min}{why} {span}");
                return false;
            }
            if (value > range.Max)
            {
                string why = range.MaxReason is null ? "" : ", " + range.MaxReason;
                Fail(path, $"= {shown} must be at most {max}{why} {span}");
                return false;
            }
            return true;
        }

        /// <summary>
        /// The invariant culture keeps the decimal point in messages the same on every machine.
        /// </summary>
        private static string N(double value) => value.ToString(CultureInfo.InvariantCulture);

        private bool ReadString(JsonElement e, string path, out string value)
        {
            value = "";
            if (e.ValueKind != JsonValueKind.String)
            {
                Fail(path, $"must be a string, found {Kind(e)} {Show(e)}");
                return false;
            }
            value = e.GetString()!;
            return true;
        }

        /// <summary>
        /// Reads a name and exchanges it for the template it stands for. Empty text gets its own
        /// message and never reaches the lookup.
        /// </summary>
        private bool ReadTemplate(JsonElement e, string path, out Template? value)
        {
            value = null;
            if (!ReadString(e, path, out string name))
            {
                return false;
            }
            if (name.Length == 0)
            {
                Fail(path, "must name a template, found the empty text");
                return false;
            }
            value = resolve(name);
            if (value is null)
            {
                Fail(path, $"= \"{name}\" names no template of the content");
                return false;
            }
            return true;
        }

        // a mask is either its integer value or the list of the layer indices it holds
        private bool ReadMask(JsonElement e, string path, out object? value)
        {
            value = 0;
            if (e.ValueKind == JsonValueKind.Number)
            {
                // Read as 64-bit so that both spellings of a mask with the top bit set are
                // accepted: the signed -2147483648 and the unsigned 2147483648.
                if (e.TryGetInt64(out long raw) && raw >= int.MinValue && raw <= uint.MaxValue)
                {
                    // Keeps the low 32 bits and reinterprets them as a signed int, so 4294967295
                    // and -1 both give -1, with every layer set.
                    value = unchecked((int)(uint)(raw & 0xFFFF_FFFF));
                    return true;
                }
                Fail(path, $"= {Show(e)} is not a 32-bit layer mask");
                return false;
            }
            if (e.ValueKind != JsonValueKind.Array)
            {
                Fail(path, $"must be a list of layer indices or a mask number, found {Kind(e)} {Show(e)}");
                return false;
            }
            int mask = 0;
            int index = 0;
            bool ok = true;
            foreach (var item in e.EnumerateArray())
            {
                if (ReadInt(item, $"{path}[{index}]", new RangeAttribute(0, 31), out int layer))
                {
                    // Sets the bit of this layer: [0, 3] gives 1 | 8 = 9. A repeated index changes
                    // nothing, and an empty list leaves the mask 0.
                    mask |= 1 << layer;
                }
                else
                {
                    ok = false;
                }
                index++;
            }
            value = mask;
            return ok;
        }

        /// <summary>
        /// Used for three-part vectors and four-part colours. A wrong length is one error for the
        /// whole value; with the right length each component is checked against the same range and
        /// reported under its own index.
        /// </summary>
        private bool ReadVector(JsonElement e, string path, int length, RangeAttribute? range, out float[] values)
        {
            values = new float[length];
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != length)
            {
                Fail(path, $"must be a list of {length} numbers, found {Kind(e)} {Show(e)}");
                return false;
            }
            bool ok = true;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // The non-short-circuiting &= matters here and in the other readers: the call on
                // the right still runs after an earlier failure, so later mistakes are reported
                // too.
                ok &= ReadFloat(item, $"{path}[{i}]", range, out values[i]);
                i++;
            }
            return ok;
        }

        /// <summary>
        /// Builds a curve from key objects whose time and value are required and whose tangents
        /// default to 0. The curve is created only if every key was good; otherwise it stays null.
        /// </summary>
        private bool ReadCurve(JsonElement e, string path, CurveRangeAttribute? bounds, out Curve? curve)
        {
            // Without a CurveRangeAttribute the three ranges are null, and keys only have to be
            // numbers that fit a float. With one, times run from 0 to MaxTime and tangents are
            // bounded equally on both sides of 0.
            var times = bounds is null ? null : new RangeAttribute(0, bounds.MaxTime);
            var values = bounds is null ? null : new RangeAttribute(bounds.MinValue, bounds.MaxValue);
            var tangents = bounds is null ? null : new RangeAttribute(-bounds.MaxTangent, bounds.MaxTangent);
            curve = null;
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0)
            {
                Fail(path, $"must be a non-empty list of keys {{\"time\", \"value\"}}, found {Kind(e)} {Show(e)}");
                return false;
            }
            var keys = new List<Keyframe>();
            bool ok = true;
            int i = 0;
            float lastTime = float.NegativeInfinity;
            foreach (var item in e.EnumerateArray())
            {
                string at = $"{path}[{i}]";
                // Advanced before the checks, because the continue below would otherwise leave the
                // following keys with the wrong index in their messages.
                i++;
                if (!ReadObject(item, at, new[] { "time", "value", "inTangent", "outTangent" }, new[] { "time", "value" }))
                {
                    ok = false;
                    continue;
                }
                // GetProperty throws on an absent key; the ReadObject call above has already made
                // sure that time and value are there.
                bool keyOk = ReadFloat(item.GetProperty("time"), at + ".time", times, out float time);
                keyOk &= ReadFloat(item.GetProperty("value"), at + ".value", values, out float value);
                float inTangent = 0f;
                float outTangent = 0f;
                if (item.TryGetProperty("inTangent", out var tin))
                {
                    keyOk &= ReadFloat(tin, at + ".inTangent", tangents, out inTangent);
                }
                if (item.TryGetProperty("outTangent", out var tout))
                {
                    keyOk &= ReadFloat(tout, at + ".outTangent", tangents, out outTangent);
                }
                // Compares with the last good key, so a rejected key does not cause a further
                // order error. Equal times are allowed: 0, 0.5, 0.5 passes, and a following 0.3
                // fails.
                if (keyOk && time < lastTime)
                {
                    Fail(at + ".time", $"= {F(time)} comes before the previous key's {F(lastTime)}; keys must be in time order");
                    keyOk = false;
                }
                if (keyOk)
                {
                    lastTime = time;
                    keys.Add(new Keyframe(time, value, inTangent, outTangent));
                }
                ok &= keyOk;
            }
            if (ok)
            {
                curve = new Curve(keys.ToArray());
            }
            return ok;
        }

        /// <summary>
        /// Checks the shape of an object before its parts are read: required keys present, no key
        /// outside the allowed list, names matched with exact case. It reports every missing and
        /// unknown key in one pass. Callers depend on a true result to use GetProperty on the
        /// required names.
        /// </summary>
        private bool ReadObject(JsonElement e, string path, string[] allowed, string[] required)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Fail(path, $"must be an object, found {Kind(e)} {Show(e)}");
                return false;
            }
            bool ok = true;
            foreach (var name in required)
            {
                if (!e.TryGetProperty(name, out _))
                {
                    Fail($"{path}.{name}", "is missing");
                    ok = false;
                }
            }
            foreach (var property in e.EnumerateObject())
            {
                if (Array.IndexOf(allowed, property.Name) < 0)
                {
                    Fail($"{path}.{property.Name}", $"is not a field (expected {string.Join(", ", allowed)})");
                    ok = false;
                }
            }
            return ok;
        }

        private bool ReadLevel(JsonElement e, string path, out LevelInfo? level)
        {
            level = null;
            string[] required = { nameof(LevelInfo.Environment), nameof(LevelInfo.LevelIcon), nameof(LevelInfo.TrailColor) };
            // ExtraBots is allowed but not required, so it is looked up with TryGetProperty
            // further down.
            string[] names = { nameof(LevelInfo.Environment), nameof(LevelInfo.LevelIcon), nameof(LevelInfo.TrailColor), nameof(LevelInfo.ExtraBots) };
            if (!ReadObject(e, path, names, required))
            {
                return false;
            }
            bool ok = ReadTemplate(e.GetProperty(nameof(LevelInfo.Environment)), path + ".Environment", out Template? environment);
            ok &= ReadString(e.GetProperty(nameof(LevelInfo.LevelIcon)), path + ".LevelIcon", out string icon);
            ok &= ReadVector(e.GetProperty(nameof(LevelInfo.TrailColor)), path + ".TrailColor", 4, new RangeAttribute(0, 1), out float[] rgba);
            // a block without its own count plays the configuration's
            int extra = 0;
            if (e.TryGetProperty(nameof(LevelInfo.ExtraBots), out var extraValue))
            {
                ok &= ReadInt(extraValue, path + ".ExtraBots", new RangeAttribute(0, GameConfig.MAX_EXTRA_BOTS), out extra);
            }
            if (ok)
            {
                // Built only when all parts were good, which is why the environment cannot be null
                // here. The four colour numbers, each from 0 to 1, go into the vector in their
                // written order.
                level = new LevelInfo { Environment = environment!, LevelIcon = icon, TrailColor = new Vector4(rgba[0], rgba[1], rgba[2], rgba[3]), ExtraBots = extra };
            }
            return ok;
        }

        private bool ReadMission(JsonElement e, string path, out MissionConfig? mission)
        {
            mission = null;
            string[] names = { "type", "title", "target" };
            // The same array serves as allowed and required list: a mission has exactly these
            // three keys.
            if (!ReadObject(e, path, names, names))
            {
                return false;
            }
            bool ok = ReadMissionType(e.GetProperty("type"), path + ".type", out MissionType type);
            ok &= ReadString(e.GetProperty("title"), path + ".title", out string title);
            ok &= ReadInt(e.GetProperty("target"), path + ".target", new RangeAttribute(1, MissionConfig.MAX_TARGET), out int target);
            if (ok)
            {
                mission = new MissionConfig(type, title, target);
            }
            return ok;
        }

        // a section may leave its keys out: they keep the shipped table
        private bool ReadParty(JsonElement e, string path, out PartyConfig? party)
        {
            party = null;
            const string POINTS = "pointsByPlace";
            if (!ReadObject(e, path, new[] { POINTS }, Array.Empty<string>()))
            {
                return false;
            }
            if (!e.TryGetProperty(POINTS, out var table))
            {
                party = PartyConfig.Shipped;
                return true;
            }
            string at = path + "." + POINTS;
            // The table needs at least one entry, and each entry must lie between 0 and
            // MAX_POINTS; both are checked before the limits that concern the table as a whole.
            if (!ReadList(table, at, new MinCountAttribute(1), (item, p) => (ReadInt(item, p, new RangeAttribute(0, PartyConfig.MAX_POINTS), out int i), (object)i),
                out object? read, () => new List<int>()))
            {
                return false;
            }
            var points = (List<int>)read!;
            if (points.Count > PartyConfig.MAX_PLACES)
            {
                Fail(at, $"holds {points.Count} entries but a ring has at most {PartyConfig.MAX_PLACES} places");
                return false;
            }
            for (int i = 1; i < points.Count; i++)
            {
                // Points may stay level or fall from place to place. [10, 6, 6] passes; [10, 6, 8]
                // fails at index 2 with "8 is more than place 2's 6", since index i - 1 holds the
                // points of place i. The first rise ends the check.
                if (points[i] > points[i - 1])
                {
                    Fail($"{at}[{i}]", $"= {points[i]} is more than place {i}'s {points[i - 1]}; a worse place may not score more");
                    return false;
                }
            }
            party = new PartyConfig(points);
            return true;
        }

        // by name ("Jump") as written in the shipped file, or by the integer value stored in profiles
        private bool ReadMissionType(JsonElement e, string path, out MissionType type)
        {
            type = default;
            // Compared with the exact names first, because Enum.Parse alone would also take digits
            // in quotes or several names joined by commas.
            if (e.ValueKind == JsonValueKind.String && Array.IndexOf(Enum.GetNames<MissionType>(), e.GetString()) >= 0)
            {
                type = Enum.Parse<MissionType>(e.GetString()!);
                return true;
            }
            // A cast to an enum accepts any integer, so IsDefined is what turns away numbers that
            // belong to no mission type.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int raw) && Enum.IsDefined((MissionType)raw))
            {
                type = (MissionType)raw;
                return true;
            }
            Fail(path, $"= {Show(e)} is not a mission type (one of {string.Join(", ", Enum.GetNames<MissionType>())})");
            return false;
        }

        /// <summary>
        /// Common loop for all list fields: readItem converts one element and reports its own
        /// problems, and create supplies a list of the right element type, which the untyped IList
        /// then fills. Bad items are skipped, so after a failure the list can be shorter than the
        /// JSON array.
        /// </summary>
        private bool ReadList(JsonElement e, string path, MinCountAttribute? minCount, Func<JsonElement, string, (bool Ok, object? Value)> readItem,
            out object? value, Func<System.Collections.IList> create)
        {
            var list = create();
            value = list;
            if (e.ValueKind != JsonValueKind.Array)
            {
                Fail(path, $"must be a list, found {Kind(e)} {Show(e)}");
                return false;
            }
            bool ok = true;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var (itemOk, itemValue) = readItem(item, $"{path}[{i}]");
                if (itemOk)
                {
                    list.Add(itemValue);
                }
                ok &= itemOk;
                i++;
            }
            // Counts the entries written and not those accepted, so a list with enough entries,
            // one of them bad, gets only the error for that entry.
            if (minCount is not null && i < minCount.Count)
            {
                Fail(path, $"holds {i} entries but needs at least {minCount.Count}");
                ok = false;
            }
            return ok;
        }
    }
}
