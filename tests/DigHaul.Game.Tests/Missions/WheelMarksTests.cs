/*
 * Drives vehicles through built levels and checks what their wheels leave behind: prints that lie
 * on the sand and expire, and dust that rises only off the road. Each test starts the mission,
 * takes the Wheel_Marks component from the vehicle, then reads its live counts during and after
 * scripted drives.
 */
using System.Numerics;
using DigHaul.Game.Effects;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Tests.Missions;

/// <summary>Prints in the sand that fade, and dust behind a truck off the road.</summary>
public sealed class WheelMarksTests
{
    [Fact]
    public void The_excavator_leaves_prints_on_the_sand_that_lie_on_it_and_fade_and_none_on_the_road()
    {
        using var level = LevelFixture.Level(1);
        level.StartMission();
        level.CloseInstructions();
        var excavator = level.Excavator!;
        var marks = excavator.GetComponent<Wheel_Marks>()!;
        var patch = GameObject.FindObjectOfType<Sand_Patch>()!;
        level.Driver.DriveTo(excavator.Transform, new Vector2(-16f, 0f), 1.5f, 60f, excavator: true);
        Assert.Equal(0, marks.Live_Marks);
        Assert.Equal(0, marks.Live_Dust);
        var most = 0;
        // The stop condition cannot come true, since most starts at 0 and only grows. It is there
        // to sample the peak number of live prints while the drive runs.
        level.Driver.DriveTo(excavator.Transform, new Vector2(0f, 26f), 1.5f, 60f, excavator: true, stopWhen: () => (most = Math.Max(most, marks.Live_Marks)) < 0);
        Assert.True(marks.Live_Marks > 4, $"{marks.Live_Marks} prints after crossing the sand");
        Assert.InRange(most, 0, marks.Mark_Pool);
        foreach (var print in GameObject.FindObjectsOfType<MeshRenderer>().Where(r => r.Enabled && r.GameObject.Name == "Wheel_Mark"))
        {
            var p = print.Transform.Position;
            Assert.True(patch.Covers(p), $"a print at ({p.X:0.0}, {p.Z:0.0}) is off the sand");
            Assert.InRange(p.Y - patch.SurfaceAt(p), -0.05f, 0.1f);
        }
        // One second beyond a print's life, so that even a print laid at the very end of the drive
        // has expired.
        level.Host.RunSeconds(marks.Mark_Life + 1f);
        Assert.Equal(0, marks.Live_Marks);
    }

    [Fact]
    public void A_truck_raises_dust_off_the_road_and_none_on_it()
    {
        using var level = LevelFixture.Level(5);
        // All the dust there is: lower qualities raise their share of it.
        level.Host.Engine.GetSystem<RenderWorld>().Quality.Level = QualityLevel.High;
        level.StartMission();
        var truck = GameObject.FindObjectOfType<Truck_Simulator>()!;
        var marks = truck.GetComponent<Wheel_Marks>()!;
        var d = level.Driver;
        var most = 0;
        d.DriveTo(truck.Transform, new Vector2(-110f, 0f), 2f, 30f, excavator: false, stopWhen: () => (most = Math.Max(most, marks.Live_Dust)) < 0);
        Assert.Equal(0, most);
        // The peak carries over from the road drive, where it was just shown to be 0, so whatever
        // it holds afterwards was raised on this leg.
        d.DriveTo(truck.Transform, new Vector2(-85f, 30f), 3f, 30f, excavator: false, stopWhen: () => (most = Math.Max(most, marks.Live_Dust)) < 0);
        Assert.True(most > 2, $"at most {most} puffs of dust behind the truck on the grass");
        Assert.InRange(most, 0, marks.Dust_Pool);
    }
}
