/*
 * Holds every vehicle model to the conventions that rendering, physics and the camera lean on:
 * winding, part order, wheel layout, lamps, anchors and texture direction. Cases are passed by
 * name and looked up in one table of builders, so theories over all vehicles grow with that table.
 * Most checks carry mesh vertices or anchors into the root frame, where X points right, Y up and Z
 * forward, with the ground at zero. Further tests pin facts of single models, such as the dump
 * truck's bed and the coupling of a trailer. The winding check is shared with other model tests.
 */
using System.Numerics;
using DigHaul.Content.Models;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Game.Tests.Models;

public sealed class VehicleModelTests
{
    /// <summary>
    /// The keys feed the Vehicles cases, so a new entry is put through each theory that uses them.
    /// The list in Driven has to be extended by hand, and its names must be keys here.
    /// </summary>
    private static readonly Dictionary<string, Func<Model>> All = new()
    {
        ["dump"] = DumpTruckModel.Build,
        ["tractor"] = TrailerTruckModel.Build,
        ["tipper"] = () => TrailerModel.Build(TrailerKind.Tipper),
        ["flat"] = () => TrailerModel.Build(TrailerKind.Flat),
        ["lowloader"] = FlatbedModel.Build,
        ["dozer"] = DozerModel.Build,
        ["forklift"] = ForkliftModel.Build,
        ["sedan"] = () => CarModel.Build(CarStyle.Sedan),
        ["hatchback"] = () => CarModel.Build(CarStyle.Hatchback),
        ["van"] = () => CarModel.Build(CarStyle.Van),
        ["box_van"] = () => CarModel.Build(CarStyle.BoxVan),
        ["minibus"] = () => CarModel.Build(CarStyle.Minibus),
        ["excavator"] = ExcavatorModel.Build,
    };

    public static TheoryData<string> Vehicles => new(All.Keys);

    public static TheoryData<string> Driven => new("dump", "tractor", "lowloader", "dozer", "forklift", "excavator");

    private static Model Get(string name) => All[name]();

    /// <summary>
    /// The cast demands that the builder returns a VehicleModel; a plain Model would end the test
    /// with an InvalidCastException.
    /// </summary>
    private static VehicleModel Vehicle(string name) => (VehicleModel)All[name]();

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Every_mesh_is_wound_to_match_its_normals_and_parents_come_first(string name)
    {
        var model = Get(name);
        var seen = new HashSet<string>();
        foreach (var part in model.Parts)
        {
            // The name is added only after this check, so a part that names itself, a later part
            // or a missing one as its parent fails.
            Assert.True(part.Parent is null || seen.Contains(part.Parent), $"{name}: {part.Name} comes before its parent {part.Parent}");
            seen.Add(part.Name);
            if (part.Mesh is { } mesh)
                AssertWound(mesh, $"{name}/{part.Name}");
        }
        Assert.All(model.Anchors.Values, a => Assert.True(a.Parent is null || model.HasPart(a.Parent)));
        Assert.InRange(model.VertexCount, 50, 4000);
    }

    /// <summary>Every triangle faces the way its vertex normals do, or it is culled from the wrong side.</summary>
    internal static void AssertWound(Mesh mesh, string what)
    {
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[t * 3]];
            // The cross product's direction follows the index order. Corners (0,0,0), (0,0,1),
            // (1,0,0) give (0,1,0), facing up; swapping the last two gives (0,-1,0), which fails
            // against an upward normal.
            var n = Vector3.Cross(mesh.Positions[mesh.Indices[t * 3 + 1]] - a, mesh.Positions[mesh.Indices[t * 3 + 2]] - a);
            // A triangle squeezed to a line or point has no usable direction, so its winding
            // cannot be judged.
            if (n.LengthSquared() < 1e-12f)
                continue;
            // Each corner is tested by itself, and anything under 90 degrees from the face passes,
            // which leaves room for smoothed normals.
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[t * 3 + k]], n) > 0f, $"{what}: triangle {t} is wound against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Four_wheels_stand_on_the_ground_front_left_first(string name)
    {
        var v = Vehicle(name);
        Assert.Equal(4, v.Wheels.Length);
        // The array order is a contract: front left, front right, rear left, rear right. Left
        // means negative X and front means greater Z.
        var (fl, fr, rl, rr) = (v.Wheels[0], v.Wheels[1], v.Wheels[2], v.Wheels[3]);
        Assert.True(fl.X < 0 && rl.X < 0 && fr.X > 0 && rr.X > 0, $"{name}: left and right");
        Assert.True(fl.Z > rl.Z && fr.Z > rr.Z, $"{name}: front and rear");
        Assert.Equal(v.WheelRadius, fl.Y, 4);
        Assert.Equal(v.RearWheelRadius, rl.Y, 4);
        // A model either hides its wheels or has wheel parts, never a mix. Those that hide them
        // stop below, having no wheel meshes to measure.
        Assert.Equal(v.WheelsHidden, !v.HasPart("Wheel_FL"));
        if (v.WheelsHidden)
            return;
        for (var i = 0; i < 4; i++)
        {
            var part = v.Part(VehicleModel.WheelNames[i]);
            Assert.Equal(v.Wheels[i], part.LocalPosition);
            var mesh = part.Mesh!;
            var r = i < 2 ? v.WheelRadius : v.RearWheelRadius;
            // Centred on its axle along X, so spinning about local X turns it in place.
            Assert.InRange(mesh.BoundsMax.Y, r * 0.98f, r * 1.001f);
            // The underside has more slack than the top, as a wheel's vertices need not fall
            // exactly at its lowest point: a radius of 0.5 accepts 0.45 to 0.5005 here.
            Assert.InRange(-mesh.BoundsMin.Y, r * 0.9f, r * 1.001f);
            Assert.True(mesh.BoundsMax.X - mesh.BoundsMin.X < v.WheelWidth + 0.15f);
        }
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Each_lamp_is_its_own_part_on_its_own_side(string name)
    {
        var v = Vehicle(name);
        var lamps = new[] { "Indicator_L", "Indicator_R", "Break_Light_L", "Break_Light_R" }.Select(v.Part).ToList();
        Assert.All(lamps, l => Assert.Equal(PartSurface.Lamp, l.Surface));
        // Four distinct meshes means that no two lamps share one, not even a left and right pair.
        Assert.Equal(4, lamps.Select(l => l.Mesh).Distinct().Count());
        var (min, max) = v.Bounds();
        foreach (var lamp in lamps)
        {
            var m = v.PartToRoot(lamp.Name);
            // The middle of the mesh's bounds is moved to the root frame, so the offsets of the
            // lamp and its parents count towards its side.
            var centre = Vector3.Transform((lamp.Mesh!.BoundsMin + lamp.Mesh.BoundsMax) / 2f, m);
            Assert.True(lamp.Name.EndsWith('L') ? centre.X < 0 : centre.X > 0, $"{name}: {lamp.Name} on the wrong side");
            // Only the brake lamps are tied to the rear half; indicators may sit anywhere along
            // the length.
            if (lamp.Name.StartsWith("Break", StringComparison.Ordinal))
                Assert.True(centre.Z < (min.Z + max.Z) / 2f, $"{name}: {lamp.Name} is not at the back");
        }
    }

    [Theory]
    [MemberData(nameof(Driven))]
    public void The_camera_anchor_frames_the_vehicle_from_behind_and_above(string name)
    {
        var v = Vehicle(name);
        var cam = v.Anchors["Cam_Position"];
        Assert.Null(cam.Parent); // its parent is the vehicle itself: the follow camera's hand-over relies on it
        var (min, max) = v.Bounds();
        Assert.True(cam.LocalPosition.Z < min.Z && cam.LocalPosition.Y > max.Y * 0.9f, $"{name}: camera at {cam.LocalPosition}");
        var forward = Vector3.Transform(Vector3.UnitZ, cam.LocalRotation);
        // Looking down makes forward.Y negative, hence the sign change: a Y of -0.259 reads as a
        // pitch of about 15 degrees.
        var pitch = MathF.Asin(-forward.Y) * EulerMath.Rad2Deg;
        Assert.InRange(pitch, 10f, 25f);
        // Every corner of the vehicle falls inside a 60-degree view cone.
        for (var i = 0; i < 8; i++)
        {
            // The three bits of i choose the lower or upper bound on X, Y and Z, so 5 picks max X,
            // min Y, max Z and the eight values cover all corners.
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var to = Vector3.Normalize(corner - cam.LocalPosition);
            // Half of the 60-degree cone is 30 degrees. A larger dot product means a smaller
            // angle, so it must exceed cos 30, about 0.866.
            Assert.True(Vector3.Dot(to, forward) > MathF.Cos(30f * EulerMath.Deg2Rad), $"{name}: corner {corner} is out of view");
        }
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void The_centre_of_mass_marker_sits_low_inside_the_footprint(string name)
    {
        var v = Vehicle(name);
        var (min, max) = v.Bounds();
        var cog = v.AnchorPosition("COG");
        Assert.True(cog.Y < (max.Y - min.Y) * 0.35f, $"{name}: COG at {cog.Y}");
        // The marker may stray from the middle by a fifth of each side's extent: bounds of -1.5 to
        // 1.5 allow -0.3 to 0.3. This relies on the model straddling X = 0.
        Assert.InRange(cog.X, min.X * 0.2f, max.X * 0.2f);
        // Between the axles; a trailer rests on its kingpin at the front instead.
        var front = v.Anchors.ContainsKey("Kingpin") ? v.AnchorPosition("Kingpin").Z : v.Wheels[0].Z;
        Assert.InRange(cog.Z, v.Wheels[2].Z, front);
    }

    [Fact]
    public void The_dump_truck_is_built_to_size_and_its_load_stays_inside_the_bed()
    {
        var truck = DumpTruckModel.Build();
        var (min, max) = truck.Bounds();
        var body = truck.Part("Body").Mesh!;
        Assert.InRange(body.BoundsMax.X - body.BoundsMin.X, 2.5f, 2.7f);
        Assert.InRange(max.X - min.X, 2.5f, 3.05f); // mirrors may stand out a little
        Assert.InRange(max.Y - min.Y, 3.1f, 3.35f);
        Assert.InRange(max.Z - min.Z, 7.9f, 8.1f);
        var cam = truck.Anchors["Cam_Position"];
        Assert.Equal(new Vector3(0, 4.5f, -10f), cam.LocalPosition);
        Assert.Equal(15f, EulerMath.ToEuler(cam.LocalRotation).X, 2);

        Assert.Equal("Bed", truck.Part("Sand").Parent);
        Assert.Equal(PartSurface.Sand, truck.Part("Sand").Surface);
        var sand = truck.Part("Sand").Mesh!;
        var toRoot = truck.PartToRoot("Sand");
        // Heap heights are taken in the root frame, so they can be compared with the rim height
        // and the floor measured from the hinge.
        var top = sand.Positions.Max(p => Vector3.Transform(p, toRoot).Y);
        var bottom = sand.Positions.Min(p => Vector3.Transform(p, toRoot).Y);
        Assert.True(top > DumpTruckModel.BedRimHeight, "a full load heaps over the rim");
        // A partial load lowers the heap by a unit: it must still sit on or above the bed's floor.
        var floor = truck.Part("Bed").Mesh!.BoundsMin.Y + DumpTruckModel.BedHinge.Y;
        // With a floor at 1.2, the full heap's underside may be no lower than 2.15, or lowering it
        // by one unit would show it beneath the bed.
        Assert.True(bottom - 1f >= floor - 0.05f, $"lowered heap pokes through the floor ({bottom - 1f} < {floor})");

        var volume = truck.Anchors["Dumpster"];
        var centre = truck.AnchorPosition("Dumpster");
        Assert.True(volume.Size.X < 2.5f && volume.Size.Z < 6f);
        Assert.True(centre.Y + volume.Size.Y / 2f > DumpTruckModel.BedRimHeight, "the bucket meets the volume above the rim");

        // The bed hinges at the back: tipping it raises its front end.
        var tipped = new Dictionary<string, Quaternion> { ["Bed"] = EulerMath.FromEuler(-40, 0, 0) };
        Assert.True(truck.Bounds(tipped).Max.Y > max.Y + 2f);
        var bedToRoot = truck.PartToRoot("Bed", tipped);
        // All the bed's vertices are turned with the pose, since the lowest point of a tipped bed
        // is not the lowest at rest.
        Assert.True(truck.Part("Bed").Mesh!.Positions.Min(p => Vector3.Transform(p, bedToRoot).Y) > 0.5f, "the tipped bed digs into the ground");
    }

    [Theory]
    [InlineData("excavator")]
    [InlineData("dozer")]
    public void Track_tread_runs_backwards_along_v_under_the_machine(string name)
    {
        var v = Vehicle(name);
        Assert.True(v.WheelsHidden);
        var tracks = v.Part("Tracks");
        Assert.Equal(PartSurface.Track, tracks.Surface);
        var mesh = tracks.Mesh!;
        // The bottom run of the tread: a falling texture offset moves the pattern towards higher v, so
        // v must grow towards the back for the tread to roll backwards under a machine moving forwards.
        var bottom = Enumerable.Range(0, mesh.VertexCount)
            .Where(i => mesh.Normals[i].Y < -0.99f && mesh.Positions[i].Y < 0.01f)
            .Select(i => (mesh.Positions[i].Z, mesh.Uvs[i].Y)).ToList();
        Assert.NotEmpty(bottom);
        // In these pairs Y is the texture's v, not a height, because the tuple takes its name from
        // Uvs[i].Y. The heights were used only to pick out the bottom run.
        var front = bottom.MaxBy(p => p.Z);
        var back = bottom.MinBy(p => p.Z);
        Assert.True(back.Y > front.Y, $"{name}: v does not grow towards the back");
        // Whole repeats round the belt, so the tread meets itself where the loop closes.
        var maxV = mesh.Uvs.Max(uv => uv.Y);
        // A belt whose v runs from 0 to 12 meets itself cleanly; one ending at 12.5 would show a
        // seam half a repeat out.
        Assert.Equal(MathF.Round(maxV), maxV, 3);
    }

    [Theory]
    [InlineData("dump")]
    [InlineData("tractor")]
    [InlineData("lowloader")]
    public void Finish_panels_read_as_one_side_view_front_to_back(string name)
    {
        var v = Vehicle(name);
        var panels = v.Parts.Where(p => p.Surface == PartSurface.Finish).ToList();
        Assert.NotEmpty(panels);
        var sides = new List<(float Z, float U, float Y, float V)>();
        foreach (var p in panels)
        {
            var mesh = p.Mesh!;
            Assert.Null(mesh.Colors); // white under the finish texture
            Assert.All(mesh.Uvs, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1));
            var m = v.PartToRoot(p.Name);
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                // A normal mostly along X marks a side face. Fronts, backs and tops are left out,
                // as they do not belong to the side view; left and right sides are both kept.
                if (MathF.Abs(mesh.Normals[i].X) > 0.9f)
                {
                    var w = Vector3.Transform(mesh.Positions[i], m);
                    sides.Add((w.Z, mesh.Uvs[i].X, w.Y, mesh.Uvs[i].Y));
                }
            }
        }
        // Across every painted part at once: further back is further along u, higher is nearer v = 0.
        var byZ = sides.OrderBy(s => s.Z).ToList();
        // Sorted by Z, the first entry is the rearmost vertex and the last the foremost. Only
        // these two extremes are compared, as with the lowest and highest below.
        Assert.True(byZ[0].U > byZ[^1].U);
        var byY = sides.OrderBy(s => s.Y).ToList();
        Assert.True(byY[0].V > byY[^1].V);
        Assert.True(sides.Max(s => s.U) - sides.Min(s => s.U) > 0.7f, "the finish spans the whole side");
    }

    [Fact]
    public void Excavator_parts_hang_in_the_order_the_boom_needs()
    {
        var e = ExcavatorModel.Build();
        Assert.Null(e.Part("Body").Parent);
        // A part moves with its parent, so slewing the body carries arm, wrist and bucket sand
        // along, and raising the arm carries the wrist. Breaking the chain would leave a piece
        // behind.
        Assert.Equal("Body", e.Part("Arm").Parent);
        Assert.Equal("Arm", e.Part("Wrist").Parent);
        Assert.Equal("Wrist", e.Part("Bucket_Sand").Parent);
        Assert.Equal(PartSurface.Paint, e.Part("Body").Surface);
        Assert.Equal(PartSurface.Paint, e.Part("Arm").Surface);
        // The body turns about the machine's own vertical axis.
        Assert.Equal(0f, e.Part("Body").LocalPosition.X);
        Assert.Equal(0f, e.Part("Body").LocalPosition.Z);
        Assert.Equal("Wrist", e.Anchors["Bucket"].Parent);
        Assert.True(e.Anchors["Bucket"].Size.X > 0.5f);
        var cam = e.Anchors["Cam_Position"];
        Assert.Equal(new Vector3(0, 7f, -13.5f), cam.LocalPosition);
    }

    [Fact]
    public void A_trailer_couples_to_the_tractor_and_carries_its_load()
    {
        var tractor = TrailerTruckModel.Build();
        var tipper = TrailerModel.Build(TrailerKind.Tipper);
        var flat = TrailerModel.Build(TrailerKind.Flat);
        // Equal heights mean the offset below has no vertical part, so coupling neither lifts nor
        // tilts the trailer.
        Assert.Equal(tractor.AnchorPosition("Hitch").Y, tipper.AnchorPosition("Kingpin").Y, 3);
        // Coupled, the trailer's front clears the back of the cab and its kingpin sits over the fifth wheel.
        var offset = tractor.AnchorPosition("Hitch") - tipper.AnchorPosition("Kingpin");
        // Only tractor vertices above the trailer's deck can be in its way; the lower chassis is
        // meant to run beneath it, so it is filtered out.
        var above = tractor.Parts.Where(p => p.Mesh is not null).SelectMany(p =>
        {
            var m = tractor.PartToRoot(p.Name);
            return p.Mesh!.Positions.Select(v => Vector3.Transform(v, m));
        }).Where(v => v.Y > TrailerModel.DeckHeight + 0.05f);
        // The offset puts the trailer's front in the tractor's frame. A front at 6 with an offset
        // of -5 lands at 1, so the nearest tall vertex must lie beyond 1.5.
        Assert.True(tipper.Bounds().Max.Z + offset.Z < above.Min(v => v.Z) - 0.5f, "the trailer runs into the cab");
        var hitchTrigger = tipper.Anchors["Trailer"];
        Assert.True(Vector3.Distance(tipper.AnchorPosition("Trailer"), tipper.AnchorPosition("Kingpin")) < hitchTrigger.Size.Y);
        Assert.True(tipper.Anchors.ContainsKey("Dumpster") && tipper.HasPart("Sand"));
        Assert.True(flat.Anchors.ContainsKey("Cargo") && !flat.HasPart("Bed"));
    }

    [Fact]
    public void The_car_styles_have_different_bodies()
    {
        var bodies = Enum.GetValues<CarStyle>().Select(s => CarModel.Build(s).Part("Body").Mesh!).ToList();
        // Sizes are compared as printed text, so two styles with the same overall width, height
        // and length fail even if their shapes differ.
        Assert.Equal(bodies.Count, bodies.Select(b => (b.BoundsMax - b.BoundsMin).ToString()).Distinct().Count());
        // Using the enum value as an index works only while the styles are numbered from 0 without
        // gaps, matching the order of GetValues.
        Assert.True(bodies[(int)CarStyle.Van].BoundsMax.Y > bodies[(int)CarStyle.Sedan].BoundsMax.Y + 0.3f);
    }
}
