using System.Numerics;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Input;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Engine.Tests.UI;

/// <summary>A headless engine with one scene, a scripted input source and helpers to build UI trees.</summary>
internal sealed class UiTestScene : IDisposable
{
    public UiTestScene(float width = 540f, float height = 960f)
    {
        Host = new HeadlessHost(seed: 1);
        Scene = Host.Engine.Scenes.CreateEmpty();
        Host.Engine.InputSource = Input;
        SetScreen(width, height);
    }

    public HeadlessHost Host { get; }
    public Scene Scene { get; }
    public ScriptedInput Input { get; } = new();
    public GameEngine Engine => Host.Engine;
    public UiSystem UI => Host.Engine.UI;

    public void SetScreen(float width, float height)
    {
        Engine.Input.ScreenSize = new Vector2(width, height);
        Engine.Input.SafeArea = new Mathematics.Rect(0, 0, width, height);
    }

    public Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        Scene.Add(obj);
        return canvas;
    }

    public static RectTransform Child(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 position = default, Vector2? pivot = null)
    {
        var rt = parent.CreateChild(name);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return rt;
    }

    /// <summary>A centred button of <paramref name="size"/> at <paramref name="position"/> from the parent's centre, with an image.</summary>
    public static Button CreateButton(RectTransform parent, string name, Vector2 size, Vector2 position = default)
    {
        var rt = Child(parent, name, new Vector2(0.5f), new Vector2(0.5f), size, position);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }

    /// <summary>Runs a frame so the tree is laid out (the engine lays out after every frame).</summary>
    public void Frame(int count = 1) => Host.RunFrames(count);

    public void Dispose() => Host.Dispose();
}
