/*
 * Checks the excavator's geometry without running the game: the model is posed by part rotations,
 * and anchors or bucket vertices are read in the root frame. The limit markers supply the angles,
 * which Between turns into a sweep and Pose into a rotation for each joint. The tests search those
 * sweeps for poses that dig, that clear a truck's bed or that reach furthest. The last test guards
 * the markers themselves, because the sweeps read only their X angle.
 */
using System.Numerics;
using DigHaul.Content.Models;
using DigHaul.Platform;

namespace DigHaul.Game.Tests.Models;

public sealed class ExcavatorReachTests
{
    private static readonly VehicleModel Excavator = ExcavatorModel.Build();

    /// <summary>
    /// Angles are in degrees: the body turns about Y, the arm and wrist about X. The keys must
    /// match the model's part names.
    /// </summary>
    private static Dictionary<string, Quaternion> Pose(float body, float arm, float wrist) => new()
    {
        ["Body"] = EulerMath.FromEuler(0, body, 0),
        ["Arm"] = EulerMath.FromEuler(arm, 0, 0),
        ["Wrist"] = EulerMath.FromEuler(0 + wrist, 0, 0),
    };

    /// <summary>
    /// Brings an angle from 0 to 360 into the range above -180 up to 180, so 350 becomes -10 while
    /// 180 stays. Without it a sweep from 350 to 20 would take the long way round.
    /// </summary>
    private static float Signed(float euler) => euler > 180f ? euler - 360f : euler;

    // Every angle the boom controller can step through, from one limit marker to the other.
    private static IEnumerable<float> Between(string min, string max, float step = 2f)
    {
        var a = Signed(EulerMath.ToEuler(Excavator.Anchors[min].LocalRotation).X);
        var b = Signed(EulerMath.ToEuler(Excavator.Anchors[max].LocalRotation).X);
        // The markers may come in either order. The small tolerance keeps rounding from dropping
        // the last step, but the upper limit is yielded only if the steps land on it: 0 to 5 by 2
        // gives 0, 2, 4.
        for (var x = MathF.Min(a, b); x <= MathF.Max(a, b) + 1e-3f; x += step)
            yield return x;
    }

    private static (Vector3 Min, Vector3 Max) BucketBounds(Dictionary<string, Quaternion> pose)
    {
        var m = Excavator.PartToRoot("Wrist", pose);
        // Starting inverted lets the first vertex set both corners. Transforming each vertex gives
        // the tight box of the turned bucket, not the looser box round its turned bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Excavator.Part("Wrist").Mesh!.Positions)
        {
            var w = Vector3.Transform(p, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }

    [Fact]
    public void The_lowered_bucket_digs_into_the_ground_in_front_of_the_tracks()
    {
        var frontOfTracks = Excavator.Part("Tracks").Mesh!.BoundsMax.Z;
        var lowered = Signed(ExcavatorModel.ArmLowered);
        var digs = Between("Min_Wrist", "Max_Wrist").Where(w =>
        {
            // In the root frame the ground is Y = 0, so a digging tip lies below it and more than
            // one unit ahead of the tracks.
            var tip = Excavator.AnchorPosition("Bucket_Tip", Pose(0, lowered, w));
            return tip.Y < 0f && tip.Z > frontOfTracks + 1f;
        }).ToList();
        Assert.NotEmpty(digs);
        // The bucket's trigger volume reaches the ground too, which is what fills it.
        var bucket = Excavator.Anchors["Bucket"];
        Assert.Contains(digs, w => Excavator.AnchorPosition("Bucket", Pose(0, lowered, w)).Y - bucket.Size.Y / 2f < 0.1f);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(270f)]
    public void The_raised_bucket_clears_the_bed_of_a_truck_parked_beside(float slew)
    {
        var truck = DumpTruckModel.Build();
        var bed = truck.Anchors["Dumpster"];
        var bedCentre = truck.AnchorPosition("Dumpster");
        // The truck stands alongside, a metre and a half clear of the tracks, on the side the body turned to.
        var side = slew == 90f ? 1f : -1f;
        var truckX = side * (ExcavatorModel.Width / 2f + 1.5f + DumpTruckModel.Width / 2f);
        // Only the middle 80% of the bed's width counts: a bed 2 wide allows 0.8 either side of
        // its centre.
        var bedNear = truckX + bedCentre.X - bed.Size.X / 2f * 0.8f;
        var bedFar = truckX + bedCentre.X + bed.Size.X / 2f * 0.8f;

        // Arm angles are counted once each, so many wrist angles at a single arm angle do not pass
        // for a band.
        var over = new List<(float Arm, float Wrist)>();
        foreach (var arm in Between("Min_Arm", "Max_Arm"))
        {
            foreach (var wrist in Between("Min_Wrist", "Max_Wrist", 5f))
            {
                var pose = Pose(slew, arm, wrist);
                var centre = Excavator.AnchorPosition("Bucket", pose);
                var (low, _) = BucketBounds(pose);
                // The bucket's centre must be over the bed, while its lowest vertex, not its
                // centre, must clear the rim by 0.2.
                if (centre.X > MathF.Min(bedNear, bedFar) && centre.X < MathF.Max(bedNear, bedFar) &&
                    low.Y > DumpTruckModel.BedRimHeight + 0.2f && MathF.Abs(centre.Z) < bed.Size.Z / 2f)
                    over.Add((arm, wrist));
            }
        }
        // Not a single lucky pose: a band of arm angles holds the bucket over the bed.
        Assert.True(over.Select(p => p.Arm).Distinct().Count() >= 3, $"only {over.Count} poses over the bed");
    }

    [Fact]
    public void The_boom_reaches_seven_to_eight_units_and_the_tail_swings_clear_of_a_parked_truck()
    {
        // Reach as diggers quote it: from the slewing axis out to the teeth.
        var reach = Between("Min_Arm", "Max_Arm").Max(a =>
            Between("Min_Wrist", "Max_Wrist", 5f).Max(w => Excavator.AnchorPosition("Bucket_Tip", Pose(0, a, w)).Z));
        Assert.InRange(reach, 7f, 8f);
        var (min, max) = Excavator.Bounds(new Dictionary<string, Quaternion> { ["Arm"] = EulerMath.FromEuler(ExcavatorModel.ArmRaised, 0, 0) });
        Assert.InRange(max.X - min.X, 2.9f, 3.1f);
        var tail = Excavator.Part("Body_Detail").Mesh!.BoundsMin.Z;
        // Slewed sideways, the tail reaches as far along X as it does behind the axis at rest. A
        // machine 3 wide with a 1.5 gap leaves it less than 3.
        Assert.True(MathF.Abs(tail) < ExcavatorModel.Width / 2f + 1.5f, "the counterweight swings into the truck's lane");
    }

    [Theory]
    [InlineData("Max_Arm")]
    [InlineData("Min_Arm")]
    [InlineData("Max_Wrist")]
    [InlineData("Min_Wrist")]
    public void Limit_markers_read_back_as_the_same_local_x_angle_with_no_turn_about_y_or_z(string marker)
    {
        // The boom controller steps the local X Euler angle; past 90 degrees it would read back as (180 - x, 180, 180).
        var euler = EulerMath.ToEuler(Excavator.Anchors[marker].LocalRotation);
        Assert.True(euler.X < 89f || euler.X > 271f, $"{marker} at {euler.X}");
        Assert.Equal(0f, euler.Y, 3);
        Assert.Equal(0f, euler.Z, 3);
        foreach (var part in new[] { "Arm", "Wrist" })
        {
            var rest = EulerMath.ToEuler(Excavator.Part(part).LocalRotation);
            Assert.True(rest.X < 89f || rest.X > 271f);
        }
    }
}
