using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Graphics;
using Engine.Resources;
using Engine.Routines;
using Engine.Timing;
using Engine.UI;
using Nimbra.Content;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Text;
using Nimbra.UI;
using Tiko.Art;
using Tiko.Shell;

namespace Tiko.Economy;

/// <summary>The ad network's settings that ship with the build.</summary>
public sealed class AdSettings : StaticConfig<AdSettings>
{
    /// <summary>The application key the network is initialised with: 70 lower-case letters and digits.</summary>
    public string appKey = "";
}

/// <summary>
/// Our own rewarded-video network: its "videos" are short full-screen cards for the game's own features, with a
/// countdown and a close button. A request loads a card for a zone after a short buffering time; a loaded card is
/// shown once and reports opened, then rewarded when the countdown ends and closed when the player leaves it
/// (or error when it cannot be shown, or is taken away by the game before it is closed).
/// </summary>
public static class HouseAds
{
    public const string Name = "house";
    public const int KeyLength = 70;
    public const string RunnerName = "HouseAds";

    /// <summary>Real seconds a request takes to "buffer" its card.</summary>
    public static float LoadSeconds { get; set; } = DefaultLoadSeconds;

    /// <summary>Real seconds a card runs before it rewards.</summary>
    public static float VideoSeconds { get; set; } = DefaultVideoSeconds;

    const float DefaultLoadSeconds = 0.25f, DefaultVideoSeconds = 5f;

    /// <summary>One card of the inventory: a picture, a title, a line of text and its colours.</summary>
    public sealed record Creative(string Icon, int TitleId, int BodyId, Color Top, Color Bottom);

    /// <summary>The card shown for the place; each request takes the next one, round the list.</summary>
    public static readonly Creative[] Inventory =
    {
        new("Icons/Cup", 111443, 111444, Palette.Ads.Cup.Top, Palette.Ads.Cup.Bottom),
        new("Icons/Spin", 111445, 111446, Palette.Ads.Spin.Top, Palette.Ads.Spin.Bottom),
        new("Icons/Star", 111447, 111448, Palette.Ads.Star.Top, Palette.Ads.Star.Bottom),
        new("Icons/Chest", 111449, 111450, Palette.Ads.Chest.Top, Palette.Ads.Chest.Bottom),
    };

    /// <summary>What a shown advert reports; each reaction receives a short description of the advert.</summary>
    public sealed class ShowListener
    {
        public Action<string>? Opened;
        public Action<string>? Rewarded;
        public Action<string>? Closed;
        public Action<string>? Error;
    }

    sealed record Loaded(string Zone, Creative Creative);

    static readonly Dictionary<string, Loaded> loaded = new(StringComparer.Ordinal);
    static int next;

    public static bool IsInitialized { get; private set; }

    /// <summary>Requests the network has been asked for in this run.</summary>
    public static int Requests { get; private set; }

    /// <summary>Checks the application key; onSuccess receives the network's name, onError the reason.</summary>
    public static void Initialize(string? appKey, Action<string>? onSuccess, Action<string>? onError)
    {
        if (!IsKey(appKey))
        {
            IsInitialized = false;
            onError?.Invoke($"the application key must be {KeyLength} lower-case letters and digits");
            return;
        }
        IsInitialized = true;
        onSuccess?.Invoke(Name);
    }

    public static bool IsKey(string? key) =>
        key is { Length: KeyLength } && key.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9');

    /// <summary>Loads a card for the zone; onLoaded receives the id to show it with.</summary>
    public static void RequestRewarded(string zone, Action<string> onLoaded, Action<string> onError)
    {
        Requests++;
        if (!IsInitialized)
        {
            RunnerComponent().StartRoutine(After(0, () => onError("the network is not initialised")));
            return;
        }
        RunnerComponent().StartRoutine(After(LoadSeconds, () =>
        {
            var creative = Inventory[next++ % Inventory.Length];
            string id = Guid.NewGuid().ToString("N");
            loaded[id] = new Loaded(zone, creative);
            onLoaded(id);
        }));
    }

    /// <summary>Shows a loaded card full screen; an id that is not loaded (or already shown) reports error at once.</summary>
    public static void ShowRewarded(string responseId, ShowListener listener)
    {
        if (!loaded.Remove(responseId, out var ad))
        {
            listener.Error?.Invoke("no loaded advert " + responseId);
            return;
        }
        var card = Game.Instance.OpenPopup<HouseAdCard>();
        if (card == null)
        {
            listener.Error?.Invoke("the advert card could not be opened");
            return;
        }
        card.Play(ad.Zone, ad.Creative, VideoSeconds, listener);
    }

    /// <summary>Forgets the initialisation and the loaded adverts.</summary>
    [ProcessReset]
    static void ResetState()
    {
        IsInitialized = false;
        Requests = 0;
        loaded.Clear();
        next = 0;
        LoadSeconds = DefaultLoadSeconds;
        VideoSeconds = DefaultVideoSeconds;
    }

    static Runner RunnerComponent()
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("the ad network needs a running engine runtime");
        var node = runtime.Scene.Roots.FirstOrDefault(r => r.Name == RunnerName && !r.IsDestroyed && !r.IsDestroying);
        if (node == null)
        {
            node = Node.Create(RunnerName);
            node.KeepAcrossLoads();
        }
        return node.GetOrAddComponent<Runner>();
    }

    static IEnumerator After(float seconds, Action action)
    {
        if (seconds > 0) yield return Wait.RealSeconds(seconds);
        else yield return null;
        action();
    }

    /// <summary>Carries the network's buffering waits across scene loads.</summary>
    public sealed class Runner : Component;
}

/// <summary>
/// A house advert on screen: the card with its countdown and close button. The countdown runs in real time; when it
/// ends the player is rewarded, and the card stays until it is closed. Exactly one of closed or error ends it.
/// </summary>
public sealed class HouseAdCard : GameState
{
    public Label? title;
    public Label? body;
    public Image? icon;
    public Image? background;
    public Label? countdown;
    public UIProgressBar? progress;
    public Button? closeButton;

    HouseAds.ShowListener? listener;
    string info = "";
    float duration;
    float remaining;
    bool rewarded;
    bool ended;

    public float Remaining => remaining;
    public bool HasRewarded => rewarded;

    public void Play(string zone, HouseAds.Creative creative, float seconds, HouseAds.ShowListener reactions)
    {
        listener = reactions;
        info = $"zone={zone} card={creative.TitleId}";
        duration = remaining = Math.Max(0.1f, seconds);
        title?.SetTextAndWrap(LocalizationService.Get(creative.TitleId), false, LocalizationService.IsPersian);
        body?.SetTextAndWrap(LocalizationService.Get(creative.BodyId), false, LocalizationService.IsPersian);
        if (icon != null) icon.Sprite = Assets.Load<Sprite>(creative.Icon);
        if (background != null)
            background.Sprite = new Sprite(ProceduralTexture.Generate(4, 128, (_, y) => Color.Lerp(creative.Top, creative.Bottom, y / 127f), "advert"));
        closeButton?.OnClick.AddListener(Close);
        ShowCountdown();
        listener.Opened?.Invoke(info);
    }

    protected override void Start() => UiShowHide.ShowAll(Node);

    protected override void Update()
    {
        // Drawn above every screen, the loading cover included: an advert is never half hidden.
        Node.SetAsLastSibling();
        if (listener == null || rewarded || ended) return;
        remaining -= Time.UnscaledDeltaTime;
        if (remaining > 0)
        {
            ShowCountdown();
            return;
        }
        remaining = 0;
        rewarded = true;
        ShowCountdown();
        listener.Rewarded?.Invoke(info);
    }

    void ShowCountdown()
    {
        progress?.Set(duration - remaining, duration);
        if (countdown == null) return;
        countdown.SetTextAndWrap(rewarded
            ? LocalizationService.Get(111442)
            : LocalizationService.Format(111441, (int)MathF.Ceiling(remaining)), false, LocalizationService.IsPersian);
    }

    /// <summary>The player leaves the advert (close button or back key).</summary>
    public void Close()
    {
        if (ended) return;
        ended = true;
        listener?.Closed?.Invoke(info);
        Game.Instance.Back(this);
    }

    public override void Back() => Close();

    protected override void OnDestroy()
    {
        // Taken away by the game (all popups closed, a scene change) before the player closed it.
        if (ended || listener == null) return;
        ended = true;
        listener.Error?.Invoke(info + " removed before it was closed");
    }
}
