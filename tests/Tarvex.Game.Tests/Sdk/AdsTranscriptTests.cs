/*
 * Checks the JSON transcript that the ad SDK writes, one object per line: its exact lines and lack
 * of garbage over retried loads, and its behaviour while the disk refuses writes. Each test gets
 * its world from Sdk, which points the SDK at a temporary folder and sends the log to a sink the
 * test can read. The tests call the ad API, step frames where latencies and retries must play out,
 * then compare what Transcript reads back from the folder.
 */
using Tarvex.Engine;
using Tarvex.Sdk;
using Xunit;

namespace Tarvex.Game.Tests.Sdk;

public sealed class AdsTranscriptTests : IDisposable
{
    private const float Step = 1f / 60f;
    private static readonly string SdkKey = new('k', AdsSdk.SdkKeyLength);

    private readonly string dir = Directory.CreateTempSubdirectory("tarvex-ads-").FullName;
    private readonly CaptureLogSink log = new();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private (World World, AdsSdk Ads, AdsSdkOptions Options) Sdk(DataDisk? disk = null)
    {
        var logger = new Log();
        logger.AddSink(log);
        var world = new World(new WorldOptions { Seed = 1, Log = logger, ContentRoot = Path.GetTempPath() });
        world.SetService(new SdkEnvironment(dir, disk));
        // A fill rate of 1 leaves the injected failures as the ones to expect. A latency of 0.1 s
        // is about 6 frames of Step, so 30 frames leave ample room.
        var options = new AdsSdkOptions { Seed = 3, FillRate = 1f, LoadLatencySeconds = 0.1f, InitializeLatencySeconds = 0.1f };
        world.SetService(options);
        return (world, AdsSdk.For(world), options);
    }

    private string[] Transcript() => File.ReadAllLines(Path.Combine(dir, AdsSdk.FileName));

    [Fact]
    public void Loads_that_fail_retry_and_land_in_play_write_every_transcript_line_and_make_no_garbage()
    {
        var (world, ads, options) = Sdk();
        // The game's way: a failed load is asked again from inside its callback.
        ads.Interstitial.LoadFailed.Add(_ => ads.LoadInterstitial("inter"));
        ads.SetSdkKey(SdkKey);
        ads.Initialize();
        for (var i = 0; i < 30; i++) world.RunFrame(Step);
        // The unit's first load, failure and show make what it keeps for good (and open the transcript).
        options.FailNextLoads = 1;
        // This load fails and the callback asks again, so the second one fills, after about 0.2 s
        // of the 0.5 s run here. Showing and closing that ad uses it up, so the measured load
        // starts with none ready.
        ads.LoadInterstitial("inter");
        for (var i = 0; i < 30; i++) world.RunFrame(Step);
        ads.ShowInterstitial("inter");
        ads.CloseShowingAd();
        for (var i = 0; i < 30; i++) world.RunFrame(Step);
        Assert.False(ads.IsInterstitialReady("inter"));
        var linesBefore = Transcript().Length;

        options.FailNextLoads = 2;
        // The counter covers this thread alone. Transcript allocates, so it is read before the
        // counter starts and after it stops. Three loads of 0.1 s need about 18 of the 40 frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        ads.LoadInterstitial("inter");
        for (var i = 0; i < 40; i++) world.RunFrame(Step);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(ads.IsInterstitialReady("inter"));
        Assert.Equal(0, bytes);
        var lines = Transcript();
        // A load, two failures each asking again, and the load that fills.
        Assert.Equal(linesBefore + 6, lines.Length);
        var time = ads.Records[^1].Time;
        Assert.Equal($"{{\"time\":{Math.Round(time, 4)},\"kind\":\"callback\",\"name\":\"OnInterstitialLoadedEvent\",\"adUnitId\":\"inter\"}}", lines[^1]);
        // The failure's line comes before the retry's call line, although the retry is made inside
        // the failure callback.
        Assert.Matches("""^\{"time":[0-9.]+,"kind":"callback","name":"OnInterstitialLoadFailedEvent","adUnitId":"inter","detail":"load failure injected"\}$""", lines[^3]);
        Assert.Matches("""^\{"time":[0-9.]+,"kind":"call","name":"LoadInterstitial","adUnitId":"inter"\}$""", lines[^2]);
    }

    public static TheoryData<Exception> DiskFaults => new() { new IOException("No space left on device"), new UnauthorizedAccessException("Read-only file system") };

    [Theory]
    [MemberData(nameof(DiskFaults))]
    public void A_transcript_that_cannot_be_written_says_so_once_and_goes_on_after_its_last_line_once_it_can(Exception fault)
    {
        var broken = false;
        // The lambda captures the variable, so flipping broken later makes writes fail or succeed
        // on the same disk.
        var (_, ads, _) = Sdk(new DataDisk { Fault = (operation, _) => broken && operation == DiskOperation.Write ? fault : null });
        ads.SetSdkKey(SdkKey);
        ads.CreateBanner("banner", BannerPosition.TopCenter);

        broken = true;
        ads.ShowBanner("banner");
        ads.HideBanner("banner");
        broken = false;
        ads.ShowBanner("banner");

        // Five calls leave three names: the two made while the disk was broken are dropped, not
        // queued for later.
        var names = Transcript().Select(l => global::System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        Assert.Equal(["SetSdkKey", "CreateBanner", "ShowBanner"], names);
        var path = Path.Combine(dir, AdsSdk.FileName);
        Assert.Equal(
            [(LogLevel.Warning, $"Record '{path}' could not be written ({fault.Message}); its lines are dropped until it can."), (LogLevel.Information, $"Record '{path}' is written again.")],
            log.Entries.Select(e => (e.Level, e.Message)));
    }
}
