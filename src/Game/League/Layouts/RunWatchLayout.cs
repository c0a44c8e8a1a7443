using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Tiko.Art;
using Tiko.Gameplay;

namespace Tiko.League;

/// <summary>
/// The watch's bar, laid over the playing screen's own buttons below the launch line: whose run it is, the turn and
/// the score on top; back, pause, speed and the progress bar beneath, in reading order.
/// </summary>
public static class RunWatchLayout
{
    const float Height = 124;

    public static UiRunWatch? Attach(State_Playing screen)
    {
        if (screen.Node.Find("Hud") is not { } hud) return null;
        bool rtl = LocalizationService.IsPersian;
        float Side(float x) => rtl ? -x : x;

        var bar = Ui.Rect(hud, "Watch", new(0.5f, 0.5f), new(700, Height), new(0, PlayingLayout.CanvasY(-5.86f) - 2));
        Ui.Fill(Ui.Stretch(bar, "Face"), new Color(0.03f, 0.02f, 0.12f, 0.62f), 30).RaycastTarget = false;

        var heading = Line(bar, "Heading", new(Side(-195), 34), 280, rtl ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, Palette.TextOnDark, bold: true);
        var score = Line(bar, "Score", new(Side(75), 34), 230, TextAnchor.MiddleCenter, Palette.Primary, bold: true);
        var turn = Line(bar, "Turn", new(Side(260), 34), 150, rtl ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight, Palette.TextOnDarkSoft);

        var back = Round(bar, "Back", new(Side(-305), -22));
        Ui.Icon(Ui.Stretch(back.Node, "Icon", 16, 16, 16, 16), "Icons/Back").Node.LocalRotation = rtl ? 180 : 0;
        var pause = Round(bar, "Pause", new(Side(-225), -22));
        var pauseLook = Ui.Stretch(pause.Node, "PauseLook");
        Ui.Fill(Ui.Rect(pauseLook, "Left", new(0.5f, 0.5f), new(9, 26), new(-8, 0)), Palette.TextOnDark, 3).RaycastTarget = false;
        Ui.Fill(Ui.Rect(pauseLook, "Right", new(0.5f, 0.5f), new(9, 26), new(8, 0)), Palette.TextOnDark, 3).RaycastTarget = false;
        var playLook = Ui.Stretch(pause.Node, "PlayLook");
        Ui.Icon(Ui.Stretch(playLook, "Icon", 17, 17, 15, 17), "Icons/Play");
        playLook.SetActive(false);
        var speed = Round(bar, "Speed", new(Side(-145), -22));
        var speedCaption = Ui.Text(Ui.Stretch(speed.Node, "Caption", 0, 3, 0, 0), "×1", 26, Palette.TextOnDark, TextAnchor.MiddleCenter, bold: true);

        var progress = Progress(bar, new(Side(105), -22), rtl);

        return bar.AddComponent(new UiRunWatch
        {
            backButton = back, pauseButton = pause, pauseLook = pauseLook, playLook = playLook, speedButton = speed, speedCaption = speedCaption,
            progress = progress, heading = heading, turnLabel = turn, scoreLabel = score,
        });
    }

    static Label Line(Node bar, string name, Vector2 position, float width, TextAnchor alignment, Color color, bool bold = false)
    {
        var label = Ui.Text(Ui.Rect(bar, name, new(0.5f, 0.5f), new(width, 36), position), "", 24, color, alignment, bold);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return label;
    }

    static Button Round(Node bar, string name, Vector2 position)
    {
        var node = Ui.Rect(bar, name, new(0.5f, 0.5f), new(64, 64), position);
        var face = Ui.Fill(Ui.Stretch(node, "Face"), Color.White.WithAlpha(0.16f), 32);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.82f, 0.82f, 0.86f) };
        return button;
    }

    /// <summary>The progress bar: a track, the part played in the primary colour and a knob; it reads from the reader's side.</summary>
    static Slider Progress(Node bar, Vector2 position, bool rtl)
    {
        var node = Ui.Rect(bar, "Progress", new(0.5f, 0.5f), new(380, 48), position);
        Ui.Fill(Ui.Rect(node, "Track", new(0.5f, 0.5f), new(380, 12)), Color.White.WithAlpha(0.18f), 6).RaycastTarget = false;
        var fillArea = Ui.Rect(node, "FillArea", new(0.5f, 0.5f), new(380, 12));
        var fill = Ui.Stretch(fillArea, "Fill");
        Ui.Fill(fill, Palette.Primary, 6).RaycastTarget = false;
        var handleArea = Ui.Stretch(node, "HandleArea", 14, 0, 14, 0);
        var handle = Ui.Rect(handleArea, "Handle", new(0.5f, 0.5f), new(28, 28));
        var knob = Ui.Fill(Ui.Stretch(handle, "Knob"), Palette.TextOnDark, 14);
        // The whole strip takes the pointer, not only the thin track.
        Ui.Fill(Ui.Stretch(node, "Hit"), Color.Clear);
        var slider = node.AddComponent<Slider>();
        slider.TargetGraphic = knob;
        slider.FillRect = fill.GetComponent<LayoutRect>();
        slider.HandleRect = handle.GetComponent<LayoutRect>();
        slider.Direction = rtl ? SliderDirection.RightToLeft : SliderDirection.LeftToRight;
        return slider;
    }
}
