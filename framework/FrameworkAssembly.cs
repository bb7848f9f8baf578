namespace Pallakit.Core;

/// <summary>Marker for the framework assembly.</summary>
public static class FrameworkAssembly
{
}
