using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Audio;

/// <summary>Plays one clip at a time with a volume, pitch and looping; starting again cuts off what played.</summary>
/// <remarks>
/// Playback is tracked by the engine in real (unscaled) time, so <see cref="IsPlaying"/> behaves the same with or
/// without a sound device. A source stops when its object is deactivated or destroyed.
/// </remarks>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private float pitch = 1f;
    private bool registered;
    private AudioSystem? system;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    /// <summary>Playback speed factor; also scales the tone.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(value, 0.05f, 4f);
            Refresh();
        }
    }

    public bool Loop { get; set; }

    /// <summary>Starts <see cref="Clip"/> each time the object becomes active.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping) or <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip (at pitch 1) while playing.</summary>
    public float Time { get; private set; }

    /// <summary>The backend's voice number for this source (0 until it joins a live scene).</summary>
    public int Voice { get; internal set; }

    /// <summary>Starts <see cref="Clip"/> from the beginning; does nothing without a clip or outside a live scene.</summary>
    public void Play()
    {
        if (Clip is null || system is null || !IsActiveAndAlive)
        {
            return;
        }
        IsPlaying = true;
        Time = 0f;
        system.Backend?.Start(Voice, Clip, volume, pitch, Loop);
    }

    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }
        IsPlaying = false;
        Time = 0f;
        system?.Backend?.Stop(Voice);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at this source's pitch.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (system is null || !IsActiveAndAlive)
        {
            return;
        }
        system.Backend?.PlayOneShot(clip, Math.Clamp(volume * volumeScale, 0f, 1f), pitch);
    }

    /// <summary>Moves playback on by real seconds; a clip that has run out stops.</summary>
    internal void Advance(float seconds)
    {
        if (!IsPlaying || Clip is null)
        {
            return;
        }
        Time += seconds * pitch;
        float length = Clip.Length;
        if (Time < length)
        {
            return;
        }
        if (Loop && length > 0f)
        {
            Time %= length;
        }
        else
        {
            IsPlaying = false;
            Time = 0f;
        }
    }

    private void Refresh()
    {
        if (IsPlaying)
        {
            system?.Backend?.SetVoice(Voice, volume, pitch);
        }
    }

    internal override void OnAttachedToScene()
    {
        if (registered)
        {
            return;
        }
        system = Engine.Audio;
        system.Add(this);
        registered = true;
        if (PlayOnEnable && GameObject.ActiveInHierarchy)
        {
            Play();
        }
    }

    internal override void OnActiveChanged(bool active)
    {
        if (!active)
        {
            Stop();
        }
        else if (PlayOnEnable)
        {
            Play();
        }
    }

    internal override void OnTornDown()
    {
        if (!registered)
        {
            return;
        }
        Stop();
        system?.Remove(this);
        registered = false;
    }
}
