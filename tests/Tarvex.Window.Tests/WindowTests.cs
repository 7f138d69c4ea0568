using System.Globalization;
using Xunit;

namespace Tarvex.Window.Tests;

public class WindowTests
{
    [DisplayFact]
    public void Window_reopens_at_the_size_it_was_left_at()
    {
        var first = ChildRun.Run("placement", args: "620x900");
        Assert.True(first.ExitCode == 0, first.Output);
        Assert.Equal(540, first.Number("openedWidth"));
        Assert.Equal(960, first.Number("openedHeight"));
        // The engine's screen follows the framebuffer after a resize.
        Assert.Equal(620, first.Number("screenWidth"));
        Assert.Equal(900, first.Number("screenHeight"));
        // Closing hands the world back headless, with nothing left that draws into a dead window.
        Assert.True(first.Flag("headlessAfter"));
        Assert.False(first.Flag("rendererAfter"));

        var second = ChildRun.Run("placement", workDir: first.WorkDir);
        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Equal(620, second.Number("openedWidth"));
        Assert.Equal(900, second.Number("openedHeight"));
    }

    [DisplayFact]
    public void F11_into_fullscreen_and_a_close_there_keep_the_windowed_size_for_the_next_run()
    {
        var first = ChildRun.Run("fullscreen", args: "close");
        Assert.True(first.ExitCode == 0, first.Output);
        Assert.False(first.Flag("openedFullscreen"));
        Assert.True(first.Flag("fullscreen"));
        Assert.Equal(first.Number("monitorWidth"), first.Number("screenWidth"));
        Assert.Equal(first.Number("monitorHeight"), first.Number("screenHeight"));
        // Closed in fullscreen: the size kept is the window's, not the monitor's.
        Assert.Equal(620, first.Number("savedWidth"));
        Assert.Equal(900, first.Number("savedHeight"));
        Assert.True(first.Flag("savedFullscreen"));

        var second = ChildRun.Run("fullscreen", workDir: first.WorkDir, args: "back");
        Assert.True(second.ExitCode == 0, second.Output);
        Assert.True(second.Flag("openedFullscreen"));
        Assert.False(second.Flag("fullscreen"));
        Assert.Equal(620, second.Number("screenWidth"));
        Assert.Equal(900, second.Number("screenHeight"));
        Assert.Equal(620, second.Number("savedWidth"));
        Assert.False(second.Flag("savedFullscreen"));
    }

    [DisplayFact]
    public void Software_GL_rasterises_on_the_threads_the_game_asks_for_unless_the_player_said_otherwise()
    {
        var run = ChildRun.Run("rasteriser");
        Assert.True(run.ExitCode == 0, run.Output);
        var asked = run.Text("askedBeforeOpening");
        // The child's window opens at 540 x 960: one thread, unless the player's environment says otherwise.
        var expected = !run.Flag("drawsInSoftware") ? 0
            : asked.Length > 0 ? int.Parse(asked, CultureInfo.InvariantCulture) : Tarvex.Engine.Raylib.SoftwareRasteriser.Threads;
        Assert.Equal(540 * 960, run.Number("windowPixels"));
        Assert.Equal(expected, run.Number("rasteriserThreads"));
    }

    [DisplayFact]
    public void A_second_window_in_the_same_process_draws_as_the_first()
    {
        // The GL's entry points belong to the window that loaded them: one kept from the first window crashed the
        // process as soon as the second drew.
        var run = ChildRun.Run("two-windows");
        Assert.True(run.ExitCode == 0, run.Output);
        for (var round = 0; round < 2; round++)
        {
            var box = Pixels.FindColor(run.Text("shot" + round), 230, 40, 30, 60);
            Assert.True(box != null, $"window {round + 1} shows no box");
        }
        Assert.Equal(0, run.Number("errors"));
    }

    [DisplayFact]
    public void A_stopped_game_draws_only_the_frames_that_change_and_one_every_half_second()
    {
        var run = ChildRun.Run("still");
        Assert.True(run.ExitCode == 0, run.Output);
        // From the stop at frame 3 to frame 50: nearly every frame skipped, a redraw at least every 30 frames.
        Assert.InRange(run.Number("skippedBeforeChange"), 40, 48);
        Assert.InRange(run.Number("drawnBeforeChange"), 3, 9);
        // The label's change shows in the very next frame, and the last frame (with its shot) is drawn.
        Assert.Equal(run.Number("drawnBeforeChange") + 1, run.Number("drawnAfterChange"));
        Assert.True(Pixels.FindColor(run.Text("shot"), 230, 40, 30, 60) != null, "the kept picture of the box is gone");
        Assert.Equal(0, run.Number("errors"));
    }

    [DisplayFact]
    public void A_hidden_window_draws_nothing_and_its_game_stands_still_until_it_is_shown_again()
    {
        var run = ChildRun.Run("out-of-sight");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal(10, run.Number("polls"));
        Assert.True(run.Number("hiddenSeconds") >= 0.9, $"hidden for {run.Number("hiddenSeconds")} s");
        Assert.Equal(0, run.Number("drawnAtLastPoll"));
        Assert.Equal(0, run.Number("drawnWhileHidden"));
        // The game paused: its clock did not move while hidden, and the frames after do not catch the spell up.
        Assert.Equal(0, run.Number("timeWhileHidden"));
        Assert.InRange(run.Number("timeOverTwoFramesBack"), 0.001, 2.0 / 30 + 1e-6);
        Assert.Equal(0, run.Number("errors"));
    }

    [DisplayFact]
    public void After_a_resize_the_button_clicks_exactly_where_it_is_drawn()
    {
        var run = ChildRun.Run("resize-button");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal(800, run.Number("screenWidth"));
        Assert.Equal(700, run.Number("screenHeight"));
        // A frame laid out before the resize came in is not drawn stretched into the resized window.
        Assert.Equal(0, run.Number("drawnAtAnotherSize"));
        Assert.InRange(run.Number("framesDrawn"), 10, 13);

        // Anchored bottom-right at (-60, 80) canvas units with 300 x 160 size; the canvas scale for 800 x 700
        // against 1080 x 1920 matched half-way in log space is sqrt(800/1080 * 700/1920).
        var scale = Math.Sqrt(800.0 / 1080 * 700.0 / 1920);
        Assert.InRange(run.Number("drawnX1"), 800 - 60 * scale - 2, 800 - 60 * scale + 1);
        Assert.InRange(run.Number("drawnY1"), 700 - 80 * scale - 2, 700 - 80 * scale + 1);
        Assert.InRange(run.Number("drawnX1") - run.Number("drawnX0") + 1, 300 * scale - 2, 300 * scale + 2);
        Assert.InRange(run.Number("drawnY1") - run.Number("drawnY0") + 1, 160 * scale - 2, 160 * scale + 2);

        Assert.Equal(1, run.Number("clicksInside"));
        Assert.Equal(1, run.Number("clicksAfterLeft"));
        Assert.Equal(1, run.Number("clicksAfterAbove"));
        Assert.Equal(2, run.Number("clicksFinal"));
    }

    [DisplayFact]
    public void Lit_box_and_label_show_where_the_engine_projects_them()
    {
        var run = ChildRun.Run("scene");
        Assert.True(run.ExitCode == 0, run.Output);
        var shot = run.Text("shot");
        Assert.Equal((540, 960), Pixels.Size(shot));

        // The box's front face, lit: red dominates where the engine's camera puts it, and not beside it.
        var box = Pixels.At(shot, (int)run.Number("boxX"), (int)run.Number("boxY"));
        Assert.True(box.R > 120 && box.G < 90 && box.B < 90, $"box pixel {box}");
        var beside = Pixels.At(shot, (int)run.Number("besideX"), (int)run.Number("besideY"));
        Assert.False(beside.R > 120 && beside.G < 90 && beside.B < 90, $"pixel beside the box {beside}");

        // The blob shadow darkens the ground next to the box.
        var shadow = Pixels.At(shot, (int)run.Number("shadowX"), (int)run.Number("shadowY"));
        var ground = Pixels.At(shot, (int)run.Number("groundX"), (int)run.Number("groundY"));
        Assert.True(ground.G > ground.R && ground.G > ground.B, $"ground pixel {ground}");
        Assert.True(shadow.G < ground.G * 0.95, $"shadow {shadow} against ground {ground}");

        // The label: white glyphs with a black outline inside its rectangle, none of either just below it.
        int x0 = (int)run.Number("labelX0"), x1 = (int)run.Number("labelX1");
        int y0 = (int)run.Number("labelY0"), y1 = (int)run.Number("labelY1");
        Assert.True(Pixels.Count(shot, x0, y0, x1, y1, 255, 255, 255, 30) > 300, "too few white label pixels");
        Assert.True(Pixels.Count(shot, x0, y0, x1, y1, 0, 0, 0, 30) > 150, "too few outline pixels");
        Assert.Equal(0, Pixels.Count(shot, x0, y1 + 4, x1, y1 + 4 + (y1 - y0), 255, 255, 255, 30));
        Assert.True(run.Flag("cyrillicGlyphs"));
        Assert.Equal(0, run.Number("warnings"));
    }

    [DisplayTheory]
    [InlineData(400, 1, 3)]
    // More vertices than one load holds: the batch draws a load where it is full and goes on in another.
    [InlineData(4000, 2, 6)]
    public void A_crowd_of_parts_baked_into_batches_shows_what_the_merged_draw_of_the_same_triangles_shows(int parts, int fewestDraws, int mostDraws)
    {
        var run = ChildRun.Run("crowd", args: parts.ToString(CultureInfo.InvariantCulture));
        Assert.True(run.ExitCode == 0, run.Output);
        // Every part went into the frame's batches: a handful of draws for hundreds of parts, and all their triangles.
        Assert.InRange(run.Number("drawCalls"), fewestDraws, mostDraws);
        Assert.Equal(run.Number("mergedTriangles"), run.Number("triangles"));
        // Four frames drawn alike: each load has a buffer of its own, taking turns with the last frame's, and no more.
        Assert.InRange(run.Number("batchBuffers"), 2, 2 * run.Number("drawCalls"));
        Assert.Equal(run.Number("batchBuffers"), run.Number("batchBuffersAfterUndrawn"));
        string frame = run.Text("frameShot"), merged = run.Text("mergedShot");
        var (w, h) = Pixels.Size(frame);
        // A part baked into another's range, twice or not at all shows as a whole part wrong (the smallest here
        // covers over a hundred pixels); rounding would move only a few edge pixels.
        var differing = Pixels.Differing(frame, merged, tolerance: 24);
        Assert.True(differing < 60, $"{differing} of {w * h} pixels differ");
        var background = Pixels.At(frame, 0, 0);
        var plain = Pixels.Count(frame, 0, 0, w - 1, h - 1, background.R, background.G, background.B, 8);
        Assert.True(plain < w * h * 0.8, $"the crowd covers too little of the picture: {plain} of {w * h} pixels are background");
        Assert.Equal(0, run.Number("errors"));
    }

    [Trait("Category", "Slow")]
    [DisplayFact]
    public void The_house_ad_banner_brings_up_each_of_its_lines_without_a_byte_of_garbage()
    {
        var run = ChildRun.Run("banner-turn");
        Assert.True(run.ExitCode == 0, run.Output);
        // Four lines, each shown in turn and the first again: every line came up at least once after the first frames.
        Assert.True(run.Number("turns") >= 4, run.Output);
        Assert.Equal(0, run.Number("otherBytes"));
        Assert.Equal(0, run.Number("turnBytes"));
    }

    [DisplayFact]
    public void A_change_of_the_3D_view_s_size_mid_scene_allocates_nothing()
    {
        // The automatic render scale steps while a battle runs: its first step must not cost a collection later.
        var run = ChildRun.Run("scale-change");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal(1, run.Number("drawnScale"));
        Assert.Equal(0, run.Number("otherBytes"));
        Assert.Equal(0, run.Number("changeBytes"));
    }

    [DisplayFact]
    public void A_label_s_kept_glyphs_follow_a_new_text_and_every_new_colour()
    {
        var run = ChildRun.Run("label-change");
        Assert.True(run.ExitCode == 0, run.Output);
        int x0 = (int)run.Number("labelX0"), x1 = (int)run.Number("labelX1");
        int y0 = (int)run.Number("labelY0"), y1 = (int)run.Number("labelY1");
        (int X0, int X1) Extent(string shot, byte r, byte g, byte b)
        {
            var found = Pixels.FindColor(shot, r, g, b, 40);
            Assert.True(found != null, $"no ({r}, {g}, {b}) glyphs in {shot}");
            var (fx0, fy0, fx1, fy1) = found.Value;
            Assert.True(fx0 >= x0 - 2 && fx1 <= x1 + 2 && fy0 >= y0 - 2 && fy1 <= y1 + 2, $"glyphs outside the label in {shot}");
            return (fx0, fx1);
        }
        var wide = Extent(run.Text("shot0"), 255, 255, 255);
        var narrow = Extent(run.Text("shot1"), 40, 60, 230);
        // "42" is well under a third of "Сила 42 000", and still centred.
        Assert.True(narrow.X1 - narrow.X0 < (wide.X1 - wide.X0) / 3, $"short text {narrow} against long {wide}");
        Assert.InRange((narrow.X0 + narrow.X1) / 2, (wide.X0 + wide.X1) / 2 - 8, (wide.X0 + wide.X1) / 2 + 8);
        Assert.Null(Pixels.FindColor(run.Text("shot1"), 255, 255, 255, 20));
        Assert.Equal(narrow, Extent(run.Text("shot2"), 240, 220, 20));
        Assert.Null(Pixels.FindColor(run.Text("shot2"), 40, 60, 230, 20));
    }

    [DisplayFact]
    public void Flat_shapes_drawn_after_glyphs_fill_their_whole_area_in_their_own_colour()
    {
        var run = ChildRun.Run("shapes-after-text");
        Assert.True(run.ExitCode == 0, run.Output);
        var shot = run.Text("shot");
        foreach (var (name, color, share) in Scenarios.FlatShapes)
        {
            int x0 = (int)run.Number(name + "X0"), x1 = (int)run.Number(name + "X1");
            int y0 = (int)run.Number(name + "Y0"), y1 = (int)run.Number(name + "Y1");
            var expected = (x1 - x0 + 1) * (y1 - y0 + 1) * share;
            var found = Pixels.Count(shot, x0, y0, x1, y1, (byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), 6);
            // A shape reading the glyph it follows, or a corner of the texture that is not white, fades or
            // darkens; a fan or an ellipse short of a triangle leaves a hole.
            Assert.True(Math.Abs(found - expected) < expected * 0.04f, $"{name}: {found} pixels of its colour, {expected:F0} expected");
        }
        // Painted by shader rather than in list order, the panel still covers the letters under it.
        int px0 = (int)run.Number("panelX0"), px1 = (int)run.Number("panelX1");
        int py0 = (int)run.Number("panelY0"), py1 = (int)run.Number("panelY1");
        Assert.Equal(0, Pixels.Count(shot, px0, py0, px1, py1, 255, 255, 255, 40));
        Assert.True(Pixels.Count(shot, px0 - (px1 - px0), py0, px0 - 1, py1, 255, 255, 255, 40) > 200, "the uncovered half of the label is missing");
    }

    [DisplayFact]
    public void Height_fade_thins_the_wall_above_its_line_near_the_line_of_sight()
    {
        var run = ChildRun.Run("height-fade");
        Assert.True(run.ExitCode == 0, run.Output);
        int cx = (int)run.Number("centreX"), cy = (int)run.Number("centreY"), fy = (int)run.Number("footY");
        var c = Scenarios.BoxColor;
        int Wall(string shot, int y) => Pixels.Count(shot, cx - 20, y - 3, cx + 20, y + 3,
            (byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), 120);

        var plainCentre = Wall(run.Text("plain"), cy);
        Assert.Equal(41 * 7, plainCentre);
        // On the line of sight, well above the line, most of the wall is dithered away...
        Assert.InRange(Wall(run.Text("faded"), cy), plainCentre / 10, plainCentre / 3);
        // ...while below the line it stays whole.
        Assert.Equal(Wall(run.Text("plain"), fy), Wall(run.Text("faded"), fy));
        Assert.True(Wall(run.Text("plain"), fy) > 0);
    }
}
