/*
 * Checks the pixels of the painted interface icons and the badges of the level blocks. The icon
 * tests look each sprite up by property name through reflection, so one name list feeds both the
 * per-icon theory and the check for distinct names. An icon that is not in that list goes
 * unchecked.
 */
using HexDerby.Content.UI;
using HexDerby.Engine.UI;
using HexDerby.Game.Configuration;

namespace HexDerby.Game.Tests.UI;

public sealed class IconTests
{
    private static readonly string[] iconNames =
    {
        nameof(UiIcons.Coin), nameof(UiIcons.Gloves), nameof(UiIcons.Rocket), nameof(UiIcons.Gear), nameof(UiIcons.GoldStar),
        nameof(UiIcons.GreyStar), nameof(UiIcons.Video), nameof(UiIcons.Close), nameof(UiIcons.Hand), nameof(UiIcons.Crown),
        nameof(UiIcons.Missions), nameof(UiIcons.Car), nameof(UiIcons.SoundOn), nameof(UiIcons.SoundOff), nameof(UiIcons.Check),
        nameof(UiIcons.SteerArrows), nameof(UiIcons.ArrowUp), nameof(UiIcons.Rays), nameof(UiIcons.Lock), nameof(UiIcons.Shield),
    };

    public static TheoryData<string> Icons() => new(iconNames);

    /// <summary>
    /// The properties are static, hence the null target. A name without a public property fails
    /// here with a null reference.
    /// </summary>
    private static Sprite Get(string name) => (Sprite)typeof(UiIcons).GetProperty(name)!.GetValue(null)!;

    /// <summary>
    /// Pixels are four bytes each with alpha last, so the loop starts at 3 and steps by 4. The
    /// result is the share of pixels with alpha above 32.
    /// </summary>
    private static float Coverage(Sprite s)
    {
        var px = s.Pixels!;
        int opaque = 0;
        for (int i = 3; i < px.Length; i += 4)
        {
            if (px[i] > 32)
            {
                opaque++;
            }
        }
        return opaque / (float)(px.Length / 4);
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void Every_icon_is_a_picture_on_a_clear_ground(string name)
    {
        var sprite = Get(name);
        Assert.NotNull(sprite.Pixels);
        // The lower bound catches an empty picture, the upper one a filled square.
        Assert.InRange(Coverage(sprite), 0.04f, 0.8f);
        // the corners stay clear, so the pictures sit on any face
        int w = (int)sprite.Size.X;
        // Index 3 is the alpha of the row's first pixel and (w - 1) * 4 + 3 that of its last, for
        // example 15 when w is 4.
        Assert.True(sprite.Pixels![3] < 16 && sprite.Pixels[(w - 1) * 4 + 3] < 16, $"{name} has a filled corner");
        Assert.Same(sprite, Get(name)); // painted once, shared
    }

    [Fact]
    public void The_icons_have_distinct_names_for_the_texture_cache()
    {
        var names = iconNames.Select(n => Get(n).Name).ToList();
        // Two sprites with one name would collide in a cache keyed by name.
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void Every_configured_level_block_has_its_badge_and_an_unknown_name_gets_a_neutral_one()
    {
        foreach (var level in BuiltInNames.Levels)
        {
            Assert.True(UiIcons.LevelIcons.ContainsKey(level.Icon), $"no badge for {level.Icon}");
            Assert.Same(UiIcons.LevelIcons[level.Icon], UiIcons.LevelIcon(level.Icon));
        }
        var unknown = UiIcons.LevelIcon("NoSuchIcon");
        Assert.NotNull(unknown.Pixels);
        // The fallback must not pass for the badge of a configured level.
        Assert.DoesNotContain(unknown, BuiltInNames.Levels.Select(l => UiIcons.LevelIcon(l.Icon)));
    }
}
