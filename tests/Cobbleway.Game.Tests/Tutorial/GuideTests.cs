/*
 * Tests the tutorial guide in a full town: the spoken lines, the panel that shows them and the
 * pointing hand. The long test plays the first passenger's way as a player would, tapping what the
 * guide asks for, while listeners collect the lines and follow the camera. The shorter tests drive
 * the panel directly through the GuideUpdate, GuideShow and GuideHide events. Text appears letter
 * by letter and the hand moves with the frames, so results are read only after enough steps have
 * run.
 */
using Cobbleway.Engine;
using Cobbleway.Game.Tests.Town;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Tutorial;

public sealed class GuideTests
{
    [Fact]
    public void A_new_player_is_guided_through_the_first_passenger_from_the_entrance_to_the_cart()
    {
        // Disposed at the end of the test, which closes the town.
        using var run = new TownRun();
        var texts = new List<string>();
        Action<string> onText = t => texts.Add(t);
        bool finished = false;
        Action onFinish = () => finished = true;
        EventManager.GetEventObject<GuideUpdate>().AddListener(onText);
        EventManager.GetEventObject<FinishTutorial>().AddListener(onFinish);
        MainScene.Parts p = run.Parts;
        GuideController guide = p.guide;
        TransportController cart = run.Vehicle(1, 1);
        // Start at the far ends so that the first reading replaces both.
        float handLow = float.MaxValue, handHigh = float.MinValue;
        string? shownWhileRevealing = null;
        // The camera follows the first passenger; it must stay well on screen for the whole follow.
        SceneObject? followed = null;
        // Set by the first stop and never cleared, so the on-screen check covers the time up to
        // that stop.
        bool followEnded = false;
        Action<SceneObject> onFollow = o => followed = o;
        Action onStop = () => followEnded = true;
        EventManager.GetEventObject<StartFollowTarget>().AddListener(onFollow);
        EventManager.GetEventObject<StopFollowTarget>().AddListener(onStop);
        int followedFrames = 0;
        try
        {
            run.Step();
            Assert.True(guide.guideObject!.activeSelf);
            // Each turn of the loop either steps or queues a tap. The limit of 240 game seconds
            // turns a stuck tutorial into a failed assertion below instead of an endless loop.
            while (!finished && run.Seconds < 240)
            {
                // Checked before anything else in the turn, so the frames in which a tap is being
                // played out are covered as well.
                if (followed != null && !followEnded)
                {
                    MainSceneTests.AssertOnScreen(run, p.camera.WorldToScreenPoint(followed.position), followed.position, 40f);
                    followedFrames++;
                }
                // A tap only queues input. The branches below go on without stepping, and this
                // line plays the queued frames, so a second tap cannot be sent before the first is
                // done.
                if (run.input.PendingFrames > 0) { run.Step(); continue; }
                // Keeps the first text caught half shown, as proof that the letters come one by
                // one. More than three letters rules out a text that has barely begun.
                if (texts.Count > 0 && !guide.IsTextFinished && guide.content!.text.Length > 3) shownWhileRevealing ??= guide.content.text;
                SceneObject hand = cart.guideHandObject!;
                if (hand.activeInHierarchy)
                {
                    // The pick-up hint bobs over the cart; watch a full swing, then tap the cart.
                    for (int i = 0; i < 60; i++)
                    {
                        handLow = MathF.Min(handLow, hand.localPosition.y);
                        handHigh = MathF.Max(handHigh, hand.localPosition.y);
                        run.Step();
                    }
                    // When the follow has ended at gate 1, the view holds the gate's stop and the cart to tap.
                    MainSceneTests.AssertOnScreen(run, p.camera.WorldToScreenPoint(p.gates[0].firstSlot!.position), p.gates[0].firstSlot!.position);
                    MainSceneTests.AssertOnScreen(run, p.camera.WorldToScreenPoint(cart.gameObject.position), cart.gameObject.position, 40f);
                    run.TapWorld(cart.gameObject.position + new Vec3(0f, 0.5f, 0f));
                    continue;
                }
                // Tap only when a vehicle is boarding, somebody waits and no progress ring is
                // showing, so a boarding already under way is not tapped again.
                BoardingGate gate = p.gates[0];
                if (gate.Transport is { State: TransportState.Boarding } && gate.HasPassengerWaitingForBoarding
                    && !(gate.radialProgress != null && gate.radialProgress.gameObject.activeSelf))
                {
                    // Takes the first in the queue only; the loop ends after one tap.
                    foreach (PassengerObject passenger in gate.PassengerQueue)
                    {
                        run.TapWorld(passenger.controller!.gameObject.position + new Vec3(0f, 0.5f, 0f));
                        break;
                    }
                    continue;
                }
                // Waits until the guide has spoken its security line, so that the player acts on
                // the guide's request and the lines come in their order.
                if (!p.lobby.DoingSecurityCheck && p.lobby.PassengerQueue.Count > 0 && texts.Contains(GuideController.GUIDE_TEXT_SECURITY))
                {
                    foreach (SceneObject passenger in p.lobby.PassengerQueue)
                    {
                        run.TapWorld(passenger.position + new Vec3(0f, 0.5f, 0f));
                        break;
                    }
                    continue;
                }
                run.Step();
            }
        }
        finally
        {
            // These events outlive the town, and listeners left on them would be called during
            // other tests.
            EventManager.GetEventObject<GuideUpdate>().RemoveListener(onText);
            EventManager.GetEventObject<FinishTutorial>().RemoveListener(onFinish);
            EventManager.GetEventObject<StartFollowTarget>().RemoveListener(onFollow);
            EventManager.GetEventObject<StopFollowTarget>().RemoveListener(onStop);
        }
        // More than 600 frames, about 10 seconds, shows that the on-screen check above really ran
        // and did not pass for want of a target.
        Assert.True(followedFrames > 600, $"the camera followed the first passenger for {followedFrames} frames only");

        Assert.True(finished, "the first passenger never boarded; the guide said: " + string.Join(" | ", texts));
        // Compares the whole list, so a line that is missing, repeated or out of order fails.
        Assert.Equal(new[]
        {
            GuideController.GUIDE_TEXT_COME_TO_ENTRY, GuideController.GUIDE_TEXT_SECURITY, GuideController.GUIDE_TEXT_BOARDING,
            GuideController.GUIDE_TEXT_PICK_UP, GuideController.GUIDE_TEXT_PASSENGER_GO, GuideController.GUIDE_TEXT_START,
        }, texts);
        Assert.NotNull(shownWhileRevealing);
        // The hand swings 0.3 units. Readings are taken once a frame and can miss the very ends,
        // so a little less is accepted.
        Assert.InRange(handHigh - handLow, 0.28f, 0.31f);

        // The closing line appears letter by letter, then the guide goes 5 seconds later.
        run.RunSeconds(GuideController.GUIDE_TEXT_START.Length / 15.0 + 0.1);
        Assert.Equal(GuideController.GUIDE_TEXT_START, guide.content!.text);
        Assert.True(guide.guideObject!.activeSelf);
        run.RunSeconds(5);
        Assert.False(guide.guideObject.activeSelf);
        Assert.True(run.Gm.IsFinishTutorial());
        // The hand went back to where it started.
        Assert.False(cart.guideHandObject!.activeSelf);
    }

    /// <summary>
    /// Before the first line the panel would be an empty box, so a separate label shows moving dots
    /// there.
    /// </summary>
    [Fact]
    public void The_panel_shown_before_its_first_line_carries_a_typing_mark_until_the_letters_come()
    {
        using var run = new TownRun();
        run.Step();
        GuideController guide = run.Parts.guide;
        UIText mark = guide.guideObject!.Find("TypingMark")!.GetComponent<UIText>()!;
        Assert.True(guide.guideObject.activeSelf);
        Assert.Equal("", guide.content!.text);
        // A set keeps each different look of the mark once, so its size tells how many steps the
        // animation has.
        var seen = new HashSet<string>();
        for (int i = 0; i < 90; i++)
        {
            run.Step();
            // Stops as soon as the guide speaks by itself, since the mark is only of interest
            // before that.
            if (guide.content.text.Length > 0) break;
            seen.Add(mark.text);
        }
        // The dots come and go while the chief is about to speak.
        Assert.Contains("\u2022 \u2022 \u2022", seen);
        Assert.True(seen.Count >= 3);
        // Sends the first line by hand, so the test does not depend on when the tutorial would
        // send it. A few frames then bring the first letters, and the mark must be blank.
        EventManager.GetEventObject<GuideUpdate>().Invoke(GuideController.GUIDE_TEXT_COME_TO_ENTRY);
        run.Step();
        run.Step();
        Assert.NotEqual("", guide.content.text);
        Assert.Equal("", mark.text);
    }

    /// <summary>
    /// The text and the panel's visibility are independent: hiding does not stop the letters and
    /// showing does not restart them.
    /// </summary>
    [Fact]
    public void An_empty_text_clears_the_label_at_once_and_a_text_may_arrive_while_the_panel_is_hidden()
    {
        using var run = new TownRun();
        run.Step();
        GuideController guide = run.Parts.guide;
        EventManager.GetEventObject<GuideHide>().Invoke();
        EventManager.GetEventObject<GuideUpdate>().Invoke("Hello there");
        // The 11 letters need about 0.73 seconds at 15 a second, so one second is enough.
        run.RunSeconds(1);
        Assert.False(guide.guideObject!.activeSelf);
        Assert.Equal("Hello there", guide.content!.text);
        EventManager.GetEventObject<GuideUpdate>().Invoke("");
        // Read without a step in between: the label is cleared inside the event call.
        Assert.Equal("", guide.content.text);
        EventManager.GetEventObject<GuideShow>().Invoke();
        Assert.True(guide.guideObject.activeSelf);
    }

    /// <summary>
    /// Uses a bare object in place of the cart's hand, so that nothing but the component under test
    /// moves it.
    /// </summary>
    [Fact]
    public void The_hand_swings_its_distance_up_and_down_and_disabled_mid_swing_it_is_back_at_its_height()
    {
        using var run = new TownRun();
        var hand = new SceneObject(run.World, "Hand") { localPosition = new Vec3(1f, 2f, 0f) };
        GuideHandPointing pointing = hand.AddComponent<GuideHandPointing>();
        // The default values are pinned because the heights below rest on them: from 2 up to 2 +
        // 0.3 = 2.3.
        Assert.Equal((0.4f, 0.3f), (pointing.duration, pointing.distance));
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            run.Step();
            low = MathF.Min(low, hand.localPosition.y);
            high = MathF.Max(high, hand.localPosition.y);
        }
        Assert.Equal(2f, low, 3);
        Assert.Equal(2.3f, high, 2);
        run.RunSeconds(0.2);
        // Makes sure the hand is away from its resting height, otherwise the check after switching
        // it off would prove nothing.
        Assert.NotEqual(2f, hand.localPosition.y);
        hand.SetActive(false);
        // The height is back within the SetActive call, with no frame between. A hand switched off
        // in mid swing would otherwise take the wrong height as its new start.
        Assert.Equal(2f, hand.localPosition.y, 4);
        hand.SetActive(true);
        run.RunSeconds(0.3);
        Assert.True(hand.localPosition.y > 2.05f);
    }
}
