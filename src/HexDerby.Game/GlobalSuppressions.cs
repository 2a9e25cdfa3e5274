using System.Diagnostics.CodeAnalysis;

// The one list of what the naming and unused-member rules must leave alone, because it is fixed outside this code.
// Names: the analytics constants are the event and parameter keys the reports and their readers share; the profile
// fields are the keys of every stored profile; the preference key and the probe's flag keep the names their readers
// know them by. Renaming any of them breaks a stored file or a reader. (Misspelt fixed names such as
// MissionsRewardRecieved and GPDRShowRequest keep their spelling for the same reason; no rule here checks spelling.)
// Members: fields and parameters the agreed shape of these types includes, kept even where this code reads nothing
// through them, so the types keep that shape for their callers.
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "analytics keys shared with the reports", Scope = "type", Target = "~T:HexDerby.Game.AnalyticsSystems.Analytics.Events")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "analytics keys shared with the reports", Scope = "type", Target = "~T:HexDerby.Game.AnalyticsSystems.Analytics.Params")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "analytics keys shared with the reports", Scope = "type", Target = "~T:HexDerby.Game.AnalyticsSystems.Analytics.AdsParams")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "analytics keys shared with the reports", Scope = "type", Target = "~T:HexDerby.Game.AnalyticsSystems.Analytics.Attributes")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "the preference key of the stored profile", Scope = "member", Target = "~F:HexDerby.Game.Common.Prefs.PlayerDataKey")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "a key of the stored profile", Scope = "member", Target = "~F:HexDerby.Game.Model.Player.MissionsIssueDateRaw")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "a key of the stored profile", Scope = "member", Target = "~F:HexDerby.Game.Model.Player.lastStartDay")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "the probe's flag as its readers name it", Scope = "member", Target = "~F:HexDerby.Game.Core.Pinger.isConnected")]
[assembly: SuppressMessage("Style", "IDE0060:Remove unused parameter", Justification = "the collision handler's agreed signature names both cars", Scope = "member", Target = "~M:HexDerby.Game.Core.Game.ProcessCollision(HexDerby.Game.Core.Car,HexDerby.Game.Core.Car)")]
[assembly: SuppressMessage("Style", "IDE0060:Remove unused parameter", Justification = "every popup is set up alike, with the configuration", Scope = "member", Target = "~M:HexDerby.Game.UI.RateUsPanel.Setup(HexDerby.Game.Core.IMeta,HexDerby.Game.Configuration.GameConfig,HexDerby.Game.Common.ExternalLinks)")]
[assembly: SuppressMessage("Style", "IDE0052:Remove unread private members", Justification = "the launcher holds the car that carries it", Scope = "member", Target = "~F:HexDerby.Game.Core.Bonuses.RocketLauncher.rocketOwner")]
[assembly: SuppressMessage("Style", "IDE0052:Remove unread private members", Justification = "the popup holds the controller it was set up with", Scope = "member", Target = "~F:HexDerby.Game.UI.SettingsPopup.meta")]
