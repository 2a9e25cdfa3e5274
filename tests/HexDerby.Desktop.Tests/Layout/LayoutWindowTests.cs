using System.Text.Json;
using HexDerby.Desktop.Tests.Window;

namespace HexDerby.Desktop.Tests.Layout;

/// <summary>
/// What a new player sees in a portrait and in a landscape window, measured in the frames the real game drew with
/// its real fonts: nothing covers the shop's buttons, the ad card's title is clear of its close button, the back key
/// leaves the shop, the missions reward cannot be claimed empty, bot labels stay whole on screen with the farther
/// one faded where two overlap, and the congratulation stands on one line.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class LayoutWindowTests(XvfbDisplay display)
{
    private sealed record Box(string Name, float X, float Y, float W, float H)
    {
        public float XMax => X + W;
        public float YMax => Y + H;

        public bool Overlaps(Box o) => X < o.XMax - 0.5f && o.X < XMax - 0.5f && Y < o.YMax - 0.5f && o.Y < YMax - 0.5f;

        public bool Inside(float width, float height) => X >= -0.5f && Y >= -0.5f && XMax <= width + 0.5f && YMax <= height + 0.5f;

        public override string ToString() => $"{Name} ({X:0},{Y:0} {W:0}x{H:0})";
    }

    private static Box ToBox(JsonElement e) =>
        new(e.GetProperty("Name").GetString()!, e.GetProperty("X").GetSingle(), e.GetProperty("Y").GetSingle(), e.GetProperty("W").GetSingle(), e.GetProperty("H").GetSingle());

    private static Box[] Boxes(JsonElement r, string name) => r.GetProperty(name).EnumerateArray().Select(ToBox).ToArray();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_new_players_screens_keep_every_control_clear_and_every_text_whole(int width, int height)
    {
        using var dir = new TempDirectory();
        var outcome = GuiProcess.Run(display, "layout", dir.Path, width.ToString(), height.ToString());
        var r = outcome.Result;
        Assert.True(r.GetProperty("ExitCode").GetInt32() == 0, $"the script failed:\n{outcome.Errors}");
        var taken = r.GetProperty("Taken").EnumerateArray().Select(e => e.GetString()).ToArray();
        Assert.Equal(LayoutChecks.Shots, taken);
        foreach (var shot in LayoutChecks.Shots)
        {
            Assert.True(new FileInfo(dir.File(shot + ".png")).Length > 10_000, $"{shot}.png is missing or empty");
        }
        string at = $"at {width}x{height}";

        // the shop: a fresh profile buys neither car, so both coin tags show, each clear of every control
        var tags = Boxes(r, "ShopTags");
        var controls = Boxes(r, "ShopControls");
        Assert.Equal(2, tags.Length);
        Assert.Contains(controls, c => c.Name == "NextPageButton");
        foreach (var tag in tags)
        {
            Assert.True(tag.Inside(width, height), $"{at} the tag {tag} leaves the window");
            foreach (var control in controls)
            {
                Assert.False(tag.Overlaps(control), $"{at} the tag {tag} covers {control}");
            }
        }
        Assert.False(tags[0].Overlaps(tags[1]), $"{at} the tags cover each other");
        for (int i = 0; i < controls.Length; i++)
        {
            for (int j = i + 1; j < controls.Length; j++)
            {
                Assert.False(controls[i].Overlaps(controls[j]), $"{at} {controls[i]} covers {controls[j]}");
            }
        }
        // the sheet stands on the banner: none of it runs underneath
        var sheet = ToBox(r.GetProperty("Sheet"));
        var banner = ToBox(r.GetProperty("Banner"));
        Assert.InRange(sheet.YMax, banner.Y - 3f, banner.Y + 0.5f);

        // the ad card: the title's letters end before the close button begins
        Assert.Equal(1, r.GetProperty("AdTitleLines").GetInt32());
        var ink = ToBox(r.GetProperty("AdTitleInk"));
        var close = ToBox(r.GetProperty("AdClose"));
        Assert.True(ink.XMax < close.X, $"{at} the ad title {ink} runs under {close}");

        // the back key closed the shop; the empty missions set shows its claim button disabled
        Assert.False(r.GetProperty("StoreOpenAfterEscape").GetBoolean(), $"{at} Escape left the shop open");
        Assert.True(r.GetProperty("ClaimShown").GetBoolean());
        Assert.False(r.GetProperty("ClaimInteractable").GetBoolean(), $"{at} CLAIM is live with nothing to claim");

        // bot labels at the start of the match: whole on screen; of two that overlap, the farther is faded
        var frames = r.GetProperty("MatchLabels").EnumerateArray().ToArray();
        Assert.Equal(3, frames.Length);
        int shown = 0;
        foreach (var frame in frames)
        {
            var labels = frame.EnumerateArray()
                .Select(l => (Name: l.GetProperty("Name").GetString()!, Plate: ToBox(l.GetProperty("Plate")), Depth: l.GetProperty("Depth").GetSingle(), Alpha: l.GetProperty("Alpha").GetSingle()))
                .ToArray();
            shown += labels.Length;
            foreach (var l in labels)
            {
                Assert.True(l.Plate.Inside(width, height), $"{at} the label '{l.Name}' at {l.Plate} is cut by the window's edge");
            }
            foreach (var a in labels)
            {
                foreach (var b in labels)
                {
                    if (a.Depth > b.Depth && a.Plate.Overlaps(b.Plate))
                    {
                        Assert.True(a.Alpha < 1f, $"{at} '{a.Name}' behind '{b.Name}' overlaps it unfaded");
                    }
                }
            }
        }
        Assert.True(shown >= 6, $"{at} only {shown} labels were on screen over three frames");

        // the final screen: the congratulation on one line, inside its box
        Assert.Equal(1, r.GetProperty("CongratsLines").GetInt32());
        Assert.True(r.GetProperty("CongratsWidest").GetSingle() <= r.GetProperty("CongratsBox").GetSingle(),
            $"{at} '{r.GetProperty("Congrats").GetString()}' is wider than its box");
    }
}
