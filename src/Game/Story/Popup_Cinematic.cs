using Engine.Graphics;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Sound;
using Nimbra.UI;
using Tiko.Art;
using Tiko.Content;
using Character = Tiko.Content.CinematicConfig.Character;

namespace Tiko.Story;

/// <summary>
/// A story scene over its background, one line per tap (or back key). One speaker stands at a time; a new
/// speaker appears on the side opposite the last one and says a voice clip, while one speaker's lines in a
/// row stay on one side.
/// </summary>
public class Popup_Cinematic : GameState
{
    public Image? backgroundImage;
    public Color emptyBackgroundColor = Color.Black;
    /// <summary>Each character's figure on side 0 (left) and side 1 (right).</summary>
    public UiCharacter[] nanu = [];
    public UiCharacter[] tiko = [];
    public UiCharacter[] jocker = [];
    public LocalText? dialogLabel;
    public Button? nextButton;

    /// <summary>The speaker's name above the dialogue, on the speaker's side; gone during narration.</summary>
    public LayoutRect? nameTag;
    public Image? nameTagFace;
    public LocalText? nameLabel;
    public TextTyper? typer;
    public LayoutRect? tapCue;

    public int side;
    public int index;
    public Character lastChar = Character.Empty;
    CinematicConfig? cinematic;
    Action? onCloseFunc;
    bool closing;

    public CinematicConfig? Cinematic => cinematic;

    public Popup_Cinematic Setup(CinematicConfig cinematic, Action? onClose)
    {
        this.cinematic = cinematic;
        onCloseFunc = onClose;
        index = 0;
        side = 0;
        lastChar = Character.Empty;
        closing = false;

        if (backgroundImage != null)
        {
            var picture = cinematic.Background;
            if (picture == null && cinematic.background.Length > 0)
                Engine.Diagnostics.Log.Error($"game could not find the cinematic background {cinematic.background}");
            backgroundImage.Sprite = picture;
            backgroundImage.Color = picture != null ? Color.White : emptyBackgroundColor;
        }
        PlaceCue(LocalizationService.IsPersian);

        nextButton?.OnClick.RemoveAllListeners();
        nextButton?.OnClick.AddListener(Next);
        UiShowHide.ShowAll(Node);
        foreach (var figure in nanu.Concat(tiko).Concat(jocker)) figure?.Node.SetActive(false);
        Next();
        return this;
    }

    /// <summary>The next line, or the end: the popup closes first, so the close action may open another one.</summary>
    public void Next()
    {
        if (cinematic == null || closing) return;
        if (index < cinematic.sequences.Count)
        {
            DisplaySquence(cinematic.sequences[index]);
            index++;
            return;
        }
        closing = true;
        base.Back();
        onCloseFunc?.Invoke();
    }

    public override void Back() => Next();

    public void DisplaySquence(CinematicConfig.Sequence sequence)
    {
        var who = sequence.character;
        if (who != lastChar)
        {
            foreach (var figures in new[] { nanu, tiko, jocker }) Figure(figures, side)?.Node.SetActive(false);
            side = 1 - side;
            lastChar = who;
            var clip = who switch
            {
                Character.Joker => GlobalFactory.Cinematics.soundJocker,
                Character.Tiko => GlobalFactory.Cinematics.soundTiko,
                Character.Nanu => GlobalFactory.Cinematics.soundNanu,
                _ => null,
            };
            if (who != Character.Empty) AudioManager.PlaySound(clip, 1);
        }

        if (Figure(FiguresOf(who), side) is { } speaker)
        {
            speaker.Node.SetActive(true);
            speaker.SetBody((int)sequence.body).SetFace((int)sequence.face);
            if (who == Character.Joker) speaker.SetItem((int)sequence.item);
        }

        ShowName(who);
        string line = sequence.Text;
        // Persian grows from the right as it is typed; other text from its start.
        if (typer != null) typer.fromStart = !LocalizationService.IsPersian && !CommonEx.HasRtl(line);
        dialogLabel?.SetText(line);
    }

    UiCharacter[] FiguresOf(Character who) => who switch
    {
        Character.Nanu => nanu,
        Character.Tiko => tiko,
        Character.Joker => jocker,
        _ => [],
    };

    static UiCharacter? Figure(UiCharacter[] figures, int side) => side >= 0 && side < figures.Length ? figures[side] : null;

    static readonly Dictionary<Character, (int Name, Color Color)> Speakers = new()
    {
        [Character.Nanu] = (111510, Palette.Danger),
        [Character.Tiko] = (111511, Palette.Characters.TikoName),
        [Character.Joker] = (111512, Palette.Secondary),
    };

    void ShowName(Character who)
    {
        if (nameTag == null) return;
        if (!Speakers.TryGetValue(who, out var speaker))
        {
            nameTag.Node.SetActive(false);
            return;
        }
        nameTag.Node.SetActive(true);
        float x = side;
        nameTag.AnchorMin = new(x, 1);
        nameTag.AnchorMax = new(x, 1);
        nameTag.Pivot = new(x, 0.5f);
        nameTag.AnchoredPosition = new(side == 0 ? 36 : -36, 0);
        if (nameTagFace != null) nameTagFace.Color = speaker.Color;
        if (nameLabel != null)
        {
            nameLabel.stringId = speaker.Name;
            nameLabel.SetText(LocalizationService.Get(speaker.Name));
        }
    }

    /// <summary>The cue sits where reading ends: bottom left in Persian, bottom right otherwise.</summary>
    void PlaceCue(bool rtl)
    {
        if (tapCue == null) return;
        float x = rtl ? 0 : 1;
        tapCue.AnchorMin = new(x, 0);
        tapCue.AnchorMax = new(x, 0);
        tapCue.Pivot = new(x, 0);
        tapCue.AnchoredPosition = new(rtl ? 48 : -48, 20);
        // The arrow stands after the words in reading order and points on.
        if (tapCue.Node.Find("Arrow") is { } arrow && arrow.GetComponent<LayoutRect>() is { } a)
        {
            arrow.LocalRotation = rtl ? 180 : 0;
            a.AnchorMin = a.AnchorMax = a.Pivot = new(x, 0.5f);
            a.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
        if (tapCue.Node.Find("Text") is { } text && text.GetComponent<LayoutRect>() is { } t)
        {
            t.Stretch(rtl ? 42 : 0, 0, rtl ? 0 : 42, 0);
            if (text.GetComponent<Label>() is { } label) label.Alignment = rtl ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
        }
    }

    /// <summary>A developer aid: plays scene number index of the shipped ones, shown before or not, then the next.</summary>
    [Nimbra.Debugging.Console("test", "cinema")]
    public static void TestCinema(int index)
    {
        var all = GlobalFactory.Cinematics.All;
        if (index < 0 || index >= all.Count || all[index] is not CinematicConfig cinematic) return;
        GameManager.Game.OpenPopup<Popup_Cinematic>()?.Setup(cinematic, () => TestCinema(index + 1));
    }
}
