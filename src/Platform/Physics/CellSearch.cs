using System.Numerics;
using System.Runtime.Intrinsics;

namespace Stackfort.Platform;

/// <summary>
/// The areas of every grid cell side by side, a column per field (bounds, lower-left cell, layer bit, layers
/// met, slot), and the search of one cell: each area against the ones after it, four at a time with vector
/// compares, for pairs whose layers meet, whose first shared cell this is and whose bounds touch. Most tests fail,
/// so no branch waits on them; the few that pass go to a candidate list for the exact test.
/// </summary>
internal sealed class CellSearch
{
    private const int Lanes = 4;

    private float[] _minX = new float[512 + Lanes];
    private float[] _minY = new float[512 + Lanes];
    private float[] _maxX = new float[512 + Lanes];
    private float[] _maxY = new float[512 + Lanes];
    private int[] _cx0 = new int[512 + Lanes];
    private int[] _cy0 = new int[512 + Lanes];
    private uint[] _layer = new uint[512 + Lanes];
    private uint[] _meets = new uint[512 + Lanes];
    private int[] _slot = new int[512 + Lanes];

    private ulong[] _candidates = new ulong[1024];

    /// <summary>Pairs found so far this step, as two slots packed (the first in the high half).</summary>
    public int CandidateCount { get; private set; }

    public ReadOnlySpan<ulong> Candidates => _candidates.AsSpan(0, CandidateCount);

    /// <summary>Makes room for this many placements (and a vector's reach past the last) and clears the candidates.</summary>
    public void Begin(int placements)
    {
        CandidateCount = 0;
        int need = placements + Lanes;
        if (_minX.Length >= need) return;
        int n = Math.Max(need, _minX.Length * 2);
        _minX = new float[n];
        _minY = new float[n];
        _maxX = new float[n];
        _maxY = new float[n];
        _cx0 = new int[n];
        _cy0 = new int[n];
        _layer = new uint[n];
        _meets = new uint[n];
        _slot = new int[n];
    }

    public void Set(int at, int slot, float minX, float minY, float maxX, float maxY, int cx0, int cy0, uint layer, uint meets)
    {
        _minX[at] = minX;
        _minY[at] = minY;
        _maxX[at] = maxX;
        _maxY[at] = maxY;
        _cx0[at] = cx0;
        _cy0[at] = cy0;
        _layer[at] = layer;
        _meets[at] = meets;
        _slot[at] = slot;
    }

    /// <summary>Adds the candidate pairs among the placements start to end (exclusive) of the cell (cx, cy).</summary>
    public void Search(int start, int end, int cx, int cy)
    {
        int found = CandidateCount;
        Vector128<int> cellX = Vector128.Create(cx), cellY = Vector128.Create(cy), limit = Vector128.Create(end);
        Vector128<int> lane = Vector128.Create(0, 1, 2, 3);
        for (int p = start; p < end - 1; p++)
        {
            Vector128<float> aMinX = Vector128.Create(_minX[p]), aMinY = Vector128.Create(_minY[p]);
            Vector128<float> aMaxX = Vector128.Create(_maxX[p]), aMaxY = Vector128.Create(_maxY[p]);
            Vector128<int> aCx0 = Vector128.Create(_cx0[p]), aCy0 = Vector128.Create(_cy0[p]);
            Vector128<uint> aMeets = Vector128.Create(_meets[p]);
            ulong first = (ulong)(uint)_slot[p] << 32;
            // Room for every area after this one: the buffer grows with the pairs that pass, not the cell's square.
            if (found + end - p > _candidates.Length) Array.Resize(ref _candidates, Math.Max(found + end - p, _candidates.Length * 2));
            ulong[] candidates = _candidates;
            for (int q = p + 1; q < end; q += Lanes)
            {
                Vector128<int> touch =
                    (Vector128.GreaterThanOrEqual(aMaxX, Vector128.Create(_minX, q)) & Vector128.GreaterThanOrEqual(Vector128.Create(_maxX, q), aMinX)
                     & Vector128.GreaterThanOrEqual(aMaxY, Vector128.Create(_minY, q)) & Vector128.GreaterThanOrEqual(Vector128.Create(_maxY, q), aMinY)).AsInt32();
                Vector128<int> here = Vector128.Equals(Vector128.Max(aCx0, Vector128.Create(_cx0, q)), cellX)
                    & Vector128.Equals(Vector128.Max(aCy0, Vector128.Create(_cy0, q)), cellY);
                Vector128<int> meet = ~Vector128.Equals(aMeets & Vector128.Create(_layer, q), Vector128<uint>.Zero).AsInt32();
                Vector128<int> inCell = Vector128.LessThan(lane + Vector128.Create(q), limit);
                uint bits = (touch & here & meet & inCell).ExtractMostSignificantBits();
                while (bits != 0)
                {
                    int t = BitOperations.TrailingZeroCount(bits);
                    candidates[found++] = first | (uint)_slot[q + t];
                    bits &= bits - 1;
                }
            }
        }
        CandidateCount = found;
    }
}
