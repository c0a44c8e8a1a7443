using Engine.Core;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.UI;
using Tiko.Art;
using Tiko.Content;
using Tiko.Modes;
using Tiko.Profiles;

namespace Tiko.Story;

/// <summary>
/// What a level asks for before it starts: its ball count and its targets (or every block). From the map its
/// button starts the level; after a win it only announces the next level's targets and closes.
/// </summary>
public class Popup_LevelInfo : GameState
{
    public LocalText? title;
    public Image[] ballImages = [];
    public LocalText? ballsLabel;
    public Node? targetItemsDesc;
    public Node? allitemsDesc;
    public Image? targetItem0Image;
    public Image? targetItem1Image;
    public LocalText? targetItem0Label;
    public LocalText? targetItem1Label;
    public LocalText? targetBallsLabel;
    public LocalText? targetBlocksLabel;
    public Button? startButton;
    public LocalText? startCaption;
    public Button? closeButton;

    public SeasonModel? season;
    public int index;
    public bool startLevelButton;
    public LevelModel? level;

    public Popup_LevelInfo Setup(SeasonModel seasonModel, int levelIndex, bool startLevel)
    {
        season = seasonModel;
        index = levelIndex;
        startLevelButton = startLevel;
        var model = level = seasonModel.GetLevelModel(levelIndex, Profile.Skill);

        title?.SetFormatedText(seasonModel.id + 1, GlobalFactory.Seasons.GetLevelNumber(seasonModel.id, levelIndex + 1));
        ballsLabel?.SetFormatedText(model.startBallCount);

        bool targets = model.IsTargetExist;
        allitemsDesc?.SetActive(!targets);
        targetItemsDesc?.SetActive(targets);

        var ball = GlobalFactory.Balls.GetSprite(Profile.Avatar.BallId);
        foreach (var image in ballImages) image.Sprite = ball;
        var theme = GlobalFactory.Theme.Selected ?? GlobalFactory.Theme.Select(model.theme);
        if (targetItem0Image != null) targetItem0Image.Sprite = PlayArt.BlockPicture(theme, 0);
        if (targetItem1Image != null) targetItem1Image.Sprite = PlayArt.BlockPicture(theme, 1);

        Target(targetItem0Label, model.targetItem0);
        Target(targetItem1Label, model.targetItem1);
        Target(targetBallsLabel, model.targetBalls);
        Target(targetBlocksLabel, model.targetBlocks);

        // After a win the button only closes, so it reads as a go-ahead rather than a start.
        if (startCaption != null)
        {
            startCaption.stringId = startLevel ? 111210 : 111209;
            startCaption.OnLanguageChanged();
        }
        startButton?.OnClick.RemoveAllListeners();
        startButton?.OnClick.AddListener(OnStart);
        return this;
    }

    static void Target(LocalText? label, int target)
    {
        if (label == null) return;
        // Each target sits in its own group with its picture: the group goes with it.
        (label.Node.Parent ?? label.Node).SetActive(target > 0);
        label.SetText(target.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    void OnStart()
    {
        if (!startLevelButton || season == null)
        {
            Back();
            return;
        }
        if (!StoryLogic.SetPlayModel(season, index)) return;
        Back();
        StoryLogic.StartPlaying(null);
    }

    protected override void Awake() => closeButton?.OnClick.AddListener(Back);

    protected override void Start() => UiShowHide.ShowAll(Node);
}
