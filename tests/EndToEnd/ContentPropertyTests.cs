/*
 * Draws batches of random mutations with CsCheck and applies each one to a copy of the shipped
 * content, one damaged file at a time. Check writes the damaged text, runs ContentValidator on it
 * and, if the report has no errors, boots a GameSession on that folder and plays a round. The
 * original text is put back before the next mutation, so a failure points to a single change.
 * Apply produces the damage, Guarded puts a time limit on both stages, and Tally collects the
 * outcomes for the test's output and its final assertion.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using Nomlings.Engine;
using Nomlings.Tests.Game.World;
using Tandelo;
using Tandelo.Bot;
using Tandelo.Configs;
using Tandelo.UI;
using Xunit.Abstractions;

namespace Nomlings.Tests.EndToEnd;

/// <summary>
/// Shipped content files, each damaged in one way a person or a tool might: the content check
/// never throws or hangs on them, and whatever it accepts boots headless and plays a round to
/// its end. CI runs one fixed batch; <c>NOMLINGS_CONTENT_PROPERTY_RUNS=N</c> runs N random
/// batches for a longer local search (a failing batch shrinks to the mutation at fault).
/// </summary>
public sealed class ContentPropertyTests(ITestOutputHelper output)
{
    /// <summary>
    /// With this seed and one iteration the default run repeats the same batch. Changing the batch
    /// size, the generators, the members of Kind or the number of shipped files can change what is
    /// drawn.
    /// </summary>
    private const string SEED = "0000000030Y1";
    private const int BATCH = 120;

    /// <summary>Generous against the slowest machine; only a hang gets near it.</summary>
    private static readonly TimeSpan Guard = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Paths relative to the content root, with a forward slash on every platform, because
    /// LevelIndex matches on the "levels/level" prefix.
    /// </summary>
    private static readonly string[] Files =
    [
        .. Directory.GetFiles(Path.Combine(ContentFolder.Shipped, "configs"), "*.json").Select(static p => "configs/" + Path.GetFileName(p)),
        .. Directory.GetFiles(Path.Combine(ContentFolder.Shipped, "levels"), "*.json").Select(static p => "levels/" + Path.GetFileName(p)),
    ];

    /// <summary>
    /// Accepts comments and trailing commas when parsing; neither survives in the text written back
    /// from the parsed tree.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private enum Kind
    {
        DeleteField,
        WrongType,
        NaN,
        Huge,
        Negative,
        Zero,
        Tiny,
        EmptyArray,
        UnknownName,
        DuplicateName,
        BrokenJson,
    }

    /// <summary>
    /// Holds raw draws that are reduced modulo the number of choices when applied, so a mutation
    /// needs no knowledge of the file it lands in. Target 1000 in a file with 7 fitting spots picks
    /// spot 1000 % 7 = 6.
    /// </summary>
    private sealed record Mutation(int File, Kind Kind, int Target, int Value, double Cut)
    {
        public override string ToString() => FormattableString.Invariant($"{Files[File % Files.Length]}: {Kind} #{Target} v{Value} cut {Cut:0.00}");
    }

    private static readonly Gen<Mutation> OneMutation =
        from file in Gen.Int[0, Files.Length - 1]
        from kind in Gen.Enum<Kind>()
        from target in Gen.Int[0, 1000]
        from value in Gen.Int[0, 1000]
        from cut in Gen.Double[0, 1]
        select new Mutation(file, kind, target, value, cut);

    [Fact]
    public void Damaged_content_is_refused_or_plays_a_round_to_its_end_and_the_check_never_throws_or_hangs()
    {
        // An unset, unreadable, zero or negative value gives 0, which selects the fixed batch.
        var runs = int.TryParse(Environment.GetEnvironmentVariable("NOMLINGS_CONTENT_PROPERTY_RUNS"), CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 0;
        var tally = new Tally();
        // Both branches use one thread because the batches share the tally and the cached template
        // names, which have no locking. The random branch lets the array length vary from 1, so a
        // failing batch can shrink to a single mutation.
        if (runs == 0)
            OneMutation.Array[BATCH].Sample(batch => Check(batch, tally), iter: 1, threads: 1, seed: SEED);
        else
            OneMutation.Array[1, BATCH].Sample(batch => Check(batch, tally), iter: runs, threads: 1);
        output.WriteLine(tally.ToString());
        foreach (var played in tally.Played)
            output.WriteLine("  played: " + played);
        // Guards against an empty success: if every mutation were refused, or every one accepted,
        // half of the property would have gone untested.
        Assert.True(tally.Accepted > 0 && tally.Refused > 0, tally.ToString());
    }

    private static void Check(Mutation[] batch, Tally tally)
    {
        using var content = ContentFolder.CopyOfShipped();
        foreach (var m in batch)
        {
            var file = Path.Combine(content.Root, Files[m.File % Files.Length]);
            var original = File.ReadAllText(file);
            var damaged = Apply(original, m);
            // Equal text means the mutation found no place to land, so there is nothing to check
            // or play.
            if (damaged == original)
            {
                tally.Unchanged++;
                continue;
            }

            File.WriteAllText(file, damaged);
            try
            {
                var report = Guarded(() => ContentValidator.Validate(content.Root, fix: false, TemplateNames()), $"the content check on {m}");
                // Refused content is not booted. The continue still passes through the finally
                // block, which restores the file.
                if (report.HasErrors)
                {
                    tally.Refuse(m.Kind);
                    continue;
                }

                // A damaged level file is played itself: levels/level3.json gives counter 2, while
                // a config file gives 0. Value also picks the bot's mode, so a WrongType mutation
                // with Value 7 writes true (7 % 5 = 2) and plays Idle because 7 is odd.
                var round = Guarded(() => PlayOneRound(content.Root, LevelIndex(Files[m.File % Files.Length]), m.Value % 2 == 0 ? BotMode.Merge : BotMode.Idle), $"a round on {m}");
                tally.Accept(m.Kind, round.Won);
                tally.Played.Add($"{m}: {round}");
            }
            finally
            {
                File.WriteAllText(file, original);
            }
        }
    }

    /// <summary>The level counter that plays a damaged level file (the shipped list plays them in file order), else the first level.</summary>
    private static int LevelIndex(string file) =>
        file.StartsWith("levels/level", StringComparison.Ordinal) && int.TryParse(file["levels/level".Length..^".json".Length], CultureInfo.InvariantCulture, out var n) ? n - 1 : 0;

    private static AutoplayRound PlayOneRound(string root, int level, BotMode mode)
    {
        // Frames of a thirtieth of a second need half the steps of the session's default. The
        // preferences are written before boot, so the game starts with the tutorial done and at
        // the wanted level.
        using var s = new GameSession(frameSeconds: 1.0 / 30.0, contentRoot: root, maxRoundSeconds: 600, preferences: p =>
        {
            p.SetInt("TutorCompleted", 1);
            p.SetInt("Level", level);
        });
        s.WaitForWindow<UIWMain>();
        return s.PlayRound(mode);
    }

    /// <summary>Runs <paramref name="work"/> on its own thread and fails, rather than hangs, when it outlasts the guard.</summary>
    private static T Guarded<T>(Func<T> work, string what)
    {
        // LongRunning asks for a dedicated thread, so a stuck check doesn't occupy a pool thread.
        // A timeout fails the test but doesn't end the work itself.
        var task = Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            Assert.True(task.Wait(Guard), $"{what} did not finish within {Guard.TotalMinutes} minutes");
        }
        catch (AggregateException e)
        {
            // Wait wraps whatever the work threw in an AggregateException. Unwrapping it and
            // adding the label puts the mutation at fault in the message. The timeout assertion
            // above is of another type and passes through unchanged.
            throw new Xunit.Sdk.XunitException($"{what}: {e.InnerException}");
        }

        return task.Result;
    }

    private static List<string>? _templateNames;

    private static List<string> TemplateNames()
    {
        // Registering templates needs a whole headless host, so the names are read once and
        // reused. This runs inside the guarded work, so the first check's time includes it.
        if (_templateNames is not null)
            return _templateNames;
        using var host = new HeadlessHost();
        NomlingsGame.RegisterTemplates(host.Engine);
        return _templateNames = [.. host.Engine.Templates.Names];
    }

    private static string Apply(string text, Mutation m)
    {
        // These three kinds edit the text directly, since a JsonNode tree can't express a cut-off
        // file, a bare NaN or a repeated name.
        switch (m.Kind)
        {
            case Kind.BrokenJson:
                // Cut is the share of the text that is kept: 0.5 on 1000 characters leaves the
                // first 500.
                return text[..(int)(text.Length * m.Cut)];
            case Kind.NaN:
                return ReplaceNumberText(text, m.Target, "NaN");
            case Kind.DuplicateName:
                return Duplicate(text, m.Target);
        }

        var root = JsonNode.Parse(text, documentOptions: Lenient)!;
        var spots = Spots(root, m.Kind);
        if (spots.Count == 0)
            return text;
        var (parent, key, node) = spots[m.Target % spots.Count];
        // Null here means no replacement value: DeleteField needs none, and UnknownName on
        // anything but a string renames the property instead. Among the Huge values, 1e39 is
        // beyond a float's range and 2147483648 is one more than an int holds.
        JsonNode? replacement = m.Kind switch
        {
            Kind.WrongType => (m.Value % 5) switch
            {
                0 => JsonValue.Create("x"),
                1 => JsonValue.Create(7),
                2 => JsonValue.Create(true),
                3 => new JsonObject(),
                _ => new JsonArray(1),
            },
            Kind.Huge => JsonValue.Create(new[] { 1e39, 2147483648d, 1e308, 99999999999d, -1e39, 1e9 }[m.Value % 6]),
            Kind.Negative => JsonValue.Create(new[] { -1d, -1000d, -2147483649d, -0.5 }[m.Value % 4]),
            Kind.Zero => JsonValue.Create(0),
            Kind.Tiny => JsonValue.Create(new[] { 1e-30, 0.0001, 1e-7 }[m.Value % 3]),
            Kind.EmptyArray => new JsonArray(),
            Kind.UnknownName when node is JsonValue v && v.GetValueKind() == JsonValueKind.String => JsonValue.Create("Bogus"),
            _ => null,
        };

        if (m.Kind == Kind.DeleteField || (m.Kind == Kind.UnknownName && replacement is null))
        {
            // The cast holds because Spots offers DeleteField object members only, and a
            // non-string spot for UnknownName must also be an object member.
            var obj = (JsonObject)parent!;
            var value = obj[key!];
            // The removal must come before the re-adding below, since a JsonNode that still has a
            // parent can't be attached again. A property "speed" ends up as "Unknownspeed" with
            // its value intact.
            obj.Remove(key!);
            if (m.Kind == Kind.UnknownName)
                obj["Unknown" + key] = value;
        }
        else if (parent is JsonObject o)
        {
            o[key!] = replacement;
        }
        else if (parent is JsonArray a)
        {
            a[int.Parse(key!, CultureInfo.InvariantCulture)] = replacement;
        }
        else
        {
            // Reached when the spot is the root itself, which has no parent to write into:
            // EmptyArray on a file whose root is an array returns "[]".
            return replacement?.ToJsonString() ?? text;
        }

        return root.ToJsonString();
    }

    /// <summary>Where a mutation of the kind can land: (parent, key or index, node).</summary>
    private static List<(JsonNode? Parent, string? Key, JsonNode? Node)> Spots(JsonNode root, Kind kind)
    {
        var all = new List<(JsonNode?, string?, JsonNode?)>();
        void Walk(JsonNode? parent, string? key, JsonNode? node)
        {
            var fits = kind switch
            {
                Kind.DeleteField => parent is JsonObject,
                Kind.UnknownName => parent is JsonObject || node is JsonValue v && v.GetValueKind() == JsonValueKind.String,
                Kind.WrongType => parent is not null,
                Kind.EmptyArray => node is JsonArray,
                _ => node is JsonValue n && n.GetValueKind() == JsonValueKind.Number,
            };
            // A node is listed before its children, in document order, so the same Target finds
            // the same spot each time.
            if (fits)
                all.Add((parent, key, node));
            if (node is JsonObject obj)
            {
                foreach (var (k, child) in obj.ToList())
                    Walk(obj, k, child);
            }
            else if (node is JsonArray arr)
            {
                for (var i = 0; i < arr.Count; i++)
                    Walk(arr, i.ToString(CultureInfo.InvariantCulture), arr[i]);
            }
        }

        Walk(null, null, root);
        return all;
    }

    private static string ReplaceNumberText(string text, int target, string token)
    {
        // The lookbehind wants a bracket, colon, comma or whitespace before the number, which
        // passes over digits in a name such as "level3". With token NaN, "speed": 1.5 becomes
        // "speed": NaN.
        var numbers = System.Text.RegularExpressions.Regex.Matches(text, @"(?<=[\[:,\s])-?\d+(\.\d+)?([eE][-+]?\d+)?");
        if (numbers.Count == 0)
            return text;
        var m = numbers[target % numbers.Count];
        return string.Concat(text.AsSpan(0, m.Index), token, text.AsSpan(m.Index + m.Length));
    }

    /// <summary>Repeats one "name": value pair of an object right after itself, as a careless copy and paste does.</summary>
    private static string Duplicate(string text, int target)
    {
        var root = JsonNode.Parse(text, documentOptions: Lenient)!;
        var objects = new List<JsonObject>();
        void Walk(JsonNode? node)
        {
            if (node is JsonObject o)
            {
                // An empty object has no pair to repeat, and First below would throw on it.
                if (o.Count > 0)
                    objects.Add(o);
                foreach (var (_, child) in o)
                    Walk(child);
            }
            else if (node is JsonArray a)
            {
                foreach (var child in a)
                    Walk(child);
            }
        }

        Walk(root);
        if (objects.Count == 0)
            return text;
        var obj = objects[target % objects.Count];
        var (key, value) = obj.First();
        var pair = $"{JsonSerializer.Serialize(key, ContentPropertyJson.Default.String)}: {value?.ToJsonString() ?? "null"}";
        var json = new StringBuilder(root.ToJsonString());
        // Both sides are serialized the same way, so the object's text can be found inside the
        // root's. Of several identical objects, the first is the one changed.
        var at = json.ToString().IndexOf(obj.ToJsonString(), StringComparison.Ordinal);
        if (at < 0)
            return text;
        // The index is that of the opening brace, so the copy goes in just behind it: {"a":1}
        // becomes {"a": 1, "a":1}.
        json.Insert(at + 1, pair + ", ");
        return json.ToString();
    }

    private sealed class Tally
    {
        private readonly Dictionary<Kind, (int Refused, int Won, int Lost)> _byKind = [];

        public List<string> Played { get; } = [];

        /// <summary>Mutations that found nothing to change (a kind of value the file doesn't hold).</summary>
        public int Unchanged { get; set; }

        public int Refused => _byKind.Values.Sum(static v => v.Refused);

        public int Accepted => _byKind.Values.Sum(static v => v.Won + v.Lost);

        public void Refuse(Kind kind)
        {
            // A kind not seen before yields a tuple of zeros, so no entry has to be prepared.
            var (r, w, l) = _byKind.GetValueOrDefault(kind);
            _byKind[kind] = (r + 1, w, l);
        }

        public void Accept(Kind kind, bool won)
        {
            var (r, w, l) = _byKind.GetValueOrDefault(kind);
            _byKind[kind] = won ? (r, w + 1, l) : (r, w, l + 1);
        }

        public override string ToString() =>
            $"{Refused + Accepted} mutated files: {Refused} refused, {Accepted} accepted and played to the end ({Unchanged} mutations found nothing to change)\n"
            + string.Join("\n", _byKind.OrderBy(static k => k.Key).Select(static k => $"  {k.Key,-14} refused {k.Value.Refused,3}, won {k.Value.Won,3}, lost {k.Value.Lost,3}"));
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(string))]
internal sealed partial class ContentPropertyJson : System.Text.Json.Serialization.JsonSerializerContext;
