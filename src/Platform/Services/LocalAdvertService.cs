namespace Stackfort.Platform;

/// <summary>
/// The desktop's advertising service: there is no advert network, so a request is passed on to whoever shows the
/// game's own interstitial card (<see cref="AdvertShown"/>). Requests before initialisation are refused with a
/// warning, as a network client would refuse them.
/// </summary>
public sealed class LocalAdvertService : IAdvertService
{
    private readonly Log _log;

    public LocalAdvertService(Log log) => _log = log;

    public bool IsInitialized { get; private set; }

    public string AdvertisingId { get; private set; } = "";

    /// <summary>Adverts asked for and passed on since start.</summary>
    public int ShownCount { get; private set; }

    public event Action? AdvertShown;

    public void Initialize(string advertisingId)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        AdvertisingId = advertisingId ?? "";
    }

    public void Show()
    {
        if (!IsInitialized)
        {
            _log.Warning("Adverts: asked to show an advert before the service was initialised; none is shown.");
            return;
        }
        ShownCount++;
        AdvertShown?.Invoke();
    }
}
