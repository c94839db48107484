/*
 * Holds LevelReader to two promises: the game's own level files read and keep the campaign's
 * rules, and a damaged file is refused with its name and the field at fault. Two tests between
 * these build the ground with LevelTerrain from a level just read and compare its heights with the
 * numbers in that level. The damaged files are made on the fly: Read fetches a level's raw text,
 * Edit makes one small change to it with the help of Walk, and LevelReader.Parse must then throw a
 * LevelFormatException. Nothing is shared between tests, but many rely on what particular level
 * files contain.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using DigHaul.Content.Levels;
using DigHaul.Game;

namespace DigHaul.Game.Tests.Levels;

public sealed class LevelReaderTests
{
    /// <summary>Every level the game has a file for.</summary>
    public static TheoryData<int> BuiltIn => new(Enumerable.Range(1, SceneIndex.Levels).Where(LevelReader.HasBuiltIn));

    /// <summary>
    /// Runs once for each number that has a file; a number without one is filtered out by BuiltIn
    /// and does not fail here.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuiltIn))]
    public void The_games_own_level_files_read_cleanly(int number)
    {
        var level = LevelReader.ReadBuiltIn(number);
        Assert.Equal(number, level.Level);
        Assert.NotEmpty(level.Briefing);
        Assert.True(level.ParTime > 0f, "a par time");
        Assert.Single(level.Vehicles, v => v.Starts);
        // One stop for each receiver and trailer and one more: a level with one receiver and no
        // trailer needs at least 2.
        Assert.True(level.Route.Count >= level.Receivers.Count + level.Trailers.Count + 1);
    }

    /// <summary>
    /// Sky and ground are joined into text so that Distinct compares their values; both must match
    /// for two levels to count as the same look.
    /// </summary>
    [Fact]
    public void The_campaign_has_its_first_fifteen_levels_with_rewards_that_rise()
    {
        var levels = Enumerable.Range(1, 15).Select(LevelReader.ReadBuiltIn).ToList();
        // The rise is strict, so equal rewards fail. Index i holds level i + 1, hence the numbers
        // in the message.
        for (var i = 1; i < levels.Count; i++)
            Assert.True(levels[i].RewardWin > levels[i - 1].RewardWin, $"level {i + 1} pays more than level {i}");
        // Each setting is a look of its own: no two levels share a sky and a ground.
        Assert.Equal(levels.Count, levels.Select(l => (string.Join(",", l.Setting.Sky), string.Join(",", l.Setting.Ground))).Distinct().Count());
    }

    [Fact]
    public void A_sloping_work_zone_tilts_its_ground_and_leaves_the_road_beside_it_at_its_own_height()
    {
        // Level 8's pit falls away from the raised road: its zones rise along their heading, towards the road.
        var level = LevelReader.ReadBuiltIn(8);
        var zone = level.WorkZones[0];
        Assert.True(zone.Slope > 0f);
        var ground = LevelTerrain.Build(level);
        // Headings are in degrees. With sine for x and cosine for z, heading 0 points along +z and
        // 90 along +x.
        var h = zone.Heading * MathF.PI / 180f;
        // Inside its ends, where the road's lift (fading from the road) gives way to the zone's plane.
        var along = new Vector2(MathF.Sin(h), MathF.Cos(h)) * (zone.Size[1] / 2f - 4f);
        // Both points lie 4 units inside the zone's ends, so they are Size[1] - 8 apart, the run
        // used for the expected rise below.
        var (near, far) = (LevelTerrain.At(zone.At) - along, LevelTerrain.At(zone.At) + along);
        var rise = ground.HeightAt(far.X, far.Y) - ground.HeightAt(near.X, near.Y);
        // Rise is the slope's tangent times the run: at 5 degrees, a zone 40 long would rise 0.087
        // * 32, about 2.8 units, between the points.
        Assert.Equal(MathF.Tan(zone.Slope * MathF.PI / 180f) * (zone.Size[1] - 8f), rise, 0.15f);
        var road = level.Roads[0];
        var top = road.Heights.Max();
        // Samples z = 0 at the zone's own x, so it relies on the level's first road passing there
        // at its greatest height.
        Assert.Equal(top, ground.HeightAt(zone.At[0], 0f), 0.01f);
    }

    [Fact]
    public void A_climbing_road_lifts_the_ground_under_it_and_the_destination_at_its_top()
    {
        var level = LevelReader.ReadBuiltIn(15);
        // The points and heights used below are picked by index, so a point added to this road
        // before them in the level's file moves the stretch being checked.
        var road = level.Roads[0];
        var ground = LevelTerrain.Build(level);
        Assert.Equal(0f, ground.HeightAt(0f, 0f), 0.01f);
        // Halfway up the stretch from 3 to 9 units.
        var (a, b) = (road.Points[2], road.Points[3]);
        // Heights of 3 and 9 should give 6 at the midpoint.
        Assert.Equal((road.Heights[2] + road.Heights[3]) / 2f, ground.HeightAt((a[0] + b[0]) / 2f, (a[1] + b[1]) / 2f), 0.2f);
        // Holds only while the destination stands by the road's last point.
        Assert.Equal(road.Heights[^1], ground.HeightAt(level.Destination!.At[0], level.Destination.At[1]), 0.3f);
    }

    /// <summary>
    /// Each row makes one edit to a file that otherwise reads cleanly. The field named need not be
    /// the one edited: turning level 5's truck into a dump_truck is reported at the trailer that
    /// needs it. 1e39 is past the largest float, about 3.4e38, so those rows check that the range
    /// rules still catch such a value.
    /// </summary>
    public static TheoryData<int, string, string, string> Broken => new()
    {
        // level, what to break (a small edit of the file), the field named, words of the problem
        { 1, "receivers[0].colour=1", "receivers[0].colour", "unknown field" },
        { 2, "receivers[0].vehicle=\"lorry\"", "receivers[0].vehicle", "no vehicle \"lorry\"" },
        { 2, "route-1", "route", "needs 2" },
        { 1, "receivers[0].name=\"Bin\"", "receivers[0].name", "named \"Dumpster\"" },
        { 1, "reward_win=\"lots\"", "reward_win", "whole number" },
        { 1, "total_dumpsters=2", "total_dumpsters", "1 dumpsters" },
        { 2, "vehicles[1].starts=true", "vehicles", "exactly one vehicle" },
        { 2, "destination=null", "destination", "has none" },
        { 1, "level=3", "level", "named for level 01" },
        { 1, "vehicles[0].type=\"crane\"", "vehicles[0].type", "\"crane\" is not one of" },
        { 1, "vehicles[0].at=[900,0]", "vehicles[0].at", "outside the terrain" },
        { 2, "receivers[0].vehicle=\"excavator\"", "receivers[0].vehicle", "not a truck" },
        { 1, "vehicles[0].values={\"Turbo\": 2}", "vehicles[0].values.Turbo", "no designer value of that name" },
        { 1, "vehicles[0].values={\"Turn_Angle\": true}", "vehicles[0].values.Turn_Angle", "expected a number" },
        { 5, "trailers[0].truck=\"lorry\"", "trailers[0].truck", "no vehicle \"lorry\"" },
        { 5, "trailers[0].model=\"tanker\"", "trailers[0].model", "\"tanker\" is not one of" },
        { 5, "vehicles[0].type=\"dump_truck\"", "trailers[0].truck", "only a trailer_truck has a fifth wheel" },
        { 5, "route-1", "route", "needs 2" },
        { 7, "vehicles[0].type=\"dump_truck\"", "cargo[0].vehicle", "machinery rides on a flatbed" },
        { 7, "cargo[0].model=\"piano\"", "cargo[0].model", "\"piano\" is not one of" },
        { 21, "cargo[0].model=\"dozer\"", "cargo[1].vehicle", "2 loads on \"truck\" are 7.9 long end to end, more than its deck's 5.8" },
        { 8, "work_zones[0].slope=20", "work_zones[0].slope", "must be from 0 to 12 degrees" },
        { 15, "roads[0].heights=[0, 5]", "roads[0].heights", "one height for each of the road's 7 points" },
        { 3, "setting.ground_texture=\"lava\"", "setting.ground_texture", "\"lava\" is not one of" },
        { 1, "props=[null]", "props[0]", "must not be null" },
        { 6, "traffic[0].speed=1e39", "traffic[0].speed", "at most 60 units a second" },
        { 15, "roads[0].width=1e39", "roads[0].width", "at most 60" },
        { 6, "terrain.cell=1e39", "terrain.cell", "must be from 1 to 50 units" },
        { 9, "terrain.base_height=1e39", "terrain.base_height", "must be from -500 to 500" },
        { 9, "terrain.hills[0].height=1e39", "terrain.hills[0].height", "must be from -500 to 500" },
        { 1, "tutorial=[null]", "tutorial[0]", "must not be null" },
        { 1, "tutorial[0].text=\"Press {Jump} to hop\"", "tutorial[0].text", "{Jump} names no control; a key is written as one of {TruckForward}" },
        { 2, "instructions=\"Brake: {handbrake}\"", "instructions", "{handbrake} names no control" },
        { 5, "trailers=[null]", "trailers[0]", "must not be null" },
        { 2, "route[1].at=[1,null]", "route[1].at[1]", "must not be null" },
        { 12, "traffic[0].cars=2147483647", "traffic[0].cars", "must be from 0 to 1000" },
        { 15, "work_zones[0].size=[2147483647, 20]", "work_zones[0].size", "at most 4000 units" },
        { 17, "scenery[0].kit=\"castle\"", "scenery[0].kit", "\"castle\" is not one of town_block, junction, port_yard, quay, depot_block" },
        { 17, "scenery[0].size=[500, 20]", "scenery[0].size", "each side is at most 400 units" },
        { 17, "scenery[0].size=[20]", "scenery[0].size", "expected [width, depth]" },
        { 17, "scenery[0].at=[900, 0]", "scenery[0].at", "lies outside the terrain" },
        { 18, "water[0].height=80", "water[0].height", "must be from -50 to 50" },
        { 18, "water[0].size=[0, 10]", "water[0].size", "expected [width, depth]" },
        { 18, "setting.water=[0.2, 0.4]", "setting.water", "expected a colour" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_names_the_file_and_the_field(int number, string edit, string field, string words)
    {
        var file = LevelReader.ResourceName(number);
        var json = Edit(Read(number), edit);
        // The file's real name is passed because the level number inside is checked against it, as
        // the row with level=3 shows.
        var e = Assert.Throws<LevelFormatException>(() => LevelReader.Parse(file, json));
        Assert.Equal(file, e.File);
        // One edit may cause several problems, so it is enough that one has exactly this field and
        // contains the words.
        Assert.Contains(e.Problems, p => p.Field == field && p.Problem.Contains(words, StringComparison.Ordinal));
        Assert.StartsWith(file + ": ", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The doubled comma follows two line breaks, so the line reported is counted from 1.
    /// </summary>
    [Fact]
    public void Text_that_is_not_json_is_reported_with_its_line()
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelReader.Parse("level-07.json", "{\n  \"format\": 1,\n  \"level\": 7,,\n}"));
        Assert.Contains("not valid JSON", e.Message, StringComparison.Ordinal);
        Assert.Contains("line 3", e.Message, StringComparison.Ordinal);
    }

    private static string Read(int number)
    {
        // The resource carries a "Levels." prefix that ResourceName leaves out.
        using var stream = typeof(LevelReader).Assembly.GetManifestResourceStream("Levels." + LevelReader.ResourceName(number))!;
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>"a.b[0].c=value" sets a field (value in JSON), "list-1" drops the last entry of a list.</summary>
    private static string Edit(string json, string edit)
    {
        // JsonNode.Parse rejects comments unless told to skip them; the edited text comes out
        // without them.
        var root = JsonNode.Parse(json, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // Tested before looking for "=", so a value being set must not itself end in "-1".
        if (edit.EndsWith("-1", StringComparison.Ordinal))
        {
            var list = (JsonArray)Walk(root, edit[..^2]);
            list.RemoveAt(list.Count - 1);
            return root.ToJsonString();
        }
        var eq = edit.IndexOf('=', StringComparison.Ordinal);
        var path = edit[..eq];
        // Searched in the path alone, since the value may hold dots too. Without a dot, as in
        // "level=3", the parent is the root and the whole path is the key.
        var dot = path.LastIndexOf('.');
        var parent = dot < 0 ? root : Walk(root, path[..dot]);
        // Assigning adds a missing field as well as replacing one, which is how
        // "receivers[0].colour=1" plants an unknown field. The value "null" is stored as a JSON
        // null.
        parent.AsObject()[path[(dot + 1)..]] = JsonNode.Parse(edit[(eq + 1)..]);
        return root.ToJsonString();
    }

    /// <summary>
    /// Follows a dotted path in which each part may carry one index: "receivers[0]" takes the field
    /// "receivers", then its entry 0. The path has to exist in the file.
    /// </summary>
    private static JsonNode Walk(JsonNode node, string path)
    {
        foreach (var part in path.Split('.'))
        {
            var bracket = part.IndexOf('[', StringComparison.Ordinal);
            if (bracket < 0)
            {
                node = node[part]!;
                continue;
            }
            node = node[part[..bracket]]![int.Parse(part[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!;
        }
        return node;
    }
}
