/*
 * Refits the sprite in each LateUpdate to the camera's visible rectangle, and does nothing without
 * a main camera or a sprite.
 */
using System.Numerics;
using Engine.Graphics;
using Nimbra.Manager;

namespace Tiko.Gameplay;

/// <summary>Keeps a background picture covering everything the camera shows, keeping its proportions.</summary>
public sealed class CoverView : Base
{
    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera || Node.GetComponent<SpriteRenderer>() is not { Sprite: { } sprite } renderer) return;
        var view = camera.VisibleWorld;
        var own = sprite.Region.Size;
        // The larger ratio wins: a 2 × 1 picture in a 4 × 3 view scales by 3 to 6 × 3.
        float scale = MathF.Max(view.Width / own.X, view.Height / own.Y);
        renderer.Size = own * scale;
        Node.Position = new Vector3(view.X + view.Width / 2, view.Y + view.Height / 2, Node.Position.Z);
    }
}
