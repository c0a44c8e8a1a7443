using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Resources;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Text;
using Nimbra.UI;

namespace Tiko.Art;

/// <summary>
/// Small builders for the node trees of screens: every layout is written with these, so panels, captions
/// and buttons look the same everywhere. Sizes are canvas units of the 720×1280 reference.
/// </summary>
public static class Ui
{
    public static Font? Regular => Fonts.Regular;
    public static Font? Bold => Fonts.Bold;

    /// <summary>A text as a label must draw it: shaped while the language is Persian (or when it holds Persian), as it is otherwise.</summary>
    public static string Shape(string text) => LocalizationService.IsPersian || CommonEx.HasRtl(text) ? CommonEx.Persian(text) : text;

    /// <summary>A screen's root: a rectangle stretched over the whole canvas.</summary>
    public static Node Screen(string name)
    {
        var node = new Node(name);
        node.AddComponent<LayoutRect>().Stretch();
        return node;
    }

    /// <summary>A child rectangle anchored at a point of its parent (0..1 each way), with a size and an offset.</summary>
    public static Node Rect(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var node = parent.AddChild(name);
        node.AddComponent<LayoutRect>().Place(anchor, size, position);
        return node;
    }

    /// <summary>A child rectangle stretched over its parent with margins.</summary>
    public static Node Stretch(Node parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var node = parent.AddChild(name);
        node.AddComponent<LayoutRect>().Stretch(left, bottom, right, top);
        return node;
    }

    public static Image Fill(Node node, Color color, float radius = 0)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A picture from the content that keeps its shape and lets the pointer through; clear when it is missing.</summary>
    public static Image Icon(Node node, string path)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = Assets.Load<Sprite>(path);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        if (image.Sprite == null) image.Color = Color.Clear;
        return image;
    }

    /// <summary>A vertical gradient over the whole node, from a small smooth texture.</summary>
    public static Image Gradient(Node node, Color top, Color bottom)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = new Sprite(ProceduralTexture.Generate(4, 128, (_, y) => Color.Lerp(top, bottom, y / 127f), "gradient"));
        return image;
    }

    /// <summary>A rounded panel with a soft shadow beneath it.</summary>
    public static Node Panel(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default,
        Color? color = null, float radius = 36)
    {
        var node = Rect(parent, name, anchor, size, position);
        var shadow = Stretch(node, "Shadow", -6, -14, -6, 2);
        Fill(shadow, Palette.Shadow, radius + 6);
        var face = Stretch(node, "Face");
        Fill(face, color ?? Palette.Paper, radius);
        return node;
    }

    /// <summary>A label showing a text of the string tables.</summary>
    public static Label Caption(Node node, int textId, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter,
        bool bold = false, params object[] args)
    {
        var label = Text(node, "", size, color, alignment, bold);
        node.AddComponent(new LocalText { target = label, stringId = textId, localargs = args.Length > 0 ? args : null });
        return label;
    }

    /// <summary>A label with a text of its own (already in the player's language).</summary>
    public static Label Text(Node node, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var label = node.AddComponent<Label>();
        label.Font = bold ? Bold : Regular;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        // A caption never hides its last line for want of a few pixels of height.
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        label.SetTextAndWrap(text, false, LocalizationService.IsPersian);
        return label;
    }

    /// <summary>A pill-shaped button with a caption, a darker lip beneath and a press tint.</summary>
    public static Button Button(Node parent, string name, int captionId, Vector2 anchor, Vector2 size, Vector2 position,
        Color face, Color lip, Color? textColor = null, float textSize = 40)
    {
        var node = Rect(parent, name, anchor, size, position);
        var lipNode = Stretch(node, "Lip", 0, -10, 0, 0);
        Fill(lipNode, lip, size.Y / 2);
        var faceNode = Stretch(node, "Face");
        var image = Fill(faceNode, face, size.Y / 2);
        var shine = Stretch(faceNode, "Shine", 14, size.Y * 0.52f, 14, 6);
        Fill(shine, Color.White.WithAlpha(0.18f), size.Y / 4).RaycastTarget = false;
        var captionNode = Stretch(faceNode, "Caption", 12, 4, 12, 0);
        Caption(captionNode, captionId, textSize, textColor ?? Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.82f, 0.82f, 0.86f) };
        return button;
    }

    /// <summary>A round icon button with a lip, centred on its position.</summary>
    public static Button RoundButton(Node parent, string name, string icon, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var node = Rect(parent, name, anchor, new(size, size), position);
        node.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0.5f);
        Fill(Stretch(node, "Lip", 0, -7, 0, 0), Palette.Shadow, size / 2).RaycastTarget = false;
        var face = Fill(Stretch(node, "Face"), color, size / 2);
        Icon(Stretch(node, "Icon", size * 0.26f, size * 0.26f, size * 0.26f, size * 0.26f), icon);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.8f, 0.8f, 0.86f) };
        return button;
    }

    /// <summary>Slides and fades a node in when its screen shows, out when it hides.</summary>
    public static UiShowHide ShowHide(Node node, Vector2 showDirection, Vector2 hideDirection, float showDelay = 0, float hideDelay = 0,
        float showAlpha = 0, float hideAlpha = 0) =>
        node.AddComponent(new UiShowHide
        {
            showDirection = showDirection, hideDirection = hideDirection,
            showDelay = showDelay, hideDelay = hideDelay, showAlpha = showAlpha, hideAlpha = hideAlpha,
        });
}
