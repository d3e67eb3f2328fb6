using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// A button of the build panel: a buy button of one module kind, or the building button that opens the panel
/// and, while a kind is selected, takes on that kind's icon and price. It keeps its price live, greys itself and
/// reddens the price when the coins fall short, and answers taps on itself.
/// </summary>
public sealed class ModuleButton : Behaviour
{
    public const string IconChildName = "Sprite";
    public const string PriceTextChildName = "PriceText";
    public const string CrossSpritePath = "Sprites/UI/Cross";

    public static readonly Rgba UnaffordableTint = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Rgba UnaffordablePriceColor = new(1f, 0f, 0f, 1f);

    /// <summary>The module kind of the button; -1 until set (the building button imitates kinds through it).</summary>
    public int moduleTypeInt = -1;

    /// <summary>True only on the building button.</summary>
    public bool isBuildingButton;

    /// <summary>The icon's sprite at start.</summary>
    public Sprite? originalSprite;

    /// <summary>The icon's right-pointing axis at start.</summary>
    public Vec3 originalRotation = Vec3.UnitX;

    public Sprite? crossSprite;
    public SceneObject? iconObject;
    public SpriteRenderer? iconSpriteRenderer;
    public UIText? priceText;
    public Rgba initialTextColor = Rgba.White;

    /// <summary>The button's own face, whose material is tinted.</summary>
    public Renderer? thisRenderer;

    // The last price written, so an unchanged price is not formatted again on every coin change.
    private float _shownPrice = float.NaN;

    protected override void Start()
    {
        thisRenderer = GetComponent<SpriteRenderer>();
        iconObject = Owner.FindChild(IconChildName);
        iconSpriteRenderer = iconObject?.GetComponent<SpriteRenderer>();
        if (iconSpriteRenderer == null) World.Log.Warning($"ModuleButton on \"{Owner.Name}\": no icon child \"{IconChildName}\" with a sprite.");
        originalSprite = iconSpriteRenderer?.Sprite;
        if (iconObject != null) originalRotation = iconObject.Right;
        crossSprite = World.Resources.TrySprite(CrossSpritePath, nameof(ModuleButton));
        priceText = Owner.FindChild(PriceTextChildName)?.GetComponent<UIText>();
        if (priceText != null) initialTextColor = priceText.Color;
        else World.Log.Warning($"ModuleButton on \"{Owner.Name}\": no text child \"{PriceTextChildName}\".");
        UpdatePriceStatus(0f, 0f);
    }

    protected override void OnEnable()
    {
        ModuleManager.OnModuleCountChange += ModuleManager_OnModuleCountChange;
        GameManager.OnCoinsChange += UpdatePriceStatus;
        InputManager.OnPressWithObject += InputManager_OnPressWithObject;
    }

    protected override void OnDisable()
    {
        ModuleManager.OnModuleCountChange -= ModuleManager_OnModuleCountChange;
        GameManager.OnCoinsChange -= UpdatePriceStatus;
        InputManager.OnPressWithObject -= InputManager_OnPressWithObject;
    }

    public void ModuleManager_OnModuleCountChange() => UpdatePriceStatus(0f, 0f);

    /// <summary>
    /// Shows the kind's current price; greys the button and reddens the price while the coins fall short. With no
    /// kind (the plain building button) the price is invisible.
    /// </summary>
    public void UpdatePriceStatus(float before, float after)
    {
        float price = ModuleManager.GetModulePrice(moduleTypeInt);
        if (priceText != null && !price.Equals(_shownPrice))
        {
            _shownPrice = price;
            priceText.SetNumber(price, NumberText.GeneralFormat);
        }

        bool unaffordable = price > GameManager.Coins && moduleTypeInt != -1;
        Rgba tint = unaffordable ? UnaffordableTint : Rgba.White;
        if (thisRenderer != null) thisRenderer.Material.Color = tint;
        if (iconSpriteRenderer != null) iconSpriteRenderer.Material.Color = tint;
        if (priceText != null)
            priceText.Color = unaffordable ? UnaffordablePriceColor : moduleTypeInt == -1 ? Rgba.Clear : initialTextColor;
    }

    /// <summary>A press on this button: the building button cancels or toggles; a buy button selects its kind.</summary>
    public void InputManager_OnPressWithObject(SceneObject pressedObject)
    {
        if (pressedObject != Owner) return;
        if (Sampler.commonClips.TryGetValue("uiSwitch", out AudioClip? click)) Sampler.PlayUI(World, click);
        if (isBuildingButton)
        {
            ModuleManager.SelectModule(-1);
            return;
        }
        if (ModuleManager.selectedModuleIndex == moduleTypeInt) return;
        ModuleManager.SelectModule(moduleTypeInt);
    }

    /// <summary>The building button takes on a kind (or none, with -1): its icon, and its live price.</summary>
    public void SetBuildingButtonImitatedTarget(int moduleInt, Sprite? icon)
    {
        moduleTypeInt = moduleInt;
        if (iconSpriteRenderer != null) iconSpriteRenderer.Sprite = icon;
        UpdatePriceStatus(0f, 0f);
    }

    /// <summary>The selected look: the cross, standing upright; off again, the kind's icon as it was.</summary>
    public void SetSelected(bool isSelected)
    {
        if (iconSpriteRenderer != null) iconSpriteRenderer.Sprite = isSelected ? crossSprite : originalSprite;
        if (iconObject != null) iconObject.Right = isSelected ? Vec3.UnitX : originalRotation;
    }
}
