using HexDerby.App;
using HexDerby.Content.Scenes;
using HexDerby.Engine;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Storage;
using HexDerby.Game.Common;
using HexDerby.Game.Model;
using HexDerby.Game.UI;
using Raylib_cs;

namespace HexDerby.Desktop.Tests.Shop;

/// <summary>
/// The window check of the skin shop: the real game in a window, a profile that owns nine skins, and a script that
/// opens the shop, pages by arrow and by swipe, buys a random skin, selects another, and opens the missions panel,
/// with a screenshot at each step. It reports the profile afterwards and what the screenshots show in each cell.
/// </summary>
internal static class ShopChecks
{
    /// <summary>The calendar of the run: the countdown and the shop's generator read it.</summary>
    public static readonly DateTime Now = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);

    public static readonly string[] OwnedSkins = ["Racer", "Taxi", "Police", "Jeep", "Buggy", "Pickup", "Van", "Muscle", "Formula"];

    public const int START_COINS = 1260;

    public static readonly string[] Shots = ["menu", "shop-page1", "shop-page2", "shop-swiped-back", "shop-bought", "shop-selected", "missions"];

    public static readonly string[] HolidayShots = ["holiday-before", "holiday-after", "missions-empty"];

    /// <summary>shop OUTDIR [WIDTH HEIGHT [holiday]]: runs the script; screenshots land in OUTDIR.</summary>
    /// <remarks>The holiday run owns every seasonal skin but one and buys it, to show the panel without its special offer.</remarks>
    public static int Run(string[] args)
    {
        string outDir = Path.GetFullPath(args[0]);
        int width = args.Length > 2 ? int.Parse(args[1]) : DesktopOptions.DEFAULT_WIDTH;
        int height = args.Length > 2 ? int.Parse(args[2]) : DesktopOptions.DEFAULT_HEIGHT;
        bool holiday = args.Length > 3 && args[3] == "holiday";
        Directory.CreateDirectory(outDir);
        string dataDir = Path.Combine(outDir, "data");
        Directory.CreateDirectory(dataDir);
        // the profile this check plants and reads back; the run's services keep it
        using var profileStore = GameServices.InstallProfileStore(new PreferenceStore(Path.Combine(dataDir, "prefs.json")));

        var loggers = new StderrLogger();
        using var engine = new GameEngine(GuiChecks.clock, loggers, seed: 1);
        var config = ContentCatalog.CreateBuiltInConfig();
        PlantProfile(config, holiday);

        string Shot(string name) => Path.Combine(outDir, name + ".png");
        float w = width;
        float h = height;
        string holidayScript = string.Join('\n',
            "wait 1.5",
            "tap ShopButton",
            "wait 1.8",
            "screenshot " + Shot("holiday-before"),
            "tap SpecialOfferButton",
            "wait 0.9",
            "screenshot " + Shot("holiday-after"),
            "tap CloseStoreButton",
            "wait 1.8",
            "tap MissionsButton",
            "wait 1.0",
            "screenshot " + Shot("missions-empty"),
            "wait 0.2",
            "quit");
        // a swipe to the right across the cells: back to the first page
        string swipe = $"drag {w * 0.22f:0} {h * 0.66f:0} {w * 0.8f:0} {h * 0.67f:0} 0.25";
        string script = string.Join('\n',
            "wait 1.5",
            "screenshot " + Shot("menu"),
            "tap ShopButton",
            "wait 1.8",
            "screenshot " + Shot("shop-page1"),
            "tap NextPageButton",
            "wait 0.7",
            "screenshot " + Shot("shop-page2"),
            swipe,
            "wait 0.7",
            "screenshot " + Shot("shop-swiped-back"),
            "tap OpenSkinButton",
            "wait 0.9",
            "screenshot " + Shot("shop-bought"),
            "tap PreviousPageButton",
            "wait 0.7",
            "tap ShopCell3",
            "wait 0.7",
            "screenshot " + Shot("shop-selected"),
            "tap CloseStoreButton",
            "wait 1.8",
            "tap MissionsButton",
            "wait 1.0",
            "screenshot " + Shot("missions"),
            "wait 0.2",
            "quit");

        var options = GuiChecks.Options(width, height) with { Script = InputScript.Parse(holiday ? holidayScript : script, "shop"), Msaa = true };
        int exit;
        int[] renderCounts;
        var cellRects = new List<(string? Skin, Engine.Mathematics.Rect Rect)>();
        MenuScreen? menu;
        using (var services = LocalServices.Start(engine, dataDir, "seed=1,consent=does-not-apply,load-latency=0.2,init-delay=0.1", headless: false, loggers))
        {
            GameScenes.Register(engine, new GameSetup(config) { Haptics = services.Haptics, LocalNow = () => Now });
            engine.Scenes.LoadSceneNow(GameScenes.LOADING);
            using var host = new DesktopHost(engine, options);
            while (GuiChecks.Step(host))
            {
            }
            exit = host.Script?.Failure is null ? 0 : DesktopHost.EXIT_SCRIPT_FAILED;
            if (host.Script?.Failure is { } failure)
            {
                Console.Error.WriteLine("script failed: " + failure);
            }
            menu = engine.Scenes.Active?.FindObjectOfType<MenuScreen>(includeInactive: true);
            renderCounts = menu?.ShopCells.Select(c => c.PreviewCamera?.RenderCount ?? -1).ToArray() ?? [];
        }

        var player = Prefs.LoadPlayer();
        GuiChecks.Report(new
        {
            ExitCode = exit,
            Shots = (holiday ? HolidayShots : Shots).Where(s => File.Exists(Shot(s))).ToArray(),
            OpenSkins = player?.OpenSkins ?? [],
            Skin = player?.Skin,
            Coins = player?.SoftMoney ?? -1,
            ShopOpenCount = player?.ShopOpenCount ?? -1,
            CellSkins = menu?.ShopCells.Select(c => c.SkinName ?? "").ToArray() ?? [],
            RenderCounts = renderCounts,
            FirstPage = CellColours(Shot("shop-page1"), menu),
            SecondPage = CellColours(Shot("shop-page2"), menu),
        });
        return exit;
    }

    private static void PlantProfile(HexDerby.Game.Configuration.GameConfig config, bool holiday)
    {
        var player = Player.Load(config);
        player.OpenSkins = [.. OwnedSkins];
        if (holiday)
        {
            player.OpenSkins.AddRange(config.ChristmasSkins.Skip(1).Select(s => s.Name));
        }
        player.Skin = "Police";
        player.SoftMoney = START_COINS;
        player.MatchesCount = 12; // past the banner's threshold: the shop makes room for it
        player.CurrentLevel = 4;
        // the day's set (none in the holiday run), stamped this morning so the start-up keeps it
        player.Missions = holiday ? [] :
        [
            new MissionData { Type = MissionType.CompleteLevels, MissionProgress = 3 },
            new MissionData { Type = MissionType.Jump, MissionProgress = 50 },
            new MissionData { Type = MissionType.KnockOut, MissionProgress = 4 },
        ];
        // issued at four this morning: the next set comes at four tomorrow
        player.MissionsIssueDate = Now.Date.AddHours(4);
        player.lastStartDay = Now.DayOfYear;
        player.Save();
    }

    /// <summary>The mean colour of the middle of each cell of the page in view as the screenshot shows it, as hex.</summary>
    private static string[] CellColours(string path, MenuScreen? menu)
    {
        if (menu is null || !File.Exists(path))
        {
            return [];
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image image = Raylib.LoadImage(path);
        try
        {
            var result = new string[MenuScreen.COUNT_SHOP_CELL_IN_PAGE];
            // the cells of a page share their place on screen once the page is in view; page 0's layout stands for all
            for (int k = 0; k < result.Length; k++)
            {
                var rect = menu.ShopCells[k].GetComponentRect();
                result[k] = MeanColour(image, rect);
            }
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Engine.Mathematics.Rect GetComponentRect(this ShopCell cell) =>
        cell.GameObject.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;

    private static string MeanColour(Image image, Engine.Mathematics.Rect rect)
    {
        // the upper middle of the cell, where the car stands; the name pill sits below it
        int x0 = (int)(rect.X + rect.Width * 0.2f);
        int x1 = (int)(rect.X + rect.Width * 0.8f);
        int y0 = (int)(rect.Y + rect.Height * 0.15f);
        int y1 = (int)(rect.Y + rect.Height * 0.7f);
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        }
        if (n == 0)
        {
            return "";
        }
        return $"#{r / n:X2}{g / n:X2}{b / n:X2}";
    }
}
