namespace Stackfort.Platform;

/// <summary>
/// A handle to a running or chained tween. It carries the generation of the pooled slot, so stopping through a
/// stale handle never hits a tween that reused the slot.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _generation;
    private readonly Tweens? _owner;

    internal TweenHandle(Tweens owner, Tween tween)
    {
        _owner = owner;
        _tween = tween;
        _generation = tween.Generation;
    }

    private bool Valid => _tween != null && _tween.Generation == _generation;

    /// <summary>Running now (not waiting in a chain, not ended).</summary>
    public bool IsRunning => Valid && _tween!.Running;

    /// <summary>Running, or chained and waiting to start.</summary>
    public bool IsAlive => Valid && (_tween!.Running || _tween.Pending);

    /// <summary>Stops the tween without its completion callback; a chained successor never starts.</summary>
    public void Stop()
    {
        if (Valid) _owner!.Kill(_tween!);
    }

    /// <summary>Chains a tween that starts when this one completes, and returns its handle.</summary>
    public TweenHandle Then(float from, float to, float duration, Ease ease, Action<float> onProgress, Action? onComplete = null, SceneObject? owner = null, string? key = null)
    {
        if (!IsAlive) throw new InvalidOperationException("Cannot chain to a tween that has ended.");
        return _owner!.Chain(_tween!, from, to, duration, ease, onProgress, onComplete, owner, key);
    }
}
