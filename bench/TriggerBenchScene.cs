namespace Stackfort.Bench;

/// <summary>
/// The trigger benchmark's scene, shared by both engines: areas of mixed shapes in a 60 x 120 box, most of them
/// flying about and bouncing off the walls like a busy match, the rest standing still. The motion is computed
/// here, so both engines are handed exactly the same placements every frame.
/// </summary>
internal sealed class TriggerBenchScene
{
    public const float Width = 60f;
    public const float Height = 120f;

    // Layers of a match: enemies, modules, the two kinds of bullets and the turrets' range circles.
    public const int Enemies = 8, Modules = 9, ModuleBullets = 10, EnemyBullets = 11, Ranges = 12;

    /// <summary>Which layers meet; the still ones (modules, ranges) never meet each other.</summary>
    public static readonly (int A, int B)[] Meetings =
    {
        (Enemies, Enemies), (Enemies, Modules), (Enemies, ModuleBullets), (Enemies, Ranges), (Modules, EnemyBullets),
    };

    public readonly int Count;
    public readonly int MovingCount;
    public readonly bool[] IsBox;
    public readonly float[] SizeX; // box width, or circle radius
    public readonly float[] SizeY; // box height
    public readonly int[] Layer;
    public readonly float[] X, Y, Angle; // angle in degrees
    private readonly float[] _vx, _vy, _spin;

    public TriggerBenchScene(int moving, int still, int seed)
    {
        Count = moving + still;
        MovingCount = moving;
        IsBox = new bool[Count];
        SizeX = new float[Count];
        SizeY = new float[Count];
        Layer = new int[Count];
        X = new float[Count];
        Y = new float[Count];
        Angle = new float[Count];
        _vx = new float[Count];
        _vy = new float[Count];
        _spin = new float[Count];

        var rng = new Random(seed);
        float Range(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        for (int i = 0; i < Count; i++)
        {
            bool moves = i < moving;
            X[i] = Range(0, Width);
            Y[i] = Range(0, Height);
            Angle[i] = Range(0, 360);
            if (moves)
            {
                double pick = rng.NextDouble();
                Layer[i] = pick < 0.6 ? Enemies : pick < 0.85 ? ModuleBullets : EnemyBullets;
                IsBox[i] = rng.NextDouble() < 0.5;
                // Sizes 0.2 to 1.5 units: a circle's diameter, a box's sides.
                if (IsBox[i])
                {
                    SizeX[i] = Range(0.2f, 1.5f);
                    SizeY[i] = Range(0.2f, 1.5f);
                }
                else SizeX[i] = Range(0.1f, 0.75f);
                float speed = Range(0.5f, 8f), heading = Range(0, MathF.Tau);
                _vx[i] = speed * MathF.Cos(heading);
                _vy[i] = speed * MathF.Sin(heading);
                _spin[i] = IsBox[i] ? Range(-180f, 180f) : 0f;
            }
            else if (rng.NextDouble() < 0.75)
            {
                // A module: a one-unit box, some of them turned.
                Layer[i] = Modules;
                IsBox[i] = true;
                SizeX[i] = SizeY[i] = 1f;
                if (rng.NextDouble() < 0.5) Angle[i] = 0;
            }
            else
            {
                // A turret's range circle.
                Layer[i] = Ranges;
                SizeX[i] = Range(2f, 4f);
            }
        }
    }

    /// <summary>One frame of motion: straight flight, bouncing off the walls of the box.</summary>
    public void Advance(float dt)
    {
        for (int i = 0; i < MovingCount; i++)
        {
            float x = X[i] + _vx[i] * dt, y = Y[i] + _vy[i] * dt;
            if (x < 0) { x = -x; _vx[i] = -_vx[i]; }
            else if (x > Width) { x = 2 * Width - x; _vx[i] = -_vx[i]; }
            if (y < 0) { y = -y; _vy[i] = -_vy[i]; }
            else if (y > Height) { y = 2 * Height - y; _vy[i] = -_vy[i]; }
            X[i] = x;
            Y[i] = y;
            float a = Angle[i] + _spin[i] * dt;
            Angle[i] = a >= 360 ? a - 360 : a < 0 ? a + 360 : a;
        }
    }

    public bool LayersMeet(int a, int b)
    {
        foreach (var (p, q) in Meetings)
            if ((p == a && q == b) || (p == b && q == a)) return true;
        return false;
    }

    /// <summary>Areas i and j as one key, the lower index first.</summary>
    public static ulong Key(int i, int j) => i < j ? ((ulong)(uint)i << 32) | (uint)j : ((ulong)(uint)j << 32) | (uint)i;

    /// <summary>
    /// How far apart two areas are, worked out here independently of both engines: negative when they overlap.
    /// For two boxes it is the largest gap along the four box axes, a lower bound of the true distance.
    /// </summary>
    public float Separation(int i, int j)
    {
        if (!IsBox[i] && !IsBox[j])
            return MathF.Sqrt(Sq(X[i] - X[j]) + Sq(Y[i] - Y[j])) - SizeX[i] - SizeX[j];
        if (!IsBox[i]) return CircleBox(i, j);
        if (!IsBox[j]) return CircleBox(j, i);
        float best = float.NegativeInfinity;
        foreach (int owner in new[] { i, j })
        {
            float r = Angle[owner] * MathF.PI / 180f;
            for (int k = 0; k < 2; k++)
            {
                float ax = k == 0 ? MathF.Cos(r) : -MathF.Sin(r), ay = k == 0 ? MathF.Sin(r) : MathF.Cos(r);
                float gap = MathF.Abs((X[j] - X[i]) * ax + (Y[j] - Y[i]) * ay) - Reach(i, ax, ay) - Reach(j, ax, ay);
                best = MathF.Max(best, gap);
            }
        }
        return best;
    }

    private float Reach(int box, float ax, float ay)
    {
        float r = Angle[box] * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return SizeX[box] / 2 * MathF.Abs(c * ax + s * ay) + SizeY[box] / 2 * MathF.Abs(-s * ax + c * ay);
    }

    private float CircleBox(int circle, int box)
    {
        float r = Angle[box] * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        float dx = X[circle] - X[box], dy = Y[circle] - Y[box];
        float lx = dx * c + dy * s, ly = -dx * s + dy * c;
        float hx = SizeX[box] / 2, hy = SizeY[box] / 2;
        float qx = lx - Math.Clamp(lx, -hx, hx), qy = ly - Math.Clamp(ly, -hy, hy);
        float outside = MathF.Sqrt(qx * qx + qy * qy);
        float inside = MathF.Min(hx - MathF.Abs(lx), hy - MathF.Abs(ly));
        return (outside > 0 ? outside : -inside) - SizeX[circle];
    }

    private static float Sq(float v) => v * v;
}
