using HexDerby.Engine.Storage;
using HexDerby.Game.Common;
using HexDerby.Game.Model;

// Saves the profile over and over, each time with MatchesCount one higher, and prints "saved N"
// after every save that returned. The parent kills this process at a random moment and checks that the
// stored profile is whole and holds either the last confirmed count or the one after it.
// With "shop" it buys skins through the game's shop instead (see ShopProbe).
if (args.Length == 2 && args[1] == "shop")
{
    return HexDerby.CrashProbe.ShopProbe.Run(args[0]);
}
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: HexDerby.CrashProbe DATA_DIR [shop]");
    return 2;
}
using var profileStore = GameServices.InstallProfileStore(new PreferenceStore(Path.Combine(args[0], "prefs.json")));
var player = Prefs.LoadPlayer() ?? new Player { Skin = "Racer", OpenSkins = new List<string> { "Racer" }, Missions = new List<MissionData>() };
var stdout = Console.Out;
while (true)
{
    player.MatchesCount++;
    player.SoftMoney = player.MatchesCount * 10;
    // vary the length so a torn write could not pass for a whole one
    player.Nick = new string('n', player.MatchesCount % 97);
    player.OpenSkins.Add("Skin" + player.MatchesCount);
    if (player.OpenSkins.Count > 40)
    {
        player.OpenSkins.RemoveRange(1, 20);
    }
    player.Save();
    stdout.WriteLine($"saved {player.MatchesCount}");
    stdout.Flush();
}
