using System.Numerics;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;
using Xunit;

namespace Tarvex.Window.Tests;

/// <summary>The backend's managed logic, which needs no window.</summary>
public class BackendLogicTests
{
    // Every character is 10 units wide, bold ones 12: widths are easy to read off the cases.
    private static float Measure(ReadOnlySpan<char> text, float size, bool bold) => text.Length * (bold ? 12f : 10f);

    private static List<string> Lines(TextLayout layout, IReadOnlyList<TextRun> runs)
    {
        var lines = new List<string>();
        for (var i = 0; i < layout.LineCount; i++) lines.Add("");
        foreach (var p in layout.Pieces) lines[p.Line] += runs[p.Run].Text.Substring(p.Start, p.Length);
        return lines;
    }

    [Theory]
    [InlineData("Hello world", 60f, new[] { "Hello", "world" })]
    [InlineData("Hello world", 110f, new[] { "Hello world" })]
    [InlineData("one two three", 75f, new[] { "one two", "three" })]
    [InlineData("first\nsecond", 1000f, new[] { "first", "second" })]
    [InlineData("Сила  42", 1000f, new[] { "Сила  42" })]
    [InlineData("Unbreakableword x", 50f, new[] { "Unbreakableword", "x" })]
    [InlineData("a\n\nb", 1000f, new[] { "a", "", "b" })]
    [InlineData("wrap   here", 40f, new[] { "wrap", "here" })]
    public void Text_breaks_at_newlines_and_at_spaces_that_overflow(string text, float width, string[] expected)
    {
        var runs = new List<TextRun> { new(text, false, null) };
        var layout = new TextLayout();
        layout.Build(runs, 36, width, Measure);
        Assert.Equal(expected, Lines(layout, runs));
    }

    [Fact]
    public void Runs_continue_on_one_line_and_trailing_spaces_do_not_count()
    {
        var runs = new List<TextRun> { new("Gold: ", false, null), new("125", true, Color.Yellow), new("  ", false, null) };
        var layout = new TextLayout();
        layout.Build(runs, 36, 1000, Measure);

        Assert.Equal(1, layout.LineCount);
        var bold = layout.Pieces.Single(p => p.Run == 1);
        Assert.Equal(60f, bold.X);
        Assert.Equal(60f + 36f, layout.LineWidths[0]);
    }

    [Theory]
    [InlineData(0f, 0f, 540, 960, 540, 960, 0f, 960f)]
    [InlineData(540f, 960f, 540, 960, 540, 960, 540f, 0f)]
    [InlineData(100f, 200f, 540, 960, 540, 960, 100f, 760f)]
    // A scaled display: the framebuffer has twice the window's pixels.
    [InlineData(100f, 200f, 540, 960, 1080, 1920, 200f, 1520f)]
    public void Mouse_maps_to_bottom_left_framebuffer_pixels(float mx, float my, int ww, int wh, int fw, int fh, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), RaylibInput.ToEngine(new Vector2(mx, my), ww, wh, fw, fh));
    }

    [Theory]
    [InlineData(540, 960, 360, 640, 0, 0, 540, 960)]
    [InlineData(200, 300, 360, 640, 0, 0, 360, 640)]
    [InlineData(3000, 3000, 360, 640, 1920, 1080, 1920, 1080)]
    // A monitor smaller than the minimum still gets the minimum.
    [InlineData(800, 800, 360, 640, 320, 480, 360, 640)]
    public void Remembered_size_is_fitted_between_minimum_and_monitor(int w, int h, int minW, int minH, int maxW, int maxH, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowPlacement.Fit(w, h, minW, minH, maxW, maxH));
    }

    [Fact]
    public void Placement_survives_a_round_trip_and_a_damaged_file_is_reported_once()
    {
        var folder = Directory.CreateTempSubdirectory("tarvex-placement-").FullName;
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);

        Assert.Null(WindowPlacement.Load(folder, log));
        new WindowPlacement { Width = 700, Height = 1000, Fullscreen = true }.Save(folder, log);
        var loaded = WindowPlacement.Load(folder, log);
        Assert.NotNull(loaded);
        Assert.Equal((700, 1000, true), (loaded.Width, loaded.Height, loaded.Fullscreen));
        Assert.Empty(capture.Entries);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        // A full disk costs the remembered size of this run only: one warning, the file as it was.
        var before = File.ReadAllBytes(Path.Combine(folder, WindowPlacement.FileName));
        new WindowPlacement { Width = 900, Height = 900 }.Save(folder, log, new DataDisk { Fault = (_, _) => new IOException("No space left on device") });
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder, WindowPlacement.FileName)));
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("No space left", StringComparison.Ordinal));

        foreach (var damaged in new[] { "{\"width\": 700, \"hei", "{\"width\": 0, \"height\": 10}" })
        {
            File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), damaged);
            Assert.Null(WindowPlacement.Load(folder, log));
        }
        Assert.Equal(3, capture.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    private sealed class UnitMarker : Component;

    [Fact]
    public void Shadow_blobs_group_a_model_under_the_object_that_carries_its_logic()
    {
        var world = new World();
        var squad = world.CreateObject("Squad");
        squad.AddComponent<UnitMarker>();
        var unit = world.CreateObject("Unit", squad.Transform);
        unit.AddComponent<UnitMarker>();
        var model = world.CreateObject("Model", unit.Transform);
        var body = world.CreateObject("Body", model.Transform);
        body.AddComponent<MeshRenderer>();
        var arm = world.CreateObject("Arm", body.Transform);
        arm.AddComponent<MeshRenderer>();
        var rock = world.CreateObject("Rock");
        rock.AddComponent<MeshRenderer>();

        Assert.Same(unit.Transform, SceneRenderer.ShadowOwner(body.Transform));
        Assert.Same(unit.Transform, SceneRenderer.ShadowOwner(arm.Transform));
        // Neighbouring units never merge into their squad's blob, and a lone prop keeps its own.
        Assert.Same(rock.Transform, SceneRenderer.ShadowOwner(rock.Transform));
    }

    [Fact]
    public void A_glyph_field_is_half_on_the_edge_rises_inside_falls_outside_and_reaches_nothing_at_the_spread()
    {
        // A 6 x 6 block of full coverage with a soft rim on its left, in a 10 x 8 bitmap.
        const int w = 10, h = 8, spread = 4;
        var coverage = new byte[w * h];
        for (var y = 1; y < 7; y++)
        {
            for (var x = 2; x < 8; x++) coverage[y * w + x] = 255;
            coverage[y * w + 1] = 128;
        }
        var field = SignedDistance.Build(coverage, w, h, spread);
        var fw = w + 2 * spread;
        float At(int x, int y) => field[(y + spread) * fw + x + spread] / 255f;

        Assert.Equal(fw * (h + 2 * spread), field.Length);
        Assert.InRange(At(1, 3), 0.45f, 0.55f);           // the rim: half covered, on the edge
        Assert.True(At(4, 3) > At(2, 3) && At(2, 3) > 0.5f); // deeper inside reads higher
        Assert.True(At(9, 3) < At(8, 3) && At(8, 3) < 0.5f); // further outside reads lower
        Assert.Equal(0f, field[0] / 255f, 2);              // a corner of the padding, beyond the spread
        // Symmetric shape, symmetric field: the block's top and bottom rows read alike.
        Assert.Equal(At(4, 1), At(4, 6));
    }

    [Fact]
    public void Interface_items_share_a_shader_run_unless_an_overlap_keeps_them_apart()
    {
        var order = new PaintOrder();
        // A pill with its label, an icon and a label beside it, a panel over the first label, a label on the panel.
        Assert.Equal(0, order.Add(false, 0, 0, 100, 40));
        Assert.Equal(1, order.Add(true, 10, 5, 90, 35));
        Assert.Equal(0, order.Add(false, 200, 0, 240, 40));
        Assert.Equal(1, order.Add(true, 300, 0, 400, 40));
        Assert.Equal(2, order.Add(false, 50, 20, 150, 60));
        order.Skip();
        Assert.Equal(3, order.Add(true, 60, 30, 80, 50));
        // Edges that only touch do not overlap.
        Assert.Equal(0, order.Add(false, 100, 0, 200, 20));
        Assert.Equal(3, order.LastRun);
        Assert.Equal(-1, order.RunOf(5));
        // After a barrier (a scene view) nothing before it holds an item back.
        order.Barrier();
        Assert.Equal(0, order.Add(false, 60, 30, 80, 50));
        Assert.Equal(1, order.Add(true, 0, 0, 400, 60));

        // Many random items: painted run by run, every item still comes after each earlier one it overlaps.
        var random = new Random(21);
        order.Clear();
        var boxes = new List<(bool Textured, float X0, float Y0, float X1, float Y1)>();
        for (var i = 0; i < 300; i++)
        {
            float x = random.Next(500), y = random.Next(900);
            var box = (random.Next(3) == 0, x, y, x + random.Next(1, 120), y + random.Next(1, 80));
            boxes.Add(box);
            order.Add(box.Item1, box.x, box.y, box.Item4, box.Item5);
        }
        for (var i = 0; i < boxes.Count; i++)
        {
            var a = boxes[i];
            Assert.Equal(a.Textured ? 1 : 0, order.RunOf(i) & 1);
            for (var j = 0; j < i; j++)
            {
                var b = boxes[j];
                if (b.X0 >= a.X1 || a.X0 >= b.X1 || b.Y0 >= a.Y1 || a.Y0 >= b.Y1) continue;
                Assert.True(order.RunOf(i) > order.RunOf(j) || (order.RunOf(i) == order.RunOf(j) && a.Textured == b.Textured),
                    $"item {i} (run {order.RunOf(i)}) would be painted under item {j} (run {order.RunOf(j)})");
            }
        }
    }

    [Fact]
    public async Task The_shipped_font_is_prepared_on_another_thread_with_no_window()
    {
        // The window starts this before it opens: a GPU call in here would crash the process, not fail.
        var path = Path.Combine(Scenarios.ContentRoot(), "Fonts", "DejaVuSans-Bold.ttf");

        var prepared = await Task.Run(() => FontAtlas.Prepare(path));

        Assert.True(prepared.Width >= 256 && prepared.Height > 0);
        Assert.Equal(FontAtlas.Codepoints().Length, prepared.GlyphCount);
        Assert.Equal(prepared.Width * prepared.Height, prepared.Page.Length);
        Assert.Contains(prepared.Page.ToArray(), p => p > 128); // glyph interiors are on the page
        // Shapes are drawn from the white block: whatever bilinear filtering reads around its inner texels is
        // white (glyphs are copied after the block is filled, so one laid over it shows here).
        var white = FontAtlas.WhiteSource;
        int cx = (int)MathF.Round(white.X + white.Width / 2), cy = (int)MathF.Round(white.Y + white.Height / 2);
        int bx0 = cx - 2, by0 = cy - 2, bx1 = cx + 1, by1 = cy + 1;
        for (var y = by0; y <= by1; y++)
        {
            for (var x = bx0; x <= bx1; x++) Assert.Equal(255, prepared.Page[y * prepared.Width + x]);
        }
        Assert.Throws<FileNotFoundException>(() => FontAtlas.Prepare(path + ".missing"));
    }

    [Fact]
    public void Every_text_of_every_language_is_in_the_font_atlas_and_measures_as_the_interface_measures_it()
    {
        var root = Scenarios.ContentRoot();
        var prepared = FontAtlas.Prepare(Path.Combine(root, "Fonts", "DejaVuSans-Bold.ttf"));
        var metrics = FontMetrics.Load(Path.Combine(root, "Fonts", "DejaVuSans-Bold.ttf"), FontAtlas.AtlasSize);
        var atlas = FontAtlas.Codepoints().ToHashSet();
        var texts = new Texts(Path.Combine(root, Texts.Folder));
        Assert.Equal(7, texts.Choices.Count);
        var checkedTexts = 0;
        foreach (var table in texts.Choices.Append(texts.Table(TextTable.PseudoLanguage)!))
        {
            foreach (var (key, entry) in table.Entries)
            {
                foreach (var (_, form) in entry.Forms())
                {
                    var missing = form.Where(c => c != '\n' && !atlas.Contains(c)).Distinct().ToArray();
                    Assert.True(missing.Length == 0, $"{table.Language}: {key}: '{new string(missing)}' is not in the atlas's codepoints and would draw as '?'");
                    var line = form.Replace("\n", "", StringComparison.Ordinal);
                    var drawn = prepared.MeasureWidth(line, 60f);
                    Assert.True(drawn != null, $"{table.Language}: {key}: the font has no glyph for a character of \"{line}\"");
                    // The shrink to fit and the content check measure as the painter draws.
                    var measured = metrics.Width(line, 60f);
                    Assert.True(MathF.Abs(measured - drawn!.Value) <= 0.5f, $"{table.Language}: {key}: \"{line}\" measures {measured:0.0} where the atlas draws {drawn.Value:0.0}");
                    checkedTexts++;
                }
            }
        }
        Assert.True(checkedTexts > 700, $"only {checkedTexts} texts were read");
    }

    [Theory]
    // Over the budget a step down; a step down that saved nothing is given back; well inside it a step up.
    [InlineData(new[] { 14.0 }, 1)]
    [InlineData(new[] { 14.0, 12.0 }, 2)]
    [InlineData(new[] { 14.0, 13.8 }, 0)]
    [InlineData(new[] { 14.0, 12.0, 11.0, 11.0, 11.0 }, 2)]
    [InlineData(new[] { 14.0, 13.8, 14.0 }, 0)]
    [InlineData(new[] { 14.0, 9.0, 9.0 }, 1)]
    [InlineData(new[] { 14.0, 12.0, 5.0, 5.0 }, 0)]
    public void The_render_scale_follows_the_processor_time_of_the_frames(double[] perFrame, int expectedStep)
    {
        var governor = new RenderScaleGovernor(softwareGl: true);
        foreach (var ms in perFrame) governor.Decide(ms);
        Assert.Equal(RenderScaleGovernor.Steps[expectedStep], governor.Scale);
    }

    [Fact]
    public void The_render_scale_stays_full_on_a_gpu_and_while_the_first_frames_settle()
    {
        var gpu = new RenderScaleGovernor(softwareGl: false);
        var software = new RenderScaleGovernor(softwareGl: true);
        var cpu = TimeSpan.Zero;
        for (var frame = 0; frame < 100; frame++)
        {
            // 50 ms of processor time a frame: far over the budget.
            cpu += TimeSpan.FromMilliseconds(50);
            gpu.AfterFrame(cpu);
            software.AfterFrame(cpu);
        }
        Assert.Equal(1f, gpu.AfterFrame(cpu));
        Assert.Equal(1f, software.Scale);
        // Past the settling frames a frame's cost follows its pixels, and the view steps down as far as it goes.
        for (var frame = 0; frame < 600; frame++)
        {
            cpu += TimeSpan.FromMilliseconds(50 * software.Scale * software.Scale);
            software.AfterFrame(cpu);
        }
        Assert.Equal(RenderQuality.MinimumScale, software.Scale);
        Assert.Equal(1f, gpu.Scale);
    }

    [Theory]
    [InlineData(60, 13.0, 0.85f)] // 0.78 cores: over the budget
    [InlineData(15, 13.0, 1f)] // the calm start screen: the same frames at a quarter of the rate, 0.2 cores
    [InlineData(15, 45.0, 0.85f)]
    [InlineData(0, 13.0, 0.85f)] // uncapped frames keep the 60-a-second budget
    public void The_render_scale_s_budget_is_a_share_of_a_core_at_the_window_s_frame_rate(int framesPerSecond, double perFrame, float expected)
    {
        var governor = new RenderScaleGovernor(softwareGl: true);
        var cpu = TimeSpan.Zero;
        // The settling frames at 60, then the rate under test from its first frame on.
        for (var frame = 0; frame < 120; frame++) governor.AfterFrame(cpu += TimeSpan.FromMilliseconds(perFrame), 60);
        for (var frame = 0; frame < 61; frame++) governor.AfterFrame(cpu += TimeSpan.FromMilliseconds(perFrame), framesPerSecond);
        Assert.Equal(expected, governor.Scale);
    }

    [Theory]
    // A unit's part, a scaled-up plane (the grounds built from one), a ground merged in world space, a tree merged so.
    [InlineData(1f, 1f, false)]
    [InlineData(1f, 80f, true)]
    [InlineData(80f, 1f, true)]
    [InlineData(3f, 1f, false)]
    [InlineData(3f, 2f, false)]
    [InlineData(3f, 3f, true)]
    public void Faces_large_in_the_world_are_fogged_per_pixel(float longestEdge, float scale, bool pixelFog)
    {
        var world = Matrix4x4.CreateScale(scale, 1f, scale) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 0, 9);
        Assert.Equal(pixelFog, FaceSpan.NeedsPixelFog(longestEdge, world));
    }

    [Theory]
    [InlineData(0, 1000, 1000)] // the first frame is due at once
    [InlineData(1000, 1050, 1100)] // early: sleep to a period after the last
    [InlineData(1000, 1130, 1100)] // a sleep that ended late: the next is due at once, the rate keeps its beat
    [InlineData(1000, 1200, 1100)] // a whole period late is still made up
    [InlineData(1000, 1201, 1201)] // more than that starts the count again instead of hurrying the next frames
    public void A_frame_is_due_a_period_after_the_last_one_was_due(long lastDue, long now, long expected)
    {
        Assert.Equal(expected, FramePacer.NextDue(lastDue, now, 100));
    }

    [Fact]
    public void Sleeps_that_end_late_do_not_slow_the_frame_rate()
    {
        // Every sleep ends up to two fifths of a period late (a loaded machine); 600 frames still take 600 periods.
        const long period = 1000;
        var random = new Random(7);
        long now = 5000, due = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            due = FramePacer.NextDue(due, now, period);
            now = Math.Max(now, due) + random.Next(0, 400);
        }
        Assert.Equal(599 * period, due - 5000);
        Assert.InRange(now - due, 0, 400);
    }

    [Theory]
    [InlineData(true, null, 540, 960, false, "1")]
    [InlineData(true, "", 600, 1000, false, "1")]
    [InlineData(true, "6", 540, 960, false, null)] // the player's own value stands
    [InlineData(true, null, 1280, 720, false, null)] // a larger window needs the driver's threads
    [InlineData(true, null, 540, 960, true, null)] // fullscreen covers the monitor
    [InlineData(false, null, 540, 960, false, null)] // no other driver reads it
    public void The_software_rasteriser_gets_one_thread_for_a_small_window_where_the_player_did_not_say(bool software, string? player,
        int width, int height, bool fullscreen, string? expected)
    {
        Assert.Equal(expected, SoftwareRasteriser.ThreadsFor(software, player, width, height, fullscreen));
    }
}
