using DigHaul.Content.Levels;
using DigHaul.Game;
using DigHaul.Game.Missions;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;

namespace DigHaul.Content.Scenes;

/// <summary>
/// Binds the tutorial's pages to what they teach: it watches the starting vehicle and tells the
/// tutorial when the waiting page's control is used, whether by its button, its lever or its key,
/// or when the bucket has done what the page asks (touched the sand, taken a load, poured).
/// </summary>
internal sealed class Tutorial_Watch : Behaviour
{
    public GameTutorial Tutorial = null!;
    public string[] Controls = [];
    public Excavator_Movement? EM;
    public Excavator_Simulator? Boom;
    public Truck_Simulator? TS;
    public Crane_Sand_Trigger? Bucket;

    public static void Attach(GameTutorial tutorial, List<TutorialPage> pages, LevelVehicle starter)
    {
        var watch = tutorial.GameObject.AddComponent<Tutorial_Watch>();
        watch.Tutorial = tutorial;
        watch.Controls = pages.Select(p => p.Control).ToArray();
        watch.EM = starter.Excavator;
        watch.Boom = starter.Root.GetComponent<Excavator_Simulator>();
        watch.TS = starter.Truck;
        watch.Bucket = starter.Bucket;
    }

    protected override void Update()
    {
        var page = Tutorial.Waiting_Page;
        if (page < 1 || page > Controls.Length)
            return;
        if (Done(page))
            Tutorial.ShowInstruction(page);
    }

    private bool Done(int page)
    {
        var control = Controls[page - 1];
        // The n-th page about a bucket event waits for the n-th time it happens in the level, so a
        // player quicker than the pages is not held back and a page never runs ahead of the bucket.
        var nth = 0;
        for (var i = 0; i < page; i++)
        {
            if (Controls[i] == control)
                nth++;
        }
        return control switch
        {
            "Sand" => Bucket?.Sand_Touches >= nth,
            "Loaded" => Bucket?.Loads_Taken >= nth,
            "Poured" => Bucket?.Loads_Poured >= nth,
            _ => Used(control),
        };
    }

    private bool Used(string control) => control switch
    {
        ObjectNames.Accelerator => EM?.isAccelerate == true || TS?.isAccelerate == true,
        ObjectNames.Brake => EM?.isBrake == true || TS?.isBrake == true,
        ObjectNames.Left => EM?.isLeft == true || TS?.isLeft == true,
        ObjectNames.Right => EM?.isRight == true || TS?.isRight == true,
        "Steering" => EM?.isLeft == true || EM?.isRight == true || TS?.isLeft == true || TS?.isRight == true,
        "HandBrake" => EM is { Enabled: true } && EM.Im_HandBrake!.GameObject.ActiveSelf && EM.GetComponent<Platform.Physics.RigidBody>()!.IsKinematic,
        "Arm" => Boom?.IsArmWorking == true,
        "Body" => Boom?.IsBodyWorking == true,
        "Wrist" => Boom?.IsWristWorking == true,
        _ => false,
    };
}
