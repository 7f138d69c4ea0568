using System.Buffers;
using System.Text.Json;
using Tarvex.Engine;

namespace Tarvex.Sdk;

/// <summary>
/// A local stand-in for the advertising mediation SDK. Ads are house ads drawn in the window; loads take a
/// short latency and fill by a seeded rate; every call and callback is recorded in ads.jsonl in the data
/// folder. Callbacks are delivered on the main thread in a later frame, never inside the call.
/// </summary>
public sealed class AdsSdk
{
    public const string FileName = "ads.jsonl";
    public const int SdkKeyLength = 86;

    private readonly World world;
    private readonly GameRandom fill;
    private readonly RecentRecords records = new(RecentRecordLimit);
    // PERF: sized for every call and callback name, so a record in play never grows it.
    private readonly Dictionary<string, int> recordCounts = new(64, StringComparer.Ordinal);
    // PERF: with the default comparer, the first two equal keys compared made the enum's own default comparer, 88 bytes,
    // in a load callback in a battle, for as long as the code comparing them was not yet recompiled.
    private readonly HashSet<(AdFormat, string)> loading = new(4, UnitKeyComparer.Instance);
    private readonly HashSet<(AdFormat, string)> ready = new(4, UnitKeyComparer.Instance);
    // PERF: what the callbacks about an ad unit carry and run, made at the unit's first call and reused after.
    private readonly Dictionary<(AdFormat, string), AdUnit> units = new(4, UnitKeyComparer.Instance);
    // PERF: the transcript line is written with one kept writer into one kept buffer.
    private readonly ArrayBufferWriter<byte> line = new(512);
    private readonly Utf8JsonWriter lineWriter;
    private readonly Dictionary<string, BannerPosition> banners = new(StringComparer.Ordinal);
    private string? sdkKey;
    private bool initializing;
    private string? shownBanner;
    private long showToken;

    private AdsSdk(World world, AdsSdkOptions options)
    {
        this.world = world;
        Options = options;
        fill = new GameRandom(options.Seed ?? world.Random.Range(0, int.MaxValue));
        lineWriter = new Utf8JsonWriter(line);
    }

    /// <summary>The world's SDK, created on first use with the world's <see cref="AdsSdkOptions"/> service, if any.</summary>
    public static AdsSdk For(World world) => world.GetService(static w => new AdsSdk(w, w.FindService<AdsSdkOptions>() ?? new AdsSdkOptions()));

    public AdsSdkOptions Options { get; }

    /// <summary>Draws the banner and the full-window ads; null draws nothing (headless).</summary>
    public IAdsPresenter? Presenter { get; set; }

    public bool IsInitialized { get; private set; }

    public GameEvent<AdsSdkConfiguration> OnSdkInitialized { get; } = new();
    public AdFormatCallbacks Interstitial { get; } = new();
    public AdFormatCallbacks Rewarded { get; } = new();

    /// <summary>The most recent calls and callbacks, oldest first (at most <see cref="RecentRecordLimit"/>; ads.jsonl keeps the latest megabyte or two).</summary>
    public IReadOnlyList<AdsRecord> Records => records;

    /// <summary>How many records are kept in memory: a long run must not grow the heap with its history.</summary>
    public const int RecentRecordLimit = 2048;

    /// <summary>How often each call or callback happened over the whole run, by name.</summary>
    public IReadOnlyDictionary<string, int> RecordCounts => recordCounts;

    /// <summary>The full-window ad on screen, if any.</summary>
    public (AdFormat Format, string AdUnitId)? Showing { get; private set; }

    public string? ShownBanner => shownBanner;

    /// <summary>86 characters of letters, digits, '-' and '_'.</summary>
    public static bool IsValidSdkKey(string? key)
    {
        if (key == null || key.Length != SdkKeyLength) return false;
        foreach (var c in key)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        }
        return true;
    }

    public void SetSdkKey(string key)
    {
        if (!IsValidSdkKey(key))
        {
            Record("call", "SetSdkKey", null, "rejected");
            throw new ArgumentException($"The SDK key must be {SdkKeyLength} characters of letters, digits, '-' and '_' (got {key?.Length ?? 0} characters).", nameof(key));
        }
        sdkKey = key;
        Record("call", "SetSdkKey", null, null);
    }

    /// <summary>Starts the SDK; the initialised notification follows a moment later. A second call does nothing.</summary>
    public void Initialize(IReadOnlyList<string>? adUnitIds = null)
    {
        Record("call", "Initialize", null, adUnitIds == null ? null : string.Join(",", adUnitIds));
        if (sdkKey == null) throw new InvalidOperationException("Set the SDK key before initialising the advertising SDK.");
        if (IsInitialized || initializing) return;
        initializing = true;
        Post(() =>
        {
            initializing = false;
            IsInitialized = true;
            Record("callback", "OnSdkInitialized", null, null);
            OnSdkInitialized.Raise(new AdsSdkConfiguration("ZZ", true));
        }, Options.InitializeLatencySeconds);
    }

    // ---- banner ----

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        Record("call", "CreateBanner", adUnitId, position.ToString());
        banners[adUnitId] = position;
    }

    public void ShowBanner(string adUnitId)
    {
        Record("call", "ShowBanner", adUnitId, null);
        if (!banners.TryGetValue(adUnitId, out var position)) return;
        shownBanner = adUnitId;
        Presenter?.ShowBanner(adUnitId, position);
    }

    public void HideBanner(string adUnitId)
    {
        Record("call", "HideBanner", adUnitId, null);
        if (shownBanner != adUnitId) return;
        shownBanner = null;
        Presenter?.HideBanner();
    }

    // ---- interstitial and rewarded ----

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);
    public bool IsInterstitialReady(string adUnitId) => ready.Contains((AdFormat.Interstitial, adUnitId));
    public void ShowInterstitial(string adUnitId) => Show(AdFormat.Interstitial, adUnitId);

    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => ready.Contains((AdFormat.Rewarded, adUnitId));
    public void ShowRewardedAd(string adUnitId) => Show(AdFormat.Rewarded, adUnitId);

    /// <summary>The close control of the full-window ad.</summary>
    public void CloseShowingAd()
    {
        // The callbacks are posted from a method of their own: their closure is made only when an ad is on screen,
        // not by every call, such as the late automatic close of an ad the viewer closed already.
        if (Showing is var (format, id)) Close(format, id);
    }

    /// <summary>A click on the full-window ad itself.</summary>
    public void ClickShowingAd()
    {
        if (Showing is var (format, id)) Click(format, id);
    }

    private void Close(AdFormat format, string id)
    {
        Record("call", "Close", id, Names.Of(format).Format);
        Showing = null;
        Presenter?.HideFullscreen();
        var callbacks = CallbacksOf(format);
        var info = Info(format, id);
        Post(() =>
        {
            if (format == AdFormat.Rewarded) Deliver(callbacks.RewardReceived, "OnRewardedAdReceivedReward", new AdCallback(id, info, null, new AdReward("reward", 1)));
            Deliver(callbacks.Hidden, Names.Of(format).Hidden, new AdCallback(id, info));
        });
    }

    private void Click(AdFormat format, string id)
    {
        Record("call", "Click", id, Names.Of(format).Format);
        Post(() => Deliver(CallbacksOf(format).Clicked, Names.Of(format).Clicked, new AdCallback(id, Info(format, id))));
    }

    private void Load(AdFormat format, string adUnitId)
    {
        Record("call", Names.Of(format).Load, adUnitId, null);
        var key = (format, adUnitId);
        var unit = UnitOf(format, adUnitId);
        if (!IsInitialized)
        {
            Post(unit.FailUninitialized);
            return;
        }
        // One load at a time per unit: its one kept step is all that is ever waiting for it.
        if (ready.Contains(key) || !loading.Add(key)) return;
        Post(unit.FinishLoad, Options.LoadLatencySeconds);
    }

    private void FinishLoad(AdFormat format, string adUnitId)
    {
        var key = (format, adUnitId);
        var callbacks = CallbacksOf(format);
        loading.Remove(key);
        AdError? error = null;
        if (Options.FailNextLoads > 0)
        {
            Options.FailNextLoads--;
            error = injectedLoadFailure;
        }
        else if (fill.Range(0f, 1f) >= Options.FillRate)
        {
            error = noFill;
        }
        if (error != null)
        {
            Deliver(callbacks.LoadFailed, Names.Of(format).LoadFailed, new AdCallback(adUnitId, null, error));
            return;
        }
        ready.Add(key);
        Deliver(callbacks.Loaded, Names.Of(format).Loaded, new AdCallback(adUnitId, Info(format, adUnitId)));
    }

    // Errors are values: the same ones are handed out again rather than made per failed load (and made with the
    // SDK, not on the first failure, which may come in a battle).
    private readonly AdError notInitialized = new(AdError.NotInitialized, "the SDK is not initialised");
    private readonly AdError injectedLoadFailure = new(AdError.Injected, "load failure injected");
    private readonly AdError noFill = new(AdError.NoFill, "no fill");

    private AdUnit UnitOf(AdFormat format, string adUnitId)
    {
        if (!units.TryGetValue((format, adUnitId), out var unit)) units[(format, adUnitId)] = unit = new AdUnit(this, format, adUnitId);
        return unit;
    }

    private sealed class UnitKeyComparer : IEqualityComparer<(AdFormat Format, string Unit)>
    {
        public static readonly UnitKeyComparer Instance = new();

        public bool Equals((AdFormat Format, string Unit) x, (AdFormat Format, string Unit) y) =>
            x.Format == y.Format && string.Equals(x.Unit, y.Unit, StringComparison.Ordinal);

        public int GetHashCode((AdFormat Format, string Unit) key) => HashCode.Combine((int)key.Format, key.Unit);
    }

    /// <summary>One ad unit's info (a value, so one serves every callback) and the load steps posted for it.</summary>
    private sealed class AdUnit
    {
        public AdUnit(AdsSdk sdk, AdFormat format, string adUnitId)
        {
            Info = new AdInfo(adUnitId, format, "HouseAds", 0);
            FinishLoad = () => sdk.FinishLoad(format, adUnitId);
            FailUninitialized = () => sdk.Deliver(sdk.CallbacksOf(format).LoadFailed, Names.Of(format).LoadFailed, new AdCallback(adUnitId, null, sdk.notInitialized));
        }

        public AdInfo Info { get; }
        public Action FinishLoad { get; }
        public Action FailUninitialized { get; }
    }

    private void Show(AdFormat format, string adUnitId)
    {
        Record("call", Names.Of(format).Show, adUnitId, null);
        var key = (format, adUnitId);
        var callbacks = CallbacksOf(format);
        var info = Info(format, adUnitId);
        AdError? error = null;
        if (!ready.Contains(key)) error = new AdError(AdError.NotReady, "no ad is loaded");
        else if (Showing != null) error = new AdError(AdError.NotReady, "another ad is on screen");
        else if (Options.FailNextShows > 0)
        {
            Options.FailNextShows--;
            ready.Remove(key);
            error = new AdError(AdError.Injected, "display failure injected");
        }
        if (error != null)
        {
            Post(() => Deliver(callbacks.DisplayFailed, Names.Of(format).DisplayFailed, new AdCallback(adUnitId, info, error)));
            return;
        }
        ready.Remove(key);
        Showing = (format, adUnitId);
        var token = ++showToken;
        Presenter?.ShowFullscreen(format, adUnitId, CloseShowingAd);
        Post(() =>
        {
            Deliver(callbacks.Displayed, Names.Of(format).Displayed, new AdCallback(adUnitId, info));
            Deliver(callbacks.RevenuePaid, Names.Of(format).RevenuePaid, new AdCallback(adUnitId, info));
        });
        if (Options.AutoCloseSeconds is float seconds)
        {
            Post(() =>
            {
                if (showToken == token) CloseShowingAd();
            }, seconds);
        }
    }

    private AdFormatCallbacks CallbacksOf(AdFormat format) => format == AdFormat.Rewarded ? Rewarded : Interstitial;

    private AdInfo Info(AdFormat format, string adUnitId) => UnitOf(format, adUnitId).Info;

    private void Deliver(GameEvent<AdCallback> callback, string name, AdCallback args)
    {
        Record("callback", name, args.AdUnitId, args.Error?.Message);
        callback.Raise(args);
    }

    private void Post(Action callback, float delaySeconds = 0f) => SdkCallbackQueue.For(world).Post(callback, delaySeconds);

    private void Record(string kind, string name, string? adUnitId, string? detail)
    {
        var record = new AdsRecord(world.Clock.Time, kind, name, adUnitId, detail);
        records.Add(record);
        recordCounts[name] = recordCounts.GetValueOrDefault(name) + 1;
        line.ResetWrittenCount();
        lineWriter.Reset(line);
        lineWriter.WriteStartObject();
        lineWriter.WriteNumber("time", Math.Round(record.Time, 4));
        lineWriter.WriteString("kind", kind);
        lineWriter.WriteString("name", name);
        if (adUnitId != null) lineWriter.WriteString("adUnitId", adUnitId);
        if (detail != null) lineWriter.WriteString("detail", detail);
        lineWriter.WriteEndObject();
        lineWriter.Flush();
        SdkEnvironment.AppendLine(world, FileName, line.WrittenSpan);
    }

    /// <summary>The names a format's calls and callbacks are recorded under, made once rather than per record.</summary>
    private sealed class Names
    {
        private static readonly Names Interstitial = new(AdFormat.Interstitial, "OnInterstitial");
        private static readonly Names Rewarded = new(AdFormat.Rewarded, "OnRewardedAd");
        private static readonly Names Banner = new(AdFormat.Banner, "OnBanner");

        private Names(AdFormat format, string prefix)
        {
            Format = format.ToString();
            Load = "Load" + Format;
            Show = "Show" + Format;
            Loaded = prefix + "LoadedEvent";
            LoadFailed = prefix + "LoadFailedEvent";
            Displayed = prefix + "DisplayedEvent";
            RevenuePaid = prefix + "RevenuePaidEvent";
            Clicked = prefix + "ClickedEvent";
            Hidden = prefix + "HiddenEvent";
            DisplayFailed = prefix + "AdFailedToDisplayEvent";
        }

        public static Names Of(AdFormat format) => format switch
        {
            AdFormat.Rewarded => Rewarded,
            AdFormat.Interstitial => Interstitial,
            _ => Banner,
        };

        public string Format { get; }
        public string Load { get; }
        public string Show { get; }
        public string Loaded { get; }
        public string LoadFailed { get; }
        public string Displayed { get; }
        public string RevenuePaid { get; }
        public string Clicked { get; }
        public string Hidden { get; }
        public string DisplayFailed { get; }
    }

    /// <summary>The latest records in a ring made once: a long run keeps a bounded history and a record makes no garbage.</summary>
    private sealed class RecentRecords(int capacity) : IReadOnlyList<AdsRecord>
    {
        private readonly AdsRecord[] ring = new AdsRecord[capacity];
        private int start;

        public int Count { get; private set; }

        public AdsRecord this[int index]
        {
            get
            {
                if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
                return ring[(start + index) % ring.Length];
            }
        }

        public void Add(AdsRecord record)
        {
            if (Count < ring.Length)
            {
                ring[(start + Count++) % ring.Length] = record;
                return;
            }
            ring[start] = record;
            start = (start + 1) % ring.Length;
        }

        public IEnumerator<AdsRecord> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return this[i];
        }

        global::System.Collections.IEnumerator global::System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
