using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The player's settings, kept in the preference store so they come back every run: the master volume, the
/// match's sound effects, pausing when the window loses focus, and fullscreen. The window's own size and place
/// are kept by the desktop host beside them. A missing or broken value reads as its default.
/// </summary>
public static class GameSettings
{
    public const string VolumeKey = "settings_volume";
    public const string SoundEffectsKey = "settings_soundEffects";
    public const string PauseOnFocusLossKey = "settings_pauseOnFocusLoss";
    public const string FullscreenKey = "settings_fullscreen";
    public const string InterstitialsKey = "settings_interstitials";

    public const float DefaultVolume = 0.5f;

    /// <summary>A volume given on the command line: it holds for this run until the player moves the slider.</summary>
    public static float? VolumeOverride { get; set; }

    /// <summary>The sound effects setting as last applied: read for every sound, so it is kept at hand.</summary>
    public static bool SoundEffectsOn { get; private set; } = true;

    static GameSettings()
    {
        StaticState.Register(() =>
        {
            VolumeOverride = null;
            SoundEffectsOn = true;
        });
    }

    /// <summary>The master volume, 0 to 1.</summary>
    public static float Volume(World world)
    {
        if (VolumeOverride is float v) return Mathx.Clamp01(v);
        float stored = world.Prefs.GetFloat(VolumeKey, DefaultVolume);
        return float.IsFinite(stored) ? Mathx.Clamp01(stored) : DefaultVolume;
    }

    /// <summary>Sets, applies and keeps the master volume.</summary>
    public static void SetVolume(World world, float volume)
    {
        float v = float.IsFinite(volume) ? Mathx.Clamp01(volume) : DefaultVolume;
        VolumeOverride = null;
        world.Prefs.SetFloat(VolumeKey, v);
        world.Audio.ListenerVolume = v;
    }

    /// <summary>Shots, hits, deaths and explosions are heard; interface clicks always are.</summary>
    public static bool SoundEffects(World world) => GetFlag(world, SoundEffectsKey, true);

    public static void SetSoundEffects(World world, bool on)
    {
        SetFlag(world, SoundEffectsKey, on);
        SoundEffectsOn = on;
    }

    /// <summary>A match pauses when the window loses focus.</summary>
    public static bool PauseOnFocusLoss(World world) => GetFlag(world, PauseOnFocusLossKey, true);

    public static void SetPauseOnFocusLoss(World world, bool on) => SetFlag(world, PauseOnFocusLossKey, on);

    /// <summary>The window fills the screen; the host applies it.</summary>
    public static bool Fullscreen(World world) => GetFlag(world, FullscreenKey, false);

    /// <summary>Keeps the fullscreen wish and asks the host to follow it.</summary>
    public static void SetFullscreen(World world, bool on)
    {
        SetFlag(world, FullscreenKey, on);
        world.App.Fullscreen = on;
    }

    /// <summary>A card with a tip and the match's figures now and then between waves.</summary>
    public static bool Interstitials(World world) => GetFlag(world, InterstitialsKey, true);

    public static void SetInterstitials(World world, bool on) => SetFlag(world, InterstitialsKey, on);

    /// <summary>What a new run (and every match) starts with: the stored volume, sound effects and fullscreen wish.</summary>
    public static void ApplyAtStart(World world)
    {
        world.Audio.ListenerVolume = Volume(world);
        SoundEffectsOn = SoundEffects(world);
        world.App.Fullscreen = Fullscreen(world);
    }

    /// <summary>One log line with every setting, as a run starts with them.</summary>
    public static string Describe(World world) => string.Create(CultureInfo.InvariantCulture,
        $"Settings: volume {MathF.Round(Volume(world) * 100f)}%, sound effects {OnOff(SoundEffects(world))}, pause on focus loss {OnOff(PauseOnFocusLoss(world))}, fullscreen {OnOff(Fullscreen(world))}, cards between waves {OnOff(Interstitials(world))}.");

    private static string OnOff(bool on) => on ? "on" : "off";

    // Any value but 0 and 1 is a broken store: the default holds.
    private static bool GetFlag(World world, string key, bool fallback)
    {
        int v = world.Prefs.GetInt(key, fallback ? 1 : 0);
        return v == 0 || v == 1 ? v == 1 : fallback;
    }

    private static void SetFlag(World world, string key, bool on) => world.Prefs.SetInt(key, on ? 1 : 0);
}
