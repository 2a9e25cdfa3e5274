/*
 * Holds the names used by the visuals against those in the built-in configuration. The two sides
 * keep their own constants and meet only by string, so a rename on one side alone would compile
 * and go unnoticed without these comparisons.
 */
using HexDerby.Content.Visuals;
using HexDerby.Game.Configuration;

namespace HexDerby.Content.Tests.Visuals;

/// <summary>The visuals answer to the names the built-in configuration asks for.</summary>
public class ContentNamesTests
{
    [Fact]
    public void Skins_AreTheConfiguredOnes_InOrder()
    {
        // Sequences are compared element by element, so a different order or count fails as well
        // as a different name.
        Assert.Equal(BuiltInNames.OrdinarySkins, CarSkins.OrdinaryNames);
        Assert.Equal(BuiltInNames.ChristmasSkins, CarSkins.SeasonalNames);
        Assert.Equal(BuiltInNames.DEFAULT_SKIN, CarSkins.DEFAULT_SKIN);
    }

    /// <summary>
    /// Each configured level contributes its environment, so an added or moved level needs the same
    /// change in Environments.Names.
    /// </summary>
    [Fact]
    public void Environments_AreTheConfiguredLevelBlocks_InOrder() =>
        Assert.Equal(BuiltInNames.Levels.Select(l => l.Environment), Environments.Names);

    [Fact]
    public void EffectsBoostersAndTile_UseTheConfiguredTemplateNames()
    {
        Assert.Equal(BuiltInNames.JUMP_EFFECT, EffectLooks.JUMP_EFFECT);
        Assert.Equal(BuiltInNames.FALL_OUT_EFFECT, EffectLooks.FALL_OUT_EFFECT);
        Assert.Equal(BuiltInNames.WIN_EFFECT, EffectLooks.WIN_EFFECT);
        Assert.Equal(BuiltInNames.ROCKET_SPAWN_EFFECT, EffectLooks.ROCKET_SPAWN_EFFECT);
        Assert.Equal(BuiltInNames.GLOVE, BoosterLooks.GLOVE);
        Assert.Equal(BuiltInNames.ROCKET, BoosterLooks.ROCKET);
        Assert.Equal(BuiltInNames.HEXAGON, TileLook.NAME);
    }
}
