using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Tiko.Art;

namespace Tiko.Profiles;

/// <summary>An avatar in a round frame: the ball skin as the head and a tuft of hair that turns around it.</summary>
public static class UiAvatarLayout
{
    public static UiAvatar Build(Node parent, string name, Vector2 anchor, float size, Vector2 position = default)
    {
        var root = Ui.Rect(parent, name, anchor, new(size, size), position);
        Ui.Fill(Ui.Stretch(root, "Shadow", -3, -7, -3, 1), Palette.Shadow, size / 2 + 3).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(root, "Frame"), Palette.Paper, size / 2).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(root, "Inside", size * 0.06f, size * 0.06f, size * 0.06f, size * 0.06f), Palette.SkyTop, size * 0.44f).RaycastTarget = false;

        float headSize = size * 0.62f;
        var head = Ui.Rect(root, "Head", new(0.5f, 0.5f), new(headSize, headSize), new(0, -size * 0.05f));
        var headImage = head.AddComponent<Image>();
        headImage.PreserveAspect = true;
        headImage.RaycastTarget = false;

        // Pivoted below itself, at the head's centre, so turning it moves the tuft around the head.
        var hair = Ui.Rect(head, "Hair", new(0.5f, 0.5f), new(headSize * 0.42f, headSize * 0.26f));
        var hairRect = hair.GetComponent<LayoutRect>()!;
        hairRect.Pivot = new(0.5f, -1.45f);
        var hairImage = Ui.Fill(hair, Color.White, headSize * 0.13f);
        hairImage.RaycastTarget = false;

        return root.AddComponent(new UiAvatar { head = headImage, hair = hairImage });
    }
}
