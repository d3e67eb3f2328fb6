using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// One button of the upgrade panel (a track's or the remove button): its face, the icon, and the level and price
/// texts that the upgrade manager fills (the light under the mouse is the world buttons' own). Texts are written
/// only when their value changed, so the repaint on every coin change formats nothing in steady play.
/// </summary>
public sealed class UpgradeButton : Behaviour
{
    public const string IconChildName = "Icon";
    public const string PriceTextName = "PriceText";
    public const string LevelTextName = "LevelText";

    private SpriteRenderer? _face;
    private SpriteRenderer? _icon;
    private UIText? _price;
    private UIText? _level;
    private bool _found;

    private int _shownLevel = -1;
    private int _shownMax = -1;
    private float _shownPrice = float.NaN;

    public SpriteRenderer? Face => Find()._face;
    public SpriteRenderer? Icon => Find()._icon;
    public UIText? PriceText => Find()._price;
    public UIText? LevelText => Find()._level;

    protected override void OnCreate() => Find();

    /// <summary>"level/max", the price (none for a maxed track) and the face sprite.</summary>
    public void Show(int level, int maxLevel, float? price, Sprite? face)
    {
        Find();
        if (_level != null && (level != _shownLevel || maxLevel != _shownMax))
        {
            _shownLevel = level;
            _shownMax = maxLevel;
            Span<char> text = stackalloc char[24];
            level.TryFormat(text, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
            text[n++] = '/';
            maxLevel.TryFormat(text[n..], out int m, default, System.Globalization.CultureInfo.InvariantCulture);
            _level.SetText(text[..(n + m)]);
        }
        float p = price ?? float.NaN;
        if (_price != null && !SameNumber(p, _shownPrice))
        {
            _shownPrice = p;
            if (price.HasValue) _price.SetNumber(price.Value, NumberText.GeneralFormat);
            else _price.Text = "";
        }
        if (_face != null && face != null) _face.Sprite = face;
    }

    /// <summary>
    /// Shows a track: its level, its next price and the full face while a level is left (no price and the thin
    /// face once maxed), grey with a red price when the coins fall short, brightened when selected.
    /// </summary>
    public void Refresh(BaseModule.Upgrade track, float coins, bool selected)
    {
        bool canBuyMore = track.Level < track.maxLevel;
        // A fully upgraded track costs 0, so it never reads as unaffordable.
        float price = track.GetPrice();
        Show(track.Level, track.maxLevel, canBuyMore ? price : null,
            canBuyMore ? UpgradeManager.upgradeButtonSprite : UpgradeManager.upgradeButtonThinSprite);
        bool affordable = !(price > coins);
        Rgba face = !affordable ? UpgradeManager.UnaffordableButtonColor : selected ? UpgradeManager.SelectedButtonColor : Rgba.White;
        Paint(face, affordable ? Rgba.White : UpgradeManager.UnaffordablePriceColor);
    }

    /// <summary>The face's material colour (the icon takes the same) and the price's colour.</summary>
    public void Paint(Rgba faceColor, Rgba priceColor)
    {
        Find();
        if (_face != null) _face.Material.Color = faceColor;
        if (_icon != null) _icon.Material.Color = faceColor;
        if (_price != null) _price.Color = priceColor;
    }

    private UpgradeButton Find()
    {
        if (_found) return this;
        _found = true;
        _face = GetComponent<SpriteRenderer>();
        _icon = Owner.FindChild(IconChildName)?.GetComponent<SpriteRenderer>();
        _price = Owner.FindChild(PriceTextName)?.GetComponent<UIText>();
        _level = Owner.FindChild(LevelTextName)?.GetComponent<UIText>();
        return this;
    }

    private static bool SameNumber(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));
}
