/*
 * Checks when SocialSdkBootstrap initialises the social SDK, when it activates the app, and how it
 * freezes game time. The fake SDK logs each call as text and keeps the hide callback, so a test
 * can invoke it as the SDK would. The component does its start-up work inside Create, so the
 * fake's flags must be set before that call.
 */
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Sdk;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Common;

namespace HexDerby.Game.Tests.AnalyticsSystems;

[Collection(StaticServicesCollection.NAME)]
public sealed class SocialSdkBootstrapTests : IDisposable
{
    private sealed class FakeSocialSdk : ISocialSdk
    {
        public bool IsInitialized { get; set; }

        public bool InitSucceeds { get; set; } = true;

        public SocialSdkSettings Settings { get; } = new("1234", "secret-token");

        public List<string> Calls { get; } = new();

        public Action<bool>? HideGame { get; private set; }

        /// <summary>
        /// Calls back at once, and does so even when initialisation fails, so the callback alone is
        /// no proof of success.
        /// </summary>
        public void Initialize(SocialSdkSettings settings, string? authorization, string locale, Action<bool>? onHideGame, Action onInitialized)
        {
            Calls.Add($"init {settings.AppId} {authorization ?? "none"} {locale} hide={(onHideGame is null ? "no" : "yes")}");
            HideGame = onHideGame;
            // Set before the callback runs, so the code called back already sees the result.
            IsInitialized = InitSucceeds;
            onInitialized();
        }

        public void ActivateApp() => Calls.Add("activate");
    }

    private readonly HeadlessHost host = new(seed: 1);
    private readonly FakeSocialSdk social = new();
    private readonly GameServices services;

    public SocialSdkBootstrapTests() => services = GameServices.Install(new GameServiceSet { Social = social });

    public void Dispose()
    {
        services.Dispose();
        host.Dispose();
    }

    private SocialSdkBootstrap Create()
    {
        var scene = host.Engine.Scenes.CreateEmpty();
        var obj = new HexDerby.Engine.Scenes.SceneObject("Social");
        var bootstrap = obj.AddComponent<SocialSdkBootstrap>();
        scene.Add(obj);
        return bootstrap;
    }

    [Fact]
    public void OnCreation_InitialisesThenActivates()
    {
        Create();
        Assert.Equal(new[] { "init 1234 none en_US hide=yes", "activate" }, social.Calls);
    }

    [Fact]
    public void OnCreation_WhenAlreadyInitialised_OnlyActivates()
    {
        social.IsInitialized = true;
        Create();
        Assert.Equal(new[] { "activate" }, social.Calls);
    }

    [Fact]
    public void FailedInitialisation_DoesNotActivate()
    {
        social.InitSucceeds = false;
        Create();
        Assert.Equal(new[] { "init 1234 none en_US hide=yes" }, social.Calls);
    }

    [Fact]
    public void Resume_ActivatesOrInitialisesWithoutHideCallback_PauseDoesNothing()
    {
        // A failed start leaves the SDK uninitialised, so the later resume has to try again.
        social.InitSucceeds = false;
        var bootstrap = Create();
        // Drops the line logged by Create, leaving only what pause and resume cause.
        social.Calls.Clear();
        bootstrap.OnApplicationPause(true);
        Assert.Empty(social.Calls);

        social.InitSucceeds = true;
        bootstrap.OnApplicationPause(false);
        Assert.Equal(new[] { "init 1234 none en_US hide=no", "activate" }, social.Calls);

        // The SDK is initialised by now, so a further resume must activate without a second init.
        social.Calls.Clear();
        bootstrap.OnApplicationPause(false);
        Assert.Equal(new[] { "activate" }, social.Calls);
    }

    [Fact]
    public void HidingTheGame_FreezesGameTimeUntilShownAgain()
    {
        Create();
        // The argument tells whether the game is shown: false sets the time scale to 0, true
        // brings it back to 1.
        social.HideGame!(false);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        social.HideGame!(true);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void SettingsNeverShowTheToken() => Assert.DoesNotContain("secret-token", social.Settings.ToString());
}
