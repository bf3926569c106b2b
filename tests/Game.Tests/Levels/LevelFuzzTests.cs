/*
 * Feeds damaged files to the game's loaders and fails only when a case ends badly, not when the
 * file is refused. Each test draws mutations from a seeded Random, writes each one over the same
 * path in a temporary content folder, and hands it to a runner that returns null or a sentence
 * saying what went wrong. Those sentences are gathered so that one bad case does not hide the
 * rest. The runners also count refusals, and the tests bound that count so that neither outcome
 * can vanish unnoticed. Level files go through RunOnce, the others through ReplayCase,
 * SettingsCase or ScriptCase.
 */
using System.Text;
using System.Text.Json.Nodes;
using BeatRider.Engine;

namespace BeatRider.Game.Tests;

/// <summary>
/// Level 1's file, mutated at random from a fixed seed (numbers, types, nulls, chart entries,
/// keys, sizes, raw bytes), through the loader and a short headless run: each case ends in a
/// clear refusal or a run that goes on, and none floods the log. The other files a player or
/// author hands the game (replays, settings, input scripts) go through the same table of
/// mutations, devices that never end included: each is refused naming the file and the fault,
/// or plays a run bounded by its frames, with the rider's health never below zero.
/// </summary>
public sealed class LevelFuzzTests : IDisposable
{
    const int Seed = 1101, Cases = 300, FrameCap = 400;
    /// <summary>
    /// Limits on the log of a whole run, not of a frame: a mutated level may leave up to 3 error
    /// lines and 120 lines in all before the case counts as a flood.
    /// </summary>
    const int MaxErrorLines = 3, MaxLines = 120;

    readonly string contentRoot = Directory.CreateTempSubdirectory("beatrider-fuzz-").FullName;
    readonly string levelPath;

    /// <summary>
    /// Copies the content into this instance's own folder, because the tests overwrite level1.json.
    /// GetFiles does not descend, so files in subfolders of these three are not copied.
    /// </summary>
    public LevelFuzzTests()
    {
        foreach (var folder in new[] { "art", "music", GameContent.LevelFolder })
        {
            Directory.CreateDirectory(Path.Combine(contentRoot, folder));
            foreach (var file in Directory.GetFiles(Path.Combine(LevelRun.ContentRoot, folder)))
                File.Copy(file, Path.Combine(contentRoot, folder, Path.GetFileName(file)));
        }
        levelPath = Path.Combine(contentRoot, GameContent.LevelFolder, "level1.json");
        originalLevel = File.ReadAllText(levelPath);
    }

    /// <summary>
    /// The untouched level text, read before any case can change the file; BoundedRun writes it
    /// back before every run.
    /// </summary>
    readonly string originalLevel;

    public void Dispose() => Directory.Delete(contentRoot, recursive: true);

    [Fact]
    public void Mutated_level_files_end_in_a_clear_refusal_or_a_run()
    {
        var original = File.ReadAllText(levelPath);
        // One generator serves all the cases in turn, so an extra draw anywhere in Mutate shifts
        // every later case. To repeat case 57, the mutations before it must be drawn too.
        var random = new Random(Seed);
        int refused = 0, played = 0;
        var faults = new List<string>();
        for (int i = 0; i < Cases; i++)
        {
            var (what, bytes) = Mutate(original, random);
            // The last case may have left a link to a device here. Deleting removes the link
            // itself; without this, WriteAllBytes would write through it to the device, and
            // CreateSymbolicLink would fail on a path that exists.
            File.Delete(levelPath);
            if (bytes is null) File.CreateSymbolicLink(levelPath, what);
            else File.WriteAllBytes(levelPath, bytes);
            var fault = RunOnce(out bool wasRefused);
            if (fault is not null) faults.Add($"case {i} ({what}): {fault}");
            // A case that throws or floods the log without a build failure is counted as played,
            // but its fault has already failed the test by the time the counts are checked.
            if (wasRefused) refused++;
            else played++;
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
        // The mutations reach both ends: most break a rule, some still make a playable level.
        Assert.True(refused > Cases / 2 && played > 5, $"refused {refused}, played {played}");
    }

    const int OutsideCases = 40, OutsideFrameCap = 600;

    [Theory]
    [InlineData(OutsideFile.Replay)]
    [InlineData(OutsideFile.Settings)]
    [InlineData(OutsideFile.InputScript)]
    public void Mutated_outside_files_end_in_a_clear_refusal_or_a_bounded_run(OutsideFile kind)
    {
        // The enum's values, 0 to 2, give the three kinds the seeds 1101 to 1103, so reordering
        // OutsideFile changes which cases are drawn.
        var random = new Random(Seed + (int)kind);
        var original = Original(kind);
        var faults = new List<string>();
        int refused = 0;
        for (int i = 0; i < OutsideCases; i++)
        {
            var (what, bytes) = MutateOutside(kind, original, random);
            // Settings are loaded by folder, so their file must carry the name the loader looks
            // for. The other two are loaded by path and can have any name.
            var path = Path.Combine(contentRoot, kind == OutsideFile.Settings ? Settings.FileName : "outside.txt");
            File.Delete(path);
            if (bytes is null) File.CreateSymbolicLink(path, what);
            else File.WriteAllBytes(path, bytes);
            string? fault;
            // The three case methods catch only the exceptions that count as a refusal. Anything
            // else lands in the catch below and becomes this case's fault, and the loop goes on.
            try { fault = kind switch { OutsideFile.Replay => ReplayCase(path, ref refused), OutsideFile.Settings => SettingsCase(path, ref refused), _ => ScriptCase(path, ref refused) }; }
            catch (Exception e) { fault = "it threw " + e; }
            if (fault is not null) faults.Add($"case {i} ({what}): {fault}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
        // With 40 cases, 11 to 39 must be refused: fewer would mean the mutations hardly bite, and
        // all 40 that no damaged file was ever taken.
        Assert.True(refused > OutsideCases / 4 && refused < OutsideCases, $"refused {refused} of {OutsideCases}");
    }

    public enum OutsideFile { Replay, Settings, InputScript }

    string Original(OutsideFile kind)
    {
        if (kind == OutsideFile.Settings) return """{"musicVolume": 0.5, "audioOffsetMs": 20, "keys": {"up": "W", "strike2": "J"}}""";
        if (kind == OutsideFile.InputScript) return "0.5 down Space\n0.55 up Space\n1 down Up\n1.05 up Up\n2 down Space\n2.2 up Space\n";
        // The replay is built from the level as it stands and written by Replay.Save, so its
        // format and fingerprint match what Replay.Load and RefusalFor expect. Without a matching
        // fingerprint, the mutated lines might never be played.
        var level = LevelFile.Load(levelPath);
        var path = Path.Combine(contentRoot, "base-replay.json");
        new Replay("Level1", level.Name, LevelFingerprint.Of(level), DateTimeOffset.UnixEpoch, null,
            [new(0.5, RiderCommand.Strike), new(0.55, RiderCommand.Release), new(1, RiderCommand.Up), new(2, RiderCommand.Strike), new(2.2, RiderCommand.Release)]).Save(path);
        return File.ReadAllText(path);
    }

    static readonly string[] ReplayLines = ["1e300 strike", "NaN strike", "-1 strike", "Infinity up", "5 jump", "5", "", "3 strike extra", "0.1 release", "4 down"];
    static readonly string[] ScriptLines = ["1e300 down Space", "NaN down Up", "-1 up Up", "1 sideways Up", "1 down Nokey", "1 down", "# a comment", "3 down Escape", "3.5 down R", "4 up R",
        "1 connect 0", "1 down PadA", "1.2 up PadA 3", "2 axis LeftY -0.8", "2 axis LeftX 7", "2 connect 9", "2.5 disconnect 0", "3 down PadStart 1", "3 down Space 1"];
    static readonly string[] SettingsKeys = ["Escape", "R", "F3", "F11", "Tab", "W", "J", "Up", "Nokey", "", "Enter"];
    static readonly string[] SettingsFields = ["up", "up2", "down", "down2", "left", "left2", "right", "right2", "strike", "strike2"];
    static readonly int[] FloodSizes = [10, 1000, 3000, 5000, 50_000];

    /// <summary>A mutation of the file's text; null bytes: the case is a link to the device named by what.</summary>
    static (string What, byte[]? Bytes) MutateOutside(OutsideFile kind, string original, Random random)
    {
        // Six equal chances, but not the same six for every kind. Settings turn 3, 4 and 5 into
        // changed keys; a script has no fields to double, so its 2 falls through to an inserted
        // line, as 4 and 5 do.
        int choice = random.Next(6);
        // These devices never reach an end of file, so a loader that reads until the end would
        // hang or run out of memory here.
        if (choice == 0) return (random.Next(2) == 0 ? "/dev/zero" : "/dev/urandom", null);
        if (choice == 1) return RawMutation(original, random);
        if (choice == 2 && kind != OutsideFile.InputScript)
        {
            // A field of the file given twice, the first time with another value.
            var fields = JsonNode.Parse(original)!.AsObject().Select(f => f.Key).ToArray();
            var twice = fields[random.Next(fields.Length)];
            // Written as text because a JsonObject cannot hold one name twice. TrimStart makes the
            // brace the first character, [1..] drops it, and the new field goes in front:
            // {"musicVolume": "Level2", "musicVolume": 0.5, and so on.
            return ($"'{twice}' twice", Encoding.UTF8.GetBytes($"{{\"{twice}\": \"Level2\", " + original.TrimStart()[1..]));
        }
        if (kind == OutsideFile.Settings)
        {
            var settings = JsonNode.Parse(original)!.AsObject();
            var keys = settings["keys"]!.AsObject();
            // Makes one to three changes. The same field can be drawn twice, in which case the
            // last value stands, and two fields can get the same key, which SettingsCase checks
            // for.
            for (int n = random.Next(1, 4); n > 0; n--) keys[SettingsFields[random.Next(SettingsFields.Length)]] = SettingsKeys[random.Next(SettingsKeys.Length)];
            if (random.Next(3) == 0) settings[random.Next(2) == 0 ? "musicVolume" : "frameRateLimit"] = Numbers[random.Next(Numbers.Length)];
            return ("keys " + keys.ToJsonString(), Encoding.UTF8.GetBytes(settings.ToJsonString()));
        }
        // Both kinds come down to a list of timed lines: a replay keeps them as strings in its
        // events array, a script as lines of text. The steps below can then treat them alike.
        var lines = kind == OutsideFile.Replay
            ? JsonNode.Parse(original)!["events"]!.AsArray().Select(n => n!.GetValue<string>()).ToList()
            : original.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        string what;
        if (choice == 3)
        {
            int times = FloodSizes[random.Next(FloodSizes.Length)];
            int at = random.Next(lines.Count);
            lines.InsertRange(at, Enumerable.Repeat(lines[at], times)); // in time order: all due at once
            what = $"a line {times} times more";
        }
        else
        {
            var table = kind == OutsideFile.Replay ? ReplayLines : ScriptLines;
            var line = table[random.Next(table.Length)];
            // The upper bound is Count + 1 so that the line can also go after the last one. The
            // place ignores the line's time, so the result may be out of time order.
            lines.Insert(random.Next(lines.Count + 1), line);
            what = $"line '{line}'";
        }
        if (kind == OutsideFile.InputScript) return (what, Encoding.UTF8.GetBytes(string.Join('\n', lines)));
        var replay = JsonNode.Parse(original)!.AsObject();
        replay["events"] = new JsonArray(lines.Select(l => (JsonNode)l).ToArray());
        return (what, Encoding.UTF8.GetBytes(replay.ToJsonString()));
    }

    /// <summary>
    /// A replay can be refused twice over: by Replay.Load, which throws, or by RefusalFor, which
    /// returns the reason when the replay does not fit this level. Both count as refusals and both
    /// texts must be clear.
    /// </summary>
    string? ReplayCase(string path, ref int refused)
    {
        Replay replay;
        try { replay = Replay.Load(path); }
        catch (InvalidDataException e)
        {
            refused++;
            return ClearFault(e.Message);
        }
        var level = LevelFile.Load(levelPath);
        if (replay.RefusalFor("Level1", level) is { } why)
        {
            refused++;
            return ClearFault(why);
        }
        var runtime = NewRuntime(new GameOptions());
        // The replay is queued on the runtime before BoundedRun loads the level, so it is already
        // waiting when the scene is built.
        ReplayDesk.For(runtime).Queue(replay);
        return BoundedRun(runtime);
    }

    /// <summary>
    /// Loading settings does not throw for a bad file; the refusal is looked for in the log
    /// instead. The key checks at the end run after a refusal too, since the game still has to end
    /// up with usable keys.
    /// </summary>
    string? SettingsCase(string path, ref int refused)
    {
        var log = new Log { WriteToConsole = false };
        var keys = GameSettings.Load(Path.GetDirectoryName(path)!, log).Game().Keys;
        if (log.Lines.FirstOrDefault(l => l.Text.Contains("could not be read", StringComparison.Ordinal)) is { Text: { } line })
        {
            refused++;
            if (!line.Contains(path, StringComparison.Ordinal)) return "the refusal does not name the file: " + line;
            if (ClearFault(line) is { } unclear) return unclear;
        }
        // Whatever the file asked for, no key that is kept may be a reserved one or serve two
        // slots. Names that do not parse as a key are passed over, as they bind nothing to
        // compare.
        var taken = new HashSet<Key>();
        foreach (var slot in KeySlot.All)
        {
            if (!KeyName.TryParse(keys.Named(slot), out var key)) continue;
            if (ReservedKeys.UseOf(key) is not null) return $"the reserved key {key} was kept for {slot}";
            if (!taken.Add(key)) return $"{key} was kept for two slots";
        }
        return null;
    }

    string? ScriptCase(string path, ref int refused)
    {
        ScriptedInput script;
        // Only these two exception types count as a refusal of a script; others pass on to the
        // test, which reports them as a throw.
        try { script = ScriptedInput.Load(path); }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            refused++;
            return ClearFault(e.Message);
        }
        var runtime = NewRuntime(new GameOptions());
        runtime.InputSource = script;
        return BoundedRun(runtime);
    }

    /// <summary>A refusal says what is wrong in words: not empty, and no exception's type or stack.</summary>
    static string? ClearFault(string message) =>
        message.Length < 10 || message.Contains("Exception", StringComparison.Ordinal) || message.Contains("   at ", StringComparison.Ordinal)
            ? "an unclear refusal: " + message : null;

    Runtime NewRuntime(GameOptions options)
    {
        var runtime = new Runtime(GameScenes.Create(options));
        SceneChangeParam.For(runtime).SkipTutorial = true;
        runtime.Log.WriteToConsole = false;
        GameScenes.PrepareContent(runtime, contentRoot);
        return runtime;
    }

    /// <summary>Level 1 for a fixed number of frames: what went wrong, or null.</summary>
    string? BoundedRun(Runtime runtime)
    {
        // Puts the level's original text in place, so that the outside file is the only thing that
        // differs between cases.
        File.WriteAllText(levelPath, originalLevel);
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow("Level1");
        if (runtime.Scenes.BuildFailure is { } failure) return "the level did not build: " + failure.Message;
        host.Step(OutsideFrameCap);
        // Health is read once, after the last of the 600 frames, so a dip below zero that recovers
        // within the run would not show here.
        if (CarController.instance.health < 0) return $"health fell to {CarController.instance.health}";
        var errors = runtime.Log.Lines.Count(l => l.Level == LogLevel.Error);
        return errors > MaxErrorLines ? $"{errors} error lines" : null;
    }

    /// <summary>What went wrong with the case, or null when it ended well.</summary>
    string? RunOnce(out bool refused)
    {
        var runtime = new Runtime(GameScenes.Create(new GameOptions { Autoplay = AutoplayMode.Full }));
        SceneChangeParam.For(runtime).SkipTutorial = true;
        runtime.Log.WriteToConsole = false;
        GameScenes.PrepareContent(runtime, contentRoot);
        var host = new HeadlessHost(runtime);
        // Set before the try because the catch returns as well, and an out parameter needs a value
        // on every path.
        refused = false;
        try
        {
            runtime.Scenes.LoadNow("Level1");
            if (runtime.Scenes.BuildFailure is { } failure)
            {
                // Counted as refused before the checks below, so a refusal that is badly worded or
                // leaves things behind is both a refusal and a fault.
                refused = true;
                // IsContentFault separates a fault in the file from one in the game's own code; a
                // build that fails for the second reason is not an acceptable refusal.
                if (!failure.IsContentFault) return "a fault in the game: " + failure.Message;
                if (!failure.Message.StartsWith(levelPath + ": ", StringComparison.Ordinal)) return "the refusal does not name the file: " + failure.Message;
                if (runtime.Log.Lines.Count > 2) return $"{runtime.Log.Lines.Count} log lines for one refusal";
                // A refused build must not leave its objects in the scene; the GameManager among
                // the root objects is taken as the sign of that.
                if (runtime.RootObjects.Any(o => o.Name == "GameManager")) return "the half-built level is still there";
                return null;
            }
            host.Step(FrameCap);
        }
        catch (Exception e)
        {
            return "it threw " + e;
        }
        var errors = runtime.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        if (errors.Count > MaxErrorLines) return $"{errors.Count} error lines, the first: {errors[0]}";
        if (runtime.Log.Lines.Count > MaxLines) return $"{runtime.Log.Lines.Count} log lines";
        return null;
    }

    static readonly double[] Numbers = [0, -1, 1, 0.5, 1e-9, 7.5, 300, 1e7, 3.4e38, int.MaxValue, -0.0];
    static readonly string[] KeyNames = ["None", "0", "999", "Up,Down", "Escape", "Enter", "F11", "Tab", "space", "W", "", "Up", "A|B", "down", "R", "F3"];
    static readonly string[] ChartTexts =
        ["5:0", "NaN:0", "1e7:1~1", "-1:0", "1e-7:2", "3:4", "3:0+0", "3:1+2+3", "3:", ":1", "3:1~0", "3:1~-1", "3:1~1e9", "3:2~NaN", "2.5:0+3", "60:3~2", "1e39:0", "\u0000:1"];
    static readonly string[] NumberFields = ["tempo", "unitsPerBeat", "leadInBeats", "endBeat"];
    static readonly string[] KeyFields = ["up", "down", "left", "right", "attack"];

    /// <summary>A mutation of the level's text; null bytes: the case is a link to the device named by what.</summary>
    static (string What, byte[]? Bytes) Mutate(string original, Random random)
    {
        // Kinds 9 and 10 return before the text is parsed; 0 to 7 have a case each and 8 takes the
        // default. All but 9 and 10 edit the parsed tree, which needs the original to hold a chart
        // with entries, a keys object and a story.
        int kind = random.Next(11);
        if (kind == 10) return (random.Next(2) == 0 ? "/dev/zero" : "/dev/urandom", null);
        if (kind == 9) return RawMutation(original, random);
        var level = JsonNode.Parse(original)!.AsObject();
        var chart = level["chart"]!.AsArray();
        string what;
        switch (kind)
        {
            case 0:
                var field = NumberFields[random.Next(NumberFields.Length)];
                var value = Numbers[random.Next(Numbers.Length)];
                level[field] = value;
                what = $"{field} = {value}";
                break;
            case 1:
                var thresholds = new JsonArray();
                // Gives 0 to 11 thresholds between -2 and 29, unsorted and possibly repeated, so
                // an empty list, negative values and falling order can all turn up.
                for (int n = random.Next(12); n > 0; n--) thresholds.Add(random.Next(-2, 30));
                level["multiplierThresholds"] = thresholds;
                what = "thresholds " + thresholds.ToJsonString();
                break;
            case 2:
                var name = level.Select(p => p.Key).ElementAt(random.Next(level.Count));
                // Built afresh on every call because a JsonNode can have only one parent. The
                // value drawn may be of the field's own type, such as a text in place of a text.
                JsonNode?[] others = [JsonValue.Create("text"), JsonValue.Create(12), JsonValue.Create(true), new JsonArray(1, 2), new JsonObject()];
                level[name] = others[random.Next(others.Length)];
                what = $"{name} of another type";
                break;
            case 3:
                var (parent, key, index) = AnyNode(level, random);
                // AnyNode gives a key only with an object as parent and a usable index only with
                // an array, so the parent's type decides which of the two to use.
                if (parent is JsonObject o) o[key!] = null;
                else parent.AsArray()[index] = null;
                what = $"a null at {key ?? index.ToString()}";
                break;
            case 4:
                var entry = ChartTexts[random.Next(ChartTexts.Length)];
                if (random.Next(2) == 0) chart.Add(entry);
                else chart[random.Next(chart.Count)] = entry;
                what = $"chart entry '{entry}'";
                break;
            case 5:
                var copy = chart[random.Next(chart.Count)]!.GetValue<string>();
                chart.Add(copy);
                what = $"chart entry '{copy}' twice";
                break;
            case 6:
                var keyField = KeyFields[random.Next(KeyFields.Length)];
                var keyName = KeyNames[random.Next(KeyNames.Length)];
                level["keys"]![keyField] = keyName;
                what = $"keys.{keyField} = '{keyName}'";
                break;
            case 7:
                int times = random.Next(2, 40);
                var big = string.Concat(Enumerable.Repeat(level["story"]!.GetValue<string>(), times));
                if (random.Next(2) == 0) level["story"] = big;
                else
                {
                    // The entries are copied to an array first, since the chart grows while they
                    // are added. A chart of 10 entries with times at 2 ends with 30: the 10 it had
                    // and two more rounds.
                    var all = chart.Select(n => n!.GetValue<string>()).ToArray();
                    foreach (var _ in Enumerable.Range(0, times)) foreach (var n in all) chart.Add(n);
                }
                what = $"sizes x{times}";
                break;
            default:
                if (random.Next(2) == 0) { level["tempoo"] = 120; what = "an unknown field"; }
                else { var gone = level.Select(p => p.Key).ElementAt(random.Next(level.Count)); level.Remove(gone); what = $"no {gone}"; }
                break;
        }
        return (what, Encoding.UTF8.GetBytes(level.ToJsonString()));
    }

    /// <summary>
    /// Works on bytes, so the result need not be JSON or even text. A cut at 0 leaves an empty
    /// file, and a changed byte can by chance get its old value, which leaves the file as it was.
    /// </summary>
    static (string, byte[]) RawMutation(string original, Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(original);
        int at = random.Next(bytes.Length);
        switch (random.Next(3))
        {
            case 0: return ($"cut at {at}", bytes[..at]);
            case 1: bytes[at] = (byte)random.Next(256); return ($"byte {at} changed", bytes);
            // 0xC3 opens a two-byte sequence in UTF-8 and 0x28 cannot continue one, so the
            // inserted pair is invalid wherever it lands.
            default: return ($"invalid UTF-8 at {at}", [.. bytes[..at], 0xC3, 0x28, .. bytes[at..]]);
        }
    }

    /// <summary>A random node of the tree with its parent and its place there.</summary>
    static (JsonNode Parent, string? Key, int Index) AnyNode(JsonObject root, Random random)
    {
        // Every place in the tree is listed once and one is drawn evenly, so long arrays are hit
        // more often than single fields. A place holding null is listed but not entered, and the
        // root itself is never drawn, as it has no parent.
        var places = new List<(JsonNode, string?, int)>();
        void Walk(JsonNode node)
        {
            if (node is JsonObject o)
                foreach (var (k, v) in o) { places.Add((o, k, -1)); if (v is not null) Walk(v); }
            else if (node is JsonArray a)
                for (int i = 0; i < a.Count; i++) { places.Add((a, null, i)); if (a[i] is { } v) Walk(v); }
        }
        Walk(root);
        return places[random.Next(places.Count)];
    }
}
