using HexDerby.App;
using HexDerby.Content.Scenes;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Storage;
using HexDerby.Engine.UI;
using HexDerby.Game.Core;
using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;
using Microsoft.Extensions.Logging.Abstractions;

namespace HexDerby.CrashProbe;

/// <summary>
/// The game as the program composes it, on a headless host over the profile in the data directory: opens the shop and
/// taps the buy buttons, one purchase a frame, until no skin is left to buy, printing "shop open" before the first
/// purchase, "bought N" (N skins owned besides the first) after each purchase returned, and "done".
/// </summary>
internal static class ShopProbe
{
    public static int Run(string dataDir)
    {
        var loggers = NullLoggerFactory.Instance;
        var config = ContentCatalog.CreateBuiltInConfig();

        using var host = new HeadlessHost(loggers, seed: Environment.ProcessId);
        host.Engine.RethrowCallbackErrors = true;
        host.Engine.SimulatesParticles = false;
        using var services = LocalServices.Start(host.Engine, dataDir, adsOption: null, headless: true, loggers,
            new PreferenceStore(Path.Combine(dataDir, "prefs.json")));
        GameScenes.Register(host.Engine, new GameSetup(config) { Haptics = services.Haptics });
        host.Engine.Scenes.LoadSceneNow(GameScenes.LOADING);
        if (!host.RunUntil(() => ScreenController.Instance?.CurrentScreen is MenuScreen, 600))
        {
            Console.Error.WriteLine("the menu never showed");
            return 3;
        }
        var ui = host.Engine.UI;
        var player = host.Engine.Scenes.Active!.FindObjectOfType<Meta>()!.Player;

        // the consent popup may stand in front of the menu; then the shop button, and the panel once the camera is there
        bool open = host.RunUntil(() =>
        {
            if (Tappable(ui, "AcceptButton") is { } accept)
            {
                ui.Click(accept);
            }
            else if (Tappable(ui, "ShopButton") is { } shop)
            {
                ui.Click(shop);
            }
            return Tappable(ui, "OpenSkinButton") is not null || Tappable(ui, "SpecialOfferButton") is not null;
        }, 1200);
        if (!open)
        {
            Console.Error.WriteLine("no buy button could be tapped in the shop");
            return 3;
        }
        var stdout = Console.Out;
        stdout.WriteLine("shop open");
        stdout.Flush();
        while ((Tappable(ui, "OpenSkinButton") ?? Tappable(ui, "SpecialOfferButton")) is { } buy)
        {
            int before = player.OpenSkins.Count;
            if (!ui.Click(buy) || player.OpenSkins.Count != before + 1)
            {
                Console.Error.WriteLine($"a tap on {buy.GameObject.Name} bought nothing");
                return 3;
            }
            stdout.WriteLine($"bought {player.OpenSkins.Count - 1}");
            stdout.Flush();
            host.Step();
        }
        stdout.WriteLine("done");
        return 0;
    }

    private static Button? Tappable(UiSystem ui, string name)
    {
        ui.Layout();
        var button = ui.FindButton(name);
        return button is not null && ui.TryGetTapPoint(button, out _) ? button : null;
    }
}
