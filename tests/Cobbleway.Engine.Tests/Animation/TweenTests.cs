/*
 * Drives tweens and sequences with a fixed 0.05 s frame, so 20 frames make one second and each
 * expected value can be worked out from the time passed. Tweens are built through getter and
 * setter lambdas on a small box or through helpers on a scene object, and they advance only when
 * the host steps. The tests cover loops, rewinding, completion, ownership by a sequence and the
 * death of a target; the last one checks the easing curves directly, without a host.
 */
using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests.Animation;

[Collection("World")]
public class TweenTests
{
    static HeadlessHost NewHost() => new(frameTime: 0.05f);

    /// <summary>
    /// Plain fields for the lambdas to animate; with no scene object behind it, such a tween has no
    /// target that can be destroyed.
    /// </summary>
    sealed class Box { public float a, b; }

    [Fact]
    public void A_looping_hand_swing_rewound_and_completed_lands_on_its_starting_height()
    {
        var host = NewHost();
        var hand = new SceneObject("Hand");
        hand.localPosition = new Vec3(1f, 2f, 0f);
        float y0 = hand.localPosition.y;
        // One loop takes 0.8 s, 0.4 s up and 0.4 s down, and -1 repeats it without end. No ease is
        // set, so the default curve applies.
        Sequence swing = Tweens.Sequence()
            .Append(hand.TweenLocalY(y0 + 0.3f, 0.4f))
            .Append(hand.TweenLocalY(y0, 0.4f))
            .SetLoops(-1);

        host.RunFrames(8);
        Assert.Equal(2.3f, hand.localPosition.y, 4);
        host.RunFrames(8);
        Assert.Equal(2.0f, hand.localPosition.y, 4);
        host.RunFrames(4);                         // 1.0 s: half-way up in the second loop
        // The default ease has covered 0.75 of the rise at half its time, as OutQuad does, which
        // gives 2.225.
        Assert.Equal(2f + 0.3f * 0.75f, hand.localPosition.y, 3);
        Assert.Equal(1f, hand.localPosition.x);
        host.RunFrames(6);                         // 1.3 s: on the way down
        Assert.InRange(hand.localPosition.y, 2.01f, 2.29f);

        // Rewinding also pauses, which is why the frames after it leave the hand still.
        swing.Rewind();
        Assert.Equal(2f, hand.localPosition.y, 5);
        Assert.False(swing.IsPlaying);
        host.RunFrames(3);
        Assert.Equal(2f, hand.localPosition.y, 5);
        // An endless sequence has no last loop to reach, so completing it lands on the end of one
        // loop. That is the starting height here, and the sequence is then dead.
        swing.Complete();
        Assert.Equal(2f, hand.localPosition.y, 5);
        Assert.False(swing.IsActive);
        host.RunFrames(10);
        Assert.Equal(2f, hand.localPosition.y, 5);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1, 2.5f, 10f)]
    [InlineData(LoopType.Restart, 3, 2.5f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 7.5f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 7.5f, 10f)]
    public void Loops_restart_or_turn_back_and_end_on_the_last_loop(LoopType type, int loops, float at1_25s, float final)
    {
        var host = NewHost();
        var box = new Box();
        int steps = 0, completes = 0;
        Tween t = Tweens.To(() => box.a, v => box.a = v, 10f, 1f)
            .SetEase(Ease.Linear)
            .SetLoops(loops, type)
            .OnStepComplete(() => steps++)
            .OnComplete(() => completes++);
        host.RunFrames(25);
        // After 1.25 s a single loop is already over and rests on its final value. Otherwise the
        // second loop is a quarter through: Restart gives 2.5, and Yoyo runs back from 10 to 7.5.
        Assert.Equal(loops == 1 ? final : at1_25s, box.a, 3);
        // Brings the total to 4.25 s, beyond the 3 s of the longest case. An even number of Yoyo
        // loops ends back on 0, an odd number on 10.
        host.RunFrames(60);
        Assert.Equal(final, box.a, 4);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_sequence_plays_joins_intervals_and_callbacks_on_every_loop_and_complete_skips_to_the_end()
    {
        var host = NewHost();
        var box = new Box();
        int calls = 0, loopEnds = 0, completes = 0;
        // Timeline of one loop: a goes to 1 over 0 to 1 s, with b joined at the same start and
        // done at 0.5 s. The interval lasts until 1.5 s, where the callback fires, and a goes from
        // 1 to 3 until 2.5 s.
        Sequence s = Tweens.Sequence()
            .Append(Tweens.To(() => box.a, v => box.a = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => box.b, v => box.b = v, 2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls++)
            .Append(Tweens.To(() => box.a, v => box.a = v, 3f, 1f).SetEase(Ease.Linear))
            .SetLoops(2)
            .OnStepComplete(() => loopEnds++)
            .OnComplete(() => completes++);
        // Passing false leaves the loops out; without it both loops count, 2 * 2.5 = 5.
        Assert.Equal(2.5f, s.Duration(false));
        Assert.Equal(5f, s.Duration());

        host.RunFrames(10);                        // 0.5 s
        Assert.Equal(0.5f, box.a, 3);
        Assert.Equal(2f, box.b, 3);
        Assert.Equal(0, calls);
        host.RunFrames(15);                        // 1.25 s: in the interval
        Assert.Equal(1f, box.a, 3);
        Assert.Equal(0, calls);
        host.RunFrames(10);                        // 1.75 s
        Assert.Equal(1, calls);
        // 0.25 s into the last tween, which starts from the 1 left by the first: 1 + 2 * 0.25 =
        // 1.5.
        Assert.Equal(1.5f, box.a, 3);
        host.RunFrames(5);                         // 2.0 s
        Assert.Equal(2f, box.a, 3);
        host.RunFrames(15);                        // 2.75 s: the second loop starts over
        Assert.Equal(1, loopEnds);
        // At 2.75 s the second loop is 0.25 s old, so both values restart from 0 and b is half-way
        // to 2.
        Assert.Equal(0.25f, box.a, 3);
        Assert.Equal(1f, box.b, 3);
        Assert.Equal(1, calls);
        host.RunFrames(30);                        // 4.25 s
        Assert.Equal(2, calls);

        s.Complete();
        Assert.Equal(3f, box.a, 4);
        Assert.Equal(2f, box.b, 4);
        // Completing at 1.75 s of the last loop doesn't repeat the callback, whose place at 1.5 s
        // was already passed.
        Assert.Equal(2, calls);
        Assert.Equal(1, completes);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Rewind_puts_every_value_back_on_its_earliest_start_and_play_runs_the_callbacks_again()
    {
        var host = NewHost();
        var box = new Box { a = 5f };
        int calls = 0;
        Sequence s = Tweens.Sequence()
            .Append(Tweens.To(() => box.a, v => box.a = v, 1f, 0.5f))
            .AppendCallback(() => calls++)
            .Append(Tweens.To(() => box.a, v => box.a = v, 8f, 0.5f))
            .SetAutoKill(false);
        host.RunFrames(22);
        Assert.Equal(8f, box.a, 4);
        Assert.True(s.IsComplete);
        Assert.True(s.IsActive);
        s.Rewind();
        // Two children animate a, from 5 and from 1. The rewind must end on the start of the
        // earlier one, whatever the later one restores.
        Assert.Equal(5f, box.a, 4);
        host.RunFrames(5);
        Assert.Equal(5f, box.a, 4);
        s.Play();
        // 0.6 s passes the callback at 0.5 s for the second time and leaves the last tween 0.1 s
        // into its way from 1 to 8.
        host.RunFrames(12);
        Assert.Equal(2, calls);
        Assert.InRange(box.a, 1.01f, 8f);
    }

    [Fact]
    public void A_tween_dies_quietly_with_its_target_also_inside_a_sequence()
    {
        var host = NewHost();
        var hand = new SceneObject("Hand");
        var other = new SceneObject("Other");
        int completes = 0;
        Tween single = hand.TweenScale(2f, 1f).OnComplete(() => completes++);
        // When the hand is destroyed, after 0.15 s, the sequence is still on its first child,
        // which moves the other object. Losing the target of a later child is enough to end the
        // whole sequence.
        Sequence seq = Tweens.Sequence().Append(other.TweenLocalY(1f, 0.2f)).Append(hand.TweenLocalX(3f, 0.2f)).SetLoops(-1);
        host.RunFrames(3);
        Component.Destroy(hand);
        host.Step();
        Assert.False(single.IsActive);
        Assert.False(seq.IsActive);
        Assert.Equal(0, completes);
        Assert.Equal(0, TweenRunner.For(host.world).ActiveCount);
        // Keeps stepping to show that nothing left behind touches the destroyed object and throws.
        host.RunFrames(30);
    }

    [Fact]
    public void Start_values_are_read_after_the_delay_and_relative_ends_count_from_them()
    {
        var host = NewHost();
        var box = new Box { a = 1f };
        Tweens.To(() => box.a, v => box.a = v, 2f, 1f).SetRelative().SetDelay(0.5f).SetEase(Ease.InOutSine);
        host.RunFrames(5);
        Assert.Equal(1f, box.a);
        // Changed during the 0.5 s delay, after 0.25 s. The start is read when the delay ends, so
        // the relative end is 5 + 2 = 7 and not 1 + 2 = 3.
        box.a = 5f;
        host.RunFrames(40);
        Assert.Equal(7f, box.a, 4);
    }

    [Fact]
    public void Children_of_a_sequence_are_controlled_through_it_and_a_started_sequence_is_closed()
    {
        var host = NewHost();
        var box = new Box();
        var child = Tweens.To(() => box.a, v => box.a = v, 1f, 1f);
        var s = Tweens.Sequence().Append(child);
        // Once appended, the child ignores direct control: it stays active and moves with the next
        // step.
        child.Pause();
        child.Kill();
        Assert.True(child.IsActive);
        host.Step();
        Assert.True(box.a > 0f);
        // The step above started the sequence, so its timeline can no longer grow. The next line
        // fails for another reason: the child already has an owner.
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(child));
        s.Kill();
        // Killing leaves the value where it was, without jumping to the end as Complete does.
        float frozen = box.a;
        host.RunFrames(5);
        Assert.Equal(frozen, box.a);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    public void Easings_start_at_0_end_at_1_and_pass_their_midpoint(Ease ease, float mid)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(mid, Easing.Evaluate(ease, 0.5f), 4);
        // Progress beyond 1 is clamped, so 7 gives the end value even on curves that would
        // overshoot.
        Assert.Equal(1f, Easing.Evaluate(ease, 7f));
    }
}
