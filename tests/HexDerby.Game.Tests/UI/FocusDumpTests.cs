/*
 * Records where every arrow key direction leads from each named control, first in the menu and
 * then in the open shop, and writes the result to a text file for reading. The expected neighbours
 * are not asserted here; the only check is that a focusable control accepts the focus.
 */
using HexDerby.Engine.Input;
using HexDerby.Engine.UI;
using HexDerby.Game.Tests.Core;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.UI;

[Collection(StaticServicesCollection.NAME)]
public sealed class FocusDumpTests : IDisposable
{
    private readonly UiFixture ui = new();
    public void Dispose() => ui.Dispose();

    [Fact]
    public void Dump()
    {
        var input = new ScriptedInput();
        ui.Engine.InputSource = input;
        var menu = ui.Screens.ShowScreen<MenuScreen>();
        menu.Setup(ui.Meta, ui.Config, null!, ui.Links, ui.Config.Levels[0], ui.Config.Levels[1]);
        ui.RunSeconds(0.5);
        var lines = new List<string>();
        void Dump(string where)
        {
            var names = new[] { "PlayButton", "SettingsButton", "GlovesButton", "RocketButton", "ShopButton", "MissionsButton",
                "CloseStoreButton", "ShopVideoButton", "OpenSkinButton", "SpecialOfferButton", "PreviousPageButton", "NextPageButton", "ShopCell1", "ShopCell5" };
            foreach (var n in names)
            {
                // Controls that Find does not return are looked up in the scene as buttons; those
                // still missing or unable to take the focus are skipped, so one list of names
                // serves both passes.
                var b = ui.Find(n) ?? (Selectable?)ui.Scene.Find(n)?.GetComponent<Button>();
                if (b is null || !ui.Engine.UI.CanFocus(b)) continue;
                foreach (var d in Enum.GetValues<MoveDirection>())
                {
                    // Each move starts again from the same control, otherwise the directions would
                    // chain into a walk.
                    Assert.True(ui.Engine.UI.SetFocus(b));
                    ui.Engine.UI.MoveFocus(d);
                    lines.Add($"{where} {n} {d} -> {ui.Engine.UI.Focused?.GameObject.Name}");
                }
            }
        }
        lines.Add("initial " + ui.Engine.UI.Focused?.GameObject.Name);
        Dump("menu");
        ui.Tap("ShopButton");
        ui.RunSeconds(1.5);
        lines.Add("shop initial " + ui.Engine.UI.Focused?.GameObject.Name);
        Dump("shop");
        File.WriteAllLines("/tmp/i16/dump.txt", lines);
    }
}
