using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Plays every sound as a one-shot: an object with an audio source, rented from the world's pool and given back
/// once the clip's length has passed in game time. Positional sounds fade with the distance from the camera;
/// interface sounds ride on the camera at full volume. Both hand back the source so the caller can vary its volume
/// and pitch at once.
/// </summary>
public sealed class Sampler : Behaviour
{
    public static Sampler? instance;

    /// <summary>How far away a sound of the world can be heard.</summary>
    public const float HearingDistance = 15f;

    /// <summary>The common interface sounds by name; filled by the first sampler of the process and kept.</summary>
    public static readonly Dictionary<string, AudioClip> commonClips = new();

    private static readonly (string Name, string Path)[] CommonSounds =
    [
        ("uiSwitch", "Sounds/uiSwitch"),
        ("waveStart", "Sounds/waveStart"),
        ("uiWhoosh", "Sounds/uiWhoosh"),
        ("coinsPickup", "Sounds/coinsPickup"),
        ("uiDecline", "Sounds/uiDecline"),
        ("uiClock", "Sounds/uiClock"),
    ];

    static Sampler()
    {
        StaticState.Register(() =>
        {
            instance = null;
            commonClips.Clear();
        });
    }

    /// <summary>The pool the sound objects come from.</summary>
    public const string SoundPoolName = "Sound";

    // The sounds playing now with the game time at which each goes back to the pool.
    private readonly List<(AudioSource Source, double EndsAt)> _playing = new();

    protected override void Start()
    {
        instance = this;
        if (commonClips.Count > 0) return;
        foreach ((string name, string path) in CommonSounds)
        {
            AudioClip? clip = World.Resources.TryClip(path, $"Sampler, common sound '{name}'");
            if (clip != null) commonClips[name] = clip;
        }
    }

    /// <summary>A sound at a world position: full volume at the camera, silent at maxDistance and beyond.</summary>
    public static AudioSource Play(World world, AudioClip clip, Vec3 atPosition, float maxDistance)
    {
        SceneObject? misc = GameManager.Misc;
        AudioSource source = StartSource(world, clip, SceneObject.Exists(misc) ? misc : null, atPosition);
        SceneObject o = source.Owner;

        Camera? cam = world.MainCamera;
        if (cam == null)
        {
            world.Log.Warning($"Sampler: no main camera to hear '{clip.Name}' from; it plays at full volume.");
            o.Position = atPosition;
            source.Volume = 1f;
        }
        else
        {
            // On the camera's plane: only the x-y distance counts.
            Vec3 camPos = cam.Owner.Position;
            o.Position = new Vec3(atPosition.X, atPosition.Y, camPos.Z);
            float d = Vec3.Distance(camPos, o.Position);
            source.Volume = maxDistance > 0 ? 1f - Mathx.Clamp01(d / maxDistance) : d > 0 ? 0f : 1f;
        }

        RemoveLater(world, o, clip);
        // With the sound effects off it never reaches the speakers; the caller may still tune it.
        if (!GameSettings.SoundEffectsOn) source.Stop();
        return source;
    }

    // A pooled object of the clip's name under the parent that plays it from now on.
    private static AudioSource StartSource(World world, AudioClip clip, SceneObject? parent, Vec3 position)
    {
        SceneObject o = world.Pools.Of(SoundPoolName, SoundObjectBuilder).Rent(parent, position, 0f);
        o.Name = clip.Name;
        AudioSource source = o.GetComponent<AudioSource>()!;
        source.Clip = clip;
        source.Play();
        return source;
    }

    /// <summary>Builds the objects of the sound pool.</summary>
    public static readonly Func<SceneObject> SoundObjectBuilder = BuildSoundObject;

    private static SceneObject BuildSoundObject()
    {
        var o = new SceneObject(SoundPoolName);
        o.AddComponent<AudioSource>();
        return o;
    }

    /// <summary>
    /// A sound of the world at the usual hearing distance, a little different each time: its volume moved by
    /// volumeShift plus or minus 0.05, its pitch by up to pitchSpread either way.
    /// </summary>
    public static AudioSource PlayVaried(World world, AudioClip clip, Vec3 atPosition, float volumeShift, float pitchSpread)
    {
        GameRandom random = world.Random;
        AudioSource s = Play(world, clip, atPosition, HearingDistance);
        s.Volume += random.Range(-0.05f, 0.05f) + volumeShift;
        s.Pitch += random.Range(-pitchSpread, pitchSpread);
        return s;
    }

    /// <summary>The common whoosh of a side panel sliding in (a little low) or out (lower), its pitch a little random.</summary>
    public static void PlayPanelWhoosh(World world, bool show)
    {
        if (!commonClips.TryGetValue("uiWhoosh", out AudioClip? whoosh)) return;
        AudioSource source = PlayUI(world, whoosh);
        source.Pitch += (show ? -0.1f : -0.45f) + world.Random.Range(-0.05f, 0.05f);
    }

    /// <summary>An interface sound: on the camera, full volume, normal pitch.</summary>
    public static AudioSource PlayUI(World world, AudioClip clip)
    {
        Camera? cam = world.MainCamera;
        if (cam == null) world.Log.Warning($"Sampler: no main camera to carry '{clip.Name}'; it plays from the scene root.");
        AudioSource source = StartSource(world, clip, cam?.Owner, cam?.Owner.Position ?? Vec3.Zero);
        SceneObject o = source.Owner;
        if (cam != null) o.LocalPosition = Vec3.Zero;

        RemoveLater(world, o, clip);
        return source;
    }

    /// <summary>Each sound whose clip length has passed in game time (standing still while paused) goes back to the pool.</summary>
    protected override void Update()
    {
        double now = World.Time.Time;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            (AudioSource source, double endsAt) = _playing[i];
            if (now < endsAt) continue;
            _playing[i] = _playing[^1];
            _playing.RemoveAt(_playing.Count - 1);
            if (source.IsDestroyed) continue;
            source.Stop();
            source.Owner.Release();
        }
    }

    /// <summary>Makes room for this many sounds playing at once, so that a fight reaching them allocates nothing.</summary>
    public static void Reserve(World world, int sounds)
    {
        world.Audio.Reserve(sounds);
        if (Exists(instance)) instance._playing.EnsureCapacity(sounds);
    }

    private static void RemoveLater(World world, SceneObject o, AudioClip clip)
    {
        Sampler? s = instance;
        if (Exists(s) && s.IsActiveAndEnabled)
        {
            s._playing.Add((o.GetComponent<AudioSource>()!, s.World.Time.Time + clip.Length));
            return;
        }
        // The sound still plays; its object goes with the scene.
        world.Log.Warning($"Sampler: no live sampler to remove '{clip.Name}' after it has played; it stays until the scene ends.");
    }
}
