/*
 * Builds a headless world with the game's content and steps it by a fixed frame. The constructor
 * clears static state, creates the world, attaches a recording audio device and the advertising
 * options, and registers the content last. Tests then drive it through the frame helpers, or call
 * StartGame to pass from the start scene to the game scene, and inspect the captured log and audio
 * calls.
 */
using Tarvex.Content;
using Tarvex.Engine;
using Tarvex.Utilities;
using Xunit;

namespace Tarvex.Game.Tests.Spine;

/// <summary>A headless world with the game's content registered, on a fixed 1/60 s step.</summary>
internal sealed class SpineWorld
{
    public const float Step = GameClock.HeadlessStep;

    public SpineWorld(int seed = 1, string? dataDir = null, string? contentRoot = null)
    {
        // Static state outlives a world, so it is cleared before the new one is built.
        GameStatics.ClearAll();
        Log = new CaptureLogSink();
        var log = new Log();
        log.AddSink(Log);
        World = new World(new WorldOptions
        {
            Seed = seed,
            Log = log,
            Preferences = new Preferences(dataDir == null ? null : Path.Combine(dataDir, "preferences.json"), log),
            ContentRoot = contentRoot ?? GameBoot.FindContentRoot(),
        });
        Audio = new RecordingAudioDevice(World.Clock);
        World.SetAudioDevice(Audio);
        // A fill rate of 1 fills every ad request, so tests do not depend on luck.
        AdsOptions = new AdsSdkOptions { Seed = seed, FillRate = 1f };
        World.SetService(AdsOptions);
        GameContent.Register(World);
    }

    public World World { get; }
    public CaptureLogSink Log { get; }
    public RecordingAudioDevice Audio { get; }
    public AdsSdkOptions AdsOptions { get; }
    public AdsSdk Ads => AdsSdk.For(World);
    public ScriptedInput Input => (ScriptedInput)World.Input;

    public IEnumerable<string> Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.RunFrame(Step);
    }

    /// <summary>
    /// Rounds up, so at least the requested time passes: 0.02 s is 1.2 frames and runs 2.
    /// </summary>
    public void RunFor(float seconds) => Frames((int)MathF.Ceiling(seconds / Step));

    public void RunUntil(Func<bool> done, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames && !done(); i++) World.RunFrame(Step);
        // Asked once more after the loop, so a condition that comes true in the last allowed frame
        // still passes.
        Assert.True(done(), "the condition did not come true in time");
    }

    /// <summary>Start scene, the SDK's ready notification, then the game scene, as a player pressing Play would.</summary>
    public void StartGame()
    {
        World.Scenes.LoadSceneNow(GameContent.StartSceneIndex);
        RunUntil(() => Ads.IsInitialized);
        World.Scenes.LoadScene(GameContent.GameSceneIndex);
        Frames(2);
    }

    /// <summary>A click on an interface element through the scripted pointer, as a tap would land.</summary>
    public void Click(Component element)
    {
        // The press is only queued on the scripted pointer; the frame after it delivers the click.
        // The element must have a RectTransform.
        Input.Press(EventSystem.For(World).ScreenCenterOf(element.GetComponent<RectTransform>()!));
        Frames(1);
    }
}
