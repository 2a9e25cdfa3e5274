using HexDerby.Engine.Audio;
using HexDerby.Game.Model;

namespace HexDerby.Game.Core;

/// <summary>Switches all sound on or off and keeps the choice in the profile.</summary>
public sealed class SoundSettings
{
    private readonly Player player;

    /// <summary>Applies the profile's choice to the global volume at once.</summary>
    public SoundSettings(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        this.player = player;
        AudioListener.Volume = player.MuteSound ? 0f : 1f;
    }

    public void On()
    {
        AudioListener.Volume = 1f;
        player.MuteSound = false;
        player.Save();
    }

    public void Off()
    {
        AudioListener.Volume = 0f;
        player.MuteSound = true;
        player.Save();
    }
}
