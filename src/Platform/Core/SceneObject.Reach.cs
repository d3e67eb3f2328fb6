namespace Stackfort.Platform;

/// <summary>
/// The draw reach: an object may promise that every sprite drawn under it stays within a square around its own
/// position, so the draw-list snapshot can tell from that object alone, once a frame, that none of them is on
/// screen, and skip them without working out where each one is.
/// </summary>
public sealed partial class SceneObject
{
    private float _drawReach;
    private bool _reachRootKnown;
    private SceneObject? _reachRoot;

    // The draw list's pass that last worked out whether this object's square is in view, and the answer.
    internal int ReachPass;
    internal bool ReachOutOfView;

    /// <summary>
    /// 0 (the default) promises nothing. Otherwise every sprite under this object, down to any object below with a
    /// reach of its own, lies with its whole quad reach (its drawn width plus height around its position, as the
    /// sprite's own culling takes it) within this many local units of this object's position along x and y, times
    /// the larger of the world scale's x and y. A sprite that strayed farther would be left out of frames in which
    /// the square is out of view, so the game's tests hold every such promise to the sprites it covers.
    /// </summary>
    public float DrawReach
    {
        get => _drawReach;
        set
        {
            if (_drawReach == value) return;
            _drawReach = value;
            ForgetReachRoot();
        }
    }

    /// <summary>This object when it has a draw reach, else the nearest above it with one; null when none. Cached.</summary>
    public SceneObject? ReachRoot
    {
        get
        {
            if (!_reachRootKnown)
            {
                _reachRoot = _drawReach > 0f ? this : _parent?.ReachRoot;
                _reachRootKnown = true;
            }
            return _reachRoot;
        }
    }

    // An object that knows asked its parents unless it is a root of its own, whose answer no change above moves,
    // so forgetting stops where it is already unknown.
    private void ForgetReachRoot()
    {
        if (!_reachRootKnown) return;
        _reachRootKnown = false;
        _reachRoot = null;
        foreach (SceneObject child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children)) child.ForgetReachRoot();
    }
}
