namespace Stackfort.Platform;

/// <summary>
/// Loads sprites, tiles, sounds, materials and object templates by resource path ("Sprites/UI/Cross",
/// "Tilemaps/Tiles/plus", "Sounds/placeFloor", "Materials/FlashWhite", "Prefabs/Enemies/Grunt") and keeps them.
/// An unknown path throws <see cref="MissingResourceException"/> naming the path.
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<string, Sprite> _sprites = new();
    private readonly Dictionary<string, AudioClip> _clips = new();
    private readonly Dictionary<string, Tile> _tiles = new();
    private readonly Dictionary<string, Material> _materials = new();
    private readonly Dictionary<string, Template> _templates = new();

    public Resources(IAssetSource source, Log? log = null)
    {
        Source = source;
        _log = log;
    }

    private readonly Log? _log;

    public IAssetSource Source { get; }

    public IEnumerable<Sprite> LoadedSprites => _sprites.Values;

    public Sprite Sprite(string path)
    {
        if (_sprites.TryGetValue(path, out Sprite? s)) return s;
        string file = path + ".png";
        if (!Source.Exists(file)) throw new MissingResourceException(path, "sprite");
        int w, h;
        using (Stream stream = Source.Open(file)) (w, h) = PngInfo.ReadSize(stream, path);
        var settings = new SpriteSettings();
        string sidecar = path + ".sprite.json";
        if (Source.Exists(sidecar))
        {
            using Stream js = Source.Open(sidecar);
            settings = SpriteSettings.Read(js);
        }
        s = new Sprite(path, w, h, settings.PixelsPerUnit, new Vec2(settings.PivotX, settings.PivotY));
        _sprites[path] = s;
        return s;
    }

    /// <summary>Every sprite file in the assets (for the atlas), loaded.</summary>
    public void LoadAllSprites()
    {
        foreach (string file in Source.List("", ".png")) Sprite(file[..^4]);
    }

    public Tile Tile(string path)
    {
        if (_tiles.TryGetValue(path, out Tile? t)) return t;
        if (!Source.Exists(path + ".png")) throw new MissingResourceException(path, "tile");
        t = new Tile(path[(path.LastIndexOf('/') + 1)..], Sprite(path));
        _tiles[path] = t;
        return t;
    }

    public AudioClip Clip(string path)
    {
        if (_clips.TryGetValue(path, out AudioClip? c)) return c;
        string file = path + ".wav";
        if (!Source.Exists(file)) throw new MissingResourceException(path, "sound");
        using (Stream stream = Source.Open(file)) c = WavReader.Read(stream, path[(path.LastIndexOf('/') + 1)..], path);
        _clips[path] = c;
        return c;
    }

    public void RegisterMaterial(string path, Material material) => _materials[path] = material;

    public Material Material(string path) => _materials.TryGetValue(path, out Material? m) ? m : throw new MissingResourceException(path, "material");

    public void RegisterTemplate(string path, Func<SceneObject> build) => _templates[path] = new Template(path, build);

    public bool HasTemplate(string path) => _templates.ContainsKey(path);

    public Template Template(string path) => _templates.TryGetValue(path, out Template? t) ? t : throw new MissingResourceException(path, "object template");

    // The forgiving loaders: a missing or broken asset is one clear log line naming the path and the caller, and
    // the caller goes on without it (a sprite-less renderer, a silent sound). One loaded already is handed out
    // without a loader delegate, so asking again allocates nothing.

    public Sprite? TrySprite(string path, string caller) => _sprites.TryGetValue(path, out Sprite? s) ? s : TryLoad(path, caller, "sprite", Sprite);

    public AudioClip? TryClip(string path, string caller) => _clips.TryGetValue(path, out AudioClip? c) ? c : TryLoad(path, caller, "sound", Clip);

    public Tile? TryTile(string path, string caller) => _tiles.TryGetValue(path, out Tile? t) ? t : TryLoad(path, caller, "tile", Tile);

    public Template? TryTemplate(string path, string caller) => _templates.TryGetValue(path, out Template? t) ? t : TryLoad(path, caller, "object template", Template);

    private T? TryLoad<T>(string path, string caller, string kind, Func<string, T> load) where T : class
    {
        try
        {
            return load(path);
        }
        catch (Exception e) when (e is MissingResourceException or InvalidDataException or IOException or ArgumentException or System.Text.Json.JsonException)
        {
            _log?.Error($"{caller}: the {kind} '{path}' cannot be loaded: {e.Message}");
            return null;
        }
    }
}
