using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Turns sprites white for a moment: every activation blinks the targets white and back a few times over its
/// duration. Each target keeps its own material, which is put back after every blink.
/// </summary>
public sealed class Flash : Behaviour, IReusable
{
    public const string WhiteMaterialPath = "Materials/FlashWhite";

    /// <summary>The objects whose sprites turn white; the flash's own object is added on creation.</summary>
    public List<SceneObject> flashTargets = new(TargetCapacity);

    /// <summary>White blinks per activation.</summary>
    public int flashTimes = 1;

    /// <summary>Seconds one activation lasts.</summary>
    public float duration = 0.25f;

    private static Material? whiteMaterial;

    // Sized when the object is built, for the one or two pictures a flash usually has, so its first use fills them
    // without growing them.
    private readonly Dictionary<SceneObject, SpriteRenderer> spriteRendererByObject = new(TargetCapacity);
    private readonly Dictionary<SceneObject, Material> materialByObject = new(TargetCapacity);
    private const int TargetCapacity = 2;
    // Room for the blinks of a heavy hail of hits, so hits allocate nothing.
    private readonly List<Blink> _running = new(RunningCapacity);
    private const int RunningCapacity = 32;

    static Flash()
    {
        StaticState.Register(() => whiteMaterial = null);
    }

    protected override void OnCreate()
    {
        flashTargets.Add(Owner);
        for (int i = 0; i < flashTargets.Count; i++)
        {
            SceneObject? target = flashTargets[i];
            if (target == null || spriteRendererByObject.ContainsKey(target)) continue;
            SpriteRenderer? sr = target.GetComponent<SpriteRenderer>();
            if (sr == null)
            {
                World.Log.Warning($"Flash on '{Owner.Name}': '{target.Name}' has no sprite renderer to flash.");
                continue;
            }
            spriteRendererByObject[target] = sr;
            // The renderer's own material, so a later tint of it is what comes back after a blink.
            materialByObject[target] = sr.Material;
        }
        whiteMaterial ??= LoadWhiteMaterial(World);
    }

    /// <summary>
    /// Starts one flash; every call starts another, independently of the running ones. White at once. The flash is
    /// switched on for it: it switches itself off once no blink is left, so the many idle ones of a fight cost the
    /// every-frame pass nothing.
    /// </summary>
    public void Activate()
    {
        if (flashTimes <= 0) return;
        Enabled = true;
        SetWhite();
        _running.Add(new Blink { whitesLeft = flashTimes - 1, white = true, wakeAt = World.Time.Time + HalfInterval });
    }

    /// <summary>Ends every running flash where it stands, leaving the material as it is.</summary>
    public void Stop() => _running.Clear();

    /// <summary>A pooled picture back in play: no blink running and its own material showing.</summary>
    public void ResetForReuse()
    {
        _running.Clear();
        SetDefault();
    }

    /// <summary>Gives every target the white material.</summary>
    public void SetWhite()
    {
        Material white = whiteMaterial ??= LoadWhiteMaterial(World);
        foreach (KeyValuePair<SceneObject, SpriteRenderer> pair in spriteRendererByObject)
            if (SceneObject.Exists(pair.Key)) pair.Value.OverrideMaterial = white;
    }

    /// <summary>Gives every target its own material back.</summary>
    public void SetDefault()
    {
        foreach (KeyValuePair<SceneObject, SpriteRenderer> pair in spriteRendererByObject)
            if (SceneObject.Exists(pair.Key))
            {
                pair.Value.OverrideMaterial = null;
                pair.Value.Material = materialByObject[pair.Key];
            }
    }

    // Each flash alternates white and its own material every half interval of game time, flashTimes times, and
    // ends half an interval after its last return to normal. Kept as values, so a hit allocates nothing.
    protected override void Update()
    {
        if (_running.Count == 0)
        {
            Enabled = false;
            return;
        }
        double now = World.Time.Time;
        for (int i = 0; i < _running.Count; i++)
        {
            Blink b = _running[i];
            if (now < b.wakeAt) continue;
            if (b.white)
            {
                SetDefault();
                b.white = false;
            }
            else if (b.whitesLeft > 0)
            {
                SetWhite();
                b.white = true;
                b.whitesLeft--;
            }
            else
            {
                _running.RemoveAt(i--);
                continue;
            }
            b.wakeAt = now + HalfInterval;
            _running[i] = b;
        }
    }

    private float HalfInterval => flashTimes > 0 ? duration / flashTimes * 0.5f : 0f;

    private struct Blink
    {
        public int whitesLeft;
        public bool white;
        public double wakeAt;
    }

    private static Material LoadWhiteMaterial(World world)
    {
        try
        {
            return world.Resources.Material(WhiteMaterialPath);
        }
        catch (MissingResourceException e)
        {
            world.Log.Warning($"Flash: {e.Message}; flashing with a plain white-flash material instead.");
            return new Material("FlashWhite", Rgba.White, whiteFlash: true);
        }
    }
}
