using Nomlings.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using static Raylib_cs.Raylib;

namespace Nomlings.Desktop;

/// <summary>Gives the window the game's icon, drawn at several sizes so the desktop picks a sharp one.</summary>
internal static class WindowIcon
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The icon file of one size in a content folder.</summary>
    public static string PathOf(string contentRoot, int size) => Path.Combine(contentRoot, "icons", $"nomlings-{size}.png");

    /// <summary>Sets the icons found under content/icons; logs and leaves the default icon when there are none.</summary>
    public static unsafe void Apply(string? contentRoot, Logger log)
    {
        var images = new List<Image>();
        if (contentRoot is not null)
        {
            foreach (var size in Sizes)
            {
                var path = PathOf(contentRoot, size);
                if (!File.Exists(path))
                    continue;
                var image = LoadImage(path);
                if (image.Width == 0)
                    continue;
                // GLFW wants 8-bit RGBA.
                ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }
        }

        if (images.Count == 0)
        {
            log.Info("[DesktopHost]: no window icon found under content/icons.");
            return;
        }

        var array = images.ToArray();
        fixed (Image* first = array)
            SetWindowIcons(first, array.Length);
        foreach (var image in array)
            UnloadImage(image);
    }
}
