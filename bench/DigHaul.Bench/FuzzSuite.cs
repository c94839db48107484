/*
 * Makes one random edit to a good JSON text and feeds the result to the code that must read it, in
 * two passes of equal length. The first parses edited built-in levels and runs the accepted ones
 * for three frames in one shared engine; the second opens, changes and reopens edited saved states
 * in a temporary folder. Both passes start from the same seed, and each case's own seed is noted
 * before it runs, so a reported crash can be repeated. Crashes are counted and printed, and do not
 * change the exit code.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using DigHaul.Content;
using DigHaul.Content.Levels;
using DigHaul.Content.Scenes;
using DigHaul.Platform;
using DigHaul.Platform.Storage;

namespace DigHaul.Bench;

/// <summary>
/// Damaged level and saved-state files through the reader, the builder and the store. A crash is
/// anything other than a message: an exception escaping, or a bad file taken without a word.
/// </summary>
internal static class FuzzSuite
{
    /// <summary>
    /// Truncate cuts the raw text; the others act on one node of the parsed tree.
    /// </summary>
    private enum Edit
    {
        Delete,
        Duplicate,
        Retype,
        Null,
        Huge,
        Negative,
        Nest,
        Truncate,
    }

    /// <summary>
    /// Cases draw an index into this array, not a level number, so gaps in the numbering do not
    /// matter.
    /// </summary>
    private static readonly int[] Levels = Enumerable.Range(1, 30).Where(LevelReader.HasBuiltIn).ToArray();

    /// <summary>The cases drawn one after another from the seed, so a seed gives the same cases on every run.</summary>
    /// <remarks><paramref name="at"/> hears each case's own seed first: with --cases 1 it gives that case alone.</remarks>
    private static void Each<T>(Gen<T> gen, string seed, int cases, Action<string> at, Action<T> test)
    {
        var pcg = PCG.Parse(seed);
        for (var i = 0; i < cases; i++)
        {
            // Must come before Generate, which moves the generator on: only the state from before
            // it makes this same case again.
            at(pcg.ToString());
            test(gen.Generate(pcg, null!, out _));
        }
    }

    public static int Run(string[] args)
    {
        var cases = Args.Int(args, "--cases", 10_000);
        // A seed is always printed, so any run can be repeated: CI passes a fixed one (a new rare
        // crash then cannot fail an unrelated change), a full run without one takes a fresh one.
        var seed = Args.Text(args, "--seed") ?? new PCG((uint)Random.Shared.Next(), (ulong)Random.Shared.NextInt64()).ToString();
        Console.WriteLine("fuzz-seed: " + seed);
        var originals = Levels.ToDictionary(l => l, l => Original(l));
        var crashes = 0;
        var built = 0;
        var refused = 0;
        var examples = new List<string>();
        using var host = new HeadlessHost(registerContent: GameContent.Register);

        // Set by each pass before a case runs and read by Crash, so an example names the case that
        // was running.
        var replay = seed;
        void Crash(string what)
        {
            crashes++;
            if (examples.Count < 5)
                examples.Add($"{what} (this case alone: --seed {replay} --cases 1)");
        }

        // Both ends of these ranges are included, hence the minus one. The two large numbers are
        // cut down by remainder in Mutate, to a place in the text or tree and to a variant of the
        // edit.
        var levelFiles = Gen.Select(Gen.Int[0, Levels.Length - 1], Gen.Enum<Edit>(), Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue])
            .Select((l, edit, where, extra) => (Level: Levels[l], Edit: edit, Text: Mutate(originals[Levels[l]], edit, where, extra)));
        Each(levelFiles, seed, cases, at => replay = at, c =>
        {
            var file = LevelReader.ResourceName(c.Level);
            LevelFile level;
            try
            {
                level = LevelReader.Parse(file, c.Text);
            }
            catch (LevelFormatException e)
            {
                // A refusal is a good outcome, provided that it lists at least one problem and
                // none of them is blank.
                refused++;
                if (e.Problems.Count == 0 || e.Problems.Any(p => string.IsNullOrWhiteSpace(p.Problem)))
                    Crash($"{file} {c.Edit}: refused without a message");
                return;
            }
            catch (Exception e)
            {
                // Such a case is neither refused nor built, so those two counts can add up to less
                // than the cases.
                Crash($"{file} {c.Edit}: {e.GetType().Name} from the reader: {e.Message}");
                return;
            }
            built++;
            try
            {
                var prepared = LevelScenes.Prepare(() => level, null);
                host.Engine.MakeCurrent();
                // The host is shared by all level cases and its error count runs on, so only the
                // rise since here belongs to this level: 2 before and 5 after means 3 exceptions.
                // It is read before loading, to include errors from the build.
                var errors = host.Engine.GuardedErrors;
                host.Engine.Scenes.LoadNow(new SceneDefinition { Name = "fuzz", Prepare = _ => prepared, Build = LevelScenes.Build });
                host.RunFrames(3);
                if (host.Engine.GuardedErrors != errors)
                    Crash($"{file} {c.Edit}: {host.Engine.GuardedErrors - errors} exceptions in the first frames of the built level: {host.Engine.Log.Lines.Last(l => l.StartsWith("Error:", StringComparison.Ordinal))}");
            }
            catch (Exception e)
            {
                Crash($"{file} {c.Edit}: {e.GetType().Name} from the builder: {e.Message}");
            }
        });

        var folder = Directory.CreateTempSubdirectory("dighaul-fuzz-").FullName;
        var stateFiles = Gen.Select(Gen.Enum<Edit>(), Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], Gen.Bool)
            .Select((edit, where, extra, bom) => (Edit: edit, Bytes: StateBytes(edit, where, extra, bom)));
        var stateCase = 0;
        Each(stateFiles, seed, cases, at => replay = at, c =>
        {
            // A folder for each case keeps one case's leftovers, such as a file set aside, out of
            // the next.
            var path = Path.Combine(folder, "state-" + (stateCase++).ToString(CultureInfo.InvariantCulture), "saved-state.json");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, c.Bytes);
            using var log = new Logger(null, toStandardError: false);
            try
            {
                var store = new IntStore(path, log);
                // A store in any other condition must both carry a notice and have logged
                // something; one of the two is not enough.
                if (store.Condition != StoreCondition.Fine && (store.Notice is null || log.Lines.Count == 0))
                    Crash($"saved state {c.Edit}: {store.Condition} with nothing said");
                // Loading a good file must not rewrite it, not even to drop a byte-order mark.
                if (store.Condition == StoreCondition.Fine && !File.ReadAllBytes(path).AsSpan().SequenceEqual(c.Bytes))
                    Crash($"saved state {c.Edit}: read as good but the file changed");
                store.SetInt("Total_Levels", 3);
                store.Flush();
                // A second store reads the value back from disk, not from the first one's memory.
                // A store that is not saving is let off.
                if (store.Saving && new IntStore(path, log).GetInt("Total_Levels") != 3)
                    Crash($"saved state {c.Edit}: a flush after loading did not hold");
                // Checked after the flush, so it also catches a save that overwrote the copy.
                if (store.SetAsidePath is { } aside && !File.ReadAllBytes(aside).AsSpan().SequenceEqual(c.Bytes))
                    Crash($"saved state {c.Edit}: the file kept aside is not the one found");
            }
            catch (Exception e)
            {
                Crash($"saved state {c.Edit}: {e.GetType().Name} from the store: {e.Message}");
            }
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        });
        Directory.Delete(folder, recursive: true);

        Print("fuzz-cases", 2 * cases);
        Print("fuzz-level-files-refused", refused);
        Print("fuzz-level-files-built", built);
        Print("fuzz-crashes", crashes);
        foreach (var e in examples)
            Console.Error.WriteLine("crash: " + e);
        return 0;
    }

    private static void Print(string key, int value) => Console.WriteLine($"{key}: {value.ToString(CultureInfo.InvariantCulture)}");

    private static string Original(int level)
    {
        using var stream = typeof(LevelReader).Assembly.GetManifestResourceStream("Levels." + LevelReader.ResourceName(level))!;
        return new StreamReader(stream).ReadToEnd();
    }

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>One edit of a level file at a place picked by <paramref name="where"/>.</summary>
    private static string Mutate(string json, Edit edit, int where, int extra)
    {
        // The remainder is below the length, so at least one character is lost and the text may
        // end up empty: length 10 and where 23 keep 3 characters.
        if (edit == Edit.Truncate)
            return json[..(where % json.Length)];
        // Parsed afresh for each case, so edits never pile up. Comments in the original are
        // dropped here; only truncated texts keep them.
        var root = JsonNode.Parse(json, documentOptions: Lenient)!;
        var nodes = new List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)>();
        Collect(root, null, null, -1, nodes);
        var (parent, key, index, node) = nodes[where % nodes.Count];
        // Clones are needed because a JsonNode can have only one parent. 1e39 fits a double but is
        // beyond a float's range. Delete and Duplicate take the last arm, though below the root
        // they return before using it.
        JsonNode? replacement = edit switch
        {
            Edit.Retype => (extra % 5) switch
            {
                0 => JsonValue.Create("text"),
                1 => JsonValue.Create(true),
                2 => JsonValue.Create(7),
                3 => new JsonObject(),
                _ => new JsonArray(),
            },
            Edit.Null => null,
            Edit.Huge => (extra % 4) switch
            {
                0 => JsonValue.Create(int.MaxValue),
                1 => JsonValue.Create(1e39),
                2 => JsonValue.Create(1e300),
                _ => JsonValue.Create(long.MaxValue),
            },
            Edit.Negative => (extra % 3) switch
            {
                0 => JsonValue.Create(-1),
                1 => JsonValue.Create(-1e9),
                _ => JsonValue.Create(int.MinValue),
            },
            Edit.Nest => Nest(node, 2 + extra % 300),
            _ => node?.DeepClone(),
        };
        // The root has no parent to edit, so the replacement becomes the whole file: Delete gives
        // an empty text, Null gives "null", and Duplicate gives the document unchanged.
        if (parent is null)
            return edit == Edit.Delete ? "" : replacement?.ToJsonString() ?? "null";
        switch (edit)
        {
            case Edit.Delete when parent is JsonObject o:
                o.Remove(key!);
                return root.ToJsonString();
            case Edit.Delete when parent is JsonArray a:
                a.RemoveAt(index);
                return root.ToJsonString();
            case Edit.Duplicate when parent is JsonArray a:
                a.Insert(index, node?.DeepClone());
                return root.ToJsonString();
            case Edit.Duplicate when parent is JsonObject:
                // A key twice over is only possible in the text: write it again just after itself.
                var text = root.ToJsonString();
                var mark = JsonSerializer.Serialize(key) + ":";
                // The copy goes in front of the first match in the text: doubling b in
                // {"a":1,"b":2} gives {"a":1,"b":2,"b":2}. If another object has the same key
                // earlier on, the copy lands there.
                var at = text.IndexOf(mark, StringComparison.Ordinal);
                return at < 0 ? text : text[..at] + mark + (node?.ToJsonString() ?? "null") + "," + text[at..];
        }
        if (parent is JsonObject obj)
            obj[key!] = replacement;
        else if (parent is JsonArray arr)
            arr[index] = replacement;
        return root.ToJsonString();
    }

    private static JsonNode Nest(JsonNode? inner, int depth)
    {
        // Arrays and objects alternate from the inside out: 5 at depth 3 becomes [{"x":[5]}].
        // Mutate asks for depths of 2 to 301, and System.Text.Json reads only 64 levels by
        // default.
        JsonNode n = inner?.DeepClone() ?? JsonValue.Create(0);
        for (var i = 0; i < depth; i++)
            n = i % 2 == 0 ? new JsonArray(n) : new JsonObject { ["x"] = n };
        return n;
    }

    private static void Collect(JsonNode? node, JsonNode? parent, string? key, int index, List<(JsonNode?, string?, int, JsonNode?)> into)
    {
        // A parent is listed before its children, so the root is entry 0 and can be picked too.
        // JSON nulls are listed as well. Key is set only for members of an object, index only for
        // items of an array.
        into.Add((parent, key, index, node));
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o.ToArray())
                    Collect(v, o, k, -1, into);
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                    Collect(a[i], a, null, i, into);
                break;
        }
    }

    private const string GoodState = "{\"format\":1,\"values\":{\"Audio_Status\":1,\"Current_Money\":1500,\"Selected_Truck\":3,\"Total_Levels\":4}}";

    /// <summary>A saved-state file: the good one edited, with or without a byte-order mark.</summary>
    private static byte[] StateBytes(Edit edit, int where, int extra, bool bom)
    {
        var text = Mutate(GoodState, edit, where, extra);
        // About one case in eleven also gets another format number: extra 33 gives 99, extra 22
        // gives -4. The pattern relies on the compact text that GoodState and ToJsonString share,
        // and finds nothing if the edit removed the field.
        if (extra % 11 == 0)
            text = text.Replace("\"format\":1", "\"format\":" + (extra % 3 == 0 ? "99" : "-4"), StringComparison.Ordinal);
        var bytes = Encoding.UTF8.GetBytes(text);
        return bom ? [0xEF, 0xBB, 0xBF, .. bytes] : bytes;
    }
}

/// <summary>The suites' options: "--name value" pairs.</summary>
internal static class Args
{
    /// <summary>
    /// Gives null when the name is absent or comes last. The next argument is taken as it stands,
    /// even if it is itself an option.
    /// </summary>
    public static string? Text(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// The fallback covers only a missing option; a value that is not a number throws.
    /// </summary>
    public static int Int(string[] args, string name, int fallback) =>
        Text(args, name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

    public static double Double(string[] args, string name, double fallback) =>
        Text(args, name) is { } v ? double.Parse(v, CultureInfo.InvariantCulture) : fallback;
}
