using Engine.Physics;

namespace Tiko.Gameplay;

/// <summary>
/// The playfield's physics layers. The aiming ray sees only the aiming surface; the aim preview sees walls and
/// blocks; the damage lines see blocks. Balls meet walls, blocks and the floor, never each other.
/// </summary>
public static class PlayLayers
{
    public const int AimSurface = 8;
    public const int Wall = 9;
    public const int Ball = 10;
    public const int Block = 11;
    public const int Floor = 12;

    public const int AimMask = 1 << AimSurface;                  // 256
    public const int PreviewMask = (1 << Wall) | (1 << Block);   // 2560
    public const int BlockMask = 1 << Block;                     // 2048

    /// <summary>Sets the collision matrix of a world for a round (idempotent).</summary>
    public static void Configure(PhysicsWorld physics)
    {
        for (int layer = 0; layer < 32; layer++)
        {
            physics.SetLayerCollision(AimSurface, layer, false);
            physics.SetLayerCollision(Ball, layer, layer is Wall or Block or Floor);
        }
        // Static pieces never meet one another anyway; keeping them apart spares the broad phase.
        physics.SetLayerCollision(Wall, Block, false);
        physics.SetLayerCollision(Wall, Floor, false);
        physics.SetLayerCollision(Block, Floor, false);
        physics.SetLayerCollision(Block, Block, false);
        physics.SetLayerCollision(Wall, Wall, false);
    }
}
