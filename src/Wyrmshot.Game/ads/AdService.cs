using Wyrmshot.Engine;

namespace Wyrmshot.Game.Ads;

/// <summary>
/// Our own small advertising network: it serves house advertisements of the game itself (a rifle, a level, a hunt)
/// and never touches the network. One service per running world. Loads take a short real-time delay and fill with
/// the configured fill rate, so "not ready yet, load again" happens for real. A shown advertisement covers the
/// screen and takes the GUI input until the player closes it.
/// </summary>
public sealed class AdService
{
    readonly World _world;
    readonly List<AdUnit> _units = new();
    AdOverlay? _overlay;
    Func<GameBehaviour, bool>? _filterBefore;
    bool _cursorVisibleBefore;
    CursorLockMode _cursorLockBefore;

    AdService(World world, AdSettings settings)
    {
        _world = world;
        Settings = settings;
    }

    /// <summary>The service of the running world (made on first use, with the game's ad settings).</summary>
    public static AdService Current => For(World.Current);

    public static AdService For(World world) => world.Services.GetOrAdd(() => new AdService(world, AdSettings.FromGame()));

    /// <summary>Replaces the running world's service with one over the given settings (tests, tools).</summary>
    public static AdService Install(World world, AdSettings settings)
    {
        var s = new AdService(world, settings);
        world.Services.Set(s);
        return s;
    }

    /// <summary>True while an advertisement covers the game: game code treats its own input as paused.</summary>
    public static bool Showing => World.CurrentOrNull?.Services.Get<AdService>()?.IsShowing == true;

    public AdSettings Settings { get; }
    public bool Initialized { get; private set; }
    public string AppId { get; private set; } = "";
    /// <summary>The advertisement on the screen now, if any.</summary>
    public AdUnit? Shown { get; private set; }
    public bool IsShowing => Shown != null;
    /// <summary>Real seconds the shown advertisement has been up.</summary>
    public float ShownSeconds { get; private set; }
    RewardedVideoAd? _rewarded;

    /// <summary>Starts serving the application. Loads asked for before this wait for it.</summary>
    public void Initialize(string appId)
    {
        AppId = appId ?? "";
        if (string.IsNullOrWhiteSpace(appId)) Log.WarnOnce("ads:appid", "advertising: no application id is configured; house advertisements are served anyway");
        Initialized = true;
        EnsureOverlay();
    }

    public InterstitialAd CreateInterstitial(string unitId)
    {
        var ad = new InterstitialAd(this, unitId ?? "");
        _units.Add(ad);
        EnsureOverlay();
        return ad;
    }

    /// <summary>The one rewarded-video object of the service.</summary>
    public RewardedVideoAd RewardedVideo
    {
        get
        {
            if (_rewarded == null) { _rewarded = new RewardedVideoAd(this); _units.Add(_rewarded); EnsureOverlay(); }
            return _rewarded;
        }
    }

    /// <summary>Load requests made on every advertisement of this service.</summary>
    public int LoadRequests { get { int n = 0; foreach (var u in _units) n += u.LoadRequests; return n; } }

    internal void EnsureOverlay()
    {
        if (_overlay.Exists()) return;
        var prev = World.CurrentOrNull;
        bool swap = prev != _world;
        if (swap) World.SetCurrent(_world);
        try
        {
            var go = new GameObject("Ad Overlay");
            EngineObject.DontDestroyOnLoad(go);
            _overlay = go.AddComponent<AdOverlay>();
            _overlay.service = this;
        }
        finally { if (swap) World.SetCurrent(prev); }
    }

    /// <summary>Advances loads and the shown advertisement by real seconds (the overlay calls it every frame).</summary>
    internal void Tick(float realSeconds)
    {
        if (Initialized)
            for (int i = 0; i < _units.Count; i++) _units[i].TickLoad(realSeconds);
        if (Shown != null)
        {
            ShownSeconds += realSeconds;
            if (Shown is RewardedVideoAd rv && ShownSeconds >= Settings.RewardSeconds) rv.Earn();
        }
    }

    // the game's one random source: a recorded run with advertisements plays back the same
    internal static double Roll() => Rng.Value;
    int _nextCreative = -1;
    /// <summary>The house advertisements take turns, from a random first one.</summary>
    internal HouseAd PickCreative()
    {
        if (_nextCreative < 0) _nextCreative = Rng.Range(0, HouseAd.All.Count);
        return HouseAd.All[_nextCreative++ % HouseAd.All.Count];
    }

    internal void Present(AdUnit unit)
    {
        EnsureOverlay();
        Shown = unit;
        ShownSeconds = 0f;
        var gui = _world.Gui;
        _filterBefore = gui.InputFilter;
        gui.InputFilter = static b => b is AdOverlay;
        // nothing under the advertisement plays on: no pause on Escape, no shot, no look
        _world.Input.HoldGameInput(this);
        _cursorVisibleBefore = _world.Screen.cursorVisible;
        _cursorLockBefore = _world.Screen.lockState;
        _world.Screen.cursorVisible = true;
        _world.Screen.lockState = CursorLockMode.None;
    }

    /// <summary>True once the close button of the shown advertisement is offered.</summary>
    public bool CanClose => Shown != null && ShownSeconds >= (Shown is RewardedVideoAd ? Settings.RewardSeconds : Settings.CloseAfterSeconds);

    /// <summary>Closes the shown advertisement (the player's close button); false while it cannot be closed yet.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        var unit = Shown!;
        TakeDown();
        unit.RaiseClosed();
        return true;
    }

    void TakeDown()
    {
        Shown = null;
        var gui = _world.Gui;
        gui.InputFilter = _filterBefore;
        _filterBefore = null;
        _world.Input.ReleaseGameInput(this);
        _world.Screen.cursorVisible = _cursorVisibleBefore;
        _world.Screen.lockState = _cursorLockBefore;
    }

    /// <summary>A copy of what the service is doing (loads, turns, the advertisement up): a level watched again starts from it.</summary>
    public object CaptureRunState() => new RunState(Initialized, AppId, _nextCreative, Shown, ShownSeconds, _units.Select(u => u.Capture()).ToArray());

    /// <summary>Puts the service back as a <see cref="CaptureRunState"/> found it; no event is raised.</summary>
    public void RestoreRunState(object state)
    {
        if (state is not RunState s) return;
        Initialized = s.Initialized; AppId = s.AppId; _nextCreative = s.NextCreative;
        for (int i = 0; i < _units.Count && i < s.Units.Length; i++) _units[i].Restore(s.Units[i]);
        if (Shown != s.Shown)
        {
            if (Shown != null) TakeDown();
            if (s.Shown != null) Present(s.Shown);
        }
        ShownSeconds = s.ShownSeconds;
    }

    sealed record RunState(bool Initialized, string AppId, int NextCreative, AdUnit? Shown, float ShownSeconds, AdUnit.UnitState[] Units);
}

/// <summary>What the service needs to know; the three identifiers and the fill rate come from the game's settings.</summary>
public sealed class AdSettings
{
    public const string DefaultAppId = "wyrmshot-house~app-0001";
    public const string DefaultInterstitialId = "wyrmshot-house/interstitial-0001";
    public const string DefaultRewardedId = "wyrmshot-house/rewarded-0001";

    public string AppId { get; init; } = DefaultAppId;
    public string InterstitialId { get; init; } = DefaultInterstitialId;
    public string RewardedId { get; init; } = DefaultRewardedId;
    /// <summary>Share of loads that fill (0: none ever does, 1: every one).</summary>
    public double FillRate { get; init; } = 0.85;
    /// <summary>Real seconds a load takes.</summary>
    public float LoadSeconds { get; init; } = 1.2f;
    /// <summary>Real seconds before an interstitial offers its close button.</summary>
    public float CloseAfterSeconds { get; init; } = 3f;
    /// <summary>Real seconds a rewarded video must stay up to earn its reward (its close button comes then too).</summary>
    public float RewardSeconds { get; init; } = 5f;

    /// <summary>The game's configured advertising settings (defaults where a value is missing).</summary>
    public static AdSettings FromGame() => AdConfig.Read();
}

/// <summary>An empty request: no targeting, keywords or test devices.</summary>
public sealed class AdRequest
{
    AdRequest() { }
    public static AdRequest Build() => new();
}

public enum AdLoadState { Empty, Loading, Ready }

/// <summary>Why a load brought no advertisement.</summary>
public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>A reward earned by watching a rewarded video.</summary>
public sealed class AdReward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>One advertisement slot of the service: it loads, becomes ready, is shown once and closed.</summary>
public abstract class AdUnit
{
    protected readonly AdService Service;
    float _loadLeft;

    private protected AdUnit(AdService service, string unitId) { Service = service; UnitId = unitId; }

    public string UnitId { get; protected set; }
    public AdLoadState State { get; private set; }
    public int LoadRequests { get; private set; }
    public int Shows { get; private set; }
    /// <summary>The house advertisement the last fill brought (what a show draws).</summary>
    public HouseAd? Creative { get; private set; }

    public event EventHandler? Loaded;
    public event EventHandler<AdFailedEventArgs>? FailedToLoad;
    public event EventHandler? Opened;
    public event EventHandler? Closed;

    public bool IsLoaded() => State == AdLoadState.Ready;

    /// <summary>Starts a load; a load already running starts over with the new request. A ready advertisement stays ready.</summary>
    protected void BeginLoad(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        LoadRequests++;
        if (State == AdLoadState.Ready) return;
        State = AdLoadState.Loading;
        _loadLeft = Service.Settings.LoadSeconds;
        Service.EnsureOverlay();
    }

    internal void TickLoad(float seconds)
    {
        if (State != AdLoadState.Loading) return;
        _loadLeft -= seconds;
        if (_loadLeft > 0f) return;
        if (string.IsNullOrWhiteSpace(UnitId)) { Fail("no advertising unit is configured"); return; }
        if (AdService.Roll() >= Service.Settings.FillRate) { Fail("no fill"); return; }
        Creative = Service.PickCreative();
        State = AdLoadState.Ready;
        Loaded?.Invoke(this, EventArgs.Empty);
    }

    void Fail(string why)
    {
        State = AdLoadState.Empty;
        FailedToLoad?.Invoke(this, new AdFailedEventArgs(why));
    }

    /// <summary>Shows the advertisement when it is ready (it is used up by the show); false when it is not ready or another shows.</summary>
    public bool Show()
    {
        if (State != AdLoadState.Ready || Service.IsShowing) return false;
        State = AdLoadState.Empty;
        Shows++;
        Service.Present(this);
        Opened?.Invoke(this, EventArgs.Empty);
        return true;
    }

    internal void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);

    internal readonly record struct UnitState(string UnitId, AdLoadState State, int LoadRequests, int Shows, HouseAd? Creative, float LoadLeft, int Earned);
    internal UnitState Capture() => new(UnitId, State, LoadRequests, Shows, Creative, _loadLeft, EarnedForShow);
    internal void Restore(UnitState s)
    {
        UnitId = s.UnitId; State = s.State; LoadRequests = s.LoadRequests; Shows = s.Shows; Creative = s.Creative; _loadLeft = s.LoadLeft;
        EarnedForShow = s.Earned;
    }
    private protected virtual int EarnedForShow { get => 0; set { } }
}

/// <summary>A full-screen advertisement bound to one unit.</summary>
public sealed class InterstitialAd : AdUnit
{
    internal InterstitialAd(AdService service, string unitId) : base(service, unitId) { }
    public void Load(AdRequest request) => BeginLoad(request);
}

/// <summary>The service's one rewarded video: watched to the end, it earns a reward.</summary>
public sealed class RewardedVideoAd : AdUnit
{
    int _earnedForShow;
    private protected override int EarnedForShow { get => _earnedForShow; set => _earnedForShow = value; }
    internal RewardedVideoAd(AdService service) : base(service, "") { }

    public event EventHandler<AdReward>? Rewarded;

    public void Load(AdRequest request, string unitId)
    {
        UnitId = unitId ?? "";
        BeginLoad(request);
    }

    internal void Earn()
    {
        if (_earnedForShow == Shows) return;
        _earnedForShow = Shows;
        Rewarded?.Invoke(this, new AdReward("coins", 50));
    }
}
