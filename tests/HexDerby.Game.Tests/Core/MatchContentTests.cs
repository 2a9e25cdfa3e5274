/*
 * Checks that the built-in content fits the rules of a match: names resolve to templates, each
 * level's environment has a ground box under the field, and layers collide as listed. Each test
 * builds its own config with CreateBuiltInConfig. The tests that need a scene or physics also
 * start a HeadlessHost, disposed when the test ends, so no test leans on another's state.
 */
using HexDerby.Content;
using HexDerby.Content.Templates;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Physics;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;

namespace HexDerby.Game.Tests.Core;

public class MatchContentTests
{
    [Fact]
    public void EveryTemplateTheConfigurationNames_Exists()
    {
        foreach (var name in BuiltInNames.TemplateNames)
        {
            Assert.NotNull(GameTemplates.Find(name));
        }
        var config = GameTemplates.CreateBuiltInConfig();
        Assert.Equal(16, config.Skins.Count);
        Assert.Equal(4, config.Levels.Count);
    }

    [Fact]
    public void EveryEnvironment_HasAGroundColliderAtTheWaterLine_WellBelowTheField()
    {
        var config = GameTemplates.CreateBuiltInConfig();
        using var host = new HeadlessHost();
        var scene = host.Engine.Scenes.CreateEmpty("Environments");
        var seen = new HashSet<string>();
        foreach (var level in config.Levels)
        {
            var env = scene.Instantiate(level.Environment);
            Assert.True(seen.Add(env.Name), "each level block has its own scenery");
            var colliders = env.GetComponentsInChildren<Collider>();
            // Single fails on no match as well as on two, so an environment needs exactly one
            // collider on the ground layer; scenery on other layers is not counted.
            var ground = Assert.Single(colliders, c => c.GameObject.Layer == config.GroundLayer);
            var box = Assert.IsType<BoxCollider>(ground);
            // The box's centre plus half its height gives its top, which holds while the box is
            // unscaled and centred on its object.
            float top = ground.Transform.Position.Y + box.Size.Y / 2f;
            Assert.Equal(EnvironmentTemplates.GROUND_TOP, top, 4);
            // the bot's probe (2 units from half a unit above the field) must not reach the ground
            Assert.True(config.FieldHeight + config.BotJumpTriggerHeight - BotCar.JUMP_PROBE_LENGTH > top);
        }
    }

    [Theory]
    [InlineData(ContentLayers.CAR_SENSOR, BuiltInNames.HEXAGON_LAYER, true)]
    [InlineData(ContentLayers.CAR_SENSOR, BuiltInNames.CAR_LAYER, false)]
    [InlineData(ContentLayers.CAR_SENSOR, BuiltInNames.GROUND_LAYER, false)]
    [InlineData(ContentLayers.ROCKET, BuiltInNames.CAR_LAYER, true)]
    [InlineData(ContentLayers.ROCKET, BuiltInNames.HEXAGON_LAYER, false)]
    [InlineData(ContentLayers.ROCKET, ContentLayers.ROCKET, false)]
    [InlineData(BuiltInNames.CAR_LAYER, BuiltInNames.CAR_LAYER, true)]
    [InlineData(BuiltInNames.CAR_LAYER, BuiltInNames.HEXAGON_LAYER, true)]
    [InlineData(BuiltInNames.CAR_LAYER, BuiltInNames.GROUND_LAYER, true)]
    [InlineData(BuiltInNames.HEXAGON_LAYER, BuiltInNames.GROUND_LAYER, false)]
    [InlineData(ContentLayers.DECORATION, BuiltInNames.CAR_LAYER, false)]
    public void CollisionMatrix_LetsMeetOnlyWhatTheMatchNeeds(int a, int b, bool collide)
    {
        var config = GameTemplates.CreateBuiltInConfig();
        using var host = new HeadlessHost();
        ContentLayers.ApplyCollisionMatrix(host.Engine.Physics, config);

        // The engine stores the opposite of the table: a pair that should collide must read false
        // here.
        Assert.Equal(!collide, host.Engine.Physics.GetIgnoreLayerCollision(a, b));
        // Does not depend on the row: tiles under cars need smooth top contacts whichever pair is
        // tested.
        Assert.True(host.Engine.Physics.GetSmoothTopContacts(config.HexagonLayer, config.CarLayer));
    }
}
