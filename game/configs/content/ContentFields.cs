using System.Text.Json;

namespace Tandelo.Configs;

/// <summary>Checks shared by the config loaders.</summary>
internal static class ContentFields
{
    /// <summary>A misspelt field would otherwise be ignored and its default used without a word.</summary>
    public static void RejectUnknown(ContentReader r, JsonElement obj, string pathPrefix, params string[] known)
    {
        foreach (var property in obj.EnumerateObject())
        {
            if (System.Array.IndexOf(known, property.Name) < 0)
                throw r.Error(pathPrefix + property.Name, $"is not a known field (known: {string.Join(", ", known)})");
        }
    }
}
