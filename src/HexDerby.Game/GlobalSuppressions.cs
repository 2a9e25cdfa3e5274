using System.Diagnostics.CodeAnalysis;

// The one list of names the naming rules must leave alone. They are fixed outside this code: the analytics constants
// are the keys the reports and their readers share, the profile fields are the keys of every stored profile, and the
// probe's flag and the preference key are the names the outside peers use. Renaming any of them breaks a stored file
// or a reader. (Misspelt fixed names such as MissionsRewardRecieved and GPDRShowRequest keep their spelling for the
// same reason; no rule here checks spelling, so they need no entry.)
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "analytics keys shared with the reports", Scope = "type", Target = "~T:HexDerby.Game.AnalyticsSystems.Analytics.Events")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "analytics keys shared with the reports", Scope = "type", Target = "~T:HexDerby.Game.AnalyticsSystems.Analytics.Params")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "analytics keys shared with the reports", Scope = "type", Target = "~T:HexDerby.Game.AnalyticsSystems.Analytics.AdsParams")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "analytics keys shared with the reports", Scope = "type", Target = "~T:HexDerby.Game.AnalyticsSystems.Analytics.Attributes")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "the key of the stored profile", Scope = "member", Target = "~F:HexDerby.Game.Common.Prefs.PlayerDataKey")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "a field of the stored profile", Scope = "member", Target = "~F:HexDerby.Game.Model.Player.MissionsIssueDateRaw")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "a field of the stored profile", Scope = "member", Target = "~F:HexDerby.Game.Model.Player.lastStartDay")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "the probe's flag as its readers name it", Scope = "member", Target = "~F:HexDerby.Game.Core.Pinger.isConnected")]
