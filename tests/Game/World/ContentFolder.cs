namespace Nomlings.Tests.Game.World;

/// <summary>A scratch content folder (configs/ and levels/) for one test, removed afterwards.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Directory.CreateDirectory(Configs);
        Directory.CreateDirectory(Levels);
    }

    public string Root { get; } = Directory.CreateTempSubdirectory("nomlings-content-").FullName;

    public string Configs => Path.Combine(Root, "configs");

    public string Levels => Path.Combine(Root, "levels");

    /// <summary>The content folder that ships with the game, as copied next to the test binaries.</summary>
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A copy of the shipped content, to be changed by the test.</summary>
    public static ContentFolder CopyOfShipped()
    {
        var folder = new ContentFolder();
        foreach (var file in Directory.GetFiles(Path.Combine(Shipped, "configs")))
            File.Copy(file, Path.Combine(folder.Configs, Path.GetFileName(file)));
        foreach (var file in Directory.GetFiles(Path.Combine(Shipped, "levels")))
            File.Copy(file, Path.Combine(folder.Levels, Path.GetFileName(file)));
        return folder;
    }

    public void Config(string name, string json) => File.WriteAllText(Path.Combine(Configs, name), json);

    public void Level(string name, string json) => File.WriteAllText(Path.Combine(Levels, name), json);

    public string ReadConfig(string name) => File.ReadAllText(Path.Combine(Configs, name));

    /// <summary>A valid level file with one field's JSON replaced (or removed, when <paramref name="value"/> is null).</summary>
    public static string LevelJson(string name = "Test Bend", string? field = null, string? value = null)
    {
        var fields = new Dictionary<string, string>
        {
            ["Name"] = $"\"{name}\"",
            ["NomlingPairsCount"] = "6",
            ["NomlingsVelocity"] = "1.5",
            ["ColorsAmount"] = "3",
            ["Path"] = "{ \"Points\": [[-4, 0, 9], [4, 0, 0], [-4, 0, -8]] }",
        };
        if (field is not null)
        {
            if (value is null)
                fields.Remove(field);
            else
                fields[field] = value;
        }

        return "{ " + string.Join(", ", fields.Select(f => $"\"{f.Key}\": {f.Value}")) + " }";
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
