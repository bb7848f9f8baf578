/*
 * Checks level framing by booting the game headless and comparing geometry with the camera at
 * several window sizes. A test writes the wanted level into a preference file, boots through
 * BootInMenuAt until the menu and the level are both up, then resizes the screen and steps before
 * it measures. One test holds the path inside the camera's clear area, the other casts corner rays
 * onto the ground.
 */
using System.Numerics;
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using Pallakit.Core.UI;
using Tandelo;
using Tandelo.AppManagers;
using Tandelo.Bot;
using Tandelo.Configs;
using Tandelo.Layout;
using Tandelo.UI;

namespace Nomlings.Tests.EndToEnd;

/// <summary>Every shipped level, framed by the main camera at window shapes from a tall phone to an ultra-wide monitor.</summary>
public sealed class LevelFramingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each theory case, so no case sees the level another one
    /// saved.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("nomlings-framing-").FullName;

    public static TheoryData<int> Levels => [.. Enumerable.Range(0, 12)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_whole_path_stays_on_screen_clear_of_the_hud_and_hint_bands(int level)
    {
        using var host = BootInMenuAt(level);
        var engine = host.Engine;
        var world = Managers.Resolve<MWorld>()!;
        // Guards the setup: were the stored level ignored, the case would measure the wrong path.
        // Stored 0 is level number 1.
        Assert.Equal(level + 1, world.CurrentLevelAnalyticsData.LevelNumber);
        var spline = world.CurrentLevel.Value!.LevelSpline!;

        foreach (var (width, height) in new[] { (540, 960), (720, 1680), (1280, 720), (1024, 768), (2560, 1080), (360, 640) })
        {
            engine.Screen.SetSize(width, height);
            host.Step(2);
            var area = MCamera.ClearArea(width, height);
            var bounds = LayoutAudit.PathBounds(LayoutSnapshot.Take(engine, "menu", new EstimatedTextMeasure(), spline).Path);
            // The area is in fractions of the screen and the bounds in pixels, so the sides are
            // scaled first. With a Left of 0.1 at width 540 the path may start at 53 or more: 54
            // less one pixel of tolerance.
            Assert.True(
                bounds.X >= (area.Left * width) - 1 && bounds.XMax <= (area.Right * width) + 1 && bounds.Y >= (area.Bottom * height) - 1 && bounds.YMax <= (area.Top * height) + 1,
                $"level {level + 1} at {width}x{height}: path {bounds} outside the clear area {area}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_ground_reaches_every_corner_of_the_screen_from_a_tall_phone_to_a_32_by_9_monitor(int level)
    {
        using var host = BootInMenuAt(level);
        var engine = host.Engine;
        var ground = Managers.Resolve<MWorld>()!.CurrentLevel.Value!.GameObject.Transform.Find("Ground")!;
        var camera = Camera.Main!;

        // 32:9 is a real monitor: there the 60-unit ground ended and the sky showed at both sides.
        foreach (var (width, height) in new[] { (540, 960), (1080, 2400), (1280, 720), (2560, 1080), (3840, 1080), (5120, 1440) })
        {
            engine.Screen.SetSize(width, height);
            host.Step(2);
            foreach (var corner in (Vector2[])[new(0, 0), new(1, 0), new(0, 1), new(1, 1)])
            {
                var ray = camera.ViewportPointToRay(corner);
                // Solves for where the ray meets the ground's height: from Y 10 with direction Y
                // -0.5 to ground at 0, the distance is 20. A ray that rises from above the ground
                // gives a negative distance, which the assertion rejects.
                var distance = (ground.Position.Y - ray.Origin.Y) / ray.Direction.Y;
                // In local space the ground's half-width is 0.5 whatever its scale.
                var hit = ground.InverseTransformPoint(ray.Origin + (ray.Direction * distance));
                Assert.True(
                    distance > 0 && MathF.Abs(hit.X) <= 0.5f && MathF.Abs(hit.Z) <= 0.5f,
                    $"level {level + 1} at {width}x{height}: the corner {corner} looks past the ground (at {hit} of its unit square)");
            }
        }
    }

    /// <summary>A fresh game on <paramref name="level"/> (counted from 0), in the main menu with the level loaded.</summary>
    private HeadlessHost BootInMenuAt(int level)
    {
        // Must be written before the boot, which reads the level from this folder.
        File.WriteAllText(Path.Combine(_data, JsonFilePreferenceStore.FILE_NAME), $$"""{ "Level": { "int": {{level}} } }""");
        var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var engine = host.Engine;
        engine.Ports.UseDesktopDefaults(engine.Log, _data);
        engine.Ports.Set<INetworkProbe>(new ScriptedNetworkProbe { WhenEmpty = ScriptedProbeStep.Succeed });
        AutoplayRunner.FixRandomness(engine, 1);
        NomlingsGame.Boot(engine, ContentPaths.DefaultRoot, new());
        Assert.True(host.StepUntil(() => Managers.Resolve<UIManager>()?.CurrentWindow.CurrentValue is UIWMain && Managers.Resolve<MWorld>()?.CurrentLevel.Value is not null, 30));
        return host;
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);
}
