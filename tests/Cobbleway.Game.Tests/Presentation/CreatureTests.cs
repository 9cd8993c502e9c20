/*
 * Taps the gate's mammoth and the station's bird in the real main scene and follows the states,
 * events, sounds and animations that result. PlayUntil sends the cart off whenever it can take
 * passengers, which brings the game to the moment a test needs. Listeners go on the shared
 * EventManager, so tests remove them in a finally block.
 */
using Cobbleway.Engine;
using Cobbleway.Game.Tests.Town;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Presentation;

/// <summary>The gate's mammoth and the station's bird in the real main scene, tapped through the event system.</summary>
public class CreatureTests
{
    // Plays the new game by tapping the parked cart whenever gate 1 has passengers, until the condition holds.
    static bool PlayUntil(TownRun run, Func<bool> condition, double maxSeconds, Action? eachFrame = null)
    {
        // The limit is in game seconds, counted from the call, and running out returns false for
        // the caller to assert on.
        double end = run.Seconds + maxSeconds;
        BoardingGate gate = run.Parts.gates[0];
        while (!condition())
        {
            if (run.Seconds >= end) return false;
            TransportController cart = run.Vehicle(1, 1);
            // A tap is sent only when the cart is parked, passengers wait, the gate is free and no
            // scripted input is still pending, so taps do not pile up.
            if (cart.State == TransportState.Parking && gate.QueueCount > 0 && !gate.HasTransport() && run.input.PendingFrames == 0)
            {
                run.TapWorld(cart.gameObject.position + new Vec3(0f, 0.5f, 0f));
                // The tap plays its own frames, so the condition is checked again before another
                // step; eachFrame is not called for those frames.
                continue;
            }
            run.Step();
            eachFrame?.Invoke();
        }
        return true;
    }

    [Fact]
    public void The_mammoth_opens_as_a_passenger_is_let_through_closes_when_it_is_seated_and_idles_again()
    {
        using var run = new TownRun();
        MammothController mammoth = run.Parts.gates[0].checkinObject!.GetComponent<MammothController>()!;
        var seen = new List<MammothState>();
        int seated = 0;
        // Kept in a variable so that the very same delegate can be removed later.
        Action<int, PassengerObject> onSeated = (_, _) => seated++;
        EventManager.GetEventObject<PassengerGetInTransportEvent>().AddListener(onSeated);
        try
        {
            // The mammoth also idles at the start, so the seated count is needed to keep the wait
            // from ending at once.
            Assert.True(PlayUntil(run, () => seated > 0 && mammoth.State == MammothState.Idle, 600, () =>
            {
                // Only changes are recorded, so the list holds the order of states and not one
                // entry per frame.
                if (seen.Count == 0 || seen[^1] != mammoth.State) seen.Add(mammoth.State);
            }));
        }
        finally { EventManager.GetEventObject<PassengerGetInTransportEvent>().RemoveListener(onSeated); }
        Assert.Equal([MammothState.Idle, MammothState.Open, MammothState.Closing, MammothState.Idle], seen.Take(4));
        Assert.StartsWith(Configs.AnimationIdleName, mammoth.animator!.currentStateName);
    }

    [Fact]
    public void Five_quick_taps_on_the_bird_give_one_boost_and_call_and_five_pushes_of_the_travelling_cart()
    {
        using var run = new TownRun();
        var audio = new RecordingAudio();
        run.World.audio = audio;
        run.Step();
        run.Gm.FinishTutorialHandle();
        TransportController cart = run.Vehicle(1, 1);
        Assert.True(PlayUntil(run, () => cart.State == TransportState.OnTheWayAway, 600));
        BirdController bird = run.Parts.stations[0].birdObject!.GetComponent<BirdController>()!;
        int pushes = 0;
        // The event carries a transport's id, and only pushes of cart 1 are counted.
        Action<int> onPush = id => { if (id == 1) pushes++; };
        EventManager.GetEventObject<SpeedUpTransportEvent>().AddListener(onPush);
        Vec3 before = cart.gameObject.position;
        double t0 = run.Seconds;
        try
        {
            for (int i = 0; i < 5; i++)
            {
                run.TapWorld(bird.gameObject.position + new Vec3(0f, 0.4f, 0f));
                // A tap takes two frames, so subtracting them spaces the taps 0.25 s apart, 1.25 s
                // for all five.
                run.RunSeconds(0.25 - 2 / 60.0);
            }
        }
        finally { EventManager.GetEventObject<SpeedUpTransportEvent>().RemoveListener(onPush); }
        Assert.Equal(5, pushes);
        Assert.Equal(1, audio.log.Count(p => p.clip.name == GameSounds.Bird));
        // Five pushes of half a second each on top of the time driven: far more than driving alone
        // (measured straight, so a little under the length driven along the bending route).
        float speed = cart.GetTransportData()!.GetTransportSpeed();
        float driven = Vec3.Distance(before, cart.gameObject.position);
        // Five pushes add 2.5 s of driving to 1.25 s elapsed, about three times the plain
        // distance, so 1.8 leaves room for bends. A cart that has already arrived is let through,
        // as its distance says nothing then.
        Assert.True(cart.State != TransportState.OnTheWayAway || driven > speed * (float)(run.Seconds - t0) * 1.8f,
            $"drove {driven} in {run.Seconds - t0} s at {speed}");
    }

    [Fact]
    public void The_bird_sleeps_after_thirty_quiet_seconds_and_a_tap_mid_boost_does_not_restart_its_sleep_timer()
    {
        using var run = new TownRun();
        run.Step();
        BirdController bird = run.Parts.stations[0].birdObject!.GetComponent<BirdController>()!;
        Animator animator = bird.animator!;
        run.RunSeconds(29.5);
        Assert.NotEqual(BirdController.SLEEP_ANIM, animator.currentStateName);
        run.RunSeconds(1);
        Assert.Equal(BirdController.SLEEP_ANIM, animator.currentStateName);

        Vec3 at = bird.gameObject.position + new Vec3(0f, 0.4f, 0f);
        run.TapWorld(at);
        double boosted = run.Seconds;
        Assert.Equal(BirdController.BOOST_ANIM, animator.currentStateName);
        run.RunSeconds(1);
        run.TapWorld(at);
        run.RunSeconds(1.2);
        Assert.Equal(BirdController.IDLE_ANIM, animator.currentStateName);
        // The second tap came about 1 s after the first. Had it restarted the timer, sleep would
        // be due near 31 s, but the bird must be awake at 29.8 s and asleep at 30.3 s, both
        // counted from the first tap.
        run.RunSeconds(boosted + 29.8 - run.Seconds);
        Assert.Equal(BirdController.IDLE_ANIM, animator.currentStateName);
        run.RunSeconds(0.5);
        Assert.Equal(BirdController.SLEEP_ANIM, animator.currentStateName);
    }

    [Fact]
    public void During_the_tutorial_a_tap_on_the_mammoth_opens_nothing()
    {
        using var run = new TownRun();
        run.Step();
        MammothController mammoth = run.Parts.gates[0].checkinObject!.GetComponent<MammothController>()!;
        // The same spot opens the popup in the camera tests once the tutorial is over, so a missed
        // tap is not what keeps it shut.
        run.TapWorld(mammoth.gameObject.position + new Vec3(0.2f, 0.7f, 0f));
        Assert.False(run.Parts.popups.gateUpgrade.IsShowing());
    }
}
