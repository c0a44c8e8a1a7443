using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Graphics;
using Engine.Platform;
using Engine.Randomness;
using Engine.Resources;
using Engine.Routines;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.Sound;
using Nimbra.Text;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;

namespace Tiko.Shell;

/// <summary>
/// The backdrop and top bar behind every menu screen: the player's avatar and nickname, gems, hearts with the
/// time to the next one, and the ways to the shop, the hearts, the profile, the update and the settings.
/// One is shared by the menu screens while the player moves between them; a round removes it.
/// </summary>
public class UIBackground : Base
{
    public const string ResourcePath = "Menus/UIBackground";
    public const float MusicFactor = 0.7f;
    const float RefreshSeconds = 0.5f;

    public UiAvatar? avatar;
    public LocalText? nickNameLabel;
    /// <summary>The nickname's size as laid out; long names are drawn smaller, down to about half.</summary>
    float nickNameSize;
    public LocalText? gems;
    public LocalText? heartsCount;
    public Label? heartsTime;
    public Node? heartsFull;
    public Animation? backgroundAnimator;
    public Button? heartsButton;
    public Button? gemsButton;
    public Button? profileButton;
    public Button? updateButton;
    public Button? settingsButton;
    /// <summary>Pictures flying onto the gem and heart counters when goods are granted.</summary>
    public UiResourceParticle? gemsFlight;
    public UiResourceParticle? heartsFlight;

    /// <summary>The background now shown, or null.</summary>
    public static UIBackground? instance;

    [ProcessReset]
    static void ResetState() => instance = null;

    // One left by an earlier runtime (a restarted game in the same process) is not shown.
    static UIBackground? Live =>
        instance != null && !instance.IsDestroyed && instance.NodeOrNull?.Runtime == Runtime.Current ? instance : null;

    /// <summary>Puts a background behind the menus when none is shown.</summary>
    public static void Show()
    {
        if (Live != null) return;
        var canvas = Game.Instance.Canvas;
        if (canvas == null)
        {
            Log.Error("the menu background has no canvas to sit on");
            return;
        }
        var node = Assets.Spawn(ResourcePath, canvas.Node);
        if (node == null)
        {
            Log.Error("game could not find UIBackground");
            return;
        }
        // Behind the screen that asked for it from the first frame on.
        node.SetAsFirstSibling();
        instance = node.GetComponent<UIBackground>();
    }

    /// <summary>Gems fly from an element to the gem counter, when the bar is shown.</summary>
    public static void FlyGems(LayoutRect? from, int amount) => ResourceFlight.Launch(Live?.gemsFlight, from, amount);

    /// <summary>Hearts fly from an element to the heart counter, when the bar is shown.</summary>
    public static void FlyHearts(LayoutRect? from, int amount) => ResourceFlight.Launch(Live?.heartsFlight, from, amount);

    /// <summary>Slides the background away and removes it, when one is shown.</summary>
    public static void Hide()
    {
        var shown = Live;
        instance = null;
        if (shown == null) return;
        UiShowHide.HideAll(shown.Node);
        shown.Node.Destroy(1);
    }

    Engine.Graphics.AnimationState? driftState;

    /// <summary>Reduced motion holds the background's drift where it is.</summary>
    protected override void Update()
    {
        if (driftState != null) driftState.Speed = Comfort.ReducedMotion ? 0 : 1;
    }

    protected override void Start()
    {
        nickNameSize = nickNameLabel?.target?.FontSize ?? 30;
        AudioManager.SetMusicVolumFactor(MusicFactor);
        instance = this;
        Node.SetAsFirstSibling();
        // Every background starts its slow drift somewhere else, so coming back to the menu does not jump to the start.
        if (backgroundAnimator?.Play() is { } drift)
        {
            drift.Time = Rng.Shared.Range(0f, 120f);
            driftState = drift;
        }

        heartsButton?.OnClick.AddListener(() =>
        {
            if (Profile.Hearts < GlobalConfig.ProfilePreset.hearts) Game.Instance.OpenPopup<Popup_BuyHearts>();
        });
        gemsButton?.OnClick.AddListener(() => Game.Instance.OpenPopup<Popup_Shop>());
        profileButton?.OnClick.AddListener(() => Game.Instance.OpenPopup<Popup_Profile>());
        updateButton?.OnClick.AddListener(() =>
        {
            if (Platform.Services.OpenUrl(GlobalConfig.Market.storeUrl)) return;
            Log.Warning("the store page could not be opened");
            AddressFallback.Show(GlobalConfig.Market.storeUrl);
        });
        settingsButton?.OnClick.AddListener(() => Game.Instance.OpenPopup<Popup_Settings>());

        UiShowHide.ShowAll(Node);
        StartRoutine(Refreshing());
    }

    IEnumerator Refreshing()
    {
        while (true)
        {
            Refresh();
            yield return Wait.Seconds(RefreshSeconds);
        }
    }

    /// <summary>Shows the profile's figures as they are now.</summary>
    public void Refresh()
    {
        avatar?.Setup(Profile.Avatar.Current);
        nickNameLabel?.SetText(Profile.Nickname);
        nickNameLabel?.target?.ShrinkToFit(nickNameSize, nickNameSize * 0.55f);
        gems?.SetText(Profile.Gems.ToString("#,0", CultureInfo.InvariantCulture));
        heartsCount?.SetText(Profile.Hearts.ToString(CultureInfo.InvariantCulture));
        updateButton?.Node.SetActive(GlobalConfig.Update.mode != GlobalConfig.Data.Update.Mode.Null);

        bool refilling = Profile.Hearts < GlobalConfig.ProfilePreset.hearts;
        heartsFull?.SetActive(!refilling);
        if (heartsTime == null) return;
        heartsTime.Node.SetActive(refilling);
        if (!refilling) return;
        var heart = GlobalConfig.Heart;
        string text = HeartTimeText(Online.Timer.GetRemainSeconds(heart.timerId, heart.interval));
        heartsTime.SetTextAndWrap(text, forcePersian: LocalizationService.IsPersian);
    }

    /// <summary>Minutes and seconds, each at least two digits; a timer that ran out reads 00:00 until the refill.</summary>
    public static string HeartTimeText(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
