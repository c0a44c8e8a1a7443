using System.Globalization;
using Engine.Platform;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Security;
using Nimbra.Sound;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Story;

namespace Tiko.Shell;

/// <summary>
/// Music and sound switches, the language, the survey, a mail to support and starting the game over. Opened over
/// a round it is the pause: the round stands still behind it until it closes.
/// </summary>
public class Popup_Settings : GameState
{
    public const int ResetQuestion = 111061;
    public const int TitleSettings = 111880, TitlePaused = 111893;
    public const int StateOn = 111895, StateOff = 111896;
    public const int LeaveCaption = 112460;
    public const int ScaleCaption = 112602, ScaleState = 112603, MotionCaption = 112604, PaletteCaption = 112605;

    /// <summary>On means muted.</summary>
    public Toggle? musicToggle;
    /// <summary>On means muted.</summary>
    public Toggle? soundToggle;
    public Button? resetButton;
    public Button? surveyButton;
    public Button? supportButton;
    public Button? persianButton;
    public Button? englishButton;
    public Button? closeButton;
    /// <summary>Shown only over a round: back to the game.</summary>
    public Button? resumeButton;
    /// <summary>Shown only over a round: the round's leave question, for a player without a back key.</summary>
    public Button? leaveButton;
    public LocalText? titleLabel;
    public LocalText? musicState;
    public LocalText? soundState;
    public LocalText? versionLabel;
    public Button? scaleButton;
    public Button? motionButton;
    public Button? paletteButton;
    public LocalText? scaleState;
    public LocalText? motionState;
    public LocalText? paletteState;
    public Action? onCloseFunc;
    public Action? onLeaveFunc;
    bool closed;

    protected override void Awake()
    {
        resumeButton?.Node.SetActive(false);
        leaveButton?.Node.SetActive(false);
    }

    /// <summary>
    /// Turns the card into the pause of a round; <paramref name="onResume"/> runs however the card closes, and
    /// <paramref name="onLeave"/>, when given, after the card has closed from its leave button.
    /// </summary>
    public Popup_Settings Pause(Action? onResume, Action? onLeave = null)
    {
        onCloseFunc = onResume;
        onLeaveFunc = onLeave;
        resumeButton?.Node.SetActive(true);
        leaveButton?.Node.SetActive(onLeave != null);
        if (titleLabel != null)
        {
            titleLabel.stringId = TitlePaused;
            titleLabel.OnLanguageChanged();
        }
        return this;
    }

    protected override void Start()
    {
        if (musicToggle != null)
        {
            musicToggle.SetIsOnWithoutNotify(AudioManager.MusicVolume <= 0);
            musicToggle.OnValueChanged.AddListener(muted => { AudioManager.MusicVolume = muted ? 0 : 100; ShowStates(); });
        }
        if (soundToggle != null)
        {
            soundToggle.SetIsOnWithoutNotify(AudioManager.SoundVolume <= 0);
            soundToggle.OnValueChanged.AddListener(muted => { AudioManager.SoundVolume = muted ? 0 : 100; ShowStates(); });
        }
        ShowStates();

        resetButton?.OnClick.AddListener(AskReset);
        surveyButton?.OnClick.AddListener(Popup_Rateus.OpenSurvey);
        supportButton?.OnClick.AddListener(MailSupport);
        persianButton?.OnClick.AddListener(() => ChooseLanguage("fa"));
        englishButton?.OnClick.AddListener(() => ChooseLanguage("en"));
        closeButton?.OnClick.AddListener(Back);
        resumeButton?.OnClick.AddListener(Back);
        leaveButton?.OnClick.AddListener(Leave);
        scaleButton?.OnClick.AddListener(() => { Comfort.ScalePercent = Comfort.NextScale(Comfort.ScalePercent); ShowComfort(); });
        motionButton?.OnClick.AddListener(() => { Comfort.ReducedMotion = !Comfort.ReducedMotion; ShowComfort(); });
        paletteButton?.OnClick.AddListener(() => { Comfort.DistinctBlocks = !Comfort.DistinctBlocks; ShowComfort(); });
        ShowComfort();
        ShowLanguage();
        versionLabel?.SetFormatedText(Platform.Services.Version);
        UiShowHide.ShowAll(Node);
    }

    void ShowStates()
    {
        musicToggle?.Node.Find("Muted")?.SetActive(musicToggle.IsOn);
        soundToggle?.Node.Find("Muted")?.SetActive(soundToggle.IsOn);
        if (musicState != null) Show(musicState, musicToggle?.IsOn != true);
        if (soundState != null) Show(soundState, soundToggle?.IsOn != true);
    }

    void ShowComfort()
    {
        if (scaleState != null)
        {
            scaleState.stringId = ScaleState;
            scaleState.localargs = new object[] { Comfort.ScalePercent.ToString(CultureInfo.InvariantCulture) };
            scaleState.OnLanguageChanged();
        }
        if (motionState != null) Show(motionState, Comfort.ReducedMotion);
        if (paletteState != null) Show(paletteState, Comfort.DistinctBlocks);
    }

    static void Show(LocalText state, bool on)
    {
        state.stringId = on ? StateOn : StateOff;
        state.OnLanguageChanged();
    }

    void ChooseLanguage(string language)
    {
        LocalizationService.SetLanguage(language, remember: true);
        ShowLanguage();
    }

    /// <summary>The pill of the language in use stands out; the other waits plain.</summary>
    void ShowLanguage()
    {
        bool persian = LocalizationService.IsPersian;
        persianButton?.Node.Find("Chosen")?.SetActive(persian);
        englishButton?.Node.Find("Chosen")?.SetActive(!persian);
    }

    void AskReset()
    {
        var confirm = Game.Instance.OpenPopup<Popup_Confirm>();
        confirm?.Setup(ResetQuestion, true, true, ok =>
        {
            if (!ok) return;
            // The card (and a paused round's stillness) goes first: the wipe ends with the game closing.
            Back();
            Profile.Reset();
        });
        confirm?.Character?.SetBody(UiCharacter.BodyHandup).SetFace(UiCharacter.FaceSad);
    }

    /// <summary>A mail to support; where no mail program takes it, the player is shown the address to copy.</summary>
    void MailSupport()
    {
        string address = GlobalConfig.Socials.contactEmailUrl;
        if (!SocialAndSharing.SendEmail(address, SupportSubject(), SupportBody())) AddressFallback.Show(address);
    }

    /// <summary>"Support - " with the application and its version, nothing else.</summary>
    public static string SupportSubject() =>
        "Support - " + Platform.Services.ApplicationId + " - " + Platform.Services.Version;

    /// <summary>What support needs to find the player, above a line under which the player writes.</summary>
    public static string SupportBody() =>
        "OS:" + Platform.Services.OperatingSystem +
        "|<br>Model:" + Platform.Services.DeviceModel +
        "|<br>Username:" + Profile.Username +
        "|<br>DeviceId:" + Core.DeviceId +
        "|<br>Group:" + GlobalConfig.Group.ToString(CultureInfo.InvariantCulture) +
        "|_____________________<br><br><br><br>";

    /// <summary>The round comes back first, then asks whether to leave it, as the back key does.</summary>
    void Leave()
    {
        if (closed) return;
        var leave = onLeaveFunc;
        Back();
        leave?.Invoke();
    }

    public override void Back()
    {
        if (closed) return;
        closed = true;
        base.Back();
    }

    /// <summary>Every way the card leaves (back, a button, a manager closing all popups) gives the round back.</summary>
    public override float PreClose()
    {
        closed = true;
        var done = onCloseFunc;
        onCloseFunc = null;
        done?.Invoke();
        return base.PreClose();
    }
}
