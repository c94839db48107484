using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;

namespace DigHaul.Content.Yard;

/// <summary>
/// The yard's own key: Tab hands control to the next vehicle by enabling its driving
/// component, which switches off the one driven now. The first vehicle starts as a mission's
/// first vehicle does, through <c>Start_Now</c>.
/// </summary>
public sealed class Yard_Switcher : Behaviour
{
    public List<Behaviour> Vehicles = new();

    protected override void Start()
    {
        switch (Vehicles[0])
        {
            case Truck_Simulator truck:
                truck.Start_Now();
                break;
            case Excavator_Movement excavator:
                excavator.Start_Now();
                break;
        }
    }

    protected override void Update()
    {
        if (Keyboard.GetKeyDown(Key.Tab))
            Next();
    }

    /// <summary>Switches on the vehicle after the one driven now (the first when none is).</summary>
    public void Next()
    {
        var current = Vehicles.FindIndex(v => v.Enabled);
        Vehicles[(current + 1) % Vehicles.Count].Enabled = true;
    }
}
