using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Resources;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Text;

namespace Nimbra.Debugging;

/// <summary>
/// The console's prefab: a translucent dark sheet over the top of the window, above every screen and toast. A header
/// with the frame rate, version and memory; a tool row (clear, save, fold); the log; the command line with its run
/// button. Folded, only the header and the tool row stay, so the game can be played beneath.
/// </summary>
public static class ConsoleLayout
{
    public const string MonoPath = "fonts/DejaVuSansMono";
    const float Width = 704, OpenHeight = 780, FoldedHeight = 172, LineSize = 18;

    // Captions: clear, save log, run, fold, open, the command line's hint.
    const int ClearId = 112100, SaveId = 112101, RunId = 112102, FoldId = 112103, OpenId = 112104, HintId = 112105;

    static readonly Color Sheet = new(0.03f, 0.05f, 0.09f, 0.84f);
    static readonly Color Well = new(0f, 0f, 0f, 0.38f);
    static readonly Color Edge = new(0.45f, 0.95f, 0.55f, 0.55f);
    static readonly Color Soft = new(0.78f, 0.84f, 0.92f);
    static readonly Color Key = new(0.22f, 0.27f, 0.36f, 0.95f);
    static readonly Color Go = new(0.2f, 0.62f, 0.38f);

    public static Font? Mono => Assets.Load<Font>(MonoPath);

    public static void Register()
    {
        if (!Assets.IsPrefab(Console.ResourcePath)) Assets.RegisterPrefab(Console.ResourcePath, Build);
    }

    public static Node Build()
    {
        var root = new Node("Console");
        root.AddComponent<LayoutRect>().Stretch();
        // A layer of its own above everything the game draws, toasts included.
        root.AddComponent(new Canvas { SortingOrder = 1000 });
        var console = new Console();

        var panel = Rect(root, "Panel", new(0.5f, 1), new(Width, OpenHeight), new(0, -8));
        // The sheet lets the pointer through to the screen beneath; only the console's own controls and its log take it.
        Fill(Stretch(panel, "Glow", -2, -2, -2, -2), Edge, 26).RaycastTarget = false;
        Fill(Stretch(panel, "Sheet"), Sheet, 24).RaycastTarget = false;

        // Header: frame rate, version and id, memory.
        var fpsBox = Rect(panel, "Fps", new(0, 1), new(104, 88), new(12, -12), pivot: new(0, 1));
        Fill(fpsBox, Well, 14).RaycastTarget = false;
        console.fpsLabel = Text(Stretch(fpsBox, "Text", 6, 4, 6, 4), "FPS:\n-", 22, Console.StartColor, TextAnchor.MiddleCenter);
        console.infoLabel = Text(Rect(panel, "Info", new(0, 1), new(270, 88), new(128, -12), pivot: new(0, 1)), "", 17, Color.White, TextAnchor.UpperLeft);
        console.systemInfoLabel = Text(Rect(panel, "System", new(0, 1), new(318, 92), new(380, -12), pivot: new(0, 1)), "", 12, Soft, TextAnchor.UpperLeft);

        // Tool row.
        console.clearButton = Pill(panel, "Clear", ClearId, new(12, -112), 130, Key);
        console.saveLogButton = Pill(panel, "SaveLog", SaveId, new(152, -112), 170, Key);
        console.foldButton = Pill(panel, "Fold", FoldId, new(Width - 12 - 130, -112), 130, Key);

        // The log and the command line.
        var body = Stretch(panel, "Body", 0, 0, 0, FoldedHeight);
        console.body = body;
        var view = Stretch(body, "Log", 12, 84, 12, 0);
        Fill(view, Well, 14);
        view.AddComponent<RectMask>();
        var content = view.AddChild("Content");
        var contentRect = content.AddComponent<LayoutRect>();
        contentRect.AnchorMin = new(0, 1);
        contentRect.AnchorMax = new(1, 1);
        contentRect.Pivot = new(0.5f, 1);
        contentRect.SizeDelta = new(0, 10);
        contentRect.AnchoredPosition = Vector2.Zero;
        var template = content.AddChild("Line");
        var lineRect = template.AddComponent<LayoutRect>();
        lineRect.AnchorMin = new(0, 1);
        lineRect.AnchorMax = new(1, 1);
        lineRect.Pivot = new(0.5f, 1);
        lineRect.SizeDelta = new(-20, LineSize * 1.3f);
        lineRect.AnchoredPosition = Vector2.Zero;
        var line = template.AddComponent<Label>();
        line.Font = Mono ?? Fonts.Regular;
        line.FontSize = LineSize;
        line.HorizontalOverflow = HorizontalWrapMode.Wrap;
        line.VerticalOverflow = VerticalWrapMode.Overflow;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = contentRect;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.ScrollSensitivity = 90;
        console.scrollView = scroll;

        var field = Rect(body, "Command", new(0, 0), new(Width - 24 - 132, 62), new(12, 12), pivot: new(0, 0));
        var face = Fill(field, new(0.08f, 0.1f, 0.15f, 0.96f), 14);
        var typed = Text(Stretch(field, "Text", 16, 6, 16, 6), "", 22, Color.White, TextAnchor.MiddleLeft);
        typed.Font = Mono ?? Fonts.Regular;
        typed.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var hint = Text(Stretch(field, "Hint", 16, 6, 16, 6), "", 20, Soft.WithAlpha(0.5f), TextAnchor.MiddleLeft);
        hint.Node.AddComponent(new LocalText { target = hint, stringId = HintId, autoRtl = true });
        var input = field.AddComponent<InputField>();
        input.TargetGraphic = face;
        input.TextComponent = typed;
        input.Placeholder = hint;
        input.CaretColor = Console.StartColor;
        // What was typed stays as typed; a Persian word is drawn shaped, the caret where its next letter goes.
        ShapedInput.Attach(input, text => CommonEx.HasRtl(text));
        console.inputField = input;
        console.runButton = Pill(body, "Run", RunId, new(Width - 12 - 120, 12 + 62), 120, Go, anchorY: 0, height: 62);

        root.AddComponent(console);
        return root;
    }

    /// <summary>Folding shrinks the sheet to its header and turns the fold button into an open button.</summary>
    public static void SetFolded(Console console, bool folded)
    {
        if (console.NodeOrNull?.Find("Panel")?.GetComponent<LayoutRect>() is { } panel)
            panel.SizeDelta = panel.SizeDelta with { Y = folded ? FoldedHeight : OpenHeight };
        if (console.foldButton?.Node.GetComponentInChildren<LocalText>() is { } caption)
        {
            caption.stringId = folded ? OpenId : FoldId;
            caption.SetText(LocalizationService.Get(caption.stringId));
        }
    }

    static Node Rect(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var node = parent.AddChild(name);
        node.AddComponent<LayoutRect>().Place(anchor, size, position, pivot);
        return node;
    }

    static Node Stretch(Node parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var node = parent.AddChild(name);
        node.AddComponent<LayoutRect>().Stretch(left, bottom, right, top);
        return node;
    }

    static Image Fill(Node node, Color color, float radius)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    static Label Text(Node node, string text, float size, Color color, TextAnchor alignment)
    {
        var label = node.AddComponent<Label>();
        label.Font = Mono ?? Fonts.Regular;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        label.Text = text;
        return label;
    }

    /// <summary>A small rounded key with a caption of the string tables, placed by its top-left corner.</summary>
    static Button Pill(Node parent, string name, int captionId, Vector2 topLeft, float width, Color color, float anchorY = 1, float height = 48)
    {
        var node = Rect(parent, name, new(0, anchorY), new(width, height), topLeft, pivot: new(0, 1));
        var face = Fill(node, color, height / 2);
        Fill(Stretch(node, "Shine", 10, height * 0.55f, 10, 4), Color.White.WithAlpha(0.08f), height / 4).RaycastTarget = false;
        var caption = Text(Stretch(node, "Caption", 8, 2, 8, 2), "", 20, Color.White, TextAnchor.MiddleCenter);
        caption.Font = Fonts.Bold;
        node.Find("Caption")!.AddComponent(new LocalText { target = caption, stringId = captionId });
        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.75f, 0.8f, 0.85f) };
        return button;
    }
}
