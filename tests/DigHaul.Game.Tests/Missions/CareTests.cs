using System.Numerics;
using System.Text.Json.Nodes;
using DigHaul.Content.Autopilot;
using DigHaul.Content.Levels;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;
using Xunit.Abstractions;

namespace DigHaul.Game.Tests.Missions;

/// <summary>
/// The levels that ask for care lose a driver who gives none: the same road the autopilot wins,
/// driven without it (traffic taken out, so only the load and the hitch can end the run).
/// </summary>
public sealed class CareTests(ITestOutputHelper output)
{
    public static TheoryData<int, float, float, Level_Result.Failure> Rough => new()
    {
        // level, cruise (infinite: the throttle held down), bend speed, how the job is lost
        { 21, float.PositiveInfinity, float.PositiveInfinity, Level_Result.Failure.Cargo },
        // Braking hard for the bend at the crest jerks the heavy trailer at its weak hitch.
        { 23, 11f, 7.7f, Level_Result.Failure.Hitch },
        { 25, float.PositiveInfinity, float.PositiveInfinity, Level_Result.Failure.Cargo },
        { 28, float.PositiveInfinity, float.PositiveInfinity, Level_Result.Failure.Cargo },
    };

    [Theory]
    [MemberData(nameof(Rough))]
    public void A_rough_driver_loses_the_level_the_autopilot_wins(int number, float cruise, float corner, Level_Result.Failure how)
    {
        var spec = LevelReader.ReadBuiltIn(number);
        var file = JsonNode.Parse(LevelFixture.Json(number), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        file["traffic"] = new JsonArray();
        using var level = LevelFixture.FromJson(number, file.ToJsonString());
        var d = level.Driver;
        d.CloseBriefing();
        var truck = GameObject.FindObjectOfType<Truck_Simulator>()!;
        d.Until(() => truck.Enabled && !truck.IsInvoking("ActivateHandlingObjects") && !truck.IsInvoking("Start_Engine_Sound"), 5f, "start the truck");
        if (spec.Trailers.Count > 0)
        {
            d.Hold(Key.W);
            d.Until(() => level.Route.Current_Target == 1, 15f, "back onto the trailer");
            d.LetAll();
            level.Host.RunSeconds(1f);
        }
        var at = truck.Transform.Position;
        var road = RoadPath.To(spec, new Vector2(at.X, at.Z), LevelTerrain.At(spec.Destination!.At));
        d.FollowRoad(truck, road, cruise, seconds: 300f, corner: corner,
            done: () => level.UI.Canvas_Win!.ActiveInHierarchy || level.UI.Canvas_Lose!.ActiveInHierarchy);
        d.Until(() => level.UI.Canvas_Win!.ActiveInHierarchy || level.UI.Canvas_Lose!.ActiveInHierarchy, 5f, "see the job end");
        var where = truck.Transform.Position;
        output.WriteLine($"level {number}: lost at ({where.X:0}, {where.Z:0}) of a road that ends at ({spec.Destination.At[0]:0}, {spec.Destination.At[1]:0})");
        Assert.True(level.UI.Canvas_Lose!.ActiveInHierarchy, $"level {number} was won without care");
        Assert.Equal(how, GameObject.MainCamera!.GetComponent<Level_Result>()!.Shown);
    }
}
