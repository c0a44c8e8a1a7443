using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Tiko.Art;
using Tiko.Content;

namespace Tiko.Gameplay;

/// <summary>
/// A numbered block: each ball contact takes one point of health, and it breaks at zero. Its picture is one of
/// the theme's item pictures, its number is drawn in Persian digits.
/// </summary>
public class BlockValue : BlockBase, IBlockSetup, ICollisionEnter
{
    public SpriteRenderer? spriter;
    public SpriteRenderer? effector;
    public Animation? animator;
    public TextRenderer? numberLabel;
    public BlockWarning? warning;
    /// <summary>Shards thrown when the block breaks; tinted with the item picture's colour.</summary>
    public ParticleSystem? shatter;
    public int ItemIndex;
    public int Health;

    /// <summary>How many item pictures to cycle when the theme has none (the pictures are then drawn here).</summary>
    public const int FallbackItems = 6;

    public override BlockType Type => BlockType.Value;

    protected override void Awake()
    {
        effector?.Node.SetActive(false);
        warning?.Node.SetActive(false);
    }

    public virtual BlockValue Setup(int itemIndex, int health)
    {
        Health = Math.Max(health, 1);
        var theme = GlobalFactory.Theme.Selected;
        int items = theme is { ItemCount: > 0 } ? theme.ItemCount : FallbackItems;
        ItemIndex = ((itemIndex % items) + items) % items;
        var picture = theme?.GetItemSprite(ItemIndex) ?? PlayArt.Item(ItemIndex);
        if (spriter != null) spriter.Sprite = picture;
        if (effector != null) effector.Sprite = picture;
        if (shatter != null) shatter.StartColor = PictureColors.Average(picture);
        ShowHealth(Health);
        return this;
    }

    void IBlockSetup.Setup(int itemIndex, int health) => Setup(itemIndex, health);

    protected void ShowHealth(int health)
    {
        if (numberLabel != null) numberLabel.Text = Digits.Of(health);
    }

    /// <summary>Takes damage; at zero health the block dies, reports itself and leaves after its death animation.</summary>
    public virtual void Hit(int damage)
    {
        if (Health <= 0) return;
        if (damage < Health)
        {
            ShowHealth(Health - damage);
            if (animator != null && !animator.IsPlaying) animator.Play("BlockHit");
            Messages.Message(RootNode, Messages.Type.OnBlockHit, this);
        }
        else Die();
        Health -= damage;
    }

    void Die()
    {
        PlayModel.result.totalBlocks += 1;
        if (spriter != null) spriter.SortingOrder += 1;
        if (Node.GetComponent<Collider>() is { } collider) Engine.Core.Destruction.Now(collider);
        DestroyPart(warning?.Node);
        DestroyPart(effector?.Node);
        DestroyPart(numberLabel?.Node);
        var level = PlayModel.level;
        // A block counted for an item target flies to the mission panel instead of breaking here.
        if (level.targetItem0 > 0 && ItemIndex == 0) PlayModel.result.totalItem0 += 1;
        else if (level.targetItem1 > 0 && ItemIndex == 1) PlayModel.result.totalItem1 += 1;
        else animator?.Play("BlockDeath");
        Node.Destroy(3f);
        Messages.Message(RootNode, Messages.Type.OnBlockDeath, this);
        Messages.Broadcast(RootNode, Messages.Type.BlockDead, this);
    }

    static void DestroyPart(Node? part)
    {
        if (part != null && !part.IsDestroyed) part.Destroy();
    }

    public void OnCollisionEnter(Collision collision)
    {
        Hit(1);
        if (Health <= 0 && collision.OtherBody?.NodeOrNull?.GetComponent<Ball>() is { } ball) ball.OnBlockDeath(this, collision);
    }

    public override void UsedAbility(AbilityType ability)
    {
        switch (ability)
        {
            case AbilityType.Bomb: Hit(999999); break;
            case AbilityType.Missle when Position.y < -1: Hit(999999); break;
            case AbilityType.Hammer: Hit(10); break;
        }
    }

    public override void GoDown(int step)
    {
        base.GoDown(step);
        if (Position.y < -3) warning?.Node.SetActive(true);
    }
}
