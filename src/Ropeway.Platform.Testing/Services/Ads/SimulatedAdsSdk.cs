namespace Ropeway.Platform.Services.Ads;

public enum AdKind
{
    Interstitial,
    Banner,
    Rewarded,
}

/// <summary>How a scripted load ends.</summary>
public enum LoadOutcome
{
    Fill,
    NoFill,
    Error,
}

/// <summary>How a scripted show of a loaded ad ends.</summary>
public enum ShowOutcome
{
    Open,
    Fail,
}

/// <summary>
/// An ads service that plays a script, for tests and headless runs. Loads and shows end as
/// scripted (fill unless told otherwise); the player's part (closing an ad, watching a video
/// to the end) is called by the test. State changes at once, on the calling thread; events are
/// raised afterwards on the service's own thread, like the real service's, and
/// <see cref="WaitForEvents"/> waits for them.
/// </summary>
public sealed class SimulatedAdsSdk : IMobileAdsSdk, IDisposable
{
    internal readonly object Gate = new();
    internal readonly AdEventThread Events = new("SimulatedAds");

    readonly List<string> _calls = [];
    readonly Queue<LoadOutcome>[] _loads = [new(), new(), new()];
    readonly Queue<ShowOutcome>[] _shows = [new(), new(), new()];
    readonly List<SimulatedInterstitial> _interstitials = [];
    readonly List<SimulatedBanner> _banners = [];
    readonly List<ISimulatedLoad> _pendingLoads = [];

    public SimulatedAdsSdk() => Video = new SimulatedRewardedVideo(this);

    /// <summary>Ends a load with no script left for its kind.</summary>
    public LoadOutcome DefaultLoad { get; set; } = LoadOutcome.Fill;

    public ShowOutcome DefaultShow { get; set; } = ShowOutcome.Open;

    /// <summary>When false, loads stay pending until <see cref="CompleteLoads"/>.</summary>
    public bool CompleteLoadsAtOnce { get; set; } = true;

    /// <summary>What a watched video pays; null sends the reward event without a record.</summary>
    public AdReward? Reward { get; set; } = new(1, "coins");

    /// <summary>Thrown by the game's calls into the service, to stand for a broken service.</summary>
    public Exception? FailWith { get; set; }

    /// <summary>Limits <see cref="FailWith"/> to one operation ("Show", "LoadAd", "Initialize", ...); null: every one.</summary>
    public string? FailOperation { get; set; }

    public int InitializeCount { get; private set; }

    public string? AppId { get; private set; }

    public int EventThreadId => Events.ManagedThreadId;

    public SimulatedRewardedVideo Video { get; }

    public IRewardedVideo RewardedVideo => Video;

    /// <summary>Every call the game made, one line each: "Interstitial#1 LoadAd unit [SIMULATOR, ...]".</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (Gate)
                return [.. _calls];
        }
    }

    public IReadOnlyList<SimulatedInterstitial> Interstitials
    {
        get
        {
            lock (Gate)
                return [.. _interstitials];
        }
    }

    public IReadOnlyList<SimulatedBanner> Banners
    {
        get
        {
            lock (Gate)
                return [.. _banners];
        }
    }

    /// <summary>The interstitial on the screen, if any.</summary>
    public SimulatedInterstitial? OpenInterstitial
    {
        get
        {
            lock (Gate)
                return _interstitials.Find(static i => i.IsOpen);
        }
    }

    public void ScriptLoads(AdKind kind, params LoadOutcome[] outcomes)
    {
        lock (Gate)
        {
            foreach (var o in outcomes)
                _loads[(int)kind].Enqueue(o);
        }
    }

    public void ScriptShows(AdKind kind, params ShowOutcome[] outcomes)
    {
        lock (Gate)
        {
            foreach (var o in outcomes)
                _shows[(int)kind].Enqueue(o);
        }
    }

    /// <summary>Ends every pending load with its scripted outcome.</summary>
    public void CompleteLoads()
    {
        lock (Gate)
        {
            foreach (var load in _pendingLoads)
                load.Complete(NextLoad(load.Kind));
            _pendingLoads.Clear();
        }
    }

    /// <summary>The player closes the interstitial on the screen; false when none is open.</summary>
    public bool CloseInterstitial()
    {
        lock (Gate)
        {
            var open = _interstitials.Find(static i => i.IsOpen);
            if (open == null)
                return false;
            open.Close();
            return true;
        }
    }

    /// <summary>The player watches the open video to the end: the reward event (as often as asked), then closed.</summary>
    public bool FinishRewarded(int rewardEvents = 1) => Video.Finish(rewardEvents);

    /// <summary>The player leaves the open video early: closed, no reward.</summary>
    public bool CloseRewarded() => Video.Finish(0);

    /// <summary>Blocks until every event raised so far has reached its handlers.</summary>
    public void WaitForEvents()
    {
        if (!Events.WaitUntilIdle(TimeSpan.FromSeconds(10)))
            throw new TimeoutException("The simulated ads service's events did not finish.");
    }

    public void Initialize(string? appId)
    {
        Call("Initialize", "Initialize " + (appId ?? "(none)"));
        lock (Gate)
        {
            InitializeCount++;
            AppId = appId;
        }
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        lock (Gate)
        {
            var ad = new SimulatedInterstitial(this, _interstitials.Count + 1, adUnitId);
            Call("CreateInterstitial", ad.Name + " Create " + adUnitId);
            _interstitials.Add(ad);
            return ad;
        }
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        lock (Gate)
        {
            var banner = new SimulatedBanner(this, _banners.Count + 1, adUnitId, size, position);
            Call("CreateBanner", $"{banner.Name} Create {adUnitId} {size.Width}x{size.Height} {position}");
            _banners.Add(banner);
            return banner;
        }
    }

    public void Dispose() => Events.Dispose();

    internal void Call(string operation, string line)
    {
        if (FailWith != null && (FailOperation == null || FailOperation == operation))
            throw FailWith;
        lock (Gate)
            _calls.Add(line);
    }

    internal void StartLoad(ISimulatedLoad load)
    {
        lock (Gate)
        {
            if (CompleteLoadsAtOnce)
                load.Complete(NextLoad(load.Kind));
            else
                _pendingLoads.Add(load);
        }
    }

    internal ShowOutcome NextShow(AdKind kind)
    {
        lock (Gate)
            return _shows[(int)kind].TryDequeue(out var o) ? o : DefaultShow;
    }

    LoadOutcome NextLoad(AdKind kind) => _loads[(int)kind].TryDequeue(out var o) ? o : DefaultLoad;

    internal static AdErrorEventArgs LoadError(LoadOutcome outcome) =>
        new(outcome == LoadOutcome.NoFill ? "No fill" : "Internal error");
}

internal interface ISimulatedLoad
{
    AdKind Kind { get; }

    void Complete(LoadOutcome outcome);
}

public sealed class SimulatedInterstitial : IInterstitialAd, ISimulatedLoad
{
    readonly SimulatedAdsSdk _sdk;
    bool _loaded;

    internal SimulatedInterstitial(SimulatedAdsSdk sdk, int number, string adUnitId)
    {
        _sdk = sdk;
        Name = "Interstitial#" + number;
        AdUnitId = adUnitId;
    }

    public event EventHandler? Loaded;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public event EventHandler? Opening;

    public event EventHandler? Closed;

    public event EventHandler<AdErrorEventArgs>? FailedToShow;

    public string Name { get; }

    public string AdUnitId { get; }

    public bool IsOpen { get; private set; }

    public bool IsDestroyed { get; private set; }

    AdKind ISimulatedLoad.Kind => AdKind.Interstitial;

    public void LoadAd(AdRequest request)
    {
        _sdk.Call("LoadAd", $"{Name} LoadAd {request}");
        _sdk.StartLoad(this);
    }

    public bool IsLoaded()
    {
        _sdk.Call("IsLoaded", Name + " IsLoaded");
        lock (_sdk.Gate)
            return _loaded && !IsDestroyed;
    }

    public void Show()
    {
        _sdk.Call("Show", Name + " Show");
        lock (_sdk.Gate)
        {
            if (!_loaded || IsDestroyed || IsOpen)
            {
                var notReady = new AdErrorEventArgs("Not ready to show");
                Raise(() => FailedToShow?.Invoke(this, notReady));
                return;
            }

            // An interstitial is good for one showing, whichever way it ends.
            _loaded = false;
            if (_sdk.NextShow(AdKind.Interstitial) == ShowOutcome.Fail)
            {
                var failed = new AdErrorEventArgs("Show failed");
                Raise(() => FailedToShow?.Invoke(this, failed));
                return;
            }

            IsOpen = true;
            Raise(() => Opening?.Invoke(this, EventArgs.Empty));
        }
    }

    public void Destroy()
    {
        _sdk.Call("Destroy", Name + " Destroy");
        lock (_sdk.Gate)
        {
            IsDestroyed = true;
            _loaded = false;
        }
    }

    void ISimulatedLoad.Complete(LoadOutcome outcome)
    {
        if (IsDestroyed)
            return;
        if (outcome == LoadOutcome.Fill)
        {
            _loaded = true;
            Raise(() => Loaded?.Invoke(this, EventArgs.Empty));
        }
        else
        {
            var error = SimulatedAdsSdk.LoadError(outcome);
            Raise(() => FailedToLoad?.Invoke(this, error));
        }
    }

    internal void Close()
    {
        IsOpen = false;
        Raise(() => Closed?.Invoke(this, EventArgs.Empty));
    }

    // A destroyed ad raises nothing new, but what it raised before still arrives, as on a phone.
    // The handler list is read on the service's thread, when the event is delivered.
    void Raise(Action raise)
    {
        if (!IsDestroyed)
            _sdk.Events.Raise(raise);
    }
}

public sealed class SimulatedBanner : IBannerView, ISimulatedLoad
{
    readonly SimulatedAdsSdk _sdk;
    bool _hidden;

    internal SimulatedBanner(SimulatedAdsSdk sdk, int number, string adUnitId, AdSize size, AdPosition position)
    {
        _sdk = sdk;
        Name = "Banner#" + number;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public event EventHandler? Loaded;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public string Name { get; }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsLoaded { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>A banner shows itself once loaded, unless hidden.</summary>
    public bool IsVisible
    {
        get
        {
            lock (_sdk.Gate)
                return IsLoaded && !_hidden && !IsDestroyed;
        }
    }

    AdKind ISimulatedLoad.Kind => AdKind.Banner;

    public void LoadAd(AdRequest request)
    {
        _sdk.Call("LoadAd", $"{Name} LoadAd {request}");
        _sdk.StartLoad(this);
    }

    public void Show()
    {
        _sdk.Call("Show", Name + " Show");
        lock (_sdk.Gate)
            _hidden = false;
    }

    public void Hide()
    {
        _sdk.Call("Hide", Name + " Hide");
        lock (_sdk.Gate)
            _hidden = true;
    }

    public void Destroy()
    {
        _sdk.Call("Destroy", Name + " Destroy");
        lock (_sdk.Gate)
            IsDestroyed = true;
    }

    void ISimulatedLoad.Complete(LoadOutcome outcome)
    {
        if (IsDestroyed)
            return;
        if (outcome == LoadOutcome.Fill)
        {
            IsLoaded = true;
            _sdk.Events.Raise(() => Loaded?.Invoke(this, EventArgs.Empty));
        }
        else
        {
            var error = SimulatedAdsSdk.LoadError(outcome);
            _sdk.Events.Raise(() => FailedToLoad?.Invoke(this, error));
        }
    }
}

public sealed class SimulatedRewardedVideo : IRewardedVideo, ISimulatedLoad
{
    readonly SimulatedAdsSdk _sdk;
    bool _loaded;

    internal SimulatedRewardedVideo(SimulatedAdsSdk sdk) => _sdk = sdk;

    public event EventHandler? Loaded;

    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    public event EventHandler? Opening;

    public event EventHandler<AdReward?>? Rewarded;

    public event EventHandler? Closed;

    public event EventHandler<AdErrorEventArgs>? FailedToShow;

    public bool IsOpen { get; private set; }

    /// <summary>The unit id of the latest load.</summary>
    public string? AdUnitId { get; private set; }

    AdKind ISimulatedLoad.Kind => AdKind.Rewarded;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        _sdk.Call("LoadAd", $"Rewarded LoadAd {adUnitId} {request}");
        lock (_sdk.Gate)
            AdUnitId = adUnitId;
        _sdk.StartLoad(this);
    }

    public bool IsLoaded()
    {
        _sdk.Call("IsLoaded", "Rewarded IsLoaded");
        lock (_sdk.Gate)
            return _loaded;
    }

    public void Show()
    {
        _sdk.Call("Show", "Rewarded Show");
        lock (_sdk.Gate)
        {
            if (!_loaded || IsOpen)
            {
                RaiseFailedToShow("Not ready to show");
                return;
            }

            _loaded = false;
            if (_sdk.NextShow(AdKind.Rewarded) == ShowOutcome.Fail)
            {
                RaiseFailedToShow("Show failed");
                return;
            }

            IsOpen = true;
            _sdk.Events.Raise(() => Opening?.Invoke(this, EventArgs.Empty));
        }
    }

    internal bool Finish(int rewardEvents)
    {
        lock (_sdk.Gate)
        {
            if (!IsOpen)
                return false;
            IsOpen = false;
            var reward = _sdk.Reward;
            for (int i = 0; i < rewardEvents; i++)
                _sdk.Events.Raise(() => Rewarded?.Invoke(this, reward));
            _sdk.Events.Raise(() => Closed?.Invoke(this, EventArgs.Empty));
            return true;
        }
    }

    void ISimulatedLoad.Complete(LoadOutcome outcome)
    {
        if (outcome == LoadOutcome.Fill)
        {
            _loaded = true;
            _sdk.Events.Raise(() => Loaded?.Invoke(this, EventArgs.Empty));
        }
        else
        {
            var error = SimulatedAdsSdk.LoadError(outcome);
            _sdk.Events.Raise(() => FailedToLoad?.Invoke(this, error));
        }
    }

    void RaiseFailedToShow(string message)
    {
        var error = new AdErrorEventArgs(message);
        _sdk.Events.Raise(() => FailedToShow?.Invoke(this, error));
    }
}
