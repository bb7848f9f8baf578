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
    public static void Apply(string? contentRoot, Logger log) => Apply(Load(contentRoot), log);

    /// <summary>
    /// The icon pictures under content/icons, decoded into the 8-bit RGBA GLFW wants. Decoding
    /// needs no window, so it may run on any thread while the window opens.
    /// </summary>
    public static Image[] Load(string? contentRoot)
    {
        var images = new List<Image>();
        if (contentRoot is null)
            return [];
        foreach (var size in Sizes)
        {
            var path = PathOf(contentRoot, size);
            if (!File.Exists(path))
                continue;
            var image = LoadImage(path);
            if (image.Width == 0)
                continue;
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }

        return [.. images];
    }

    /// <summary>Sets the window's icons from <see cref="Load"/>'s pictures, and frees them.</summary>
    public static unsafe void Apply(Image[] images, Logger log)
    {
        if (images.Length == 0)
        {
            log.Info("[DesktopHost]: no window icon found under content/icons.");
            return;
        }

        fixed (Image* first = images)
            SetWindowIcons(first, images.Length);
        Free(images);
    }

    public static void Free(Image[] images)
    {
        foreach (var image in images)
            UnloadImage(image);
    }
}
