using DigHaul.Content.Levels;
using DigHaul.Game;
using DigHaul.Game.Missions;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;

namespace DigHaul.Content.Scenes;

/// <summary>
/// Binds the tutorial's pages to the controls they teach: it watches the starting vehicle and
/// tells the tutorial when the waiting page's control is used, whether by its button, its lever
/// or its key.
/// </summary>
internal sealed class Tutorial_Watch : Behaviour
{
    public GameTutorial Tutorial = null!;
    public string[] Controls = [];
    public Excavator_Movement? EM;
    public Excavator_Simulator? Boom;
    public Truck_Simulator? TS;

    public static void Attach(GameTutorial tutorial, List<TutorialPage> pages, LevelVehicle starter)
    {
        var watch = tutorial.GameObject.AddComponent<Tutorial_Watch>();
        watch.Tutorial = tutorial;
        watch.Controls = pages.Select(p => p.Control).ToArray();
        watch.EM = starter.Excavator;
        watch.Boom = starter.Root.GetComponent<Excavator_Simulator>();
        watch.TS = starter.Truck;
    }

    protected override void Update()
    {
        var page = Tutorial.Waiting_Page;
        if (page < 1 || page > Controls.Length)
            return;
        if (Used(Controls[page - 1]))
            Tutorial.ShowInstruction(page);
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
