using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The bank module. It does not fight: all banks together make one coin multiplier for the whole process, 1 plus
/// every standing bank's share, and each enemy kill pays its reward times (multiplier - 1) on top of what the wave
/// director pays. A bank's share comes from its "Bank Efficency" track and leaves the multiplier when the bank goes.
/// Every bank tosses a few coins when a kill pays, so the player sees the banks at work.
/// </summary>
public sealed class Bank : Behaviour
{
    public const string EfficiencyTrackName = "Bank Efficency";
    public const string EfficiencyIconPath = "Sprites/UI/Upgrades/BankEfficency";
    public const string PayoutChildName = "Payout";

    /// <summary>Price added per level for each floor of height: banks get dearer faster than the other tracks.</summary>
    public const float PricePerFloor = 5f;

    /// <summary>The multiplier of kill rewards: 1 plus the shares of the banks standing.</summary>
    public static float coinMultiplier = 1f;

    /// <summary>Set once the kill handler is subscribed; it stays subscribed for the process.</summary>
    private static bool wasInit;

    /// <summary>The banks standing, so a match start can count their shares afresh.</summary>
    private static readonly List<Bank> standing = new();

    /// <summary>The coins the bank tosses when a kill pays.</summary>
    public ParticleSystem? payoutParticles;

    private float _multiplierAdd;
    private BaseModule.Upgrade? _track;

    static Bank()
    {
        StaticState.Register(() =>
        {
            coinMultiplier = 1f;
            wasInit = false;
            standing.Clear();
        });
    }

    /// <summary>This bank's share of the multiplier. Writing it moves the multiplier by the difference.</summary>
    public float MultiplierAdd
    {
        get => _multiplierAdd;
        set
        {
            coinMultiplier += value - _multiplierAdd;
            _multiplierAdd = value;
        }
    }

    /// <summary>The efficiency track, once created before the first frame.</summary>
    public BaseModule.Upgrade? Track => _track;

    protected override void OnCreate()
    {
        if (!wasInit)
        {
            wasInit = true;
            Destructible.OnAnyDeath += Destructible_OnAnyDeath;
            GameManager.OnMatchStart += GameManager_OnMatchStart;
        }
        standing.Add(this);
        payoutParticles = Owner.FindChild(PayoutChildName)?.GetComponent<ParticleSystem>();
    }

    protected override void Start()
    {
        BaseModule? module = GetComponent<BaseModule>();
        if (module == null) return;
        Sprite? icon = World.Resources.TrySprite(EfficiencyIconPath, nameof(Bank));
        _track = new BaseModule.Upgrade(module, icon, EfficiencyTrackName);
        _track.OnGetPrice += SetPrice;
        _track.OnGetEfficency += SetEfficency;
        _track.OnLevelSet += OnLevelSet;
        _track.Level = 0;
    }

    protected override void OnDestroy()
    {
        MultiplierAdd = 0f;
        standing.Remove(this);
    }

    /// <summary>An enemy died: its reward times the banks' part of the multiplier goes to the coins.</summary>
    public static void Destructible_OnAnyDeath(SceneObject source)
    {
        World? world = source.World;
        if (world == null || source.Layer != world.Layers.NameToLayer(GameLayers.Enemies)) return;
        BaseEnemy? enemy = source.GetComponent<BaseEnemy>();
        if (enemy == null) return;
        float bonus = enemy.killCoinReward * (coinMultiplier - 1f);
        // Written even when nothing is added: the coin listeners hear of every kill alike.
        GameManager.Coins += bonus;
        if (bonus <= 0f) return;
        for (int i = 0; i < standing.Count; i++) standing[i].ShowPayout();
    }

    /// <summary>
    /// A match begins: the multiplier is counted again from the banks standing (none in a fresh match; a continued
    /// one adds its banks' shares as they take their saved levels), so no rounding or leftover share carries over.
    /// </summary>
    public static void GameManager_OnMatchStart()
    {
        float sum = 1f;
        for (int i = 0; i < standing.Count; i++) sum += standing[i]._multiplierAdd;
        coinMultiplier = sum;
    }

    /// <summary>The share at a level and zone factor: 0.045 at level 0, 0.04 more per level.</summary>
    public static float ShareAt(int level, float zoneUpgrade) => level * 0.04f * zoneUpgrade + 0.045f;

    /// <summary>
    /// The price of a level: every 0.005 of all banks' shares together adds a credit per level, and so does a fifth
    /// of a floor of height.
    /// </summary>
    public static float PriceAt(int level, int heightFromFirstFloor)
    {
        int shares = (int)MathF.Floor((coinMultiplier - 1f) * 200f);
        return level * (shares + PricePerFloor * heightFromFirstFloor + 50f) + 45f;
    }

    private void ShowPayout()
    {
        if (payoutParticles != null && !IsDestroyed && !Owner.IsDestroyPending) payoutParticles.Play();
    }

    private void SetPrice(int level) => _track!._value = PriceAt(level, _track.baseModule.heightFromFirstFloor);

    private void SetEfficency(int level) => _track!._value = ShareAt(level, _track.baseModule.zoneUpgrade);

    private void OnLevelSet(BaseModule.Upgrade upgrade)
    {
        upgrade.description = "Next upgrade: " + NumberText.TwoDecimals(upgrade.GetEfficency(upgrade.Level) + 1f)
            + " -> " + NumberText.TwoDecimals(upgrade.GetEfficency(upgrade.Level + 1) + 1f);
        MultiplierAdd = upgrade.GetEfficency(upgrade.Level);
    }
}
