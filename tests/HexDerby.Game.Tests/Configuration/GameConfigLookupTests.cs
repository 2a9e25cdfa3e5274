/*
 * Checks the read side of GameConfig: lookups by place, mission type and layer, the merged skin
 * list, values computed from fields, construction defaults, attributes on private fields and skin
 * validation. A test gets its config in one of three ways: a bare constructor call for the
 * defaults, the FakeTemplates built-in config, or that config with a JSON overlay applied through
 * With. Two tests need state that the loader refuses, so they write a private field of the
 * built-in config by reflection before they call the lookup.
 */
using System.Numerics;
using System.Reflection;
using HexDerby.Game.Configuration;
using HexDerby.Game.Model;

namespace HexDerby.Game.Tests.Configuration;

public class GameConfigLookupTests
{
    /// <summary>
    /// Passed to the overlay to turn skin names into templates. Extra1 and Extra2 are added here
    /// because the skin order test names them in its JSON.
    /// </summary>
    private static readonly Func<string, HexDerby.Engine.Scenes.Template?> catalog = FakeTemplates.Catalog("Extra1", "Extra2");

    /// <summary>
    /// Goes through the real loader, so an overlay has to satisfy its rules. State that the loader
    /// rejects must be planted by reflection instead.
    /// </summary>
    private static GameConfig With(string overrides) => GameConfigLoader.Overlay(FakeTemplates.BuiltIn(), overrides, catalog);

    [Theory]
    [InlineData(1, 45)]
    [InlineData(2, 30)]
    [InlineData(3, 30)]
    [InlineData(4, 15)]
    [InlineData(9, 15)]               // past the last entry: the last prize
    [InlineData(0, 45)]               // before the first: the first prize
    [InlineData(-7, 45)]
    [InlineData(int.MaxValue, 15)]
    [InlineData(int.MinValue, 45)]    // place - 1 must not wrap round to the last entry
    public void GetMoneyPrize_WithConstructionDefaults_ClampsPlaceToTheTable(int place, int expected)
    {
        // No loader runs here, so the expected prizes 45, 30, 30, 15 come from construction alone.
        // Place 4 reads index 3, and place 9 is held at that same index.
        var config = new GameConfig();

        Assert.Equal(expected, config.GetMoneyPrize(place));
    }

    [Theory]
    [InlineData(1, 7)]
    [InlineData(2, 7)]
    [InlineData(0, 7)]
    public void GetMoneyPrize_WithOnePrize_AlwaysGivesIt(int place, int expected)
    {
        // With a single entry the first and last index are both 0, so place 2 is clamped down to
        // it and place 0 up to it.
        Assert.Equal(expected, With("""{"moneyPrizes": [7]}""").GetMoneyPrize(place));
    }

    [Theory]
    [InlineData(1, "Best\r\ndriver\r\nof\r\nall")]   // four words, three breaks
    [InlineData(2, "Second\r\nplace")]
    [InlineData(3, "Winner!")]                     // no blank: unchanged
    [InlineData(4, "a\r\n\r\nb")]                   // every blank becomes a break
    [InlineData(5, "\r\nlead")]
    [InlineData(99, "\r\nlead")]                   // past the end: the last text
    [InlineData(0, "Best\r\ndriver\r\nof\r\nall")]
    [InlineData(int.MinValue, "Best\r\ndriver\r\nof\r\nall")]
    public void GetCongratsText_PutsEachWordOnItsOwnLineAndClampsPlace(int place, string expected)
    {
        // The double blank in "a  b" must give two breaks, and the leading blank in " lead" a
        // break before the word; splitting into words and dropping empty ones would lose both. The
        // break is a literal CR LF, whatever the platform's own newline is.
        var config = With("""{"congratsForPlace": ["Best driver of all", "Second place", "Winner!", "a  b", " lead"]}""");

        Assert.Equal(expected, config.GetCongratsText(place));
    }

    [Theory]
    [InlineData(MissionType.CompleteLevels, "Win matches", 5)]
    [InlineData(MissionType.Collide, "Bump into rivals", 20)]
    [InlineData(MissionType.KnockOut, "Knock out rivals", 5)]
    [InlineData(MissionType.UseGloves, "Use boxing gloves", 2)]
    [InlineData(MissionType.BuyCars, "Buy a new car", 1)]
    [InlineData(MissionType.CompleteBlock, "Complete a level block", 1)]
    [InlineData(MissionType.Jump, "Jump", 30)]
    public void GetMissionConfig_FindsTheOneDefinitionOfEachType(MissionType type, string title, int target)
    {
        // The titles and targets in the rows mirror the built-in mission list, so a change to that
        // list has to be repeated there.
        var mission = FakeTemplates.BuiltIn().GetMissionConfig(type);

        Assert.Equal(type, mission.Type);
        Assert.Equal(title, mission.Title);
        Assert.Equal(target, mission.Target);
    }

    [Theory]
    [InlineData(4)]     // the unused value
    [InlineData(-1)]
    [InlineData(8)]
    public void GetMissionConfig_OfATypeWithoutDefinition_Throws(int type)
    {
        var config = FakeTemplates.BuiltIn();

        // A cast from int to an enum is not range checked in C#, so undefined values such as -1
        // and 8 do reach the lookup.
        var e = Assert.Throws<InvalidOperationException>(() => config.GetMissionConfig((MissionType)type));
        // A missing and a duplicated mission raise the same exception type, so only the message
        // tells the two cases apart.
        Assert.Contains("no mission", e.Message);
    }

    [Fact]
    public void GetMissionConfig_OfATypeDefinedTwice_Throws()
    {
        // the loader refuses such a list, so it is planted directly
        var config = FakeTemplates.BuiltIn();
        // The field is found by its name as a string. After a rename GetField returns null, and
        // this test fails at run time rather than at compile time.
        typeof(GameConfig).GetField("missionConfigs", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(config, new List<MissionConfig>
        {
            new(MissionType.Jump, "Jump", 10),
            new(MissionType.Collide, "Bump", 3),
            new(MissionType.Jump, "Jump more", 20),
        });

        // The duplicate matters only for the type asked for: Collide sits between the two Jump
        // entries and is still found. Asking for Jump must throw, where a first-match search would
        // quietly return the entry with target 10.
        Assert.Equal("Bump", config.GetMissionConfig(MissionType.Collide).Title);
        var e = Assert.Throws<InvalidOperationException>(() => config.GetMissionConfig(MissionType.Jump));
        Assert.Contains("more than once", e.Message);
    }

    [Theory]
    [InlineData(256, 8, true)]
    [InlineData(256, 40, true)]          // layer taken modulo 32
    [InlineData(256, -24, true)]         // -24 mod 32 = 8
    [InlineData(256, 9, false)]
    [InlineData(256, 0, false)]
    [InlineData(768, 8, false)]          // 256 + 512 names two layers: never a match
    [InlineData(768, 9, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 32, true)]
    public void IsLayerCar_MatchesOnlyTheMasksSingleLayer(int mask, int layer, bool expected)
    {
        // a mask of two layers cannot be loaded, so it is planted directly
        var config = FakeTemplates.BuiltIn();
        // 256 is 1 << 8 and 768 is bits 8 and 9 together. C# uses only the low five bits of an int
        // shift count, so 1 << 40 and 1 << -24 both equal 1 << 8, which is why layers 40 and -24
        // match mask 256.
        typeof(GameConfig).GetField("carLayerMask", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(config, mask);

        Assert.Equal(expected, config.IsLayerCar(layer));
    }

    [Theory]
    [InlineData(31, 31, true)]
    [InlineData(31, -1, true)]
    [InlineData(31, 30, false)]
    public void IsLayerCar_HandlesTheTopLayer(int carLayer, int layer, bool expected)
    {
        var config = With($$"""{"carLayerMask": [{{carLayer}}]}""");

        // 1 << 31 is int.MinValue, so the mask is negative here. Code that took a valid mask to be
        // greater than zero would break on this layer.
        Assert.Equal(1 << carLayer, config.CarLayerMask);
        Assert.Equal(carLayer, config.CarLayer);
        Assert.Equal(expected, config.IsLayerCar(layer));
    }

    [Fact]
    public void Skins_WithoutSeasonalSkins_EqualsOrdinarySkinsInOrder()
    {
        var config = With("""{"christmasSkins": []}""");

        Assert.Equal(config.OrdinarySkins.Select(s => s.Name), config.Skins.Select(s => s.Name));
        // Equal names could still belong to different templates, so the elements themselves are
        // compared as well.
        Assert.Equal(config.OrdinarySkins, config.Skins);
    }

    [Fact]
    public void Skins_AreOrdinaryThenSeasonal_EachInOrder()
    {
        // Extra2 is listed before Extra1 so that sorting by name, or putting the seasonal skins
        // first, would show up as a wrong order.
        var config = With("""{"skins": ["Racer", "Taxi"], "christmasSkins": ["Extra2", "Extra1"]}""");

        Assert.Equal(new[] { "Racer", "Taxi", "Extra2", "Extra1" }, config.Skins.Select(s => s.Name));
    }

    [Fact]
    public void ComputedProperties_FollowTheirFields()
    {
        // The width is the radius times the square root of 3, so 2 gives 3.4641016. The squares
        // are 3 x 3 = 9 and 1.5 x 1.5 = 2.25. The duration is the time of the curve's last key,
        // 2.5, not that of its peak at 0.8.
        var config = With("""
            {"hexagonRadius": 2, "maxVelocity": 3, "targetReachDistance": 1.5, "jumpForce": 4.25,
             "xMotionCurve": [{"time": 0, "value": 0}, {"time": 0.8, "value": 2}, {"time": 2.5, "value": 0}]}
            """);

        Assert.Equal(3.4641016f, config.HexagonWidth);
        Assert.Equal(9f, config.MaxVelocitySqr);
        Assert.Equal(2.25f, config.TargetReachDistanceSqr);
        Assert.Equal(new Vector3(0f, 4.25f, 0f), config.JumpForce);
        Assert.Equal(2.5f, config.StoreCameraMotionDuration);
    }

    [Fact]
    public void Construction_SetsTheDocumentedDefaults()
    {
        var config = new GameConfig();

        Assert.Equal(75, config.RewardedVideoPrize);
        Assert.Equal(150, config.RewardedVideoShopPrize);
        Assert.Equal(4, config.MatchesToFirstShowRateUs);
        Assert.Equal(24, config.MinHoursToRepeatRateUs);
        Assert.Equal(3, config.MaxDeclineCountForRateUs);
        Assert.Equal(2, config.MatchesCountToShowAfterDecline);
        Assert.Equal(10, config.MaxLevelsInStage);
        Assert.Equal(new[] { 45, 30, 30, 15 }, Enumerable.Range(1, 4).Select(config.GetMoneyPrize));
    }

    [Fact]
    public void Fields_CarryTheirGroupsAndTooltips()
    {
        // Looks up private instance fields only; an unknown name gives null, and the test then
        // fails with a null reference.
        FieldInfo Field(string name) => typeof(GameConfig).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!;

        Assert.Equal("Counter force when drifting to stabilize car faster. Percents per second",
            Field("sideDrag").GetCustomAttribute<HexDerby.Game.Common.Attributes.TooltipAttribute>()!.Tooltip);
        Assert.Equal("Distance at which bot decides target is reached",
            Field("targetReachDistance").GetCustomAttribute<HexDerby.Game.Common.Attributes.TooltipAttribute>()!.Tooltip);
        Assert.Equal("Launcher Rocket", Field("rocketOffsetOfCarCenter").GetCustomAttribute<HexDerby.Game.Common.Attributes.HeaderAttribute>()!.Header);
        Assert.True(Field("groundLayer").IsDefined(typeof(HexDerby.Game.Common.Attributes.LayerAttribute)));
    }

    [Theory]
    [InlineData("", "", null)]
    [InlineData("Taxi", "", "Car name Taxi in collection \"skins\" not have HexDerby.Game.Core.CarView. time:12.5")]
    [InlineData("", "Police", "Car name Police in collection \"skins\" not have mesh. time:12.5")]
    [InlineData("Sleigh", "Taxi", "Car name Taxi in collection \"skins\" not have mesh. time:12.5")]   // ordinary skins are checked first
    [InlineData("Reindeer", "", "Car name Reindeer in collection \"christmasSkins\" not have HexDerby.Game.Core.CarView. time:12.5")]
    [InlineData("Police", "Taxi", "Car name Taxi in collection \"skins\" not have mesh. time:12.5")]  // the first failure in list order
    public void ValidateSkins_ReportsTheFirstSkinWithoutViewOrMesh(string withoutView, string withoutMesh, string? expected)
    {
        var config = FakeTemplates.BuiltIn();

        // Each predicate turns down just the template named in the row, and a null message means
        // that the skins passed. In the last row Taxi lacks a mesh and Police a view, yet Taxi is
        // reported: both checks run on one skin before the next is looked at.
        string? message = config.ValidateSkins(t => t.Name != withoutView, t => t.Name != withoutMesh, "HexDerby.Game.Core.CarView", 12.5f);

        Assert.Equal(expected, message);
    }
}
