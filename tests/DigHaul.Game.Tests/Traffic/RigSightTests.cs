using System.Numerics;
using System.Text.Json.Nodes;
using DigHaul.Content.Models;
using DigHaul.Game.Tests.Missions;
using DigHaul.Game.Traffic;
using DigHaul.Platform;
using DigHaul.Platform.Paths;

namespace DigHaul.Game.Tests.Traffic;

/// <summary>Cars see every part of the player's rig: the trailer behind a tractor and the deck and load of a flatbed.</summary>
public sealed class RigSightTests
{
    [Theory]
    // A box trailer standing behind its tractor: its floor is above the cars' rays and it sat on the layer rays skip.
    [InlineData(12, "Trailer_box", TrailerModel.Length)]
    // A flatbed with its tank: the cab was all the cars could see, so they drove into the deck.
    [InlineData(13, "Flatbed_Truck", FlatbedModel.Length)]
    public void A_car_coming_up_behind_a_standing_rig_stops_short_of_its_rear(int number, string rearmost, float length)
    {
        var file = JsonNode.Parse(LevelFixture.Json(number), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // One car along the centre line from behind the rig, which stands heading east at z = 0 through the briefing.
        file["traffic"] = JsonNode.Parse("""[{ "points": [[-225, 0], [-100, 0]], "loop": false, "cars": 1, "speed": 9 }]""");
        using var level = LevelFixture.FromJson(number, file.ToJsonString());
        var rig = GameObject.Find(rearmost)!;
        var standing = rig.Transform.Position;
        var car = GameObject.FindObjectOfType<AI_Movement>()!;

        level.Host.RunSeconds(30f);

        Assert.Equal(0f, car.GetComponent<PathAnimator>()!.Speed);
        Assert.True(Vector3.Distance(rig.Transform.Position, standing) < 0.05f, $"the rig was pushed from {standing} to {rig.Transform.Position}");
        var rear = standing.X - length / 2f;
        var nose = car.Ray_Pos_1.Position.X;
        Assert.InRange(rear - nose, 0.5f, 12f);
    }
}
