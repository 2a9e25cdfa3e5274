using HexDerby.Engine;
using HexDerby.Engine.UI;

namespace HexDerby.Testing;

/// <summary>Taps on the interface as a player makes them, for harnesses that drive the real screens.</summary>
public static class Taps
{
    /// <summary>The tappable button named <paramref name="name"/> after a fresh layout, or null when none could be tapped now.</summary>
    public static Button? FindTappable(this GameEngine engine, string name)
    {
        engine.UI.Layout();
        return engine.UI.FindButton(name);
    }

    /// <summary>Taps the button named <paramref name="name"/>; fails the test when it cannot be tapped.</summary>
    public static void Tap(this GameEngine engine, string name)
    {
        var button = engine.FindTappable(name);
        Assert.True(button is not null, $"No tappable button '{name}'.");
        Assert.True(engine.UI.Click(button!), $"The tap did not reach '{name}'.");
    }
}
