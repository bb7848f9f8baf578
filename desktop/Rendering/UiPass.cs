using System.Numerics;
using Nomlings.Desktop.Fonts;
using Nomlings.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Nomlings.Engine.Color;
using Image = Nomlings.Engine.Image;
using EngineText = Nomlings.Engine.Text;
using Material = Nomlings.Engine.Material;

namespace Nomlings.Desktop.Rendering;

/// <summary>
/// Draws the screen-space UI over the world, canvas by canvas in hierarchy order: images as
/// sprites or plain rectangles (or the blurred scene for a blur material), texts in the
/// TrueType font, aligned and wrapped inside their rectangles.
/// </summary>
internal sealed class UiPass(TextureLibrary textures, FontLibrary fonts, BlurPass blur)
{
    private static readonly Raylib_cs.Color FocusDark = new(31, 36, 56, 255);
    private static readonly Raylib_cs.Color FocusLight = new(255, 255, 255, 255);

    private readonly List<UIDrawable> _drawables = [];
    private readonly List<string> _lines = [];
    private readonly UiParticles _particles = new();

    /// <summary>Takes this frame's UI from the engine; call before <see cref="NeedsBlur"/> and <see cref="Draw"/>.</summary>
    public void Collect(GameEngine engine)
    {
        _drawables.Clear();
        _firstShown = 0;
        UILayer.Of(engine).CollectDrawables(_drawables);
        _particles.Collect(engine);
    }

    // The first drawable that shows: everything before an opaque image that fills the screen is hidden by it.
    private int _firstShown;

    /// <summary>
    /// Whether an opaque plain image fills the screen (the loading screen while the game starts),
    /// so that nothing before it, the scene included, would show. Call after <see cref="Collect"/>.
    /// </summary>
    public bool CoversScreen(int width, int height)
    {
        for (var i = _drawables.Count - 1; i >= 0; i--)
        {
            if (Covers(_drawables[i], width, height))
            {
                _firstShown = i;
                return true;
            }
        }

        _firstShown = 0;
        return false;
    }

    internal static bool Covers(in UIDrawable d, int width, int height)
    {
        if (d.Graphic is not Image { Sprite: null or "" } image || BlurSize(d) > 0f || image.Material is { Kind: MaterialKind.Blur })
            return false;
        var (rect, color) = WithState(image, ToRaylib(d.ScreenRect, height), Tint(d.Color, image.Material), d.ScaleFactor);
        return color.IsOpaque() && rect.X <= 0f && rect.Y <= 0f && rect.X + rect.Width >= width && rect.Y + rect.Height >= height;
    }

    /// <summary>Whether this frame shows a blurring image, so the scene must be blurred first.</summary>
    public bool NeedsBlur()
    {
        for (var i = _firstShown; i < _drawables.Count; i++)
        {
            if (BlurSize(_drawables[i]) > 0f)
                return true;
        }

        return false;
    }

    /// <summary>Texts drawn in the last <see cref="Draw"/>.</summary>
    public int TextsDrawn { get; private set; }

    public void Draw(int width, int height)
    {
        var blurred = -1f;
        TextsDrawn = 0;
        if (_firstShown > 0)
            _particles.SkipBefore(_drawables[_firstShown]);
        for (var i = _firstShown; i < _drawables.Count; i++)
        {
            var d = _drawables[i];
            _particles.DrawBefore(d, height);
            var rect = ToRaylib(d.ScreenRect, height);
            if (rect.Width <= 0f || rect.Height <= 0f)
                continue;
            switch (d.Graphic)
            {
                case Image { Material.Kind: MaterialKind.Blur } when BlurSize(d) <= 0f:
                    // No blur left: what lies behind shows as it is, as through clear glass.
                    break;
                case Image image:
                    var size = BlurSize(d);
                    if (size > 0f)
                    {
                        if (size != blurred)
                        {
                            blur.Blur(size * d.ScaleFactor);
                            blurred = size;
                        }

                        blur.DrawRegion(rect, width, height, Tint(d.Color, image.Material).ToRl());
                    }
                    else
                    {
                        var (stateRect, stateColor) = WithState(image, rect, Tint(d.Color, image.Material), d.ScaleFactor);
                        DrawImage(image, stateRect, stateColor);
                        if (image.ShowsFocus)
                            DrawFocusRing(stateRect, d.ScaleFactor, image.PreserveAspect);
                    }

                    break;
                case EngineText text:
                    DrawText(text, rect, d.Color, d.ScaleFactor);
                    TextsDrawn++;
                    break;
            }
        }

        _particles.DrawRest(height);
        _laidOut.EndFrame();
    }

    /// <summary>A hovered button's face lightens; a pressed one darkens and sinks towards its lip.</summary>
    private static (Rectangle Rect, Color Color) WithState(Image image, Rectangle rect, Color color, float scaleFactor)
    {
        switch (image.State)
        {
            case SelectionState.Hovered:
                return (rect, new Color(color.R + ((1f - color.R) * 0.18f), color.G + ((1f - color.G) * 0.18f), color.B + ((1f - color.B) * 0.18f), color.A));
            case SelectionState.Pressed:
                var sink = 8f * scaleFactor;
                return (new Rectangle(rect.X, rect.Y + sink, rect.Width, rect.Height), new Color(color.R * 0.82f, color.G * 0.82f, color.B * 0.82f, color.A));
            default:
                return (rect, color);
        }
    }

    // A dark ring with a light one inside it, so the keyboard's focus shows on light and dark alike.
    /// <param name="round">The face is a round picture (drawn square, as its aspect is kept): the ring is a circle round it.</param>
    private static void DrawFocusRing(Rectangle rect, float scaleFactor, bool round)
    {
        var gap = 10f * scaleFactor;
        var ring = new Rectangle(rect.X - gap, rect.Y - gap, rect.Width + (2f * gap), rect.Height + (2f * gap));
        // The face's corner radius (see DrawImage) grown by the gap, so the ring keeps its distance all round.
        var radius = (0.3f * MathF.Min(rect.Width, rect.Height)) + gap;
        var roundness = round ? 1f : MathF.Min(1f, 2f * radius / MathF.Min(ring.Width, ring.Height));
        DrawRectangleRoundedLinesEx(ring, roundness, 16, 8f * scaleFactor, FocusDark);
        DrawRectangleRoundedLinesEx(ring, roundness, 16, 4f * scaleFactor, FocusLight);
    }

    private static float BlurSize(in UIDrawable d) =>
        d.Graphic is Image { Material: { Kind: MaterialKind.Blur } m } ? m.GetFloat(MaterialProperties.SIZE) : 0f;

    // A material tints what it draws, as the image's colour does.
    private static Color Tint(Color c, Material? m) =>
        m is null || m.Kind == MaterialKind.Blur ? c : new Color(c.R * m.Color.R, c.G * m.Color.G, c.B * m.Color.B, c.A * m.Color.A);

    private void DrawImage(Image image, Rectangle rect, Color color)
    {
        if (string.IsNullOrEmpty(image.Sprite))
        {
            DrawRectangleRec(rect, color.ToRl());
            return;
        }

        if (!textures.HasFile(image.Sprite) && image.Sprite == TextureLibrary.ROUNDED_RECT)
        {
            // Drawn as a shape, so its corners stay round at any size.
            var radius = MathF.Min(rect.Width, rect.Height) * 0.3f;
            DrawRectangleRounded(rect, 2f * radius / MathF.Min(rect.Width, rect.Height), 12, color.ToRl());
            return;
        }

        var texture = textures.Get(image.Sprite);
        var dest = rect;
        if (image.PreserveAspect && texture.Width > 0 && texture.Height > 0)
        {
            var scale = MathF.Min(rect.Width / texture.Width, rect.Height / texture.Height);
            var w = texture.Width * scale;
            var h = texture.Height * scale;
            dest = new Rectangle(rect.X + ((rect.Width - w) / 2f), rect.Y + ((rect.Height - h) / 2f), w, h);
        }

        DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, color.ToRl());
    }

    private void DrawText(EngineText text, Rectangle rect, Color color, float scaleFactor)
    {
        if (string.IsNullOrEmpty(text.Content))
            return;
        var font = fonts.Get(text.Font);
        var size = MathF.Max(1f, text.FontSize * scaleFactor);
        var lines = Laid(font, text.Content, size, rect.Width);
        var lineHeight = size * TextLayout.LINE_HEIGHT;
        var blockHeight = lineHeight * lines.Length;
        var (column, row) = text.Alignment.Placement();
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - blockHeight) / 2f),
            _ => rect.Y + rect.Height - blockHeight,
        };
        var tint = color.ToRl();
        for (var i = 0; i < lines.Length; i++)
        {
            var (utf8, w) = lines[i];
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - w) / 2f),
                _ => rect.X + rect.Width - w,
            };
            FontLibrary.Draw(font, utf8, new Vector2(MathF.Round(x), MathF.Round(top + (i * lineHeight) + ((lineHeight - size) / 2f))), size, tint);
        }
    }

    /// <summary>
    /// A text's lines (as the C strings Raylib draws) and their widths, laid out once and kept
    /// while the text shows: the same text is drawn every frame, and laying it out anew each time
    /// allocated its words and lines.
    /// </summary>
    private (byte[] Utf8, float Width)[] Laid(Font font, string content, float size, float maxWidth)
    {
        var key = (content, font.Texture.Id, size, maxWidth);
        if (!_laidOut.TryUse(key, out var lines))
        {
            Wrap(font, content, size, maxWidth);
            lines = new (byte[], float)[_lines.Count];
            for (var i = 0; i < lines.Length; i++)
            {
                var line = _lines[i];
                var utf8 = new byte[System.Text.Encoding.UTF8.GetByteCount(line) + 1];
                System.Text.Encoding.UTF8.GetBytes(line, utf8);
                lines[i] = (utf8, FontLibrary.Measure(font, utf8, size).X);
            }

            _laidOut.Add(key, lines);
        }

        return lines;
    }

    private readonly FrameCache<(string, uint, float, float), (byte[] Utf8, float Width)[]> _laidOut = new();

    /// <summary>Breaks the content into lines at its newlines and wherever a word would leave the rectangle.</summary>
    private void Wrap(Font font, string content, float size, float maxWidth)
    {
        _lines.Clear();
        foreach (var paragraph in content.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && FontLibrary.Measure(font, candidate, size).X > maxWidth)
                {
                    _lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            _lines.Add(line);
        }
    }

    /// <summary>A bottom-left pixel rectangle as Raylib's top-left one.</summary>
    private static Rectangle ToRaylib(PixelRect r, int screenHeight) => new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);
}
