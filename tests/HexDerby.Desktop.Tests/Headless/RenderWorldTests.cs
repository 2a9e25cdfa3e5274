/*
 * Tests the rules between renderers, materials, cameras and the engine's graphics registry.
 * Material and still-camera tests use bare scene objects, while tests of registration and of the
 * main camera need a HeadlessHost with a scene, because they look at what the engine's Graphics
 * reports.
 */
using System.Numerics;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;

namespace HexDerby.Desktop.Tests.Headless;

public sealed class RenderWorldTests
{
    [Fact]
    public void Material_MakesOnePrivateCopy_AndSharedMaterialDropsIt()
    {
        // The offset differs from the one written to the copy below, so a write leaking into the
        // shared material would show.
        var shared = new Material { Color = Color.Red, TextureOffset = new Vector2(0f, 0.7f) };
        var a = new HexDerby.Engine.Scenes.SceneObject("A").AddComponent<MeshRenderer>();
        var b = new HexDerby.Engine.Scenes.SceneObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material is what creates the private copy; reading SharedMaterial does not.
        var own = a.Material;
        own.TextureOffset = new Vector2(0f, 0.2f);
        Assert.Same(own, a.Material); // later reads return the same copy
        Assert.NotSame(shared, own);
        Assert.True(a.HasOwnMaterial);
        Assert.Equal(0.7f, shared.TextureOffset.Y);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Red, own.Color);

        // Assigning SharedMaterial discards the private copy even when the value is the material
        // it already had.
        a.SharedMaterial = shared;
        Assert.False(a.HasOwnMaterial);
        Assert.NotSame(own, a.Material); // a fresh copy after the reset, not the old one
    }

    [Fact]
    public void Renderers_JoinWhenLive_LeaveWhenDestroyed_AndDrawOnlyWhenActive()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scenes.CreateEmpty();
        var graphics = host.Engine.Graphics;
        var obj = scene.CreateObject("Tile");
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.CreateHexagonPrism(1f, 0.5f);
        r.SharedMaterial = new Material();
        Assert.Contains(r, graphics.Renderers);
        Assert.True(r.IsVisible);

        obj.SetActive(false);
        Assert.False(r.IsVisible);
        obj.SetActive(true);
        r.Enabled = false;
        Assert.False(r.IsVisible);

        host.Engine.Destroy(obj);
        Assert.False(r.IsVisible); // absent at once
        // Destroy hides the renderer immediately, but its removal from the Renderers list is only
        // checked after a frame has run.
        host.Step();
        Assert.DoesNotContain(r, graphics.Renderers);
    }

    [Fact]
    public void MainCamera_PrefersTheTaggedCamera_AndSkipsPreviewCameras()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scenes.CreateEmpty();
        var preview = scene.CreateObject("Preview").AddComponent<Camera>();
        // A target texture is what marks this camera as a preview. It was created first, so
        // picking the earliest camera would wrongly return it.
        preview.TargetTexture = new HexDerby.Engine.UI.RenderTextureRef("Preview", 64, 64);
        var plain = scene.CreateObject("Plain").AddComponent<Camera>();
        Assert.Same(plain, host.Engine.Graphics.MainCamera);
        var tagged = scene.CreateObject("Main");
        tagged.Tag = Camera.MAIN_TAG;
        var main = tagged.AddComponent<Camera>();
        Assert.Same(main, host.Engine.Graphics.MainCamera);
        // Disabling the tagged camera makes the choice fall back to the plain one, so the tag is a
        // preference and not a requirement.
        main.Enabled = false;
        Assert.Same(plain, host.Engine.Graphics.MainCamera);
    }

    [Fact]
    public void StillPreviewCamera_DrawsOnlyWhenAsked()
    {
        var camera = new HexDerby.Engine.Scenes.SceneObject("Preview").AddComponent<Camera>();
        camera.RendersContinuously = false;
        Assert.False(camera.IsRenderRequested);
        camera.RequestRender();
        Assert.True(camera.IsRenderRequested);
        // MarkRendered both clears the request and counts the render, so one request yields one
        // drawing.
        camera.MarkRendered();
        Assert.False(camera.IsRenderRequested);
        Assert.Equal(1, camera.RenderCount);
    }
}
