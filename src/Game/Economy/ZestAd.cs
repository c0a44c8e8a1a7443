using System.Collections;
using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Routines;

namespace Tiko.Economy;

/// <summary>
/// Rewarded videos for the game's ad places, on our house-ads network. A place loads at most one advert at a time;
/// a shown advert reports rewarded, closed or error to its caller exactly once and is then used up.
/// </summary>
public static class ZestAd
{
    /// <summary>The network's name as the analytics events carry it.</summary>
    public const string NetworkName = HouseAds.Name;

    public const string HelperName = "ZestAd";

    /// <summary>Delay of the answers that need no network: an empty zone, an advert already loaded.</summary>
    public const float QuickAnswerSeconds = 0.1f;

    /// <summary>An ad place: a zone of the network and the advert loaded for it.</summary>
    public abstract class Segment
    {
        string responseZone = "";

        /// <summary>The network's zone of this place.</summary>
        [JsonIgnore]
        public abstract string ZoneId { get; }

        /// <summary>The id of the advert loaded for this place; empty when none is.</summary>
        [JsonIgnore]
        public string ResponseZone
        {
            get => responseZone;
            set => responseZone = value ?? "";
        }

        [JsonIgnore]
        public bool IsReady => responseZone.Length > 0;
    }

    public static event Action<Segment>? OnLoaded;
    public static event Action<Segment>? OnError;
    public static event Action<Segment>? OnOpen;
    public static event Action<Segment>? OnClose;

    public static class Rewarded
    {
        /// <summary>Makes sure an advert is loaded for the place; callback(true) once one is.</summary>
        public static void Request(Segment segment, Action<bool>? callback)
        {
            string zone = segment.ZoneId ?? "";
            Log.Info("ZestAd.Rewarded.Request: " + zone);
            if (zone.Length == 0)
            {
                Later(callback, false);
                return;
            }
            if (segment.IsReady)
            {
                Later(callback, true);
                return;
            }
            HouseAds.RequestRewarded(zone,
                responseId =>
                {
                    segment.ResponseZone = responseId;
                    callback?.Invoke(true);
                    OnLoaded?.Invoke(segment);
                },
                error =>
                {
                    Log.Error("ZestAd.Rewarded.Request failed: " + error);
                    callback?.Invoke(false);
                    OnError?.Invoke(segment);
                });
        }

        /// <summary>Shows the loaded advert; nothing happens (and no callback comes) when none is loaded.</summary>
        public static void Show(Segment segment, Action<bool>? callback)
        {
            if (!segment.IsReady) return;
            HouseAds.ShowRewarded(segment.ResponseZone, new HouseAds.ShowListener
            {
                Opened = info =>
                {
                    Log.Info("ZestAd.Rewarded opened: " + info);
                    OnOpen?.Invoke(segment);
                },
                Rewarded = info =>
                {
                    Log.Info("ZestAd.Rewarded rewarded: " + info);
                    Finish(segment, callback, true, OnClose);
                },
                Closed = info =>
                {
                    Log.Info("ZestAd.Rewarded closed: " + info);
                    Finish(segment, callback, false, OnClose);
                },
                Error = info =>
                {
                    Log.Info("ZestAd.Rewarded error: " + info);
                    Finish(segment, callback, false, OnError);
                },
            });
        }

        // Whichever reaction comes first uses the advert up; the later ones find it gone.
        static void Finish(Segment segment, Action<bool>? callback, bool rewarded, Action<Segment>? hook)
        {
            if (!segment.IsReady) return;
            segment.ResponseZone = "";
            callback?.Invoke(rewarded);
            hook?.Invoke(segment);
        }
    }

    /// <summary>The helper node "ZestAd" that runs the delayed answers, made when first needed.</summary>
    public static Helper Init()
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("the ads need a running engine runtime");
        var node = runtime.Scene.Roots.FirstOrDefault(r => r.Name == HelperName && !r.IsDestroyed && !r.IsDestroying);
        if (node == null)
        {
            node = Node.Create(HelperName);
            node.KeepAcrossLoads();
        }
        return node.GetOrAddComponent<Helper>();
    }

    static void Later(Action<bool>? callback, bool result)
    {
        if (callback == null) return;
        Init().StartRoutine(CallAfter(callback, result));
    }

    // Real time: an ad place's answer must not wait on the round's slow motion.
    static IEnumerator CallAfter(Action<bool> callback, bool result)
    {
        yield return Wait.RealSeconds(QuickAnswerSeconds);
        callback(result);
    }

    /// <summary>Forgets the subscribers of the hooks (tests).</summary>
    internal static void ResetForTests()
    {
        OnLoaded = OnError = OnOpen = OnClose = null;
    }

    /// <summary>Carries ZestAd's delayed answers across scene loads.</summary>
    public sealed class Helper : Component;
}
