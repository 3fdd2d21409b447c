using Corvath.Services;

namespace Corvath.Game.Tests.Services;

/// <summary>
/// An ad service for tests: its ads load at once, or only when told (<see cref="Finish"/>), or fail; a shown ad
/// waits for the test to earn or close it (early, or after earning). Events are raised at once, or on a pool thread
/// as a real service raises them (<see cref="OnPoolThread"/>).
/// </summary>
public sealed class FakeAds : IAdService
{
    public bool LoadAtOnce = true, FailLoads, OnPoolThread;
    public readonly List<FakeAd> Created = new();
    public readonly List<string> UnitIds = new();
    public IReadOnlyList<string> TestDevices = Array.Empty<string>();
    public bool Initialised, Muted;

    public void SetAppPauseOnBackground(bool pause) { }
    public void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds) => TestDevices = testDeviceIds;
    public void Initialize(Action<string> onComplete) { Initialised = true; onComplete("ok"); }
    public void SetAppMuted(bool muted) => Muted = muted;

    public IRewardedAd CreateRewardedAd(string unitId)
    {
        UnitIds.Add(unitId);
        var ad = new FakeAd(this);
        Created.Add(ad);
        return ad;
    }

    /// <summary>The ad shown last, or none.</summary>
    public FakeAd? Showing => Created.LastOrDefault(a => a.Shown && !a.IsClosed);

    public sealed class FakeAd : IRewardedAd
    {
        readonly FakeAds owner;
        bool loaded;
        public bool Shown, IsClosed, Destroyed;
        public AdRequest? Request;

        public FakeAd(FakeAds owner) => this.owner = owner;

        public event Action Loaded = delegate { };
        public event Action<string> FailedToLoad = delegate { };
        public event Action Opening = delegate { };
        public event Action<string> FailedToShow = delegate { };
        public event Action Closed = delegate { };
        public event Action UserEarnedReward = delegate { };

        void OnPool(Action a)
        {
            if (owner.OnPoolThread) ThreadPool.QueueUserWorkItem(_ => a());
            else a();
        }

        public void Load(AdRequest request)
        {
            Request = request;
            if (owner.FailLoads) { OnPool(() => FailedToLoad("no fill")); return; }
            if (owner.LoadAtOnce) Finish();
        }

        /// <summary>The load completes now.</summary>
        public void Finish()
        {
            loaded = true;
            OnPool(() => Loaded());
        }

        public bool IsLoaded() => loaded && !Shown && !Destroyed;

        public void Show()
        {
            if (!IsLoaded()) { OnPool(() => FailedToShow("not loaded")); return; }
            Shown = true;
            OnPool(() => Opening());
        }

        public void Earn() => OnPool(() => UserEarnedReward());

        public void Close()
        {
            IsClosed = true;
            OnPool(() => Closed());
        }

        public void Destroy() => Destroyed = true;
    }
}
