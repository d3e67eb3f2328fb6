using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// The raylib sounds of one clip: the loaded sound and a few aliases that share its samples, so that several plays
/// of the clip overlap. A play takes a voice that is free, else the one started longest ago.
/// </summary>
public sealed class ClipVoices : IDisposable
{
    public const int VoiceCount = 6;

    private readonly Sound[] _voices;
    private readonly AudioSource?[] _owners;
    private int _next;

    private ClipVoices(Sound source)
    {
        _voices = new Sound[VoiceCount];
        _owners = new AudioSource?[VoiceCount];
        _voices[0] = source;
        for (int i = 1; i < VoiceCount; i++) _voices[i] = Raylib.LoadSoundAlias(source);
    }

    /// <summary>Hands the clip's samples to raylib (it copies them into the device format).</summary>
    public static unsafe ClipVoices Load(AudioClip clip)
    {
        if (clip.Channels <= 0 || clip.SampleRate <= 0 || clip.Samples.Length < clip.Channels)
            throw new InvalidDataException($"'{clip.Path}' has no playable samples.");
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                // raylib 5.5 counts frames (samples per channel) in this field, whatever its C# name.
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            Sound sound = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(sound)) throw new InvalidDataException($"raylib could not load '{clip.Path}'.");
            return new ClipVoices(sound);
        }
    }

    public void Play(AudioSource source)
    {
        int voice = -1;
        for (int i = 0; i < VoiceCount; i++)
        {
            int k = (_next + i) % VoiceCount;
            if (!Raylib.IsSoundPlaying(_voices[k]))
            {
                voice = k;
                break;
            }
        }
        // All busy: cut the oldest, which is the next in round-robin order.
        if (voice < 0) voice = _next;
        _next = (voice + 1) % VoiceCount;

        Sound s = _voices[voice];
        Raylib.StopSound(s);
        Raylib.SetSoundVolume(s, source.Volume);
        Raylib.SetSoundPitch(s, Math.Clamp(source.Pitch, 0.05f, 8f));
        Raylib.PlaySound(s);
        _owners[voice] = source;
    }

    /// <summary>Stops the voice this source is playing on, if it still is.</summary>
    public void Stop(AudioSource source)
    {
        for (int i = 0; i < VoiceCount; i++)
        {
            if (!ReferenceEquals(_owners[i], source)) continue;
            Raylib.StopSound(_voices[i]);
            _owners[i] = null;
        }
    }

    public void Dispose()
    {
        for (int i = 1; i < VoiceCount; i++) Raylib.UnloadSoundAlias(_voices[i]);
        Raylib.UnloadSound(_voices[0]);
        Array.Clear(_owners);
    }
}
