using HexDerby.Engine;
using HexDerby.Engine.Audio;
using HexDerby.Game.Model;

namespace HexDerby.Game.Core;

/// <summary>The sound switch: all sound on or off through the global volume, remembered in the profile.</summary>
public sealed class SoundSettings
{
    private readonly Player player;
    private readonly AudioSystem audio;

    /// <summary>Applies the profile's choice to the engine running on this thread.</summary>
    public SoundSettings(Player player)
        : this(player, GameEngine.Current.Audio)
    {
    }

    public SoundSettings(Player player, AudioSystem audio)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(audio);
        this.player = player;
        this.audio = audio;
        audio.Volume = player.MuteSound ? 0f : 1f;
    }

    /// <summary>True while sound plays (the profile is not muted).</summary>
    public bool IsOn => !player.MuteSound;

    public void On()
    {
        audio.Volume = 1f;
        player.MuteSound = false;
        player.Save();
    }

    public void Off()
    {
        audio.Volume = 0f;
        player.MuteSound = true;
        player.Save();
    }
}
