using Engine.UI;
using Nimbra.Manager;
using Nimbra.UI;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Economy;

/// <summary>
/// The small waiting popup through which the game runs one rewarded advert: it asks the ad place for an advert,
/// closes and shows it once one is loaded, and otherwise waits for the player to cancel.
/// </summary>
public class Popup_VideoAd : GameState
{
    public Button? cancelButton;

    Action<bool>? callback;
    bool closed;

    /// <summary>Runs one advert for the place; placement names it in the analytics events.</summary>
    public Popup_VideoAd Setup(ZestAd.Segment segment, string placement, Action<bool>? onFinished)
    {
        callback = onFinished;
        cancelButton?.OnClick.AddListener(Cancel);
        GlobalAnalytics.Ad.Rewarded.Request(placement);
        ZestAd.Rewarded.Request(segment, success =>
        {
            if (success && !closed && !IsDestroyed)
            {
                CloseSelf();
                GlobalAnalytics.Ad.Rewarded.Show(placement);
                ZestAd.Rewarded.Show(segment, onFinished);
                return;
            }
            GlobalAnalytics.Ad.Rewarded.RequestFailed(placement);
        });
        return this;
    }

    protected override void Start() => UiShowHide.ShowAll(Node);

    public override float PreClose() => 0;

    public override void Back() => Cancel();

    void Cancel()
    {
        if (closed) return;
        CloseSelf();
        callback?.Invoke(false);
    }

    void CloseSelf()
    {
        closed = true;
        Game.Instance.Back(this);
    }
}
