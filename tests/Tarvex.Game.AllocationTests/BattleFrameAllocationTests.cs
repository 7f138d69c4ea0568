/*
 * Lets the scripted player win its way through the shipped level list and measures the managed
 * memory each battle frame allocates. Each turn of the loop lets the player act, runs one world
 * frame between two readings of the thread's allocation counter, and keeps the figure only if a
 * battle is on afterwards. Offending frames are collected rather than failing at once, so the
 * final message can show up to 40 of them.
 */
using Tarvex.Bot;
using Tarvex.Content;
using Tarvex.Engine;
using Tarvex.Game.Tests;
using Tarvex.Gameplay;
using Tarvex.Sdk;
using Tarvex.Settings;
using Xunit;
using Xunit.Abstractions;

namespace Tarvex.Game.AllocationTests;

public sealed class BattleFrameAllocationTests(ITestOutputHelper output)
{
    [Trait("Category", "Slow")]
    [Fact]
    public void Every_battle_frame_of_every_shipped_level_allocates_nothing()
    {
        using var run = TestWorld.AppRun(seed: 1);
        var player = new ScriptedPlayer(run.World);
        GameBoot.Start(run.World);
        var levelCount = LevelsSettings.Instance.Levels.Count;
        var sdkQueue = SdkCallbackQueue.For(run.World);
        var won = 0;
        var battleFrames = 0;
        var sdkFrames = 0;
        var allocating = new List<string>();
        // Bounds the run at twice the frame cap per level, so a player that stops winning ends in
        // a failed assertion and not an endless loop. The cast makes the product a long, out of
        // reach of int overflow.
        for (long frame = 0; frame < (long)TestWorld.FramesPerLevelCap * levelCount * 2; frame++)
        {
            player.BeforeFrame();
            won = player.Results.Count(r => r.Won);
            if (won >= levelCount) break;
            var delivered = sdkQueue.Delivered;
            // Only RunFrame may stand between the two readings: what the player and the result
            // count above allocate must stay out of the figure. The counter covers this thread
            // alone.
            var before = GC.GetAllocatedBytesForCurrentThread();
            run.World.RunFrame(TestWorld.Step);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // From the frame a battle starts in on: the start is the frame most likely to build something.
            if (!PlayerSquad.BattleIsOn(run.World)) continue;
            battleFrames++;
            // Frames an SDK callback lands in count as any other: it writes the ad transcript, and the game answers it.
            if (sdkQueue.Delivered != delivered) sdkFrames++;
            if (bytes > 0) allocating.Add($"level {player.Results.Count + 1} at {run.Now:F2} s: {bytes} B");
        }
        output.WriteLine($"{battleFrames} battle frames over {levelCount} levels, {sdkFrames} of them with SDK callbacks");

        Assert.True(won >= levelCount, $"the scripted player won {won} of {levelCount} levels");
        // Guards against an empty pass: with 30 levels, more than 3000 battle frames must have
        // been measured.
        Assert.True(battleFrames > levelCount * 100, $"only {battleFrames} battle frames were seen");
        Assert.True(allocating.Count == 0, $"{allocating.Count} of {battleFrames} battle frames allocated:\n{string.Join('\n', allocating.Take(40))}");
    }
}
