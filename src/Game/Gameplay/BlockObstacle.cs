/*
 * Contacts only play an animation and send a message; GoDown alone removes the block, and gone
 * keeps that from running twice while the node lingers.
 */
using Engine.Graphics;
using Engine.Physics;
using Tiko.Content;

namespace Tiko.Gameplay;

/// <summary>An indestructible block: balls bounce off it; it leaves only when it stands in the bottom row.</summary>
public sealed class BlockObstacle : BlockBase, ICollisionEnter
{
    public SpriteRenderer? spriter;
    public Animation? animator;
    bool gone;

    public override BlockType Type => BlockType.Obstacle;

    public void OnCollisionEnter(Collision collision)
    {
        if (animator != null && !animator.IsPlaying) animator.Play("BlockHit");
        Messages.Message(RootNode, Messages.Type.OnBlockHit, this);
    }

    public override void GoDown(int step)
    {
        if (gone) return;
        // With a step of 1, a block in row −3 still moves to −4, and the next call removes it.
        if (Position.y >= -3)
        {
            base.GoDown(step);
            return;
        }
        gone = true;
        if (spriter != null) spriter.SortingOrder += 1;
        for (int i = Node.ChildCount - 1; i >= 1; i--) Node.GetChild(i).Destroy();
        // The node stays three more seconds, so the collider goes now and balls stop bouncing off
        // it.
        if (Node.GetComponent<Collider>() is { } collider) Engine.Core.Destruction.Now(collider);
        animator?.Play("BlockDeath");
        Messages.Message(RootNode, Messages.Type.OnBlockDeath, this);
        // BlockManager drops the block from blocks on this message, while GoNextTurn loops over a
        // copy.
        Messages.Broadcast(RootNode, Messages.Type.BlockDead, this);
        Node.Destroy(3f);
    }
}
