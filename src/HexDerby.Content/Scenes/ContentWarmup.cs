using HexDerby.Content.Sounds;
using HexDerby.Content.UI;
using HexDerby.Content.UI.Missions;
using HexDerby.Content.UI.Shop;
using HexDerby.Content.Visuals;

namespace HexDerby.Content.Scenes;

/// <summary>
/// Builds the content the first screens need — the interface's pictures, generated sounds, the first environment's meshes —
/// on worker threads while the main thread is still opening the window, so the menu is interactive sooner.
/// </summary>
/// <remarks>
/// Everything started here sits behind a thread-safe lazy value: whatever the main thread asks for before a worker has
/// finished it waits for that one value, and a failure surfaces where the value is used, as it would without warm-up.
/// All of it is seeded by its own constants, so building it on another thread changes nothing it produces.
/// </remarks>
public static class ContentWarmup
{
    /// <summary>Starts the warm-up; the task completes when everything is built (its failures are left to the users).</summary>
    public static Task Begin() => Task.Run(() => Parallel.Invoke(jobs));

    private static readonly Action[] jobs =
    [
        () => Touch(GameSounds.Shared),
        () => Touch(Environments.Look(Environments.MEADOW)),
        // the pictures come from one shipped image: one job reads it, and the rest is slicing
        () => Touch(UiIcons.LevelIcons, UiIcons.Coin, UiIcons.Gloves, UiIcons.Rocket, UiIcons.Gear, UiIcons.GoldStar, UiIcons.GreyStar,
            UiIcons.Video, UiIcons.Close, UiIcons.Hand, UiIcons.Crown, UiIcons.Missions, UiIcons.Car, UiIcons.SoundOn, UiIcons.SoundOff,
            UiIcons.Check, UiIcons.SteerArrows, UiIcons.ArrowUp, UiIcons.Rays, UiIcons.Glow, UiIcons.Shade, UiIcons.Gloss, UiIcons.Lock,
            UiIcons.Shield, ShopIcons.Dice, ShopIcons.Snowflake, ShopIcons.ArrowLeft, ShopIcons.ArrowRight, ShopIcons.Sparkle,
            MissionIcons.Clock, MissionIcons.Chest, MissionIcons.Tick),
    ];

    private static void Touch(params object[] built)
    {
        GC.KeepAlive(built);
    }
}
