using System.Text.Json;
using HexDerby.Desktop.Tests.Window;

namespace HexDerby.Desktop.Tests.Shop;

[Collection(WindowCollection.NAME)]
public sealed class ShopWindowTests(XvfbDisplay display)
{
    private static string[] Strings(JsonElement r, string name) => r.GetProperty(name).EnumerateArray().Select(e => e.GetString()!).ToArray();

    [Fact]
    public void The_shop_opens_by_script_pages_buys_and_selects_with_a_picture_of_each_owned_car()
    {
        using var dir = new TempDirectory();
        var outcome = GuiProcess.Run(display, "shop", dir.Path);
        var r = outcome.Result;
        Assert.True(r.GetProperty("ExitCode").GetInt32() == 0, $"the script failed:\n{outcome.Errors}");
        Assert.Equal(ShopChecks.Shots, Strings(r, "Shots"));
        foreach (var shot in ShopChecks.Shots)
        {
            Assert.True(new FileInfo(dir.File(shot + ".png")).Length > 10_000, $"{shot}.png is missing or empty");
        }

        // one random ordinary skin bought for 500, then the third cell chosen
        var owned = Strings(r, "OpenSkins");
        Assert.Equal(ShopChecks.OwnedSkins, owned.Take(ShopChecks.OwnedSkins.Length));
        Assert.Equal(ShopChecks.OwnedSkins.Length + 1, owned.Length);
        Assert.DoesNotContain(owned[^1], ShopChecks.OwnedSkins);
        Assert.Equal(ShopChecks.START_COINS - 500, r.GetProperty("Coins").GetInt32());
        Assert.Equal(ShopChecks.OwnedSkins[2], r.GetProperty("Skin").GetString());
        Assert.Equal(1, r.GetProperty("ShopOpenCount").GetInt32());

        // every owned cell drew its car exactly once over the whole run; locked cells never drew
        var cells = Strings(r, "CellSkins");
        var draws = r.GetProperty("RenderCounts").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        Assert.Equal(cells.Length, draws.Length);
        for (int i = 0; i < cells.Length; i++)
        {
            Assert.True(draws[i] == (cells[i].Length > 0 ? 1 : 0), $"cell {i + 1} ({cells[i]}) drew {draws[i]} times");
        }

        // the first page shows eight different cars: clearly different colours where each car stands, none a bare cell
        var first = Strings(r, "FirstPage");
        Assert.Equal(8, first.Length);
        for (int a = 0; a < first.Length; a++)
        {
            Assert.True(Distance(first[a], "#FFFFFF") > 90, $"cell {a + 1} looks empty: {first[a]}");
            for (int b = a + 1; b < first.Length; b++)
            {
                Assert.True(Distance(first[a], first[b]) > 20, $"cells {a + 1} and {b + 1} look alike: {first[a]} {first[b]}");
            }
        }
        // the second page: the one owned car differs from the locked cells, which all look alike
        var second = Strings(r, "SecondPage");
        Assert.Single(second.Skip(1).Distinct());
        Assert.True(Distance(second[0], second[1]) > 20, $"the owned cell looks locked: {second[0]} {second[1]}");
    }

    // the sum of the channel differences of two "#RRGGBB" colours
    private static int Distance(string a, string b)
    {
        int sum = 0;
        for (int i = 1; i < 7; i += 2)
        {
            sum += Math.Abs(Convert.ToInt32(a.Substring(i, 2), 16) - Convert.ToInt32(b.Substring(i, 2), 16));
        }
        return sum;
    }
}
