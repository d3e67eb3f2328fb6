/*
 * Collects sprite and sound definitions and rejects bad ones as they are added, so a mistake
 * surfaces at the call that made it. Sprite and Tile both go through AddSprite, while Sound adds
 * its entry directly; all of them share ValidatePath and one set of used paths. Painters and
 * render functions are only stored here, not run.
 */
using Stackfort.AssetGen.Audio;

namespace Stackfort.AssetGen.Core;

/// <summary>
/// Every asset the generator knows, keyed by resource path. Theme files add their entries here;
/// adding an asset is one call.
/// </summary>
public sealed class AssetRegistry
{
    public const int TileSize = 128;
    public const int MaxSpriteSide = 1024;
    public const string TilePrefix = "Tilemaps/Tiles/";
    public const string SoundPrefix = "Sounds/";

    private readonly List<SpriteDefinition> sprites = [];
    private readonly List<SoundDefinition> sounds = [];
    /// <summary>
    /// Shared by sprites and sounds. Ignoring case stops two paths that differ only in case, which
    /// would collide on a case-insensitive file system.
    /// </summary>
    private readonly HashSet<string> paths = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// A view of the live list in the order of the calls, so later additions show up in it.
    /// </summary>
    public IReadOnlyList<SpriteDefinition> Sprites => sprites;
    public IReadOnlyList<SoundDefinition> Sounds => sounds;

    /// <summary>Adds a sprite. Pivot is in 0..1 of the image with y up (0 = bottom edge).</summary>
    public void Sprite(string resourcePath, int width, int height, SpritePainter painter,
        float pixelsPerUnit = SpriteDefinition.DefaultPixelsPerUnit,
        float pivotX = SpriteDefinition.DefaultPivot, float pivotY = SpriteDefinition.DefaultPivot)
    {
        // The prefix check is case-sensitive: "sprites/x" is refused.
        if (!resourcePath.StartsWith("Sprites/", StringComparison.Ordinal))
        {
            throw new ArgumentException($"Sprite path must start with \"Sprites/\": \"{resourcePath}\"");
        }

        AddSprite(new SpriteDefinition(resourcePath, width, height, pixelsPerUnit, pivotX, pivotY, false, painter));
    }

    /// <summary>Adds a floor tile: always one world unit, 128 x 128, filling the cell.</summary>
    public void Tile(string name, SpritePainter painter)
    {
        // Passes true where Sprite passes false, which is what marks the definition as a tile.
        AddSprite(new SpriteDefinition(TilePrefix + name, TileSize, TileSize,
            SpriteDefinition.DefaultPixelsPerUnit, SpriteDefinition.DefaultPivot, SpriteDefinition.DefaultPivot,
            true, painter));
    }

    /// <summary>Adds a sound by its short name ("uiSwitch" becomes "Sounds/uiSwitch").</summary>
    public void Sound(string name, Func<SoundBuffer> render)
    {
        var path = SoundPrefix + name;
        // Must come before the path is added, or every sound would be reported as its own
        // duplicate.
        ValidatePath(path);
        paths.Add(path);
        sounds.Add(new SoundDefinition(path, render));
    }

    /// <summary>
    /// Checks everything before touching either collection, so a refused sprite leaves the registry
    /// unchanged and its path free.
    /// </summary>
    private void AddSprite(SpriteDefinition definition)
    {
        ValidatePath(definition.ResourcePath);
        if (definition.Width < 1 || definition.Height < 1
            || definition.Width > MaxSpriteSide || definition.Height > MaxSpriteSide)
        {
            throw new ArgumentException(
                $"\"{definition.ResourcePath}\" is {definition.Width} x {definition.Height}; sides must be 1..{MaxSpriteSide}");
        }

        // Written as a negated comparison so that NaN is refused along with zero and negatives;
        // "<= 0" would let NaN through.
        if (!(definition.PixelsPerUnit > 0f))
        {
            throw new ArgumentException($"\"{definition.ResourcePath}\" needs a positive pixels-per-unit");
        }

        if (definition.PivotX is < 0f or > 1f || definition.PivotY is < 0f or > 1f)
        {
            throw new ArgumentException($"\"{definition.ResourcePath}\" has a pivot outside 0..1");
        }

        paths.Add(definition.ResourcePath);
        sprites.Add(definition);
    }

    /// <summary>
    /// Only checks; the caller records the path once its other checks have passed.
    /// </summary>
    private void ValidatePath(string path)
    {
        // Keeps paths relative and in one spelling with forward slashes. The ".." test is on the
        // whole string, so a name such as "a..b" is refused as well.
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\\') || path.Contains("..", StringComparison.Ordinal)
            || path.StartsWith('/') || path.EndsWith('/'))
        {
            throw new ArgumentException($"Bad resource path \"{path}\"");
        }

        if (paths.Contains(path))
        {
            throw new ArgumentException($"Resource path \"{path}\" is defined twice");
        }
    }
}
