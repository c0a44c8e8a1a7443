using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Manager;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Story;

namespace Tiko.Shell;

/// <summary>
/// Asks for a star rating. Once a star is tapped the player must send: a full five goes on to the store page,
/// anything less is asked to tell us more in the survey.
/// </summary>
public class Popup_Rateus : GameState
{
    public const int SurveyQuestion = 111126;
    public const int StoreQuestion = 111014;

    public Button? closeButton;
    /// <summary>One node per star, the first for one star; each shows its child "On" while lit.</summary>
    public Node[] stars = [];
    public Button? sendButton;
    public Action? onCloseFunc;
    bool closed;

    public Popup_Rateus Setup(Action? onClose)
    {
        onCloseFunc = onClose;
        return this;
    }

    protected override void Start()
    {
        DrawStars();
        sendButton.SetInteractable(false);
        for (int i = 0; i < stars.Length; i++)
        {
            int value = i + 1;
            stars[i].GetComponent<Button>()?.OnClick.AddListener(() => SetRate(value));
        }
        closeButton?.OnClick.AddListener(Back);
        sendButton?.OnClick.AddListener(Send);
        UiShowHide.ShowAll(Node);
    }

    public void SetRate(int value)
    {
        Rateus.Current = value;
        sendButton.SetInteractable(true);
        closeButton.SetInteractable(false);
        DrawStars();
    }

    void DrawStars()
    {
        int current = Rateus.Current;
        for (int i = 0; i < stars.Length; i++) stars[i].Find("On")?.SetActive(i < current);
    }

    void Send()
    {
        var confirm = Game.Instance.OpenPopup<Popup_Confirm>();
        if (confirm == null)
        {
            Back();
            return;
        }
        if (Rateus.Current < 5)
        {
            confirm.Setup(SurveyQuestion, true, true, ok =>
            {
                if (ok) OpenSurvey();
                Back();
            });
        }
        else
        {
            confirm.Setup(StoreQuestion, true, false, ok =>
            {
                if (ok && SocialAndSharing.RateUs() is { } unopened) AddressFallback.Show(unopened);
                Back();
            });
        }
        confirm.Character?.SetFace(UiCharacter.FaceHappy);
    }

    /// <summary>Opens the survey page; where no browser takes it, the player is shown the address to copy.</summary>
    public static void OpenSurvey()
    {
        string url = GlobalConfig.Socials.contactSurveyUrl;
        if (string.IsNullOrEmpty(url))
        {
            Engine.Diagnostics.Log.Warning("survey: no address is configured");
            return;
        }
        if (Platform.Services.OpenUrl(url)) return;
        Engine.Diagnostics.Log.Warning("survey: the page could not be opened");
        AddressFallback.Show(url);
    }

    public override void Back()
    {
        if (closed) return;
        closed = true;
        base.Back();
        onCloseFunc?.Invoke();
    }

    /// <summary>A developer's way to see the request: as if a chest had just been opened.</summary>
    [Nimbra.Debugging.Console("test", "rateus")]
    public static void Test() => Rateus.AddJoy(4);
}
