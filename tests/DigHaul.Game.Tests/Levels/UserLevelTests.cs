/*
 * Checks level files on disk with UserLevel.Check, then plays such files in a booted game. A good
 * file must give no problems and a level, a broken one a null level and a worded problem. The play
 * tests go through Boot, which puts a file in the place of one level number before the game opens
 * there, and follow the scenes back to the main menu to see the game's own level registered again.
 * Several broken inputs are the documented example with one field changed by Edit, so that the
 * rest of the file stays valid.
 */
using System.Text.Json.Nodes;
using DigHaul.Content;
using DigHaul.Content.Levels;
using DigHaul.Content.Scenes;
using DigHaul.Game.Flow;
using DigHaul.Game.Tests.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Storage;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Tests.Levels;

/// <summary>Level files of the player's own: the check, and playing one in the game.</summary>
public sealed class UserLevelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a folder of its
    /// own and the repeated name mine.json never collides.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("dighaul-user-level-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Walks up from the test binaries to the folder holding DigHaul.sln, so the tests read the
    /// files of the source tree. Past the root of the drive the parent is null, which ends the loop
    /// and throws.
    /// </summary>
    private static string Repo
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DigHaul.sln")))
                dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("No DigHaul.sln above the tests.");
        }
    }

    private static string Example => Path.Combine(Repo, "docs", "examples", "my-level.json");

    public static TheoryData<int> BuiltIn => new(Enumerable.Range(1, SceneIndex.Levels).Where(LevelReader.HasBuiltIn));

    [Theory]
    [MemberData(nameof(BuiltIn))]
    public void Every_level_file_of_the_game_passes_the_check_from_disk(int number)
    {
        var problems = UserLevel.Check(Path.Combine(Repo, "src", "DigHaul.Content", "Levels", LevelReader.ResourceName(number)), out var level);
        Assert.Empty(problems);
        // The number inside the file has to agree with the number its file name was made from.
        Assert.Equal(number, level!.Level);
    }

    [Fact]
    public void The_documented_example_passes_the_check_and_is_the_one_the_documentation_shows()
    {
        Assert.Empty(UserLevel.Check(Example, out var level));
        Assert.Equal("Back Yard Dig", level!.Name);
        var doc = File.ReadAllText(Path.Combine(Repo, "docs", "level-format.md"));
        // Line ends are made alike on both sides, so the way the files were checked out does not
        // matter; otherwise the documentation must hold the example letter for letter.
        Assert.Contains(File.ReadAllText(Example).ReplaceLineEndings("\n"), doc.ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    public static TheoryData<string, string> Broken => new()
    {
        // what the file holds (or "path:" for a path that is not a file), the line expected
        { "path:missing.json", "missing.json: $: there is no file" },
        { "path:", "is a folder; give the path of a level file" },
        { "", "$: the file is empty" },
        { "bytes:\u0089PNG\u0000\u00ff", "$: the file is not text" },
        { "{ \"format\": 1, \"level\": 3,, }", "not valid JSON" },
        { "[1, 2]", "mine.json: $:" },
        { "edit:level=31", "mine.json: level: must be 1 to 30, not 31" },
        { "edit:par_time=-5", "mine.json: par_time: must be a number of seconds above 0" },
        { "edit:vehicles=[]", "mine.json: vehicles: a level needs at least one vehicle" },
        { "edit:vehicles[0].starts=false", "mine.json: vehicles: exactly one vehicle" },
        { "edit:route=[]", "mine.json: route: the route has 0 targets" },
        { "edit:vehicles[0].type=\"crane\"", "mine.json: vehicles[0].type: \"crane\" is not one of" },
        { "edit:props=[null]", "mine.json: props[0]: must not be null" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_with_file_field_and_problem(string content, string expected)
    {
        var path = Path.Combine(folder, "mine.json");
        // With nothing after "path:", Path.Combine gives back the folder itself, which is the case
        // of a folder passed as a level file. No file is written for these cases.
        if (content.StartsWith("path:", StringComparison.Ordinal))
            path = Path.Combine(folder, content["path:".Length..]);
        else if (content.StartsWith("bytes:", StringComparison.Ordinal))
            File.WriteAllBytes(path, content["bytes:".Length..].Select(c => (byte)c).ToArray());
        else if (content.StartsWith("edit:", StringComparison.Ordinal))
            File.WriteAllText(path, Edit(File.ReadAllText(Example), content["edit:".Length..]));
        else
            File.WriteAllText(path, content);
        var problems = UserLevel.Check(path, out var level);
        Assert.Null(level);
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
        // Each problem must start with the file and then the field, as in "mine.json: par_time: ",
        // with $ in place of a field when the problem is the whole file.
        Assert.All(problems, p => Assert.Matches(@"^[^:]+: [^:]+: ", p));
    }

    [Fact]
    public void A_broken_file_shows_its_problem_in_the_game_and_the_menu_gets_the_games_own_level_back()
    {
        var path = Path.Combine(folder, "mine.json");
        File.WriteAllText(path, Edit(File.ReadAllText(Example), "receivers[0].name=\"Skip\""));
        using var game = Boot(path, 1);
        game.Driver.Until(() => GameObject.Find("Canvas_Error") is not null, 5f, "see the error panel");
        var message = GameObject.Find("Canvas_Error")!.Transform.Find("Box/Text")!.GameObject.GetComponent<Text>()!.Value;
        Assert.Contains("mine.json: receivers[0].name:", message, StringComparison.Ordinal);
        Assert.False(Loading_Manager.Instance!.Loading_Screen.ActiveSelf);
        // The limit is built from the error scene's own delay, so it follows a change of that
        // delay, with 3 s to spare for the change of scene.
        game.Driver.Until(() => Engine.Current.Scenes.ActiveIndex == SceneIndex.Main_Menu, ErrorScene.ReturnAfter + 3f, "go back to the menu");
        Assert.Equal("level-01", game.Host.Engine.Scenes.Find(SceneIndex.Level(1))!.Name);
    }

    [Fact]
    public void A_good_file_plays_in_its_levels_place_and_its_win_leaves_the_campaign_alone()
    {
        var path = Path.Combine(folder, "mine.json");
        File.WriteAllText(path, Edit(File.ReadAllText(Example), "level=4"));
        using var game = Boot(path, 4);
        game.WaitForBriefing(4);
        Assert.Equal("Back Yard Dig", UserLevel.Current!.Name);
        game.StartMission();
        game.UI.On_Win();
        // A win on a built-in level pays its reward into the saved money; here money and level
        // count must both stay at 0.
        Assert.Equal(0, SaveKeys.Read(SaveKeys.Current_Money));
        Assert.Equal(0, SaveKeys.Read(SaveKeys.Total_Levels));
        // Next goes back to the menu, which has the game's own level 4 again.
        game.UI.On_Next();
        game.Driver.Until(() => Engine.Current.Scenes.ActiveIndex == SceneIndex.Main_Menu, 5f, "go back to the menu");
        Assert.Null(UserLevel.Current);
        Assert.Equal("level-04", game.Host.Engine.Scenes.Find(SceneIndex.Level(4))!.Name);
    }

    private static LevelFixture Boot(string path, int number)
    {
        // The file is installed and the direct level set during set-up. Both must take the same
        // number, or the game would open another level than the one replaced.
        var game = LevelFixture.Boot(setUp: host =>
        {
            UserLevel.Install(host.Engine, path, number);
            GameContent.DirectLevel = number;
        });
        return game;
    }

    /// <summary>"a.b[0].c=value" sets a field of the file (value in JSON).</summary>
    private static string Edit(string json, string edit)
    {
        // The parser refuses comments unless told to skip them. They are lost in the result, which
        // is written back from the parsed nodes.
        var root = JsonNode.Parse(json, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var eq = edit.IndexOf('=', StringComparison.Ordinal);
        var path = edit[..eq];
        // The last dot parts the parent's path from the field to set. Without a dot the index is
        // -1, so the field starts at 0 and the parent is the root.
        var dot = path.LastIndexOf('.');
        JsonNode parent = root;
        if (dot >= 0)
        {
            foreach (var part in path[..dot].Split('.'))
            {
                // A step is a name, or a name with one index: "vehicles[0]" has its bracket at 8,
                // giving the name "vehicles" and the index 0.
                var bracket = part.IndexOf('[', StringComparison.Ordinal);
                parent = bracket < 0 ? parent[part]! : parent[part[..bracket]]![int.Parse(part[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!;
            }
        }
        // Replaces the field, or adds it if absent. The last part is taken as a plain name, so an
        // index there is not understood, and a text value needs its JSON quotes.
        parent.AsObject()[path[(dot + 1)..]] = JsonNode.Parse(edit[(eq + 1)..]);
        return root.ToJsonString();
    }
}
