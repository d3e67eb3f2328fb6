namespace Stackfort.Platform;

/// <summary>Layer names by number (0-31) and the matrix of which layer pairs can overlap.</summary>
public sealed class Layers
{
    private readonly string?[] _names = new string?[32];
    private readonly uint[] _collides = new uint[32];

    public Layers()
    {
        for (int i = 0; i < 32; i++) _collides[i] = uint.MaxValue;
        _names[0] = "Default";
        _names[5] = "UI";
    }

    public void Name(int layer, string name) => _names[Check(layer)] = name;

    /// <summary>The layer of a name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    public string LayerToName(int layer) => _names[Check(layer)] ?? "";

    /// <summary>A bit mask of the named layers; unknown names are left out.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public void SetCollision(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        if (collide)
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
        else
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
    }

    /// <summary>Makes layer a meet only the given layers.</summary>
    public void CollideOnlyWith(int a, params int[] others)
    {
        for (int i = 0; i < 32; i++) SetCollision(a, i, false);
        foreach (int o in others) SetCollision(a, o, true);
    }

    public bool CanCollide(int a, int b) => (_collides[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The mask of layers that layer a meets.</summary>
    public uint CollisionMask(int a) => _collides[a & 31];

    private static int Check(int layer) => (uint)layer <= 31 ? layer : throw new ArgumentOutOfRangeException(nameof(layer), "A layer is a number from 0 to 31.");
}
