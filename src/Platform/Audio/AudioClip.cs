namespace Stackfort.Platform;

/// <summary>A sound loaded from a WAV file: mono or stereo 16-bit samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string path, int sampleRate, int channels, short[] samples)
    {
        Name = name;
        Path = path;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    /// <summary>The asset name: the last segment of the resource path ("placeFloor").</summary>
    public string Name { get; }

    /// <summary>The resource path ("Sounds/placeFloor").</summary>
    public string Path { get; }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Interleaved 16-bit samples.</summary>
    public short[] Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate <= 0 || Channels <= 0 ? 0 : Samples.Length / (float)(SampleRate * Channels);

    /// <summary>Whatever the audio backend keeps for this clip.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
