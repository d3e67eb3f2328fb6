namespace Stackfort.Platform;

/// <summary>The world's object pools, one per template or per builder name, made on first use.</summary>
public sealed class Pools
{
    private readonly World _world;
    private readonly Dictionary<Template, ObjectPool> _byTemplate = new();
    private readonly Dictionary<string, ObjectPool> _byName = new();
    private readonly List<ObjectPool> _all = new();

    internal Pools(World world) => _world = world;

    /// <summary>The pool of a template's clones.</summary>
    public ObjectPool Of(Template template)
    {
        if (!_byTemplate.TryGetValue(template, out ObjectPool? pool))
        {
            pool = new ObjectPool(_world, template.Path, template.Build);
            _byTemplate[template] = pool;
            _all.Add(pool);
        }
        return pool;
    }

    /// <summary>The pool of objects made in code under this name; the first caller's builder makes them.</summary>
    public ObjectPool Of(string name, Func<SceneObject> build)
    {
        if (!_byName.TryGetValue(name, out ObjectPool? pool))
        {
            pool = new ObjectPool(_world, name, build);
            _byName[name] = pool;
            _all.Add(pool);
        }
        return pool;
    }

    /// <summary>Objects built by every pool so far.</summary>
    public int BuiltCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _all.Count; i++) n += _all[i].CreatedCount;
            return n;
        }
    }

}
