using DigHaul.Content;
using DigHaul.Content.Levels;
using DigHaul.Content.Scenes;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;

namespace DigHaul.Game.Tests.Missions;

/// <summary>A level scene built headless with the game's content, past its black panel and ready for the briefing.</summary>
internal sealed class LevelFixture : IDisposable
{
    private LevelFixture(HeadlessHost host)
    {
        Host = host;
        Driver = new Driver(host);
    }

    public HeadlessHost Host { get; }

    public Driver Driver { get; }

    public GameObject Hub => GameObject.MainCamera!;

    public Game_Manager GM => Hub.GetComponent<Game_Manager>()!;

    public UI_Manager UI => Hub.GetComponent<UI_Manager>()!;

    public Fuel_Manager FM => Hub.GetComponent<Fuel_Manager>()!;

    public Health_Manager HM => Hub.GetComponent<Health_Manager>()!;

    public Arrow_Targets Route => Hub.GetComponent<Arrow_Targets>()!;

    public Excavator_Movement? Excavator => GameObject.FindObjectOfType<Excavator_Movement>(includeInactive: true);

    /// <summary>Starts the game at its first scene and goes to level <paramref name="number"/> through the loader, as the executable's --level does.</summary>
    public static LevelFixture Level(int number, string? dataFolder = null, Action<HeadlessHost>? setUp = null) => Start(dataFolder, number, null, setUp);

    /// <summary>The same with a variant of a level's file in place of the game's own.</summary>
    public static LevelFixture FromJson(int number, string json, string? dataFolder = null) => Start(dataFolder, number, json, null);

    /// <summary>Starts the game at its first scene, as the executable does with no options.</summary>
    public static LevelFixture Boot(string? dataFolder = null, Action<HeadlessHost>? setUp = null)
    {
        var host = new HeadlessHost(dataFolder, GameContent.Register);
        host.Engine.MakeCurrent();
        setUp?.Invoke(host);
        host.Load("0");
        return new LevelFixture(host);
    }

    /// <summary>Waits until level <paramref name="number"/> is up and its briefing has begun (the loader's screens are down).</summary>
    public void WaitForBriefing(int number) =>
        Driver.Until(() => Engine.Current.Scenes.ActiveIndex == SceneIndex.Level(number) && GameObject.FindObjectOfType<Mission_Brief>() is not null
            && Loading_Manager.Instance is { } loader && !loader.Loading_Screen.ActiveSelf && !loader.Black_Screen.ActiveSelf, 20f, $"reach the briefing of level {number}");

    /// <summary>Closes the excavator's instructions panel if it is up, as a player taps it away.</summary>
    public void CloseInstructions()
    {
        if (GM.Panel_Instructions is { ActiveInHierarchy: true } panel)
            Driver.Tap(panel.Transform.Find("Button_Close")!.GameObject);
    }

    private static LevelFixture Start(string? dataFolder, int number, string? json, Action<HeadlessHost>? setUp)
    {
        var host = new HeadlessHost(dataFolder, GameContent.Register);
        host.Engine.MakeCurrent();
        setUp?.Invoke(host);
        if (json is not null)
        {
            var file = LevelReader.ResourceName(number);
            host.Engine.Scenes.Register(new SceneDefinition
            {
                Name = "variant-" + file,
                Index = SceneIndex.Level(number),
                Prepare = progress => LevelScenes.Prepare(() => LevelReader.Parse(file, json), progress),
                Build = LevelScenes.Build,
            });
        }
        GameContent.DirectLevel = number;
        try
        {
            host.Load("0");
        }
        finally
        {
            GameContent.DirectLevel = null;
        }
        var fixture = new LevelFixture(host);
        fixture.WaitForBriefing(number);
        return fixture;
    }

    /// <summary>The game's own file for a level, as text, to make variants of.</summary>
    public static string Json(int number)
    {
        using var stream = typeof(LevelReader).Assembly.GetManifestResourceStream("Levels." + LevelReader.ResourceName(number))!;
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>Taps the briefing away and lets the first vehicle start.</summary>
    public void StartMission()
    {
        Driver.CloseBriefing();
        Host.RunSeconds(0.5f);
    }

    public void Dispose() => Host.Dispose();
}
