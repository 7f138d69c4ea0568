/*
 * Checks what the player sees around the fight: power labels and canvas coordinates, the safe
 * area, camera shake and view switching, flying coins and the gold counter. Every test sets up a
 * BareBattle, and those that need running controllers add a squad and call Start before using the
 * singletons. No battle is opened; the tests call the presentation code directly and move the
 * clock by frames or seconds. Expected numbers come from the screen and canvas sizes or from the
 * length of an effect.
 */
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.System;
using Tarvex.UI;
using Tarvex.Utilities;
using Xunit;

namespace Tarvex.Game.Tests.Combat;

public sealed class PresentationTests
{
    // The default screen is 540 x 960 pixels; with a 1080 x 1920 reference the canvas is 1080 x 1920 units.
    private const float HalfWidth = 540f;
    private const float HalfHeight = 960f;

    /// <summary>
    /// The first two numbers are in half views from the centre, so 1 is the edge of the view and
    /// 1.5 lies outside it. The label is not held at the edge: 1.5 gives 1.5 * 540 = 810 units to
    /// the right.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-1f, 0f, -HalfWidth, 0f)]
    [InlineData(0f, 1f, 0f, HalfHeight)]
    [InlineData(1.5f, -1f, 1.5f * HalfWidth, -HalfHeight)]
    public void A_label_sits_where_its_anchor_projects_measured_from_the_canvas_centre(float edgesX, float edgesY, float expectedX, float expectedY)
    {
        var stage = new BareBattle();
        stage.AddPlayerSquad(10);
        // The camera looks along +Z from the origin; at depth 10 the view's edges lie tan(30°) * 10 away.
        stage.Camera.Transform.Position = Vector3.Zero;
        stage.Camera.Transform.Rotation = Quaternion.Identity;
        // About 5.77 world units; times the aspect of 540 / 960 the half width is about 3.25.
        var halfHeightAtTen = 10f * MathF.Tan(MathF.PI / 6f);
        var halfWidthAtTen = halfHeightAtTen * stage.Camera.Aspect;
        var anchor = stage.World.CreateObject("Anchor").Transform;
        // Only the sideways part goes into the anchor. The vertical part is passed as the label's
        // offset, so both ways of moving the label are covered.
        anchor.Position = new Vector3(edgesX * halfWidthAtTen, 0f, 10f);
        var label = stage.World.Instantiate(stage.Settings.PowerTextTemplate, UIProvider.Instance.RuntimeElements).GetComponent<PowerText>()!;

        // The offset is a plain world vector added to the anchor.
        label.Initialize(anchor, new Vector3(0f, edgesY * halfHeightAtTen, 0f));

        var placed = label.GetComponent<RectTransform>()!.AnchoredPosition;
        Assert.Equal(expectedX, placed.X, 2);
        Assert.Equal(expectedY, placed.Y, 2);
    }

    [Fact]
    public void Canvas_conversions_measure_from_the_centre_and_drop_depth()
    {
        var stage = new BareBattle();
        var canvas = stage.Canvas;
        var screen = stage.World.Screen;

        // The middle pixel is the canvas origin, and the depth of 7 must not leak into the result.
        Assert.Equal(Vector3.Zero, canvas.ScreenToCanvasPosition(new Vector3(screen.Width / 2f, screen.Height / 2f, 7f)));
        // Viewport coordinates run from 0 to 1, so (0, 0) is the bottom left corner, half a canvas
        // away on both axes.
        Assert.Equal(new Vector3(-HalfWidth, -HalfHeight, 0f), canvas.ViewportToCanvasPosition(new Vector3(0f, 0f, 25f)));
        Assert.Equal(new Vector3(HalfWidth, HalfHeight, 0f), canvas.ViewportToCanvasPosition(new Vector3(1f, 1f, -3f)));
    }

    /// <summary>
    /// The second row cuts 80 pixels off the top: 2320 / 2400. The third also cuts 100 off the
    /// bottom; its top edge is 100 + 2220 = 2320, so the top anchor is the same while the bottom
    /// one rises to 100 / 2400.
    /// </summary>
    [Theory]
    [InlineData(0f, 2400f, 1f)]
    [InlineData(0f, 2320f, 2320f / 2400f)]
    [InlineData(100f, 2220f, 2320f / 2400f)]
    public void The_SafeAreaFitter_anchors_its_rectangle_to_the_safe_area(float bottom, float height, float topAnchor)
    {
        var stage = new BareBattle();
        // Screen and safe area are set before the fitter is added, because the anchors are read
        // right afterwards without running a frame.
        stage.World.Screen.Resize(1080, 2400);
        stage.World.Screen.SafeArea = new Rect(0f, bottom, 1080f, height);
        var panel = UiFactory.CreateElement(stage.World, "Panel", stage.Canvas.Transform);

        panel.GameObject.AddComponent<SafeAreaFitter>();

        Assert.Equal(new Vector2(0f, bottom / 2400f), panel.AnchorMin);
        Assert.Equal(1f, panel.AnchorMax.X);
        Assert.Equal(topAnchor, panel.AnchorMax.Y, 6);
    }

    [Fact]
    public void Label_texts_and_the_boss_icon()
    {
        var stage = new BareBattle();
        stage.AddPlayerSquad(10);
        var label = stage.World.Instantiate(stage.Settings.EnemyPowerTextTemplate, UIProvider.Instance.RuntimeElements).GetComponent<PowerText>()!;

        label.SetBossIcon();
        Assert.False(label.valueText.Enabled);
        Assert.True(label.bossIcon!.ActiveSelf);

        // Giving the label a value takes the boss icon away again, and a negative number keeps its
        // sign.
        label.SetValue(-12);
        Assert.Equal("-12", label.valueText.Value);
        Assert.False(label.bossIcon.ActiveSelf);
        label.SetValue("");
        Assert.Equal("", label.valueText.Value);
    }

    /// <summary>
    /// The gain starts at 2 and falls to zero over one second: after 0.1 s it is 2 * 0.9 = 1.8,
    /// after five such frames 1. The third row runs eleven frames, one past the end, so that
    /// rounding in the summed frame times cannot leave the shake unfinished.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1, 1.8f)]
    [InlineData(0.1f, 5, 1.0f)]
    [InlineData(0.1f, 11, 0f)]
    [InlineData(1f / 60f, 1, 2f * 59f / 60f)]
    public void The_shake_fades_linearly_to_exactly_nothing(float frame, int frames, float expectedGain)
    {
        var stage = new BareBattle();
        stage.AddPlayerSquad(10);
        stage.Start();

        CameraController.Instance.StartShake();
        for (var i = 0; i < frames; i++) stage.World.RunFrame(frame);

        Assert.Equal(expectedGain, stage.Noise.AmplitudeGain, 4);
        // The check above rounds to four decimals and would let a tiny remainder through; at the
        // end the gain must be exactly zero.
        if (expectedGain == 0f) Assert.Equal(0f, stage.Noise.AmplitudeGain);
    }

    [Fact]
    public void A_restarted_shake_lasts_its_full_time_from_the_second_start()
    {
        var stage = new BareBattle();
        stage.AddPlayerSquad(10);
        stage.Start();
        CameraController.Instance.StartShake();
        stage.RunFor(0.5f);

        CameraController.Instance.StartShake();
        Assert.Equal(2f, stage.Noise.AmplitudeGain);
        // Now 1.4 s after the first start but only 0.9 s after the second. A shake still timed
        // from the first start would have ended already; the next 0.15 s take it past the second's
        // full second.
        stage.RunFor(0.9f);
        Assert.True(stage.Noise.AmplitudeGain > 0f);
        stage.RunFor(0.15f);
        Assert.Equal(0f, stage.Noise.AmplitudeGain);
    }

    [Fact]
    public void Switching_views_leaves_exactly_one_live()
    {
        var stage = new BareBattle();
        var player = stage.AddPlayerSquad(10);
        stage.Start();
        // Start has pointed the fight view at the squad's camera target, for both following and
        // looking.
        Assert.Same(player.FightCameraTarget, stage.FightView.Follow);
        Assert.Same(player.FightCameraTarget, stage.FightView.LookAt);

        CameraController.Instance.SwitchGameCamera(false);
        // The repeated call must change nothing: the argument names the view to show and does not
        // toggle it.
        CameraController.Instance.SwitchGameCamera(false);
        Assert.Equal((false, true), (stage.DefaultView.Enabled, stage.FightView.Enabled));
        CameraController.Instance.SwitchGameCamera(true);
        Assert.Equal((true, false), (stage.DefaultView.Enabled, stage.FightView.Enabled));
    }

    /// <summary>
    /// Even zero gold shows one coin, and 500 gold stops at the limit of eight. The sound plays
    /// once per burst, however many coins there are.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(500, 8)]
    public void A_burst_shows_one_coin_per_gold_up_to_the_limit(int gold, int coins)
    {
        var stage = new BareBattle();
        stage.AddPlayerSquad(10);
        stage.Start();

        CoinsSpawner.Instance.SpawnCoins(gold, stage.World.CreateObject("Fallen").Transform);

        Assert.Equal(coins, UIProvider.Instance.FlyingGold.ChildCount);
        Assert.Equal(1, stage.SoundCount(SoundType.CoinsSpawn));
        stage.RunFor(1.5f);
        Assert.Equal(0, UIProvider.Instance.FlyingGold.ChildCount);
    }

    [Fact]
    public void Four_coins_burst_right_up_left_and_down_then_fly_into_the_icon_and_the_same_coins_do_it_again_next_time()
    {
        var stage = new BareBattle();
        stage.AddPlayerSquad(10);
        stage.Start();
        var fallen = stage.World.CreateObject("Fallen").Transform;
        var icon = GoldCounter.Instance.GoldIconPosition;
        // Counted after Start and compared at the very end: neither burst may build a coin, so
        // both must be served from coins that already exist.
        var builtBefore = stage.CountBuilt("Coin");
        RectTransform[]? first = null;

        // The second burst starts elsewhere and flies on the tweens the coins kept from the first.
        foreach (var from in new[] { new Vector3(2f, 0f, 3f), new Vector3(-1f, 0f, 5f) })
        {
            fallen.Position = from;
            CoinsSpawner.Instance.SpawnCoins(4, fallen);
            var coins = UIProvider.Instance.FlyingGold.Children.Select(c => c.GameObject.GetComponent<RectTransform>()!).ToArray();
            Assert.Equal(4, coins.Length);
            // Start positions are copied before time moves, since the directions below are
            // measured from them. The coins leave from one shared point and begin at zero scale.
            var start = coins.Select(c => c.AnchoredPosition).ToArray();
            Assert.All(start, s => Assert.Equal(start[0], s));
            Assert.All(coins, c => Assert.Equal(Vector3.Zero, c.Transform.LocalScale));
            // Before any flight can begin (it waits at least 0.2 s after its coin's own start).
            stage.RunFor(0.18f);

            // Four coins share the full circle in quarter turns: 0, 90, 180 and 270 degrees, in
            // the order of the coins.
            Vector2[] expected = [Vector2.UnitX, Vector2.UnitY, -Vector2.UnitX, -Vector2.UnitY];
            for (var i = 0; i < 4; i++)
            {
                var moved = coins[i].AnchoredPosition - start[i];
                // Also guards the next step, because normalising a zero vector gives no usable
                // direction.
                Assert.True(moved.Length() > 1f, $"coin {i} did not move");
                var direction = Vector2.Normalize(moved);
                Assert.Equal(expected[i].X, direction.X, 3);
                Assert.Equal(expected[i].Y, direction.Y, 3);
            }

            // Every flight is over 1.45 s after the burst at the latest; each coin leaves the layer on arrival.
            stage.RunFor(1.3f);
            Assert.Equal(0, UIProvider.Instance.FlyingGold.ChildCount);
            Assert.All(coins, c =>
            {
                Assert.False(c.GameObject.ActiveInHierarchy);
                Assert.InRange(Vector2.Distance(icon, new Vector2(c.Transform.Position.X, c.Transform.Position.Y)), 0f, 0.01f);
            });
            // Compared as sets, since the second burst may hand out the same coins in another
            // order.
            if (first == null) first = coins;
            else Assert.Equal(first.ToHashSet(), coins.ToHashSet());
        }
        Assert.Equal(builtBefore, stage.CountBuilt("Coin"));
    }

    [Fact]
    public void A_second_change_mid_count_continues_from_the_shown_number_and_ends_on_the_last_value()
    {
        var stage = new BareBattle();
        stage.AddPlayerSquad(10);
        stage.Start();
        var shown = () => int.Parse(stage.GoldText.Value);

        GoldManager.Instance.AddGold(100);
        stage.RunFor(0.25f);
        var midway = shown();
        // Halfway through a count of about half a second the number should be near 50; the wide
        // range leaves room for frame steps.
        Assert.InRange(midway, 30, 70);

        GoldManager.Instance.AddGold(100);
        stage.Frames(1);
        // The number may go on from where it stood but must not fall back or leap to 100 before
        // heading for 200.
        Assert.InRange(shown(), midway, midway + 15);
        // The second change takes over from the first count, so two tweens never write to the same
        // text.
        Assert.Equal(1, stage.World.Tweens.ActiveCount);
        stage.RunFor(0.5f);

        Assert.Equal(200, shown());
        Assert.Equal(200, SavestateHolder.GetIntKey(SavestateType.Gold));
    }

    [Fact]
    public void A_counter_showing_no_number_jumps_to_the_new_value()
    {
        var stage = new BareBattle();
        stage.AddPlayerSquad(10);
        stage.Start();
        // A dash cannot be read as a number, so there is no value to count from. The new balance
        // must appear at once, with no frame run, and may be below zero: 0 - 30 = -30.
        stage.GoldText.Value = "—";

        GoldManager.Instance.SpendGold(30);

        Assert.Equal("-30", stage.GoldText.Value);
        Assert.Equal(-30, SavestateHolder.GetIntKey(SavestateType.Gold));
    }
}
