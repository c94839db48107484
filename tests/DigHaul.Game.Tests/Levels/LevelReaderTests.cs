using System.Text.Json.Nodes;
using DigHaul.Content.Levels;

namespace DigHaul.Game.Tests.Levels;

public sealed class LevelReaderTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(7)]
    public void The_games_own_level_files_read_cleanly(int number)
    {
        var level = LevelReader.ReadBuiltIn(number);
        Assert.Equal(number, level.Level);
        Assert.NotEmpty(level.Briefing);
        Assert.True(level.Route.Count >= level.Receivers.Count + level.Trailers.Count + 1);
    }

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
        { 1, "props=[null]", "props[0]", "must not be null" },
        { 1, "tutorial=[null]", "tutorial[0]", "must not be null" },
        { 5, "trailers=[null]", "trailers[0]", "must not be null" },
        { 2, "route[1].at=[1,null]", "route[1].at[1]", "must not be null" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_names_the_file_and_the_field(int number, string edit, string field, string words)
    {
        var file = LevelReader.ResourceName(number);
        var json = Edit(Read(number), edit);
        var e = Assert.Throws<LevelFormatException>(() => LevelReader.Parse(file, json));
        Assert.Equal(file, e.File);
        Assert.Contains(e.Problems, p => p.Field == field && p.Problem.Contains(words, StringComparison.Ordinal));
        Assert.StartsWith(file + ": ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Text_that_is_not_json_is_reported_with_its_line()
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelReader.Parse("level-07.json", "{\n  \"format\": 1,\n  \"level\": 7,,\n}"));
        Assert.Contains("not valid JSON", e.Message, StringComparison.Ordinal);
        Assert.Contains("line 3", e.Message, StringComparison.Ordinal);
    }

    private static string Read(int number)
    {
        using var stream = typeof(LevelReader).Assembly.GetManifestResourceStream("Levels." + LevelReader.ResourceName(number))!;
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>"a.b[0].c=value" sets a field (value in JSON), "list-1" drops the last entry of a list.</summary>
    private static string Edit(string json, string edit)
    {
        var root = JsonNode.Parse(json, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        if (edit.EndsWith("-1", StringComparison.Ordinal))
        {
            var list = (JsonArray)Walk(root, edit[..^2]);
            list.RemoveAt(list.Count - 1);
            return root.ToJsonString();
        }
        var eq = edit.IndexOf('=', StringComparison.Ordinal);
        var path = edit[..eq];
        var dot = path.LastIndexOf('.');
        var parent = dot < 0 ? root : Walk(root, path[..dot]);
        parent.AsObject()[path[(dot + 1)..]] = JsonNode.Parse(edit[(eq + 1)..]);
        return root.ToJsonString();
    }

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
