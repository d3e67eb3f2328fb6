using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// What every placed module is: its kind, cell and height in the tower, the strength factor of its floor and its
/// upgrade tracks with the running totals of bought and possible levels. It re-applies saved levels on its first
/// frame, tints its upgrade ring toward green as levels are bought, flashes, squashes and clanks when hit and
/// shakes the camera when it dies.
/// </summary>
public sealed class BaseModule : Behaviour
{
    public const string VisualPath = "UniversalModuleChild/Visual";
    public const string SpritePath = "UniversalModuleChild/Visual/Sprite";
    public const string UpgradeColorPath = "UniversalModuleChild/Visual/UpgradeColor";
    public const string HitClipPath = "Sounds/moduleHit";

    /// <summary>Price added per level for each floor of height, in every track but the bank's.</summary>
    public const float additionalPriceOfUpgradePerFloor = 1.0f;

    /// <summary>Fully upgraded modules are tinted this green.</summary>
    public static readonly Rgba UpgradedColor = new(0.2f, 0.8f, 0.2f, 1f);

    private static readonly Vec3 HitSquash = new(-0.15f, -0.15f, 0f);
    private const float HitSquashSeconds = 0.15f;

    /// <summary>Module kind, written by placement: 0 cannon, 1 flamer, 2 repairer, 3 bank.</summary>
    public int moduleType = -1;

    /// <summary>The tower cell the module stands in, written by placement.</summary>
    public CellPos cellPosition;

    public int totalMaxLevels;
    public int totalLevels;

    /// <summary>The cell's row plus 15, written by placement: the height term of every price.</summary>
    public int heightFromFirstFloor;

    public Destructible? destructible;
    public Flash? spriteFlash;

    /// <summary>1.25 on an upgrade-zone floor, written by placement; multiplies every track's strength.</summary>
    public float zoneUpgrade = 1f;

    /// <summary>Saved track levels waiting to be re-applied on the first frame; set when a match is loaded.</summary>
    public List<SaveManager.UpgradeData>? upgradeLoad;

    /// <summary>The module's tracks in creation order.</summary>
    public readonly List<Upgrade> availableUpgrades = new();

    public Material? upgradeColorMaterial;
    public Rgba upgradeInitialColor = Rgba.White;

    private static AudioClip? hitClip;

    private SceneObject? _visual;
    private bool _deathSubscribed;

    // Hit squashes that have run their course, each with its offset taken back, shared by every module: a hit takes
    // one up again, so hits allocate nothing once as many as ever ran at once are made.
    private static readonly Stack<Squash> FreeSquashes = new();

    // Each module brings two to the stock when it is made, so the first crowd of hits in a fight makes none.
    private const int SquashesPerModule = 2;
    private static int _modulesAlive;
    private static int _squashesMade;

    // The squashes running on this module, linked through themselves so that a crowd of hits grows no list: when it
    // is destroyed their tweens end with it, uncompleted, so they are given back here instead, and the next module's
    // hits take them up.
    private Squash? _firstSquash;

    public event Action? OnSelected;
    public event Action? OnDeselected;

    static BaseModule()
    {
        StaticState.Register(() =>
        {
            hitClip = null;
            FreeSquashes.Clear();
            _modulesAlive = 0;
            _squashesMade = 0;
        });
    }

    protected override void OnCreate()
    {
        SceneObject? ring = Owner.Find(UpgradeColorPath);
        Renderer? ringRenderer = ring?.GetComponent<Renderer>();
        if (ringRenderer != null)
        {
            upgradeColorMaterial = ringRenderer.Material;
            upgradeInitialColor = upgradeColorMaterial.Color;
        }
        else World.Log.Warning($"BaseModule on '{Owner.Name}': no renderer at '{UpgradeColorPath}'; upgrades will not tint it.");

        destructible = GetComponent<Destructible>();
        if (destructible == null) World.Log.Warning($"BaseModule on '{Owner.Name}': no Destructible on the module; it takes no hits.");

        spriteFlash = Owner.Find(SpritePath)?.GetComponent<Flash>();
        _visual = Owner.Find(VisualPath);

        hitClip ??= World.Resources.TryClip(HitClipPath, nameof(BaseModule));
        _modulesAlive++;
        for (; _squashesMade < SquashesPerModule * _modulesAlive; _squashesMade++) FreeSquashes.Push(new Squash());
    }

    protected override void OnEnable()
    {
        if (destructible == null) return;
        destructible.OnHit += Destructible_OnHit;
        // The death reaction stays subscribed when the module is disabled, so subscribe it once only.
        if (!_deathSubscribed)
        {
            destructible.OnDeath += Destructible_OnDeath;
            _deathSubscribed = true;
        }
    }

    protected override void OnDisable()
    {
        // Destroyed with its health model, the module has nothing to take back; doing so would only allocate.
        if (destructible != null && !Owner.IsDestroyPending && !Owner.IsDestroyed) destructible.OnHit -= Destructible_OnHit;
    }

    protected override void OnDestroy()
    {
        _modulesAlive--;
        while (_firstSquash != null) _firstSquash.GiveBack();
    }

    /// <summary>Re-applies saved levels once every track of the module exists, which the first frame guarantees.</summary>
    protected override void Update()
    {
        List<SaveManager.UpgradeData>? load = upgradeLoad;
        if (load == null) return;
        upgradeLoad = null;
        for (int i = 0; i < load.Count; i++)
        {
            SaveManager.UpgradeData? record = load[i];
            if (record == null) continue;
            Upgrade? track = FindUpgrade(record.Name);
            if (track == null)
            {
                World.Log.Warning($"BaseModule on '{Owner.Name}': a saved level names no track: '{record.Name}'.");
                continue;
            }
            track.Level = record.Level;
        }
    }

    /// <summary>The first track with exactly this name, or null.</summary>
    public Upgrade? FindUpgrade(string? name)
    {
        for (int i = 0; i < availableUpgrades.Count; i++)
            if (string.Equals(availableUpgrades[i].name, name, StringComparison.Ordinal)) return availableUpgrades[i];
        return null;
    }

    /// <summary>Called by the track's constructor only.</summary>
    public void AddUpgrade(Upgrade upgrade) => availableUpgrades.Add(upgrade);

    public void OnSelect() => OnSelected?.Invoke();

    public void OnDeselect() => OnDeselected?.Invoke();

    /// <summary>Blends the ring from its authored colour to green by the share of levels bought.</summary>
    public void UpdateUpgradeColors()
    {
        if (upgradeColorMaterial == null) return;
        float ratio = totalMaxLevels > 0 ? (float)totalLevels / totalMaxLevels : 0f;
        upgradeColorMaterial.Color = Rgba.Lerp(upgradeInitialColor, UpgradedColor, ratio);
    }

    public void Destructible_OnHit(SceneObject source, float damage)
    {
        if (Exists(spriteFlash)) spriteFlash.Activate();
        StartHitSquash();
        PlayHitSound();
    }

    public void Destructible_OnDeath(SceneObject source)
    {
        Shake? shake = GameManager.cameraShake;
        if (Exists(shake)) shake.Activate();
    }

    private void StartHitSquash()
    {
        if (!SceneObject.Exists(_visual)) return;
        // Unkeyed, so overlapping squashes never stop one another; each takes back its own offset.
        string? key = TweenKeys.Unkeyed(World);
        Squash squash = FreeSquashes.Count > 0 ? FreeSquashes.Pop() : new Squash();
        squash.Bind(this, _visual);
        World.Tweens
            .Start(0f, 1f, HitSquashSeconds, Ease.InSine, squash.OnStep, null, Owner, key)
            .Then(1f, 0f, HitSquashSeconds, Ease.OutSine, squash.OnStep, squash.OnEnd, Owner, key);
    }

    private void PlayHitSound()
    {
        if (hitClip == null) return;
        AudioSource source = Sampler.Play(World, hitClip, Owner.Position, 15f);
        GameRandom random = World.Random;
        source.Volume += -0.5f + random.Range(-0.05f, 0.05f);
        source.Pitch += -0.5f + random.Range(-0.2f, 0.2f);
    }

    /// <summary>The scale offset one hit has added to the picture, taken back at every step.</summary>
    private sealed class Squash
    {
        private BaseModule? owner;
        private SceneObject? module;
        private SceneObject? visual;
        private Vec3 _added;
        private Squash? _previous, _next;

        public Squash()
        {
            OnStep = Step;
            OnEnd = End;
        }

        public Action<float> OnStep { get; }

        public Action OnEnd { get; }

        public void Bind(BaseModule owner, SceneObject visual)
        {
            this.owner = owner;
            module = owner.Owner;
            this.visual = visual;
            _next = owner._firstSquash;
            if (_next != null) _next._previous = this;
            owner._firstSquash = this;
        }

        // Its module is gone with the tweens that ran it: free for another.
        public void GiveBack()
        {
            _added = Vec3.Zero;
            if (_previous != null) _previous._next = _next;
            else if (owner != null) owner._firstSquash = _next;
            if (_next != null) _next._previous = _previous;
            _previous = _next = null;
            owner = null;
            module = visual = null;
            FreeSquashes.Push(this);
        }

        private void Step(float value)
        {
            if (!SceneObject.Exists(module) || !SceneObject.Exists(visual)) return;
            visual.LocalScale -= _added;
            _added = HitSquash * value;
            visual.LocalScale += _added;
        }

        // Back with the finished squashes once its offset is taken back.
        private void End()
        {
            if (!SceneObject.Exists(module) || !SceneObject.Exists(visual)) return;
            visual.LocalScale -= _added;
            GiveBack();
        }
    }

    /// <summary>
    /// One purchasable property of a module with three levels. The owning behaviour supplies the price and
    /// strength functions, which write their result into the shared slot <see cref="_value"/>, and the reaction
    /// that applies a new level.
    /// </summary>
    public sealed class Upgrade
    {
        public delegate void OnLevelSetEvent(Upgrade upgrade);
        public delegate void OnGetEfficencyEvent(int level);
        public delegate void OnGetPriceEvent(int level);

        /// <summary>Shown as the title in the information panel and the key of saved levels.</summary>
        public string name;

        /// <summary>The icon on the track's button in the upgrade panel.</summary>
        public Sprite? sprite;

        /// <summary>Compares this level's strength with the next one's; rewritten by the owner's reaction.</summary>
        public string description = "";

        public int maxLevel;

        /// <summary>Result of the latest price or strength call; the owner's functions write it.</summary>
        public float _value;

        public readonly BaseModule baseModule;

        private int _level;

        public event OnLevelSetEvent? OnLevelSet;
        public event OnGetEfficencyEvent? OnGetEfficency;
        public event OnGetPriceEvent? OnGetPrice;

        public Upgrade(BaseModule _baseModule, Sprite? _image, string _name)
        {
            maxLevel = 3;
            baseModule = _baseModule;
            sprite = _image;
            name = _name;
            baseModule.totalMaxLevels += maxLevel;
            baseModule.AddUpgrade(this);
        }

        /// <summary>No range check: callers keep the level between 0 and the maximum.</summary>
        public int Level
        {
            get => _level;
            set
            {
                int old = _level;
                _level = value;
                OnLevelSet?.Invoke(this);
                baseModule.totalLevels += _level - old;
                baseModule.UpdateUpgradeColors();
            }
        }

        /// <summary>The strength of the property at a level.</summary>
        public float GetEfficency(int level)
        {
            OnGetEfficency?.Invoke(level);
            return _value;
        }

        /// <summary>The price of buying a level; -1 means the next one. Beyond the last level it is 0.</summary>
        public float GetPrice(int level = -1)
        {
            if (level == -1) level = _level + 1;
            if (level > maxLevel) _value = 0f;
            else OnGetPrice?.Invoke(level);
            return _value;
        }
    }
}
