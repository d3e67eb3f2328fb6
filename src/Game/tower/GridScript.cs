using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The tower's tile grid. Every floor is one row of three cells (columns 3 to 5); the lowest stands from the start
/// on row -14, and each further floor is bought by tapping the plus tile that waits one row above the top floor,
/// at the price on the label beside it, while buyable floors remain.
/// </summary>
public sealed class GridScript : Behaviour
{
    /// <summary>Tile indexes written by <see cref="SetTile"/> and kept in <see cref="tileIDs"/>.</summary>
    public enum TileKey
    {
        remove = 0,
        baseBlock = 1,
        plus = 2,
    }

    public const string TilemapChildName = "Tilemap1";
    public const string PriceLabelName = "NewFloorPlusPrice";

    /// <summary>The floor price's right edge stands this far left of the plus tile's centre, clear of the tile.</summary>
    public const float PriceLabelGap = 0.62f;
    public const string BaseBlockLeftPath = "Tilemaps/Tiles/BaseBlockLeft";
    public const string BaseBlockMiddlePath = "Tilemaps/Tiles/BaseBlockMiddle";
    public const string BaseBlockRightPath = "Tilemaps/Tiles/BaseBlockRight";
    public const string PlusTilePath = "Tilemaps/Tiles/plus";
    public const string PlaceFloorClipPath = "Sounds/placeFloor";
    public const string NotEnoughMoniesLine = "[Game] Not enough monies for next floor!";

    /// <summary>The lowest floor's left cell.</summary>
    public static readonly CellPos LowestFloorCell = new(3, -14, 0);

    /// <summary>Every floor starts at this column, whatever cell the caller names.</summary>
    public const int FloorLeftColumn = 3;

    private const float SoundDistance = 15f;

    public static TileMap? tilemap1;
    public static Dictionary<int, Tile> tiles;
    public static Dictionary<CellPos, int> tileIDs;
    public static CellPos plusCellPosition;
    public static Tile? baseBlockLeft;
    public static Tile? baseBlockMiddle;
    public static Tile? baseBlockRight;
    public static AudioClip? placeFloorClip;
    public static UIText? plusPriceText;
    public static SceneObject? newFloorPlusPriceObject;
    public static Rgba newFloorPlusPriceColorDefault;

    /// <summary>Floors built, the lowest included.</summary>
    public static int floorCount;

    /// <summary>Off while the lowest floor is drawn at start, so the match opens silently.</summary>
    public static bool playNewFloorSound;

    static GridScript()
    {
        // The reset is the one place the static fields get their first values.
        ResetStatics();
        StaticState.Register(ResetStatics);
    }

    /// <summary>The price of the next floor: 10 for the first bought, then 12, 14, ...</summary>
    public static int NewFloorPrice => floorCount * 2 + 8;

    protected override void OnEnable()
    {
        GameManager.OnCoinsChange += OnCoinsChange;
        InputManager.OnPressWithoutObject += InputManager_OnPressWithoutObject;
        plusCellPosition = new CellPos(0, 0, 0);
        tileIDs = new Dictionary<CellPos, int>();
        tiles = new Dictionary<int, Tile>();
        floorCount = 1;
    }

    protected override void Start()
    {
        playNewFloorSound = false;
        tilemap1 = Owner.FindChild(TilemapChildName)?.GetComponent<TileMap>();
        if (tilemap1 == null) World.Log.Error($"GridScript: no child \"{TilemapChildName}\" with a tile map; the tower cannot be drawn.");
        baseBlockLeft = LoadTile(BaseBlockLeftPath);
        baseBlockMiddle = LoadTile(BaseBlockMiddlePath);
        baseBlockRight = LoadTile(BaseBlockRightPath);
        placeFloorClip = LoadClip(PlaceFloorClipPath);
        Tile? plus = LoadTile(PlusTilePath);
        if (plus != null) tiles[(int)TileKey.plus] = plus;

        newFloorPlusPriceObject = World.Find(PriceLabelName);
        plusPriceText = newFloorPlusPriceObject?.GetComponent<UIText>();
        if (plusPriceText != null) newFloorPlusPriceColorDefault = plusPriceText.Color;
        else World.Log.Warning($"GridScript: no text named \"{PriceLabelName}\"; the floor price is not shown.");

        SetTile(LowestFloorCell, (int)TileKey.baseBlock);
        UpdatePluses();
        playNewFloorSound = true;
        SaveManager.OnLoadingProcess += OnLoad;
    }

    protected override void OnDisable()
    {
        GameManager.OnCoinsChange -= OnCoinsChange;
        InputManager.OnPressWithoutObject -= InputManager_OnPressWithoutObject;
    }

    protected override void OnDestroy()
    {
        SaveManager.OnLoadingProcess -= OnLoad;
    }

    /// <summary>Draws one tile kind: a whole floor, the plus tile, or nothing.</summary>
    public static void SetTile(CellPos tilePosition, int tileIndex)
    {
        TileMap? map = tilemap1;
        if (tileIndex == (int)TileKey.remove)
        {
            map?.SetTile(tilePosition, null);
        }
        else if (tileIndex == (int)TileKey.baseBlock)
        {
            var floor = new CellPos(FloorLeftColumn, tilePosition.Y, 0);
            var middle = new CellPos(floor.X + 1, floor.Y, 0);
            var right = new CellPos(floor.X + 2, floor.Y, 0);
            map?.SetTile(floor, baseBlockLeft);
            map?.SetTile(middle, baseBlockMiddle);
            map?.SetTile(right, baseBlockRight);
            // While the plus cell is still this floor's middle cell, so a zone lands on this floor.
            ModuleManager.TowerHeight = ModuleManager.TowerHeight + 1;
            SetNextPlus(new CellPos(floor.X + 1, floor.Y + 1, 0));
            tileIDs[floor] = (int)TileKey.baseBlock;
            tileIDs[middle] = (int)TileKey.baseBlock;
            tileIDs[right] = (int)TileKey.baseBlock;
            ModuleManager.FloorPlusLeft = ModuleManager.FloorPlusLeft - 1;
            if (playNewFloorSound) PlayFloorSound(tilePosition);
        }
        else if (tiles.TryGetValue(tileIndex, out Tile? tile))
        {
            map?.SetTile(tilePosition, tile);
        }
        else
        {
            World.Current.Log.Warning($"GridScript: no tile with index {tileIndex}; {tilePosition} is left as it was.");
            return;
        }
        tileIDs[tilePosition] = tileIndex;
    }

    /// <summary>The plus tile goes here next; the upgrade-zone preview follows it.</summary>
    public static void SetNextPlus(CellPos tilePosition)
    {
        plusCellPosition = tilePosition;
        ModuleManager.SetGreenAreaGhost();
    }

    /// <summary>Shows or removes the plus tile and its label, and colours the label by whether the floor is affordable.</summary>
    public static void UpdatePluses()
    {
        // No floor is for sale once the match is lost.
        if (ModuleManager.FloorPlusLeft < 1 || GameManager.executingGameOver)
        {
            SetTile(plusCellPosition, (int)TileKey.remove);
            newFloorPlusPriceObject?.SetActive(false);
        }
        else
        {
            SetTile(plusCellPosition, (int)TileKey.plus);
            if (newFloorPlusPriceObject != null && tilemap1 != null)
            {
                Vec3 centre = tilemap1.GetCellCenterWorld(plusCellPosition);
                // Beside the tile, not over it: the right-aligned label ends just left of the plus. It keeps its own
                // depth, in front of the tiles.
                newFloorPlusPriceObject.Position = new Vec3(centre.X - PriceLabelGap, centre.Y, newFloorPlusPriceObject.Position.Z);
                newFloorPlusPriceObject.SetActive(true);
            }
            if (plusPriceText != null) plusPriceText.Text = PriceText(NewFloorPrice);
        }
        // Also while hidden, so the label is right the moment it shows.
        if (plusPriceText != null) plusPriceText.Color = GameManager.Coins >= NewFloorPrice ? newFloorPlusPriceColorDefault : Rgba.Red;
    }

    /// <summary>A tap on empty space: buys the floor when it hit the plus tile and the coins suffice.</summary>
    public void InputManager_OnPressWithoutObject()
    {
        if (tilemap1 == null) return;
        CellPos cell = tilemap1.WorldToCell(InputManager.onDownWorldPosition);
        if (!tileIDs.TryGetValue(cell, out int id) || id != (int)TileKey.plus) return;
        if (GameManager.Coins >= NewFloorPrice)
        {
            addFloor(cell);
            ModuleManager.lastFloorPlaceTimestamp = World.Time.FrameCount;
            if (Statistics.statisticsByKey.TryGetValue(Statistics.StatisticKey.floorsBought, out Statistics.Statistic? s))
                s.AddTotal(1, 0);
        }
        else
        {
            World.Log.Message(NotEnoughMoniesLine);
            if (Sampler.commonClips.TryGetValue("uiDecline", out AudioClip? decline)) Sampler.PlayUI(World, decline);
        }
    }

    /// <summary>Buys and draws one floor at the row of the cell.</summary>
    public void addFloor(CellPos cell)
    {
        GameManager.Coins -= NewFloorPrice;
        floorCount++;
        SetTile(cell, (int)TileKey.baseBlock);
        if (tilemap1 != null)
        {
            float y = tilemap1.CellToWorld(cell).Y;
            if (y > GameManager.highestBlockY) GameManager.highestBlockY = y;
        }
    }

    /// <summary>
    /// Rebuilds the saved floors bottom to top exactly as when bought, with their plus cells and zones. Each is
    /// charged like a purchase; the match state puts the saved coins back right after. Silent, like the lowest
    /// floor at the start: a tall tower would otherwise play all its floors at once.
    /// </summary>
    public void OnLoad()
    {
        bool sound = playNewFloorSound;
        playNewFloorSound = false;
        while (floorCount < SaveManager.save.TowerHeight) addFloor(plusCellPosition);
        playNewFloorSound = sound;
    }

    /// <summary>Keeps the plus label's colour in step with the coins.</summary>
    public void OnCoinsChange(float before, float after) => UpdatePluses();

    // Floors sound higher as the tower grows.
    private static void PlayFloorSound(CellPos tilePosition)
    {
        if (placeFloorClip == null || tilemap1 == null) return;
        World world = tilemap1.World;
        AudioSource source = Sampler.Play(world, placeFloorClip, tilemap1.CellToWorld(tilePosition), SoundDistance);
        source.Volume += world.Random.Range(-0.05f, 0.05f) - 0.2f;
        source.Pitch += MathF.Min(0.5f, ModuleManager.TowerHeight * 0.02f) - 0.15f;
    }

    private Tile? LoadTile(string path) => World.Resources.TryTile(path, "GridScript");

    private AudioClip? LoadClip(string path) => World.Resources.TryClip(path, "GridScript");

    // The label's text for the price shown last: every change of the coins asks again, the price rarely changes.
    private static int _pricedAt = -1;
    private static string _priceText = "";

    private static string PriceText(int price)
    {
        if (price != _pricedAt)
        {
            _pricedAt = price;
            _priceText = price.ToString(CultureInfo.InvariantCulture);
        }
        return _priceText;
    }

    [MemberNotNull(nameof(tiles), nameof(tileIDs))]
    private static void ResetStatics()
    {
        _pricedAt = -1;
        _priceText = "";
        tilemap1 = null;
        tiles = new Dictionary<int, Tile>();
        tileIDs = new Dictionary<CellPos, int>();
        plusCellPosition = default;
        baseBlockLeft = null;
        baseBlockMiddle = null;
        baseBlockRight = null;
        placeFloorClip = null;
        plusPriceText = null;
        newFloorPlusPriceObject = null;
        newFloorPlusPriceColorDefault = Rgba.White;
        floorCount = 1;
        playNewFloorSound = false;
    }
}
