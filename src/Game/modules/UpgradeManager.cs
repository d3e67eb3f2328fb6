using System.Collections;
using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The upgrade panel. A tap on a placed module selects it (a marker under it, its range ring) and slides in one
/// button per upgrade track, sorted by name, and a remove button; the information panel shows the module's
/// statistics. A first tap on a track shows what its next level brings and a second one buys it; a first tap on
/// remove warns and a second one destroys the module without refund. A tap anywhere else, a drag, the module's
/// death or game over closes the panel. Every coin change repaints the buttons. All state is static.
/// </summary>
public sealed class UpgradeManager : Behaviour
{
    public const string UpgradePanelName = "UpgradePanel";
    public const string VerticalAlignName = "VerticalAlign";
    public const string BackgroundName = "Background";
    public const string UpgradeButtonPrefabPath = "Prefabs/UI/UpgradeButton";
    public const string RemoveButtonPrefabPath = "Prefabs/UI/RemoveButton";
    public const string SelectedModulePrefabPath = "Prefabs/UI/SelectedModule";
    public const string UpgradeButtonSpritePath = "Sprites/UI/Upgrades/UpgradeButton";
    public const string UpgradeButtonThinSpritePath = "Sprites/UI/Upgrades/UpgradeButtonThin";
    public const string ModuleRemoveClipPath = "Sounds/ModuleRemove";

    public const string NoCashLine = "[Game] No cash for upgrade!";
    public const string MaxLevelLine = "[Game] Max upgrade level reached!";
    public const string RemovalTitle = "Module removal";
    public const string RemovalContent = "This will remove your module (no refund)!";

    /// <summary>Panel height per button and the padding around them, in the panel's units.</summary>
    public const float HeightPerButton = 95f;
    public const float BackgroundPadding = 32f;

    /// <summary>Above 1 in two channels: the renderer brightens the selected button.</summary>
    public static readonly Rgba SelectedButtonColor = new(1.5f, 1.25f, 1.5f, 1f);
    public static readonly Rgba UnaffordableButtonColor = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Rgba UnaffordablePriceColor = new(1f, 0f, 0f, 1f);

    private const float SlideSeconds = 0.2f;
    private const float SoundDistance = 15f;

    public static SceneObject? upgradePanel;
    public static SceneObject? upgradeButtonParent;
    public static SceneObject? background;
    public static Template? upgradeButtonPrefab;
    public static Template? removeButtonPrefab;
    public static SceneObject? removeButton;
    public static Sprite? upgradeButtonSprite;
    public static Sprite? upgradeButtonThinSprite;

    /// <summary>The track behind each track button of the open panel.</summary>
    public static Dictionary<SceneObject, BaseModule.Upgrade> upgradeByButton = new();

    private static SceneObject? _selectedButton;
    public static SceneObject? _selectedModule;
    public static Destructible? selectedModuleDestructible;
    public static SceneObject? selectionObject;
    public static Renderer? selectionRenderer;
    public static AudioClip? moduleRemoveClip;
    public static bool isUpgradePanelShown;

    // Reused by every opening: the module's tracks sorted by name.
    private static readonly List<BaseModule.Upgrade> SortedTracks = new();
    private static readonly Comparison<BaseModule.Upgrade> ByName = static (a, b) => string.CompareOrdinal(a.name, b.name);

    static UpgradeManager()
    {
        StaticState.Register(ResetStatics);
    }

    /// <summary>The module whose panel is open. Writing it moves the selection: deselect, re-subscribe, marker, select.</summary>
    public static SceneObject? SelectedModule
    {
        get => _selectedModule;
        set
        {
            SceneObject? previous = _selectedModule;
            _selectedModule = value;
            if (previous == value) return;
            if (previous != null) previous.GetComponent<BaseModule>()?.OnDeselect();

            if (value == null)
            {
                if (selectedModuleDestructible != null) selectedModuleDestructible.OnDeath -= SelectedModuleDestructible_OnDeath;
                selectedModuleDestructible = null;
                if (selectionRenderer != null) selectionRenderer.Material.Color = Rgba.Clear;
                return;
            }
            selectedModuleDestructible = value.GetComponent<Destructible>();
            if (selectedModuleDestructible != null) selectedModuleDestructible.OnDeath += SelectedModuleDestructible_OnDeath;
            if (SceneObject.Exists(selectionObject)) selectionObject.Position = value.Position + new Vec3(0f, 0f, 0.1f);
            if (selectionRenderer != null) selectionRenderer.Material.Color = Rgba.White;
            value.GetComponent<BaseModule>()?.OnSelect();
        }
    }

    /// <summary>The button tapped once, waiting for the second tap.</summary>
    public static SceneObject? SelectedButton
    {
        get => _selectedButton;
        set => _selectedButton = value;
    }

    // ----- life cycle ----------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        isUpgradePanelShown = false;
        upgradeByButton = new Dictionary<SceneObject, BaseModule.Upgrade>();
        InputManager.OnInputUpDown += InputManager_OnInputUpDown;
        GameManager.OnCoinsChange += GameManager_OnCoinsChange;
        // Esc closes the panel through the chain, under whatever was opened over it.
        EscapeChain.Add(this, Close);
    }

    protected override void OnDisable()
    {
        InputManager.OnInputUpDown -= InputManager_OnInputUpDown;
        GameManager.OnCoinsChange -= GameManager_OnCoinsChange;
        EscapeChain.Remove(this);
    }

    protected override void Start()
    {
        Template? marker = LoadTemplate(SelectedModulePrefabPath);
        if (marker != null)
        {
            selectionObject = World.Instantiate(marker, GameManager.Misc);
            selectionRenderer = selectionObject.GetComponent<Renderer>();
            if (selectionRenderer != null) selectionRenderer.Material.Color = Rgba.Clear;
        }
        upgradePanel = World.Find(UpgradePanelName);
        if (upgradePanel == null) World.Log.Error($"UpgradeManager: the scene has no \"{UpgradePanelName}\"; modules cannot be upgraded.");
        upgradeButtonParent = upgradePanel?.FindChild(VerticalAlignName);
        background = upgradePanel?.FindChild(BackgroundName);
        upgradeButtonPrefab = LoadTemplate(UpgradeButtonPrefabPath);
        removeButtonPrefab = LoadTemplate(RemoveButtonPrefabPath);
        upgradeButtonSprite = World.Resources.TrySprite(UpgradeButtonSpritePath, nameof(UpgradeManager));
        upgradeButtonThinSprite = World.Resources.TrySprite(UpgradeButtonThinSpritePath, nameof(UpgradeManager));
        moduleRemoveClip = World.Resources.TryClip(ModuleRemoveClipPath, nameof(UpgradeManager));
    }

    /// <summary>On the desktop a right click closes the panel as a tap elsewhere would (Esc does through the chain).</summary>
    protected override void Update()
    {
        if (InputManager.isInputDisabled) return;
        if (World.Input.SecondaryWentDown) Close();
    }

    /// <summary>Closes the panel if a module is selected; true when it did. Esc and the right mouse button use it.</summary>
    public static bool Close()
    {
        if (!SceneObject.Exists(_selectedModule)) return false;
        ClearUpgrades(true);
        return true;
    }

    // ----- taps ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Every release: a tap on a module opens its panel; a tap on one of the panel's buttons selects it or, when
    /// it is already selected, buys its next level or removes the module; anything else closes the panel.
    /// </summary>
    public void InputManager_OnInputUpDown(InputManager.Data data)
    {
        if (data.isDown) return;
        SceneObject? down = SceneObject.Exists(data.onDownObject) ? data.onDownObject : null;
        SceneObject? below = data.objectBelow;

        if (data.isPress && down != null && below != null)
        {
            if (below.Layer == World.Layers.NameToLayer(GameLayers.Modules))
            {
                OpenUpgradesForModule(down);
                PlayCommon("uiSwitch");
                return;
            }
            if (upgradeButtonParent != null && below.Parent == upgradeButtonParent)
            {
                TapPanelButton(down);
                return;
            }
        }

        if (SceneObject.Exists(_selectedModule)) ClearUpgrades(true);
    }

    private static void TapPanelButton(SceneObject button)
    {
        if (button == _selectedButton)
        {
            if (button == removeButton) RemoveSelectedModule();
            else if (upgradeByButton.TryGetValue(button, out BaseModule.Upgrade? track)) Buy(track);
            UpdateCurrentButtons();
            return;
        }

        if (button == removeButton)
        {
            SelectedButton = button;
            UpdateCurrentButtons();
            PlayCommon("uiSwitch");
            InformationPanel.SetTab(InformationPanel.UpgradeTag, RemovalTitle, RemovalContent, true);
            return;
        }

        if (!upgradeByButton.TryGetValue(button, out BaseModule.Upgrade? upgrade)) return;
        if (!(upgrade.GetPrice() <= GameManager.Coins))
        {
            PlayCommon("uiDecline");
            return;
        }
        SelectedButton = button;
        UpdateCurrentButtons();
        PlayCommon("uiSwitch");
        InformationPanel.SetTab(InformationPanel.UpgradeTag, upgrade);
    }

    // The death runs the usual path: this manager's death handler closes the panels, the register frees the cell.
    private static void RemoveSelectedModule()
    {
        SceneObject? module = _selectedModule;
        if (!SceneObject.Exists(module)) return;
        if (moduleRemoveClip != null)
        {
            World world = World.Current;
            AudioSource source = Sampler.Play(world, moduleRemoveClip, module.Position, SoundDistance);
            GameRandom random = world.Random;
            source.Volume += random.Range(-0.05f, 0.05f) - 0.2f;
            source.Pitch += random.Range(-0.2f, 0.2f);
        }
        Destructible? health = selectedModuleDestructible;
        if (health != null)
        {
            health.Kill();
            return;
        }
        // Nothing to kill: take it away and close as a death would.
        module.Destroy();
        ClearUpgrades(true);
    }

    // ----- opening and closing -------------------------------------------------------------------------------

    public void OpenUpgradesForModule(SceneObject module) => StartRoutine(OpenUpgradesForModuleDelayed(module));

    /// <summary>Builds the module's buttons now and shows the panels at the end of the frame, once the old buttons are gone.</summary>
    public IEnumerator OpenUpgradesForModuleDelayed(SceneObject module)
    {
        ClearUpgrades(false);
        SelectedModule = module;
        BaseModule? baseModule = module.GetComponent<BaseModule>();
        if (baseModule == null)
        {
            World.Log.Warning($"UpgradeManager: '{module.Name}' is on the modules' layer but has no BaseModule; nothing to upgrade.");
            yield break;
        }

        SortedTracks.Clear();
        SortedTracks.AddRange(baseModule.availableUpgrades);
        SortedTracks.Sort(ByName);
        SceneObject? parent = upgradeButtonParent;
        if (parent != null)
        {
            for (int i = 0; i < SortedTracks.Count; i++)
            {
                if (upgradeButtonPrefab == null) break;
                BaseModule.Upgrade track = SortedTracks[i];
                SceneObject button = World.Instantiate(upgradeButtonPrefab, parent);
                SpriteRenderer? icon = button.FindChild(UpgradeButton.IconChildName)?.GetComponent<SpriteRenderer>();
                if (icon != null) icon.Sprite = track.sprite;
                upgradeByButton[button] = track;
            }
            if (removeButtonPrefab != null) removeButton = World.Instantiate(removeButtonPrefab, parent);
        }
        SortedTracks.Clear();
        UpdateCurrentButtons();

        yield return Wait.EndOfFrame;
        // The module may have died, or another been tapped, within this frame.
        if (_selectedModule != module || !SceneObject.Exists(module)) yield break;
        InformationPanel.SetTab(InformationPanel.UpgradeTag, baseModule);
        InformationPanel.Show(true, InformationPanel.UpgradeTag);
        ShowUpgradePanel(true);
    }

    /// <summary>
    /// Drops the selection. With the visuals the panels slide away and the buttons stay (hidden) until the next
    /// opening; without, the buttons are destroyed at once for the next module's.
    /// </summary>
    public static void ClearUpgrades(bool clearVisuals)
    {
        SelectedButton = null;
        SelectedModule = null;
        upgradeByButton.Clear();
        if (clearVisuals)
        {
            ShowUpgradePanel(false);
            InformationPanel.Show(false, InformationPanel.UpgradeTag);
            return;
        }
        SceneObject? parent = upgradeButtonParent;
        if (!SceneObject.Exists(parent)) return;
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            SceneObject child = parent.GetChild(i);
            // Out of the layout and the pointer's way now; gone at the end of the frame.
            child.SetActive(false);
            child.Destroy();
        }
        removeButton = null;
    }

    public static void SelectedModuleDestructible_OnDeath(SceneObject source) => ClearUpgrades(true);

    /// <summary>Slides the panel in from the left edge (or back out), growing its background to the buttons.</summary>
    public static void ShowUpgradePanel(bool show)
    {
        if (show && SceneObject.Exists(background) && SceneObject.Exists(upgradeButtonParent))
        {
            SpriteRenderer? plate = background.GetComponent<SpriteRenderer>();
            if (plate != null)
            {
                float width = plate.Size.X;
                plate.StretchedSize = new Vec2(width, LiveChildCount(upgradeButtonParent) * HeightPerButton + BackgroundPadding);
            }
        }
        if (isUpgradePanelShown == show) return;
        isUpgradePanelShown = show;
        GameCanvas.PushHudPanelHorizontal(show);

        World world = World.Current;
        Sampler.PlayPanelWhoosh(world, show);

        SceneObject? panel = upgradePanel;
        if (!SceneObject.Exists(panel)) return;
        UIRect? rect = panel.GetComponent<UIRect>();
        float panelWidth = rect != null ? GameCanvas.GetWorldSizeFromCanvas(rect).X : 0f;
        Vec3 applied = Vec3.Zero;
        // A fresh key: a slide that overlaps the last one adds to it instead of stopping it.
        string key = world.Random.Value.ToString(CultureInfo.InvariantCulture);
        world.Tweens.Start(0f, show ? 1f : -1f, SlideSeconds, Ease.InOutQuad, v =>
        {
            if (!SceneObject.Exists(panel)) return;
            panel.Position -= applied;
            applied = new Vec3(panelWidth * v, 0f, 0f);
            panel.Position += applied;
        }, null, panel, key);
    }

    // The buttons being destroyed this frame are still children until the frame ends; they do not count.
    private static int LiveChildCount(SceneObject parent)
    {
        int n = 0;
        for (int i = 0; i < parent.ChildCount; i++)
            if (!parent.GetChild(i).IsDestroyPending) n++;
        return n;
    }

    // ----- buttons and buying --------------------------------------------------------------------------------

    public void GameManager_OnCoinsChange(float before, float after) => UpdateCurrentButtons();

    /// <summary>Repaints every button: level, next price, face, and the colours of what the coins can pay.</summary>
    public static void UpdateCurrentButtons()
    {
        float coins = GameManager.Coins;
        foreach (KeyValuePair<SceneObject, BaseModule.Upgrade> entry in upgradeByButton)
            entry.Key.GetComponent<UpgradeButton>()?.Refresh(entry.Value, coins, entry.Key == _selectedButton);
        if (SceneObject.Exists(removeButton))
        {
            Rgba face = removeButton == _selectedButton ? SelectedButtonColor : Rgba.White;
            removeButton.GetComponent<UpgradeButton>()?.Paint(face, Rgba.White);
        }
    }

    /// <summary>Buys the next level of a track, when the coins allow and a level is left.</summary>
    public static void Buy(BaseModule.Upgrade upgrade)
    {
        if (!UpgradePurchase.TryPay(upgrade)) return;
        BaseModule.Upgrade shown = SceneObject.Exists(_selectedButton) && upgradeByButton.TryGetValue(_selectedButton, out BaseModule.Upgrade? selected)
            ? selected
            : upgrade;
        InformationPanel.SetTab(InformationPanel.UpgradeTag, shown);
        PlayCommon("uiSwitch");
        UpgradePurchase.Count(upgrade.baseModule);
    }

    internal static void PlayCommon(string name)
    {
        if (Sampler.commonClips.TryGetValue(name, out AudioClip? clip)) Sampler.PlayUI(World.Current, clip);
    }

    private Template? LoadTemplate(string path)
    {
        if (World.Resources.HasTemplate(path)) return World.Resources.Template(path);
        World.Log.Error($"UpgradeManager: no object template at \"{path}\".");
        return null;
    }

    private static void ResetStatics()
    {
        upgradePanel = null;
        upgradeButtonParent = null;
        background = null;
        upgradeButtonPrefab = null;
        removeButtonPrefab = null;
        removeButton = null;
        upgradeButtonSprite = null;
        upgradeButtonThinSprite = null;
        upgradeByButton = new Dictionary<SceneObject, BaseModule.Upgrade>();
        _selectedButton = null;
        _selectedModule = null;
        selectedModuleDestructible = null;
        selectionObject = null;
        selectionRenderer = null;
        moduleRemoveClip = null;
        isUpgradePanelShown = false;
    }
}
