/*
 * Checks the colour and visuals content: that the shipped files load and fit the rules, and that
 * broken ones are refused with a message naming file, field and reason. Short tokens in the JSON
 * rows are replaced by valid fragments before parsing, so that a row shows little besides its
 * fault. A colour entry becomes a regular and an outlined material plus an effect colour, kept in
 * arrays that share an index. The last test starts the colour manager with no config and expects
 * one error and no registration.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.ManagersCore;
using Tandelo.AppManagers;
using Tandelo.Configs;

namespace Nomlings.Tests.Game.Looks;

public sealed class LooksContentTests
{
    private static string ConfigsFolder => ContentPaths.Configs(ContentPaths.DefaultRoot);

    [Fact]
    public void Shipped_colours_build_a_lit_and_an_outlined_material_per_colour_and_the_merge_tints()
    {
        var config = NomlingColorsFile.Load(ConfigsFolder);

        Assert.True(config.NomlingMaterials.Length >= 8);
        // The two arrays are read by the same index, so a difference in length would leave a
        // colour without its merge tint.
        Assert.Equal(config.NomlingMaterials.Length, config.NomlingColors.Length);
        // Equal body colours would make two kinds impossible to tell apart in play, hence the
        // distinct count.
        Assert.Equal(config.NomlingMaterials.Length, config.NomlingMaterials.Select(m => m.Regular.Color).Distinct().Count());
        foreach (var (regular, outlined) in config.NomlingMaterials)
        {
            Assert.Equal(MaterialKind.Lit, regular.Kind);
            Assert.Equal(MaterialKind.Outlined, outlined.Kind);
            // The outlined material stands in for the regular one, so the body colour must not
            // change when they are swapped.
            Assert.Equal(regular.Color, outlined.Color);
            Assert.NotEqual(regular.Color, regular.GetColor(MaterialProperties.OUTLINE_COLOR, regular.Color)); // the stroke colour
            Assert.True(outlined.HasColor(MaterialProperties.OUTLINE_COLOR));
            Assert.True(outlined.GetFloat(MaterialProperties.OUTLINE_WIDTH) > 0f);
        }
    }

    /// <summary>
    /// Rows further down depend on these values: one repeats the name A and another uses a body
    /// close to #FF0000. Changing this entry means changing those rows.
    /// </summary>
    private const string GOOD_ENTRY = """{ "Name": "A", "Body": "#FF0000", "Stroke": "#330000", "Outline": "#FFFFFF", "Effect": "#FF8080" }""";

    [Fact]
    public void Each_colour_field_lands_where_the_renderer_and_the_merge_effect_read_it()
    {
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value.
        var config = NomlingColorsFile.Read(ContentReader.Parse($$"""{ "OutlineWidth": 0.1, "Colors": [ {{GOOD_ENTRY}} ] }""", NomlingColorsFile.FILE));
        var (regular, outlined) = config.NomlingMaterials[0];

        Assert.Equal(Hex("#FF0000"), regular.Color);
        // The same property means different things on the two materials: the stroke on the regular
        // one and the highlight outline on the outlined one.
        Assert.Equal(Hex("#330000"), regular.GetColor(MaterialProperties.OUTLINE_COLOR));
        Assert.Equal(Hex("#FFFFFF"), outlined.GetColor(MaterialProperties.OUTLINE_COLOR));
        Assert.Equal(0.1f, outlined.GetFloat(MaterialProperties.OUTLINE_WIDTH));
        Assert.Equal([Hex("#FF8080")], config.NomlingColors);
    }

    /// <summary>
    /// With "Strok" the unknown field is reported rather than the missing Stroke, which points at
    /// the typing error. The near colour #F50505 differs from #FF0000 by 10, 5 and 5 out of 255,
    /// and the message prints both with their alpha.
    /// </summary>
    [Theory]
    [InlineData("""{ }""", "Colors: is missing")]
    [InlineData("""{ "Colors": [] }""", "Colors: must hold at least 1 entries, not 0")]
    [InlineData("""{ "Colors": [ 3 ] }""", "Colors[0]: must be an object, not a number")]
    [InlineData("""{ "Colors": [ { "Body": "#FF0000", "Stroke": "#330000", "Outline": "#FFFFFF", "Effect": "#FF8080" } ] }""", "Colors[0].Name: is missing")]
    [InlineData("""{ "Colors": [ { "Name": "A", "Body": "red", "Stroke": "#330000", "Outline": "#FFFFFF", "Effect": "#FF8080" } ] }""", "Colors[0].Body: 'red' is not a colour of the form #RRGGBB or #RRGGBBAA")]
    [InlineData("""{ "Colors": [ { "Name": "A", "Body": "#FF000080", "Stroke": "#330000", "Outline": "#FFFFFF", "Effect": "#FF8080" } ] }""", "Colors[0].Body: must be opaque (alpha FF)")]
    [InlineData("""{ "Colors": [ { "Name": "A", "Body": "#FF0000", "Stroke": "#330000", "Outline": "#FFFFFF" } ] }""", "Colors[0].Effect: is missing")]
    [InlineData("""{ "Colors": [ { "Name": "A", "Body": "#FF0000", "Strok": "#330000", "Outline": "#FFFFFF", "Effect": "#FF8080" } ] }""", "Colors[0].Strok: is not a known field (known: Name, Body, Stroke, Outline, Effect, Mark)")]
    [InlineData("""{ "Colors": [ GOOD, { "Name": "A", "Body": "#00FF00", "Stroke": "#003300", "Outline": "#FFFFFF", "Effect": "#80FF80" } ] }""", "Colors[1].Name: 'A' is already the name of Colors[0]")]
    [InlineData("""{ "Colors": [ GOOD, { "Name": "B", "Body": "#F50505", "Stroke": "#003300", "Outline": "#FFFFFF", "Effect": "#80FF80" } ] }""", "Colors[1].Body: #F50505FF is too close to Colors[0].Body #FF0000FF to tell the two colours apart")]
    [InlineData("""{ "OutlineWidth": 0, "Colors": [ GOOD ] }""", "OutlineWidth: must be greater than 0")]
    [InlineData("""{ "Colours": [ GOOD ] }""", "Colours: is not a known field (known: Colors, OutlineWidth)")]
    [InlineData("""{ "Colors": [ GOOD """, "(file): is not valid JSON")]
    public void Bad_colour_file_names_file_field_and_reason(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => NomlingColorsFile.Read(ContentReader.Parse(json.Replace("GOOD", GOOD_ENTRY, StringComparison.Ordinal), NomlingColorsFile.FILE)));
        // Compares only the start, since some messages go on with further detail, such as what the
        // JSON parser found.
        Assert.StartsWith("colors.json: " + expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Shipped_visuals_are_the_systems_defaults()
    {
        var shipped = VisualsFile.Load(ConfigsFolder);
        var defaults = new VisualsConfig();

        // The defaults live both in the shipped file and in the config class, so a change to one
        // has to be made in the other.
        Assert.Equal(defaults.ReturnBounceTime, shipped.ReturnBounceTime);
        Assert.Equal(defaults.MergePopAnimationTime, shipped.MergePopAnimationTime);
        Assert.Equal(defaults.ReturnBounceCurve.Keys, shipped.ReturnBounceCurve.Keys);
        Assert.Equal(defaults.MergePopAnimationCurve.Keys, shipped.MergePopAnimationCurve.Keys);
        // The bounce has to end at exactly the normal size, or an object would stay scaled once
        // the animation is over.
        Assert.Equal(1f, shipped.ReturnBounceCurve.Evaluate(1f));
    }

    /// <summary>
    /// A field name with its array and no outer braces, so it can be dropped into an object between
    /// commas. The last key has value 1, as the reader demands of this curve.
    /// </summary>
    private const string BOUNCE = """ "ReturnBounceCurve": [ { "time": 0, "value": 0.8 }, { "time": 1, "value": 1 } ] """;
    private const string POP = """ "MergePopAnimationCurve": [ { "time": 0, "value": 1 }, { "time": 1, "value": 0 } ] """;

    /// <summary>
    /// Covers limits (a negative time, 0.95 against a bound of 0.9), the shape of the curves, and
    /// missing or unknown fields. A key that gives "time" twice is refused instead of letting the
    /// last one win.
    /// </summary>
    [Theory]
    [InlineData("""{ "ReturnBounceTime": -0.1, BOUNCE, "MergePopAnimationTime": 0.5, POP }""", "ReturnBounceTime: must not be negative")]
    [InlineData("""{ "ReturnBounceTime": 0.3, "ReturnBounceCurve": [ { "time": 0, "value": 0.8 }, { "time": 1, "value": 1.2 } ], "MergePopAnimationTime": 0.5, POP }""", "ReturnBounceCurve: must end with a key of value 1")]
    [InlineData("""{ "ReturnBounceTime": 0.3, "ReturnBounceCurve": [], "MergePopAnimationTime": 0.5, POP }""", "ReturnBounceCurve: must hold at least one key")]
    [InlineData("""{ "ReturnBounceTime": 0.3, "ReturnBounceCurve": [ { "time": 0 } ], "MergePopAnimationTime": 0.5, POP }""", "ReturnBounceCurve: Curve key 0 needs both \"time\" and \"value\".")]
    [InlineData("""{ "ReturnBounceTime": 0.3, "ReturnBounceCurve": [ { "time": 0, "value": 1, "time": 1 } ], "MergePopAnimationTime": 0.5, POP }""", "ReturnBounceCurve: Curve key 0 gives \"time\" twice.")]
    [InlineData("""{ "ReturnBounceTime": 0.3, BOUNCE, "MergePopAnimationTime": 0.95, POP }""", "MergePopAnimationTime: must be below 0.9 s")]
    [InlineData("""{ "ReturnBounceTime": 0.3, BOUNCE, "MergePopAnimationTime": 0.5 }""", "MergePopAnimationCurve: is missing")]
    [InlineData("""{ "ReturnBounceTime": 0.3, BOUNCE, "MergePopAnimationTime": 0.5, POP, "MergePopTime": 1 }""", "MergePopTime: is not a known field")]
    public void Bad_visuals_file_names_file_field_and_reason(string json, string expected)
    {
        // The match must be case-sensitive: the field names contain "Bounce" and "Pop", and
        // ignoring case would break them apart.
        var text = json.Replace("BOUNCE", BOUNCE, StringComparison.Ordinal).Replace("POP", POP, StringComparison.Ordinal);
        var e = Assert.Throws<ContentException>(() => VisualsFile.Read(ContentReader.Parse(text, VisualsFile.FILE)));
        Assert.StartsWith("visuals.json: " + expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Throws on a bad literal, so a typing error in a test isn't compared as some default colour.
    /// </summary>
    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : throw new ArgumentException(text);

    [Fact]
    public void Colour_manager_without_a_config_logs_and_stays_unregistered()
    {
        using var t = new TestHost();
        var go = new GameObject("MNomlingColorConfigs");
        // The component is added while the object is inactive and gets no config before
        // activation, which is the state under test.
        go.SetActive(false);
        var manager = go.AddComponent<MNomlingColorConfigs>();
        go.SetActive(true);
        t.Step();

        Assert.Equal(["[MNomlingColorConfigs]: NomlingColorsConfig is not stated"], t.Errors);
        Assert.Null(Managers.Resolve<MNomlingColorConfigs>());
        // The manager can still be asked for its highest colour after it has withdrawn, and
        // answers 0 instead of throwing on the missing config.
        Assert.Equal(0, manager.MaxColor);
    }
}
