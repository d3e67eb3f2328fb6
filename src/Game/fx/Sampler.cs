using System.Collections;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Plays every sound as a one-shot: a short-lived object with an audio source, removed once the clip's length
/// has passed in game time. Positional sounds fade with the distance from the camera; interface sounds ride on
/// the camera at full volume. Both hand back the source so the caller can vary its volume and pitch at once.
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

    /// <summary>What a removal routine removes, and after how many seconds of game time.</summary>
    public sealed class CoroutineData
    {
        public readonly SceneObject _object;
        public readonly float delay;

        public CoroutineData(SceneObject _object, float delay)
        {
            this._object = _object;
            this.delay = delay;
        }
    }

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
    public static AudioSource Play(AudioClip clip, Vec3 atPosition, float maxDistance)
    {
        World world = World.Current;
        AudioSource source = StartSource(clip);
        SceneObject o = source.Owner;

        SceneObject? misc = GameManager.Misc;
        if (SceneObject.Exists(misc)) o.SetParent(misc);
        else world.Spawn(o);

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

        RemoveLater(o, clip);
        return source;
    }

    // A fresh object of the clip's name that plays it from now on; the caller places it.
    private static AudioSource StartSource(AudioClip clip)
    {
        var o = new SceneObject(clip.Name);
        AudioSource source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        return source;
    }

    /// <summary>
    /// A sound of the world at the usual hearing distance, a little different each time: its volume moved by
    /// volumeShift plus or minus 0.05, its pitch by up to pitchSpread either way.
    /// </summary>
    public static AudioSource PlayVaried(AudioClip clip, Vec3 atPosition, float volumeShift, float pitchSpread)
    {
        GameRandom random = World.Current.Random;
        AudioSource s = Play(clip, atPosition, HearingDistance);
        s.Volume += random.Range(-0.05f, 0.05f) + volumeShift;
        s.Pitch += random.Range(-pitchSpread, pitchSpread);
        return s;
    }

    /// <summary>An interface sound: on the camera, full volume, normal pitch.</summary>
    public static AudioSource PlayUI(AudioClip clip)
    {
        World world = World.Current;
        AudioSource source = StartSource(clip);
        SceneObject o = source.Owner;

        Camera? cam = world.MainCamera;
        if (cam != null)
        {
            o.SetParent(cam.Owner);
            o.LocalPosition = Vec3.Zero;
        }
        else
        {
            world.Log.Warning($"Sampler: no main camera to carry '{clip.Name}'; it plays from the scene root.");
            world.Spawn(o);
        }

        RemoveLater(o, clip);
        return source;
    }

    /// <summary>Waits the delay in game time (standing still while paused), then removes the object.</summary>
    public IEnumerator DestroyObjectDelayed(CoroutineData data)
    {
        yield return Wait.Seconds(data.delay);
        if (SceneObject.Exists(data._object)) data._object.Destroy();
    }

    private static void RemoveLater(SceneObject o, AudioClip clip)
    {
        Sampler? s = instance;
        if (Exists(s) && s!.IsActiveAndEnabled)
        {
            s.StartRoutine(s.DestroyObjectDelayed(new CoroutineData(o, clip.Length)));
            return;
        }
        // The sound still plays; its object goes with the scene.
        World.Current.Log.Warning($"Sampler: no live sampler to remove '{clip.Name}' after it has played; it stays until the scene ends.");
    }
}
