using System.Globalization;
using System.Text.Json;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace HexDerby.Game.Configuration;

/// <summary>
/// Reads the authored configuration file, checks every field, and falls back to the built-in copy when anything is wrong.
/// </summary>
/// <remarks>
/// The file is one JSON object whose keys are the configuration's field names (camelCase) and no others; a field left
/// out keeps its shipped value (the built-in copy's), and one notice lists every such field. Every number has a bounded
/// range. Templates are given by name and resolved against the content; vectors are arrays of numbers; curves are
/// arrays of keys <c>{"time": t, "value": v, "inTangent": a, "outTangent": b}</c> (tangents optional). Comments and
/// trailing commas are tolerated. Every problem is collected, not just the first, so one run shows them all.
/// </remarks>
public static partial class GameConfigLoader
{
    // the shipped file is a few kilobytes; a bound on the file bounds its lists too
    internal const int MAX_FILE_BYTES = 1 << 20;

    /// <summary>Loads <paramref name="path"/>; a missing, unreadable or invalid file gives the built-in copy and a warning.</summary>
    /// <param name="path">The file; also the name used in messages.</param>
    /// <param name="resolveTemplate">Finds a content template by name; null when there is none.</param>
    public static GameConfigLoadResult Load(string path, Func<string, Template?> resolveTemplate, ILogger? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(resolveTemplate);
        if (Directory.Exists(path))
        {
            return FallBack(path, new List<string> { $"{path}: is a directory, not a configuration file" }, resolveTemplate, log);
        }
        string text;
        try
        {
            long bytes = new FileInfo(path).Length;
            if (bytes > MAX_FILE_BYTES)
            {
                return FallBack(path, new List<string> { $"{path}: is {bytes} bytes; a configuration file may be at most {MAX_FILE_BYTES} bytes" }, resolveTemplate, log);
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string problem = e is FileNotFoundException or DirectoryNotFoundException
                ? $"{path}: file not found"
                : $"{path}: cannot be read ({e.Message})";
            return FallBack(path, new List<string> { problem }, resolveTemplate, log);
        }
        return Parse(text, path, resolveTemplate, log);
    }

    /// <summary>Reads configuration text; invalid text gives the built-in copy and a warning.</summary>
    /// <param name="source">Names the text in messages, usually its file.</param>
    public static GameConfigLoadResult Parse(string json, string source, Func<string, Template?> resolveTemplate, ILogger? log = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentException.ThrowIfNullOrEmpty(source);
        ArgumentNullException.ThrowIfNull(resolveTemplate);
        var errors = new List<string>();
        var missing = new List<string>();
        GameConfig? config = TryRead(json, source, resolveTemplate, errors, missing: missing);
        if (config is null)
        {
            return FallBack(source, errors, resolveTemplate, log);
        }
        string? notice = MissingNotice(source, missing);
        if (missing.Count > 1)
        {
            // the notice names the first few; the whole list is for whoever asks the log for it
            (log ?? NullLogger.Instance).LogDebug("{Source}: the fields left out, which keep their shipped values: {Fields}", source, string.Join(", ", missing));
        }
        return new GameConfigLoadResult(config, Array.Empty<string>(), usedBuiltIn: false, source, missing, notice);
    }

    /// <summary>Fields a notice names before it only counts the rest.</summary>
    internal const int NAMED_MISSING_FIELDS = 5;

    private static string? MissingNotice(string source, List<string> missing) => missing.Count switch
    {
        0 => null,
        1 => $"{source}: {missing[0]} is missing; using its shipped value",
        <= NAMED_MISSING_FIELDS => $"{source}: {missing.Count} fields are missing; using their shipped values: {string.Join(", ", missing)}",
        _ => $"{source}: {missing.Count} fields are missing; using their shipped values: {string.Join(", ", missing.Take(NAMED_MISSING_FIELDS))} "
            + $"and {missing.Count - NAMED_MISSING_FIELDS} more (--log-level debug lists them all)",
    };

    /// <summary>
    /// A copy of <paramref name="baseConfig"/> with the fields named in <paramref name="overridesJson"/> replaced,
    /// checked like a file except for the playability rules (the start ring on the field, rockets above it), so that a
    /// test can build a one-tile field. For tests and tools that need a few values changed.
    /// </summary>
    /// <exception cref="ArgumentException">An override is invalid; the message lists every problem.</exception>
    public static GameConfig Overlay(GameConfig baseConfig, string overridesJson, Func<string, Template?> resolveTemplate)
    {
        ArgumentNullException.ThrowIfNull(baseConfig);
        ArgumentNullException.ThrowIfNull(overridesJson);
        ArgumentNullException.ThrowIfNull(resolveTemplate);
        var merged = System.Text.Json.Nodes.JsonNode.Parse(GameConfigWriter.ToJson(baseConfig))!.AsObject();
        System.Text.Json.Nodes.JsonObject overrides;
        try
        {
            overrides = System.Text.Json.Nodes.JsonNode.Parse(overridesJson, documentOptions: readerOptions)?.AsObject()
                ?? throw new ArgumentException("Overrides must be a JSON object.", nameof(overridesJson));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new ArgumentException($"Overrides are not a JSON object: {e.Message}", nameof(overridesJson), e);
        }
        foreach (var (key, value) in overrides.ToList())
        {
            overrides.Remove(key);
            merged[key] = value;
        }
        var errors = new List<string>();
        return TryRead(merged.ToJsonString(), "overrides", resolveTemplate, errors, checkPlayability: false)
            ?? throw new ArgumentException(string.Join(Environment.NewLine, errors), nameof(overridesJson));
    }

    private static readonly JsonDocumentOptions readerOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    // the result's warning tells the player once; the log keeps each problem for whoever asks it for detail
    private static GameConfigLoadResult FallBack(string source, List<string> errors, Func<string, Template?> resolveTemplate, ILogger? log)
    {
        log ??= NullLogger.Instance;
        foreach (var error in errors)
        {
            log.LogDebug("{Problem}", error);
        }
        return new GameConfigLoadResult(GameConfig.CreateBuiltIn(resolveTemplate), errors, usedBuiltIn: true, source);
    }

    /// <summary>The configuration in <paramref name="json"/>, or null with every problem added to <paramref name="errors"/>.</summary>
    /// <param name="missing">Receives the fields the text leaves out, which then keep their shipped values; null makes a
    /// missing field an error.</param>
    internal static GameConfig? TryRead(string json, string source, Func<string, Template?> resolveTemplate, List<string> errors,
        bool checkPlayability = true, List<string>? missing = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, readerOptions);
        }
        catch (JsonException e)
        {
            errors.Add($"{source}: not valid JSON ({e.Message})");
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"{source}: expected a JSON object, found {Kind(doc.RootElement)}");
                return null;
            }
            int before = errors.Count;
            FindDuplicateKeys(json, source, errors);
            var reader = new FieldReader(source, resolveTemplate, errors, checkPlayability);
            var config = new GameConfig();
            var known = new HashSet<string>(StringComparer.Ordinal);
            GameConfig? shipped = null;
            bool shippedTried = false;
            foreach (var field in GameConfigSchema.Fields)
            {
                known.Add(field.Name);
                if (!doc.RootElement.TryGetProperty(field.Name, out var value))
                {
                    if (missing is not null && !shippedTried)
                    {
                        shipped = TryBuiltIn(resolveTemplate);
                        shippedTried = true;
                    }
                    if (missing is not null && shipped is not null)
                    {
                        missing.Add(field.Name);
                        field.SetValue(config, field.GetValue(shipped));
                    }
                    else
                    {
                        errors.Add($"{source}: {field.Name} is missing");
                    }
                    continue;
                }
                if (reader.Read(value, field, field.Name, out object? result))
                {
                    field.SetValue(config, result);
                }
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (!known.Contains(property.Name))
                {
                    errors.Add($"{source}: {property.Name} is not a configuration field");
                }
            }
            if (errors.Count > before)
            {
                missing?.Clear();
                return null; // cross-field rules would only repeat what is already wrong
            }
            config.OnEnable();
            CheckRules(config, source, errors, checkPlayability);
            if (errors.Count == before && CheckSkins(config) is string skinProblem)
            {
                errors.Add($"{source}: {skinProblem}");
            }
            if (errors.Count > before)
            {
                missing?.Clear();
                return null;
            }
            return config;
        }
    }

    // the shipped values for fields a file leaves out; null when the content cannot build them (a test's bare catalogue)
    private static GameConfig? TryBuiltIn(Func<string, Template?> resolveTemplate)
    {
        try
        {
            return GameConfig.CreateBuiltIn(resolveTemplate);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    // every skin must carry a car view with a body mesh, or the shop and the car show a bare template. The check looks
    // at a detached copy of each skin: building one wakes no behaviour and touches no scene. The game clock has not
    // started while the configuration loads, so the message's time is 0.
    private static string? CheckSkins(GameConfig config)
    {
        var views = new Dictionary<Template, CarView?>();
        CarView? View(Template skin)
        {
            if (!views.TryGetValue(skin, out var view))
            {
                view = skin.Build().GetComponent<CarView>();
                views[skin] = view;
            }
            return view;
        }
        return config.ValidateSkins(skin => View(skin) is not null, skin => View(skin)?.CarBodyMesh is not null, typeof(CarView).FullName!, 0f);
    }

    // rules between fields, and those a single attribute cannot say
    private static void CheckRules(GameConfig c, string source, List<string> errors, bool checkPlayability)
    {
        void Fail(string message) => errors.Add($"{source}: {message}");

        if (System.Numerics.BitOperations.PopCount((uint)c.CarLayerMask) != 1)
        {
            Fail($"carLayerMask = {Layers(c.CarLayerMask)} must name exactly one layer");
        }
        else
        {
            if (c.CarLayer == c.HexagonLayer)
            {
                Fail($"carLayerMask names layer {c.CarLayer}, which is also hexagonLayer; cars and tiles need their own layers");
            }
            if (c.CarLayer == c.GroundLayer)
            {
                Fail($"carLayerMask names layer {c.CarLayer}, which is also groundLayer; cars and the ground need their own layers");
            }
        }
        if (c.HexagonLayer == c.GroundLayer)
        {
            Fail($"hexagonLayer = groundLayer = {c.GroundLayer}; a car touching a tile would count as fallen out");
        }

        bool defaultIsOrdinary = false;
        foreach (var skin in c.OrdinarySkins)
        {
            defaultIsOrdinary |= ReferenceEquals(skin, c.DefaultPlayerSkin) || skin.Name == c.DefaultPlayerSkin.Name;
        }
        if (!defaultIsOrdinary)
        {
            Fail($"defaultPlayerSkin = \"{c.DefaultPlayerSkin.Name}\" must be one of skins, or a new player's car has no skin in the shop");
        }
        var skinNames = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < c.Skins.Count; i++)
        {
            string name = c.Skins[i].Name;
            if (!skinNames.Add(name))
            {
                string field = i < c.OrdinarySkins.Count ? $"skins[{i}]" : $"christmasSkins[{i - c.OrdinarySkins.Count}]";
                Fail($"{field} = \"{name}\" repeats a skin; skins are known by name, so each must be unique");
            }
        }

        if (c.AngleToStopAiming > c.AngleToStartAiming)
        {
            Fail($"angleToStopAiming = {F(c.AngleToStopAiming)} must not exceed angleToStartAiming = {F(c.AngleToStartAiming)}");
        }
        if (checkPlayability)
        {
            // the start ring must stand on tiles. Rows are 1.5 r apart and the nearer edge row lies half - 1 rows
            // from the centre row (columns, r·√3 apart, reach further), so that is the largest radius on the field
            int half = c.FieldSize / 2;
            float reach = 1.5f * c.HexagonRadius * (half - 1);
            if (c.BotsSpawnRadius > reach)
            {
                Fail($"botsSpawnRadius = {F(c.BotsSpawnRadius)} puts the start ring off the field; fieldSize {c.FieldSize} and hexagonRadius {F(c.HexagonRadius)} allow at most {F(Math.Max(reach, 0f))}");
            }
            CheckStartRing(c, Fail);
            if (c.RocketFlingYMin < c.FieldHeight)
            {
                Fail($"rocketFlingYMin = {F(c.RocketFlingYMin)} must not be below fieldHeight = {F(c.FieldHeight)}, or rockets fly under the tiles");
            }
        }
        if (c.StoreCameraMotionDuration <= 0f)
        {
            Fail($"xMotionCurve must end after time 0 (its last key's time is the showroom flight's duration)");
        }

        var seen = new Dictionary<MissionType, int>();
        for (int i = 0; i < c.MissionConfigs.Count; i++)
        {
            var mission = c.MissionConfigs[i];
            if (seen.TryGetValue(mission.Type, out int first))
            {
                Fail($"missionConfigs[{i}].type = {mission.Type} repeats missionConfigs[{first}]; each mission type is defined once");
            }
            else
            {
                seen[mission.Type] = i;
            }
        }
        foreach (MissionType type in Enum.GetValues<MissionType>())
        {
            if (!seen.ContainsKey(type))
            {
                Fail($"missionConfigs has no entry of type {type}; each mission type is defined once");
            }
        }
        if (c.MissionsCount > c.MissionConfigs.Count)
        {
            Fail($"missionsCount = {c.MissionsCount} must not exceed the {c.MissionConfigs.Count} mission definitions");
        }

        CheckLink(c.PrivacyPolicyLink, "privacyPolicyLink", Fail);
        CheckLink(c.TermsOfServiceLink, "termsOfServiceLink", Fail);
        CheckLink(c.TermsAndPrivacyLink, "termsAndPrivacyLink", Fail);
    }

    // room between neighbours on the start ring, beyond a car's width, so that no two cars start touching
    internal const float START_CLEARANCE = 0.2f;

    // the player and the bots stand evenly on the ring facing its centre, so neighbours stand side by side one chord apart
    private static void CheckStartRing(GameConfig c, Action<string> fail)
    {
        float width = MathF.Max(CarWidth(c.CarPrefab), CarWidth(c.BotCarPrefab));
        if (width <= 0f)
        {
            return; // a car without a solid box cannot pile up
        }
        // the level block with the most bots fills the ring the most
        int bots = c.MaxBotsCount;
        int places = bots + 1;
        float apart = 2f * c.BotsSpawnRadius * MathF.Sin(MathF.PI / places);
        float need = width + START_CLEARANCE;
        if (apart >= need)
        {
            return;
        }
        float ratio = need / (2f * c.BotsSpawnRadius);
        int fit = ratio >= 1f ? 0 : Math.Max(0, (int)MathF.Floor(MathF.PI / MathF.Asin(ratio)) - 1);
        float radius = need / (2f * MathF.Sin(MathF.PI / places));
        string count = bots == c.BotsCount ? $"botsCount = {c.BotsCount}" : $"botsCount = {c.BotsCount} with a level block's ExtraBots = {bots - c.BotsCount}";
        fail($"{count} stands the {places} cars {apart.ToString("0.###", CultureInfo.InvariantCulture)} apart on the start ring of botsSpawnRadius = {F(c.BotsSpawnRadius)}, "
            + $"and cars {F(width)} wide need {F(need)}: this ring holds at most {Bots(fit)}; a ring of botsSpawnRadius {MathF.Ceiling(radius * 100f) / 100f:0.##} or more holds {Bots(bots)}");
    }

    private static string Bots(int count) => count == 1 ? "1 bot" : count.ToString(CultureInfo.InvariantCulture) + " bots";

    // the width of a car's solid box, 0 when it has none
    private static float CarWidth(Template car)
    {
        var root = car.Build();
        var boxes = new List<BoxCollider>();
        root.GetComponents(boxes);
        foreach (var box in boxes)
        {
            if (!box.IsTrigger)
            {
                return box.Size.X * MathF.Abs(root.Transform.LocalScale.X);
            }
        }
        return 0f;
    }

    private static void CheckLink(string link, string field, Action<string> fail)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            fail($"{field} = \"{link}\" must be an absolute http or https address");
        }
    }

    private static string Layers(int mask)
    {
        if (mask == 0)
        {
            return "0 (no layer)";
        }
        var names = new List<string>();
        for (int i = 0; i < 32; i++)
        {
            if ((mask & (1 << i)) != 0)
            {
                names.Add(i.ToString(CultureInfo.InvariantCulture));
            }
        }
        return $"layers [{string.Join(", ", names)}]";
    }

    internal static string F(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    internal static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };
}
