/*
 * Turns a character's art into a figure of layered pictures with idle animations. Build lays out
 * bodies, head and items under one root, using Region to convert design-box coordinates into
 * anchors and Picture to add the sprites. It then registers the Nod, Bob and Tilt clips, which
 * find their targets by the names Head and Bodies, and returns a UiCharacter holding the layers.
 * The caller places and shows the figure; the story scene, for one, builds two per character and
 * switches them off at first.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.UI;
using Tiko.Art;
using Character = Tiko.Story.UiCharacterArt.Character;

namespace Tiko.Story;

/// <summary>
/// Builds a character figure: bodies, then the head (faces and eyelids, turning on the neck), then the held
/// items, each picture placed by its region of the design box so the figure scales with its rectangle.
/// </summary>
public static class UiCharacterLayout
{
    /// <summary>The figure's width over its height, as drawn.</summary>
    public const float Aspect = UiCharacterArt.Width / UiCharacterArt.Height;

    /// <summary>
    /// The caller gives only the height; the width follows from Aspect, so the art keeps its
    /// proportions at any size.
    /// </summary>
    public static UiCharacter Build(Node parent, string name, Character who, Vector2 anchor, float height, Vector2 position = default)
    {
        var art = UiCharacterArt.Get(who);
        var box = new RectF(0, 0, UiCharacterArt.Width, UiCharacterArt.Height);
        var root = Ui.Rect(parent, name, anchor, new Vector2(height * Aspect, height), position);

        // The pivot at the bottom centre makes the Bob clip squash and stretch the body from its
        // base, so the feet stay put.
        var bodies = Stretch(root, "Bodies", pivot: new(0.5f, 0));
        foreach (var part in art.Bodies) Picture(bodies, part, box);

        var head = Region(root, "Head", UiCharacterArt.HeadRegion, box);
        // The neck is given in the design box, so the pivot below needs it as a fraction of this
        // region, with y turned over. A neck on the region's bottom edge would give a pivot y of
        // 0.
        var region = UiCharacterArt.HeadRegion;
        // The head nods about the neck, not about its middle.
        head.GetComponent<LayoutRect>()!.Pivot = new((UiCharacterArt.Neck.X - region.X) / region.Width, 1 - (UiCharacterArt.Neck.Y - region.Y) / region.Height);
        var faces = Stretch(head, "Faces");
        // Measured against the head region, not the full box, because the parent here covers just
        // that region.
        foreach (var part in art.Faces) Picture(faces, part, region);
        var lids = Stretch(head, "Eyelids");
        var eyelid = Picture(lids, art.Eyelids, region);

        var items = Stretch(root, "Items");
        // Held items start switched off, unlike bodies and faces.
        foreach (var part in art.Items) Picture(items, part, box).SetActive(false);

        var animation = root.AddComponent<Animation>();
        animation.UseUnscaledTime = true;
        animation.AddClip(Nod());
        animation.AddClip(Bob());
        animation.AddClip(Tilt());
        var idle = root.AddComponent(new SimpleAnimation { target = animation });
        // These names must match the clips added above, since the entry refers to its clip by
        // name.
        idle.animations.Add(new SimpleAnimation.AnimationData { name = "Nod", id = 0, group = 0, chance = 2 });
        idle.animations.Add(new SimpleAnimation.AnimationData { name = "Bob", id = 1, group = 0, chance = 2 });
        idle.animations.Add(new SimpleAnimation.AnimationData { name = "Tilt", id = 2, group = 0, chance = 1 });

        return root.AddComponent(new UiCharacter
        {
            bodies = bodies,
            heads = faces,
            items = items,
            eyes = [eyelid],
            hand = idle,
        });
    }

    static Node Stretch(Node parent, string name, Vector2? pivot = null)
    {
        var node = Ui.Stretch(parent, name);
        if (pivot is { } p) node.GetComponent<LayoutRect>()!.Pivot = p;
        return node;
    }

    /// <summary>A child rectangle covering a region of the parent's design box (y down in the box, y up on screen).</summary>
    static Node Region(Node parent, string name, RectF region, RectF box)
    {
        var node = parent.AddChild(name);
        var rect = node.AddComponent<LayoutRect>();
        // Anchors are fractions of the parent, so the picture scales with it. In a box of 100 by
        // 200, a region with x from 20 to 60 and y from 50 to 100 gives a minimum of (0.2, 0.5)
        // and a maximum of (0.6, 0.75); the region's lower edge supplies the minimum because y is
        // flipped.
        rect.AnchorMin = new((region.X - box.X) / box.Width, 1 - (region.YMax - box.Y) / box.Height);
        rect.AnchorMax = new((region.XMax - box.X) / box.Width, 1 - (region.Y - box.Y) / box.Height);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return node;
    }

    static Node Picture(Node parent, UiCharacterArt.Part part, RectF box)
    {
        // Drops everything up to the first dot, so "a.b" becomes "b". Without a dot IndexOf gives
        // -1, the slice starts at 0 and the whole name is kept.
        var node = Region(parent, part.Name[(part.Name.IndexOf('.') + 1)..], part.Region, box);
        var image = node.AddComponent<Image>();
        image.Sprite = part.Sprite;
        image.RaycastTarget = false;
        return node;
    }

    static AnimationCurve Keys(params (float T, float V)[] keys) => new(keys.Select(k => new Keyframe(k.T, k.V)).ToArray());

    /// <summary>
    /// Starts and ends at 0, so the head comes back upright, turning about the neck pivot set in
    /// Build.
    /// </summary>
    static AnimationClip Nod() => new AnimationClip("Nod").Rotation(Keys((0, 0), (0.18f, -5), (0.42f, 4), (0.62f, -2), (0.8f, 0)), "Head");

    /// <summary>
    /// Scales the Bodies layer alone; head and items are its siblings and keep their shape and
    /// place.
    /// </summary>
    static AnimationClip Bob() => new AnimationClip("Bob")
        .Curve(AnimatedProperty.ScaleY, Keys((0, 1), (0.2f, 0.96f), (0.45f, 1.04f), (0.7f, 1)), "Bodies");

    /// <summary>
    /// The equal keys at 0.3 and 0.9 keep the head tilted for a while before it returns to 0.
    /// </summary>
    static AnimationClip Tilt() => new AnimationClip("Tilt").Rotation(Keys((0, 0), (0.3f, 7), (0.9f, 7), (1.2f, 0)), "Head");
}
