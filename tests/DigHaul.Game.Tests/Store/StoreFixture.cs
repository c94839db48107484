using DigHaul.Content;
using DigHaul.Game.Store;
using DigHaul.Game.Tests.Missions;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Ads;

namespace DigHaul.Game.Tests.Store;

/// <summary>The game booted headless and walked from the main menu into the garage.</summary>
internal sealed class StoreFixture : IDisposable
{
    private StoreFixture(HeadlessHost host)
    {
        Host = host;
        Driver = new Driver(host);
    }

    public HeadlessHost Host { get; }

    public Driver Driver { get; }

    public Store_Script Store => GameObject.MainCamera!.GetComponent<Store_Script>()!;

    /// <summary>
    /// Boots with <paramref name="ads"/> as the advertising platform (else the desktop one, with
    /// <paramref name="settings"/> or instant loads), runs <paramref name="before"/> on the saved state, and opens the garage.
    /// </summary>
    public static StoreFixture Open(string? dataFolder = null, IAdPlatform? ads = null, Action? before = null, AdSettings? settings = null)
    {
        var host = new HeadlessHost(dataFolder, GameContent.Register);
        if (ads is not null)
            host.Engine.Services.Ads = ads;
        else
            Desktop(host).Settings = settings ?? new AdSettings { LoadSeconds = 0 };
        before?.Invoke();
        host.Load("0");
        var fixture = new StoreFixture(host);
        fixture.Driver.Until(() => GameObject.FindObjectOfType<Main_Menu>() is not null, 5f, "reach the main menu");
        fixture.Driver.Tap(GameObject.Find("Button_Store")!);
        fixture.Driver.Until(() => Store_Script.Instance is { IsAlive: true }, 5f, "open the garage");
        return fixture;
    }

    public static DesktopAdPlatform Desktop(HeadlessHost host) => (DesktopAdPlatform)host.Engine.Services.Ads;

    public void Tap(string name) => Driver.Tap(GameObject.Find(name)!);

    public void Dispose() => Host.Dispose();
}
