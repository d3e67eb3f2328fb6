using System.Diagnostics;
using System.Reflection;

namespace Stackfort.Platform;

/// <summary>The application: version text, opening web addresses, quitting, frame rate and screen-awake wishes.</summary>
public sealed class AppServices
{
    private readonly Log _log;

    internal AppServices(Log log) => _log = log;

    public string Version { get; set; } =
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0]
        ?? Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>Set by Quit; the host closes the window when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public event Action? Quitting;

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Kept for phones; a desktop window has no screen to keep awake.</summary>
    public bool KeepScreenAwake { get; set; }

    /// <summary>Whether the game wants the whole screen; the window host follows it (and writes it back on F11).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>The window has the keyboard focus; the host keeps it current, a headless run stays focused.</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>Who actually opens an address; tests replace it. Null means the operating system.</summary>
    public Action<Uri>? UrlOpener { get; set; }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>Opens an http or https address in the user's browser, without a shell; anything else is refused.</summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"Refusing to open '{address}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            if (UrlOpener != null) UrlOpener(uri);
            else OpenWithSystem(uri);
            return true;
        }
        catch (Exception e)
        {
            _log.Warning($"Could not open '{uri}': {e.Message}");
            return false;
        }
    }

    private static void OpenWithSystem(Uri uri)
    {
        // The address goes as one argument to the system's opener; no shell ever sees it.
        var psi = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            psi.FileName = "rundll32";
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else psi.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        psi.ArgumentList.Add(uri.AbsoluteUri);
        Process.Start(psi)?.Dispose();
    }
}
