using Wyrmshot.Engine;

namespace Wyrmshot.Game.Ads;

/// <summary>
/// The game's advertisements: keeps an interstitial and the rewarded video loaded from the ad service and shows the
/// interstitial when a pause, completion or failure screen asks for it. One instance per program run: the first scene
/// that holds one creates it and it survives every later scene load; a copy brought by a later scene removes itself.
/// The game never shows the rewarded video and grants no reward.
/// </summary>
public class AdsDemoScript : GameBehaviour
{
    /// <summary>Request flag polled every frame; nothing in the game sets it.</summary>
    public static bool showads;

    InterstitialAd? interstitial;
    RewardedVideoAd? rewardBasedVideo;

    public string appId = SettingOr(s => s.AppId, AdSettings.DefaultAppId);
    public string intersitialId = SettingOr(s => s.InterstitialId, AdSettings.DefaultInterstitialId);
    public string rewardId = SettingOr(s => s.RewardedId, AdSettings.DefaultRewardedId);

    /// <summary>The single instance, kept across scene loads; null until a scene holding one has started. Never cleared.</summary>
    public static AdsDemoScript? instance;

    /// <summary>The single instance (null when no scene holding one was loaded in this run).</summary>
    public static AdsDemoScript? Instance => instance;

    [ResetStatics]
    static void ResetStatics() { instance = null; showads = false; }

    static string SettingOr(Func<AdSettings, string> pick, string fallback)
    {
        var w = World.CurrentOrNull;
        return w == null ? fallback : pick(AdService.For(w).Settings);
    }

    /// <summary>The interstitial this instance keeps (tests and the ad panel look at it).</summary>
    public InterstitialAd? Interstitial => interstitial;
    public RewardedVideoAd? RewardedVideo => rewardBasedVideo;

    protected override void Awake()
    {
        if (FindObjectsOfType<AdsDemoScript>().Length > 1)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        MakeNewInterstial();
        rewardBasedVideo = AdService.Current.RewardedVideo;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        RequestRewardBasedVideo();
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        AdService.Current.Initialize(appId);
    }

    protected override void Update()
    {
        if (showads)
        {
            Prefs.SetInt("Pause", 1);
            showads = false;
        }
    }

    public void MakeNewInterstial()
    {
        interstitial = AdService.Current.CreateInterstitial(intersitialId);
        interstitial.Closed += HandleInterstialAdClosed;
        interstitial.Load(AdRequest.Build());
    }

    public void RequestRewardBasedVideo()
    {
        rewardBasedVideo?.Load(AdRequest.Build(), rewardId);
    }

    /// <summary>Shows the interstitial when one is ready; otherwise asks for one and shows nothing this time.</summary>
    public virtual void showAds()
    {
        if (interstitial == null) return;
        if (interstitial.IsLoaded()) interstitial.Show();
        else interstitial.Load(AdRequest.Build());
    }

    public void HandleInterstialAdClosed(object? sender, EventArgs args)
    {
        interstitial?.Load(AdRequest.Build());
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        RequestRewardBasedVideo();
    }

    public void HandleRewardBasedVideoRewarded(object? sender, AdReward reward)
    {
    }

    protected override void OnDestroy()
    {
        if (rewardBasedVideo != null)
        {
            rewardBasedVideo.Closed -= HandleRewardBasedVideoClosed;
            rewardBasedVideo.Rewarded -= HandleRewardBasedVideoRewarded;
        }
        if (interstitial != null) interstitial.Closed -= HandleInterstialAdClosed;
    }
}
