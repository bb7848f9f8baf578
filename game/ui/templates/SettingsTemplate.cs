/*
 * Builds the settings gear and its drop-down panel as a template. Create wraps Compose in a
 * template that starts inactive; Compose lays the parts out with UIKit's builders and calls Row
 * for each line of the panel. The panel's height and Row's positions both rest on a 140-unit
 * pitch, so the two must change together. Once the buttons and icons exist, they are handed to the
 * UIPSettings component on the root.
 */
using System.Numerics;
using Nomlings.Engine;
using Tandelo.AppCore;
using static Tandelo.UI.UIKit;

namespace Tandelo.UI;

/// <summary>The gear at the top left and its drop-down with the sound, vibration and symbol switches and the rate-us button.</summary>
public static class SettingsTemplate
{
    /// <summary>
    /// Taken from the component's class name, so renaming UIPSettings renames the template too.
    /// </summary>
    public const string NAME = nameof(UIPSettings);

    private const float VERSION_LINE = 40;

    private static readonly Vector2 RowSize = new(380, 120);

    /// <param name="withSound">False leaves the sound switch out, for platforms without sound.</param>
    public static Template Create(bool withSound = true) => new(NAME, root => Compose(root, withSound)) { StartsActive = false };

    private static void Compose(GameObject root, bool withSound)
    {
        ScreenRoot(root);
        var safe = SafeArea(root);

        var gear = Box(safe, "SettingsButton", TopLeft, new Vector2(40, -50), new Vector2(130, 130));
        var gearBack = Picture(Fill(gear, "Back"), UIPalette.Pill, UISprites.CIRCLE, catchesTouches: true);
        // A five-toothed cog: a star with a filled middle and a hole for the axle.
        Picture(Box(gear, "Teeth", Centre, Vector2.Zero, new Vector2(104, 104)), UIPalette.Cream, UISprites.STAR);
        Picture(Box(gear, "Wheel", Centre, Vector2.Zero, new Vector2(66, 66)), UIPalette.Cream, UISprites.CIRCLE);
        Picture(Box(gear, "Hub", Centre, Vector2.Zero, new Vector2(30, 30)), UIPalette.Ink, UISprites.CIRCLE);
        var settingsButton = gear.AddComponent<Button>();
        // The back is the gear's only picture that catches touches; teeth, wheel and hub let them
        // through.
        settingsButton.TargetGraphic = gearBack;

        var rows = withSound ? 4 : 3;
        // Four rows make 40 + 560 + 40 = 640 units, three make 500. The top at -200 leaves 20
        // units below the gear, which spans -50 to -180.
        var opened = Box(safe, "OpenedPart", TopLeft, new Vector2(40, -200), new Vector2(420, 40 + (rows * 140) + VERSION_LINE));
        Picture(opened, UIPalette.Menu, UISprites.ROUNDED_RECT, catchesTouches: true);
        // A running index closes the gap when sound is left out: Vibration then takes row 0.
        var row = 0;
        Button? sound = null;
        Image? soundIcon = null;
        if (withSound)
            (sound, soundIcon) = Row(opened, "SoundButton", "Sound", UISprites.CIRCLE, row++);
        var (vibration, vibrationIcon) = Row(opened, "VibrationButton", "Vibration", UISprites.CIRCLE, row++);
        var (symbols, symbolsIcon) = Row(opened, "SymbolsButton", "Symbols", UISprites.CIRCLE, row++);
        var (rateUs, rateIcon) = Row(opened, "RateUsButton", "Rate us", UISprites.STAR, row);
        rateIcon.Color = UIPalette.Gold;
        var version = Box(opened, "Version", BottomCentre, new Vector2(0, 14), new Vector2(380, VERSION_LINE));
        Label(version, "Text", "v" + GameVersion.Text, 36, UIPalette.Cream.WithAlpha(0.6f));

        // Without sound, the sound button and its icon are passed on as null.
        root.AddComponent<UIPSettings>()
            .WithParts(settingsButton, opened, sound, soundIcon, vibration, vibrationIcon, rateUs)
            .WithSymbolsSwitch(symbols, symbolsIcon)
            .WithIconColors(UIPalette.IconOn, UIPalette.IconOff);
    }

    private static (Button Button, Image Icon) Row(GameObject parent, string name, string caption, string iconSprite, int index)
    {
        // Rows 120 high on a 140 pitch leave gaps of 20: index 0 starts at -20, index 3 at -440.
        var go = Box(parent, name, TopCentre, new Vector2(0, -20 - (index * 140)), RowSize);
        var face = Picture(go, UIPalette.Cream.WithAlpha(0.12f), UISprites.ROUNDED_RECT, catchesTouches: true);
        var icon = Picture(Box(go, "Icon", new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(72, 72), new Vector2(0f, 0.5f)), UIPalette.IconOff, iconSprite);
        var label = Box(go, "Label", new Vector2(0f, 0.5f), new Vector2(120, 0), new Vector2(250, 120), new Vector2(0f, 0.5f));
        Label(label, "Text", caption, 52, UIPalette.Cream, TextAlignment.MiddleLeft);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = face;
        return (button, icon);
    }
}
