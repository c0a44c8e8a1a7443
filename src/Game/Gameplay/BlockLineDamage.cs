using System.Numerics;
using Engine.Graphics;
using Engine.Physics;
using Tiko.Content;

namespace Tiko.Gameplay;

/// <summary>
/// A numbered block that, on every ordinary hit (its fatal one included), takes one point from every plain
/// numbered block of its row or column. The bomb's and missile's 999999 are beyond its health and hit it alone.
/// </summary>
public abstract class BlockLineDamage : BlockValue, IBlockSetup
{
    public ParticleSystem? effects;
    public RaycastHit[] results = new RaycastHit[20];

    /// <summary>The direction of its line; the test runs ten units each way.</summary>
    protected abstract Vector2 Axis { get; }

    public BlockLineDamage Setup(int health)
    {
        ItemIndex = -1;
        Health = Math.Max(health, 1);
        ShowHealth(Health);
        return this;
    }

    // The damage kinds keep the look of their own picture.
    public override BlockValue Setup(int itemIndex, int health) => Setup(health);

    void IBlockSetup.Setup(int health) => Setup(health);

    public override void Hit(int damage)
    {
        if (Health <= 0) return;
        if (Health >= damage)
        {
            var at = Node.Position2D;
            int n = Runtime.Physics.LinecastAll(at - Axis * 10, at + Axis * 10, results, PlayLayers.BlockMask);
            for (int i = 0; i < n; i++)
                if (results[i].Collider.NodeOrNull?.GetComponent<BlockValue>() is { Type: BlockType.Value } other && other != this)
                    other.Hit(1);
            if (effects != null && !effects.IsPlaying) effects.Play(withChildren: true);
        }
        base.Hit(damage);
    }
}

public sealed class BlockHorizontalDamage : BlockLineDamage
{
    public override BlockType Type => BlockType.HorizontalDamage;
    protected override Vector2 Axis => Vector2.UnitX;
}

public sealed class BlockVerticalDamage : BlockLineDamage
{
    public override BlockType Type => BlockType.VerticalDamage;
    protected override Vector2 Axis => Vector2.UnitY;
}
