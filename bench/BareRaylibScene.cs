using System.Numerics;
using Nomlings.Desktop.Fonts;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Nomlings.Bench;

/// <summary>
/// The yardstick: a plain Raylib program that draws a given number of lit-looking meshes and
/// TrueType texts in a window of the game's size, as fast as it can, with none of our engine.
/// </summary>
internal static class BareRaylibScene
{
    /// <summary>Frame times for each (meshes, texts) pair, one window for all.</summary>
    public static List<FrameTimes> Run(int width, int height, IReadOnlyList<(int Meshes, int Texts)> loads, int frames)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's own rule: no multisampling where OpenGL surely draws on the CPU.
        if (!Nomlings.Desktop.Rendering.GlRenderer.SurelySoftware())
            SetConfigFlags(ConfigFlags.Msaa4xHint);
        InitWindow(width, height, "bare raylib");
        SetTargetFPS(0);
        var results = new List<FrameTimes>();
        var sphere = GenMeshSphere(0.45f, 16, 16);
        var material = LoadMaterialDefault();
        var fontPath = FontLocator.FindSans(null);
        var font = fontPath is null ? GetFontDefault() : LoadFontEx(fontPath, 64, null, 0);
        var camera = new Camera3D(new Vector3(0f, 17.3f, -10f), Vector3.Zero, Vector3.UnitY, 20f, CameraProjection.Orthographic);
        try
        {
            foreach (var (meshes, texts) in loads)
            {
                var times = new FrameTimes();
                for (var f = 0; f < frames + 61; f++)
                {
                    BeginDrawing();
                    ClearBackground(new Color(143, 204, 120, 255));
                    BeginMode3D(camera);
                    DrawPlane(Vector3.Zero, new Vector2(30f, 30f), new Color(250, 222, 161, 255));
                    for (var i = 0; i < meshes; i++)
                    {
                        // A winding line of figures that shuffles along, as the game's does.
                        var row = i / 8;
                        var x = -4f + (i % 8) + (0.3f * MathF.Sin((f * 0.05f) + i));
                        var at = Matrix4x4.CreateTranslation(x, 0.45f, 8f - (row * 1.1f));
                        unsafe
                        {
                            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(80 + (i * 37 % 170)), (byte)(90 + (i * 53 % 160)), (byte)(100 + (i * 71 % 150)), (byte)255);
                        }

                        DrawMesh(sphere, material, Matrix4x4.Transpose(at));
                    }

                    EndMode3D();
                    for (var i = 0; i < texts; i++)
                        DrawTextEx(font, "LEVEL " + (i + 1), new Vector2(20 + (i % 3 * 170), 20 + (i / 3 * 50)), 32, 0.7f, Color.White);
                    EndDrawing();
                    if (f >= 60)
                        times.Mark();
                }

                results.Add(times);
            }
        }
        finally
        {
            if (fontPath is not null)
                UnloadFont(font);
            UnloadMesh(sphere);
            CloseWindow();
        }

        return results;
    }
}
