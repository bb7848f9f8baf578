/*
 * Checks how SkillProfiles reads profiles.json. Load takes a folder and serves the shipped file
 * and the missing one; Parse takes the JSON text, so the bad cases can be written inline. Bad
 * content must surface as a ContentException whose message starts with the file name and goes on
 * to the field and the reason.
 */
using Nomlings.Engine;
using Nomlings.Tests.Game.World;
using Tandelo.Balance;
using Tandelo.Configs;

namespace Nomlings.Tests.Game.Balance;

public sealed class SkillProfilesTests
{
    /// <summary>
    /// A valid profile, put in place of the token NOVICE in the cases below. The replace is
    /// case-sensitive, so the lowercase "novice" in a case's own JSON is left alone.
    /// </summary>
    private const string NOVICE = """{ "Name": "novice", "ReactionSeconds": 1, "DragSeconds": 1, "AimErrorPixels": 50, "WrongColourChance": 0.1, "LookAhead": 3 }""";

    [Fact]
    public void The_shipped_profiles_are_novice_casual_and_expert_each_quicker_and_surer_than_the_one_before()
    {
        var profiles = SkillProfiles.Load(ContentFolder.Shipped);

        Assert.Equal(["novice", "casual", "expert"], profiles.Select(static p => p.Name));
        // Compares neighbours strictly, so two equal profiles would fail; starting at 1 gives each
        // one a predecessor.
        for (var i = 1; i < profiles.Count; i++)
        {
            Assert.True(profiles[i].ReactionSeconds < profiles[i - 1].ReactionSeconds);
            Assert.True(profiles[i].AimErrorPixels < profiles[i - 1].AimErrorPixels);
            Assert.True(profiles[i].LookAhead > profiles[i - 1].LookAhead);
        }
    }

    /// <summary>
    /// Paths that begin with "$." belong to JSON of the wrong shape: a missing, unknown or mistyped
    /// member. Plain paths belong to values that parse but break a rule, such as a chance of 1.5.
    /// The cut-off text in the last case only has to name the file.
    /// </summary>
    [Theory]
    [InlineData("""{ "Profiles": [] }""", "Profiles: must list at least one profile")]
    [InlineData("""{ "Profiles": [ { "Name": "novice" } ] }""", "$.Profiles[0]: ")]
    [InlineData("""{ "Profiles": [ { "Name": "novice", "ReactionSeconds": 1, "DragSeconds": 1, "AimErrorPixels": 50, "WrongColourChance": 1.5, "LookAhead": 3 } ] }""", "Profiles[0].WrongColourChance: must be from 0 to 1, not 1.5")]
    [InlineData("""{ "Profiles": [ { "Name": "novice", "ReactionSeconds": -1, "DragSeconds": 1, "AimErrorPixels": 50, "WrongColourChance": 0, "LookAhead": 3 } ] }""", "Profiles[0].ReactionSeconds: must be from 0 to 10")]
    [InlineData("""{ "Profiles": [ { "Name": "novice", "ReactionSeconds": 1, "DragSeconds": 1, "AimErrorPixels": 50, "WrongColourChance": 0, "LookAhead": 1 } ] }""", "Profiles[0].LookAhead: must be from 2 to 1000")]
    [InlineData("""{ "Profiles": [ { "Name": "a b", "ReactionSeconds": 1, "DragSeconds": 1, "AimErrorPixels": 50, "WrongColourChance": 0, "LookAhead": 3 } ] }""", "Profiles[0].Name: must be a word")]
    [InlineData("""{ "Profiles": [ NOVICE, NOVICE ] }""", "Profiles[1].Name: 'novice' is named twice")]
    [InlineData("""{ "Profiles": [ NOVICE ], "Speed": 2 }""", "$.Speed: ")]
    [InlineData("""{ "Profiles": [ { "Name": "novice", "ReactionSeconds": "slow" } ] }""", "$.Profiles[0].ReactionSeconds: ")]
    [InlineData("""{ "Profiles": [ """, "profiles.json: ")]
    public void Bad_profiles_name_the_file_the_field_and_the_reason(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => SkillProfiles.Parse(json.Replace("NOVICE", NOVICE, StringComparison.Ordinal)));

        Assert.StartsWith("profiles.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_profiles_file_is_bad_content_not_a_crash()
    {
        // A new content folder without a profiles.json; "(file)" then stands in the message where
        // a field name would.
        using var content = new ContentFolder();

        var e = Assert.Throws<ContentException>(() => SkillProfiles.Load(content.Root));

        Assert.Equal("profiles.json: (file): not found", e.Message);
    }
}
