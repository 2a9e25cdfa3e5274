/*
 * Plants damaged profile texts in a scoped store, loads each through Player.Load and checks that
 * the player is usable, that a rejected text survives as a copy, and that the store reads cleanly
 * afterwards. Prefs keeps LastLoadProblem as static state, so the order of loads and checks
 * matters and samples run on one thread.
 */
using CsCheck;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Model;
using HexDerby.Game.Tests.Configuration;
using HexDerby.Game.Tests.Model;

namespace HexDerby.Game.Tests.Fuzz;

[Collection(PrefsCollection.NAME)]
public sealed class ProfileFuzzTests : IDisposable
{
    private const string VALID = """{"MatchesCount":12,"GlovesCount":2,"RocketCount":1,"WinCount":4,"LooseCount":8,"CurrentLevel":13,"Skin":"Taxi","OpenSkins":["Racer","Taxi"],"InterstitialsWatched":3,"BattleRewardedVideosWatched":1,"ShopRewardedVideosWatched":0,"ShopOpenCount":5,"IsRateUsCompleted":false,"DeclineRateUsCounter":1,"LastDeclineRateUsTime":"-8584989264854775808","MuteSound":true,"Nick":"","Missions":[{"Type":7,"MissionProgress":3},{"Type":1,"MissionProgress":0}],"MissionsRewardRecieved":false,"MissionsIssueDateRaw":-8584989264854775808,"LastMissionsIssueMatchesCount":0,"lastStartDay":357,"softMoney":1450}""";

    private readonly PrefsScope scope = new();
    private readonly GameConfig config = FakeTemplates.BuiltIn();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void DamagedProfiles_NeverCrash_AlwaysGiveAPlayableProfile_AndKeepTheText()
    {
        Mutations.Of(VALID).Sample(text =>
        {
            scope.Plant(text);
            // Copies from earlier samples may still lie in the scope, so only a growth in their
            // number shows that this load kept one.
            int copiesBefore = scope.UnreadableCopies().Length;

            var player = Player.Load(config);

            Assert.NotEmpty(player.OpenSkins);
            Assert.False(string.IsNullOrEmpty(player.Skin));
            Assert.NotNull(player.Missions);
            // This must be read before the second load below, which replaces the problem with its
            // own result. An empty text is exempt, as there is nothing to keep.
            if (Prefs.LastLoadProblem is not null && text.Length > 0)
            {
                // a damaged text is never dropped: its exact copy sits beside the store
                var copies = scope.UnreadableCopies();
                Assert.True(copies.Length > copiesBefore, $"no copy kept for: {Prefs.LastLoadProblem}");
                Assert.Contains(copies, c => File.ReadAllText(c) == text);
            }
            // whatever was loaded was stored again in a form that reads cleanly
            var again = Prefs.LoadPlayer();
            Assert.NotNull(again);
            Assert.Null(Prefs.LastLoadProblem);
        }, iter: 400, seed: "0N0XIzNsQ0O2", threads: 1); // the profile store is the game thread's: one at a time
    }
}
