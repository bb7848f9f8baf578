using Nomlings.Engine;

namespace Pallakit.Core.ManagersCore;

/// <summary>
/// Base of the framework's components that log: every line starts with "[ShortClassName]: "
/// and carries the component's scene object as its context.
/// </summary>
public abstract class MBWithLog : Behaviour
{
    protected void Log(string message) => Engine.Log.Info(GetPrefix() + message, Context);

    protected void LogWarning(string message) => Engine.Log.Warning(GetPrefix() + message, Context);

    protected void LogError(string message) => Engine.Log.Error(GetPrefix() + message, Context);

    private string GetPrefix() => "[" + ShortName(GetType()) + "]: ";

    /// <summary>The text after the last '.' of the type's full name ("Pallakit.X.MGame" gives "MGame").</summary>
    internal static string ShortName(Type type)
    {
        var name = type.FullName ?? type.Name;

        // A closed generic's full name lists its arguments with their namespaces; cut them off first.
        var generic = name.IndexOf('[', StringComparison.Ordinal);
        if (generic >= 0)
            name = name[..generic];
        var dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[(dot + 1)..];
    }

    // A subclass may log from its constructor, before the component sits on an object.
    private object Context
    {
        get
        {
            try
            {
                return GameObject;
            }
            catch (InvalidOperationException)
            {
                return this;
            }
        }
    }
}
