/*
 * Assembles the playing screen as one node tree and hands its key parts to State_Playing. The
 * walls, floor, blocks, balls, aiming and praise hang under the root in world units, while the
 * heads-up display sits on its own canvas, and CanvasY carries world heights over to it. Build's
 * order matters: the aim hint needs both the controller and the HUD node, and the tutorial needs
 * the HUD. Sizes are tied together too: the floor's top, the launch line and the panel's lower
 * edge share one height, and the walls follow FieldHalfWidth and Ceiling.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Engine.Resources;
using Engine.UI;
using Nimbra.Localization;
using Tiko.Art;
using Tiko.Story;

namespace Tiko.Gameplay;

/// <summary>
/// The playing screen. Its root is the playfield's root, at the world origin: the walls, the aiming surface,
/// the block field and the balls (siblings under "Field"), the aiming controller and the combo display, and the
/// heads-up display on a canvas of its own drawn beneath the popups' canvas.
/// </summary>
public static class PlayingLayout
{
    public const string Path = "Menus/State_Playing";

    /// <summary>Where the camera looks during play: the field plus room for the top bar and the buttons.</summary>
    public static readonly Vector2 CameraCenter = new(0, 0.25f);
    /// <summary>Canvas units per world unit: the camera keeps 7.6 units across the 720-unit column.</summary>
    public const float CanvasPerUnit = 720f / 7.6f;
    public const float FieldHalfWidth = 3.5f, Ceiling = 5.5f;
    /// <summary>
    /// Widens the aim surface: 7 + 2 × 0.3 = 7.6, the width the camera keeps. The wall colliders do
    /// not use it; they are 1 unit thick.
    /// </summary>
    public const float WallThickness = 0.3f;

    /// <summary>The canvas offset from the canvas centre of a world height.</summary>
    public static float CanvasY(float worldY) => (worldY - CameraCenter.Y) * CanvasPerUnit;

    public static Node Build()
    {
        var root = new Node(nameof(State_Playing));
        var background = Background(root);
        var field = PlayDraw.Child(root, "Field");
        Frame(field);
        var blocks = PlayDraw.Child(field, "Blocks");
        blocks.AddComponent<BlockManager>();
        var balls = PlayDraw.Child(field, "Balls");
        balls.Layer = PlayLayers.Floor;
        // The floor's surface: -5 - 0.12 - 0.12 - 0.04 = -5.28. Frame works out the same value as
        // floorY for the panel and the launch line, so change both together. A ball lying on the
        // floor has its centre at -5.16.
        float floorTop = -5 - BallLayout.Diameter * 0.5f - BallLayout.Diameter * 0.5f - 0.04f;
        var floor = balls.AddComponent<BoxCollider>();
        floor.Size = new Vector2(12, 1);
        // The box is 1 high, so its centre goes half a unit below the surface. Its width of 12
        // runs past both walls and leaves no gap at the lower corners.
        floor.Offset = new Vector2(0, floorTop - 0.5f);
        floor.Restitution = 1;
        floor.Friction = 0;
        balls.AddComponent<BallManager>();

        var sparkNode = PlayDraw.Child(field, "ContactSparks");
        var sparks = PlayDraw.Burst(sparkNode, 0, PlayArt.Spark, new MinMax(0.6f, 1.8f), new MinMax(0.1f, 0.2f), new MinMax(0.08f, 0.16f),
            Color.White.WithAlpha(0.85f), PlayDraw.BallOrder + 1);
        sparks.ShapeRadius = 0.02f;
        sparks.Spread = 360;
        // An empty burst list keeps the system quiet by itself: ContactSparks moves the node to a
        // contact and calls Emit, so one emitter serves all the balls.
        sparks.Bursts.Clear();
        sparkNode.AddComponent(new ContactSparks { sparks = sparks });

        var ballsLabelNode = PlayDraw.Child(field, "BallsLabel");
        var ballsLabel = ballsLabelNode.AddComponent<TextRenderer>();
        ballsLabel.Font = Fonts.Bold;
        ballsLabel.Size = 0.3f;
        ballsLabel.Color = Color.White.WithAlpha(0.92f);
        ballsLabel.SortingOrder = PlayDraw.BallOrder + 2;

        var controller = Controller(root);
        Combo(root);

        var hud = Hud(root, out var ability, out var endTurn, out var pause, out var speed);
        var aimHint = AimHint(root, hud, controller);
        var tutorial = UiTutorialLayout.Build(hud, "PlayingTutorial");
        // Each hint's picture stands like a sticker on the balloon's corner and shows what its text is about.
        foreach (var (name, icon) in new[] { ("Hint0", "Icons/Play"), ("Hint1", "Icons/Play") })
        {
            var hint = HintPicture(tutorial.Node, name);
            Ui.Icon(hint, icon);
        }
        // The third picture is put together from the ring and ball sprites that BlockLayouts.Ball
        // also uses, so it resembles a ball block.
        var ballHint = HintPicture(tutorial.Node, "Hint2");
        var ring = Ui.Stretch(ballHint, "Ring").AddComponent<Image>();
        ring.Sprite = PlayArt.BallRing;
        ring.RaycastTarget = false;
        var ball = Ui.Rect(ballHint, "Ball", new(0.5f, 0.5f), new(44, 44)).AddComponent<Image>();
        ball.Sprite = PlayArt.Ball;
        ball.RaycastTarget = false;

        root.AddComponent(new State_Playing
        {
            backgroundImage = background,
            ballsLabel = ballsLabel,
            abilityButton = ability,
            endTurnButton = endTurn,
            speedControl = speed,
            pauseButton = pause,
            tutorial = tutorial,
            aimHint = aimHint,
        });
        return root;
    }

    /// <summary>
    /// Pivoted on its own middle, so (280, 500) from the tutorial's bottom centre places the
    /// picture's centre. It starts inactive and shows nothing until switched on.
    /// </summary>
    static Node HintPicture(Node tutorial, string name)
    {
        var hint = Ui.Rect(tutorial, name, new(0.5f, 0), new(120, 120), new(280, 500));
        hint.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0.5f);
        hint.SetActive(false);
        return hint;
    }

    /// <summary>
    /// The first round's lesson: a touch with the dotted aim line in the field, and a line of text over the empty
    /// lower field. Nothing here catches the pointer.
    /// </summary>
    static AimHint AimHint(Node root, Node hud, PlayerController controller)
    {
        // The hint lives in two places: the line and the touch stand in the world under the root,
        // while the caption is on the HUD canvas. The AimHint component on this node holds both.
        var node = PlayDraw.Child(root, "AimHint");
        var line = PlayDraw.Child(node, "Line").AddComponent<LineRenderer>();
        // Width and dot spacing equal those of the real preview line in Controller, so the lesson
        // looks like actual aiming; keep the two in step.
        line.Style = LineStyle.Dotted;
        line.Width = 0.085f;
        line.DotSpacing = 0.26f;
        line.Color = Color.White;
        line.EndColor = Color.White;
        line.SortingOrder = PlayDraw.AimOrder;
        node.AddComponent<DotMarch>().line = line;
        var touch = PlayDraw.Child(node, "Touch");
        PlayDraw.Sprite(touch, PlayArt.Glow, new Vector2(1.1f, 1.1f), PlayDraw.PraiseOrder, Color.FromHex("#fff3b0"));
        PlayDraw.Sprite(PlayDraw.Child(touch, "Finger"), PlayArt.Disc, new Vector2(0.34f, 0.34f), PlayDraw.PraiseOrder + 1, Color.White);
        PlayDraw.Sprite(PlayDraw.Child(touch, "Ring"), PlayArt.HitRing, new Vector2(0.6f, 0.6f), PlayDraw.PraiseOrder + 1, Color.White);

        // World height -2.6 becomes (-2.6 - 0.25) × 94.74 ≈ -270 canvas units from the centre, so
        // the caption follows the camera constants.
        var pill = Ui.Rect(hud, "AimHintCaption", new(0.5f, 0.5f), new(620, 110), new(0, CanvasY(-2.6f)));
        pill.GetComponent<LayoutRect>()!.Pivot = new(0.5f, 0.5f);
        var group = pill.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        group.Alpha = 0;
        Ui.Fill(pill, new Color(0.03f, 0.02f, 0.12f, 0.55f), 40).RaycastTarget = false;
        var textNode = Ui.Stretch(pill, "Text", 28, 8, 28, 8);
        var label = Ui.Text(textNode, "", 32, Palette.TextOnDark, TextAnchor.MiddleCenter, bold: true);
        var caption = textNode.AddComponent(new LocalText { target = label });
        return node.AddComponent(new AimHint { touch = touch, line = line, captionGroup = group, caption = caption, controller = controller });
    }

    static SpriteRenderer Background(Node root)
    {
        var node = PlayDraw.Child(root, "Background");
        // The colour depends on the row alone, so 4 pixels of width are enough; dividing by 127
        // makes the last of the 128 rows exactly SkyBottom. The size given here holds until
        // CoverView refits the sprite to the camera.
        var sprite = PlayDraw.Sprite(node, new Sprite(ProceduralTexture.Generate(4, 128,
            (_, y) => Color.Lerp(Palette.SkyTop, Palette.SkyBottom, y / 127f), "playing")), new Vector2(7.6f, 13.5f), PlayDraw.BackgroundOrder);
        node.AddComponent<CoverView>();
        return sprite;
    }

    /// <summary>The walls (solid for balls and the aim preview), the ceiling, a soft panel behind the grid and the launch line.</summary>
    static void Frame(Node field)
    {
        // -5.28, the same as floorTop in Build. The panel is then 5.5 + 5.28 = 10.78 high with its
        // centre at y = 0.11.
        float floorY = -5 - BallLayout.Diameter - 0.04f;
        float height = Ceiling - floorY;
        var panel = PlayDraw.Child(field, "Panel", new Vector2(0, (Ceiling + floorY) / 2));
        var face = panel.AddComponent<RoundedRectRenderer>();
        face.Size = new Vector2(2 * FieldHalfWidth, height);
        face.Radius = 0.18f;
        face.Color = new Color(0.02f, 0.01f, 0.1f, 0.28f);
        face.SortingOrder = PlayDraw.FrameOrder;

        // Collider centres sit half a thickness beyond the field's edge: x = -4 with width 1 puts
        // the inner face at -3.5. The drawn strip, 0.06 wide at -3.54, stays just outside the
        // field. At 16 high around 0.5 the walls run from -7.5 to 8.5, past floor and ceiling.
        Wall(field, "LeftWall", new Vector2(-FieldHalfWidth - 0.5f, 0.5f), new Vector2(1, 16), new Vector2(-FieldHalfWidth - 0.04f, (Ceiling + floorY) / 2), new Vector2(0.06f, height));
        Wall(field, "RightWall", new Vector2(FieldHalfWidth + 0.5f, 0.5f), new Vector2(1, 16), new Vector2(FieldHalfWidth + 0.04f, (Ceiling + floorY) / 2), new Vector2(0.06f, height));
        // A width of 9 reaches the outer faces of both walls at ±4.5, closing the upper corners.
        // The drawn bar's extra 0.14 takes it to ±3.57, flush with the outer edges of the side
        // strips.
        Wall(field, "Ceiling", new Vector2(0, Ceiling + 0.5f), new Vector2(9, 1), new Vector2(0, Ceiling + 0.04f), new Vector2(2 * FieldHalfWidth + 0.14f, 0.06f));

        var line = PlayDraw.Child(field, "LaunchLine").AddComponent<LineRenderer>();
        line.From = new Vector2(-FieldHalfWidth, floorY);
        line.To = new Vector2(FieldHalfWidth, floorY);
        line.Width = 0.035f;
        line.Color = Color.White.WithAlpha(0.22f);
        line.SortingOrder = PlayDraw.FrameOrder + 1;

        // A trigger, so balls do not bounce off it, on a layer of its own. It runs from -7.5 to
        // 8.5 and so also takes in the space above the ceiling and below the launch line.
        var aim = PlayDraw.Child(field, "AimSurface");
        aim.Layer = PlayLayers.AimSurface;
        var surface = aim.AddComponent<BoxCollider>();
        surface.Size = new Vector2(2 * FieldHalfWidth + 2 * WallThickness, 16);
        surface.Offset = new Vector2(0, 0.5f);
        surface.IsTrigger = true;
    }

    /// <summary>
    /// Makes two siblings, a solid box that is not drawn and a strip that is only drawn. Their
    /// places and sizes are independent, so moving a wall means changing both pairs of arguments.
    /// </summary>
    static void Wall(Node field, string name, Vector2 center, Vector2 size, Vector2 drawAt, Vector2 drawSize)
    {
        var node = PlayDraw.Child(field, name, center);
        node.Layer = PlayLayers.Wall;
        var box = node.AddComponent<BoxCollider>();
        box.Size = size;
        box.Restitution = 1;
        box.Friction = 0;
        var look = PlayDraw.Child(field, name + "Look", drawAt).AddComponent<RoundedRectRenderer>();
        look.Size = drawSize;
        look.Radius = 0.03f;
        look.Color = Color.White.WithAlpha(0.3f);
        look.SortingOrder = PlayDraw.FrameOrder + 2;
    }

    static PlayerController Controller(Node root)
    {
        var node = PlayDraw.Child(root, "Controller");
        var arrow = PlayDraw.Child(node, "Arrow");
        var arrowSprite = PlayDraw.Sprite(arrow, PlayArt.Arrow, new Vector2(3.2f, 1.1f), PlayDraw.BallOrder + 1, Color.White.WithAlpha(0.9f));
        _ = arrowSprite;
        var line = PlayDraw.Child(node, "PreviewLine").AddComponent<LineRenderer>();
        line.Style = LineStyle.Dotted;
        line.Width = 0.085f;
        line.DotSpacing = 0.26f;
        line.Color = Color.White.WithAlpha(0.95f);
        line.EndColor = Color.White.WithAlpha(0.55f);
        line.SortingOrder = PlayDraw.AimOrder;
        // The reflected line below gets no DotMarch, so its dots stand still. DotMarch runs on
        // unscaled time, so these keep moving when game time is slowed or stopped.
        node.AddComponent<DotMarch>().line = line;
        var reflect = PlayDraw.Child(node, "PreviewReflect").AddComponent<LineRenderer>();
        reflect.Style = LineStyle.Dotted;
        reflect.Width = 0.07f;
        reflect.DotSpacing = 0.26f;
        reflect.Color = Color.White.WithAlpha(0.5f);
        reflect.EndColor = Color.White.WithAlpha(0);
        reflect.SortingOrder = PlayDraw.AimOrder;
        var ghost = PlayDraw.Child(node, "PreviewBall");
        // Sized from the ball's diameter so the ghost follows a change of it: a glow of 0.24 × 2.6
        // = 0.624 under a ring of 0.24 × 1.1 = 0.264.
        PlayDraw.Sprite(ghost, PlayArt.Glow, new Vector2(BallLayout.Diameter, BallLayout.Diameter) * 2.6f, PlayDraw.AimOrder, Color.White.WithAlpha(0.35f));
        PlayDraw.Sprite(PlayDraw.Child(ghost, "Ring"), PlayArt.GhostBall, new Vector2(BallLayout.Diameter, BallLayout.Diameter) * 1.1f, PlayDraw.AimOrder + 1,
            Color.White);
        return node.AddComponent(new PlayerController { previewArrow = arrow, previewLine = line, previewReflect = reflect, previewBall = ghost });
    }

    /// <summary>
    /// Text ids by effect index. PraiseColors runs parallel to it, and the loop in Combo reads both
    /// up to index 8, so each needs at least nine entries.
    /// </summary>
    static readonly int[] PraiseIds = { 111272, 111282, 111283, 111284, 111285, 111286, 111287, 111288, 111289 };
    static readonly Color[] PraiseColors =
    {
        Color.FromHex("#fef08a"), Color.FromHex("#fde047"), Color.FromHex("#fcd34d"), Color.FromHex("#fdba74"),
        Color.FromHex("#fb923c"), Color.FromHex("#f472b6"), Color.FromHex("#c084fc"), Color.FromHex("#67e8f9"),
        Color.FromHex("#86efac"),
    };

    /// <summary>Nine praise effects: a word that pops and fades over a burst of stars.</summary>
    static void Combo(Node root)
    {
        // Child order is a contract: the Combo component uses the effect index from its table as a
        // child index of this node, and its Awake hides every child. Another child placed among
        // these would shift the effects.
        var node = PlayDraw.Child(root, "Combo");
        for (int i = 0; i < 9; i++)
        {
            var effect = PlayDraw.Child(node, "Praise" + i);
            // Later effects are grander: from first to last the stars go from 10 to 26, their top
            // speed from 3.5 to 5.9 and the word's size from 0.55 to 0.79.
            var stars = PlayDraw.Burst(effect, 10 + i * 2, PlayArt.Spark, new MinMax(1.5f, 3.5f + i * 0.3f), new MinMax(0.15f, 0.3f),
                new MinMax(0.4f, 0.7f), PraiseColors[i], PlayDraw.PraiseOrder);
            // Unscaled, like the clip below and Combo's default clock, so the praise keeps its
            // pace when the game's speed changes.
            stars.UseUnscaledTime = true;
            var word = PlayDraw.Number(effect, "Word", Vector2.Zero, 0.55f + i * 0.03f, PlayDraw.PraiseOrder + 1);
            word.Color = PraiseColors[i];
            word.Node.AddComponent(new PraiseWord { textId = PraiseIds[i] });
            // Must sit on the effect node beside the particle system, because Combo.Display looks
            // for both there with GetComponent.
            var clip = effect.AddComponent<Animation>();
            clip.UseUnscaledTime = true;
            // The word overshoots to 1.25, settles at 1 by 0.22 s, then fades from 0.7 s to 0.95
            // s; the last track switches off at 1 s, once the word is gone.
            clip.AddClip(new AnimationClip("Praise")
                .Scale(PlayDraw.Keys((0, 0.2f), (0.12f, 1.25f), (0.22f, 1f), (0.75f, 1f), (0.95f, 0.8f)), "Word")
                .Alpha(PlayDraw.Keys((0, 1), (0.7f, 1), (0.95f, 0)), "Word")
                .Position(PlayDraw.Keys((0, 0)), PlayDraw.Keys((0, 0), (0.95f, 0.35f)), "Word")
                .Active("", (0, true), (1f, false)));
        }
        node.AddComponent<Combo>();
    }

    // ---- heads-up display -----------------------------------------------------------------------

    static Node Hud(Node root, out Button ability, out Button endTurn, out Button pause, out SpeedControl speed)
    {
        var hud = root.AddChild("Hud");
        hud.AddComponent<LayoutRect>();
        // Beneath the popups' canvas, which the manager keeps at order 0.
        hud.AddComponent(new Canvas { SortingOrder = -1 });

        // (6.25 - 0.25) × 94.74 ≈ 568 canvas units above the centre. The bar is 118 units, about
        // 1.25 world units, high, so its lower edge is near 5.63, just over the ceiling at 5.5.
        float barY = CanvasY(6.25f);
        var bar = Ui.Rect(hud, "TopBar", new(0.5f, 0.5f), new(700, 118), new(0, barY));
        Ui.ShowHide(bar, new(0, -0.3f), new(0, -0.3f));
        Ui.Fill(Ui.Stretch(bar, "Face"), new Color(0.03f, 0.02f, 0.12f, 0.42f), 30).RaycastTarget = false;
        pause = RoundButton(bar, "Pause", "Icons/Settings", new(0, 0.5f), new(62, 0));
        MissionLayout.Build(bar);

        // About -579. The strip is 84 units, some 0.89 world units, high, so its top is near
        // -5.42, just under the launch line at -5.28.
        float buttonY = CanvasY(-5.86f);
        var bottom = Ui.Rect(hud, "Bottom", new(0.5f, 0.5f), new(700, 84), new(0, buttonY));
        Ui.ShowHide(bottom, new(0, 0.3f), new(0, 0.3f), showDelay: 0.1f);
        endTurn = PillButton(bottom, "EndTurn", 111279, "Icons/Play", new(0, 0.5f), new(135, 0), Palette.Paper, Palette.PaperShade, Palette.Ink);
        speed = SpeedButton(bottom);

        var abilityNode = Ui.Rect(bottom, "Ability", new(1, 0.5f), new(240, 80), new(-135, 0));
        // Two complete looks fill the same button with the same caption and icon; they differ in
        // colours, and just the Warn one pulses.
        var normal = PillLook(abilityNode, "Normal", 111281, "Icons/Bomb", Palette.Secondary, Palette.SecondaryDeep, Palette.TextOnDark);
        var warn = PillLook(abilityNode, "Warn", 111281, "Icons/Bomb", Palette.Danger, Palette.DangerDeep, Palette.TextOnDark);
        warn.Node.AddComponent<Pulse>();
        ability = abilityNode.AddComponent<Button>();
        ability.TargetGraphic = normal;
        ability.Colors = ColorBlock.Default with { Pressed = new Color(0.82f, 0.82f, 0.86f) };
        return hud;
    }

    /// <summary>The fast-forward button beside the end-turn pill, where the boosters stand between turns: a round face showing the speed.</summary>
    static SpeedControl SpeedButton(Node parent)
    {
        // Each radius is half its width, which rounds the ends fully: 42 for the 84-unit face, 45
        // for the shadow, which is 3 units wider on each side.
        var node = Ui.Rect(parent, "Speed", new(0.5f, 0.5f), new(84, 84), new(110, 0));
        Ui.Fill(Ui.Stretch(node, "Shadow", -3, -8, -3, 1), Palette.Shadow, 45).RaycastTarget = false;
        var face = Ui.Fill(Ui.Stretch(node, "Face"), Color.White.WithAlpha(0.14f), 42);
        var caption = Ui.Text(Ui.Stretch(node, "Caption", 0, 4, 0, 0), "×1", 32, Palette.TextOnDark, TextAnchor.MiddleCenter, bold: true);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.82f, 0.82f, 0.86f) };
        var control = node.AddComponent(new SpeedControl { button = button, caption = caption, face = face });
        // Shown while a turn runs.
        node.SetActive(false);
        return control;
    }

    static Button RoundButton(Node parent, string name, string icon, Vector2 anchor, Vector2 position)
    {
        var node = Ui.Rect(parent, name, anchor, new(92, 92), position);
        var face = Ui.Fill(Ui.Stretch(node, "Face"), Color.White.WithAlpha(0.14f), 46);
        Ui.Icon(Ui.Stretch(node, "Icon", 18, 18, 18, 18), icon);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        return button;
    }

    /// <summary>
    /// Fills its parent, so the parent sets the size; the radius of 40 gives round ends on the
    /// 80-high buttons that use it. Lip and shine ignore the pointer, and the face is returned so
    /// the caller can make it the button's target graphic.
    /// </summary>
    static Image PillLook(Node parent, string name, int captionId, string icon, Color face, Color lip, Color text)
    {
        var look = Ui.Stretch(parent, name);
        Ui.Fill(Ui.Stretch(look, "Lip", 0, -7, 0, 0), lip, 40).RaycastTarget = false;
        var image = Ui.Fill(Ui.Stretch(look, "Face"), face, 40);
        Ui.Fill(Ui.Stretch(look, "Shine", 16, 44, 16, 5), Color.White.WithAlpha(0.16f), 18).RaycastTarget = false;
        Ui.Icon(Ui.Rect(look, "Icon", new(0, 0.5f), new(54, 54), new(40, 2)), icon);
        Ui.Caption(Ui.Stretch(look, "Caption", 70, 4, 12, 0), captionId, 30, text, TextAnchor.MiddleCenter, bold: true);
        return image;
    }

    static Button PillButton(Node parent, string name, int captionId, string icon, Vector2 anchor, Vector2 position, Color face, Color lip, Color text)
    {
        var node = Ui.Rect(parent, name, anchor, new(240, 80), position);
        var image = PillLook(node, "Look", captionId, icon, face, lip, text);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.82f, 0.82f, 0.86f) };
        return button;
    }
}
