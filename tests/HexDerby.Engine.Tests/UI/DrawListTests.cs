/*
 * Checks which graphics the UI system lists for drawing, in what order, and with what colour,
 * alpha and clip. The scene tests build canvases in a UiTestScene, run a frame, and then have
 * CollectDrawList fill a list whose object names are compared in order. The frame has to come
 * after a change and before the collection, as layout and visibility are read from its result. The
 * fill test needs no scene and calls GetFilledRect on a lone image.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.UI;

namespace HexDerby.Engine.Tests.UI;

public class DrawListTests
{
    private static string[] Names(List<UiDrawItem> items)
    {
        var names = new string[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            names[i] = items[i].Graphic.GameObject.Name;
        }
        return names;
    }

    /// <summary>
    /// A centred 100x100 image. Images under one parent overlap, so their order in the list decides
    /// what is seen.
    /// </summary>
    private static Image Img(RectTransform parent, string name) =>
        UiTestScene.Child(parent, name, new(0.5f), new(0.5f), new(100, 100)).GameObject.AddComponent<Image>();

    [Fact]
    public void ListsBackToFront_CanvasesBySortOrder_ParentsBeforeChildren_SiblingsInOrder()
    {
        using var t = new UiTestScene();
        var top = t.CreateCanvas("Top", sortOrder: 2);
        var bottom = t.CreateCanvas("Bottom", sortOrder: 1);
        var panel = Img(bottom.RectTransform, "Panel");
        Img(panel.RectTransform, "PanelChild");
        Img(bottom.RectTransform, "Second");
        Img(top.RectTransform, "Popup");
        // Two ways to drop out of the list: an inactive object, and an active object whose graphic
        // is disabled.
        var hidden = Img(bottom.RectTransform, "Hidden");
        hidden.GameObject.SetActive(false);
        var off = Img(bottom.RectTransform, "Disabled");
        off.Enabled = false;
        t.Frame();
        var items = new List<UiDrawItem>();
        t.UI.CollectDrawList(items);
        Assert.Equal(new[] { "Panel", "PanelChild", "Second", "Popup" }, Names(items));
    }

    [Fact]
    public void Colour_CombinesTintAndGroupAlpha_AndFadedOutSubtreesAreSkipped()
    {
        using var t = new UiTestScene();
        var root = t.CreateCanvas().RectTransform;
        var panel = UiTestScene.Child(root, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inner = UiTestScene.Child(panel, "Inner", Vector2.Zero, Vector2.One, Vector2.Zero);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = Img(inner, "Image");
        image.Color = new Color(1f, 0.5f, 0f, 0.8f);
        var button = image.GameObject.AddComponent<Button>();
        button.NormalColor = new Color(0.5f, 1f, 1f, 1f);
        t.Frame();
        var items = new List<UiDrawItem>();
        t.UI.CollectDrawList(items);
        var item = Assert.Single(items);
        // The button's tint multiplies the image's colour per channel, giving (0.5, 0.5, 0, 0.8).
        // The nested groups then multiply the alpha by 0.5 * 0.5 = 0.25.
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 0.8f * 0.25f), item.Color);
        Assert.Equal(0.25f, item.Alpha);

        group.Alpha = 0f;
        t.Frame();
        // The list still holds the item from before, so this also needs CollectDrawList to replace
        // the contents and not append to them.
        t.UI.CollectDrawList(items);
        Assert.Empty(items);
    }

    [Fact]
    public void MaskedChildren_CarryTheMaskRectangle()
    {
        using var t = new UiTestScene();
        var root = t.CreateCanvas().RectTransform;
        var viewport = UiTestScene.Child(root, "Viewport", new(0.5f), new(0.5f), new(200, 200));
        viewport.GameObject.AddComponent<RectMask>();
        viewport.GameObject.AddComponent<Image>();
        var inside = UiTestScene.Child(viewport, "Page", new(0.5f), new(0.5f), new(1000, 100)).GameObject.AddComponent<Image>();
        // 2000 units to the right lies wholly outside the mask, so this image is left out of the
        // list.
        var farAway = UiTestScene.Child(viewport, "Gone", new(0.5f), new(0.5f), new(100, 100), new(2000, 0)).GameObject.AddComponent<Image>();
        t.Frame();
        var items = new List<UiDrawItem>();
        t.UI.CollectDrawList(items);
        Assert.Equal(new[] { "Viewport", "Page" }, Names(items));
        // The mask clips its children, not the image on its own object.
        Assert.False(items[0].HasClip);
        Assert.True(items[1].HasClip);
        // The window is 540x960 and a canvas unit is half a pixel, so 200 units become 100 pixels
        // around (270, 480).
        Assert.Equal(new Rect(220, 430, 100, 100), items[1].ClipRect);
        Assert.Same(inside, items[1].Image);
    }

    [Fact]
    public void DisabledCanvas_NeitherDrawsNorTakesPointers_AndComesBackOnTopOfItsEquals()
    {
        using var t = new UiTestScene();
        var first = t.CreateCanvas("First");
        var second = t.CreateCanvas("Second");
        Img(first.RectTransform, "A").RectTransform.SizeDelta = new Vector2(400, 400);
        Img(second.RectTransform, "B").RectTransform.SizeDelta = new Vector2(400, 400);
        t.Frame();
        var items = new List<UiDrawItem>();
        Assert.Equal("B", t.UI.Raycast(new Vector2(270, 480))!.GameObject.Name);

        second.Enabled = false;
        t.Frame();
        t.UI.CollectDrawList(items);
        Assert.Equal(new[] { "A" }, Names(items));
        Assert.Equal("A", t.UI.Raycast(new Vector2(270, 480))!.GameObject.Name);

        // The first canvas returns while the second is still off, so the second is the last to be
        // enabled and ends up on top again.
        first.Enabled = false;
        first.Enabled = true;
        second.Enabled = true;
        t.Frame();
        t.UI.CollectDrawList(items);
        Assert.Equal(new[] { "A", "B" }, Names(items));
    }

    [Fact]
    public void UnloadingTheScene_LeavesNoCanvas()
    {
        using var t = new UiTestScene();
        t.CreateCanvas();
        t.Frame();
        Assert.Single(t.UI.Canvases);
        t.Engine.Scenes.CreateEmpty("Next");
        // No frame runs in between: replacing the scene must itself remove the canvas.
        Assert.Empty(t.UI.Canvases);
    }

    [Fact]
    public void Fill_ShowsThePartFromTheChosenEdge()
    {
        var image = new HexDerby.Engine.Scenes.SceneObject("Bar").AddComponent<Image>();
        var r = new Rect(10, 20, 200, 100);
        image.FillAmount = 0.25f;
        Assert.Equal(new Rect(10, 20, 50, 100), image.GetFilledRect(r));
        image.FillInverted = true;
        // A quarter of 200 is 50; inverted, it sits against the right edge, at 10 + 200 - 50 =
        // 160.
        Assert.Equal(new Rect(160, 20, 50, 100), image.GetFilledRect(r));
        image.FillMethod = ImageFillMethod.Vertical;
        Assert.Equal(new Rect(10, 20, 200, 25), image.GetFilledRect(r));
        image.FillInverted = false;
        // Screen y grows downward, so a plain vertical fill rises from the bottom: 20 + 100 - 25 =
        // 95.
        Assert.Equal(new Rect(10, 95, 200, 25), image.GetFilledRect(r));
        // An amount above 1 counts as full.
        image.FillAmount = 7f;
        Assert.Equal(r, image.GetFilledRect(r));
    }
}
