using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// Plays the game's sounds on raylib's audio device. Each clip is turned into a raylib sound the first time it is
/// played and keeps a small pool of voices; the listener volume is raylib's master volume.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly List<ClipVoices> _loaded = new();
    private readonly HashSet<AudioClip> _broken = new();

    private RaylibAudioBackend()
    {
    }

    /// <summary>Where problems with single clips are reported (the device is opened before the world exists).</summary>
    public Log? Log { get; set; }

    /// <summary>Sounds handed to the device so far.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Clips turned into raylib sounds so far.</summary>
    public int ClipCount => _loaded.Count;

    /// <summary>Opens the default audio device; null (and the reason) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen(out string? problem)
    {
        problem = null;
        try
        {
            // raylib's own lines about a missing device would repeat ours; keep it quiet while it tries.
            RaylibLog.Muted = true;
            AlsaErrors.Silence(true);
            Raylib.InitAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = $"raylib's audio could not be loaded ({e.Message})";
            return null;
        }
        finally
        {
            RaylibLog.Muted = false;
            AlsaErrors.Silence(false);
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            problem = "no audio device could be opened";
            return null;
        }
        return new RaylibAudioBackend();
    }

    public void Play(AudioSource source)
    {
        AudioClip? clip = source.Clip;
        if (clip == null) return;
        if (clip.BackendHandle is not ClipVoices voices)
        {
            if (_broken.Contains(clip)) return;
            try
            {
                voices = ClipVoices.Load(clip);
            }
            catch (Exception e)
            {
                // One line per bad clip; the game goes on without that sound.
                _broken.Add(clip);
                Log?.Warning($"Sound '{clip.Path}' cannot be played: {e.Message}");
                return;
            }
            clip.BackendHandle = voices;
            _loaded.Add(voices);
        }
        voices.Play(source);
        PlayCount++;
    }

    public void Stop(AudioSource source)
    {
        if (source.Clip?.BackendHandle is ClipVoices voices) voices.Stop(source);
    }

    public void SetListenerVolume(float volume) => Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    public void Dispose()
    {
        foreach (ClipVoices v in _loaded) v.Dispose();
        _loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
