/*
 * Checks how the list of UI entities is read from JSON and then validated against the registered
 * templates. Parsing is strict and throws on the first bad field with file, path and reason, while
 * Validate logs an unsuitable template and clears the reference to it. The constructor registers
 * the template names before each test, since a name that is not registered already fails in
 * parsing.
 */
using Nomlings.Engine;
using Nomlings.Tests.Support;
using Pallakit.Core.UI;

namespace Nomlings.Tests.Framework.UI;

public sealed class UIConfigTests : IDisposable
{
    private readonly TestHost _t = new();

    public UIConfigTests()
    {
        // Every prefab named in the shipped config must be in this list, or loading it throws.
        // What the templates contain matters little here; PA merely gives each root a UI entity.
        foreach (var name in new[] { "UIWMain", "UIPLevelIndicator", "UIPMoneyIndicator", "UIPSettings", "UIWGameplay", "UIPRoundProgress", "UIWRoundEnd", "UIWPause" })
            _t.Engine.Templates.Register(new Template(name, root => root.AddComponent<PA>()));
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_shipped_config_names_registered_templates()
    {
        var config = UIConfigLoader.Load(Path.Combine(AppContext.BaseDirectory, "content", "configs", UIConfigLoader.FILE_NAME), _t.Engine.Templates);

        Assert.Equal("UIWMain", config.UIEntities[0].Prefab!.Name);
        Assert.True(config.UIEntities[0].LoadAtStartUp);
        Assert.All(config.UIEntities, e => Assert.NotNull(e.Prefab));
    }

    /// <summary>
    /// The path counts entries from zero: in the third case the empty entry 0 is accepted and entry
    /// 1 is reported. Field names are case-sensitive, so LoadAtStartup is unknown beside
    /// LoadAtStartUp.
    /// </summary>
    [Theory]
    [InlineData("""{ "UIEntities": [ { "Prefab": "UIWMian" } ] }""", "UIEntities[0].Prefab", "no template named 'UIWMian' is registered")]
    [InlineData("""{ "UIEntities": [ { "Prefab": "UIWMain", "LoadAtStartUp": "yes" } ] }""", "UIEntities[0].LoadAtStartUp", "must be true or false, not a string")]
    [InlineData("""{ "UIEntities": [ {}, { "LoadAtStartup": true } ] }""", "UIEntities[1].LoadAtStartup", "is not a known field (known: Prefab, LoadAtStartUp)")]
    [InlineData("""{ "UIEntities": { } }""", "UIEntities", "must be a list, not an object")]
    [InlineData("""{ }""", "UIEntities", "is missing")]
    [InlineData("""[ ]""", "(root)", "must be a JSON object")]
    public void Bad_content_names_the_file_the_field_and_the_reason(string json, string field, string reason)
    {
        var e = Assert.Throws<UIConfigException>(() => UIConfigLoader.Parse(json, "ui.json", _t.Engine.Templates));

        Assert.Equal($"ui.json: {field}: {reason}", e.Message);
    }

    [Fact]
    public void Entries_without_template_are_kept_and_a_template_without_entity_loses_its_reference()
    {
        _t.Engine.Templates.Register(new Template("Plain", root => root.AddComponent<NotAScreen>()));
        var config = UIConfigLoader.Parse("""{ "UIEntities": [ { "Prefab": "Plain", "LoadAtStartUp": true }, { "Prefab": null }, { "Prefab": "UIWMain" } ] }""", "ui.json", _t.Engine.Templates);

        config.Validate();

        // One error for three entries: the one without a prefab passes silently, and Plain loses
        // its reference but keeps its place and its flag.
        Assert.Equal(["[UIConfig]: Plain should contain attached UIWindow script."], _t.Errors);
        Assert.Equal([null, null, "UIWMain"], config.UIEntities.Select(e => e.Prefab?.Name));
        Assert.True(config.UIEntities[0].LoadAtStartUp);
        _t.Step();
        Assert.Empty(EngineObject.FindObjectsByType<UIEntity>(includeInactive: true)); // nothing of the check is left
    }
}
