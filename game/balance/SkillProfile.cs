using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Nomlings.Engine;
using Tandelo.Configs;

namespace Tandelo.Balance;

/// <summary>How one kind of player plays, as the designers describe it for the balance simulator.</summary>
/// <param name="Name">How the command line names it.</param>
/// <param name="ReactionSeconds">Time from letting go (or the round's start) to the next press.</param>
/// <param name="DragSeconds">Shortest time a drag takes from press to release.</param>
/// <param name="AimErrorPixels">Largest miss, in screen pixels of the 1080 × 1920 reference screen, of the drop from the target's middle.</param>
/// <param name="WrongColourChance">Chance, from 0 to 1, that a drop is aimed at a Nomling of another colour.</param>
/// <param name="LookAhead">How many Nomlings from the front of the line the player looks at for a pair.</param>
public sealed record SkillProfile(
    string Name,
    double ReactionSeconds,
    double DragSeconds,
    double AimErrorPixels,
    double WrongColourChance,
    int LookAhead);

/// <summary>The profiles file: every skill profile the designers keep.</summary>
public sealed record SkillProfilesFile(IReadOnlyList<SkillProfile>? Profiles);

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, RespectRequiredConstructorParameters = true, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(SkillProfilesFile))]
internal sealed partial class SkillProfilesJsonContext : JsonSerializerContext;

/// <summary>Reads and checks <c>configs/profiles.json</c>.</summary>
public static class SkillProfiles
{
    public const string FILE = "profiles.json";

    // The content style: repeated and unknown fields refused like in every other content file.
    private static readonly JsonTypeInfo<SkillProfilesFile> Info =
        (JsonTypeInfo<SkillProfilesFile>)ContentJson.CreateOptions(SkillProfilesJsonContext.Default).GetTypeInfo(typeof(SkillProfilesFile));

    /// <summary>The profiles in their file's order; throws <see cref="ContentException"/> naming the file, field and reason.</summary>
    public static IReadOnlyList<SkillProfile> Load(string contentRoot)
    {
        var path = Path.Combine(ContentPaths.Configs(contentRoot), FILE);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(FILE, "(file)", e is FileNotFoundException or DirectoryNotFoundException ? "not found" : e.Message);
        }

        return Parse(text);
    }

    public static IReadOnlyList<SkillProfile> Parse(string json)
    {
        SkillProfilesFile? file;
        try
        {
            file = JsonSerializer.Deserialize(json, Info);
        }
        catch (JsonException e)
        {
            throw new ContentException(FILE, string.IsNullOrEmpty(e.Path) ? "(file)" : e.Path, Reason(e));
        }

        if (file?.Profiles is not { Count: > 0 } profiles)
            throw new ContentException(FILE, "Profiles", "must list at least one profile");
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < profiles.Count; i++)
            Check(profiles[i], $"Profiles[{i}]", names);
        return profiles;
    }

    private static void Check(SkillProfile? p, string at, HashSet<string> names)
    {
        if (p is null)
            throw new ContentException(FILE, at, "must be a profile, not null");
        if (string.IsNullOrWhiteSpace(p.Name) || p.Name.Any(static c => char.IsWhiteSpace(c) || c == ','))
            throw new ContentException(FILE, at + ".Name", "must be a word without spaces or commas");
        if (!names.Add(p.Name))
            throw new ContentException(FILE, at + ".Name", $"'{p.Name}' is named twice");
        Range(p.ReactionSeconds, 0, 10, at + ".ReactionSeconds");
        Range(p.DragSeconds, 0, 10, at + ".DragSeconds");
        Range(p.AimErrorPixels, 0, 1000, at + ".AimErrorPixels");
        Range(p.WrongColourChance, 0, 1, at + ".WrongColourChance");
        if (p.LookAhead is < 2 or > 1000)
            throw new ContentException(FILE, at + ".LookAhead", $"must be from 2 to 1000 (a pair needs two), not {p.LookAhead}");
    }

    private static void Range(double value, double min, double max, string field)
    {
        if (!double.IsFinite(value) || value < min || value > max)
            throw new ContentException(FILE, field, string.Format(CultureInfo.InvariantCulture, "must be from {0} to {1}, not {2}", min, max, value));
    }

    private static string Reason(JsonException e)
    {
        // The serializer's message ends with its own path and position; the field is already named.
        var message = e.Message;
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        var reason = cut > 0 ? message[..cut] : message;
        return e.LineNumber is { } line ? $"{reason} (line {line + 1})" : reason;
    }
}
