using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Stackfort.Platform;

/// <summary>
/// The search of one grid cell: its areas' bounds gathered side by side and each area tested against the others
/// eight at a time with vector compares, for pairs whose layers meet, whose first shared cell this is and whose
/// bounds touch. Most tests fail, so no branch waits on them; the few that pass go to a candidate list for the
/// exact test. A full cell of several layers is searched layer by layer (see <see cref="SearchByLayer"/>).
/// </summary>
internal sealed class CellSearch
{
    private const int Lanes = 8;

    // A cell this full, of more than one layer, is searched layer by layer: a crowd of one layer (enemies packed
    // round a tower) then costs nothing against itself when its layer does not meet its own. Below it, sorting
    // the areas by layer costs more than the tests it saves.
    public const int ByLayerFrom = 32;

    // One cell's areas side by side while it is searched, with a vector's reach past the last.
    private float[] _minX = new float[64 + Lanes];
    private float[] _minY = new float[64 + Lanes];
    private float[] _maxX = new float[64 + Lanes];
    private float[] _maxY = new float[64 + Lanes];
    private int[] _cx0 = new int[64 + Lanes];
    private int[] _cy0 = new int[64 + Lanes];
    private uint[] _layer = new uint[64 + Lanes];
    private uint[] _meet = new uint[64 + Lanes];
    private int[] _entry = new int[64 + Lanes];

    // And, for a cell searched by layer, each area's circle (all ones in round) or box (round 0), and its id.
    private float[] _centerX = new float[64 + Lanes];
    private float[] _centerY = new float[64 + Lanes];
    private float[] _radius = new float[64 + Lanes];
    private float[] _axisX = new float[64 + Lanes];
    private float[] _axisY = new float[64 + Lanes];
    private float[] _halfX = new float[64 + Lanes];
    private float[] _halfY = new float[64 + Lanes];
    private int[] _round = new int[64 + Lanes];
    private int[] _id = new int[64 + Lanes];

    // By layer, while a cell is searched by layer: where its areas start in the columns, where its kept ones
    // start and where they end, and the next column to fill for those not kept and for the kept ones.
    private readonly int[] _groupStart = new int[32];
    private readonly int[] _keptStart = new int[32];
    private readonly int[] _groupEnd = new int[32];
    private readonly int[] _nextMoved = new int[32];
    private readonly int[] _nextKept = new int[32];
    private readonly int[] _circlesIn = new int[32];

    private ulong[] _candidates = new ulong[1024];

    /// <summary>Pairs found so far this step, as two entries packed (the first in the high half).</summary>
    public int CandidateCount { get; private set; }

    public ReadOnlySpan<ulong> Candidates => _candidates.AsSpan(0, CandidateCount);

    /// <summary>Starts a step's search.</summary>
    public void Begin() => CandidateCount = 0;

    /// <summary>
    /// Adds the candidate pairs of the cell (cx, cy), whose n areas' entries are runs[start..], that have at least
    /// one area not kept this step (keptAt[entry] is not step), reading the areas' bounds from their entries.
    /// </summary>
    public void Search(int[] runs, int start, int n, Vector256<int> cellX, Vector256<int> cellY, SpatialHash.Hot[] hot, int[] keptAt, int step)
    {
        int moved = Gather(runs, start, n, hot, keptAt, step);
        int found = CandidateCount;
        // The areas that were not kept come first, so a pair of two kept ones is never tested.
        for (int p = 0; p < moved && p < n - 1; p++)
        {
            // Room for every area after this one: the buffer grows with the pairs that pass, not the cell's square.
            if (found + n - p > _candidates.Length) ArrayGrowth.Resize(ref _candidates, Math.Max(found + n - p, _candidates.Length * 2));
            found = Sweep(p, p + 1, n, cellX, cellY, found);
        }
        CandidateCount = found;
    }

    /// <summary>
    /// The search of a full cell of the given layers: its areas gathered layer by layer in the order of their
    /// layers, in each those not kept first. A layer that meets itself is searched as a cell is, each of its areas
    /// not kept against those after it. Every later layer it meets is swept once, from the side with fewer areas:
    /// each area against the other side's every area or, from a kept area, its areas not kept. Two areas of one
    /// object are on one layer, so the pairs of two circles of two layers are tested here, as the exact test does,
    /// and go straight into the step's pairs.
    /// </summary>
    public void SearchByLayer(uint layers, int[] runs, int start, int n, Vector256<int> cellX, Vector256<int> cellY,
        SpatialHash.Hot[] hot, SpatialHash.Tested[] tested, int[] keptAt, int step, PairBuffer into)
    {
        GatherByLayer(layers, runs, start, n, hot, tested, keptAt, step);
        int[] groupStart = _groupStart, keptStart = _keptStart, groupEnd = _groupEnd;
        // Room for every pair of the cell's areas.
        int most = CandidateCount + n * (n - 1) / 2;
        if (most > _candidates.Length) ArrayGrowth.Resize(ref _candidates, Math.Max(most, _candidates.Length * 2));
        int found = CandidateCount;
        for (uint rest = layers; rest != 0; rest &= rest - 1)
        {
            int l = BitOperations.TrailingZeroCount(rest);
            int lStart = groupStart[l], lKept = keptStart[l], lEnd = groupEnd[l];
            if (lStart == lEnd) continue;
            uint meets = _meet[lStart] & layers; // one layer, one row of the layer matrix
            if ((meets & (1u << l)) != 0)
                for (int p = lStart; p < lKept && p < lEnd - 1; p++) found = Sweep(p, p + 1, lEnd, cellX, cellY, found);
            for (uint later = meets & ~((2u << l) - 1); later != 0; later &= later - 1)
            {
                int m = BitOperations.TrailingZeroCount(later);
                int mStart = groupStart[m], mKept = keptStart[m], mEnd = groupEnd[m];
                if (mStart == mEnd) continue;
                bool fromL = lEnd - lStart <= mEnd - mStart;
                int pStart = fromL ? lStart : mStart, pKept = fromL ? lKept : mKept, pEnd = fromL ? lEnd : mEnd;
                int qStart = fromL ? mStart : lStart, qKept = fromL ? mKept : lKept, qEnd = fromL ? mEnd : lEnd;
                int pCircles = fromL ? _circlesIn[l] : _circlesIn[m], qCircles = fromL ? _circlesIn[m] : _circlesIn[l];
                // All circles on one side and all boxes on the other (sensors and modules): every pair is tested here.
                bool circleBox = (pCircles == pEnd - pStart && qCircles == 0) || (pCircles == 0 && qCircles == qEnd - qStart);
                for (int p = pStart; p < pEnd; p++)
                {
                    int added = 0, to = p < pKept ? qEnd : qKept;
                    Span<TriggerPair> pairs = into.Room(qEnd - qStart);
                    if (circleBox) SweepCircleBox(p, qStart, to, cellX, cellY, pairs, ref added);
                    else found = SweepRound(p, qStart, to, cellX, cellY, found, pairs, ref added);
                    into.Grow(added);
                }
            }
        }
        CandidateCount = found;
    }

    /// <summary>
    /// Tests the area in column p against those in columns from..to-1, eight at a time, for layers that meet,
    /// this being the first cell both cover, and bounds that touch; adds those that pass after the first so many
    /// candidates and returns the new count. The candidates must have room for to - from more.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Sweep(int p, int from, int to, Vector256<int> cellX, Vector256<int> cellY, int found)
    {
        ref float minX = ref MemoryMarshal.GetArrayDataReference(_minX), minY = ref MemoryMarshal.GetArrayDataReference(_minY);
        ref float maxX = ref MemoryMarshal.GetArrayDataReference(_maxX), maxY = ref MemoryMarshal.GetArrayDataReference(_maxY);
        ref int cx0 = ref MemoryMarshal.GetArrayDataReference(_cx0), cy0 = ref MemoryMarshal.GetArrayDataReference(_cy0);
        ref uint layer = ref MemoryMarshal.GetArrayDataReference(_layer);
        int[] entries = _entry;
        ulong[] candidates = _candidates;
        Vector256<int> limit = Vector256.Create(to), lane = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        Vector256<float> aMinX = Vector256.Create(_minX[p]), aMinY = Vector256.Create(_minY[p]);
        Vector256<float> aMaxX = Vector256.Create(_maxX[p]), aMaxY = Vector256.Create(_maxY[p]);
        Vector256<int> aCx0 = Vector256.Create(_cx0[p]), aCy0 = Vector256.Create(_cy0[p]);
        Vector256<uint> aMeets = Vector256.Create(_meet[p]);
        ulong first = (ulong)(uint)entries[p] << 32;
        for (int q = from; q < to; q += Lanes)
        {
            nuint at = (nuint)q;
            Vector256<int> touch =
                (Vector256.GreaterThanOrEqual(aMaxX, Vector256.LoadUnsafe(ref minX, at)) & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref maxX, at), aMinX)
                 & Vector256.GreaterThanOrEqual(aMaxY, Vector256.LoadUnsafe(ref minY, at)) & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref maxY, at), aMinY)).AsInt32();
            Vector256<int> here = Vector256.Equals(Vector256.Max(aCx0, Vector256.LoadUnsafe(ref cx0, at)), cellX)
                & Vector256.Equals(Vector256.Max(aCy0, Vector256.LoadUnsafe(ref cy0, at)), cellY);
            Vector256<int> meets = ~Vector256.Equals(aMeets & Vector256.LoadUnsafe(ref layer, at), Vector256<uint>.Zero).AsInt32();
            Vector256<int> inRange = Vector256.LessThan(lane + Vector256.Create(q), limit);
            uint bits = (touch & here & meets & inRange).ExtractMostSignificantBits();
            while (bits != 0)
            {
                int t = BitOperations.TrailingZeroCount(bits);
                candidates[found++] = first | (uint)entries[q + t];
                bits &= bits - 1;
            }
        }
        return found;
    }

    /// <summary>
    /// <see cref="Sweep"/> against areas of a layer p's meets, other than p's own, so never of p's object: where
    /// both areas are circles the exact test is done here too, as the exact test works it, and the pairs that
    /// overlap are written into pairs after the first so many added; only the rest become candidates.
    /// </summary>
    private int SweepRound(int p, int from, int to, Vector256<int> cellX, Vector256<int> cellY, int found, Span<TriggerPair> pairs, ref int added)
    {
        ref float minX = ref MemoryMarshal.GetArrayDataReference(_minX), minY = ref MemoryMarshal.GetArrayDataReference(_minY);
        ref float maxX = ref MemoryMarshal.GetArrayDataReference(_maxX), maxY = ref MemoryMarshal.GetArrayDataReference(_maxY);
        ref int cx0 = ref MemoryMarshal.GetArrayDataReference(_cx0), cy0 = ref MemoryMarshal.GetArrayDataReference(_cy0);
        ref float centerX = ref MemoryMarshal.GetArrayDataReference(_centerX), centerY = ref MemoryMarshal.GetArrayDataReference(_centerY);
        ref float radius = ref MemoryMarshal.GetArrayDataReference(_radius);
        ref int round = ref MemoryMarshal.GetArrayDataReference(_round);
        int[] entries = _entry;
        ulong[] candidates = _candidates;
        Vector256<int> limit = Vector256.Create(to), lane = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        Vector256<float> aMinX = Vector256.Create(_minX[p]), aMinY = Vector256.Create(_minY[p]);
        Vector256<float> aMaxX = Vector256.Create(_maxX[p]), aMaxY = Vector256.Create(_maxY[p]);
        Vector256<int> aCx0 = Vector256.Create(_cx0[p]), aCy0 = Vector256.Create(_cy0[p]);
        Vector256<float> aX = Vector256.Create(_centerX[p]), aY = Vector256.Create(_centerY[p]), aR = Vector256.Create(_radius[p]);
        Vector256<float> touchBy = Vector256.Create(ShapeMath.Touch);
        Vector256<int> aRound = Vector256.Create(_round[p]);
        ulong first = (ulong)(uint)entries[p] << 32;
        for (int q = from; q < to; q += Lanes)
        {
            nuint at = (nuint)q;
            Vector256<int> touch =
                (Vector256.GreaterThanOrEqual(aMaxX, Vector256.LoadUnsafe(ref minX, at)) & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref maxX, at), aMinX)
                 & Vector256.GreaterThanOrEqual(aMaxY, Vector256.LoadUnsafe(ref minY, at)) & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref maxY, at), aMinY)).AsInt32();
            Vector256<int> here = Vector256.Equals(Vector256.Max(aCx0, Vector256.LoadUnsafe(ref cx0, at)), cellX)
                & Vector256.Equals(Vector256.Max(aCy0, Vector256.LoadUnsafe(ref cy0, at)), cellY);
            Vector256<int> pass = touch & here & Vector256.LessThan(lane + Vector256.Create(q), limit);
            // The radii and the touch allowance, squared, against the squared distance of the centres, in the exact
            // test's order and with no fused multiply-add, so that it rounds alike.
            Vector256<float> dx = aX - Vector256.LoadUnsafe(ref centerX, at), dy = aY - Vector256.LoadUnsafe(ref centerY, at);
            Vector256<float> r = aR + Vector256.LoadUnsafe(ref radius, at) + touchBy;
            Vector256<int> overlap = Vector256.LessThanOrEqual(dx * dx + dy * dy, r * r).AsInt32();
            Vector256<int> circles = aRound & Vector256.LoadUnsafe(ref round, at);
            uint sure = (pass & circles & overlap).ExtractMostSignificantBits();
            uint unsure = Vector256.AndNot(pass, circles).ExtractMostSignificantBits();
            added = Emit(p, q, sure, pairs, added);
            while (unsure != 0)
            {
                int t = BitOperations.TrailingZeroCount(unsure);
                candidates[found++] = first | (uint)entries[q + t];
                unsure &= unsure - 1;
            }
        }
        return found;
    }

    /// <summary>
    /// <see cref="SweepRound"/> where one side is a circle and the other a box, p the one and every area from..to-1
    /// the other: every pair whose bounds touch gets its exact test here, and those that overlap are written into
    /// pairs after the first so many added.
    /// </summary>
    private void SweepCircleBox(int p, int from, int to, Vector256<int> cellX, Vector256<int> cellY, Span<TriggerPair> pairs, ref int added)
    {
        ref float minX = ref MemoryMarshal.GetArrayDataReference(_minX), minY = ref MemoryMarshal.GetArrayDataReference(_minY);
        ref float maxX = ref MemoryMarshal.GetArrayDataReference(_maxX), maxY = ref MemoryMarshal.GetArrayDataReference(_maxY);
        ref int cx0 = ref MemoryMarshal.GetArrayDataReference(_cx0), cy0 = ref MemoryMarshal.GetArrayDataReference(_cy0);
        ref float centerX = ref MemoryMarshal.GetArrayDataReference(_centerX), centerY = ref MemoryMarshal.GetArrayDataReference(_centerY);
        ref float radius = ref MemoryMarshal.GetArrayDataReference(_radius);
        ref float axisX = ref MemoryMarshal.GetArrayDataReference(_axisX), axisY = ref MemoryMarshal.GetArrayDataReference(_axisY);
        ref float halfX = ref MemoryMarshal.GetArrayDataReference(_halfX), halfY = ref MemoryMarshal.GetArrayDataReference(_halfY);
        Vector256<int> limit = Vector256.Create(to), lane = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        Vector256<float> aMinX = Vector256.Create(_minX[p]), aMinY = Vector256.Create(_minY[p]);
        Vector256<float> aMaxX = Vector256.Create(_maxX[p]), aMaxY = Vector256.Create(_maxY[p]);
        Vector256<int> aCx0 = Vector256.Create(_cx0[p]), aCy0 = Vector256.Create(_cy0[p]);
        // The area p's own values are read from lane 0 of its column again and again, the others' from their lanes.
        bool round = _round[p] != 0;
        nuint own = (nuint)p;
        for (int q = from; q < to; q += Lanes)
        {
            nuint at = (nuint)q;
            Vector256<int> touch =
                (Vector256.GreaterThanOrEqual(aMaxX, Vector256.LoadUnsafe(ref minX, at)) & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref maxX, at), aMinX)
                 & Vector256.GreaterThanOrEqual(aMaxY, Vector256.LoadUnsafe(ref minY, at)) & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref maxY, at), aMinY)).AsInt32();
            Vector256<int> here = Vector256.Equals(Vector256.Max(aCx0, Vector256.LoadUnsafe(ref cx0, at)), cellX)
                & Vector256.Equals(Vector256.Max(aCy0, Vector256.LoadUnsafe(ref cy0, at)), cellY);
            Vector256<int> pass = touch & here & Vector256.LessThan(lane + Vector256.Create(q), limit);
            nuint c = round ? own : at, b = round ? at : own;
            Vector256<float> cX = Read(ref centerX, c, round), cY = Read(ref centerY, c, round), rc = Read(ref radius, c, round);
            Vector256<float> bX = Read(ref centerX, b, !round), bY = Read(ref centerY, b, !round);
            Vector256<float> ux = Read(ref axisX, b, !round), uy = Read(ref axisY, b, !round);
            Vector256<float> hx = Read(ref halfX, b, !round), hy = Read(ref halfY, b, !round);
            // The circle's centre in the box's axes, less its nearest point in the box, against the radius and the
            // touch allowance: in the exact test's order and with no fused multiply-add, so that it rounds alike.
            Vector256<float> ex = cX - bX, ey = cY - bY;
            Vector256<float> lx = ex * ux + ey * uy, ly = ex * -uy + ey * ux;
            Vector256<float> ox = lx - Vector256.Min(Vector256.Max(lx, -hx), hx), oy = ly - Vector256.Min(Vector256.Max(ly, -hy), hy);
            rc += Vector256.Create(ShapeMath.Touch);
            uint sure = (pass & Vector256.LessThanOrEqual(ox * ox + oy * oy, rc * rc).AsInt32()).ExtractMostSignificantBits();
            added = Emit(p, q, sure, pairs, added);
        }
    }

    // Eight lanes of a column from the given place, or the one value at it in every lane.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Read(ref float column, nuint at, bool one)
        => one ? Vector256.Create(Unsafe.Add(ref column, at)) : Vector256.LoadUnsafe(ref column, at);

    // Writes the pairs of p and the areas at q + each bit's place after the first so many added; returns the new count.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Emit(int p, int q, uint bits, Span<TriggerPair> pairs, int added)
    {
        int entryP = _entry[p], idP = _id[p];
        while (bits != 0)
        {
            int t = BitOperations.TrailingZeroCount(bits);
            int entryQ = _entry[q + t], idQ = _id[q + t];
            // The lower id's entry first, without a branch: which one it is is anyone's guess.
            int lower = (idP - idQ) >> 31, firstEntry = (entryP & lower) | (entryQ & ~lower);
            pairs[added++] = new TriggerPair(firstEntry, entryP ^ entryQ ^ firstEntry,
                ((ulong)(uint)Math.Min(idP, idQ) << 32) | (uint)Math.Max(idP, idQ));
            bits &= bits - 1;
        }
        return added;
    }

    // Copies the cell's areas' entries, bounds, lower-left cells and layers into the search columns, those not kept
    // this step from the front and the kept ones from the back; returns how many were not kept.
    private int Gather(int[] runs, int start, int n, SpatialHash.Hot[] hot, int[] keptAt, int step)
    {
        MakeColumns(n);
        int front = 0, back = n;
        for (int k = start; k < start + n; k++)
        {
            int e = runs[k];
            Put(keptAt[e] == step ? --back : front++, e, hot);
        }
        return front;
    }

    // As Gather, layer after layer in the order of the layers (counted first), and with the areas' circles and ids.
    private void GatherByLayer(uint layers, int[] runs, int start, int n, SpatialHash.Hot[] hot, SpatialHash.Tested[] tested, int[] keptAt, int step)
    {
        MakeColumns(n);
        int[] nextMoved = _nextMoved, nextKept = _nextKept;
        for (uint rest = layers; rest != 0; rest &= rest - 1)
        {
            int l = BitOperations.TrailingZeroCount(rest);
            nextMoved[l] = 0;
            nextKept[l] = 0;
            _circlesIn[l] = 0;
        }
        for (int k = start; k < start + n; k++)
        {
            int e = runs[k];
            int l = BitOperations.TrailingZeroCount(hot[e].LayerBit);
            if (keptAt[e] == step) nextKept[l]++;
            else nextMoved[l]++;
        }
        int at = 0;
        for (uint rest = layers; rest != 0; rest &= rest - 1)
        {
            int l = BitOperations.TrailingZeroCount(rest);
            int moved = nextMoved[l], kept = nextKept[l];
            _groupStart[l] = at;
            _keptStart[l] = at + moved;
            _groupEnd[l] = at + moved + kept;
            nextMoved[l] = at;
            nextKept[l] = at + moved;
            at += moved + kept;
        }
        for (int k = start; k < start + n; k++)
        {
            int e = runs[k];
            int l = BitOperations.TrailingZeroCount(hot[e].LayerBit);
            int p = keptAt[e] == step ? nextKept[l]++ : nextMoved[l]++;
            Put(p, e, hot);
            ref readonly SpatialHash.Tested t = ref tested[e];
            _centerX[p] = t.Shape.Center.X;
            _centerY[p] = t.Shape.Center.Y;
            _radius[p] = t.Shape.Radius;
            _axisX[p] = t.Shape.AxisX.X;
            _axisY[p] = t.Shape.AxisX.Y;
            _halfX[p] = t.Shape.Half.X;
            _halfY[p] = t.Shape.Half.Y;
            _round[p] = t.Shape.IsBox ? 0 : -1;
            _circlesIn[l] += t.Shape.IsBox ? 0 : 1;
            _id[p] = t.Id;
        }
    }

    private void Put(int p, int e, SpatialHash.Hot[] hot)
    {
        ref SpatialHash.Hot h = ref hot[e];
        _entry[p] = e;
        _minX[p] = h.MinX;
        _minY[p] = h.MinY;
        _maxX[p] = h.MaxX;
        _maxY[p] = h.MaxY;
        _cx0[p] = h.Cx0;
        _cy0[p] = h.Cy0;
        _layer[p] = h.LayerBit;
        _meet[p] = h.Meets;
    }

    // Room in the search columns for a cell of n areas, and a vector's reach past the last.
    private void MakeColumns(int n)
    {
        if (_minX.Length >= n + Lanes) return;
        int size = Math.Max(n + Lanes, _minX.Length * 2);
        _minX = new float[size];
        _minY = new float[size];
        _maxX = new float[size];
        _maxY = new float[size];
        _cx0 = new int[size];
        _cy0 = new int[size];
        _layer = new uint[size];
        _meet = new uint[size];
        _entry = new int[size];
        _centerX = new float[size];
        _centerY = new float[size];
        _radius = new float[size];
        _axisX = new float[size];
        _axisY = new float[size];
        _halfX = new float[size];
        _halfY = new float[size];
        _round = new int[size];
        _id = new int[size];
    }
}
