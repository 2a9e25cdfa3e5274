using System.Numerics;
using HexDerby.Engine;
using HexDerby.Engine.Input;
using HexDerby.Game.Model;
using HexDerby.Game.Tests.UI;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.Shop;

/// <summary>
/// The game's real scenes with the real interface on a headless engine (a <see cref="GameHarness"/>): a fresh profile
/// store in a temporary folder (or the folder of an earlier harness, for reloads), a scripted ad SDK, recorded
/// analytics, counted sounds, scripted touches, a fixed calendar, and a stand-in renderer that draws every camera that
/// asks (so preview draws are counted).
/// </summary>
internal sealed class ShopHarness : GameHarness
{
    /// <param name="configOverrides">JSON fields laid over the built-in configuration.</param>
    public ShopHarness(Action<Player>? storedProfile = null, string? previousRunDir = null, string? configOverrides = null)
        : this(new CountingAudio(), new ScriptedInput(), new DrawEveryRequest(), storedProfile, previousRunDir, configOverrides)
    {
    }

    private ShopHarness(CountingAudio audio, ScriptedInput input, DrawEveryRequest renderer, Action<Player>? storedProfile, string? previousRunDir,
        string? configOverrides)
        : base(configOverrides: configOverrides, storedProfile: storedProfile, previousRunDir: previousRunDir, realScreens: true, setUpEngine: engine =>
        {
            engine.Audio.Backend = audio;
            engine.InputSource = input;
            engine.Renderer = renderer;
        })
    {
        Audio = audio;
        Input = input;
        Renderer = renderer;
    }

    public CountingAudio Audio { get; }
    public ScriptedInput Input { get; }
    public DrawEveryRequest Renderer { get; }
    public MenuScreen Menu { get; private set; } = null!;
    public Player Player => Meta.Player;

    /// <summary>Mission kinds reported to the mission logic, in order.</summary>
    public List<MissionType> MissionReports { get; } = new();

    public int Sounds(string clip) => Audio.Count(clip);

    /// <summary>Loads the first scene and runs until the menu is shown.</summary>
    public ShopHarness Launch()
    {
        base.Launch();
        Menu = Assert.IsType<MenuScreen>(Screens.CurrentScreen);
        Meta.MissionController.ProgressReported += MissionReports.Add;
        Host.RunFrames(2);
        return this;
    }

    /// <summary>Opens the shop and waits until the camera has arrived and the panel shows.</summary>
    public void OpenShop()
    {
        Tap("ShopButton");
        RunSeconds(Config.StoreCameraMotionDuration + 0.1);
        Assert.True(Menu.store!.GameObject.ActiveSelf, "the shop panel did not show");
    }

    /// <summary>A quick finger stroke across the middle of the shop's cells, <paramref name="dx"/> window pixels long (positive to the right).</summary>
    public void Swipe(float dx, float dy = 0f, int frames = 6)
    {
        var cells = Menu.carSkinsRoot!.ParentRect!.ScreenRect;
        var from = new Vector2(cells.Center.X - dx * 0.5f, cells.Center.Y - dy * 0.5f);
        Input.Drag(from, from + new Vector2(dx, dy), frames);
        Host.RunFrames(frames + 3);
    }

    /// <summary>The name of the skin on the player's car.</summary>
    public string PlayerCarSkin => Meta.Game.PlayerCar.SkinObject.Name;

    /// <summary>Stands in for the window's renderer: every camera that wants a frame gets one, and counts it.</summary>
    internal sealed class DrawEveryRequest : IFrameRenderer
    {
        public void Render(GameEngine engine)
        {
            var cameras = engine.Graphics.Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].WantsRender)
                {
                    cameras[i].MarkRendered();
                }
            }
        }
    }
}
