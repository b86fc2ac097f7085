using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brickwork.Engine.Host;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Ui;
using Brickwork.Game;
using Brickwork.Game.Bot;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Content.Levels;
using Brickwork.Game.Flow;
using CsCheck;

namespace Brickwork.Testing;

/// <summary>
/// Mutated copies of the shipped level files and what the game makes of them. A mutant is either
/// refused at load with one <see cref="ContentException"/> naming its file and the mutated field (or
/// the field it broke: a sibling, a parent), or accepted, and then its scene must load and stand: run
/// headless without a content fault or an exception, and be won when a player (the game's bot) is given. Shared by the
/// test run and the bench's long run (<c>fuzz N</c>), so it asserts nothing itself: it says what went wrong.
/// </summary>
public static class LevelFuzz
{
    public enum Kind { OutOfRange, Scaled, NotANumber, WrongType, Deleted, ListCut, ListLengthened, UnknownField }

    public const int KindCount = 8;

    /// <summary>One mutation: which shipped file, which node (an index into its nodes, wrapped), how, and a choice within the kind.</summary>
    public readonly record struct Mutation(int File, int Node, Kind Kind, int Choice)
    {
        public override string ToString() => $"file {File} node {Node} {Kind} choice {Choice}";
    }

    public enum Verdict { Refused, Stands, Won }

    public sealed record Result(Verdict Verdict, string Name, string MutatedPath, string Json, string? Message);

    /// <summary>Mutations of any shipped file, any node, of every kind.</summary>
    public static readonly Gen<Mutation> Mutations = Gen.Select(
        Gen.Int[0, 1000], Gen.Int[0, 100_000], Gen.Int[0, KindCount - 1], Gen.Int[0, 1000],
        (file, node, kind, choice) => new Mutation(file, node, (Kind)kind, choice));

    // Ten minutes of game time: more than the slowest stages a level may ask for, all of them together.
    private const int WinBound = 60 * 60 * 10;

    /// <summary>
    /// The game's bot takes over the pointer from whatever screen is open and plays on until it has won
    /// the level and pressed for the next: null when it did, else what it got to.
    /// </summary>
    public static string? PlayToWin(HeadlessHost host, LevelDescription level)
    {
        var input = new AutoplayInput(host.World);
        host.World.Input = input;
        bool panel = false;
        for (int i = 0; i < WinBound && input.Bot.LevelsWon == 0; i++)
        {
            host.Frame();
            panel |= CanvasControl.McThis?._panelWin?.ActiveSelf == true;
        }
        if (input.Bot.LevelsWon > 0 && panel) return null;
        var bricks = BrikController.mc_this;
        return $"after {WinBound} frames: won {input.Bot.LevelsWon}, win panel {panel}, course {bricks?.numStep} of {level.Wall.Courses.Length}, bricks hammered {bricks?.HammeredBricks} of {level.Wall.BrickCount}";
    }

    /// <summary>The shipped level files: name and text.</summary>
    public static readonly (string Name, string Json)[] Shipped = LoadShipped();

    private static (string, string)[] LoadShipped()
    {
        var content = BrickworkGame.LoadContent();
        var list = new List<(string, string)>();
        foreach (var name in content.Descriptions.Keys)
            if (!content.IsGenerated(name)) list.Add((name, File.ReadAllText(Path.Combine(content.Folder, "levels", name + ".json"))));
        list.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return list.ToArray();
    }

    private static readonly double[] OutOfRange = [-1e6, -1, -0.001, 0, 1e-7, 4, 31, 1000.5, 1e6, 1e39, 2147483648];
    private static readonly double[] Scales = [0.1, 0.5, 0.9, 1.1, 1.5, 2, 3, 10];
    private static readonly string[] Raw = ["NaN", "Infinity", "-Infinity", "\"NaN\"", "1e400"];
    private static readonly JsonNode?[] Others = [null, JsonValue.Create("x"), JsonValue.Create(true), JsonValue.Create(7), new JsonObject(), new JsonArray(), JsonValue.Create(2.5)];

    private const string RawMark = "\u0001raw:";

    /// <summary>The mutant's text and the JSON path of what was changed ("" when the mutation found nothing to change).</summary>
    public static (string Json, string Path) Apply(Mutation m)
    {
        var (_, text) = Shipped[m.File % Shipped.Length];
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var nodes = new List<(JsonNode? Node, JsonNode? Parent, string Key, int Index, string Path)>();
        Collect(root, null, "", -1, "$", nodes);
        // The root itself only for wrong types: any other mutation of it is one of its fields'.
        var (node, parent, key, index, path) = nodes[1 + m.Node % (nodes.Count - 1)];
        int c = Math.Abs(m.Choice);
        switch (m.Kind)
        {
            case Kind.OutOfRange when node is JsonValue v && v.GetValueKind() == JsonValueKind.Number:
                Replace(parent, key, index, JsonValue.Create(OutOfRange[c % OutOfRange.Length]));
                break;
            case Kind.Scaled when node is JsonValue v && v.GetValueKind() == JsonValueKind.Number:
                double was = v.GetValue<double>();
                double scaled = was * Scales[c % Scales.Length];
                // Whole numbers stay whole (a brick count of 1.5 is a wrong type, which another kind tries).
                if (Math.Abs(was - Math.Round(was)) < 1e-9 && Math.Abs(was) < 1000) scaled = Math.Round(scaled);
                Replace(parent, key, index, JsonValue.Create(scaled));
                break;
            case Kind.NotANumber:
                Replace(parent, key, index, JsonValue.Create(RawMark + Raw[c % Raw.Length]));
                break;
            case Kind.WrongType:
                Replace(parent, key, index, Others[c % Others.Length]?.DeepClone());
                break;
            case Kind.Deleted when parent is JsonObject o:
                o.Remove(key);
                break;
            case Kind.Deleted when parent is JsonArray a:
                a.RemoveAt(index);
                break;
            case Kind.ListCut when node is JsonArray a && a.Count > 0:
                int cut = 1 + c % a.Count;
                for (int i = 0; i < cut; i++) a.RemoveAt(a.Count - 1);
                break;
            case Kind.ListLengthened when node is JsonArray a && a.Count > 0:
                int more = 1 + c % 3;
                for (int i = 0; i < more; i++) a.Add(a[(c + i) % a.Count]?.DeepClone());
                break;
            case Kind.UnknownField when node is JsonObject o:
                o["brik" + (c % 3).ToString(CultureInfo.InvariantCulture)] = 1;
                break;
            default:
                return (text, "");
        }
        string json = root.ToJsonString();
        // Tokens JSON has no value for (NaN, Infinity) go into the text as they would be typed.
        foreach (var r in Raw) json = json.Replace(JsonValue.Create(RawMark + r).ToJsonString(), r, StringComparison.Ordinal);
        return (json, path);
    }

    private static void Collect(JsonNode? node, JsonNode? parent, string key, int index, string path, List<(JsonNode?, JsonNode?, string, int, string)> into)
    {
        into.Add((node, parent, key, index, path));
        if (node is JsonObject o)
        {
            foreach (var kv in o) Collect(kv.Value, o, kv.Key, -1, path + "." + kv.Key, into);
        }
        else if (node is JsonArray a)
        {
            for (int i = 0; i < a.Count; i++) Collect(a[i], a, "", i, $"{path}[{i.ToString(CultureInfo.InvariantCulture)}]", into);
        }
    }

    private static void Replace(JsonNode? parent, string key, int index, JsonNode? with)
    {
        if (parent is JsonObject o) o[key] = with;
        else if (parent is JsonArray a) a[index] = with;
    }

    /// <summary>
    /// Loads the mutant; a refused one is checked for its message, an accepted one is built and run for
    /// <paramref name="seconds"/>, then handed to <paramref name="play"/> (which plays it to its win, or
    /// returns why not) when one is given. Returns the verdict, or throws <see cref="FuzzFailure"/>.
    /// </summary>
    public static Result Check(Mutation m, float seconds, Func<HeadlessHost, LevelDescription, string?>? play)
    {
        var (json, path) = Apply(m);
        string name = Shipped[m.File % Shipped.Length].Name;
        string source = $"fuzz/{name}.json";
        LevelDescription d;
        try
        {
            d = LevelDescription.Parse(json, source, name);
        }
        catch (ContentException e)
        {
            Expect(e.File == source && e.Message.StartsWith(source + ": $", StringComparison.Ordinal), m, json, $"the refusal does not start with the file and a JSON path: {e.Message}");
            string named = e.Message[(source.Length + 2)..].Split(' ')[0];
            Expect(path.Length == 0 || Related(named, path), m, json, $"the refusal names {named}, not the mutated {path} or a field beside it: {e.Message}");
            return new Result(Verdict.Refused, name, path, json, e.Message);
        }
        catch (Exception e)
        {
            throw new FuzzFailure(m, json, $"loading threw {e.GetType().Name} instead of refusing the file: {e}");
        }
        return Stand(m, json, path, d, seconds, play);
    }

    // The field named is the one changed, one of its parents, or something inside the changed one's parent
    // (a deleted count makes its course's swipe list the wrong length).
    private static bool Related(string named, string mutated)
    {
        if (mutated.StartsWith(named, StringComparison.Ordinal)) return true;
        int cut = Math.Max(mutated.LastIndexOf('.'), mutated.LastIndexOf('['));
        string parent = cut > 0 ? mutated[..cut] : "$";
        return named.StartsWith(parent, StringComparison.Ordinal);
    }

    private static Result Stand(Mutation m, string json, string path, LevelDescription d, float seconds, Func<HeadlessHost, LevelDescription, string?>? play)
    {
        using var host = new HeadlessHost(install: GameServices.Install);
        try
        {
            TestAdUnits.Configure(host.World.Services.Config, ("Ads:FillRate", "0"));
            host.World.Services.Settings.SetInt(PrefKeys.NumLevel, 2);
            var levels = new LevelLoader();
            levels.NameScene.Add(d.Name);
            var content = new GameContent(Path.GetTempPath(), levels, new Dictionary<string, LevelDescription>(StringComparer.Ordinal) { [d.Name] = d }, ShippedTexts.Tables);
            BrickworkGame.Install(host.World, content);
            Expect(host.RunUntil(() => host.World.ActiveSceneName == d.Name && LevelManager.McThis?.World == host.World, 60), m, json, "the level scene never loaded");
            host.RunFrames(2);
            if (CanvasControl.McThis._panelMenu!.ActiveSelf)
                host.Tap(host.World.Find("StartButton")!.GetComponent<UiRect>()!.ScreenRect.Center);
            host.RunSeconds(seconds);
            Faults(host, m, json, "standing");
            Expect(CanvasControl.McThis.selectWaterCementUI!.ActiveInHierarchy, m, json, "the level did not start on its choice screen");
            if (play == null) return new Result(Verdict.Stands, d.Name, path, json, null);
            string? why = play(host, d);
            Expect(why == null, m, json, "the accepted level was not won: " + why);
            Faults(host, m, json, "playing");
            return new Result(Verdict.Won, d.Name, path, json, null);
        }
        catch (FuzzFailure)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new FuzzFailure(m, json, $"the accepted level threw {e.GetType().Name}: {e}");
        }
    }

    private static void Faults(HeadlessHost host, Mutation m, string json, string when)
    {
        var log = host.World.Log;
        Expect(log.ContentErrorCount == 0, m, json, $"content faults while {when}: {Last(log, "Content error")}");
        string? thrown = Last(log, "Exception in ");
        Expect(thrown == null, m, json, $"an exception while {when}: {thrown}");
    }

    private static string? Last(Logger log, string prefix)
    {
        var recent = log.Recent;
        for (int i = recent.Count - 1; i >= 0; i--) if (recent[i].StartsWith(prefix, StringComparison.Ordinal)) return recent[i];
        return null;
    }

    private static void Expect(bool ok, Mutation m, string json, string what)
    {
        if (!ok) throw new FuzzFailure(m, json, what);
    }
}

/// <summary>A mutant the game got wrong: the mutation, the text, and what happened.</summary>
internal sealed class FuzzFailure(LevelFuzz.Mutation m, string json, string what)
    : Exception($"{m}: {what}\n{json}");
