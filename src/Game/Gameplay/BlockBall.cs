using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Tiko.Content;

namespace Tiko.Gameplay;

/// <summary>
/// An extra ball waiting on the field: a ball passing through it (it is a trigger) consumes it and the ball
/// manager adds a ball to the stream. Consumed any other way (the bottom row, the bomb, the missile) it gives none.
/// </summary>
public sealed class BlockBall : BlockBase, ITriggerEnter
{
    public SpriteRenderer? ballSpriter;
    public SpriteRenderer? blockSpriter;
    public bool IsPregnant;
    public bool released;

    public override BlockType Type => BlockType.Ball;

    protected override void Start()
    {
        IsPregnant = true;
        var sprite = GlobalFactory.Balls.GetSprite(PlayModel.ballId);
        if (ballSpriter != null && sprite != null) ballSpriter.Sprite = sprite;
        if (blockSpriter != null) blockSpriter.Color = PictureColors.Average(sprite ?? ballSpriter?.Sprite);
    }

    protected override void Update()
    {
        if (blockSpriter != null) blockSpriter.Node.LocalRotation += 90 * Runtime.Clock.DeltaTime;
    }

    public void Hit(bool pregnant)
    {
        if (released) return;
        IsPregnant = pregnant;
        released = true;
        PlayModel.result.totalBalls += 1;
        if (Node.GetComponent<Collider>() is { } collider) Destruction.Now(collider);
        Messages.Message(RootNode, Messages.Type.OnBlockDeath, this);
        Messages.Broadcast(RootNode, Messages.Type.BlockDead, this);
        Node.Destroy();
    }

    public void OnTriggerEnter(Collider other) => Hit(true);

    public override void GoDown(int step)
    {
        if (released) return;
        if (Position.y < -3) Hit(false);
        else base.GoDown(step);
    }

    public override void UsedAbility(AbilityType ability)
    {
        if (ability == AbilityType.Bomb || (ability == AbilityType.Missle && Position.y < -1)) Hit(false);
    }
}
