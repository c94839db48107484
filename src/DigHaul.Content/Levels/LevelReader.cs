/*
 * Turns a level's JSON text into a LevelFile, or throws one LevelFormatException carrying the
 * problems found. ReadBuiltIn fetches an embedded resource and hands its text to Parse, the common
 * path. Parse works in stages, each relying on the one before: a scan for null list entries, then
 * deserializing under strict options, then a Checker run over the finished object. The first two
 * stages throw on their own, so the Checker can assume lists without null entries. A Checker
 * gathers problems and the ids it has seen in its own fields, so a fresh one is made for each
 * text.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using DigHaul.Game;

namespace DigHaul.Content.Levels;

/// <summary>
/// Reads a level file and checks that it can be played: every field known, every reference
/// pointing at something that exists, and a route and receivers that add up. Anything wrong
/// throws a <see cref="LevelFormatException"/> naming the file and the field.
/// </summary>
public static partial class LevelReader
{
    /// <summary>Fastest cruise a traffic path may ask for, in units a second (a car at this speed crosses a level in seconds).</summary>
    public const float MaxTrafficSpeed = 60f;

    /// <summary>The largest size of anything in a level, the terrain included, in units.</summary>
    public const float MaxExtent = 4000f;

    /// <summary>Most cars on one traffic path, far beyond any road's room (a huge count, found by the fuzz suite, overflowed the cars' styles).</summary>
    public const int MaxTrafficCars = 1000;

    /// <summary>Widest road a level may lay, in units (a huge one left the cars that follow its surface nowhere).</summary>
    public const float MaxRoadWidth = 60f;

    /// <summary>Highest (and lowest) the ground's base and its hills may stand, in units.</summary>
    public const float MaxGroundHeight = 500f;

    /// <summary>How far above or below the base a sheet of water may lie, in units.</summary>
    public const float MaxWaterHeight = 50f;

    /// <summary>
    /// Compared for equality in Run, so a file that leaves out "format" reads as 0 and is refused
    /// just like one from a later version.
    /// </summary>
    public const int CurrentFormat = 1;

    /// <summary>
    /// Names are matched case-sensitively. The kind also decides what CheckReceivers demands of the
    /// level, so a kind added here gets the destination rule at once but needs its own line there
    /// for anything more.
    /// </summary>
    public static readonly IReadOnlySet<string> Kinds = new HashSet<string>(StringComparer.Ordinal)
    {
        "dig", "dig-haul", "dig-trailer", "dig-then-haul", "tow", "cargo", "special",
    };

    /// <summary>
    /// This set supplies the wording of the error message; the switch in CheckReceivers decides
    /// what is accepted. A new kind therefore has to be added in both places.
    /// </summary>
    public static readonly IReadOnlySet<string> ReceiverKinds = new HashSet<string>(StringComparer.Ordinal) { "dumpster", "truck_bed", "trailer_bed" };

    /// <summary>
    /// Names a tutorial page may wait for. Matching is by exact case: "handbrake" is refused where
    /// "HandBrake" passes.
    /// </summary>
    public static readonly IReadOnlySet<string> TutorialControls = new HashSet<string>(StringComparer.Ordinal)
    {
        ObjectNames.Accelerator, ObjectNames.Brake, ObjectNames.Left, ObjectNames.Right, "Steering", "HandBrake", "Arm", "Body", "Wrist",
        // The bucket's events: it touched the sand of a work zone, took a load, poured one.
        "Sand", "Loaded", "Poured",
    };

    /// <summary>
    /// Built from the Tags constants, so what a file may write changes along with the tags
    /// themselves.
    /// </summary>
    public static readonly IReadOnlySet<string> SurfaceTags = new HashSet<string>(StringComparer.Ordinal) { Tags.Sand, Tags.Road };

    /// <summary>
    /// CheckTrailersAndCargo treats "box" apart from the other two: it is a valid trailer, but no
    /// cargo may ride on it.
    /// </summary>
    public static readonly IReadOnlySet<string> TrailerModels = new HashSet<string>(StringComparer.Ordinal) { "box", "flatbed", "low_loader" };

    /// <summary>
    /// Membership here is tested before Haulage.CargoModels.Get is called to measure a load, so
    /// each name in this set has to be one that Get knows.
    /// </summary>
    public static readonly IReadOnlySet<string> CargoModels = new HashSet<string>(StringComparer.Ordinal) { "forklift", "dozer", "tank", "crate", "roller" };

    /// <summary>
    /// Strict on purpose: a misspelt field is an error instead of silently leaving its default, and
    /// null is refused for properties not declared nullable. That null rule does not reach into
    /// list elements, which is why NullEntries exists. Comments and trailing commas must be allowed
    /// in both places; if NullEntries refused them, it would swallow the parse error and skip its
    /// search.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The level files that ship with the game, by level number.</summary>
    public static readonly IReadOnlyList<string> GroundTextures = ["grass", "gravel", "sand", "concrete"];

    /// <summary>The steepest work zone, in degrees.</summary>
    public const float MaxSlope = 12f;

    /// <summary>
    /// Level 7 gives "level-07.json". The result also fits LevelNumberInName, so a built-in file
    /// has its number checked against its name like any other.
    /// </summary>
    public static string ResourceName(int level) => $"level-{level.ToString("00", CultureInfo.InvariantCulture)}.json";

    /// <summary>True when the game carries a file for level <paramref name="level"/>.</summary>
    public static bool HasBuiltIn(int level) => typeof(LevelReader).Assembly.GetManifestResourceInfo("Levels." + ResourceName(level)) is not null;

    /// <summary>Reads the game's own file for level <paramref name="level"/>.</summary>
    public static LevelFile ReadBuiltIn(int level)
    {
        // The bare name, without the "Levels." resource prefix, is what error messages show and
        // what Parse takes the level number from.
        var name = ResourceName(level);
        // A missing resource yields a null stream, not an exception, so it is turned into the same
        // exception type that callers already handle for a faulty file.
        using var stream = typeof(LevelReader).Assembly.GetManifestResourceStream("Levels." + name)
            ?? throw new LevelFormatException(name, [("$", "the game has no file for this level")]);
        using var reader = new StreamReader(stream);
        return Parse(name, reader.ReadToEnd());
    }

    /// <summary>Reads and checks a level file's text; <paramref name="file"/> names it in messages.</summary>
    public static LevelFile Parse(string file, string json)
    {
        // This has to come before the Checker, which reads members of list entries directly and
        // would fail with a NullReferenceException on a null one.
        var nulls = NullEntries(json);
        if (nulls.Count > 0)
            throw new LevelFormatException(file, nulls);
        LevelFile? level;
        try
        {
            // The serializer stops at its first error, so a wrong type or an unknown field is
            // reported alone, while the Checker's problems come as a list.
            level = JsonSerializer.Deserialize<LevelFile>(json, Options);
        }
        catch (JsonException e)
        {
            throw new LevelFormatException(file, [(FieldOf(e.Path), Explain(e))]);
        }
        // A file whose whole text is the word null is valid JSON. NullEntries does not report it,
        // since it looks for null inside arrays, and the serializer returns null without throwing.
        if (level is null)
            throw new LevelFormatException(file, [("$", "the file holds null instead of a level")]);
        var problems = new Checker(level).Run();
        // The pattern is tied to the end of the name, so a folder in front does no harm. A name
        // that does not fit skips the comparison. "level-07.json" holding level 8 is refused; the
        // leading zero vanishes in parsing. The mismatch goes to the front because it may mean the
        // wrong file was saved under this name.
        var expected = LevelNumberInName().Match(file);
        if (expected.Success && int.Parse(expected.Groups[1].Value, CultureInfo.InvariantCulture) != level.Level)
            problems.Insert(0, ("level", $"the file is named for level {expected.Groups[1].Value} but says level {level.Level}"));
        if (problems.Count > 0)
            throw new LevelFormatException(file, problems);
        return level;
    }

    /// <summary>
    /// Null entries of lists ("props": [null]): the serializer lets them through, and every later
    /// check would trip over them, so they are named first. Text that is not JSON is left to the serializer's message.
    /// </summary>
    private static List<(string, string)> NullEntries(string json)
    {
        // Filled by Walk as it descends, so entries come out in document order.
        var found = new List<(string, string)>();
        try
        {
            // Parsing the text a second time as a plain document gives access to nulls before they
            // are bound to typed lists. The parser's default depth limit of 64 also bounds the
            // recursion of Walk.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Walk(doc.RootElement, "");
        }
        catch (JsonException)
        {
        }
        return found;

        // Builds paths in the same form the Checker uses: {"roads": [{"points": [null]}]} is
        // reported as "roads[0].points[0]".
        void Walk(JsonElement e, string path)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    // A null held directly by a property is passed over here. Some properties,
                    // such as "instructions", may be null, and for the others the serializer
                    // options refuse it.
                    foreach (var p in e.EnumerateObject())
                        Walk(p.Value, path.Length == 0 ? p.Name : path + "." + p.Name);
                    break;
                case JsonValueKind.Array:
                    var i = 0;
                    foreach (var item in e.EnumerateArray())
                    {
                        // The index advances for null entries too, so it stays the position a
                        // designer would count in the file.
                        var at = $"{path}[{i++}]";
                        if (item.ValueKind == JsonValueKind.Null)
                            found.Add((at, "must not be null"));
                        else
                            Walk(item, at);
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Captures the digits that Parse compares with the level's own number.
    /// </summary>
    [GeneratedRegex(@"level-(\d+)\.json$")]
    private static partial Regex LevelNumberInName();

    /// <summary>
    /// Brings the serializer's path into the Checker's form: "$.props[0].model" becomes
    /// "props[0].model". No path, or the bare root, becomes "$", meaning the file as a whole. A
    /// path in another form is passed on unchanged.
    /// </summary>
    private static string FieldOf(string? jsonPath) =>
        string.IsNullOrEmpty(jsonPath) || jsonPath == "$" ? "$" : jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..] : jsonPath;

    /// <summary>The serializer's message in the words of a level designer, without .NET type names.</summary>
    private static string Explain(JsonException e)
    {
        // The exception has no error code, so the kind of error is recognised by phrases in the
        // English message. If a library update rewords them, errors fall through to the "not valid
        // JSON" text at the end.
        var m = e.Message;
        // LineNumber counts from zero, while editors count from one. When the exception has no
        // line, the suffix is left out.
        var line = e.LineNumber is { } l ? $" (line {l + 1})" : "";
        if (m.Contains("could not be mapped", StringComparison.Ordinal))
            return "unknown field" + line;
        if (m.Contains("doesn't allow setting null", StringComparison.Ordinal))
            return "must not be null" + line;
        // A value such as 1.5 for "level" ends here. The tests for particular types must stay
        // above the general "could not be converted" test, which would match their messages as
        // well.
        if (m.Contains("could not be converted to System.Int32", StringComparison.Ordinal))
            return "expected a whole number" + line;
        if (m.Contains("could not be converted to System.Single", StringComparison.Ordinal))
            return "expected a number" + line;
        if (m.Contains("could not be converted to System.String", StringComparison.Ordinal))
            return "expected text in quotes" + line;
        if (m.Contains("could not be converted to System.Boolean", StringComparison.Ordinal))
            return "expected true or false" + line;
        // Catches the remaining types, for instance an object written where a list belongs.
        if (m.Contains("could not be converted", StringComparison.Ordinal))
            return "has the wrong kind of value" + line;
        // The library appends its own path and position after " Path:". That part is cut because
        // the field and line are already given separately; without the marker the message is kept
        // whole.
        var cut = m.IndexOf(" Path:", StringComparison.Ordinal);
        return "the file is not valid JSON: " + (cut > 0 ? m[..cut] : m) + line;
    }

    /// <summary>The checks of one file, collected so that a designer sees every problem at once.</summary>
    private sealed class Checker(LevelFile level)
    {
        /// <summary>
        /// Run returns this list itself, not a copy, and Parse may still insert the file name
        /// mismatch at its front.
        /// </summary>
        private readonly List<(string, string)> problems = new();
        /// <summary>
        /// Filled by CheckVehicles and read by Vehicle and CheckTrailersAndCargo. Until
        /// CheckVehicles has run, each reference to a vehicle would be reported as missing.
        /// </summary>
        private readonly Dictionary<string, VehicleSpec> vehicles = new(StringComparer.Ordinal);

        /// <summary>
        /// No check stops the run, so later ones must cope with values that earlier ones have
        /// already reported. The order matters twice: CheckVehicles precedes whatever refers to
        /// vehicles, and the exception's message spells out just the first eight problems.
        /// </summary>
        public List<(string, string)> Run()
        {
            if (level.Format != CurrentFormat)
                Add("format", $"this game reads format {CurrentFormat}, the file says {level.Format}");
            if (level.Level is < 1 or > 30)
                Add("level", $"must be 1 to 30, not {level.Level}");
            NotEmpty("name", level.Name);
            NotEmpty("briefing", level.Briefing);
            if (!Kinds.Contains(level.Kind))
                Add("kind", $"\"{level.Kind}\" is not one of {string.Join(", ", Kinds)}");
            // Negated comparisons like this one also refuse NaN, which would slip past "ParTime <=
            // 0". An omitted par_time is 0 and fails too.
            if (!(level.ParTime > 0))
                Add("par_time", "must be a number of seconds above 0");
            if (level.RewardWin < 0)
                Add("reward_win", "must not be negative");
            if (level.RewardLose < 0)
                Add("reward_lose", "must not be negative");
            CheckSetting();
            CheckTerrain();
            // Instructions may be null, which KeysNamed treats as empty text; unlike the briefing,
            // they are not required.
            KeysNamed("instructions", level.Instructions);
            for (var i = 0; i < level.Tutorial.Count; i++)
            {
                var page = level.Tutorial[i];
                NotEmpty($"tutorial[{i}].text", page.Text);
                // A page's text can mention keys in braces, and a misspelt name is caught here
                // instead of reaching the player.
                KeysNamed($"tutorial[{i}].text", page.Text);
                if (!TutorialControls.Contains(page.Control))
                    Add($"tutorial[{i}].control", $"\"{page.Control}\" is not one of {string.Join(", ", TutorialControls)}");
            }
            for (var i = 0; i < level.Surfaces.Count; i++)
            {
                var s = level.Surfaces[i];
                if (!SurfaceTags.Contains(s.Tag))
                    Add($"surfaces[{i}].tag", $"\"{s.Tag}\" is not one of {string.Join(", ", SurfaceTags)}");
                Ground($"surfaces[{i}].at", s.At);
                Size($"surfaces[{i}].size", s.Size, 2);
            }
            for (var i = 0; i < level.Roads.Count; i++)
            {
                var r = level.Roads[i];
                if (r.Points.Count < 2)
                    Add($"roads[{i}].points", "a road needs at least two points");
                for (var j = 0; j < r.Points.Count; j++)
                    Ground($"roads[{i}].points[{j}]", r.Points[j]);
                if (!(r.Width > 0 && r.Width <= MaxRoadWidth))
                    Add($"roads[{i}].width", $"must be above 0 and at most {MaxRoadWidth}");
                // An empty list is valid and means a level road. Otherwise a road with 3 points
                // needs exactly 3 heights, one for each point.
                if (r.Heights.Count > 0 && r.Heights.Count != r.Points.Count)
                    Add($"roads[{i}].heights", $"needs one height for each of the road's {r.Points.Count} points");
                if (r.Heights.Exists(h => h is < 0f or > 80f))
                    Add($"roads[{i}].heights", "each must be from 0 to 80");
            }
            for (var i = 0; i < level.Water.Count; i++)
            {
                var w = level.Water[i];
                Ground($"water[{i}].at", w.At);
                Size($"water[{i}].size", w.Size, 2);
                // The limit applies to both directions, since water usually lies below the base;
                // the default height is -1.
                if (!(MathF.Abs(w.Height) <= MaxWaterHeight))
                    Add($"water[{i}].height", $"must be from -{MaxWaterHeight} to {MaxWaterHeight} units about the base");
            }
            for (var i = 0; i < level.Props.Count; i++)
            {
                var p = level.Props[i];
                if (!PropCatalogue.Has(p.Model))
                    Add($"props[{i}].model", $"\"{p.Model}\" is not one of {string.Join(", ", PropCatalogue.Names)}");
                Ground($"props[{i}].at", p.At);
                if (!(p.Scale > 0))
                    Add($"props[{i}].scale", "must be above 0");
            }
            for (var i = 0; i < level.Scenery.Count; i++)
            {
                var k = level.Scenery[i];
                if (!Scenery.SceneryKits.Names.Contains(k.Kit))
                    Add($"scenery[{i}].kit", $"\"{k.Kit}\" is not one of {string.Join(", ", Scenery.SceneryKits.Names)}");
                Ground($"scenery[{i}].at", k.At);
                // Size returns false for a malformed size, so the kit's own, separate limit is
                // tested on two usable numbers and one bad size gives one problem.
                if (Size($"scenery[{i}].size", k.Size, 2) && k.Size.Any(v => v > Scenery.SceneryKits.MaxSize))
                    Add($"scenery[{i}].size", $"each side is at most {Scenery.SceneryKits.MaxSize:0} units");
            }
            // Must stay ahead of CheckReceivers and CheckTrailersAndCargo, which look up the ids
            // it registers.
            CheckVehicles();
            for (var i = 0; i < level.WorkZones.Count; i++)
            {
                Ground($"work_zones[{i}].at", level.WorkZones[i].At);
                Size($"work_zones[{i}].size", level.WorkZones[i].Size, 2);
                if (level.WorkZones[i].Slope is < 0f or > MaxSlope)
                    Add($"work_zones[{i}].slope", $"must be from 0 to {MaxSlope:0} degrees (the excavator cannot work steeper ground)");
            }
            CheckReceivers();
            CheckTrailersAndCargo();
            CheckRoute();
            for (var i = 0; i < level.Checkpoints.Count; i++)
            {
                Ground($"checkpoints[{i}].at", level.Checkpoints[i].At);
                Size($"checkpoints[{i}].size", level.Checkpoints[i].Size, 3);
            }
            for (var i = 0; i < level.Traffic.Count; i++)
            {
                var t = level.Traffic[i];
                if (t.Points.Count < 2)
                    Add($"traffic[{i}].points", "a traffic path needs at least two points");
                for (var j = 0; j < t.Points.Count; j++)
                    Ground($"traffic[{i}].points[{j}]", t.Points[j]);
                // Zero cars is allowed and leaves the path empty.
                if (t.Cars is < 0 or > MaxTrafficCars)
                    Add($"traffic[{i}].cars", $"must be from 0 to {MaxTrafficCars}");
                if (!(t.Speed > 0 && t.Speed <= MaxTrafficSpeed))
                    Add($"traffic[{i}].speed", $"must be above 0 and at most {MaxTrafficSpeed} units a second");
                for (var j = 0; j < t.TurnZones.Count; j++)
                {
                    Ground($"traffic[{i}].turn_zones[{j}].at", t.TurnZones[j].At);
                    // Turn zones are trigger volumes like checkpoints, so their size has three
                    // parts, with the height in the middle.
                    Size($"traffic[{i}].turn_zones[{j}].size", t.TurnZones[j].Size, 3);
                }
                // Called even when the checks above found fault with this path, so it also
                // receives paths with too few points or bad numbers. It gets Add as a callback,
                // and its findings join the same list.
                Traffic.TrafficLayout.Check(i, t, level.Terrain.Size, Add);
            }
            return problems;
        }

        /// <summary>
        /// Judges the look of the level; omitted fields keep their defaults, which pass these
        /// checks.
        /// </summary>
        private void CheckSetting()
        {
            var s = level.Setting;
            Colour("setting.sky", s.Sky);
            Colour("setting.light", s.Light);
            Colour("setting.ambient", s.Ambient);
            Colour("setting.fog", s.Fog);
            Colour("setting.ground", s.Ground);
            if (!GroundTextures.Contains(s.GroundTexture))
                Add("setting.ground_texture", $"\"{s.GroundTexture}\" is not one of {string.Join(", ", GroundTextures)}");
            Colour("setting.sand", s.Sand);
            Colour("setting.road", s.Road);
            Colour("setting.water", s.Water);
            if (s.LightAngles.Length != 2)
                Add("setting.light_angles", "expected [pitch, yaw] in degrees");
            if (!(s.LightIntensity >= 0))
                Add("setting.light_intensity", "must not be negative");
            // Equal distances are refused as well, so the fog's range always has a width above
            // zero.
            if (!(s.FogFar > s.FogNear))
                Add("setting.fog_far", "must lie beyond fog_near");
        }

        private void CheckTerrain()
        {
            var t = level.Terrain;
            Size("terrain.size", t.Size, 2);
            // The cell count is worked out in the else branch, once the cell is known to be at
            // least 1, so it cannot divide by zero. A 600 by 600 terrain with cells of 5 makes 120
            // x 120 = 14,400 cells and passes; with cells of 1 it makes 360,000 and is refused.
            if (!(t.Cell >= 1 && t.Cell <= 50))
                Add("terrain.cell", "must be from 1 to 50 units");
            else if (t.Size.Length == 2 && t.Size[0] / t.Cell * (t.Size[1] / t.Cell) > 250_000)
                Add("terrain.cell", "too fine for the terrain's size (more than 250,000 cells)");
            // Heights out of all measure leave the ground with no height a car or a wheel can stand on.
            if (!(Math.Abs(t.BaseHeight) <= MaxGroundHeight))
                Add("terrain.base_height", $"must be from -{MaxGroundHeight} to {MaxGroundHeight}");
            if (!(t.Roughness >= 0 && t.Roughness <= 10))
                Add("terrain.roughness", "must be from 0 to 10");
            for (var i = 0; i < t.Hills.Count; i++)
            {
                Ground($"terrain.hills[{i}].at", t.Hills[i].At);
                if (!(t.Hills[i].Radius > 0 && t.Hills[i].Radius <= 4000))
                    Add($"terrain.hills[{i}].radius", "must be above 0 and at most 4000");
                // The absolute value is limited, so a dip may go as deep as a hill may rise.
                // Overlapping hills are not added up here.
                if (!(Math.Abs(t.Hills[i].Height) <= MaxGroundHeight))
                    Add($"terrain.hills[{i}].height", $"must be from -{MaxGroundHeight} to {MaxGroundHeight}");
            }
        }

        /// <summary>
        /// Besides checking each vehicle, this registers its id for the reference checks that
        /// follow.
        /// </summary>
        private void CheckVehicles()
        {
            if (level.Vehicles.Count == 0)
                Add("vehicles", "a level needs at least one vehicle");
            // Counted over the whole list and judged after the loop, because two starters are as
            // wrong as none.
            var starters = 0;
            for (var i = 0; i < level.Vehicles.Count; i++)
            {
                var v = level.Vehicles[i];
                var field = $"vehicles[{i}]";
                // A vehicle without an id is not registered. When two share an id, the first keeps
                // it, and later references are checked against that first one.
                if (string.IsNullOrWhiteSpace(v.Id))
                    Add(field + ".id", "every vehicle needs an id");
                else if (!vehicles.TryAdd(v.Id, v))
                    Add(field + ".id", $"a second vehicle is called \"{v.Id}\"");
                if (!VehicleCatalogue.Has(v.Type))
                {
                    Add(field + ".type", $"\"{v.Type}\" is not one of {string.Join(", ", VehicleCatalogue.Names)}");
                }
                else
                {
                    // Which values are allowed depends on the type, so they are examined just for
                    // a known type. An unknown one gives a single problem instead of one for each
                    // value.
                    foreach (var (name, value) in v.Values)
                    {
                        var problem = VehicleCatalogue.CheckValue(v.Type, name, value);
                        if (problem is not null)
                            Add($"{field}.values.{name}", problem);
                    }
                }
                Ground(field + ".at", v.At);
                if (v.Starts)
                    starters++;
            }
            // An empty vehicle list was reported at the top, so the missing starter is not
            // mentioned again.
            if (level.Vehicles.Count > 0 && starters != 1)
                Add("vehicles", $"exactly one vehicle must have \"starts\": true (found {starters})");
        }

        /// <summary>
        /// Checks the receivers one by one, then whether the level can be completed as its kind
        /// demands. The destination belongs to that second half, which is why it is checked here.
        /// </summary>
        private void CheckReceivers()
        {
            // Ids of trucks whose bed is already taken. A truck naming a second bed is refused,
            // since each truck can have one.
            var beds = new HashSet<string>(StringComparer.Ordinal);
            // Counts dumpsters that start another truck too, and is compared with total_dumpsters
            // after the loop.
            var dumpsters = 0;
            var ids = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < level.Receivers.Count; i++)
            {
                var r = level.Receivers[i];
                var field = $"receivers[{i}]";
                // An id is optional for a receiver; two without one do not clash.
                if (!string.IsNullOrEmpty(r.Id) && !ids.Add(r.Id))
                    Add(field + ".id", $"a second receiver is called \"{r.Id}\"");
                if (r.Name != ObjectNames.Dumpster)
                    Add(field + ".name", $"a receiver must be named \"Dumpster\" (the bucket pours only into that name), not \"{r.Name}\"");
                if (r.RequiredSands < 1)
                    Add(field + ".required_sands", "must be at least 1");
                switch (r.Kind)
                {
                    case "dumpster":
                        dumpsters++;
                        if (r.At is null)
                            Add(field + ".at", "a dumpster needs a place");
                        else
                            Ground(field + ".at", r.At);
                        if (r.Vehicle is not null)
                            Add(field + ".vehicle", "a dumpster stands on its own; only beds name a vehicle");
                        // The flag and the truck go together: with the flag, "truck" must name an
                        // existing truck; without it, "truck" must be left out.
                        if (r.MultipleTrailers)
                            Vehicle(field + ".truck", r.Truck, truckOnly: true);
                        else if (r.Truck is not null)
                            Add(field + ".truck", "only a dumpster with \"multiple_trailers\": true starts a truck");
                        break;
                    case "truck_bed" or "trailer_bed":
                        // Each bed kind fits one vehicle type, so a truck_bed naming a
                        // trailer_truck is refused even though both are trucks.
                        var wanted = r.Kind == "truck_bed" ? "dump_truck" : "trailer_truck";
                        // When the lookup fails, Vehicle has already reported why, so the type and
                        // duplicate checks are simply skipped.
                        if (Vehicle(field + ".vehicle", r.Vehicle, truckOnly: true) is { } v)
                        {
                            if (v.Type != wanted)
                                Add(field + ".vehicle", $"a {r.Kind} belongs to a {wanted}, and \"{v.Id}\" is a {v.Type}");
                            else if (!beds.Add(v.Id))
                                Add(field + ".vehicle", $"\"{v.Id}\" already has a bed");
                        }
                        if (r.At is not null)
                            Add(field + ".at", "a bed rides on its vehicle; leave out \"at\"");
                        if (r.MultipleTrailers)
                            Add(field + ".multiple_trailers", "only an ordinary dumpster can start another truck");
                        break;
                    default:
                        Add(field + ".kind", $"\"{r.Kind}\" is not one of {string.Join(", ", ReceiverKinds)}");
                        break;
                }
            }
            // With 2 dumpsters in the level, a total of 3 is refused because the count could never
            // be reached. A total below the number present is accepted.
            if (level.TotalDumpsters < 0)
                Add("total_dumpsters", "must not be negative");
            else if (level.TotalDumpsters > dumpsters)
                Add("total_dumpsters", $"the level has {dumpsters} dumpsters, so {level.TotalDumpsters} can never all be filled");
            if (level.Receivers.Count > 0 && level.WorkZones.Count == 0)
                Add("work_zones", "the excavator needs a work zone to dig in before it can fill a receiver");

            // A dumpster with multiple_trailers starts a truck instead of winning, so it does not
            // count as a way to finish a dig level.
            var winsAtDumpster = level.Receivers.Any(r => r.Kind == "dumpster" && !r.MultipleTrailers);
            // A dig level needs no destination, and each other known kind does. An unknown kind
            // falls through both branches because Run has already reported it.
            if (level.Kind == "dig")
            {
                if (!winsAtDumpster)
                    Add("receivers", "a dig level is won at its last dumpster, and it has none that wins");
            }
            else if (Kinds.Contains(level.Kind))
            {
                if (level.Destination is null)
                    Add("destination", $"a {level.Kind} level ends at its destination, and it has none");
                // Pairs the bed kind a level must contain with the words for the message. Kinds
                // that need no bed give null, which skips the test below; "special" thus has to
                // meet the destination rule alone.
                var needs = level.Kind switch
                {
                    "dig-haul" => ("truck_bed", "a dump truck's bed"),
                    "dig-trailer" => ("trailer_bed", "a trailer truck's bed"),
                    _ => ((string?)null, ""),
                };
                if (needs.Item1 is { } kind && !level.Receivers.Any(r => r.Kind == kind))
                    Add("receivers", $"a {level.Kind} level needs {needs.Item2} to fill");
                if (level.Kind == "dig-then-haul" && !level.Receivers.Any(r => r.MultipleTrailers))
                    Add("receivers", "a dig-then-haul level needs a dumpster with \"multiple_trailers\": true");
                if (level.Kind == "tow" && level.Trailers.Count == 0)
                    Add("trailers", "a tow level needs a trailer");
                if (level.Kind == "cargo" && level.Cargo.Count == 0)
                    Add("cargo", "a cargo level needs machinery to carry");
            }
            // Checked whenever it is present, even on a dig level that does not require one.
            if (level.Destination is { } d)
            {
                Ground("destination.at", d.At);
                Size("destination.size", d.Size, 3);
            }
        }

        private void CheckTrailersAndCargo()
        {
            // Holds trailers by id, so the cargo loop below can tell a trailer's deck from a
            // truck's. The trailer loop must finish first.
            var trailers = new Dictionary<string, TrailerSpec>(StringComparer.Ordinal);
            // Ids of trucks that already have a trailer to hitch, so a second trailer for the same
            // truck is caught.
            var towing = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < level.Trailers.Count; i++)
            {
                var t = level.Trailers[i];
                Ground($"trailers[{i}].at", t.At);
                if (Vehicle($"trailers[{i}].truck", t.Truck, truckOnly: true) is { } truck)
                {
                    if (truck.Type != "trailer_truck")
                        Add($"trailers[{i}].truck", $"\"{t.Truck}\" is a {truck.Type}: only a trailer_truck has a fifth wheel");
                    else if (!towing.Add(t.Truck))
                        Add($"trailers[{i}].truck", $"\"{t.Truck}\" already tows another trailer");
                }
                // Looks at the receivers directly, so the clash is found whichever of the two
                // entries the designer wrote first.
                if (level.Receivers.Exists(r => r.Kind == "trailer_bed" && r.Vehicle == t.Truck))
                    Add($"trailers[{i}].truck", $"\"{t.Truck}\" is filled as a trailer truck's bed: it cannot also hitch a trailer");
                if (!TrailerModels.Contains(t.Model))
                    Add($"trailers[{i}].model", $"\"{t.Model}\" is not one of {string.Join(", ", TrailerModels)}");
                if (!string.IsNullOrEmpty(t.Id))
                {
                    // Vehicles and trailers share one set of names because cargo may refer to
                    // either. An id already used by a vehicle is not added to the trailers, so
                    // cargo naming it is judged against the vehicle.
                    if (vehicles.ContainsKey(t.Id) || !trailers.TryAdd(t.Id, t))
                        Add($"trailers[{i}].id", $"\"{t.Id}\" is already the id of another vehicle or trailer");
                }
                if (!(t.Mass > 0))
                    Add($"trailers[{i}].mass", "must be above 0");
                if (!(t.BreakForce > 0))
                    Add($"trailers[{i}].break_force", "must be above 0");
            }
            for (var i = 0; i < level.Cargo.Count; i++)
            {
                var c = level.Cargo[i];
                // Trailers are tried first and vehicles second. A name found in neither is
                // reported by Vehicle as a missing vehicle.
                if (trailers.TryGetValue(c.Vehicle, out var under))
                {
                    if (under.Model == "box")
                        Add($"cargo[{i}].vehicle", $"\"{c.Vehicle}\" is a box trailer: machinery rides on a flatbed or a low_loader");
                }
                else if (Vehicle($"cargo[{i}].vehicle", c.Vehicle, truckOnly: true) is { } carrier && carrier.Type != "flatbed")
                {
                    Add($"cargo[{i}].vehicle", $"\"{c.Vehicle}\" is a {carrier.Type}: machinery rides on a flatbed truck or a trailer with a deck");
                }
                if (!CargoModels.Contains(c.Model))
                    Add($"cargo[{i}].model", $"\"{c.Model}\" is not one of {string.Join(", ", CargoModels)}");
                if (!(c.Mass > 0))
                    Add($"cargo[{i}].mass", "must be above 0");
                if (c.ExplosionForce < 0)
                    Add($"cargo[{i}].explosion_force", "must not be negative");
            }
            // Several loads on one deck stand end to end: together they must fit it (one alone is centred, whatever its length).
            foreach (var deck in level.Cargo.Select((c, i) => (c, i)).GroupBy(x => x.c.Vehicle, StringComparer.Ordinal))
            {
                var loads = deck.ToList();
                // A single load is exempt from the length rule. A group holding an unknown model
                // is skipped, since that model has no length to add and was reported above.
                if (loads.Count < 2 || loads.Exists(x => !CargoModels.Contains(x.c.Model)))
                    continue;
                // Z is the dimension along the deck, and the loads are added without any gap
                // between them.
                var length = loads.Sum(x => Haulage.CargoModels.Get(x.c.Model).BoxSize.Z);
                // A deck that is not a registered trailer passes null in place of a trailer model.
                var room = Haulage.HaulagePrefabs.DeckLength(trailers.TryGetValue(deck.Key, out var t) ? t.Model : null);
                if (length > room)
                {
                    // The problem is pinned to the last load on that deck, by its place in the
                    // whole cargo list: loads at 0 and 2 are reported as cargo[2].
                    Add($"cargo[{loads[^1].i}].vehicle", string.Create(CultureInfo.InvariantCulture,
                        $"the {loads.Count} loads on \"{deck.Key}\" are {length:0.0} long end to end, more than its deck's {room:0.0}"));
                }
            }
        }

        private void CheckRoute()
        {
            // Every full receiver and every hitched trailer moves the route on by one, and the
            // first target is shown before any of them: one more target than advances.
            var advances = level.Receivers.Count + level.Trailers.Count;
            for (var i = 0; i < level.Route.Count; i++)
                Ground($"route[{i}].at", level.Route[i].At);
            // Two receivers and one trailer make 3 advances, so 4 targets are needed. Extra
            // targets are accepted, and a level with neither still needs one.
            if (level.Route.Count < advances + 1)
            {
                Add("route", $"the route has {level.Route.Count} targets, but the level advances it {advances} times "
                    + $"(one per receiver and trailer), so it needs {advances + 1}: the first target and one per advance");
            }
        }

        /// <summary>
        /// Resolves a reference to a vehicle, with exact case. A null result means one problem has
        /// been added under the given field, so callers need not report the failure again.
        /// </summary>
        private VehicleSpec? Vehicle(string field, string? id, bool truckOnly)
        {
            if (string.IsNullOrEmpty(id))
            {
                Add(field, "must name a vehicle of the level");
                return null;
            }
            if (!vehicles.TryGetValue(id, out var v))
            {
                Add(field, $"there is no vehicle \"{id}\" in the level");
                return null;
            }
            if (truckOnly && !VehicleCatalogue.IsTruck(v.Type))
            {
                Add(field, $"\"{id}\" is a {v.Type}, not a truck");
                return null;
            }
            return v;
        }

        /// <summary>
        /// Terrain is centred on the origin, so a width of 600 allows x from -300 to 300, the edges
        /// included. The height is not part of a place.
        /// </summary>
        private void Ground(string field, float[]? at)
        {
            if (at is null || at.Length != 2)
            {
                Add(field, "expected a place on the ground, [x, z]");
                return;
            }
            // With a malformed terrain size the limits become infinite. The size is then reported
            // once by CheckTerrain, instead of each place in the level being called outside.
            var halfX = level.Terrain.Size.Length == 2 ? level.Terrain.Size[0] / 2 : float.PositiveInfinity;
            var halfZ = level.Terrain.Size.Length == 2 ? level.Terrain.Size[1] / 2 : float.PositiveInfinity;
            if (!float.IsFinite(at[0]) || !float.IsFinite(at[1]) || MathF.Abs(at[0]) > halfX || MathF.Abs(at[1]) > halfZ)
                Add(field, $"[{at[0]}, {at[1]}] lies outside the terrain");
        }

        /// <summary>
        /// Returns true when the size has the expected number of parts and each is finite, above 0
        /// and within MaxExtent. Callers that go on to use the parts should test the result first.
        /// </summary>
        private bool Size(string field, float[]? size, int count)
        {
            // The length is tested before the values, and the negated comparison refuses NaN along
            // with zero and negative numbers.
            if (size is null || size.Length != count || size.Any(v => !(v > 0) || !float.IsFinite(v)))
            {
                Add(field, count == 2 ? "expected [width, depth], both above 0" : "expected [width, height, depth], all above 0");
                return false;
            }
            // Nothing is larger than the largest terrain (a huge work zone, found by the fuzz suite, overflowed its ground's grid).
            if (size.Any(v => v > MaxExtent))
            {
                Add(field, $"each part must be at most {MaxExtent:0} units (the largest terrain)");
                return false;
            }
            return true;
        }

        private void Colour(string field, float[] c)
        {
            // A fourth part, alpha, is accepted for each colour, though the message mentions
            // three. Values on a 0 to 255 scale are refused, because parts must not exceed 1.
            if (c.Length is not (3 or 4) || c.Any(v => !(v >= 0 && v <= 1)))
                Add(field, "expected a colour [r, g, b] with each part from 0 to 1");
        }

        private void NotEmpty(string field, string text)
        {
            if (string.IsNullOrWhiteSpace(text))
                Add(field, "must not be empty");
        }

        /// <summary>
        /// Adds one problem for each unknown name, so a text with two misspelt keys yields two
        /// entries under the same field.
        /// </summary>
        private void KeysNamed(string field, string? text)
        {
            // The doubled braces print literal ones, and the separator closes one name and opens
            // the next, so names A and B are listed as {A}, {B}, just as a designer has to write
            // them.
            foreach (var unknown in Game.Controls.KeyNames.UnknownActions(text ?? ""))
                Add(field, $"{unknown} names no control; a key is written as one of {{{string.Join("}, {", Enum.GetNames<Game.Controls.PlayerAction>())}}}");
        }

        /// <summary>
        /// Takes the field in the file's own snake_case spelling, with list indexes from zero, so
        /// that it matches the paths made by NullEntries and FieldOf.
        /// </summary>
        private void Add(string field, string problem) => problems.Add((field, problem));
    }
}
