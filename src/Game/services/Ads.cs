using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The advert cadence of a match: counts whole seconds of real time (paused or sped up, a second is a second)
/// and, at a wave end, asks the advertising service for an advert when more than four minutes have passed since
/// the last one or since the match began. Each "Game" scene makes a new one, so the count starts at 0.
/// </summary>
public sealed class Ads : Behaviour
{
    /// <summary>More than this many seconds must have passed before the next advert.</summary>
    public const int SecondsBetweenAds = 240;

    /// <summary>With the development aids on, this key asks for an advert at once, as a wave end past the wait would.</summary>
    public const Key DevShowKey = Key.A;

    /// <summary>Whole seconds of real time since the match began or since the last advert was asked for.</summary>
    public int secondsSinceAd;

    // One wait object for the counting routine's whole life.
    private readonly WaitRealSeconds _untilNextSecond = Wait.RealSeconds(1f);
    private EnemyManager.OnWaveEndEvent? _onWaveEnd;

    protected override void Start()
    {
        StartRoutine(CountSeconds());
        _onWaveEnd = EnemyManager_OnWaveEnd;
        EnemyManager.OnWaveEnd += _onWaveEnd;
        // Its first call is in a wave end's frame, which must not hitch: compiled now.
        CodeWarmUp.Prepare(typeof(Ads), nameof(EnemyManager_OnWaveEnd), nameof(ShowAdvert));
        // An advert service that cannot show one says so in a warning, then.
        CodeWarmUp.Prepare(typeof(Log), nameof(Log.Warning), "TypeName");
    }

    protected override void OnDestroy()
    {
        if (_onWaveEnd != null) EnemyManager.OnWaveEnd -= _onWaveEnd;
        _onWaveEnd = null;
    }

    protected override void Update()
    {
        if (GameContent.DevMode && World.Input.GetKeyDown(DevShowKey)) ShowAdvert();
    }

    // Each second is measured from the routine's start rather than from the frame that ended the last one, so
    // the count does not fall behind by a part of a frame every second.
    private IEnumerator<object?> CountSeconds()
    {
        double start = World.Time.RealTime;
        for (long counted = 1; ; counted++)
        {
            _untilNextSecond.Seconds = (float)Math.Max(0.0, start + counted - World.Time.RealTime);
            yield return _untilNextSecond;
            secondsSinceAd++;
        }
    }

    private void EnemyManager_OnWaveEnd()
    {
        if (secondsSinceAd <= SecondsBetweenAds) return;
        ShowAdvert();
    }

    private void ShowAdvert()
    {
        World.Adverts.Show();
        secondsSinceAd = 0;
    }
}
