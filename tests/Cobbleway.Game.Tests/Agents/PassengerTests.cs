/*
 * Leads passengers through a town and checks the states they pass, the events they raise and what
 * they show. The tests play the entrance, the gates and the dispatcher themselves: they spawn a
 * passenger, give it an order such as GoToEntryQueue, and step frames until its State shows that
 * the leg is over. Orders add handlers to the passenger's arrivedEvent, so several tests count its
 * listeners to catch one left behind. Event lists are mostly compared whole and in order, so an
 * extra event fails a test just as a missing one does.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Agents;

public class PassengerTests
{
    /// <summary>
    /// The stops of the road lie further apart than the arrival distance of 0.1, so each leg takes
    /// real walking. They are also close enough to reach well within the limit of RunUntil.
    /// </summary>
    static readonly Vec3 Edge = new(-4f, -1f, 0f);
    static readonly Vec3 EntryQueue = new(-2f, 0f, 0f);
    static readonly Vec3 EntrySlot0 = new(-1.5f, 0.25f, 0f);
    static readonly Vec3 CityGate = new(0f, 1f, 0f);
    static readonly Vec3 WanderPoint = new(1f, 3f, 0f);
    static readonly Vec3 GateQueueStart = new(2f, 1f, 0f);
    static readonly Vec3 GateSlot0 = new(2.5f, 1.25f, 0f);
    static readonly Vec3 GateSlot1 = new(3f, 1.5f, 0f);
    static readonly Vec3 Vehicle = new(3.5f, 2f, 0f);

    /// <summary>
    /// Returns at once if the state already holds, so the order given before it must have moved the
    /// passenger to another state.
    /// </summary>
    static void WalkUntil(PassengerTown town, PassengerController p, PassengerState arrivedIn) =>
        town.RunUntil(() => p.State == arrivedIn);

    [Fact]
    public void APassengersRoad_RaisesEachArrivalInOrder_AndEndsInTheVehicle()
    {
        using var town = new PassengerTown();
        PassengerController p = town.Spawn(7, Edge);
        Assert.Equal(PassengerState.JustSpawn, p.State);
        Assert.Equal(2f, p.possibleSpeed);

        p.GoToEntryQueue(EntryQueue);
        Assert.Equal(PassengerState.MovingToEntryQueue, p.State);
        WalkUntil(town, p, PassengerState.ArrivedEntryQueue);
        // Arrival is accepted from just under 0.1 away, so an exact match shows that the passenger
        // was set onto its destination.
        Assert.Equal(EntryQueue, p.gameObject.position);

        p.GoToEntryQueueSlot(0, EntrySlot0);
        WalkUntil(town, p, PassengerState.StandingInEntryQueue);
        Assert.Equal(Configs.AnimationIdleName, p.animators[p.currentPartIndex]!.currentStateName);

        p.GotoCityGate(CityGate);
        WalkUntil(town, p, PassengerState.ArrivedAtCityGate);

        p.GoToTicketQueue(4, GateQueueStart);
        WalkUntil(town, p, PassengerState.ArrivedTicketQueue);
        p.GoToQueueSlot(1, GateSlot1, 3f);
        WalkUntil(town, p, PassengerState.StandingInTicketQueue);
        // The wait below is for the same state as the one before. It works because this order
        // leaves the standing state immediately.
        p.GoToQueueSlot(0, GateSlot0, 3f);
        WalkUntil(town, p, PassengerState.StandingInTicketQueue);
        // The test sets this state by hand, in place of a gate that calls its passengers to board.
        p.State = PassengerState.ReadyForBoarding;
        p.GotoBoardingGate(Vehicle, 3f);
        Assert.Equal(PassengerState.Boarding, p.State);
        WalkUntil(town, p, PassengerState.InTransport);

        // Seven walks give six events: standing in gate slot 1 raises none, only slot 0 does.
        Assert.Equal(new[]
        {
            "AtEntryQueue P7",
            "ReadyGetInside",
            "ArrivedCityGate P7",
            "AtTicketQueue P7 gate 4",
            "AtFirstQueueSlot gate 4",
            "GetInTransport P7 gate 4",
        }, town.events);
        // Each arrival has to take its handler off, or the passenger would carry old ones into its
        // next use from the pool.
        Assert.Equal(0, p.arrivedEvent.ListenerCount());
        Assert.True(town.log.Contains("Passenger 7 arrived to entry queue!"));
        Assert.True(town.log.Contains("Passenger 7 arrived at city gate."));
        Assert.True(town.log.Contains("Passenger 7 arrived to ticket queue!"));
        Assert.True(town.log.Contains("Passenger 7 stands in queue slot!"));
    }

    [Fact]
    public void ReachingEntrySlotOne_IsNotReady_SlotZeroIs()
    {
        using var town = new PassengerTown();
        PassengerController p = town.Spawn(3, EntryQueue);
        p.GoToEntryQueueSlot(1, EntryQueue + new Vec3(0.5f, 0.25f, 0f));
        WalkUntil(town, p, PassengerState.StandingInEntryQueue);
        // Standing in slot 1 changes the state but must stay silent; readiness belongs to the
        // front of the queue.
        Assert.Empty(town.events);

        // The queue moves up: one walk, one handler, one ready event.
        p.GoToEntryQueueSlot(0, EntryQueue);
        p.GoToEntryQueueSlot(0, EntryQueue);
        // The repeated order must not add a second handler, which would raise the ready event
        // twice for one arrival.
        Assert.Equal(1, p.arrivedEvent.ListenerCount());
        WalkUntil(town, p, PassengerState.StandingInEntryQueue);
        Assert.Equal(new[] { "ReadyGetInside" }, town.events);
    }

    // Queue walks go at the queue's speed whatever the passenger's own pace.
    [Theory]
    [InlineData("entry slot", 3f)]
    [InlineData("gate slot", 1.25f)]
    [InlineData("boarding", 4f)]
    [InlineData("city gate", 2f)]
    [InlineData("wander", 2f)]
    public void EachLeg_WalksAtItsSpeed(string leg, float expectedSpeed)
    {
        using var town = new PassengerTown();
        PassengerController p = town.Spawn(2, Vec3.zero);
        // The target lies 10 units straight to the right, so no leg arrives in the first frame, x
        // alone gives the distance walked, and the Right part must show.
        Vec3 far = new(10f, 0f, 0f);
        switch (leg)
        {
            case "entry slot": p.GoToEntryQueueSlot(2, far); break;
            case "gate slot": p.GoToQueueSlot(2, far, 1.25f); break;
            case "boarding": p.GotoBoardingGate(far, 4f); break;
            case "city gate": p.GotoCityGate(far); break;
            case "wander": p.WanderInsideCity(far); break;
        }
        town.host.Step();
        // One frame covers speed times frame time. The entry slot takes its 3 from
        // passengerHighSpeed, gate slot and boarding use the speed passed in, and the other two
        // use the passenger's own pace of 2.
        Assert.Equal(expectedSpeed * town.host.frameTime, p.gameObject.position.x, 4);
        Assert.Equal((int)ActivePartIndex.Right, p.currentPartIndex);
        Assert.Equal(Configs.AnimationRunName, p.animators[p.currentPartIndex]!.currentStateName);
    }

    [Fact]
    public void AWandererSentToAGate_RunsBothArrivals_AndEndsInTheGateQueue()
    {
        using var town = new PassengerTown();
        PassengerController p = town.Spawn(5, CityGate);
        // The dispatcher hands out a new wander point at once; the gate takes the passenger in.
        Action<SceneObject> dispatcher = o => o.GetComponent<PassengerController>()!.WanderInsideCity(WanderPoint);
        Action<PassengerObject, int> gate = (po, id) => po.controller!.GoToQueueSlot(0, GateSlot0, 3f);
        EventManager.GetEventObject<AskForNewWanderingPointEvent>().AddListener(dispatcher);
        EventManager.GetEventObject<PassengerAtTicketQueueEvent>().AddListener(gate);
        try
        {
            p.WanderInsideCity(WanderPoint);
            // Ten frames stop short of the wander point; arriving there would put a second request
            // into the list below.
            town.host.RunFrames(10);
            p.GoToTicketQueue(2, GateQueueStart);
            // The order to the gate leaves the wander handler in place, so the next arrival runs
            // both, the wander one first.
            Assert.Equal(2, p.arrivedEvent.ListenerCount());
            WalkUntil(town, p, PassengerState.MovingInTicketQueue);
            Assert.Equal(new[] { "AskForNewWanderingPoint P5", "AtTicketQueue P5 gate 2" }, town.events);
            // Although the dispatcher gave a new wander order during that arrival, a single
            // handler is left, so the final arrival reports for one leg only.
            Assert.Equal(1, p.arrivedEvent.ListenerCount());
            WalkUntil(town, p, PassengerState.StandingInTicketQueue);
            Assert.Equal(GateSlot0, p.gameObject.position);
            Assert.Equal("AtFirstQueueSlot gate 2", town.events[^1]);
        }
        finally
        {
            // The town does not know these two listeners. They come off even when an assertion
            // fails, since they would otherwise steer passengers of later tests.
            EventManager.GetEventObject<AskForNewWanderingPointEvent>().RemoveListener(dispatcher);
            EventManager.GetEventObject<PassengerAtTicketQueueEvent>().RemoveListener(gate);
        }
    }

    [Fact]
    public void TurnedAway_APassengerWalksOffAngry_AndGoesBackToThePool()
    {
        // A pool of one makes sure that the later request gets this same passenger back.
        using var town = new PassengerTown(initNum: 1);
        PassengerController p = town.Spawn(9, EntryQueue);
        PassengerObject po = p.passengerObject!;
        p.GotoEscapePoint(Edge);
        Assert.Equal(PassengerState.MovingToEscapePoint, p.State);
        // The icon plays as soon as the order is given, before any frame is run, two units above
        // the passenger that owns it.
        var played = Assert.Single(town.effects.played);
        Assert.Equal(Configs.VfxHashAngry, played.hash);
        Assert.Equal(new Vec3(0f, 2f, 0f), played.offset);
        Assert.Same(p.gameObject, played.owner);

        WalkUntil(town, p, PassengerState.ExitedOffCity);
        // Arriving at the edge returns the entry to the pool and switches the object off, without
        // raising any of the logged events.
        Assert.True(po.inPool);
        Assert.False(p.gameObject.activeSelf);
        Assert.Empty(town.events);

        // Walking out of a full town and then off to the edge shows the icon once more.
        PassengerObject again = town.manager.GetPassengerInstance();
        Assert.Same(po, again);
        p.Init(10, ColorRgba.white, again);
        p.GetOutOfCity(CityGate);
        WalkUntil(town, p, PassengerState.ArrivedCityExitPoint);
        // Init alone does not rename the object, so the event still says P9 although the passenger
        // now has id 10.
        Assert.Equal(new[] { "AtCityExit P9" }, town.events);
        p.GotoEscapePoint(Edge);
        // One icon comes from the first life and one from the second: leaving the city and then
        // walking to the edge must not show it twice, which would give 3.
        Assert.Equal(2, town.effects.played.Count);
    }

    [Fact]
    public void WithoutAnEffectPlayer_TheAngryIconIsSkipped()
    {
        using var town = new PassengerTown();
        // The player goes away after the town has attached it, so the walk off must finish without
        // one.
        Component.Destroy(town.effects.gameObject);
        PassengerController p = town.Spawn(4, EntryQueue);
        p.GotoEscapePoint(Edge);
        WalkUntil(town, p, PassengerState.ExitedOffCity);
    }

    /// <summary>
    /// Null means that the tap must raise nothing. Gate 6 is the number that the test gives to the
    /// passenger.
    /// </summary>
    public static TheoryData<PassengerState, string?> TapCases => new()
    {
        { PassengerState.StandingInEntryQueue, "SelectInEntryQueue" },
        { PassengerState.StandingInTicketQueue, "StartBoarding gate 6" },
        { PassengerState.ReadyForBoarding, "StartBoarding gate 6" },
        { PassengerState.MovingInEntryQueue, null },
        { PassengerState.ArrivedAtCityGate, null },
        { PassengerState.InTransport, null },
    };

    [Theory]
    [MemberData(nameof(TapCases))]
    public void ATapOnAPassenger_StartsTheCheckOrABoardingStep_OnlyWhereItWaits(PassengerState state, string? expected)
    {
        using var town = new PassengerTown();
        PassengerController p = town.Spawn(8, new Vec3(1f, 1f, 0f));
        p.boardingGateId = 6;
        // The slot is not the first one, so the expected events show that a tap counts anywhere in
        // the queue.
        p.QueueSlot = 3;
        p.State = state;
        // The state is set directly and no walk is needed. The press lasts 3 frames and 6 are run,
        // so the release is handled as well.
        town.input.TapWorld(new Vec3(1f, 1.2f, 0f), 3);
        town.host.RunFrames(6);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, town.events);

        // Held like a camera drag it is no tap.
        town.events.Clear();
        // Held for 30 frames with 3 more to finish, so the silence comes from the long press and
        // not from a missing release.
        town.input.TapWorld(new Vec3(1f, 1.2f, 0f), 30);
        town.host.RunFrames(33);
        Assert.Empty(town.events);
    }

    [Fact]
    public void FunAnimationWaits_AreWholeSecondsBelowTheUpperBound()
    {
        using var town = new PassengerTown();
        PassengerController p = town.Spawn(2, EntryQueue);
        var waits = new HashSet<float>();
        // Each assignment changes the state and so draws a new wait. With 400 draws from three
        // values, one of them staying out is practically impossible.
        for (int i = 0; i < 200; i++)
        {
            p.State = PassengerState.StandingInEntryQueue;
            waits.Add(p.waitTime);
            p.State = PassengerState.StandingInTicketQueue;
            waits.Add(p.waitTime);
            p.State = PassengerState.ReadyForBoarding;
        }
        // The settings give 3 and 6; the upper bound is left out, so 6 never appears.
        Assert.Equal(new HashSet<float> { 3f, 4f, 5f }, waits);
    }

    [Fact]
    public void AStandingPassenger_AlternatesIdleAndAFunAnimation()
    {
        using var town = new PassengerTown();
        PassengerController p = town.Spawn(2, EntryQueue);
        // The slot is where the passenger already stands, so it arrives within one frame.
        p.GoToEntryQueueSlot(2, EntryQueue);
        town.host.Step();
        Assert.Equal(PassengerState.StandingInEntryQueue, p.State);
        Animator shown = p.animators[p.currentPartIndex]!;
        float wait = p.waitTime;
        Assert.False(p.isPlayingFunAnim);

        // Setting the same state again restarts nothing.
        town.host.RunSeconds(1);
        // One second is below the shortest wait of 3, so the passenger is still idle and its
        // counter is running.
        float counted = p.counter;
        p.State = PassengerState.StandingInEntryQueue;
        Assert.Equal(counted, p.counter);
        Assert.Equal(wait, p.waitTime);

        // One second of the wait has already passed, so allowing the full wait leaves about a
        // second to spare.
        town.RunUntil(() => p.isPlayingFunAnim, wait);
        Assert.Contains(shown.currentStateName, Configs.FunAnimNames);
        // During the fun animation waitTime holds its length, funAnimLength, and the counter
        // starts again from zero.
        Assert.Equal(2f, p.waitTime);
        Assert.Equal(0f, p.counter);

        // The animation lasts 2 seconds; the extra 0.1 leaves room for the frame in which it ends.
        town.RunUntil(() => !p.isPlayingFunAnim, 2.1f);
        Assert.Equal(Configs.AnimationIdleName, shown.currentStateName);
        Assert.InRange(p.waitTime, 3f, 5f);
    }

    [Fact]
    public void TheFirstPassengerOfAFreshGame_LeadsTheTutorial()
    {
        using var town = new PassengerTown(tutorialFinished: false);
        // The way to the queue is about 8.06 long and takes some 4 seconds at speed 2, so the
        // passenger is still walking when the guide appears.
        PassengerController p = town.Spawn(1, new Vec3(-10f, -1f, 0f));
        p.GoToEntryQueue(EntryQueue);
        town.host.Step();
        Assert.True(p.isTutorialObject);
        // The two runs bracket the guide's delay: nothing after 1.9 seconds, all three events by
        // 2.1.
        town.host.RunSeconds(1.9);
        Assert.DoesNotContain("GuideShow", town.events);
        town.host.RunSeconds(0.2);
        Assert.Equal(new[] { "GuideShow", "Guide " + "Hey, the first passenger is coming to the city.", "StartFollow P1" }, town.events);
        Assert.True(town.log.Contains("Guide Show Invoke"));
        // Cleared so that the long list below starts with the arrival at the entry queue.
        town.events.Clear();

        WalkUntil(town, p, PassengerState.ArrivedEntryQueue);
        p.GoToEntryQueueSlot(0, EntrySlot0);
        WalkUntil(town, p, PassengerState.StandingInEntryQueue);
        p.GotoCityGate(CityGate);
        WalkUntil(town, p, PassengerState.ArrivedAtCityGate);
        p.GoToTicketQueue(1, GateQueueStart);
        WalkUntil(town, p, PassengerState.ArrivedTicketQueue);
        p.GoToQueueSlot(0, GateSlot0, 3f);
        WalkUntil(town, p, PassengerState.StandingInTicketQueue);
        p.State = PassengerState.ReadyForBoarding;
        p.GotoBoardingGate(Vehicle, 3f);
        WalkUntil(town, p, PassengerState.InTransport);

        Assert.Equal(new[]
        {
            "AtEntryQueue P1",
            "ReadyGetInside",
            "Guide First, we may have to do security check.",
            "Guide Done! He's going to the boarding gate.",
            "ArrivedCityGate P1",
            "AtTicketQueue P1 gate 1",
            "AtFirstQueueSlot gate 1",
            "StopFollow",
            "PassGuideSignalToTransport",
            "GetInTransport P1 gate 1",
            // The game manager listens first and answers with its closing line.
            "Guide Start your wonderful business!",
            "FinishTutorial",
        }, town.events);
        // The role ends with the tutorial, so this passenger does not lead another one when it is
        // reused.
        Assert.False(p.isTutorialObject);
        Assert.True(town.gm.IsFinishTutorial());
    }

    /// <summary>
    /// Ids 0 and 1 both count as first. Id 2, or a tutorial already finished, rules the role out.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, false, true)]
    [InlineData(2, false, false)]
    [InlineData(1, true, false)]
    public void OnlyTheFirstPassenger_OfAnUnfinishedTutorial_IsTheTutorialPassenger(int id, bool finished, bool expected)
    {
        using var town = new PassengerTown(tutorialFinished: finished);
        PassengerController p = town.Spawn(id, Edge);
        // Three seconds is longer than the guide's delay of about two, so its absence is a real
        // result and not just too early a look.
        town.host.RunSeconds(3);
        Assert.Equal(expected, p.isTutorialObject);
        Assert.Equal(expected, town.events.Contains("GuideShow"));
    }

    [Fact]
    public void InitDrawsTheOwnSpeedAndTintsTheClothes()
    {
        using var town = new PassengerTown();
        // Changed before Spawn, because Init reads the speed range when it draws the passenger's
        // pace.
        town.settings.passengerMinSpeed = 0.5f;
        town.settings.passengerMaxSpeed = 0.9f;
        PassengerController p = town.Spawn(2, Edge);
        Assert.InRange(p.possibleSpeed, 0.5f, 0.9f);
        var red = new ColorRgba(0.8f, 0.2f, 0.1f, 1f);
        Assert.Equal(red, p.ClothesColor);
        Assert.Equal(red, p.clothesObjects[0]!.color);

        // With no clothes to tint, Init must still run and remember the colour.
        p.clothesObjects = Array.Empty<SpriteRenderer?>();
        p.Init(3, ColorRgba.white, p.passengerObject);
        Assert.Equal(ColorRgba.white, p.ClothesColor);
    }
}
