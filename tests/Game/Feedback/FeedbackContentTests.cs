/*
 * Checks the colour scheme and sound content, both the rules for reading it and the files that
 * ship. Small JSON texts go through the content reader into a config, or into an exception whose
 * whole message is compared, while the shipped files are loaded from the content folder beside the
 * test binaries. Scheme tests share one set of scene materials, so a name in the JSON resolves to
 * the same object the assertion holds. Normalising is a separate step after reading, and it
 * returns a list of what it changed.
 */
using Nomlings.Engine;
using Tandelo.Audio;
using Tandelo.Configs;
using S = Tandelo.Configs.ColorSchemes;

namespace Nomlings.Tests.Game.Feedback;

public sealed class FeedbackContentTests
{
    private static readonly string Configs = Path.Combine(AppContext.BaseDirectory, "content", "configs");

    private readonly SceneMaterials _materials = new();

    private ColorSchemesConfig Read(string json) => ColorSchemesFile.Read(ContentReader.Parse(json, ColorSchemesFile.FILE_NAME), _materials);

    /// <summary>
    /// Builds one scheme entry by hand, skipping the JSON reader. A null material is allowed, which
    /// lets a test make the orphan entry that normalising has to remove.
    /// </summary>
    private static MaterialColor Entry(Material? material, Color color)
    {
        var entry = new MaterialColor { TargetMaterial = material, MaterialName = material?.Name ?? "" };
        entry.ShemeColor.Value = color;
        return entry;
    }

    [Fact]
    public void Normalisation_keeps_one_colour_per_listed_material()
    {
        var (ground, track, edge, sky) = (_materials.Ground, _materials.Track, _materials.TrackEdge, _materials.Background);
        var scheme = new ColorScheme();
        scheme.ColoredMaterialsList.AddRange([ground, null, track, edge]);
        // Holds one case per repair: Track appears twice, Background isn't in the material list,
        // one entry has no material, and TrackEdge is listed but has no entry.
        scheme.SchemeColors.AddRange([Entry(track, Color.Red), Entry(sky, Color.Blue), Entry(null, Color.Blue), Entry(track, Color.Green), Entry(ground, Color.Black)]);

        var changes = scheme.Normalize();

        Assert.Equal([ground, track, edge], scheme.ColoredMaterialsList);
        // Surviving entries keep their order and the first of two duplicates wins, so Track stays
        // red rather than green. The missing TrackEdge is appended with the material's own colour.
        Assert.Equal([(track, Color.Red), (ground, Color.Black), (edge, edge.Color)], scheme.SchemeColors.Select(c => (c.TargetMaterial, c.ShemeColor.Value)));
        Assert.Equal("TrackEdge", scheme.SchemeColors[2].MaterialName);
        Assert.Equal(
            [
                "ColoredMaterialsList: removed 1 empty entry",
                "SchemeColors: added TrackEdge",
                "SchemeColors: removed an entry without a material, which ColoredMaterialsList doesn't hold",
                "SchemeColors: removed Background, which ColoredMaterialsList doesn't hold",
                "SchemeColors: removed a second entry for Track",
            ],
            changes);
        // A second pass must find nothing to do, which shows that the first one left the scheme in
        // its final form.
        Assert.Empty(scheme.Normalize());
    }

    [Fact]
    public void A_scheme_file_reads_as_written_and_writes_back_the_normalised_record()
    {
        var config = Read("""
            { "ChangeLogic": "RandomEveryXCompletedLevels", "Interval": 2,
              "MaterialsSchemes": { "ColorScheme2": {
                "ColoredMaterialsList": ["Ground", null, "Track"],
                "SchemeColors": [ { "TargetMaterial": "Ground", "ShemeColor": "#FF000080" } ] } } }
            """);
        // The JSON leaves out the two forcing fields, so false and ColorScheme1 here are the
        // defaults.
        Assert.Equal((false, S.ColorScheme1, ColorSchemeChangeLogic.RandomEveryXCompletedLevels, 2), (config.ForceSpecificScheme, config.ForcedScheme, config.ChangeLogic, config.Interval));
        Assert.False(config.MaterialsSchemes.ContainsKey(S.ColorScheme1));
        // Reading keeps the null entry. Only Normalize drops it, so the repair can be reported to
        // the caller.
        Assert.Equal([_materials.Ground, null, _materials.Track], config.MaterialsSchemes[S.ColorScheme2].ColoredMaterialsList);

        Assert.Equal(["MaterialsSchemes.ColorScheme2.ColoredMaterialsList: removed 1 empty entry", "MaterialsSchemes.ColorScheme2.SchemeColors: added Track"], config.Normalize());
        // Sends the repaired config through text and back, so the writer and the reader have to
        // agree on the format.
        var again = Read(ColorSchemesFile.ToJson(config).ToJsonString());

        var scheme = again.MaterialsSchemes[S.ColorScheme2];
        Assert.Equal([_materials.Ground, _materials.Track], scheme.ColoredMaterialsList);
        // The alpha digits 80 are 128 of 255, about 0.5, and must survive the round trip. Track
        // had no colour in the file and carries the one that normalising took from its material.
        Assert.Equal([("Ground", new Color(1, 0, 0, 128 / 255f)), ("Track", _materials.Track.Color)], scheme.SchemeColors.Select(c => (c.MaterialName, c.ShemeColor.Value)));
        Assert.Empty(again.Normalize());
    }

    /// <summary>
    /// These are refused while reading, before any normalising. The message gives the path down to
    /// the list index, then the reason, and for an unknown name also the accepted ones, so adding a
    /// scheme or a scene material changes the expected texts.
    /// </summary>
    [Theory]
    [InlineData("""{ "ChangeLogic": "ChangeWithLevelProgression", "Interval": 0 }""", "Interval: must be at least 1 for ChangeWithLevelProgression, not 0")]
    [InlineData("""{ "MaterialsSchemes": { "ColorScheme4": { "ColoredMaterialsList": [], "SchemeColors": [] } } }""", "MaterialsSchemes.ColorScheme4: 'ColorScheme4' is not one of ColorScheme1, ColorScheme2, ColorScheme3")]
    [InlineData("""{ "MaterialsSchemes": { "ColorScheme1": { "ColoredMaterialsList": ["Grass"], "SchemeColors": [] } } }""", "MaterialsSchemes.ColorScheme1.ColoredMaterialsList[0]: no scene material named 'Grass' (known: Ground, Track, TrackEdge, Background)")]
    [InlineData("""{ "MaterialsSchemes": { "ColorScheme1": { "ColoredMaterialsList": [], "SchemeColors": [ { "TargetMaterial": "Track", "ShemeColor": "green" } ] } } }""", "MaterialsSchemes.ColorScheme1.SchemeColors[0].ShemeColor: 'green' is not a colour of the form #RRGGBB or #RRGGBBAA")]
    [InlineData("""{ "ForcedScheme": "ColorScheme9" }""", "ForcedScheme: 'ColorScheme9' is not one of ColorScheme1, ColorScheme2, ColorScheme3")]
    public void Bad_scheme_content_names_the_field_and_the_reason(string json, string message)
    {
        var e = Assert.Throws<ContentException>(() => Read(json));
        Assert.Equal($"{ColorSchemesFile.FILE_NAME}: {message}", e.Message);
    }

    /// <summary>
    /// The known clips and sound names are spelled out in the messages, so adding a clip or a sound
    /// type means updating these rows. A volume of 1.5 shows the upper limit of 1 being enforced.
    /// </summary>
    [Theory]
    [InlineData("""{ "Sounds": { "UIButtonClick": { "Clip": "Boom" } } }""", "Sounds.UIButtonClick.Clip: no clip named 'Boom' (known: Click, Music, PickUp, MergePop, Bump, Warning)")]
    [InlineData("""{ "Music": { "DefaultMusic": { "Clip": "Music", "Volume": 1.5 } } }""", "Music.DefaultMusic.Volume: must lie between 0 and 1, not 1.5")]
    [InlineData("""{ "Sounds": { "Whistle": { "Clip": "Click" } } }""", "Sounds.Whistle: 'Whistle' is not one of UIButtonClick, PlaceHolder1, PlaceHolder2, PlaceHolder3")]
    public void Bad_sound_content_names_the_field_and_the_reason(string json, string message)
    {
        var e = Assert.Throws<ContentException>(() => SoundsFile.Read(ContentReader.Parse(json, SoundsFile.FILE_NAME)));
        Assert.Equal($"{SoundsFile.FILE_NAME}: {message}", e.Message);
    }

    [Fact]
    public void An_empty_clip_name_stands_for_a_missing_clip()
    {
        var config = SoundsFile.Read(ContentReader.Parse("""{ "Sounds": { "PlaceHolder1": { "Clip": "" } } }""", SoundsFile.FILE_NAME));
        // The entry gives no volume either, and reads as full volume, 1.
        Assert.Equal(new AudioClipParameters(null, 1f), config.Sounds[SoundTypes.PlaceHolder1]);
    }

    [Fact]
    public void The_shipped_schemes_recolour_every_scene_material_differently_and_need_no_normalisation()
    {
        var config = ColorSchemesFile.Read(ContentReader.Load(Path.Combine(Configs, ColorSchemesFile.FILE_NAME)), _materials);

        // Shipped content has to be in normal form already, otherwise loading it would report
        // repairs.
        Assert.Empty(config.Normalize());
        // Each value of the scheme enum needs a scheme in the shipped file, so a new enum value
        // fails here until content is added for it.
        Assert.Equal(Enum.GetValues<S>(), config.MaterialsSchemes.Keys.Order());
        foreach (var material in _materials.All)
        {
            // Single throws when a scheme has no entry, or more than one, for the material, so
            // this line also checks coverage.
            var colors = config.MaterialsSchemes.Select(s => s.Value.SchemeColors.Single(c => c.TargetMaterial == material).ShemeColor.Value).ToList();
            // Equal counts mean that no two schemes give this material the same colour, so a
            // change of scheme shows on all of the scene's materials.
            Assert.Equal(colors.Count, colors.Distinct().Count());
        }
    }

    [Fact]
    public void The_shipped_sounds_use_the_synthesised_clips_which_stay_in_range_and_loop_without_a_seam()
    {
        var config = SoundsFile.Read(ContentReader.Load(Path.Combine(Configs, SoundsFile.FILE_NAME)));

        // Compares by reference: the names in the file must resolve to the shared clip objects,
        // not to equal copies.
        Assert.Same(GameClips.Click, config.Sounds[SoundTypes.UIButtonClick].Clip);
        Assert.Same(GameClips.Music, config.Music[MusicTypes.DefaultMusic].Clip);
        foreach (var clip in new[] { GameClips.Click, GameClips.Music })
        {
            var samples = clip.Samples.ToArray();
            Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
            // The range check above would pass for a clip of zeros, so the peak must also exceed
            // 0.1.
            Assert.True(samples.Max(Math.Abs) > 0.1f, $"{clip} is nearly silent");
        }

        Assert.InRange(GameClips.Click.LengthSeconds, 0.02, 0.2);
        var music = GameClips.Music.Samples;
        Assert.InRange(GameClips.Music.LengthSeconds, 5, 20);

        // The jump from the last sample to the first is no bigger than an ordinary step inside the track.
        var largestStep = 0f;
        // Starts at 1 because each step is measured against the sample before it. The wrap from
        // last to first is left out here and compared with the result below.
        for (var i = 1; i < music.Length; i++)
            largestStep = Math.Max(largestStep, Math.Abs(music[i] - music[i - 1]));
        Assert.True(Math.Abs(music[0] - music[^1]) <= largestStep, "the loop has a seam");
    }
}
