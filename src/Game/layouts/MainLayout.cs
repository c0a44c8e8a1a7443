/*
 * Builds the main menu's node tree in code and returns its root. Build adds the gradient and the
 * decoration ahead of the header and buttons, then hands the three buttons to State_Main, which is
 * attached to the root. Decorate fills the backdrop from its own seeded generator, so it neither
 * reads nor disturbs any shared random state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Randomness;

namespace Tiko.Layouts;

/// <summary>The main menu: a sky of resting blocks and balls, the game's name and its buttons.</summary>
public static class MainLayout
{
    public const string Path = "Menus/State_Main";

    /// <summary>
    /// Kept opaque here and faded where used. Fourteen blocks take them in turn, so the first four
    /// colours appear three times and the last twice.
    /// </summary>
    static readonly Color[] BlockColors =
    {
        Color.FromHex("#ff5d73"), Color.FromHex("#ffb627"), Color.FromHex("#34d399"),
        Color.FromHex("#38bdf8"), Color.FromHex("#a78bfa"),
    };

    public static Node Build()
    {
        var root = Ui.Screen(nameof(State_Main));
        Ui.Gradient(Ui.Stretch(root, "Background"), Palette.SkyTop, Palette.SkyBottom);
        Decorate(Ui.Stretch(root, "Decor"));

        var header = Ui.Rect(root, "Header", new(0.5f, 1), new(680, 420), new(0, -120));
        Ui.ShowHide(header, new(0, -0.4f), new(0, 0.4f), showAlpha: 0);
        Ui.Caption(Ui.Rect(header, "Title", new(0.5f, 1), new(680, 250)), 111243, 170, Palette.TextOnDark, bold: true);
        Ui.Caption(Ui.Rect(header, "Tagline", new(0.5f, 1), new(680, 80), new(0, -250)), 111244, 44, Palette.TextOnDarkSoft);

        var buttons = Ui.Rect(root, "Buttons", new(0.5f, 0), new(560, 580), new(0, 160));
        Ui.ShowHide(buttons, new(0, 0.5f), new(0, -0.5f), showDelay: 0.1f);
        var classic = Ui.Button(buttons, "Classic", 111231, new(0.5f, 1), new(480, 130), new(0, -20), Palette.Primary, Palette.PrimaryDeep, textSize: 48);
        var language = Ui.Button(buttons, "Language", 111245, new(0.5f, 1), new(480, 120), new(0, -190), Palette.Secondary, Palette.SecondaryDeep, Palette.TextOnDark);
        var quit = Ui.Button(buttons, "Quit", 111246, new(0.5f, 1), new(480, 120), new(0, -350), Palette.Paper, Palette.PaperShade);

        // The initializer runs before AddComponent is called, so the component already holds its
        // buttons when it joins the node.
        root.AddComponent(new State_Main { classicButton = classic, languageButton = language, quitButton = quit });
        return root;
    }

    // A few faded blocks and balls drifting in the sky: the game's own pieces as a backdrop.
    static void Decorate(Node decor)
    {
        // The fixed seed gives the same sky on every build. Blocks and balls share one sequence,
        // so adding a block or reordering the Range calls moves everything drawn after it.
        var rng = new Rng(7);
        for (int i = 0; i < 14; i++)
        {
            float size = rng.Range(70f, 130f);
            var pos = new Vector2(rng.Range(-320f, 320f), rng.Range(-560f, 600f));
            var block = Ui.Rect(decor, $"Block{i}", new(0.5f, 0.5f), new(size, size), pos);
            // The corner radius scales with the side, 22 for a side of 100; the balls below use
            // half the side, which makes them round. Neither takes pointer hits, so the backdrop
            // cannot swallow a press.
            Ui.Fill(block, BlockColors[i % BlockColors.Length].WithAlpha(0.16f), size * 0.22f).RaycastTarget = false;
            block.LocalRotation = rng.Range(-18f, 18f);
        }
        for (int i = 0; i < 10; i++)
        {
            float size = rng.Range(16f, 30f);
            var pos = new Vector2(rng.Range(-330f, 330f), rng.Range(-600f, 620f));
            Ui.Fill(Ui.Rect(decor, $"Ball{i}", new(0.5f, 0.5f), new(size, size), pos), Color.White.WithAlpha(0.22f), size / 2).RaycastTarget = false;
        }
    }
}
