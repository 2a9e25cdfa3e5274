using HexDerby.Engine.Hosting;
using HexDerby.Game.Model;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.Tests.UI;

/// <summary>
/// The real game with its own screens, played by an input script the way a window run plays it: every tap finds its
/// button by name, and each screenshot line is a checkpoint that records which screen was showing.
/// </summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class FullLoopScriptTests : IDisposable
{
    /// <summary>The script a window run plays too (screenshots there, checkpoints here).</summary>
    private static string ScriptPath => Path.Combine(AppContext.BaseDirectory, "UI", "Scripts", "full-loop.script");

    private readonly GameHarness flow = new(seed: 4, realScreens: true);

    public void Dispose() => flow.Dispose();

    [Fact]
    public void A_script_plays_from_the_menu_through_a_match_to_the_final_screen_and_back()
    {
        flow.Launch();
        // the ad SDK reports that a consent dialog applies: a first launch opens the consent popup over the menu
        flow.Sdk.Raise("initialized-consent-applies");
        var script = InputScript.Load(ScriptPath);
        var driver = new ScriptDriver(flow.Host.Engine, script, flow.Host.Engine.InputSource);
        flow.Host.Engine.InputSource = driver;
        var seen = new List<string>();
        driver.ScreenshotHandler = path =>
        {
            var screen = ScreenController.Instance!.CurrentScreen;
            var popup = ScreenController.Instance.TopOpenPopup();
            seen.Add($"{path}:{screen?.GetType().Name ?? "none"}{(popup is null ? "" : "+" + popup.GetType().Name)}");
        };

        Assert.True(flow.Host.RunUntil(() => driver.IsFinished, 60 * 120), "the script did not finish within two minutes");

        Assert.Null(driver.Failure);
        Assert.Equal(new[]
        {
            "consent.png:MenuScreen+GDPRPopup", "menu.png:MenuScreen", "tutorial-steer.png:TutorialScreen", "tutorial-jump.png:TutorialScreen",
            "match.png:GameScreen", "final.png:FinalScreen", "menu-again.png:MenuScreen", "settings.png:MenuScreen+SettingsPopup",
            "settings-closed.png:MenuScreen",
        }, seen);
        Assert.True(flow.Sdk.HasUserConsent);
        Assert.Equal(GamePlace.Menu, flow.Meta.GamePlace);
        Assert.Equal(1, flow.Meta.Player.MatchesCount);
    }
}
