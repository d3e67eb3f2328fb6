namespace Stackfort.Platform;

/// <summary>A one-shot audio source. Volume and pitch may be changed right after Play within the same frame.</summary>
public sealed class AudioSource : Component, IReusable
{
    private float _volume = 1f;
    private double _endsAt;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    public float Pitch { get; set; } = 1f;

    /// <summary>Playing from Play until the clip's length (at this pitch) has passed in real time, or Stop.</summary>
    public bool IsPlaying => _endsAt > 0 && World.Time.RealTime < _endsAt;

    public void Play()
    {
        if (Clip == null) return;
        float pitch = Pitch <= 0.01f ? 0.01f : Pitch;
        _endsAt = World.Time.RealTime + Clip.Length / pitch;
        World.Audio.Started(this);
    }

    public void Stop()
    {
        if (_endsAt <= 0) return;
        _endsAt = 0;
        World.Audio.Stopped(this);
    }

    /// <summary>A pooled source plays its next clip from the default volume and pitch.</summary>
    public void ResetForReuse()
    {
        Stop();
        Clip = null;
        _volume = 1f;
        Pitch = 1f;
    }

    internal override void Unregister(World world)
    {
        if (_endsAt > 0) world.Audio.Stopped(this);
        _endsAt = 0;
    }
}
