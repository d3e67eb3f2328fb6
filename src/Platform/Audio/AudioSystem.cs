namespace Stackfort.Platform;

/// <summary>
/// Collects the sources started during a frame and hands them to the backend at the end of the frame, after the
/// callers have set their volume and pitch. Every played sound is recorded so that tests can assert it.
/// </summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private readonly List<AudioSource> _started = new();
    private float _listenerVolume = 1f;

    internal AudioSystem(World world) => _world = world;

    public IAudioBackend? Backend { get; set; }

    /// <summary>The master volume, 0..1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = Mathx.Clamp01(float.IsNaN(value) ? 1 : value);
            Backend?.SetListenerVolume(_listenerVolume);
        }
    }

    /// <summary>Every sound played so far (tests read it; the window leaves it off).</summary>
    public List<PlayedSound> Played { get; } = new();

    public bool RecordPlayed { get; set; } = true;

    /// <summary>Makes room for this many sounds started in one frame, so that starting them allocates nothing.</summary>
    public void Reserve(int sounds) => _started.EnsureCapacity(sounds);

    internal void Started(AudioSource s)
    {
        if (!_started.Contains(s)) _started.Add(s);
    }

    internal void Stopped(AudioSource s)
    {
        _started.Remove(s);
        Backend?.Stop(s);
    }

    /// <summary>End of the frame: start what was played this frame.</summary>
    internal void Flush()
    {
        for (int i = 0; i < _started.Count; i++)
        {
            AudioSource s = _started[i];
            if (RecordPlayed) Played.Add(new PlayedSound(s.Clip?.Name ?? "", s.Volume, s.Pitch, _world.Time.FrameCount, s.Owner.Position));
            Backend?.Play(s);
        }
        _started.Clear();
    }
}
