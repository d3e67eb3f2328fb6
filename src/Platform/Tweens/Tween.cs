namespace Stackfort.Platform;

/// <summary>One pooled value tween. Reach it through a <see cref="TweenHandle"/>, never keep the object itself.</summary>
internal sealed class Tween
{
    public int Generation;
    public bool Running;
    public bool Pending; // chained, waiting for its predecessor
    public float From, To, Duration, Elapsed;
    public Ease Ease;
    public Action<float>? OnProgress;
    public Action? OnComplete;
    public SceneObject? Owner;
    public string? Key;
    public Tween? Next;

    public void Clear()
    {
        Generation++;
        Running = false;
        Pending = false;
        OnProgress = null;
        OnComplete = null;
        Owner = null;
        Key = null;
        Next = null;
        Elapsed = 0;
    }
}
