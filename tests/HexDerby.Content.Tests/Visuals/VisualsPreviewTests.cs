/*
 * Loads each preview scene by name on a headless host and checks that it runs without callback
 * errors and has something to show. VisualsPreview.Register must come before LoadSceneNow, which
 * finds the scene by its registered name.
 */
using HexDerby.Content.Visuals;
using HexDerby.Engine.Hosting;
using HexDerby.Testing.Scenes;

namespace HexDerby.Content.Tests.Visuals;

public class VisualsPreviewTests
{
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string> { VisualsPreview.SKIN_GALLERY, VisualsPreview.BOOSTERS };
        // Showcase cases come from Environments.Names, so an environment added there is tested
        // without a change here.
        foreach (var name in Environments.Names)
        {
            data.Add(VisualsPreview.ShowcaseName(name));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void PreviewScene_LoadsAndRunsWithACamera(string name)
    {
        using var host = new HeadlessHost();
        VisualsPreview.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadSceneNow(name);
        host.RunFrames(3);

        // An exception in a scene callback need not reach the test, so the engine's error count is
        // checked as well.
        Assert.Equal(0, host.Engine.CallbackErrorCount);
        Assert.NotNull(host.Engine.Graphics.MainCamera);
        Assert.NotNull(host.Engine.Graphics.Sun);
        Assert.True(host.Engine.Graphics.Renderers.Count > 10);
    }

    [Fact]
    public void Showcase_TakesTheEnvironmentsSky()
    {
        using var host = new HeadlessHost();
        VisualsPreview.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadSceneNow(VisualsPreview.ShowcaseName(Environments.DESERT));
        host.RunFrames(2);

        Assert.Equal(Environments.Look(Environments.DESERT).SkyColor, host.Engine.Graphics.MainCamera!.ClearColor);
    }
}
