/*
 * Turns numbered voices and fire-and-forget plays into raylib calls, creating native objects on
 * first use and keeping them for reuse. Start picks one of two paths: a loop streams from a WAV
 * copy in native memory, anything else plays an alias of a sound that GetSound caches per clip.
 * PlayOneShot bypasses the voices and takes its aliases from a small ring of slots. Looping voices
 * are also held in a list that Update walks to feed their streams, so Update has to be called
 * regularly while loops play. Without a device the constructor leaves IsAvailable false, and no
 * voice, slot or sound is ever created.
 */
using HexDerby.Engine.Audio;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace HexDerby.Desktop.Audio;

/// <summary>
/// Plays the engine's audio through raylib: each clip becomes one sound, each voice an alias of it (so several
/// sources can play one clip), looping voices a music stream of an in-memory WAV so the loop has no gap.
/// Without a device everything is a silent no-op, announced by one warning.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>
    /// Up to this many one-shots can overlap; the next one takes over the oldest slot even if it is
    /// still sounding.
    /// </summary>
    private const int ONE_SHOT_SLOTS = 8;

    /// <summary>
    /// Keyed by clip identity, so two clips with equal samples get separate sounds. Entries stay
    /// until Dispose, because aliases play from their sample data.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly Slot[] oneShots = new Slot[ONE_SHOT_SLOTS];
    /// <summary>
    /// The voices whose streams Update feeds. StopVoice takes a voice out before Start adds it
    /// again, so none is listed twice.
    /// </summary>
    private readonly List<Voice> looping = new();
    private int nextOneShot;

    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Alias;
        public bool HasAlias;
        public Music Music;
        /// <summary>
        /// The WAV bytes the stream reads while it plays; ReleaseMusic frees them.
        /// </summary>
        public IntPtr MusicData;
        public bool HasMusic;
        public bool IsLooping;
    }

    /// <summary>
    /// A null Clip marks an empty slot, whose Alias must not be used.
    /// </summary>
    private struct Slot
    {
        public AudioClip? Clip;
        public Sound Alias;
    }

    public RaylibAudio(ILogger log)
    {
        RaylibLog.Quiet = true; // a missing device is reported once, below
        try
        {
            AlsaMessages.Hush(Raylib.InitAudioDevice);
            IsAvailable = Raylib.IsAudioDeviceReady();
        }
        finally
        {
            RaylibLog.Quiet = false;
        }
        if (!IsAvailable)
        {
            log.LogWarning("No audio device could be opened: the game runs silent.");
            log.LogDebug("The sound library reported {Count} problems while looking for a device", AlsaMessages.Swallowed);
        }
    }

    public bool IsAvailable { get; }

    public void Start(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!IsAvailable)
        {
            return;
        }
        var v = GetVoice(voice);
        // Stopping first also removes a looping voice from the list, which the Add below relies
        // on.
        StopVoice(v);
        if (loop)
        {
            if (!v.HasMusic || v.Clip != clip)
            {
                ReleaseMusic(v);
                LoadMusic(v, clip);
            }
            v.Clip = clip;
            v.IsLooping = true;
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
            Raylib.PlayMusicStream(v.Music);
            looping.Add(v);
            return;
        }
        if (!v.HasAlias || v.Clip != clip)
        {
            ReleaseAlias(v);
            v.Alias = Raylib.LoadSoundAlias(GetSound(clip));
            v.HasAlias = true;
        }
        v.Clip = clip;
        v.IsLooping = false;
        Raylib.SetSoundVolume(v.Alias, volume);
        Raylib.SetSoundPitch(v.Alias, pitch);
        Raylib.PlaySound(v.Alias);
    }

    public void Stop(int voice)
    {
        if (IsAvailable && voices.TryGetValue(voice, out var v))
        {
            StopVoice(v);
        }
    }

    /// <summary>
    /// Adjusts whichever of stream or alias was started last; a voice number that was never started
    /// is ignored.
    /// </summary>
    public void SetVoice(int voice, float volume, float pitch)
    {
        if (!IsAvailable || !voices.TryGetValue(voice, out var v))
        {
            return;
        }
        if (v.IsLooping && v.HasMusic)
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
        }
        else if (v.HasAlias)
        {
            Raylib.SetSoundVolume(v.Alias, volume);
            Raylib.SetSoundPitch(v.Alias, pitch);
        }
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (!IsAvailable)
        {
            return;
        }
        // Slot is a struct, so without the ref a newly loaded alias would be stored in a copy and
        // lost.
        ref Slot slot = ref oneShots[nextOneShot];
        // Moves round the ring: after slot 7, (7 + 1) % 8 gives slot 0.
        nextOneShot = (nextOneShot + 1) % ONE_SHOT_SLOTS;
        if (slot.Clip != clip)
        {
            if (slot.Clip is not null)
            {
                Raylib.StopSound(slot.Alias);
                Raylib.UnloadSoundAlias(slot.Alias);
            }
            slot.Alias = Raylib.LoadSoundAlias(GetSound(clip));
            slot.Clip = clip;
        }
        Raylib.SetSoundVolume(slot.Alias, volume);
        Raylib.SetSoundPitch(slot.Alias, pitch);
        Raylib.PlaySound(slot.Alias);
    }

    public void SetMasterVolume(float volume)
    {
        if (IsAvailable)
        {
            Raylib.SetMasterVolume(volume);
        }
    }

    /// <summary>
    /// Needs no device check, since voices is empty without one. The clip's cached sound stays for
    /// other users.
    /// </summary>
    public void ReleaseVoice(int voice)
    {
        if (!voices.Remove(voice, out var v))
        {
            return;
        }
        StopVoice(v);
        ReleaseAlias(v);
        ReleaseMusic(v);
    }

    public void Update()
    {
        for (int i = 0; i < looping.Count; i++)
        {
            Raylib.UpdateMusicStream(looping[i].Music);
        }
    }

    private Voice GetVoice(int voice)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            v = new Voice();
            voices[voice] = v;
        }
        return v;
    }

    /// <summary>
    /// Only halts playback: the alias and the stream stay loaded, so starting the same clip again
    /// can skip the loading.
    /// </summary>
    private void StopVoice(Voice v)
    {
        if (v.HasAlias)
        {
            Raylib.StopSound(v.Alias);
        }
        if (v.HasMusic && v.IsLooping)
        {
            Raylib.StopMusicStream(v.Music);
            looping.Remove(v);
        }
        v.IsLooping = false;
    }

    private Sound GetSound(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }
        short[] pcm = ToPcm16(clip.Samples);
        fixed (short* data = pcm)
        {
            // raylib copies the samples, so the managed array may go; never UnloadWave this wave
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = sound;
        return sound;
    }

    private static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping keeps loud samples from overflowing the short: 1.7 becomes 32767, -1
            // becomes -32767, and 0.5 is cut from 16383.5 to 16383.
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        }
        return pcm;
    }

    /// <summary>A music stream over a WAV image of the clip in native memory, which must outlive the stream.</summary>
    private static void LoadMusic(Voice v, AudioClip clip)
    {
        byte[] wav = WaveFile.Encode(ToPcm16(clip.Samples), clip.SampleRate);
        // Native memory, because the stream keeps reading after this method returns, when a
        // managed array could be moved or collected. It comes from raylib's allocator and so goes
        // back through MemFree.
        IntPtr data = (IntPtr)Raylib.MemAlloc((uint)wav.Length);
        wav.AsSpan().CopyTo(new Span<byte>((void*)data, wav.Length));
        // The file type tells raylib which decoder to use; it is a C string, hence the closing
        // zero.
        fixed (byte* type = ".wav\0"u8)
        {
            v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data, wav.Length);
        }
        v.Music.Looping = true;
        v.MusicData = data;
        v.HasMusic = true;
    }

    private static void ReleaseAlias(Voice v)
    {
        if (v.HasAlias)
        {
            Raylib.UnloadSoundAlias(v.Alias);
            v.HasAlias = false;
        }
    }

    private void ReleaseMusic(Voice v)
    {
        if (!v.HasMusic)
        {
            return;
        }
        // Order matters: leave the list so Update cannot feed a dead stream, unload the stream,
        // and only then free the bytes it reads.
        looping.Remove(v);
        Raylib.UnloadMusicStream(v.Music);
        Raylib.MemFree((void*)v.MusicData);
        v.HasMusic = false;
    }

    /// <summary>
    /// Aliases borrow the samples of the cached sounds, so voices and slots go first, then the
    /// sounds, and the device closes last.
    /// </summary>
    public void Dispose()
    {
        if (!IsAvailable)
        {
            return;
        }
        foreach (var v in voices.Values)
        {
            StopVoice(v);
            ReleaseAlias(v);
            ReleaseMusic(v);
        }
        voices.Clear();
        for (int i = 0; i < oneShots.Length; i++)
        {
            if (oneShots[i].Clip is not null)
            {
                Raylib.UnloadSoundAlias(oneShots[i].Alias);
                oneShots[i] = default;
            }
        }
        foreach (var s in sounds.Values)
        {
            Raylib.UnloadSound(s);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
