/*
 * Shows the round's progress by polling: once Start has laid the panel out, a routine calls
 * Refresh about every tenth of a second, and Refresh reads the level's targets and the running
 * totals from PlayModel. Messages take a separate path: a BlockDead message for a block of a
 * wanted item starts a flight of that block's node to the item's picture. The flight is
 * decoration, since neither it nor OnMessage touches a total. Start must switch the target groups
 * on or off before Arrange, which spaces only the active ones.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Routines;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Text;
using Tiko.Art;
using Tiko.Content;

namespace Tiko.Gameplay;

/// <summary>
/// The heads-up panel of a round: the level's name, the score in classic and league runs, what is left of each
/// target (a tick once reached), and blocks of a target item flying into their counter.
/// </summary>
public sealed class UiPlayingMission : Base, IMessageHandler
{
    public Label? levelNameLabel;
    public Label? blocksLabel;
    public Node? blocksChecked;
    public Image? ballsImage;
    public Label? ballsLabel;
    public Node? ballsChecked;
    public Image? item0Image;
    public Label? item0Label;
    public Node? item0Checked;
    public Image? item1Image;
    public Label? item1Label;
    public Node? item1Checked;
    public Image? scoreImage;
    public Label? scoreLabel;
    /// <summary>When above 0, the shown target groups are set side by side this far apart, centred, the first on the right.</summary>
    public float targetSpacing;
    /// <summary>
    /// Both curves are read with the seconds since the flight began, and Fly ends at one second, so
    /// only their 0 to 1 stretch matters.
    /// </summary>
    public AnimationCurve itemMoveCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve itemScaleCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);

    protected override void Awake()
    {
        // Remaining skips a target of zero, so a tick left on here would stay on.
        foreach (var tick in new[] { blocksChecked, ballsChecked, item0Checked, item1Checked }) tick?.SetActive(false);
    }

    protected override void Start()
    {
        var level = PlayModel.level;
        // A story level's name is its number; the panel says what the number is.
        levelNameLabel?.SetTextAndWrap(PlayModel.IsLevels ? LocalizationService.Format(111257, level.name) : level.name, false, LocalizationService.IsPersian);
        bool score = PlayModel.IsLeague || PlayModel.IsClassic;
        if (scoreImage != null)
        {
            scoreImage.Sprite = PlayModel.IsLeague ? GlobalFactory.Leagues.GetCupSprite(PlayModel.type) : GlobalFactory.Balls.GetSprite(PlayModel.ballId);
            scoreImage.Node.SetActive(score);
        }
        scoreLabel?.Node.SetActive(score);
        Group(blocksLabel, level.targetBlocks);
        Group(ballsLabel, level.targetBalls);
        Group(item0Label, level.targetItem0);
        Group(item1Label, level.targetItem1);
        Arrange();
        if (ballsImage != null) ballsImage.Sprite = GlobalFactory.Balls.GetSprite(PlayModel.ballId);
        var theme = GlobalFactory.Theme.Selected;
        if (item0Image != null) item0Image.Sprite = theme?.GetItemSprite(0) ?? PlayArt.Item(0);
        if (item1Image != null) item1Image.Sprite = theme?.GetItemSprite(1) ?? PlayArt.Item(1);
        // The routine waits before its first refresh, so this call fills the figures at once.
        Refresh();
        StartRoutine(Every());
    }

    /// <summary>
    /// Switches the label's parent rather than the label, so everything grouped under that parent
    /// goes with it; Remaining later switches the label alone.
    /// </summary>
    static void Group(Label? label, int target) => label?.Node.Parent?.SetActive(target > 0);

    // Right to left, as the targets are read.
    void Arrange()
    {
        // At zero or below, the groups keep the positions they already have.
        if (targetSpacing <= 0) return;
        var shown = new[] { blocksLabel, ballsLabel, item0Label, item1Label }
            .Select(l => l?.Node.Parent?.GetComponent<LayoutRect>())
            .Where(r => r != null && r.Node.ActiveSelf)
            .ToList();
        // With three groups shown and a spacing of 100, the offsets are 100, 0 and -100; a single
        // group lands on 0.
        for (int i = 0; i < shown.Count; i++)
            shown[i]!.AnchoredPosition = new Vector2(((shown.Count - 1) / 2f - i) * targetSpacing, 0);
    }

    IEnumerator Every()
    {
        while (true)
        {
            yield return Wait.Seconds(0.1f);
            Refresh();
        }
    }

    /// <summary>Shows what is left of each target and the score.</summary>
    public void Refresh()
    {
        var level = PlayModel.level;
        var r = PlayModel.result;
        Remaining(blocksLabel, blocksChecked, level.targetBlocks, r.totalBlocks);
        Remaining(ballsLabel, ballsChecked, level.targetBalls, r.totalBalls);
        Remaining(item0Label, item0Checked, level.targetItem0, r.totalItem0);
        Remaining(item1Label, item1Checked, level.targetItem1, r.totalItem1);
        if (scoreLabel != null && (PlayModel.IsLeague || PlayModel.IsClassic))
        {
            string score = Digits.Of(PlayModel.GetScore());
            if (scoreLabel.Text != score) scoreLabel.Text = score;
        }
    }

    static void Remaining(Label? label, Node? tick, int target, int counter)
    {
        // An unused target leaves both label and tick untouched.
        if (target <= 0 || label == null) return;
        int left = target - counter;
        // A target of 20 with 18 counted shows 2; at 20 or beyond, the number gives way to the
        // tick, so a negative remainder is never written.
        label.Node.SetActive(left > 0);
        tick?.SetActive(left <= 0);
        if (left > 0) label.Text = Digits.Of(left);
    }

    public void OnMessage(Messages.Param param)
    {
        if (!param.Is(Messages.Type.BlockDead) || param.value is not BlockValue { Type: BlockType.Value } block) return;
        var level = PlayModel.level;
        Image? target = block.ItemIndex switch
        {
            0 when level.targetItem0 > 0 => item0Image,
            1 when level.targetItem1 > 0 => item1Image,
            _ => null,
        };
        // A block with another item index, or whose item has no target this level, gets no flight.
        if (target != null) StartRoutine(Fly(block.Node, target));
    }

    /// <summary>The block's picture flies into the item's counter, shrinking and spinning.</summary>
    IEnumerator Fly(Node item, Image target)
    {
        var startPos = item.Position;
        var startScale = item.LocalScale;
        float t = 0;
        // The node may be destroyed by other code during the flight, so this is checked before
        // each step.
        while (!item.IsDestroyed)
        {
            t += Runtime.Clock.DeltaTime;
            // Looked up on every step, so the flight follows a counter that moves. Without a
            // position the block shrinks where it started.
            var to = WorldOf(target) ?? startPos;
            float m = Math.Clamp(itemMoveCurve.Evaluate(t), 0, 1);
            float s = Math.Clamp(itemScaleCurve.Evaluate(t), 0, 1);
            item.Position = Vector3.Lerp(startPos, new Vector3(to.X, to.Y, startPos.Z), m);
            item.LocalScale = startScale * (1 - s);
            item.LocalRotation += 10;
            if (t >= 1)
            {
                // Forces the end size, whatever value the scale curve has at one second.
                item.LocalScale = Vector2.Zero;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Where a picture of the interface lies in the playfield's world.</summary>
    static Vector3? WorldOf(Image image)
    {
        // Needs both a main camera and the picture's layout rectangle; Fly handles the null.
        if (Camera.Main is not { } camera || image.LayoutRect is not { } rect) return null;
        var screen = rect.ScreenRect;
        var world = camera.ScreenToWorld(screen.Center);
        return new Vector3(world, 0);
    }
}
