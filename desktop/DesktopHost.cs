namespace Nomlings.Desktop;

/// <summary>The Raylib window host (filled by the window work).</summary>
internal static class DesktopHost
{
}
