using Nomlings.Desktop;
using Nomlings.Engine;
using Tandelo.Bot;

namespace Nomlings.Tests.Window;

/// <summary>
/// Window runs that see the same frames on every machine: each frame advances game and real time
/// by one 60th of a second whatever the wall clock does, and the game's random draws (colour
/// scheme, colour shuffle, spawns) come from one fixed seed.
/// </summary>
internal static class RepeatableWindow
{
    public const double FRAME_SECONDS = 1.0 / 60.0;

    public const int SEED = 11;

    public static DesktopOptions Options(int width, int height) =>
        new() { Width = width, Height = height, FixedFrameSeconds = FRAME_SECONDS };

    /// <summary>Call before the game boots.</summary>
    public static void FixRandomness(GameEngine engine) => AutoplayRunner.FixRandomness(engine, SEED);
}
