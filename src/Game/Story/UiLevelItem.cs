using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Story;

/// <summary>A round level button on the map: its number across all seasons, its stars, locked or next to play.</summary>
public class UiLevelItem : Base
{
    /// <summary>Space above the first row of the column (canvas units).</summary>
    public const float Top = 80;

    /// <summary>Column centres from the right, so the path reads the way Persian does (mirrored in English); odd rows turn back.</summary>
    static readonly float[] ColumnX = { 228, 76, -76, -228 };

    public Button? button;
    public LocalText? numberLabel;
    public Node[] stars = [];
    public Animation? animator;
    public Image? face;
    public Node? lockIcon;
    public Node? passedRing;
    public Node[] path = [];
    public Color openColor;
    public Color passedColor;
    public Color lockedColor;

    public SeasonModel? season;
    public int index;
    public bool enabled;

    /// <summary>Where level index i sits in the column: four to a row, winding back and forth, each row a little wavy.</summary>
    public static Vector2 Slot(int index)
    {
        int row = index / State_Levels.Columns, col = index % State_Levels.Columns;
        if (row % 2 == 1) col = State_Levels.Columns - 1 - col;
        float wave = col % 2 == 0 ? 10 : -10;
        // The path starts on the side a reader starts from.
        float x = Nimbra.Localization.LocalizationService.IsPersian ? ColumnX[col] : -ColumnX[col];
        return new Vector2(x, -(Top + row * State_Levels.RowHeight + State_Levels.RowHeight / 2) + wave);
    }

    /// <summary>Puts the button in its slot and points its dotted path at the next one.</summary>
    public void Place(int levelIndex, bool hasNext)
    {
        if (RectTransform is { } rect) rect.AnchoredPosition = Slot(levelIndex);
        var from = Slot(levelIndex);
        var to = Slot(levelIndex + 1);
        for (int i = 0; i < path.Length; i++)
        {
            path[i].SetActive(hasNext);
            if (!hasNext) continue;
            float t = (i + 1f) / (path.Length + 1);
            var at = (to - from) * t;
            if (path[i].GetComponent<LayoutRect>() is { } dot) dot.AnchoredPosition = at;
        }
    }

    public UiLevelItem Setup(SeasonModel seasonModel, int levelIndex, bool isEnabled)
    {
        season = seasonModel;
        index = levelIndex;
        enabled = isEnabled;
        int number = GlobalFactory.Seasons.GetLevelNumber(seasonModel.id, levelIndex + 1);
        numberLabel?.SetText(number.ToString(System.Globalization.CultureInfo.InvariantCulture));

        int starCount = Profile.GetLevelStars(seasonModel.id, levelIndex);
        for (int i = 0; i < stars.Length; i++) stars[i].SetActive(i < starCount);

        bool next = starCount <= 0 && isEnabled;
        if (animator != null)
        {
            if (next) animator.Play();
            else animator.Stop();
        }
        if (face != null) face.Color = !isEnabled ? lockedColor : starCount > 0 ? passedColor : openColor;
        lockIcon?.SetActive(!isEnabled);
        passedRing?.SetActive(isEnabled && starCount > 0);

        if (numberLabel?.target is { } label) label.Color = label.Color.WithAlpha(isEnabled ? 1 : 0.55f);
        if (button != null) button.Interactable = GlobalConfig.DebugMode || isEnabled;
        button?.OnClick.RemoveAllListeners();
        button?.OnClick.AddListener(Press);
        return this;
    }

    /// <summary>True while this is the next level to play and draws attention to itself.</summary>
    public bool IsAnimating => animator != null && animator.IsPlaying;

    void Press()
    {
        if (season == null) return;
        if (Profile.Hearts <= 0) Game.Instance.OpenPopup<Popup_BuyHearts>();
        else Game.Instance.OpenPopup<Popup_LevelInfo>()?.Setup(season, index, true);
    }
}
