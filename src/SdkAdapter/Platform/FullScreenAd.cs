namespace SdkAdapter.Platform;

/// <summary>
/// What the stand-in's interstitial and rewarded adverts share: a load that takes the set latency
/// and fills at the set rate, a show drawn over the whole window by <see cref="AdLayer"/>, and
/// callbacks raised from the SDK's callback thread. Callbacks already raised still arrive after
/// <see cref="Destroy"/>, as with the real SDK; a load still under way does not.
/// </summary>
public abstract class FullScreenAd
{
    private readonly object m_lock = new();
    private State m_state;
    private int m_generation;
    private ResponseInfo? m_response;

    protected FullScreenAd(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        AdUnitId = adUnitId;
    }

    private enum State
    {
        Idle,
        Loading,
        Loaded,
        Showing,
        Shown,
        Destroyed,
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    public string AdUnitId { get; }

    /// <summary>True for a rewarded advert: it pays only when watched to the end.</summary>
    public abstract bool IsRewarded { get; }

    /// <summary>Micro-units an impression of this kind usually pays.</summary>
    internal abstract long UsualPrice { get; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int generation;
        lock (m_lock)
        {
            if (m_state is State.Destroyed or State.Showing)
            {
                return;
            }

            m_state = State.Loading;
            generation = ++m_generation;
        }

        if (!StandIn.After(StandIn.Settings.Latency, () => FinishLoad(generation)))
        {
            FinishLoad(generation);
        }
    }

    public bool IsLoaded()
    {
        lock (m_lock)
        {
            return m_state == State.Loaded;
        }
    }

    /// <summary>Shows the loaded advert over the whole window; a failure arrives as <see cref="OnAdFailedToShow"/>.</summary>
    public void Show()
    {
        string? fault;
        lock (m_lock)
        {
            fault = m_state switch
            {
                State.Loaded => null,
                State.Destroyed => "The ad has been destroyed.",
                _ => "The ad is not ready to be shown.",
            };
            if (fault is null && StandIn.Chance(StandIn.Settings.FailShow))
            {
                fault = "The ad failed to show (stand-in fail-show).";
            }

            if (fault is null && Engine.Scene.World.CurrentOrNull is null)
            {
                fault = "There is no window to show the ad in.";
            }

            if (fault is null && !AdLayer.TryOpen(this))
            {
                fault = "Another full-screen ad is showing.";
            }

            if (fault is null)
            {
                m_state = State.Showing;
            }
        }

        if (fault is not null)
        {
            var error = new AdError(0, fault);
            Raise(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs { AdError = error }));
            return;
        }

        Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        RaisePaid(new AdValue { Value = StandIn.Settings.Paid > 0 ? StandIn.Settings.Paid : UsualPrice, CurrencyCode = StandIn.Settings.Currency, Precision = PrecisionType.Estimated });
    }

    public void Destroy()
    {
        lock (m_lock)
        {
            m_state = State.Destroyed;
            m_generation++;
        }
    }

    public ResponseInfo? GetResponseInfo()
    {
        lock (m_lock)
        {
            return m_response;
        }
    }

    /// <summary>Raises a paid event from the callback thread (the show does; tests may too).</summary>
    public void RaisePaid(AdValue? value) => Raise(() => OnPaidEvent?.Invoke(this, new AdValueEventArgs { AdValue = value }));

    /// <summary>Raises a paid event on the calling thread (a test hook: the real SDK calls back from threads of its own choosing).</summary>
    public void InvokePaid(AdValue? value) => OnPaidEvent?.Invoke(this, new AdValueEventArgs { AdValue = value });

    /// <summary>Called by the layer when the player closed the advert.</summary>
    internal virtual void Closed(bool watched)
    {
        lock (m_lock)
        {
            if (m_state == State.Showing)
            {
                m_state = State.Shown;
            }
        }

        Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>Called by the layer when a rewarded advert has been watched to the end.</summary>
    internal virtual void Watched()
    {
    }

    protected static void Raise(Action callback) => StandIn.Callbacks.Post(callback);

    private void FinishLoad(int generation)
    {
        StandInSettings settings = StandIn.Settings;
        LoadAdError? error;
        lock (m_lock)
        {
            if (generation != m_generation || m_state != State.Loading)
            {
                return;
            }

            error = StandIn.DrawLoadFault(settings);

            m_state = error is null ? State.Loaded : State.Idle;
            m_response = error is null ? new ResponseInfo(MobileAds.HouseAdapterClass, Guid.NewGuid().ToString("N")) : null;
        }

        if (error is null)
        {
            Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        }
        else
        {
            Raise(() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs { LoadAdError = error }));
        }
    }
}
