using System.Collections;
using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The tower's module register and the build panel. It knows the four module kinds (names, descriptions and
/// prices that rise with every module standing), which module stands in which cell and which stands highest,
/// buys and places modules on floor cells, rebuilds saved modules, keeps the upgrade zones that every sixth floor
/// brings with the pulsing preview of the next one, and forgets modules when they die. It also runs the build
/// panel: the sliding panel of buy buttons, the building button that imitates the selected kind, and the tap
/// handler that turns a tap on a free floor cell into a purchase.
/// </summary>
public sealed class ModuleManager : Behaviour
{
    /// <summary>The module kinds, numbered as everywhere else (module fields, saved games).</summary>
    public enum ModuleTypes
    {
        cannon = 0,
        flamer = 1,
        repairer = 2,
        bank = 3,
    }

    public const int KindCount = 4;

    /// <summary>Every this many floors the floor being drawn becomes an upgrade zone.</summary>
    public const int UpgradeZoneEvery = 6;

    /// <summary>Floors the player may buy at the start of a match.</summary>
    public const int StartFloorPlusLeft = 2;

    /// <summary>Strength factor of modules standing on an upgrade-zone floor.</summary>
    public const float ZoneUpgradeFactor = 1.25f;

    /// <summary>Every module standing adds this much to every kind's price.</summary>
    public const float PricePerModuleStanding = 0.25f;

    public const string UpgradeZoneSpritePath = "Sprites/Juice/UpgradeZone";
    public const string UpgradeZoneGhostSpritePath = "Sprites/Juice/upgradeZoneGhost";
    public const string UpgradeZoneGhostScaleKey = "upgradeZoneGhostScale";
    public const string ModuleButtonSimpleSpritePath = "Sprites/UI/ModuleButtonSimple";
    public const string ModuleButtonSpritePath = "Sprites/UI/ModuleButton";
    public const string ModulePlaceClipPath = "Sounds/ModulePlace";
    public const string BulletPrefabPath = "Prefabs/Projectiles/Bullet";
    public const string FireColliderPrefabPath = "Prefabs/Projectiles/BulletFlame1";
    public const string NotEnoughMoniesLine = "[Game] Not enough monies for the module!";

    public const string ModuleParentName = "ModuleParent";
    public const string ProjectileParentName = "ProjectileParent";
    public const string BuyPanelName = "BuyPanel";
    public const string VerticalAlignName = "VerticalAlign";
    public const string OpenModulesButtonName = "OpenModulesButton";
    public const string OpenModulesButtonInsideName = "OpenModulesButtonInside";
    public const string IconChildName = "Sprite";
    public const string TileMapTag = "TileMap";

    /// <summary>The information panel's owner tag of the build panel.</summary>
    public const string InformationTag = "modules";

    /// <summary>Game seconds after a cancel before the information panel is told to hide once more.</summary>
    public const float InformationHideDelay = 5f;

    public static readonly string[] buyButtonNames = ["CannonBuyButton", "FlamerBuyButton", "RepairerBuyButton", "BankBuyButton"];

    public static readonly string[] modulePrefabPaths =
        [ModuleTemplates.CannonPath, ModuleTemplates.FlamerPath, ModuleTemplates.RepairerPath, ModuleTemplates.BankPath];

    public static readonly string[] names = ["Cannon", "Flamer", "Repairer", "Bank"];

    public static readonly string[] descriptions =
    [
        "Fires singular bullets at medium to long range",
        "Deals piercing damage at close range",
        "Repairs itself and neighboring modules",
        "Multiplies credits with each enemy killed",
    ];

    private static readonly int[] BasePrices = [15, 25, 10, 25];
    private static readonly int[] PriceSteps = [10, 20, 35, 25];

    private static readonly Statistics.StatisticKey[] KindBoughtStatistics =
    [
        Statistics.StatisticKey.cannonsBought,
        Statistics.StatisticKey.flamersBought,
        Statistics.StatisticKey.repairersBought,
        Statistics.StatisticKey.banksBought,
    ];

    private const float SoundDistance = 15f;
    private const float ModuleDepthJitter = 0.04f;
    private const float PanelSlideSeconds = 0.2f;
    private const float GhostPulseSeconds = 0.9f;
    private static readonly Vec3 GhostScaleSmall = new(0.95f, 0.95f, 1f);
    private static readonly Vec3 GhostScaleLarge = new(1.05f, 1.05f, 1f);

    private static int _towerHeight;
    private static int _floorPlusLeft;

    /// <summary>The module manager's own scene object.</summary>
    public static SceneObject? instance;

    // ----- register ----------------------------------------------------------------------------------------

    /// <summary>Modules of each kind standing now.</summary>
    public static int[] moduleCount = new int[KindCount];

    /// <summary>The module in each occupied cell.</summary>
    public static Dictionary<CellPos, SceneObject> modulesByPosition = new();

    /// <summary>The module standing highest; enemies slow down near it.</summary>
    public static SceneObject? highestModuleObject;

    /// <summary>The upgrade-zone object of each zone row, by the row's cell y. Zones stay for the whole match.</summary>
    public static Dictionary<int, SceneObject> upgradeZoneList = new();

    public static Sprite? upgradeZoneSprite;
    public static Sprite? upgradeZoneGhostSprite;

    /// <summary>The preview of the next upgrade zone.</summary>
    public static SceneObject? upgradeZoneGhost;

    /// <summary>Parent of every module.</summary>
    public static SceneObject? moduleParent;

    /// <summary>Parent of the projectiles in flight.</summary>
    public static SceneObject? projectileParent;

    /// <summary>The cannon's bullet.</summary>
    public static Template? bulletPrefab;

    /// <summary>The flamer's damage area.</summary>
    public static Template? prefabFireCollider;

    public static AudioClip? modulePlaceClip;

    /// <summary>Frame of the last floor purchase: the tap that bought a floor never also places a module.</summary>
    public static int lastFloorPlaceTimestamp;

    // ----- build panel -------------------------------------------------------------------------------------

    /// <summary>The four buy buttons, by module kind.</summary>
    public static List<SceneObject> buyModulebuttons = new();

    public static SceneObject? buyPanel;

    /// <summary>The building button outside the panel.</summary>
    public static SceneObject? openModulesButton;

    public static ModuleButton? buildingButtonModuleButton;
    public static SpriteRenderer? buildingButtonSpriteRenderer;
    public static SceneObject? buildingButtonIcon;
    public static SpriteRenderer? buildingIconSpriteRenderer;

    /// <summary>The building button's own icon, shown while nothing is selected.</summary>
    public static Sprite? buildingIconSprite;

    /// <summary>The building button's face while nothing is selected.</summary>
    public static Sprite? moduleButtonSimpleSprite;

    /// <summary>The building button's face while a kind is selected.</summary>
    public static Sprite? moduleButtonSprite;

    /// <summary>The selected module kind, -1 for none.</summary>
    public static int selectedModuleIndex = -1;

    /// <summary>Whether the build panel is out.</summary>
    public static bool isPanelShown;

    // ----- per scene ---------------------------------------------------------------------------------------

    /// <summary>The tile map of the object tagged "TileMap": the grid's map.</summary>
    public TileMap? tileMap;

    public Template? CannonPrefab;
    public Template? FlamerPrefab;
    public Template? RepairerPrefab;
    public Template? BankPrefab;

    /// <summary>The live manager; static code runs its timed routines on it.</summary>
    private static ModuleManager? _this;

    private static SpriteRenderer? _ghostRenderer;

    // The pulse's callbacks, made once: the pulse runs all match long without allocating.
    private Action<float>? _ghostPulseStep;
    private Action? _ghostPulseGrow;
    private Action? _ghostPulseShrink;

    /// <summary>Raised after a purchase only (never on load), with the new module.</summary>
    public static event Action<SceneObject>? OnModulePlaced;

    /// <summary>Raised after every placement, bought or loaded, and every module death.</summary>
    public static event Action? OnModuleCountChange;

    static ModuleManager()
    {
        StaticState.Register(ResetStatics);
    }

    /// <summary>
    /// Floors drawn so far, the lowest included. Reaching a multiple of six makes the floor being drawn an upgrade
    /// zone (the plus cell is still that floor's middle cell at that moment).
    /// </summary>
    public static int TowerHeight
    {
        get => _towerHeight;
        set
        {
            _towerHeight = value;
            if (value > 0 && value % UpgradeZoneEvery == 0) SetGreenArea();
        }
    }

    /// <summary>Floors that may still be bought. Every write redraws the plus tile and its label.</summary>
    public static int FloorPlusLeft
    {
        get => _floorPlusLeft;
        set
        {
            _floorPlusLeft = value;
            GridScript.UpdatePluses();
        }
    }

    // ----- catalogue -----------------------------------------------------------------------------------------

    /// <summary>
    /// The price of the next module of a kind: its base plus a step per module of that kind standing, plus a
    /// quarter per module of any kind standing, rounded up. Unknown kinds are never affordable.
    /// </summary>
    public static float GetModulePrice(int moduleTypeInt)
    {
        if (!IsKind(moduleTypeInt)) return float.PositiveInfinity;
        int own = BasePrices[moduleTypeInt] + PriceSteps[moduleTypeInt] * moduleCount[moduleTypeInt];
        return MathF.Ceiling(own + PricePerModuleStanding * GetTotalModuleCount());
    }

    /// <summary>Modules of all kinds standing now.</summary>
    public static int GetTotalModuleCount()
    {
        int total = 0;
        for (int i = 0; i < moduleCount.Length; i++) total += moduleCount[i];
        return total;
    }

    public static bool IsKind(int moduleType) => moduleType >= 0 && moduleType < KindCount;

    // ----- life cycle ----------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        isPanelShown = false;
        Destructible.OnAnyDeath += Destructible_OnAnyDeath;
        InputManager.OnInputUpDown += InputManager_OnInputUpDown;
        buyModulebuttons = new List<SceneObject>();
        modulesByPosition = new Dictionary<CellPos, SceneObject>();
        upgradeZoneList = new Dictionary<int, SceneObject>();
        _towerHeight = 0;
        selectedModuleIndex = -1;
        moduleCount = new int[KindCount];
        _this = this;
        StartRoutine(OnEnableDelayed());
    }

    protected override void Start()
    {
        instance = Owner;
        _this = this;
        tileMap = World.FindWithTag(TileMapTag)?.GetComponent<TileMap>();
        if (tileMap == null) World.Log.Error($"ModuleManager: no object tagged \"{TileMapTag}\" with a tile map; no module can be placed.");

        for (int i = 0; i < buyButtonNames.Length; i++)
        {
            SceneObject? button = World.Find(buyButtonNames[i]);
            if (button == null)
            {
                World.Log.Warning($"ModuleManager: no buy button named \"{buyButtonNames[i]}\".");
                continue;
            }
            buyModulebuttons.Add(button);
        }

        CannonPrefab = LoadTemplate(ModuleTemplates.CannonPath);
        FlamerPrefab = LoadTemplate(ModuleTemplates.FlamerPath);
        RepairerPrefab = LoadTemplate(ModuleTemplates.RepairerPath);
        BankPrefab = LoadTemplate(ModuleTemplates.BankPath);
        // The kinds that fire projectiles say so themselves when their template is missing.
        bulletPrefab = World.Resources.HasTemplate(BulletPrefabPath) ? World.Resources.Template(BulletPrefabPath) : null;
        prefabFireCollider = World.Resources.HasTemplate(FireColliderPrefabPath) ? World.Resources.Template(FireColliderPrefabPath) : null;

        moduleParent = FindOrWarn(ModuleParentName);
        buyPanel = FindOrWarn(BuyPanelName);
        projectileParent = FindOrWarn(ProjectileParentName);
        openModulesButton = FindOrWarn(OpenModulesButtonName);
        if (openModulesButton != null)
        {
            buildingButtonSpriteRenderer = openModulesButton.GetComponent<SpriteRenderer>();
            buildingButtonIcon = openModulesButton.FindChild(IconChildName);
            buildingIconSpriteRenderer = buildingButtonIcon?.GetComponent<SpriteRenderer>();
            buildingIconSprite = buildingIconSpriteRenderer?.Sprite;
            buildingButtonModuleButton = openModulesButton.GetComponent<ModuleButton>();
            if (buildingButtonModuleButton == null) World.Log.Warning($"ModuleManager: \"{OpenModulesButtonName}\" has no ModuleButton.");
        }

        moduleButtonSimpleSprite = LoadSprite(ModuleButtonSimpleSpritePath);
        moduleButtonSprite = LoadSprite(ModuleButtonSpritePath);
        modulePlaceClip = LoadClip(ModulePlaceClipPath);
        upgradeZoneSprite = LoadSprite(UpgradeZoneSpritePath);
        upgradeZoneGhostSprite = LoadSprite(UpgradeZoneGhostSpritePath);
        CreateGhost();
        StartGhostPulse();
        StartRoutine(StartDelayed());
    }

    protected override void OnDisable()
    {
        Destructible.OnAnyDeath -= Destructible_OnAnyDeath;
        InputManager.OnInputUpDown -= InputManager_OnInputUpDown;
        // The listeners belong to the scene being left, whoever they are.
        OnModuleCountChange = null;
        OnModulePlaced = null;
        if (_this == this) _this = null;
    }

    protected override void OnDestroy()
    {
        SaveManager.OnLoadingProcess -= OnLoad;
    }

    /// <summary>At the end of the enabling frame the match's first two floors become buyable.</summary>
    private IEnumerator OnEnableDelayed()
    {
        yield return Wait.EndOfFrame;
        FloorPlusLeft = StartFloorPlusLeft;
        highestModuleObject = null;
    }

    /// <summary>
    /// At the end of the first frame: the building button stands one panel width left of the panel's own toggle
    /// (where that toggle will be once the panel is out), and the preview shows where the first zone will be.
    /// </summary>
    private IEnumerator StartDelayed()
    {
        yield return Wait.EndOfFrame;
        SceneObject? inside = buyPanel?.Find(VerticalAlignName + "/" + OpenModulesButtonInsideName);
        if (SceneObject.Exists(openModulesButton) && SceneObject.Exists(inside))
            openModulesButton!.Position = inside!.Position - new Vec3(PanelWorldWidth(), 0f, 0f);
        SetGreenAreaGhost();
        // After the grid's rebuild, which subscribed before the first frame: the floors and zones stand first.
        SaveManager.OnLoadingProcess += OnLoad;
    }

    /// <summary>Puts back the saved modules in their stored order, then the saved count of floors left to buy.</summary>
    public void OnLoad()
    {
        List<SaveManager.ModuleData>? modules = SaveManager.save.Modules?.ModuleDataList;
        if (modules != null)
        {
            for (int i = 0; i < modules.Count; i++)
            {
                SaveManager.ModuleData m = modules[i];
                PlaceModule(m.position, m.type, m.Health, m.Upgrades);
            }
        }
        FloorPlusLeft = SaveManager.save.FloorPlusLeft;
    }

    // ----- purchase and placement ------------------------------------------------------------------------------

    /// <summary>
    /// Buys one module of a kind for a floor cell: refused with a line and a sound when the coins fall short,
    /// silently when the cell is taken; otherwise counted, placed, announced and paid for, in that order.
    /// </summary>
    public SceneObject? PurchaseModule(int moduleType, CellPos cell)
    {
        float price = GetModulePrice(moduleType);
        if (price > GameManager.Coins)
        {
            World.Log.Message(NotEnoughMoniesLine);
            if (Sampler.commonClips.TryGetValue("uiDecline", out AudioClip? decline)) Sampler.PlayUI(decline);
            return null;
        }
        if (modulesByPosition.ContainsKey(cell)) return null;

        Template? template = PrefabOf(moduleType);
        if (template == null)
        {
            World.Log.Error($"ModuleManager: no template for module kind {moduleType}; nothing was bought.");
            return null;
        }

        AddStatistic(Statistics.StatisticKey.modulesBought);
        AddStatistic(KindBoughtStatistics[moduleType]);

        SceneObject module = Spawn(template, moduleType, cell, out _);
        moduleCount[moduleType]++;
        PlayPlaceSound(module.Position);
        TakeHighest(module);
        OnModuleCountChange?.Invoke();
        GameManager.Coins = GameManager.Coins - price;
        OnModulePlaced?.Invoke(module);
        return module;
    }

    /// <summary>
    /// Puts back a saved module: no coins, statistics, sound or purchase event. The saved health is written once
    /// the module has re-applied its saved upgrade levels, so the levels' rise of the maximum does not add to it.
    /// </summary>
    public SceneObject? PlaceModule(CellPos cellPosition, int type, float health, List<SaveManager.UpgradeData>? upgrades)
    {
        if (!IsKind(type))
        {
            World.Log.Warning($"ModuleManager: a saved module of unknown kind {type} at {cellPosition} is skipped.");
            return null;
        }
        Template? template = PrefabOf(type);
        if (template == null)
        {
            World.Log.Error($"ModuleManager: no template for module kind {type}; the saved module at {cellPosition} is skipped.");
            return null;
        }
        if (modulesByPosition.TryGetValue(cellPosition, out SceneObject? standing) && SceneObject.Exists(standing))
        {
            World.Log.Warning($"ModuleManager: two saved modules share the cell {cellPosition}; the later one is skipped.");
            return null;
        }

        SceneObject module = Spawn(template, type, cellPosition, out BaseModule? baseModule, upgrades);
        moduleCount[type]++;
        Destructible? destructible = module.GetComponent<Destructible>();
        if (baseModule != null && destructible != null)
        {
            if (float.IsFinite(health) && health > 0f) StartRoutine(RestoreSavedHealth(baseModule, destructible, health));
            else World.Log.Warning($"ModuleManager: the saved module at {cellPosition} has no usable health ({health}); it keeps its full health.");
        }
        TakeHighest(module);
        OnModuleCountChange?.Invoke();
        return module;
    }

    /// <summary>
    /// Clones a kind's template into a cell: registered, parented to the module parent, placed at the cell's centre
    /// with a little depth jitter, with its kind, cell, height and zone factor written before it comes alive.
    /// </summary>
    private SceneObject Spawn(Template template, int moduleType, CellPos cell, out BaseModule? baseModule, List<SaveManager.UpgradeData>? upgrades = null)
    {
        SceneObject module = template.Build();
        modulesByPosition[cell] = module;
        baseModule = module.GetComponent<BaseModule>();
        if (baseModule != null)
        {
            baseModule.moduleType = moduleType;
            baseModule.cellPosition = cell;
            baseModule.heightFromFirstFloor = cell.Y + 15;
            if (upgradeZoneList.ContainsKey(cell.Y)) baseModule.zoneUpgrade = ZoneUpgradeFactor;
            baseModule.upgradeLoad = upgrades;
        }
        else World.Log.Warning($"ModuleManager: the template \"{template.Path}\" has no BaseModule.");

        Vec3 corner = tileMap != null ? tileMap.CellToWorld(cell) : new Vec3(cell.X, cell.Y, 0f);
        module.Position = corner + new Vec3(0.5f, 0.5f, 0f);
        if (SceneObject.Exists(moduleParent)) module.SetParent(moduleParent, keepWorldPlacement: true);
        else World.Spawn(module);
        Vec3 local = module.LocalPosition;
        module.LocalPosition = new Vec3(local.X, local.Y, World.Random.Range(-ModuleDepthJitter, ModuleDepthJitter));
        return module;
    }

    /// <summary>
    /// Waits until the module has run its first frame (its tracks exist and the saved levels are re-applied), then
    /// writes the saved health. Restoring a value is not a hit: the module's hit reaction is kept out of it.
    /// </summary>
    private static IEnumerator RestoreSavedHealth(BaseModule module, Destructible destructible, float health)
    {
        while (Component.Exists(module) && (module.upgradeLoad != null || module.FindUpgrade(Destructible.HealthTrackName) == null))
            yield return null;
        if (!Component.Exists(destructible) || destructible.isDead) yield break;
        destructible.OnHit -= module.Destructible_OnHit;
        destructible.Health = health;
        if (module.IsActiveAndEnabled) destructible.OnHit += module.Destructible_OnHit;
    }

    /// <summary>A new module becomes the highest only when it stands strictly higher: ties keep the old one.</summary>
    private static void TakeHighest(SceneObject module)
    {
        if (!SceneObject.Exists(highestModuleObject) || highestModuleObject!.Position.Y < module.Position.Y)
            highestModuleObject = module;
    }

    private Template? PrefabOf(int moduleType) => moduleType switch
    {
        (int)ModuleTypes.cannon => CannonPrefab,
        (int)ModuleTypes.flamer => FlamerPrefab,
        (int)ModuleTypes.repairer => RepairerPrefab,
        (int)ModuleTypes.bank => BankPrefab,
        _ => null,
    };

    private void PlayPlaceSound(Vec3 position)
    {
        if (modulePlaceClip == null) return;
        AudioSource source = Sampler.Play(modulePlaceClip, position, SoundDistance);
        GameRandom random = World.Random;
        source.Volume += random.Range(-0.05f, 0.05f) - 0.2f;
        source.Pitch += random.Range(-0.2f, 0.2f);
    }

    private static void AddStatistic(Statistics.StatisticKey key)
    {
        if (Statistics.statisticsByKey.TryGetValue(key, out Statistics.Statistic? s)) s.AddTotal(1, 0);
    }

    // ----- deaths ---------------------------------------------------------------------------------------------

    /// <summary>
    /// A module of the tower died: its kind's count falls (and every price with it), its cell is free at once,
    /// and the highest module is looked for again when it was the one.
    /// </summary>
    public void Destructible_OnAnyDeath(SceneObject source)
    {
        BaseModule? module = source.GetComponent<BaseModule>();
        if (module == null) return;
        // Only the modules this register placed: anything else with a module base is none of its business.
        if (!modulesByPosition.TryGetValue(module.cellPosition, out SceneObject? registered) || registered != source) return;

        if (IsKind(module.moduleType) && moduleCount[module.moduleType] > 0) moduleCount[module.moduleType]--;
        modulesByPosition.Remove(module.cellPosition);

        if (source == highestModuleObject && modulesByPosition.Count > 0)
        {
            SceneObject? best = null;
            int bestRow = int.MinValue;
            foreach (KeyValuePair<CellPos, SceneObject> entry in modulesByPosition)
            {
                // ">=": among modules on the same row the last one met wins.
                if (entry.Key.Y >= bestRow)
                {
                    bestRow = entry.Key.Y;
                    best = entry.Value;
                }
            }
            highestModuleObject = best;
        }
        OnModuleCountChange?.Invoke();
    }

    // ----- build panel -------------------------------------------------------------------------------------------

    /// <summary>
    /// Slides the build panel one panel width out to the left (or back), and the building button the other way by
    /// the same amount, so the panel's own toggle lands where the building button stood.
    /// </summary>
    public static void ShowPanel(bool show)
    {
        if (isPanelShown == show) return;
        isPanelShown = show;
        World world = World.Current;

        if (Sampler.commonClips.TryGetValue("uiWhoosh", out AudioClip? whoosh))
        {
            AudioSource source = Sampler.PlayUI(whoosh);
            source.Pitch += (show ? -0.1f : -0.45f) + world.Random.Range(-0.05f, 0.05f);
        }

        SceneObject? panel = buyPanel;
        if (!SceneObject.Exists(panel)) return;
        SceneObject? button = openModulesButton;
        Vec3 applied = Vec3.Zero;
        // A fresh key: two slides that overlap add their movements instead of stopping each other.
        string key = world.Random.Value.ToString(CultureInfo.InvariantCulture);
        world.Tweens.Start(0f, show ? -1f : 1f, PanelSlideSeconds, Ease.InOutQuad, v =>
        {
            panel!.Position -= applied;
            if (SceneObject.Exists(button)) button!.Position += applied;
            applied = new Vec3(PanelWorldWidth() * v, 0f, 0f);
            panel.Position += applied;
            if (SceneObject.Exists(button)) button!.Position -= applied;
        }, null, panel, key);
    }

    /// <summary>Selects a kind (the building button takes it on), or with -1 cancels the selection and toggles the panel.</summary>
    public static void SelectModule(int moduleEnum)
    {
        if (selectedModuleIndex != -1)
        {
            ModuleButton? selectedButton = BuyButton(selectedModuleIndex);
            selectedButton?.SetSelected(false);
            selectedModuleIndex = -1;
            if (buildingIconSpriteRenderer != null) buildingIconSpriteRenderer.Sprite = buildingIconSprite;
            buildingButtonModuleButton?.SetBuildingButtonImitatedTarget(-1, buildingIconSprite);
            if (buildingButtonSpriteRenderer != null) buildingButtonSpriteRenderer.Sprite = moduleButtonSimpleSprite;
        }

        if (moduleEnum != -1)
        {
            if (!IsKind(moduleEnum))
            {
                World.Current.Log.Warning($"ModuleManager: there is no module kind {moduleEnum} to select.");
                return;
            }
            selectedModuleIndex = moduleEnum;
            buildingButtonModuleButton?.SetBuildingButtonImitatedTarget(moduleEnum, BuyButton(moduleEnum)?.originalSprite);
            if (buildingButtonSpriteRenderer != null) buildingButtonSpriteRenderer.Sprite = moduleButtonSprite;
            ShowPanel(false);
            InformationPanel.SetTab(InformationTag, names[moduleEnum], descriptions[moduleEnum], false);
            InformationPanel.Show(true, InformationTag);
            return;
        }

        ShowPanel(!isPanelShown);
        InformationPanel.Show(false, InformationTag);
        string id = World.Current.Random.Value.ToString(CultureInfo.InvariantCulture);
        InformationPanel.currentID = id;
        if (Exists(_this) && _this!.IsActiveAndEnabled) _this.StartRoutine(_this.HideInformationPanelDelayed(id));
    }

    /// <summary>Hides the information panel once more after a while, unless a newer cancel has taken over.</summary>
    public IEnumerator HideInformationPanelDelayed(string id)
    {
        yield return Wait.Seconds(InformationHideDelay);
        if (InformationPanel.currentID == id) InformationPanel.Show(false, InformationTag);
    }

    /// <summary>
    /// Every down and release: a release that began on any object but the panel's buttons and the building
    /// button cancels; the panel's own toggle slides it; a press on empty space with a kind selected buys a
    /// module for the floor cell under it, unless that same tap bought a floor.
    /// </summary>
    public void InputManager_OnInputUpDown(InputManager.Data data)
    {
        SceneObject? down = SceneObject.Exists(data.onDownObject) ? data.onDownObject : null;

        if (!data.isDown && down != null && !IsInsidePanel(down) && down.Name != OpenModulesButtonName
            && (isPanelShown || selectedModuleIndex != -1))
        {
            SelectModule(-1);
            ShowPanel(false);
        }

        if (!data.isPress) return;

        if (down != null && down.Name == OpenModulesButtonInsideName)
        {
            ShowPanel(!isPanelShown);
            if (Sampler.commonClips.TryGetValue("uiSwitch", out AudioClip? click)) Sampler.PlayUI(click);
        }

        if (down == null && selectedModuleIndex != -1 && lastFloorPlaceTimestamp != World.Time.FrameCount && tileMap != null)
        {
            CellPos cell = tileMap.WorldToCell(InputManager.onDownWorldPosition);
            if (IsFloorTile(tileMap.GetTile(cell))) PurchaseModule(selectedModuleIndex, cell);
        }
    }

    private static bool IsFloorTile(Tile? tile) =>
        tile != null && tile.Name is "BaseBlockLeft" or "BaseBlockMiddle" or "BaseBlockRight";

    private static bool IsInsidePanel(SceneObject o)
    {
        SceneObject? parent = o.Parent;
        return parent != null && parent.Name == VerticalAlignName && parent.Parent != null && parent.Parent == buyPanel;
    }

    private static ModuleButton? BuyButton(int moduleType)
    {
        if (moduleType < 0 || moduleType >= buyModulebuttons.Count) return null;
        SceneObject button = buyModulebuttons[moduleType];
        return SceneObject.Exists(button) ? button.GetComponent<ModuleButton>() : null;
    }

    /// <summary>The build panel's current width in world units.</summary>
    private static float PanelWorldWidth()
    {
        UIRect? rect = SceneObject.Exists(buyPanel) ? buyPanel!.GetComponent<UIRect>() : null;
        return rect != null ? GameCanvas.GetWorldSizeFromCanvas(rect).X : 0f;
    }

    // ----- upgrade zones -------------------------------------------------------------------------------------

    /// <summary>Makes the floor being drawn (the plus cell's row) an upgrade zone.</summary>
    public static void SetGreenArea()
    {
        TileMap? map = GridScript.tilemap1;
        if (map == null || upgradeZoneSprite == null)
        {
            World.Current.Log.Warning("ModuleManager: an upgrade zone was asked for before the grid and its sprites were ready; none was made.");
            return;
        }
        CellPos cell = GridScript.plusCellPosition;
        var zone = new SceneObject("UpgradeZone");
        zone.AddComponent<SpriteRenderer>().Sprite = upgradeZoneSprite;
        // A hair in front of the tiles.
        zone.Position = map.CellToWorld(cell) + new Vec3(0.5f, 0.5f, -1e-4f);
        if (SceneObject.Exists(instance)) zone.SetParent(instance, keepWorldPlacement: true);
        else World.Current.Spawn(zone);
        upgradeZoneList[cell.Y] = zone;
    }

    /// <summary>
    /// Moves the preview to the middle cell of the floor that will next become a zone and shows it, fainter just
    /// after a zone and almost solid when the next floor bought is the zone.
    /// </summary>
    public static void SetGreenAreaGhost()
    {
        TileMap? map = GridScript.tilemap1;
        if (!SceneObject.Exists(upgradeZoneGhost) || _ghostRenderer == null || map == null) return;
        int h = _towerHeight;
        int stepsLeft = h % UpgradeZoneEvery;
        CellPos plus = GridScript.plusCellPosition;
        var target = new CellPos(plus.X, plus.Y + (UpgradeZoneEvery - 1 - stepsLeft), 0);
        upgradeZoneGhost!.Position = map.CellToWorld(target) + new Vec3(0.5f, 0.5f, 0f);
        upgradeZoneGhost.SetActive(true);
        _ghostRenderer.Color = _ghostRenderer.Color.WithAlpha((16f * stepsLeft + 16f) / 100f);
    }

    private void CreateGhost()
    {
        SceneObject? ghost = Owner.FindChild("upgradeZoneGhost");
        if (ghost == null)
        {
            ghost = new SceneObject("upgradeZoneGhost");
            ghost.AddComponent<SpriteRenderer>();
            ghost.SetActive(false);
            ghost.SetParent(Owner);
        }
        _ghostRenderer = ghost.GetComponent<SpriteRenderer>() ?? ghost.AddComponent<SpriteRenderer>();
        _ghostRenderer.Sprite = upgradeZoneGhostSprite;
        ghost.SetActive(false);
        upgradeZoneGhost = ghost;
    }

    // The ghost breathes all match: 0 -> 1 over 0.9 s, back to 0, and so on.
    private void StartGhostPulse()
    {
        _ghostPulseStep = ApplyGhostScale;
        _ghostPulseGrow = PulseGrow;
        _ghostPulseShrink = PulseShrink;
        PulseGrow();
    }

    private void PulseGrow() =>
        World.Tweens.Start(0f, 1f, GhostPulseSeconds, Ease.InOutSine, _ghostPulseStep!, _ghostPulseShrink, Owner, UpgradeZoneGhostScaleKey);

    private void PulseShrink() =>
        World.Tweens.Start(1f, 0f, GhostPulseSeconds, Ease.InOutSine, _ghostPulseStep!, _ghostPulseGrow, Owner, UpgradeZoneGhostScaleKey);

    private static void ApplyGhostScale(float v)
    {
        if (SceneObject.Exists(upgradeZoneGhost)) upgradeZoneGhost!.LocalScale = Vec3.Lerp(GhostScaleSmall, GhostScaleLarge, v);
    }

    // ----- loading -------------------------------------------------------------------------------------------

    private SceneObject? FindOrWarn(string name)
    {
        SceneObject? o = World.Find(name);
        if (o == null) World.Log.Warning($"ModuleManager: the scene has no object named \"{name}\".");
        return o;
    }

    private Template? LoadTemplate(string path)
    {
        if (World.Resources.HasTemplate(path)) return World.Resources.Template(path);
        World.Log.Error($"ModuleManager: no object template at \"{path}\"; that kind cannot be bought.");
        return null;
    }

    private Sprite? LoadSprite(string path) => World.Resources.TrySprite(path, "ModuleManager");

    private AudioClip? LoadClip(string path) => World.Resources.TryClip(path, "ModuleManager");

    private static void ResetStatics()
    {
        _towerHeight = 0;
        _floorPlusLeft = 0;
        instance = null;
        moduleCount = new int[KindCount];
        modulesByPosition = new Dictionary<CellPos, SceneObject>();
        highestModuleObject = null;
        upgradeZoneList = new Dictionary<int, SceneObject>();
        upgradeZoneSprite = null;
        upgradeZoneGhostSprite = null;
        upgradeZoneGhost = null;
        moduleParent = null;
        projectileParent = null;
        bulletPrefab = null;
        prefabFireCollider = null;
        modulePlaceClip = null;
        lastFloorPlaceTimestamp = 0;
        buyModulebuttons = new List<SceneObject>();
        buyPanel = null;
        openModulesButton = null;
        buildingButtonModuleButton = null;
        buildingButtonSpriteRenderer = null;
        buildingButtonIcon = null;
        buildingIconSpriteRenderer = null;
        buildingIconSprite = null;
        moduleButtonSimpleSprite = null;
        moduleButtonSprite = null;
        selectedModuleIndex = -1;
        isPanelShown = false;
        _this = null;
        _ghostRenderer = null;
        OnModulePlaced = null;
        OnModuleCountChange = null;
    }
}
