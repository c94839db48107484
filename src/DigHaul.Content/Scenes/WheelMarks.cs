using DigHaul.Game.Effects;
using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Content.Scenes;

/// <summary>Prints in the sand under every level vehicle's rear wheels, and dust behind the trucks off the road.</summary>
internal static class WheelMarks
{
    public static void Build(LevelVehicles vehicles, Color sand, Color ground)
    {
        var mark = new Color(sand.R * 0.64f, sand.G * 0.6f, sand.B * 0.56f);
        // Dust is the ground's colour washed out towards a dry tan.
        var dust = Color.Lerp(ground, new Color(0.74f, 0.66f, 0.54f), 0.75f);
        foreach (var vehicle in vehicles.All)
        {
            var rear = vehicle.Root.GetComponentsInChildren<WheelCollider>().Where(w => w.Name is "WC_RL" or "WC_RR").ToArray();
            if (rear.Length == 0)
                continue;
            var marks = vehicle.Root.AddComponent<Wheel_Marks>();
            marks.Wheels = rear;
            marks.Raises_Dust = vehicle.Truck is not null;
            marks.Mark_Color = mark;
            marks.Sand_Color = sand;
            marks.Dust_Color = dust;
        }
    }
}
