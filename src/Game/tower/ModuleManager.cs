using System.Diagnostics.CodeAnalysis;
using System.Collections;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The tower's module register: which module stands in which cell and which stands highest. It buys and places
/// modules on floor cells, rebuilds saved modules and forgets modules when they die. It is also the front of the
/// module side of the game: the kinds and prices are <see cref="ModuleCatalogue"/>'s, the build panel is
/// <see cref="BuildPanel"/> and the upgrade zones are <see cref="UpgradeZones"/>, all on the state kept here.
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

    public static int KindCount => ModuleCatalogue.Count;

    /// <summary>Every this many floors the floor being drawn becomes an upgrade zone.</summary>
    public const int UpgradeZoneEvery = 6;

    /// <summary>Floors the player may buy at the start of a match.</summary>
    public const int StartFloorPlusLeft = 2;

    /// <summary>Strength factor of modules standing on an upgrade-zone floor.</summary>
    public const float ZoneUpgradeFactor = 1.25f;

    /// <summary>Every module standing adds this much to every kind's price.</summary>
    public const float PricePerModuleStanding = ModuleCatalogue.PricePerModuleStanding;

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

    public static readonly string[] buyButtonNames = ModuleCatalogue.BuyButtonNames();

    public static readonly string[] modulePrefabPaths = ModuleCatalogue.TemplatePaths();

    public static readonly string[] names = ModuleCatalogue.Names();

    public static readonly string[] descriptions = ModuleCatalogue.Descriptions();

    private static int _towerHeight;
    private static int _floorPlusLeft;

    /// <summary>The module manager's own scene object.</summary>
    public static SceneObject? instance;

    // ----- register ----------------------------------------------------------------------------------------

    /// <summary>Modules of each kind standing now.</summary>
    public static int[] moduleCount;

    /// <summary>The module in each occupied cell.</summary>
    public static Dictionary<CellPos, SceneObject> modulesByPosition;

    /// <summary>The module standing highest; enemies slow down near it.</summary>
    public static SceneObject? highestModuleObject;

    /// <summary>The upgrade-zone object of each zone row, by the row's cell y. Zones stay for the whole match.</summary>
    public static Dictionary<int, SceneObject> upgradeZoneList;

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
    public static List<SceneObject> buyModulebuttons;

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
    public static int selectedModuleIndex;

    /// <summary>Whether the build panel is out.</summary>
    public static bool isPanelShown;

    // ----- per scene ---------------------------------------------------------------------------------------

    /// <summary>The tile map of the object tagged "TileMap": the grid's map.</summary>
    public TileMap? tileMap;

    /// <summary>Each kind's template, by kind; null where it is missing.</summary>
    public readonly Template?[] modulePrefabs = new Template?[ModuleCatalogue.Count];

    /// <summary>The live manager; static code runs its timed routines on it.</summary>
    private static ModuleManager? _this;


    /// <summary>Raised after a purchase only (never on load), with the new module.</summary>
    public static event Action<SceneObject>? OnModulePlaced;

    /// <summary>Raised after every placement, bought or loaded, and every module death.</summary>
    public static event Action? OnModuleCountChange;

    static ModuleManager()
    {
        // The reset is the one place the static fields get their first values.
        ResetStatics();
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

    /// <summary>The price of the next module of a kind, with the modules standing now; unknown kinds are never affordable.</summary>
    public static float GetModulePrice(int moduleTypeInt) => ModuleCatalogue.Price(moduleTypeInt, moduleCount);

    /// <summary>Modules of all kinds standing now.</summary>
    public static int GetTotalModuleCount() => ModuleCatalogue.Total(moduleCount);

    public static bool IsKind(int moduleType) => ModuleCatalogue.IsKind(moduleType);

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

        BuildPanel.Bind(this);
        for (int i = 0; i < modulePrefabs.Length; i++) modulePrefabs[i] = LoadTemplate(ModuleCatalogue.Kinds[i].TemplatePath);
        // The kinds that fire projectiles say so themselves when their template is missing.
        bulletPrefab = World.Resources.HasTemplate(BulletPrefabPath) ? World.Resources.Template(BulletPrefabPath) : null;
        prefabFireCollider = World.Resources.HasTemplate(FireColliderPrefabPath) ? World.Resources.Template(FireColliderPrefabPath) : null;

        moduleParent = FindOrWarn(ModuleParentName);
        projectileParent = FindOrWarn(ProjectileParentName);
        modulePlaceClip = LoadClip(ModulePlaceClipPath);
        upgradeZoneSprite = LoadSprite(UpgradeZoneSpritePath);
        upgradeZoneGhostSprite = LoadSprite(UpgradeZoneGhostSpritePath);
        UpgradeZones.CreateGhost(Owner, upgradeZoneGhostSprite);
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
    /// At the end of the first frame: the building button takes its place beside the panel, and the preview shows
    /// where the first zone will be.
    /// </summary>
    private IEnumerator StartDelayed()
    {
        yield return Wait.EndOfFrame;
        BuildPanel.PlaceBuildingButton();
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

    /// <summary>Buys one module of a kind for a floor cell; see <see cref="ModulePlacement.Purchase"/>.</summary>
    public SceneObject? PurchaseModule(int moduleType, CellPos cell) => ModulePlacement.Purchase(this, moduleType, cell);

    /// <summary>Puts back a saved module; see <see cref="ModulePlacement.Rebuild"/>.</summary>
    public SceneObject? PlaceModule(CellPos cellPosition, int type, float health, List<SaveManager.UpgradeData>? upgrades) =>
        ModulePlacement.Rebuild(this, cellPosition, type, health, upgrades);

    /// <summary>The template of a kind, null for an unknown or missing one.</summary>
    public Template? PrefabOf(int moduleType) => IsKind(moduleType) ? modulePrefabs[moduleType] : null;

    internal static void RaiseModulePlaced(SceneObject module) => OnModulePlaced?.Invoke(module);

    internal static void RaiseModuleCountChange() => OnModuleCountChange?.Invoke();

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

    // ----- build panel and upgrade zones ------------------------------------------------------------------------

    /// <summary>Slides the build panel out or back; see <see cref="BuildPanel.Show"/>.</summary>
    public static void ShowPanel(bool show) => BuildPanel.Show(show);

    /// <summary>Selects a kind, or with -1 cancels the selection and toggles the panel; see <see cref="BuildPanel.Select"/>.</summary>
    public static void SelectModule(int moduleEnum) => BuildPanel.Select(moduleEnum, _this);

    /// <summary>Every down and release goes to the build panel's tap handling.</summary>
    public void InputManager_OnInputUpDown(InputManager.Data data) => BuildPanel.OnInputUpDown(this, data);

    /// <summary>Makes the floor being drawn an upgrade zone.</summary>
    public static void SetGreenArea() => UpgradeZones.SetGreenArea();

    /// <summary>Shows the preview of the next upgrade zone where it will be.</summary>
    public static void SetGreenAreaGhost() => UpgradeZones.SetGreenAreaGhost();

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

    [MemberNotNull(nameof(moduleCount), nameof(modulesByPosition), nameof(upgradeZoneList), nameof(buyModulebuttons))]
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
        OnModulePlaced = null;
        OnModuleCountChange = null;
    }
}
