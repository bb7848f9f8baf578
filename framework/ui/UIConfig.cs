using Nomlings.Engine;

namespace Pallakit.Core.UI;

/// <summary>The UI entities the UI manager creates, in the designers' order.</summary>
public sealed class UIConfig
{
    public List<UIEntityData> UIEntities { get; } = [];

    /// <summary>
    /// The designers' check after editing: a template whose root carries no UI entity is
    /// reported and dropped from its entry; the entry itself stays.
    /// </summary>
    public void Validate()
    {
        foreach (var entry in UIEntities)
        {
            if (entry.Prefab is null || HasEntityAtRoot(entry.Prefab))
                continue;
            Debug.LogError(MissingEntityMessage(entry.Prefab));
            entry.Prefab = null;
        }
    }

    internal static string MissingEntityMessage(Template template) =>
        "[UIConfig]: " + template.Name + " should contain attached UIWindow script.";

    // Built under a switched-off holder, so no callback of the template's components runs.
    private static bool HasEntityAtRoot(Template template)
    {
        var holder = new GameObject("UIConfig check");
        holder.SetActive(false);
        try
        {
            var root = EngineObject.Instantiate(template, holder.Transform);
            return root.GetComponent<UIEntity>() is not null;
        }
        finally
        {
            EngineObject.Destroy(holder);
        }
    }
}
