using System.Diagnostics;
using DigHaul.Platform.Ads;

namespace DigHaul.Platform;

/// <summary>Opens web addresses with the system's opener (an argument list, never a shell).</summary>
public interface IAddressOpener
{
    void Open(Uri address);
}

/// <summary>What the window should be now: the settings screen asks for it while the game runs.</summary>
public readonly record struct WindowRequest(int Width, int Height, bool Borderless, bool VSync, int TargetFps);

/// <summary>The game's window, for changes made while it is open (none with no window).</summary>
public interface IWindowControl
{
    /// <summary>Makes the window so, as far as the platform can; what it could not do is logged.</summary>
    void Apply(WindowRequest request);
}

/// <summary>Application services: open an address, quit.</summary>
public sealed class AppServices(Engine engine)
{
    public IAddressOpener Opener { get; set; } = new SystemOpener();

    /// <summary>The advertising platform: our desktop stand-in unless the host sets another.</summary>
    public IAdPlatform Ads { get; set; } = new DesktopAdPlatform(new AdSettings());

    /// <summary>The open window, set by the host that opened it; null with no window.</summary>
    public IWindowControl? Window { get; set; }

    /// <summary>Opens an http or https address; anything else is refused with a log line. Returns whether it was handed on.</summary>
    public bool OpenUrl(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            engine.Log.Warning($"Refused to open \"{address}\": only http and https addresses are opened.");
            return false;
        }
        try
        {
            Opener.Open(uri);
            engine.Log.Info($"Opened {uri.AbsoluteUri}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            engine.Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>Asks the main loop to end after this frame.</summary>
    public void Quit() => engine.RequestQuit();

    private sealed class SystemOpener : IAddressOpener
    {
        public void Open(Uri address)
        {
            var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var info = new ProcessStartInfo(program) { UseShellExecute = false };
            info.ArgumentList.Add(address.AbsoluteUri);
            using var _ = Process.Start(info);
        }
    }
}

/// <summary>The running engine's application services, for game code.</summary>
public static class Application
{
    public static bool OpenUrl(string address) => Engine.Current.Services.OpenUrl(address);

    public static void Quit() => Engine.Current.Services.Quit();
}
