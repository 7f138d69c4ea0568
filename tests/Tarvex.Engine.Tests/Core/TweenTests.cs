/*
 * Plays tweens in small worlds, mostly in frames of 0.1 s, and compares values, callbacks and
 * active counts at known frames. Most tests set linear easing so that the expected numbers can be
 * worked out by hand. Placed supplies a child under a raised parent, which tells local from world
 * positions. Two tables feed theories: one has a row per kind of tween, the other a row per way of
 * ending tweens early. The rest covers order between tweens of one value, delays, restarts, loops,
 * sequences, destroyed targets and memory use.
 */
using System.Numerics;
using Xunit;

namespace Tarvex.Engine.Tests.Core;

public class TweenTests
{
    /// <summary>
    /// In seconds: a tween of 1 s takes ten frames and is half-way after five.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// Gives the Float and Int tweens plain properties to write, on a component whose object can be
    /// destroyed under them.
    /// </summary>
    private sealed class Holder : Component
    {
        public float Alpha { get; set; }
        public int Count { get; set; }
    }

    /// <summary>
    /// The child's world position is (1, 12, 3) and its local one (1, 2, 3), so a tween that
    /// confused the two would be off by 10 in Y.
    /// </summary>
    private static (World World, Transform T) Placed()
    {
        var world = Worlds.Create();
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        var t = world.CreateObject("t", parent.Transform).Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        return (world, t);
    }

    /// <summary>
    /// Must stay above ChannelRows: static fields are initialized in the order they are written,
    /// and the rows copy this value. Placed below, the row would hold an all-zero quaternion
    /// instead of the quarter turn.
    /// </summary>
    private static readonly Quaternion Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    // One row per kind of tween: what it reads, the values it passes at its start, halfway and end, and how it starts.
    private sealed record Channel(string Name, Func<Transform, Holder, object> Read, object Start, object Half, object End, Func<World, Transform, Holder, Tween> Begin);

    /// <summary>
    /// The numbers follow from Placed and from the values the test gives the holder. For example,
    /// moveY goes from world height 12 to 20 and passes 16, while localMoveY goes from 2 to 10 and
    /// passes 6.
    /// </summary>
    private static readonly Channel[] ChannelRows =
    [
        new("move", (t, _) => t.Position, new Vector3(1, 12, 3), new Vector3(3, 12, 3), new Vector3(5, 12, 3), (_, t, _) => t.TweenMove(new Vector3(5, 12, 3), 1f)),
        new("localMove", (t, _) => t.LocalPosition, new Vector3(1, 2, 3), new Vector3(3, 2, 3), new Vector3(5, 2, 3), (_, t, _) => t.TweenLocalMove(new Vector3(5, 2, 3), 1f)),
        new("moveY", (t, _) => t.Position, new Vector3(1, 12, 3), new Vector3(1, 16, 3), new Vector3(1, 20, 3), (_, t, _) => t.TweenMoveY(20f, 1f)),
        new("localMoveY", (t, _) => t.LocalPosition, new Vector3(1, 2, 3), new Vector3(1, 6, 3), new Vector3(1, 10, 3), (_, t, _) => t.TweenLocalMoveY(10f, 1f)),
        new("localRotate", (t, _) => t.LocalRotation, Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), Turn, (_, t, _) => t.TweenLocalRotate(Turn, 1f)),
        new("scale", (t, _) => t.LocalScale, Vector3.One, new Vector3(2, 2, 2), new Vector3(3, 3, 3), (_, t, _) => t.TweenScale(new Vector3(3, 3, 3), 1f)),
        new("float", (_, h) => h.Alpha, 1f, 0.5f, 0f, (w, _, h) => w.Tweens.Float(h, () => h.Alpha, v => h.Alpha = v, 0f, 1f)),
        new("int", (_, h) => h.Count, 10, 15, 20, (w, _, h) => w.Tweens.Int(h, () => h.Count, v => h.Count = v, 20, 1f)),
    ];

    // By name, so that each row is its own test case in the runner.
    public static TheoryData<string> Channels => new(ChannelRows.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Channels))]
    public void Each_kind_moves_its_value_from_where_it_starts_to_its_end_over_the_duration(string channel)
    {
        // Single also fails when two rows share a name, which would otherwise leave one of them
        // untested.
        var row = ChannelRows.Single(c => c.Name == channel);
        var (world, t) = Placed();
        var holder = t.GameObject.AddComponent<Holder>();
        holder.Alpha = 1f;
        holder.Count = 10;
        object read() => row.Read(t, holder);
        var (start, half, end) = (row.Start, row.Half, row.End);
        var tween = row.Begin(world, t, holder);
        // The half-way values in the table hold for linear easing; the default ease would already
        // have covered three quarters of the way.
        tween.SetEase(Ease.Linear);
        var completions = 0;
        tween.OnComplete(() => completions++);

        AssertValue(start, read());
        world.Run(5, Frame);
        AssertValue(half, read());
        // Nine frames make 0.9 s, so the tween must still be active; the tenth frame ends it and
        // runs the callback.
        world.Run(4, Frame);
        Assert.Equal(0, completions);
        Assert.True(tween.IsActive);
        world.RunFrame(Frame);
        AssertValue(end, read());
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        // Further frames show that a finished tween neither moves the value nor calls back again.
        world.Run(3, Frame);
        AssertValue(end, read());
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Chooses the comparison by the type of the expected value: vectors, rotations and floats go
    /// to helpers, and the int falls through to exact equality. The casts throw if the value read
    /// has another type.
    /// </summary>
    private static void AssertValue(object expected, object actual)
    {
        switch (expected)
        {
            case Vector3 v: Worlds.AssertNear(v, (Vector3)actual); break;
            case Quaternion q: Worlds.AssertSameRotation(q, (Quaternion)actual); break;
            case float f: Worlds.AssertNear(f, (float)actual); break;
            default: Assert.Equal(expected, actual); break;
        }
    }

    [Fact]
    public void Single_axis_moves_leave_the_other_axes_to_others()
    {
        var (world, t) = Placed();
        t.TweenLocalMoveY(10f, 1f).SetEase(Ease.Linear);
        world.Run(5, Frame);
        // Changes X and Z in mid-flight and keeps Y. A tween that wrote back the whole vector it
        // read at its start would undo this.
        t.LocalPosition = new Vector3(-4, t.LocalPosition.Y, 7);
        world.Run(5, Frame);
        Worlds.AssertNear(new Vector3(-4, 10, 7), t.LocalPosition);
    }

    [Fact]
    public void A_tween_made_during_a_frame_ends_on_the_first_frame_at_or_past_its_duration()
    {
        var world = Worlds.Create();
        var t = world.CreateObject("t").Transform;
        var doneAt = new List<long>();
        t.TweenLocalMoveY(1f, 0.3f).OnComplete(() => doneAt.Add(world.Clock.FrameCount));
        var maker = t.GameObject.AddComponent<Probe>();
        maker.OnTick = () =>
        {
            // Cleared first, so that the tick of frame 1 makes one tween and later ticks make
            // none.
            maker.OnTick = null;
            t.TweenScale(Vector3.Zero, 0.3f).OnComplete(() => doneAt.Add(world.Clock.FrameCount));
        };

        world.Run(6, Frame);

        // Made before the first frame at time 0: ends at 0.3. Made in frame 1 at time 0.1: ends at 0.4.
        Assert.Equal(new long[] { 3, 4 }, doneAt);
    }

    [Fact]
    public void Delayed_tweens_read_their_start_value_when_the_delay_ends()
    {
        var (world, t) = Placed();
        t.TweenLocalMoveY(5f, 1f).SetEase(Ease.Linear);
        // Its start is read after 1 s, when the first tween has brought Y to 5, so half-way it
        // stands at 7.5. Had it read the 2 that was there when it was made, it would stand at 6.
        var second = t.TweenLocalMoveY(10f, 1f).SetEase(Ease.Linear).SetDelay(1f);

        world.Run(10, Frame);
        Worlds.AssertNear(5f, t.LocalPosition.Y);
        world.Run(5, Frame);
        Worlds.AssertNear(7.5f, t.LocalPosition.Y);
        world.Run(5, Frame);
        Worlds.AssertNear(10f, t.LocalPosition.Y);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void A_later_tween_of_the_same_value_has_the_last_word()
    {
        var (world, t) = Placed();
        t.TweenLocalMove(new Vector3(5, 2, 3), 1f).SetEase(Ease.Linear);
        // A flight that takes over half-way, from wherever the first tween left the object.
        t.TweenMove(new Vector3(0, 0, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);

        world.Run(5, Frame);
        Worlds.AssertNear(new Vector3(3, 12, 3), t.Position);
        // Both tweens end at 1 s and write in the same frames. The object ends at the world origin
        // because the tween made later writes after the first, which is heading for local (5, 2,
        // 3).
        world.Run(5, Frame);
        Worlds.AssertNear(Vector3.Zero, t.Position);
    }

    [Fact]
    public void A_restarted_tween_plays_again_from_where_its_value_now_is_to_its_new_end_with_its_callbacks()
    {
        var (world, t) = Placed();
        var completions = 0;
        var tween = t.TweenLocalMoveY(5f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        world.Run(10, Frame);
        Assert.False(tween.IsActive);

        t.LocalPosition = new Vector3(1, 0, 3);
        // The calls hand back the same tween, so a handle kept from before still controls it. This
        // tween moves Y alone and takes its new end, -4, from the vector's Y.
        Assert.Same(tween, tween.ChangeEndValue(new Vector3(0, -4, 0)).Restart().SetDelay(0.5f));
        Assert.True(tween.IsActive);
        // Ten frames are 0.5 s of delay and 0.5 s of movement, half-way from 0 to -4. The start is
        // the 0 set just above, not the 5 where the first play ended.
        world.Run(10, Frame);
        Worlds.AssertNear(-2f, t.LocalPosition.Y);
        world.Run(5, Frame);

        Worlds.AssertNear(-4f, t.LocalPosition.Y);
        Assert.Equal(2, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_tween_restarted_while_playing_counts_as_made_now_and_has_the_last_word()
    {
        var (world, t) = Placed();
        var first = t.TweenLocalMoveY(5f, 1f).SetEase(Ease.Linear);
        t.TweenLocalMoveY(-5f, 2f).SetEase(Ease.Linear);
        world.Run(3, Frame);
        Assert.True(t.LocalPosition.Y < 2f, "the later tween had the last word before the restart");

        // After 0.3 s of its 2 s, the second tween has pulled Y down to about 1. The restarted one
        // goes from there towards 5 and is near 3 after five frames; if the second still wrote
        // last, Y would be below zero.
        first.Restart();
        world.Run(5, Frame);

        // Half-way up from below 2 towards 5: the restarted tween now writes after the other one.
        Assert.InRange(t.LocalPosition.Y, 2.5f, 3.5f);
        Assert.Equal(2, world.Tweens.ActiveCount);
    }

    [Fact]
    public void Only_a_plain_tween_of_a_live_object_restarts()
    {
        var (world, t) = Placed();
        var sequence = world.Tweens.Sequence().Append(t.TweenScale(Vector3.Zero, 0.2f));
        // A sequence refuses a restart, and a rotation tween refuses a vector as its end; both
        // throw instead of ignoring the call.
        Assert.Throws<NotSupportedException>(() => sequence.Restart());
        Assert.Throws<NotSupportedException>(() => t.TweenLocalRotate(Quaternion.Identity, 1f).ChangeEndValue(Vector3.One));

        var gone = t.TweenLocalMoveY(5f, 1f);
        world.DestroyImmediate(t.GameObject);
        world.Run(2, Frame);
        // Restarting after the object is gone is not an error: the call returns normally and the
        // tween is not active afterwards.
        gone.Restart();
        world.Run(2, Frame);

        Assert.False(gone.IsActive);
    }

    [Fact]
    public void The_default_ease_is_a_gentle_ease_out()
    {
        var world = Worlds.Create();
        var t = world.CreateObject("t").Transform;
        var tween = t.TweenLocalMoveY(1f, 1f);
        world.Run(5, Frame);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        // Ease-out by squares at half time gives 1 - 0.5 * 0.5 = 0.75.
        Worlds.AssertNear(0.75f, t.LocalPosition.Y);
    }

    /// <summary>
    /// The second number is the eased value at half time, such as 0.5 to the fourth power = 0.0625
    /// for InQuart and 1 - cos(45°) = 0.29289 for InSine.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    public void Each_ease_starts_at_zero_ends_at_one_and_has_its_shape(Ease ease, float atHalf)
    {
        // The ends are compared exactly, without tolerance. The checks a millionth away from them
        // catch a curve that jumps to 0 or 1 instead of running into it.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Worlds.AssertNear(atHalf, Easing.Evaluate(ease, 0.5f));
        Worlds.AssertNear(0f, Easing.Evaluate(ease, 1e-6f), 1e-4f);
        Worlds.AssertNear(1f, Easing.Evaluate(ease, 1f - 1e-6f), 1e-4f);
        if (ease == Ease.InBack) Assert.True(Easing.Evaluate(ease, 0.2f) < 0f); // draws back before leaving
    }

    [Fact]
    public void Kill_by_id_leaves_the_value_where_it_stands()
    {
        var world = Worlds.Create();
        var holder = world.CreateObject("label").AddComponent<Holder>();
        var counts = new List<int>();
        var completed = 0;
        world.Tweens.Int(holder, () => holder.Count, v => holder.Count = v, 100, 1f)
            .SetEase(Ease.Linear).SetId("GoldCounter").OnUpdate(() => counts.Add(holder.Count)).OnComplete(() => completed++);
        var other = 0f;
        // Has the same target as the first tween but another id, so it shows that KillById goes by
        // id and leaves the target's other tweens running.
        world.Tweens.Float(holder, () => other, v => other = v, 1f, 1f).SetEase(Ease.Linear).SetId("Other");
        world.Run(5, Frame);

        // Returns how many tweens it ended. The second call further down returns 0, since a killed
        // tween can no longer be found by its id.
        Assert.Equal(1, world.Tweens.KillById("GoldCounter"));
        world.Run(10, Frame);

        Assert.Equal(50, holder.Count);
        Assert.Equal(new[] { 10, 20, 30, 40, 50 }, counts);
        Assert.Equal(0, completed);
        Assert.Equal(1f, other);
        Assert.Equal(0, world.Tweens.KillById("GoldCounter"));
    }

    /// <summary>A way to end a target's tweens early: whether they land on their ends, and how many completion callbacks each runs.</summary>
    public sealed record EarlyEnd(string Name, Func<World, Transform, int> End, bool AtEnd, int Callbacks)
    {
        /// <summary>
        /// Gives the test runner a short case name; the text a record makes by itself would list
        /// its members, the delegate included.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// One row passes the GameObject and the others its Transform, and the test expects both to
    /// reach the same two tweens.
    /// </summary>
    public static TheoryData<EarlyEnd> EarlyEnds => new()
    {
        new("kill", (w, t) => w.Tweens.Kill(t), AtEnd: false, Callbacks: 0),
        new("kill and complete", (w, t) => w.Tweens.Kill(t.GameObject, complete: true), AtEnd: true, Callbacks: 1),
        new("complete without callbacks", (w, t) => w.Tweens.Complete(t, withCallbacks: false), AtEnd: true, Callbacks: 0),
        new("complete with callbacks", (w, t) => w.Tweens.Complete(t, withCallbacks: true), AtEnd: true, Callbacks: 1),
    };

    [Theory]
    [MemberData(nameof(EarlyEnds))]
    public void Killing_or_completing_a_targets_tweens_runs_callbacks_only_when_asked(EarlyEnd how)
    {
        var (world, t) = Placed();
        var updates = 0;
        var completions = 0;
        t.TweenLocalMoveY(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        // Still in its delay when the tweens are ended at 0.5 s. Completing must bring it to its
        // end value all the same, while killing leaves the scale at one.
        t.TweenScale(new Vector3(3, 3, 3), 1f).SetEase(Ease.Linear).SetDelay(2f).OnUpdate(() => updates++).OnComplete(() => completions++);
        var bystander = world.CreateObject("bystander").Transform;
        bystander.TweenLocalMoveY(1f, 1f);
        world.Run(5, Frame);

        var affected = how.End(world, t);
        // Three more seconds reach 3.5 s, past the 3 s at which the delayed tween would have
        // finished, so a survivor would show in the values or counts.
        world.Run(30, Frame);

        Assert.Equal(2, affected);
        Assert.False(world.Tweens.IsTweening(t));
        Assert.False(world.Tweens.IsTweening(bystander));
        Worlds.AssertNear(1f, bystander.LocalPosition.Y);
        // Half-way from 2 to 10 is 6, the height at which a plain kill leaves the object.
        Worlds.AssertNear(how.AtEnd ? 10f : 6f, t.LocalPosition.Y);
        Worlds.AssertNear(how.AtEnd ? new Vector3(3, 3, 3) : Vector3.One, t.LocalScale);
        // Both tweens carry a completion callback, hence the factor of two, but just the delayed
        // one has an update callback.
        Assert.Equal(how.Callbacks * 2, completions);
        Assert.Equal(how.Callbacks, updates);
    }

    [Fact]
    public void A_sequence_plays_appended_tweens_in_turn_joined_ones_together_and_callbacks_on_time()
    {
        var world = Worlds.Create();
        var a = world.CreateObject("a").Transform;
        var b = world.CreateObject("b").Transform;
        var log = new List<string>();
        void Mark(string what) => log.Add($"{what}@{world.Clock.FrameCount}");
        // The joined tween starts with the one appended before it, at 0, and ends at 0.5 s without
        // moving what follows. The first move ends at 1 s, the interval at 1.5 s, where the
        // callback runs, and the last move lasts until 2.5 s.
        var seq = world.Tweens.Sequence(a)
            .Append(a.TweenLocalMoveY(1f, 1f).SetEase(Ease.Linear).OnComplete(() => Mark("a")))
            .Join(b.TweenLocalMoveY(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => Mark("b")))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("call"))
            .Append(a.TweenLocalMoveY(3f, 1f).SetEase(Ease.Linear).OnComplete(() => Mark("a2")));
        seq.OnComplete(() => Mark("done"));

        Assert.Equal(2.5f, seq.Duration, 4);
        world.Run(5, Frame);
        Worlds.AssertNear(0.5f, a.LocalPosition.Y);
        Worlds.AssertNear(1f, b.LocalPosition.Y);
        world.Run(15, Frame);
        Worlds.AssertNear(2f, a.LocalPosition.Y); // half-way from 1, where the first move left it
        world.Run(10, Frame);

        // In frame 25 the last tween's own callback comes before that of the sequence.
        Assert.Equal(new[] { "b@5", "a@10", "call@15", "a2@25", "done@25" }, log);
        Worlds.AssertNear(3f, a.LocalPosition.Y);
        Assert.False(seq.IsActive);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_a_target_stops_a_sequence_that_animates_it()
    {
        var world = Worlds.Create();
        var unit = world.CreateObject("unit").Transform;
        var completed = false;
        world.Tweens.Sequence()
            .Append(unit.TweenLocalMove(new Vector3(4, 0, 0), 1f))
            .Append(unit.TweenLocalRotate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), 0.2f))
            .OnComplete(() => completed = true);
        world.Run(3, Frame);
        Assert.True(world.Tweens.IsTweening(unit));

        // The sequence was made without a target, so it is found through the tweens inside it. It
        // is ended as a whole and counts as one, though two of its tweens animate the unit.
        Assert.Equal(1, world.Tweens.Kill(unit));
        var stoppedAt = unit.LocalPosition;
        world.Run(20, Frame);

        Assert.False(completed);
        Assert.Equal(stoppedAt, unit.LocalPosition);
    }

    [Fact]
    public void A_sequence_cannot_change_once_it_plays()
    {
        var world = Worlds.Create();
        var t = world.CreateObject("t").Transform;
        var seq = world.Tweens.Sequence().Append(t.TweenLocalMoveY(1f, 1f));
        var started = t.TweenScale(Vector3.Zero, 1f);
        // One frame sets both the sequence and the loose tween playing; from then on neither can
        // be altered or put into a sequence.
        world.RunFrame(Frame);

        Assert.Throws<InvalidOperationException>(() => seq.Append(t.TweenLocalMoveY(2f, 1f)));
        Assert.Throws<InvalidOperationException>(() => world.Tweens.Sequence().Append(started));
        Assert.Throws<InvalidOperationException>(() => seq.SetDelay(1f));
        var inner = t.TweenLocalMoveY(3f, 1f);
        world.Tweens.Sequence().Append(inner);
        // A tween belongs to one sequence at most, even when that sequence has not started to
        // play.
        Assert.Throws<InvalidOperationException>(() => world.Tweens.Sequence().Append(inner));
    }

    /// <summary>
    /// Samples are taken every 0.5 s. At 1 s a restarting loop already reads 0, the start of its
    /// second pass, and it ends on 1; a yoyo reads 1 there and runs back to 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 1f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f, 0f })]
    public void Loops_replay_and_complete_after_the_last(LoopType type, float[] expected)
    {
        var world = Worlds.Create();
        var t = world.CreateObject("t").Transform;
        var completions = 0;
        t.TweenLocalMoveY(1f, 1f).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => completions++);
        var seen = new List<float>();
        for (var i = 0; i < expected.Length; i++)
        {
            world.Run(5, Frame);
            // Rounded because the list is compared exactly below, and sums of 0.1 s frames leave
            // small errors.
            seen.Add(MathF.Round(t.LocalPosition.Y, 3));
            // Two passes of 1 s end with the fourth sample, index 3; the callback runs once for
            // the whole tween, not once per pass.
            Assert.Equal(i >= 3 ? 1 : 0, completions);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void An_endless_loop_never_completes_and_a_sequence_replays_its_callbacks()
    {
        var world = Worlds.Create();
        var t = world.CreateObject("t").Transform;
        var completions = 0;
        var calls = 0;
        var endless = t.TweenLocalMoveY(1f, 0.5f).SetLoops(-1).OnComplete(() => completions++);
        // One pass lasts 0.5 s and runs the callback once, so three passes make three calls and
        // are over after 1.5 of the 10 s played.
        world.Tweens.Sequence().AppendInterval(0.3f).AppendCallback(() => calls++).AppendInterval(0.2f).SetLoops(3);

        world.Run(100, Frame);

        Assert.True(endless.IsActive);
        Assert.Equal(0, completions);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_silently()
    {
        var world = Worlds.Create();
        var coin = world.CreateObject("coin");
        var other = world.CreateObject("other").Transform;
        var holder = coin.AddComponent<Holder>();
        var callbacks = 0;
        coin.Transform.TweenMove(new Vector3(5, 5, 0), 1f).OnUpdate(() => callbacks++).OnComplete(() => callbacks++);
        world.Tweens.Float(holder, () => holder.Alpha, v => holder.Alpha = v, 1f, 1f).OnUpdate(() => callbacks++);
        // The coin's part would begin after 1 s, but the coin is destroyed at 0.2 s. The sequence
        // ends as a whole even though the object it is moving at that time still exists.
        var seq = world.Tweens.Sequence()
            .Append(other.TweenLocalMoveY(1f, 1f))
            .Append(coin.Transform.TweenScale(Vector3.Zero, 1f))
            .OnComplete(() => callbacks++);
        world.Run(2, Frame);
        // Updates made while the coin was alive are legitimate, so counting starts anew just
        // before it is destroyed.
        callbacks = 0;

        world.DestroyImmediate(coin);
        world.Run(30, Frame);

        Assert.Equal(0, callbacks);
        Assert.False(seq.IsActive);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    /// <summary>
    /// Keeps one routine and three endless tweens running, among them a sequence, as a steady load
    /// for the allocation test.
    /// </summary>
    private sealed class Busy : Component
    {
        private float value;

        protected internal override void OnActivated()
        {
            StartRoutine(Loop());
            Transform.TweenLocalMoveY(1f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            // These lambdas are created once, on activation; created per frame they would show up
            // in the measured bytes.
            World.Tweens.Float(this, () => value, v => value = v, 1f, 0.4f).SetLoops(-1);
            World.Tweens.Sequence(this).Append(Transform.TweenScale(new Vector3(2, 2, 2), 0.3f)).AppendInterval(0.1f).SetLoops(-1);
        }

        protected internal override void Tick() => value += DeltaTime;

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                // Goes round the timed, next-frame and end-of-frame waits, so the measured frames
                // cover all three.
                yield return Wait.Seconds(0.25f);
                yield return Wait.NextFrame;
                yield return Wait.EndOfFrame;
            }
        }
    }

    [Fact]
    public void Running_tweens_and_routines_allocate_nothing_per_frame()
    {
        var world = Worlds.Create();
        for (var i = 0; i < 50; i++) world.CreateObject($"busy{i}").AddComponent<Busy>();
        // Five seconds of warm-up let collections grow and first-time work happen before the
        // measurement, and take the loops of 0.4 and 0.7 s through several passes.
        world.Run(300, 1f / 60f);

        // Counts this thread's allocations, so tests running on other threads do not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Run(600, 1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Fifty objects with three tweens each: a sequence counts as one, without the tween inside
        // it. This also shows that the load was still running when it was measured.
        Assert.Equal(150, world.Tweens.ActiveCount);
    }
}
