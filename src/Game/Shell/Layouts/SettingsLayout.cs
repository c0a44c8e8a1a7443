/*
 * Builds the settings popup's node tree and hands its controls to a Popup_Settings component.
 * Build lays a dim over the screen, then the card with its contents from top to bottom, then the
 * Resume and Leave pills, which are children of the root and so slide in on their own delays.
 * CloseButton, Switch, Pill and Row each make one kind of control and return its Button or Toggle;
 * Switch also gives back the label of its state. Popup_Settings is attached last, when the
 * controls exist.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Tiko.Art;
using Tiko.Widgets;

namespace Tiko.Shell;

/// <summary>
/// The settings card: a coloured title band with a close button, two big round switches for music and
/// sound, the language as two pills, rows for the survey, support and starting over, and the version in
/// small print. Over a round a "back to the game" pill waits beneath the card.
/// </summary>
public static class SettingsLayout
{
    public const string Path = "Menus/Popup_Settings";

    /// <summary>
    /// Lift raises the card to leave room for the two pills beneath it, which are placed from Lift
    /// and Height. The card's contents sit at fixed offsets from its top, except the version line,
    /// which is measured from the bottom, so a new Height changes the space between them.
    /// </summary>
    const float Width = 620, Height = 1010, Lift = 30;
    /// <summary>
    /// With a gap of 20 these fill the card's width less 50 at each end: 330 + 20 + 170 = 620 -
    /// 100.
    /// </summary>
    const float ResumeWidth = 330, LeaveWidth = 170;

    public static Node Build()
    {
        var root = Ui.Screen(nameof(Popup_Settings));
        // The dim takes every touch, so nothing of a paused round can be aimed at through it.
        var dim = Ui.Stretch(root, "Dim");
        Ui.Fill(dim, Palette.Dim.WithAlpha(0.7f));
        // Zero offsets keep the dim in place while the card slides; moving it would bare an edge
        // of the screen.
        Ui.ShowHide(dim, Vector2.Zero, Vector2.Zero);

        var panel = Ui.Panel(root, "Panel", new(0.5f, 0.5f), new(Width, Height), new(0, Lift));
        Ui.ShowHide(panel, new(0, -0.35f), new(0, -0.35f), showDelay: 0.05f);

        var band = Ui.Rect(panel, "Band", new(0.5f, 1), new(Width, 124), new(0, 0));
        band.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 1);
        Ui.Gradient(band, Color.FromHex("#7d6bff"), Palette.SecondaryDeep).CornerRadius = 36;
        // The band's radius of 36 rounds its lower corners too; this strip, 40 tall and in the
        // gradient's lower colour, squares them so the band ends in a straight line.
        Ui.Fill(Ui.Rect(band, "Square", new(0.5f, 0), new(Width, 40), new(0, 0)), Palette.SecondaryDeep).RaycastTarget = false;
        // The close button reaches 22 + 84 = 106 in from the right, so an inset of 110 clears it;
        // the same inset on the left keeps the title centred.
        var title = Ui.Caption(Ui.Stretch(band, "Title", 110, 8, 110, 8), Popup_Settings.TitleSettings, 50, Palette.TextOnDark, bold: true);
        var close = CloseButton(band);

        var music = Switch(panel, "Music", "Icons/Music", 111881, -140, Color.FromHex("#38bdf8"), Color.FromHex("#0b84c4"), out var musicState);
        var sound = Switch(panel, "Sound", "Icons/Sound", 111882, 140, Color.FromHex("#fb7185"), Palette.DangerDeep, out var soundState);

        Ui.Caption(Ui.Rect(panel, "LanguageCaption", new(0.5f, 1), new(540, 44), new(0, -440)), 111883, 30, Palette.InkSoft, bold: true);
        // Persian stands on the right, where its reader looks first, in either language.
        var persian = Pill(panel, "Persian", 111884, 132);
        var english = Pill(panel, "English", 111885, -132);

        // Rows are 92 tall and 104 apart, which leaves 12 between them; a row added or moved needs
        // the offsets of those below it changed by hand.
        var survey = Row(panel, "Survey", "Icons/Survey", 111886, -610, Palette.Secondary, Color.FromHex("#f1efff"));
        var support = Row(panel, "Support", "Icons/Mail", 111887, -714, Color.FromHex("#22b8cf"), Color.FromHex("#eafaff"));
        var reset = Row(panel, "Reset", "Icons/Reset", 111888, -818, Palette.Danger, Color.FromHex("#fff0f2"));

        var versionNode = Ui.Rect(panel, "Version", new(0.5f, 0), new(540, 36), new(0, 26));
        versionNode.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0);
        var versionLabel = Ui.Text(versionNode, "", 24, Palette.InkSoft);
        var version = versionNode.AddComponent(new LocalText { target = versionLabel, stringId = 111889, localargs = new object[] { "" } });

        // Back to the game at the reader's side, leaving the round beside it: both reachable with the mouse.
        var resumeNode = Ui.Rect(root, "Resume", new(0.5f, 0.5f), new(ResumeWidth, 116), new(-Width / 2 + 50 + ResumeWidth / 2, Lift - Height / 2 - 78));
        resumeNode.AddComponent<UiLeadingSide>();
        Ui.ShowHide(resumeNode, new(0, -0.4f), new(0, -0.4f), showDelay: 0.12f);
        var resume = Ui.Button(resumeNode, "Button", 111894, new(0.5f, 0.5f), new(ResumeWidth, 116), Vector2.Zero, Palette.Primary, Palette.PrimaryDeep, textSize: 36);
        // Room for the play icon on either side keeps the caption centred in both reading directions.
        var resumeCaption = resume.Node.Find("Face/Caption")!.GetComponent<LayoutRect>()!;
        resumeCaption.OffsetMin += new Vector2(60, 0);
        resumeCaption.OffsetMax -= new Vector2(60, 0);
        var play = Ui.Rect(resume.Node.Find("Face")!, "Icon", new(0, 0.5f), new(60, 60), new(28, 0));
        Ui.Icon(play, "Icons/Play");
        play.AddComponent<UiLeadingSide>();

        // Resume runs from -260 to 70 and Leave from 90 to 260, a gap of 20. Both centre on 30 -
        // 505 - 78 = -553, so their tops are at -495, 20 below the card's lower edge at -475.
        var leaveNode = Ui.Rect(root, "Leave", new(0.5f, 0.5f), new(LeaveWidth, 116), new(Width / 2 - 50 - LeaveWidth / 2, Lift - Height / 2 - 78));
        // Both pills have to change sides together, or one would cover the other.
        leaveNode.AddComponent<UiLeadingSide>();
        Ui.ShowHide(leaveNode, new(0, -0.4f), new(0, -0.4f), showDelay: 0.16f);
        var leave = Ui.Button(leaveNode, "Button", Popup_Settings.LeaveCaption, new(0.5f, 0.5f), new(LeaveWidth, 116), Vector2.Zero, Palette.Danger, Palette.DangerDeep, Palette.TextOnDark, textSize: 34);

        // The component is attached with its fields already set, so the nodes they point to must
        // be built above this point.
        root.AddComponent(new Popup_Settings
        {
            musicToggle = music, soundToggle = sound, musicState = musicState, soundState = soundState,
            resetButton = reset, surveyButton = survey, supportButton = support,
            persianButton = persian, englishButton = english,
            closeButton = close, resumeButton = resume, leaveButton = leave,
            titleLabel = title.Node.GetComponent<LocalText>(), versionLabel = version,
        });
        return root;
    }

    static Button CloseButton(Node band)
    {
        var node = Ui.Rect(band, "Close", new(1, 0.5f), new(84, 84), new(-22, 4));
        // With the pivot on the right edge, the -22 is the margin between the button and the
        // band's end.
        node.GetComponent<LayoutRect>()!.Pivot = new(1, 0.5f);
        var face = Ui.Fill(Ui.Stretch(node, "Face"), Color.White.WithAlpha(0.22f), 42);
        Ui.Icon(Ui.Stretch(node, "Icon", 14, 14, 14, 14), "Icons/Close");
        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        return button;
    }

    /// <summary>A big round switch: the coloured face with its icon, greyed and struck through while muted.</summary>
    static Toggle Switch(Node panel, string name, string icon, int captionId, float x, Color face, Color lip, out LocalText state)
    {
        const float size = 164;
        var node = Ui.Rect(panel, name, new(0.5f, 1), new(size, size), new(x, -150));
        Ui.Fill(Ui.Stretch(node, "Shadow", -4, -16, -4, 0), Palette.Shadow, size / 2 + 4).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(node, "Lip", 0, -9, 0, 0), lip, size / 2);
        var faceImage = Ui.Fill(Ui.Stretch(node, "Face"), face, size / 2);
        Ui.Fill(Ui.Stretch(node, "Shine", 20, size * 0.55f, 20, 8), Color.White.WithAlpha(0.22f), size / 4).RaycastTarget = false;
        Ui.Icon(Ui.Rect(node, "Icon", new(0.5f, 0.5f), new(size * 0.56f, size * 0.56f)), icon);
        // What marks the muted state hangs from this one node, drawn over the coloured face, so
        // switching the node shows or hides it as a whole. The wash reaches 9 further down to
        // cover the lip as well, and lets touches through to the face.
        var muted = Ui.Stretch(node, "Muted");
        Ui.Fill(Ui.Stretch(muted, "Wash", 0, -9, 0, 0), Color.FromHex("#8e8aa8").WithAlpha(0.82f), size / 2).RaycastTarget = false;
        Ui.Icon(Ui.Rect(muted, "Icon", new(0.5f, 0.5f), new(size * 0.56f, size * 0.56f)), icon).Color = Color.White.WithAlpha(0.75f);
        Ui.Icon(Ui.Rect(muted, "Stroke", new(0.5f, 0.5f), new(size * 0.7f, size * 0.7f)), "Icons/Muted");

        Ui.Caption(Ui.Rect(node, "Caption", new(0.5f, 0), new(240, 48), new(0, -50)), captionId, 34, Palette.Ink, bold: true);
        var chip = Ui.Rect(node, "State", new(0.5f, 0), new(120, 40), new(0, -98));
        Ui.Fill(chip, Palette.PaperShade, 20).RaycastTarget = false;
        var stateLabel = Ui.Text(chip, "", 26, Palette.InkSoft, bold: true);
        // The label starts on StateOn and goes back through the out parameter, so Build can give
        // it to Popup_Settings alongside the toggle.
        state = chip.AddComponent(new LocalText { target = stateLabel, stringId = Popup_Settings.StateOn });

        var toggle = node.AddComponent<Toggle>();
        toggle.TargetGraphic = faceImage;
        toggle.Colors = ColorBlock.Default with { Pressed = new Color(0.82f, 0.82f, 0.86f) };
        return toggle;
    }

    /// <summary>A language pill: plain, with a bright face of its own shown while it is the language in use.</summary>
    static Button Pill(Node panel, string name, int captionId, float x)
    {
        var node = Ui.Rect(panel, name, new(0.5f, 1), new(240, 86), new(x, -494));
        Ui.Fill(Ui.Stretch(node, "Lip", 0, -7, 0, 0), Palette.PaperShade, 43);
        var face = Ui.Fill(Ui.Stretch(node, "Face"), Color.FromHex("#f3f1ff"), 43);
        Ui.Caption(Ui.Stretch(node, "Caption", 10, 2, 10, 0), captionId, 34, Palette.InkSoft, bold: true);
        // Chosen repeats the lip, face and caption because it covers the plain ones, and both
        // captions take the same id. Its fills ignore touches, so a tap still reaches the plain
        // face beneath.
        var chosen = Ui.Stretch(node, "Chosen");
        Ui.Fill(Ui.Stretch(chosen, "Lip", 0, -7, 0, 0), Palette.SecondaryDeep, 43).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(chosen, "Face"), Palette.Secondary, 43).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(chosen, "Shine", 16, 46, 16, 6), Color.White.WithAlpha(0.18f), 20).RaycastTarget = false;
        Ui.Caption(Ui.Stretch(chosen, "Caption", 10, 2, 10, 0), captionId, 34, Palette.TextOnDark, bold: true);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.85f, 0.85f, 0.9f) };
        return button;
    }

    /// <summary>A wide row: a coloured disc with its icon at the reader's side and the caption in the middle.</summary>
    static Button Row(Node panel, string name, string icon, int captionId, float y, Color accent, Color tint)
    {
        var node = Ui.Rect(panel, name, new(0.5f, 1), new(540, 92), new(0, y));
        Ui.Fill(Ui.Stretch(node, "Lip", 0, -6, 0, 0), Palette.PaperShade, 30);
        var face = Ui.Fill(Ui.Stretch(node, "Face"), tint, 30);
        var disc = Ui.Rect(node, "Disc", new(0, 0.5f), new(68, 68), new(14, 0));
        // Measured from its left edge the disc covers 14 to 82, so the caption's inset of 96
        // clears it; the caption has that inset on both sides because the disc can stand on
        // either.
        disc.GetComponent<LayoutRect>()!.Pivot = new(0, 0.5f);
        Ui.Fill(disc, accent, 34).RaycastTarget = false;
        Ui.Icon(Ui.Stretch(disc, "Icon", 12, 12, 12, 12), icon);
        disc.AddComponent<UiLeadingSide>();
        Ui.Caption(Ui.Stretch(node, "Caption", 96, 2, 96, 0), captionId, 34, Palette.Ink, bold: true);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.88f, 0.88f, 0.92f) };
        return button;
    }
}
