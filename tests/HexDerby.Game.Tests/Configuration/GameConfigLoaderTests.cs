/*
 * Checks how GameConfigLoader turns configuration text into a GameConfig, and the exact wording it
 * uses when it can't. Most tests start from the built-in configuration written as JSON, change,
 * drop or add one thing, pass the text to Parse and then look at the errors, the notice and the
 * resulting configuration. A refused file must give back the whole built-in configuration, while a
 * file that only leaves fields out keeps its own values and takes the shipped ones for the rest.
 * Configurations are compared by writing them out with GameConfigWriter, so one string comparison
 * covers each written field. Load is tested with files in a temporary directory, and TryRead and
 * Overlay are called directly where falling back would hide the result.
 */
using System.Text.Json.Nodes;
using HexDerby.Game.Configuration;
using HexDerby.Game.Tests.Model;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.Tests.Configuration;

public sealed class GameConfigLoaderTests : IDisposable
{
    /// <summary>
    /// Only a label for Parse, which is handed the text itself; the tests expect it as the prefix
    /// of error messages and notices.
    /// </summary>
    private const string FILE = "assets/game-config.json";
    /// <summary>
    /// Shared by the tests of this class, which only look names up in it. BuiltInJson builds its
    /// own catalogue, so comparisons rest on template names in the text and not on the same
    /// Template objects.
    /// </summary>
    private static readonly Func<string, HexDerby.Engine.Scenes.Template?> catalog = FakeTemplates.Catalog();
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// directory name and cases can't meet each other's files.
    /// </summary>
    private readonly string tempDir = Path.Combine(Path.GetTempPath(), "hexderby-config-" + Guid.NewGuid().ToString("N"));

    public GameConfigLoaderTests()
    {
        Directory.CreateDirectory(tempDir);
    }

    /// <summary>
    /// Runs after each test case, and removes the directory together with whatever the test wrote
    /// into it.
    /// </summary>
    public void Dispose() => Directory.Delete(tempDir, recursive: true);

    /// <summary>
    /// Built afresh on each read, so a test that edits the parsed tree can't change what a later
    /// comparison expects.
    /// </summary>
    private static string BuiltInJson => GameConfigWriter.ToJson(FakeTemplates.BuiltIn());

    /// <summary>
    /// Returns the built-in file with one field replaced. The value is raw JSON text, so a row can
    /// hold a wrong type or an odd spelling: "\"7\"" becomes a string, "null" leaves the key in
    /// place with a null value, and 1e12 keeps its spelling, which the expected error quotes.
    /// </summary>
    private static string Patched(string key, string rawValue)
    {
        var root = JsonNode.Parse(BuiltInJson)!.AsObject();
        root[key] = JsonNode.Parse(rawValue);
        return root.ToJsonString();
    }

    private static string Without(string key)
    {
        var root = JsonNode.Parse(BuiltInJson)!.AsObject();
        // Guards the premise of the callers: if the key were renamed, Remove would return false
        // and the test would otherwise run on a complete file.
        Assert.True(root.Remove(key));
        return root.ToJsonString();
    }

    /// <summary>
    /// Ties the asset in the repository to the values in code. Both must change together, since
    /// either comparison fails when only one side is edited.
    /// </summary>
    [Fact]
    public void ShippedAsset_LoadsCleanly_AndHoldsTheBuiltInValues()
    {
        var result = GameConfigLoader.Load(RepoFiles.ConfigAsset, catalog);

        Assert.Empty(result.Errors);
        Assert.False(result.UsedBuiltIn);
        Assert.Null(result.Warning);
        // if this fails after changing the built-in copy, write GameConfigWriter.ToJson(built-in) to the asset again
        Assert.Equal(BuiltInJson, GameConfigWriter.ToJson(result.Config));
        // Compares the raw text as well as the loaded values, so layout, key order and stray
        // comments count too. Line endings are normalised first because a checkout may hold CRLF
        // while the writer's text uses \n.
        Assert.Equal(BuiltInJson, File.ReadAllText(RepoFiles.ConfigAsset).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void WrittenText_ReadsBackToTheSameConfiguration()
    {
        var result = GameConfigLoader.Parse(BuiltInJson, FILE, catalog);

        Assert.Empty(result.Errors);
        Assert.Equal(BuiltInJson, GameConfigWriter.ToJson(result.Config));
        // The combined skin list is not written to the file, so the text comparison above can't
        // notice if reading failed to fill it; its size is checked against its two sources
        // instead.
        Assert.Equal(result.Config.OrdinarySkins.Count + result.Config.ChristmasSkins.Count, result.Config.Skins.Count);
    }

    /// <summary>
    /// A new authored field changes the count here, and also the counts of missing fields in the
    /// partial file test, which are one less because that file gives one field.
    /// </summary>
    [Fact]
    public void ShippedText_NamesEveryFieldInDeclarationOrder()
    {
        var keys = JsonNode.Parse(BuiltInJson)!.AsObject().Select(p => p.Key).ToList();

        Assert.Equal(120, keys.Count); // every authored field; allSkins is computed
        Assert.Equal("bannerHeight", keys[0]);
        Assert.Equal("moneyPrizes", keys[2]);
        Assert.Equal("party", keys[^1]);
        Assert.DoesNotContain("allSkins", keys);
    }

    /// <summary>
    /// Each row is a field, the raw JSON put in its place, and a piece of the error it must cause.
    /// The rows cover wrong types, both ends of ranges, list entries named by index, and rules
    /// between fields. For carLayerMask a number is read as a bit mask and a list as layer numbers:
    /// 768 = 256 + 512 sets bits 8 and 9, so it gives the same error as [8, 9]. MeshlessSkin has a
    /// car view with no body set, while Hexagon in the fake catalogue is a bare object, so the two
    /// reach different skin checks.
    /// </summary>
    public static TheoryData<string, string, string> InvalidFields => new()
    {
        { "botsCount", "-3", "assets/game-config.json: botsCount = -3 must be at least 1" },
        { "botsCount", "\"7\"", "assets/game-config.json: botsCount must be a whole number, found a string \"7\"" },
        { "botsCount", "3.5", "assets/game-config.json: botsCount = 3.5 must be a whole number" },
        { "botsCount", "1e12", "assets/game-config.json: botsCount = 1e12 is too large for a 32-bit integer" },
        { "botsCount", "159", "botsCount = 159 must be at most 158, the number of bot nicknames" },
        { "botsCount", "null", "botsCount must be a whole number, found null" },
        { "force", "0", "force = 0 must be at least 0.5 (range: 0.5 to 500)" },
        { "force", "500.5", "force = 500.5 must be at most 500 (range: 0.5 to 500)" },
        { "force", "1e39", "force = 1e39 is too large for a 32-bit float" },
        { "yawAcceleration", "1.5", "yawAcceleration = 1.5 must be at most 1" },
        { "fieldHeight", "-1", "fieldHeight = -1 must be at least 0.5 (range: 0.5 to 50)" },
        { "fieldSize", "100000", "assets/game-config.json: fieldSize = 100000 must be at most 41 (range: 4 to 41)" },
        { "fieldSize", "300", "fieldSize = 300 must be at most 41 (range: 4 to 41)" },
        { "fieldSize", "0", "fieldSize = 0 must be at least 4, as a smaller field has no room for the start ring (range: 4 to 41)" },
        // below 4 no start ring fits on the field, whatever the other numbers: the range says so
        { "fieldSize", "3", "fieldSize = 3 must be at least 4, as a smaller field has no room for the start ring (range: 4 to 41)" },
        { "fieldSize", "1", "fieldSize = 1 must be at least 4, as a smaller field has no room for the start ring (range: 4 to 41)" },
        { "glovesCount", "360", "glovesCount = 360 must be at most 16 (range: 1 to 16)" },
        { "missionsCount", "8", "missionsCount = 8 must be at most 7, one mission of each type (range: 1 to 7)" },
        { "bannerHeight", "1e6", "bannerHeight = 1e6 must be at most 1000 (range: 0 to 1000)" },
        { "nearPosition", "[0, 200, 1]", "nearPosition[1] = 200 must be at most 100 (range: -100 to 100)" },
        { "auraCenterPosition", "[-11, 0, 0]", "auraCenterPosition[0] = -11 must be at least -10 (range: -10 to 10)" },
        { "xMotionCurve", "[{\"time\": 0, \"value\": 0}, {\"time\": 11, \"value\": 0}]", "xMotionCurve[1].time = 11 must be at most 10 (range: 0 to 10)" },
        { "cameraChasingCurve", "[{\"time\": -1, \"value\": 0}, {\"time\": 1, \"value\": 1}]", "cameraChasingCurve[0].time = -1 must be at least 0 (range: 0 to 10)" },
        { "coinsBounceCurve", "[{\"time\": 0, \"value\": 1}, {\"time\": 1, \"value\": 11}]", "coinsBounceCurve[1].value = 11 must be at most 10 (range: 0 to 10)" },
        { "coinsBounceCurve", "[{\"time\": 0, \"value\": 1, \"inTangent\": 0, \"outTangent\": 1e9}]", "coinsBounceCurve[0].outTangent = 1e9 must be at most 100 (range: -100 to 100)" },
        { "hexagonLayer", "32", "hexagonLayer = 32 must be at most 31" },
        { "groundLayer", "-1", "groundLayer = -1 must be at least 0" },
        { "groundLayer", "9", "hexagonLayer = groundLayer = 9" },
        { "carLayerMask", "768", "carLayerMask = layers [8, 9] must name exactly one layer" },
        { "carLayerMask", "[8, 9]", "carLayerMask = layers [8, 9] must name exactly one layer" },
        { "carLayerMask", "[]", "carLayerMask = 0 (no layer) must name exactly one layer" },
        { "carLayerMask", "[40]", "carLayerMask[0] = 40 must be at most 31" },
        { "carLayerMask", "[9]", "carLayerMask names layer 9, which is also hexagonLayer" },
        { "carPrefab", "\"Nope\"", "assets/game-config.json: carPrefab = \"Nope\" names no template of the content" },
        { "carPrefab", "\"\"", "carPrefab must name a template, found the empty text" },
        { "skins", "[]", "skins holds 0 entries but needs at least 1" },
        { "skins", "[\"Racer\", \"Nope\"]", "skins[1] = \"Nope\" names no template of the content" },
        { "skins", "[\"Racer\", \"Taxi\", \"Racer\"]", "skins[2] = \"Racer\" repeats a skin" },
        { "christmasSkins", "[\"Taxi\"]", "christmasSkins[0] = \"Taxi\" repeats a skin" },
        { "skins", "\"Racer\"", "skins must be a list, found a string" },
        { "defaultPlayerSkin", "\"Sleigh\"", "defaultPlayerSkin = \"Sleigh\" must be one of skins" },
        { "moneyPrizes", "[]", "moneyPrizes holds 0 entries but needs at least 1" },
        { "moneyPrizes", "[45, -1]", "moneyPrizes[1] = -1 must be at least 0" },
        { "congratsForPlace", "[]", "congratsForPlace holds 0 entries but needs at least 1" },
        { "congratsForPlace", "[\"Win\", 2]", "congratsForPlace[1] must be a string, found a number 2" },
        { "auraCenterPosition", "[0, 1]", "auraCenterPosition must be a list of 3 numbers, found an array" },
        { "nearPosition", "[0, \"up\", 1]", "nearPosition[1] must be a number, found a string" },
        { "cameraChasingCurve", "[]", "cameraChasingCurve must be a non-empty list of keys" },
        { "cameraChasingCurve", "[{\"time\": 1, \"value\": 0}, {\"time\": 0.5, \"value\": 1}]", "cameraChasingCurve[1].time = 0.5 comes before the previous key's 1" },
        { "cameraChasingCurve", "[{\"time\": 0}]", "cameraChasingCurve[0].value is missing" },
        { "cameraChasingCurve", "[{\"time\": 0, \"value\": 1, \"ease\": 2}]", "cameraChasingCurve[0].ease is not a field" },
        { "xMotionCurve", "[{\"time\": 0, \"value\": 0}]", "xMotionCurve must end after time 0" },
        { "levels", "[]", "levels holds 0 entries but needs at least 1" },
        { "levels", "[{\"Environment\": \"Nope\", \"LevelIcon\": \"i\", \"TrailColor\": [1, 1, 1, 1]}]", "levels[0].Environment = \"Nope\" names no template of the content" },
        { "levels", "[{\"Environment\": \"MeadowEnvironment\", \"LevelIcon\": \"i\", \"TrailColor\": [2, 1, 1, 1]}]", "levels[0].TrailColor[0] = 2 must be at most 1" },
        { "levels", "[{\"Environment\": \"MeadowEnvironment\", \"TrailColor\": [1, 1, 1, 1]}]", "levels[0].LevelIcon is missing" },
        { "maxLevelsInStage", "0", "maxLevelsInStage = 0 must be at least 1" },
        { "levelsWithEasierBots", "0", "levelsWithEasierBots = 0 must be at least 1" },
        { "missionConfigs", "[]", "missionConfigs has no entry of type CompleteLevels" },
        { "missionsReissueHour", "24", "missionsReissueHour = 24 must be at most 23" },
        { "missionsCount", "0", "missionsCount = 0 must be at least 1" },
        { "angleToStopAiming", "30", "angleToStopAiming = 30 must not exceed angleToStartAiming = 20" },
        { "botsSpawnRadius", "50", "botsSpawnRadius = 50 puts the start ring off the field; fieldSize 27 and hexagonRadius 1 allow at most 18" },
        { "rocketFlingYMin", "0.5", "rocketFlingYMin = 0.5 must not be below fieldHeight = 3" },
        { "coinsRecountTime", "0", "coinsRecountTime = 0 must be at least 0.05 (range: 0.05 to 60)" },
        { "skins", "[\"Racer\", \"Hexagon\"]", "assets/game-config.json: Car name Hexagon in collection \"skins\" not have HexDerby.Game.Core.CarView. time:0" },
        { "christmasSkins", "[\"Sleigh\", \"MeshlessSkin\"]", "Car name MeshlessSkin in collection \"christmasSkins\" not have mesh. time:0" },
        { "privacyPolicyLink", "\"privacy.html\"", "privacyPolicyLink = \"privacy.html\" must be an absolute http or https address" },
        { "termsAndPrivacyLink", "\"file:///etc/passwd\"", "termsAndPrivacyLink = \"file:///etc/passwd\" must be an absolute http or https address" },
        { "levelLabelText", "false", "levelLabelText must be a string, found a boolean false" },
    };

    /// <summary>
    /// One bad value is enough to refuse the whole file: none of the other fields are taken from
    /// it.
    /// </summary>
    [Theory]
    [MemberData(nameof(InvalidFields))]
    public void InvalidField_FallsBackToBuiltIn_WithAnErrorNamingFileAndField(string field, string rawValue, string expected)
    {
        var result = GameConfigLoader.Parse(Patched(field, rawValue), FILE, catalog);

        Assert.True(result.UsedBuiltIn);
        // Both conditions must hold for the same error, so a row may give just the telling part of
        // a message and the file name is still checked. Other errors may stand beside it.
        Assert.Contains(result.Errors, e => e.Contains(expected, StringComparison.Ordinal) && e.StartsWith(FILE + ": ", StringComparison.Ordinal));
        Assert.NotNull(result.Warning);
        // The patched value must not leak into the fallback, so the result is compared with the
        // untouched built-in text.
        Assert.Equal(BuiltInJson, GameConfigWriter.ToJson(result.Config));
    }

    /// <summary>
    /// Each entry is appended after the seven built-in missions, which hold indexes 0 to 6, so
    /// errors name missionConfigs[7]. Jump is already at index 6 and also has the number 7, so the
    /// name and the number both count as a repeat. "Jump, Collide" has its own row because .NET
    /// enum parsing accepts comma-separated names, which the loader must refuse.
    /// </summary>
    public static TheoryData<string, string> InvalidMissions => new()
    {
        { """{"type": "Dance", "title": "t", "target": 1}""", "missionConfigs[7].type = \"Dance\" is not a mission type" },
        { """{"type": 4, "title": "t", "target": 1}""", "missionConfigs[7].type = 4 is not a mission type" },
        { """{"type": "Jump, Collide", "title": "t", "target": 1}""", "missionConfigs[7].type = \"Jump, Collide\" is not a mission type" },
        { """{"type": "Jump", "title": "t", "target": 0}""", "missionConfigs[7].target = 0 must be at least 1" },
        { """{"type": "Jump", "title": "t", "target": 100001}""", "missionConfigs[7].target = 100001 must be at most 100000 (range: 1 to 100000)" },
        { """{"type": "Jump", "title": "again", "target": 3}""", "missionConfigs[7].type = Jump repeats missionConfigs[6]" },
        { """{"type": 7, "title": "again", "target": 3}""", "missionConfigs[7].type = Jump repeats missionConfigs[6]" },
        { """{"type": "Jump", "title": "t"}""", "missionConfigs[7].target is missing" },
    };

    /// <summary>
    /// Adds to the complete list instead of replacing it, so that no built-in mission type goes
    /// missing and the extra entry is the only thing wrong.
    /// </summary>
    [Theory]
    [MemberData(nameof(InvalidMissions))]
    public void InvalidMission_IsReportedWithItsIndex(string extraMission, string expected)
    {
        var root = JsonNode.Parse(BuiltInJson)!.AsObject();
        root["missionConfigs"]!.AsArray().Add(JsonNode.Parse(extraMission));

        var result = GameConfigLoader.Parse(root.ToJsonString(), FILE, catalog);

        Assert.True(result.UsedBuiltIn);
        Assert.Contains(result.Errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void MissionTypes_MayBeGivenByNumber()
    {
        var root = JsonNode.Parse(BuiltInJson)!.AsObject();
        // Entry 6 is the Jump mission; only the way its type is written changes, so its target of
        // 30 must still be found under MissionType.Jump.
        root["missionConfigs"]![6]!["type"] = 7;

        var result = GameConfigLoader.Parse(root.ToJsonString(), FILE, catalog);

        Assert.Empty(result.Errors);
        Assert.Equal(30, result.Config.GetMissionConfig(HexDerby.Game.Model.MissionType.Jump).Target);
    }

    /// <summary>
    /// A gap is not an error: the field is filled from the built-in copy, the file counts as used,
    /// and the notice is the only trace. The result therefore equals the full built-in text.
    /// </summary>
    [Fact]
    public void MissingField_KeepsItsShippedValue_AndIsNamedInOneNotice()
    {
        var result = GameConfigLoader.Parse(Without("hideTime"), FILE, catalog);

        Assert.False(result.UsedBuiltIn);
        Assert.Empty(result.Errors);
        Assert.Equal(new[] { "hideTime" }, result.MissingFields);
        Assert.Equal("assets/game-config.json: hideTime is missing; using its shipped value", result.Notice);
        Assert.Equal(BuiltInJson, GameConfigWriter.ToJson(result.Config));
    }

    [Fact]
    public void PartialFile_TakesTheShippedValueForEveryOtherField_AndCountsThemOnOneShortLine()
    {
        var log = new ListLogger();

        // The logger is passed only here, because the full list of missing fields goes to the
        // debug log while the notice stays short.
        var result = GameConfigLoader.Parse("""{"botsCount": 3}""", FILE, catalog, log);

        Assert.False(result.UsedBuiltIn);
        Assert.Empty(result.Errors);
        Assert.Equal(3, result.Config.BotsCount);
        var expected = JsonNode.Parse(BuiltInJson)!.AsObject();
        // Assigning to an existing key keeps its position, so the expected text still has the
        // fields in declaration order.
        expected["botsCount"] = 3;
        // Both sides are parsed and written again by JsonNode, which removes the writer's layout
        // and leaves only keys, order and values to compare.
        Assert.Equal(expected.ToJsonString(), JsonNode.Parse(GameConfigWriter.ToJson(result.Config))!.ToJsonString());
        // 120 authored fields less the one given.
        Assert.Equal(119, result.MissingFields.Count);
        Assert.DoesNotContain("botsCount", result.MissingFields);
        string notice = Assert.IsType<string>(result.Notice);
        // The first five missing fields are named in declaration order and the rest counted: 119 -
        // 5 = 114.
        Assert.Equal("assets/game-config.json: 119 fields are missing; using their shipped values: bannerHeight, playerNamePrefab, moneyPrizes, "
            + "rewardedVideoPrize, rewardedVideoShopPrize and 114 more (--log-level debug lists them all)", notice);
        // the whole list is one line of the debug log, not one per field
        var (level, line) = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Debug, level);
        Assert.EndsWith(": " + string.Join(", ", result.MissingFields), line);
    }

    /// <summary>
    /// The rows stand on both sides of the limit of five names. With six missing, the first five
    /// fields fill the notice and hideTime, being later in the order, is only counted as "1 more".
    /// The {0} is filled with the file name when the test runs.
    /// </summary>
    [Theory]
    [InlineData(2, "{0}: 2 fields are missing; using their shipped values: bannerHeight, hideTime")]
    [InlineData(5, "{0}: 5 fields are missing; using their shipped values: bannerHeight, playerNamePrefab, moneyPrizes, rewardedVideoPrize, hideTime")]
    [InlineData(6, "{0}: 6 fields are missing; using their shipped values: bannerHeight, playerNamePrefab, moneyPrizes, rewardedVideoPrize, rewardedVideoShopPrize and 1 more (--log-level debug lists them all)")]
    public void PartialFile_NamesUpToFiveMissingFields_AndCountsTheRest(int missingCount, string expected)
    {
        var root = JsonNode.Parse(BuiltInJson)!.AsObject();
        // ToList finishes reading the keys before the loop below removes them; a lazy query would
        // still be enumerating the object while it changed.
        var names = root.Select(p => p.Key).Take(missingCount - 1).Append("hideTime").ToList();
        foreach (var name in names)
        {
            root.Remove(name);
        }

        var result = GameConfigLoader.Parse(root.ToJsonString(), FILE, catalog);

        Assert.False(result.UsedBuiltIn);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, FILE), result.Notice);
    }

    public static TheoryData<string, string[]> DuplicateKeys => new()
    {
        // a second key at the end of the file would otherwise win: the later prize table paid for every place
        {
            "{\n  \"moneyPrizes\": [45, 30, 30, 15],\n  \"botsCount\": 3,\n  \"moneyPrizes\": [100]\n}",
            new[] { "line 4: moneyPrizes appears a second time (first on line 2)" }
        },
        // inside a list's object, named by its place; a comment line is still a line
        {
            "{\n  // prizes\n  \"missionConfigs\": [\n    {\"type\": \"Jump\", \"title\": \"Jump\", \"target\": 30},\n    {\"type\": \"Collide\",\n     \"title\": \"A\", \"title\": \"B\", \"target\": 1}\n  ]\n}",
            new[] { "line 6: missionConfigs[1].title appears a second time (first on line 6)" }
        },
        // each repeat is named, and an escaped key is the same key
        {
            "{\"hideTime\": 1, \"hide\\u0054ime\": 2,\n\"hideTime\": 3}",
            new[] { "line 1: hideTime appears a second time (first on line 1)", "line 2: hideTime appears a second time (first on line 1)" }
        },
    };

    [Theory]
    [MemberData(nameof(DuplicateKeys))]
    public void DuplicateKey_IsRefused_NamingTheKeyAndItsLine(string text, string[] expected)
    {
        var result = GameConfigLoader.Parse(text, FILE, catalog);

        Assert.True(result.UsedBuiltIn);
        // These texts are not complete files and may cause other errors as well, so only the
        // duplicate messages are picked out.
        var duplicates = result.Errors.Where(e => e.Contains("appears a second time", StringComparison.Ordinal)).ToArray();
        // Compared as a sequence, so the repeats must be reported in the order they stand in the
        // text.
        Assert.Equal(expected.Select(e => $"{FILE}: {e}; each key may be given once"), duplicates);
        Assert.Equal(BuiltInJson, GameConfigWriter.ToJson(result.Config));
    }

    // one level block that adds no bots, so that botsCount alone fills the ring
    private const string ONE_BLOCK = """ "levels": [{"Environment": "MeadowEnvironment", "LevelIcon": "MeadowIcon", "TrailColor": [1, 1, 1, 1]}]""";

    /// <summary>
    /// A null means the file must load. At radius 9, 50 bots and the player make 51 cars, 18 ·
    /// sin(180°/51) = 1.108 apart, which fits; 51 bots give 1.087, which doesn't. The radius
    /// offered in the message is the same formula turned round: 1.1 / (2 · sin(180°/52)) = 9.109,
    /// shown as 9.11. At radius 0.6 two cars stand 1.2 apart but three only 1.039, hence at most 1
    /// bot. The row with 158 bots needs both a radius of 28 and the larger field, as the shipped
    /// field allows only 18.
    /// </summary>
    public static TheoryData<string, string?> StartRings => new()
    {
        // the real cars are 0.9 wide and need 0.2 between them: 2 r sin(180° / (bots + 1)) must reach 1.1
        { $$"""{"botsCount": 50, {{ONE_BLOCK}}}""", null },
        { $$"""{"botsCount": 51, {{ONE_BLOCK}}}""", "botsCount = 51 stands the 52 cars 1.087 apart on the start ring of botsSpawnRadius = 9, and cars 0.9 wide need 1.1: this ring holds at most 50 bots; a ring of botsSpawnRadius 9.11 or more holds 51 bots" },
        { $$"""{"botsCount": 158, {{ONE_BLOCK}}}""", "botsCount = 158 stands the 159 cars 0.356 apart on the start ring of botsSpawnRadius = 9, and cars 0.9 wide need 1.1: this ring holds at most 50 bots; a ring of botsSpawnRadius 27.84 or more holds 158 bots" },
        { $$"""{"botsCount": 3, "botsSpawnRadius": 0.5, {{ONE_BLOCK}}}""", "botsCount = 3 stands the 4 cars 0.707 apart on the start ring of botsSpawnRadius = 0.5, and cars 0.9 wide need 1.1: this ring holds at most 0 bots; a ring of botsSpawnRadius 0.78 or more holds 3 bots" },
        { $$"""{"botsCount": 3, "botsSpawnRadius": 0.6, {{ONE_BLOCK}}}""", "botsCount = 3 stands the 4 cars 0.849 apart on the start ring of botsSpawnRadius = 0.6, and cars 0.9 wide need 1.1: this ring holds at most 1 bot; a ring of botsSpawnRadius 0.78 or more holds 3 bots" },
        { $$"""{"botsCount": 1, "botsSpawnRadius": 0.5, {{ONE_BLOCK}}}""", "botsCount = 1 stands the 2 cars 1 apart on the start ring of botsSpawnRadius = 0.5, and cars 0.9 wide need 1.1: this ring holds at most 0 bots; a ring of botsSpawnRadius 0.55 or more holds 1 bot" },
        { $$"""{"fieldSize": 41, "botsCount": 158, "botsSpawnRadius": 28, {{ONE_BLOCK}}}""", null },
        // the shipped blocks add up to two bots: the block with the most fills the ring
        { """{"botsCount": 48}""", null },
        { """{"botsCount": 49}""", "botsCount = 49 with a level block's ExtraBots = 2 stands the 52 cars 1.087 apart on the start ring of botsSpawnRadius = 9, and cars 0.9 wide need 1.1: this ring holds at most 50 bots; a ring of botsSpawnRadius 9.11 or more holds 51 bots" },
    };

    [Theory]
    [MemberData(nameof(StartRings))]
    public void StartRing_MustHoldTheCarsApart(string text, string? expected)
    {
        // Uses the real content instead of the fake catalogue, because the expected distances
        // depend on the width of the real car models, and the fake skins are given a renderer with
        // no mesh.
        var result = GameConfigLoader.Parse(text, FILE, HexDerby.Content.Scenes.ContentCatalog.Find);

        // The whole error list is compared, so a ring that is too tight must give exactly one
        // message and a ring that fits none.
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { $"{FILE}: {expected}" }, result.Errors);
        Assert.Equal(expected is not null, result.UsedBuiltIn);
    }

    /// <summary>
    /// Keys are compared within one object only. The list leaves out several mission types, which
    /// is an error of its own, so the test only rules out the duplicate message.
    /// </summary>
    [Fact]
    public void SameKeyInTwoObjects_IsNoDuplicate()
    {
        var result = GameConfigLoader.Parse("""{"missionConfigs": [{"type": "Jump", "title": "Jump", "target": 30}, {"type": "Collide", "title": "B", "target": 1}]}""", FILE, catalog);

        Assert.DoesNotContain(result.Errors, e => e.Contains("appears a second time", StringComparison.Ordinal));
    }

    /// <summary>
    /// Absent fields must not add to the errors of a file that is refused for something else. In
    /// the last row botsSpawnRadius isn't given at all: its shipped 9 is checked against the file's
    /// fieldSize of 4, which shows that the rules between fields run on the filled-in
    /// configuration.
    /// </summary>
    [Theory]
    [InlineData("""{"botsCount": 0}""", "assets/game-config.json: botsCount = 0 must be at least 1 (range: 1 to 158)")]
    [InlineData("""{"botCount": 3}""", "assets/game-config.json: botCount is not a configuration field")]
    [InlineData("""{"botsCount": 3, "fieldSize": 4}""", "assets/game-config.json: botsSpawnRadius = 9 puts the start ring off the field; fieldSize 4 and hexagonRadius 1 allow at most 1.5")]
    public void PartialFile_WithABadValueOrAnUnknownKey_IsRejected_WithOnlyThatProblem(string text, string expected)
    {
        var result = GameConfigLoader.Parse(text, FILE, catalog);

        Assert.True(result.UsedBuiltIn);
        Assert.Equal(new[] { expected }, result.Errors);
        // Once the file is refused no gap was filled from the shipped values, so nothing is listed
        // as missing and there is no notice.
        Assert.Empty(result.MissingFields);
        Assert.Null(result.Notice);
        Assert.Equal(BuiltInJson, GameConfigWriter.ToJson(result.Config));
    }

    [Fact]
    public void MissingField_WithoutTheShippedTemplates_IsAnError()
    {
        // a catalogue that cannot build the shipped copy has no shipped values to offer
        var bare = FakeTemplates.Catalog();
        // Without Glove the built-in copy can't be created, so there is nothing to take a missing
        // field from.
        Func<string, HexDerby.Engine.Scenes.Template?> noGloves = name => name == "Glove" ? null : bare(name);
        var root = JsonNode.Parse(Without("hideTime"))!.AsObject();
        // Points the file's own glove field at a template that does exist; otherwise the unknown
        // name would be a second error beside the missing field.
        root["glovePrefab"] = "Hexagon";

        var errors = new List<string>();
        var missing = new List<string>();

        // TryRead returns null on failure, where Parse would go on to the built-in copy that this
        // catalogue can't supply.
        Assert.Null(GameConfigLoader.TryRead(root.ToJsonString(), FILE, noGloves, errors, missing: missing));
        Assert.Equal(new[] { "assets/game-config.json: hideTime is missing" }, errors);
        // The field is reported as an error here, so it must not also appear in the list of fields
        // that were filled in.
        Assert.Empty(missing);
    }

    /// <summary>
    /// A misspelt key leaves the real field missing as well. Only the unknown key is reported, and
    /// it refuses the file, since a notice about a missing field would let the typo's value be
    /// dropped.
    /// </summary>
    [Fact]
    public void UnknownField_IsNamed_SoThatATypoIsNotIgnored()
    {
        var root = JsonNode.Parse(Without("botsCount"))!.AsObject();
        root["botCount"] = 5;

        var result = GameConfigLoader.Parse(root.ToJsonString(), FILE, catalog);

        Assert.True(result.UsedBuiltIn);
        Assert.Equal(new[] { "assets/game-config.json: botCount is not a configuration field" }, result.Errors);
    }

    /// <summary>
    /// Three faults of different kinds, a number out of range, an unknown template and an empty
    /// list, must not hide one another. The exact count also shows that none of them sets off a
    /// follow-up error.
    /// </summary>
    [Fact]
    public void EveryProblem_IsReportedInOneRun()
    {
        var root = JsonNode.Parse(BuiltInJson)!.AsObject();
        root["botsCount"] = -1;
        root["hexagonPrefab"] = "Missing";
        root["moneyPrizes"] = new JsonArray();

        var result = GameConfigLoader.Parse(root.ToJsonString(), FILE, catalog);

        Assert.Equal(3, result.Errors.Count);
        Assert.Equal($"Using the built-in settings: 3 problems: {string.Join("; ", result.Errors)}", result.Warning);
    }

    /// <summary>
    /// Covers text cut off in the middle, empty text, and valid JSON whose root is not an object.
    /// Only the start of the message is compared, as the parser may add its own details after it.
    /// </summary>
    [Theory]
    [InlineData("{ \"bannerHeight\": ", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    [InlineData("[1, 2]", "expected a JSON object, found an array")]
    [InlineData("\"config\"", "expected a JSON object, found a string")]
    public void TextThatIsNoObject_FallsBack(string text, string expected)
    {
        var result = GameConfigLoader.Parse(text, FILE, catalog);

        Assert.True(result.UsedBuiltIn);
        var error = Assert.Single(result.Errors);
        Assert.StartsWith(FILE + ": " + expected, error);
    }

    [Fact]
    public void CommentsAndTrailingCommas_AreTolerated()
    {
        // Replace changes every match, so a comment follows each opening brace that ends a line.
        // The second call puts a comma before the closing brace at the start of a line. Both
        // patterns depend on the writer's line layout and must follow it if it changes.
        string text = BuiltInJson.Replace("{\n", "{\n  // authored by hand\n", StringComparison.Ordinal)
            .Replace("\n}\n", ",\n}\n", StringComparison.Ordinal);

        var result = GameConfigLoader.Parse(text, FILE, catalog);

        Assert.Empty(result.Errors);
    }

    [Fact]
    public void MissingFile_FallsBackWithANotice()
    {
        // The directory exists but nothing was written to this path, so only the file itself is
        // absent.
        string path = Path.Combine(tempDir, "absent.json");

        var result = GameConfigLoader.Load(path, catalog);

        Assert.True(result.UsedBuiltIn);
        Assert.Equal(new[] { path + ": file not found" }, result.Errors);
        Assert.Contains("built-in settings", result.Warning);
    }

    [Fact]
    public void FileOnDisk_IsReadAndNamedInErrors()
    {
        string path = Path.Combine(tempDir, "game-config.json");
        File.WriteAllText(path, Patched("hideTime", "-2"));

        var result = GameConfigLoader.Load(path, catalog);

        // Errors carry the path given to Load, where the Parse tests see the label they passed in.
        Assert.Equal(new[] { path + ": hideTime = -2 must be at least 0 (range: 0 to 600)" }, result.Errors);
    }

    [Fact]
    public void OversizedFile_FallsBack_BeforeItIsRead()
    {
        // a valid file padded past the limit, as a runaway list would make it
        string path = Path.Combine(tempDir, "huge.json");
        // Spaces after the closing brace are valid JSON, so size is the only reason to refuse this
        // file. The padding alone is as long as the limit, so the total exceeds it whatever the
        // length of the built-in text.
        File.WriteAllText(path, BuiltInJson + new string(' ', GameConfigLoader.MAX_FILE_BYTES));

        var result = GameConfigLoader.Load(path, catalog);

        Assert.True(result.UsedBuiltIn);
        // The limit is written out as a number here, so changing the constant fails this test
        // until the message is looked at again.
        Assert.Equal(new[] { $"{path}: is {new FileInfo(path).Length} bytes; a configuration file may be at most 1048576 bytes" }, result.Errors);
    }

    /// <summary>
    /// A directory gets a message of its own instead of being reported as a file that was not
    /// found.
    /// </summary>
    [Fact]
    public void Directory_FallsBack_SayingItIsADirectory()
    {
        var result = GameConfigLoader.Load(tempDir, catalog);

        Assert.True(result.UsedBuiltIn);
        Assert.Equal(new[] { tempDir + ": is a directory, not a configuration file" }, result.Errors);
    }

    /// <summary>
    /// The built-in copy is the last resort, with nothing behind it to fall back to, so a template
    /// it lacks is thrown as an exception that names it.
    /// </summary>
    [Fact]
    public void ContentWithoutABuiltInTemplate_CannotBuildTheBuiltInCopy()
    {
        var e = Assert.Throws<InvalidOperationException>(() => GameConfig.CreateBuiltIn(name => name == "Hexagon" ? null : catalog(name)));
        Assert.Contains("'Hexagon'", e.Message);
    }

    /// <summary>
    /// Overlay starts from a given configuration and changes the fields named in the text. It
    /// accepts a fieldSize of 1, which Parse refuses, but still refuses a botsCount of 0, and it
    /// does so by throwing, not by returning the built-in settings.
    /// </summary>
    [Fact]
    public void Overlay_ChangesOnlyTheNamedFields_AndRejectsInvalidOnes()
    {
        // a one-tile field with the start ring far off it: fine for a test, refused in a file
        var config = GameConfigLoader.Overlay(FakeTemplates.BuiltIn(), """{"botsCount": 3, "fieldSize": 1}""", catalog);

        Assert.Equal(3, config.BotsCount);
        Assert.Equal(1, config.FieldSize);
        Assert.Equal(FakeTemplates.BuiltIn().HideTime, config.HideTime);
        var e = Assert.Throws<ArgumentException>(() => GameConfigLoader.Overlay(config, """{"botsCount": 0}""", catalog));
        Assert.Contains("botsCount = 0 must be at least 1", e.Message);
    }

    // a level block may add bots; left out it adds none, and a bad count is named with its block
    [Theory]
    [InlineData(", \"ExtraBots\": 4", 4, null)]
    [InlineData("", 0, null)]
    [InlineData(", \"ExtraBots\": -1", 0, "assets/game-config.json: levels[0].ExtraBots = -1 must be at least 0 (range: 0 to 50)")]
    [InlineData(", \"ExtraBots\": 51", 0, "assets/game-config.json: levels[0].ExtraBots = 51 must be at most 50 (range: 0 to 50)")]
    [InlineData(", \"ExtraBots\": 1.5", 0, "assets/game-config.json: levels[0].ExtraBots = 1.5 must be a whole number")]
    public void LevelBlock_ExtraBots_IsReadWithItsBounds_AndWrittenBack(string field, int expected, string? error)
    {
        var root = JsonNode.Parse(BuiltInJson)!.AsObject();
        // A known base for the sum checked below: 3 bots and 4 extra make 7 in this block.
        root["botsCount"] = 3;
        // With $$ a value is inserted by double braces, so the single braces are plain JSON. The
        // field text brings its own leading comma, which lets the empty row leave ExtraBots out
        // and still be valid.
        root["levels"] = JsonNode.Parse($$"""[{"Environment": "MeadowEnvironment", "LevelIcon": "MeadowIcon", "TrailColor": [1, 1, 1, 1]{{field}}}]""");

        var result = GameConfigLoader.Parse(root.ToJsonString(), FILE, catalog);

        // Rows with an error end here, so their expected count is never looked at.
        if (error is not null)
        {
            Assert.True(result.UsedBuiltIn);
            Assert.Equal(new[] { error }, result.Errors);
            return;
        }
        Assert.Empty(result.Errors);
        Assert.Equal(expected, result.Config.Levels[0].ExtraBots);
        Assert.Equal(3 + expected, result.Config.Levels[0].BotsCountIn(result.Config));
        // Reads the written text once more, to show that the writer doesn't lose ExtraBots,
        // whether it was given or left at 0.
        var again = GameConfigLoader.Parse(GameConfigWriter.ToJson(result.Config), FILE, catalog);
        Assert.Equal(expected, again.Config.Levels[0].ExtraBots);
    }
}
