/*
 * Plays the part of an ad network for one world, keeping the state of banners and of full-window
 * ads in memory. Calls must come in order: a key, then Initialize, then a load, and a show once
 * that load has filled. Interstitial and rewarded ads share one path, in which Load moves a format
 * and unit pair from loading to ready, Show spends it and fills Showing, and CloseShowingAd clears
 * it. State changes at once, except for the results of initialising and loading, which arrive with
 * their callbacks. Outcomes are posted to the world's callback queue, and each call and callback
 * passes through Record.
 */
using System.Buffers;
using System.Text.Json;

namespace Tarvex.Engine;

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
    private readonly List<AdsRecord> records = new();
    private readonly Dictionary<string, int> recordCounts = new(StringComparer.Ordinal);
    /// <summary>
    /// Pairs with a load under way; a pair leaves when its posted result runs, whether it filled or
    /// not.
    /// </summary>
    private readonly HashSet<(AdFormat, string)> loading = new();
    /// <summary>
    /// Pairs holding one loaded ad each. A show takes the pair out, so the unit must be loaded
    /// again before its next show.
    /// </summary>
    private readonly HashSet<(AdFormat, string)> ready = new();
    private readonly Dictionary<string, BannerPosition> banners = new(StringComparer.Ordinal);
    private string? sdkKey;
    private bool initializing;
    private string? shownBanner;
    /// <summary>
    /// Number of the latest full-window show, by which a delayed auto-close tells its own ad from a
    /// later one.
    /// </summary>
    private long showToken;

    private AdsSdk(World world, AdsSdkOptions options)
    {
        this.world = world;
        Options = options;
        // Without a seed in the options, one number is drawn from the world's rules stream, so
        // creating the SDK moves that stream on by one draw. With a seed the stream is left alone.
        fill = new GameRandom(options.Seed ?? world.Random.Range(0, int.MaxValue));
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

    /// <summary>The most recent calls and callbacks (at most <see cref="RecentRecordLimit"/>; ads.jsonl keeps the latest megabyte or two).</summary>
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
            // The log gets the rejection but not the key's text. A key accepted earlier stays in
            // force.
            Record("call", "SetSdkKey", null, "rejected");
            throw new ArgumentException($"The SDK key must be {SdkKeyLength} characters of letters, digits, '-' and '_' (got {key?.Length ?? 0} characters).", nameof(key));
        }
        sdkKey = key;
        Record("call", "SetSdkKey", null, null);
    }

    /// <summary>Starts the SDK; the initialised notification follows a moment later. A second call does nothing.</summary>
    public void Initialize(IReadOnlyList<string>? adUnitIds = null)
    {
        // Recorded ahead of the checks, so a call that throws or does nothing still shows in the
        // log.
        Record("call", "Initialize", null, adUnitIds == null ? null : string.Join(",", adUnitIds));
        if (sdkKey == null) throw new InvalidOperationException("Set the SDK key before initialising the advertising SDK.");
        // The initializing flag covers the wait before the callback, so a second call in that time
        // does not raise the notification twice.
        if (IsInitialized || initializing) return;
        initializing = true;
        Post(() =>
        {
            initializing = false;
            // Set before the event is raised, so a handler can start loading ads straight away.
            IsInitialized = true;
            Record("callback", "OnSdkInitialized", null, null);
            OnSdkInitialized.Raise(new AdsSdkConfiguration("ZZ", true));
        }, Options.InitializeLatencySeconds);
    }

    // ---- banner ----

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        Record("call", "CreateBanner", adUnitId, position.ToString());
        // Creating a unit again overwrites its position, but a banner already on screen is not
        // redrawn until the next ShowBanner.
        banners[adUnitId] = position;
    }

    public void ShowBanner(string adUnitId)
    {
        Record("call", "ShowBanner", adUnitId, null);
        // A unit that was not created first is ignored, with only the call recorded.
        if (!banners.TryGetValue(adUnitId, out var position)) return;
        shownBanner = adUnitId;
        Presenter?.ShowBanner(adUnitId, position);
    }

    public void HideBanner(string adUnitId)
    {
        Record("call", "HideBanner", adUnitId, null);
        // Hiding a unit other than the one shown leaves the screen as it is. The unit stays in
        // banners, so it can be shown again without being created anew.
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
        // The pattern fails when Showing is null, so closing twice, or closing by hand before the
        // auto-close is due, ends here without a second reward.
        if (Showing is not var (format, id)) return;
        Record("call", "Close", id, format.ToString());
        Showing = null;
        Presenter?.HideFullscreen();
        var callbacks = CallbacksOf(format);
        var info = Info(format, id);
        Post(() =>
        {
            // The reward goes out ahead of the hidden event, so a handler of the latter already
            // knows whether it was earned. Closing is all it takes to earn it.
            if (format == AdFormat.Rewarded) Deliver(callbacks.RewardReceived, "OnRewardedAdReceivedReward", new AdCallback(id, info, null, new AdReward("reward", 1)));
            Deliver(callbacks.Hidden, Prefix(format) + "HiddenEvent", new AdCallback(id, info));
        });
    }

    /// <summary>A click on the full-window ad itself.</summary>
    public void ClickShowingAd()
    {
        if (Showing is not var (format, id)) return;
        Record("call", "Click", id, format.ToString());
        Post(() => Deliver(CallbacksOf(format).Clicked, Prefix(format) + "ClickedEvent", new AdCallback(id, Info(format, id))));
    }

    private void Load(AdFormat format, string adUnitId)
    {
        Record("call", "Load" + format, adUnitId, null);
        var key = (format, adUnitId);
        var callbacks = CallbacksOf(format);
        // A load made while initialisation is still pending fails here too. Nothing is added to
        // loading, so the caller can simply try again later.
        if (!IsInitialized)
        {
            Post(() => Deliver(callbacks.LoadFailed, Prefix(format) + "LoadFailedEvent", new AdCallback(adUnitId, null, new AdError(AdError.NotInitialized, "the SDK is not initialised"))));
            return;
        }
        // A repeated load for a pair already loading or ready gets no callback of its own; two
        // calls in a row give one result.
        if (ready.Contains(key) || !loading.Add(key)) return;
        Post(() =>
        {
            loading.Remove(key);
            AdError? error = null;
            // Read when the load finishes, not when it is asked for, so a failure injected
            // meanwhile still applies. An injected failure takes no draw from the fill stream.
            if (Options.FailNextLoads > 0)
            {
                Options.FailNextLoads--;
                error = new AdError(AdError.Injected, "load failure injected");
            }
            else if (fill.Range(0f, 1f) >= Options.FillRate)
            {
                error = new AdError(AdError.NoFill, "no fill");
            }
            if (error != null)
            {
                Deliver(callbacks.LoadFailed, Prefix(format) + "LoadFailedEvent", new AdCallback(adUnitId, null, error));
                return;
            }
            ready.Add(key);
            Deliver(callbacks.Loaded, Prefix(format) + "LoadedEvent", new AdCallback(adUnitId, Info(format, adUnitId)));
        }, Options.LoadLatencySeconds);
    }

    private void Show(AdFormat format, string adUnitId)
    {
        Record("call", "Show" + format, adUnitId, null);
        var key = (format, adUnitId);
        var callbacks = CallbacksOf(format);
        var info = Info(format, adUnitId);
        AdError? error = null;
        // The order of the checks matters: a show refused because nothing is loaded or another ad
        // is up uses up neither an injected failure nor the loaded ad, while an injected failure
        // uses up both.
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
            Post(() => Deliver(callbacks.DisplayFailed, Prefix(format) + "AdFailedToDisplayEvent", new AdCallback(adUnitId, info, error)));
            return;
        }
        ready.Remove(key);
        // Set before the presenter is called, so a close made from inside ShowFullscreen finds the
        // ad.
        Showing = (format, adUnitId);
        var token = ++showToken;
        Presenter?.ShowFullscreen(format, adUnitId, CloseShowingAd);
        Post(() =>
        {
            Deliver(callbacks.Displayed, Prefix(format) + "DisplayedEvent", new AdCallback(adUnitId, info));
            Deliver(callbacks.RevenuePaid, Prefix(format) + "RevenuePaidEvent", new AdCallback(adUnitId, info));
        });
        if (Options.AutoCloseSeconds is float seconds)
        {
            Post(() =>
            {
                // If ad 1 is closed by hand and ad 2 opens before ad 1's delay runs out, the token
                // is 2 where this callback holds 1, so ad 2 stays up.
                if (showToken == token) CloseShowingAd();
            }, seconds);
        }
    }

    private AdFormatCallbacks CallbacksOf(AdFormat format) => format == AdFormat.Rewarded ? Rewarded : Interstitial;

    private static string Prefix(AdFormat format) => format == AdFormat.Rewarded ? "OnRewardedAd" : "OnInterstitial";

    private static AdInfo Info(AdFormat format, string adUnitId) => new(adUnitId, format, "HouseAds", 0);

    private void Deliver(GameEvent<AdCallback> callback, string name, AdCallback args)
    {
        // Recorded before handlers run, so calls they make appear in the log after the callback
        // that led to them.
        Record("callback", name, args.AdUnitId, args.Error?.Message);
        callback.Raise(args);
    }

    private void Post(Action callback, float delaySeconds = 0f) => SdkCallbackQueue.For(world).Post(callback, delaySeconds);

    private void Record(string kind, string name, string? adUnitId, string? detail)
    {
        var record = new AdsRecord(world.Clock.Time, kind, name, adUnitId, detail);
        // Trimmed in blocks: on reaching 4096 records the oldest 2048 go, so the list is shifted
        // once per 2048 additions and not on each one. The counts by name are kept apart and lose
        // nothing.
        if (records.Count >= RecentRecordLimit * 2) records.RemoveRange(0, RecentRecordLimit);
        records.Add(record);
        recordCounts[name] = recordCounts.GetValueOrDefault(name) + 1;
        var output = new ArrayBufferWriter<byte>(160);
        // The inner scope disposes the writer, which flushes it, before the bytes are read from
        // the buffer below.
        using (var w = new Utf8JsonWriter(output))
        {
            w.WriteStartObject();
            w.WriteNumber("time", Math.Round(record.Time, 4));
            w.WriteString("kind", kind);
            w.WriteString("name", name);
            if (adUnitId != null) w.WriteString("adUnitId", adUnitId);
            if (detail != null) w.WriteString("detail", detail);
            w.WriteEndObject();
        }
        SdkEnvironment.AppendLine(world, FileName, output.WrittenSpan);
    }
}
