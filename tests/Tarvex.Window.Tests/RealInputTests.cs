/*
 * Each test starts an X server of a chosen screen size, runs one scenario in a child process
 * pointed at it through the environment, and judges the values the child reports. The clicks and
 * key presses happen inside the child; this side only asserts.
 */
using Xunit;

namespace Tarvex.Window.Tests;

/// <summary>Input as the window system delivers it, sent through XTEST to the real game.</summary>
[Trait("Category", "Slow")]
public class RealInputTests
{
    [XTestTheory]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    public void A_click_without_a_hold_acts_on_play_an_open_floor_and_army(string size)
    {
        using var x = XServer.Start("1920x1080x24", windowManager: false);
        var run = ChildRun.Run("taps", x.Environment(), args: size);
        // Checked before the flags, since a child that failed may have reported none and the
        // output tells more than a missing key.
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Flag("play"), "PLAY did not start the level\n" + run.Output);
        Assert.True(run.Flag("floor"), "the open floor did not start the ride\n" + run.Output);
        Assert.True(run.Flag("army"), "ARMY did not open the army screen\n" + run.Output);
        // Read from the window's events, not from the per-frame state the clicks above would slip through.
        Assert.Equal("events", run.Text("eventDriven"));
    }

    [XTestFact]
    public void F11_from_the_keyboard_toggles_fullscreen_and_back_without_a_window_manager() => F11Round(windowManager: false);

    [XTestFact(WindowManager = true)]
    public void F11_from_the_keyboard_toggles_fullscreen_and_back_under_a_window_manager() => F11Round(windowManager: true);

    /// <summary>
    /// The window must go from 900x700 to the whole 1600x1000 screen and return to exactly 900x700.
    /// The monitor width is compared first, to show that the child sees the screen requested here.
    /// </summary>
    private static void F11Round(bool windowManager)
    {
        using var x = XServer.Start("1600x1000x24", windowManager);
        var run = ChildRun.Run("f11-key", x.Environment());
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal(1600, run.Number("monitorWidth"));
        Assert.Equal(900, run.Number("beforeWidth"));
        Assert.Equal(700, run.Number("beforeHeight"));
        Assert.Equal(1600, run.Number("afterWidth"));
        Assert.Equal(1000, run.Number("afterHeight"));
        Assert.Equal(900, run.Number("backWidth"));
        Assert.Equal(700, run.Number("backHeight"));
    }
}
