using System.Numerics;
using HexDerby.Engine.UI;

namespace HexDerby.Engine.Tests.UI;

public class SteadyStateAllocationTests
{
    [Fact]
    public void FramesWithLayoutRoutingTweensAndDrawList_AllocateNothing()
    {
        using var t = new UiTestScene();
        var canvas = t.CreateCanvas();
        var root = canvas.RectTransform;
        var screen = UiTestScene.Child(root, "Screen", Vector2.Zero, Vector2.One, Vector2.Zero);
        screen.GameObject.AddComponent<SafeAreaFit>();
        var table = UiTestScene.Child(screen, "Table", new(0.5f), new(0.5f), new(800, 1200));
        var column = table.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8;
        column.ControlChildWidth = true;
        column.ChildForceExpandWidth = true;
        for (int i = 0; i < 10; i++)
        {
            var plate = UiTestScene.Child(table, "Plate" + i, new(0.5f), new(0.5f), new(100, 90));
            plate.GameObject.AddComponent<Image>().CornerRadius = 12;
            var label = UiTestScene.Child(plate, "Name", Vector2.Zero, Vector2.One, Vector2.Zero);
            var text = label.GameObject.AddComponent<Text>();
            text.Value = "Racer number " + i + " with a long name";
            text.AutoSize = true;
            var row = UiTestScene.Child(plate, "Row", Vector2.Zero, new(1, 0.5f), Vector2.Zero);
            row.GameObject.AddComponent<HorizontalLayoutGroup>().ChildAlignment = BoxAlignment.MiddleRight;
            UiTestScene.Child(row, "Coin", new(0.5f), new(0.5f), new(40, 40)).GameObject.AddComponent<Image>();
        }
        var button = UiTestScene.CreateButton(screen, "Play", new(400, 160), new(0, -800));
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        var popupObj = UiTestScene.Child(root, "Popup", Vector2.Zero, Vector2.One, Vector2.Zero).GameObject;
        popupObj.AddComponent<Image>().RaycastTarget = false;
        var animator = popupObj.AddComponent<ViewAnimator>();
        var drawList = new List<UiDrawItem>(64);

        Vector2 tap = new(270, 480 + 800 * 0.5f);
        void Script(int repeats)
        {
            for (int i = 0; i < repeats; i++)
            {
                t.Input.Tap(tap).Drag(new Vector2(100, 100), new Vector2(300, 120), frameCount: 4);
            }
        }

        // warm-up: every path runs once so caches and lists reach their size
        Script(3);
        animator.SetBool(ViewAnimator.IS_OPEN, true);
        t.Frame(30);
        animator.SetBool(ViewAnimator.IS_OPEN, false);
        t.Frame(30);
        t.UI.CollectDrawList(drawList);
        int warmClicks = clicks;

        Script(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        animator.SetBool(ViewAnimator.IS_OPEN, true);
        for (int i = 0; i < 140; i++)
        {
            t.Host.Step();
            t.UI.CollectDrawList(drawList);
        }
        animator.SetBool(ViewAnimator.IS_OPEN, false);
        for (int i = 0; i < 30; i++)
        {
            t.Host.Step();
            t.UI.CollectDrawList(drawList);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(20, clicks - warmClicks);
        Assert.True(drawList.Count >= 30, $"only {drawList.Count} items drawn");
        Assert.Equal(0, allocated);
    }
}
