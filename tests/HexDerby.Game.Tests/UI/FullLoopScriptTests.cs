using HexDerby.Engine.Hosting;
using HexDerby.Game.Model;
using HexDerby.Game.Tests.Core;
using HexDerby.Game.Tests.Flow;
using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.Tests.UI;

/// <summary>
/// The real game with its own screens, played by an input script the way a window run plays it: every tap finds its
/// button by name, and each screenshot line is a checkpoint that records which screen was showing.
/// </summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class FullLoopScriptTests : IDisposable
{
    // a first launch: the tutorial comes before the match; steering hard left drives the car off the field
    private const string SCRIPT = """
        # menu → tutorial → match → final screen → menu
        wait 1
        screenshot menu.png
        tap PlayButton
        wait 1
        screenshot tutorial.png
        tap NextStepButton
        wait 0.5
        tap CloseAreaButton
        wait 2
        screenshot match.png
        drag 270 700 20 700 3
        drag 270 700 20 700 3
        drag 270 700 20 700 3
        drag 270 700 20 700 3
        wait 8
        screenshot final.png
        tap SkipAdButton
        wait 1
        screenshot menu-again.png
        tap SettingsButton
        wait 0.5
        screenshot settings.png
        key ESCAPE
        wait 0.5
        screenshot closed.png
        quit
        """;

    private readonly FlowHarness flow = new(seed: 4, realScreens: true);

    public void Dispose() => flow.Dispose();

    [Fact]
    public void A_script_plays_from_the_menu_through_a_match_to_the_final_screen_and_back()
    {
        flow.Launch();
        var script = InputScript.Parse(SCRIPT, "full-loop");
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
            "menu.png:MenuScreen", "tutorial.png:TutorialScreen", "match.png:GameScreen", "final.png:FinalScreen",
            "menu-again.png:MenuScreen", "settings.png:MenuScreen+SettingsPopup", "closed.png:MenuScreen",
        }, seen);
        Assert.Equal(GamePlace.Menu, flow.Meta.GamePlace);
        Assert.Equal(1, flow.Meta.Player.MatchesCount);
    }
}
