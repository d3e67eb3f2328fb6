namespace Stackfort.Platform;

/// <summary>
/// What a run started from, so that a replay can start from the same: the game's version, the seed, the launch
/// options that change play, the screen, and the preference store as it was read (the saved match, settings and
/// records the run began with).
/// </summary>
public sealed record JournalHeader
{
    public required string GameVersion { get; init; }

    public required int Seed { get; init; }

    public required string StartScene { get; init; }

    public bool Dev { get; init; }

    /// <summary>The master volume given on the command line for the run, if one was.</summary>
    public float? VolumeOverride { get; init; }

    public ScreenSize Screen { get; init; } = ScreenSize.Portrait;

    public DateTime StartedUtc { get; init; }

    /// <summary>The preference store's content in its file form; empty for an empty store.</summary>
    public byte[] Preferences { get; init; } = [];

    internal void Write(JournalBuffer b)
    {
        b.WriteString(GameVersion);
        b.WriteInt32(Seed);
        b.WriteString(StartScene);
        b.WriteByte(Dev ? (byte)1 : (byte)0);
        b.WriteFloat(VolumeOverride ?? float.NaN);
        b.WriteInt32(Screen.Width);
        b.WriteInt32(Screen.Height);
        b.WriteInt64(StartedUtc.Ticks);
        b.WriteBytes(Preferences);
    }

    internal static JournalHeader Read(ref JournalSpan s)
    {
        string version = s.ReadString(256);
        int seed = s.ReadInt32();
        string scene = s.ReadString(256);
        byte dev = s.ReadByte();
        if (dev > 1) throw new InvalidDataException("the development flag is neither on nor off");
        float volume = s.ReadFloat();
        if (!float.IsNaN(volume) && !(volume >= 0f && volume <= 1f)) throw new InvalidDataException($"the volume {volume} is outside 0..1");
        int width = s.ReadInt32(), height = s.ReadInt32();
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384) throw new InvalidDataException($"the screen {width} x {height} is not a screen");
        long ticks = s.ReadInt64();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new InvalidDataException("the start time is not a time");
        byte[] prefs = s.ReadBytes(JournalFormat.MaxRecordLength).ToArray();
        if (s.Remaining != 0) throw new InvalidDataException("the header has bytes past its end");
        return new JournalHeader
        {
            GameVersion = version,
            Seed = seed,
            StartScene = scene,
            Dev = dev == 1,
            VolumeOverride = float.IsNaN(volume) ? null : volume,
            Screen = new ScreenSize(width, height),
            StartedUtc = new DateTime(ticks, DateTimeKind.Utc),
            Preferences = prefs,
        };
    }
}
