namespace Stackfort.Platform;

/// <summary>
/// The client of an advertising service: it is initialised once with the game's advertising identifier and then
/// asked, now and then, to show a full-screen advert at its default placement. Whether an advert is ready and
/// shown is the service's business; the game only asks.
/// </summary>
public interface IAdvertService
{
    /// <summary>True once <see cref="Initialize"/> has been called.</summary>
    bool IsInitialized { get; }

    /// <summary>The identifier the service was initialised with; empty before.</summary>
    string AdvertisingId { get; }

    /// <summary>Initialises the client with the game's advertising identifier; later calls change nothing.</summary>
    void Initialize(string advertisingId);

    /// <summary>Asks for a full-screen advert at the default placement.</summary>
    void Show();

    /// <summary>Raised when the service shows an advert; whoever draws it on this platform listens here.</summary>
    event Action? AdvertShown;
}
