using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Lobby;

/// <summary>The entrance on the small fixture town: spawning, the entry queue and the security check.</summary>
public class LobbyQueueTests : IDisposable
{
    readonly LobbyTown town = new();
    readonly List<(int head, double time)> ready = new();

    public LobbyQueueTests()
    {
        town.onReady = () =>
        {
            // The head is the passenger standing at slot 0 when the event is raised.
            PassengerController? head = null;
            foreach (PassengerController p in town.spawned)
                if (p.State == PassengerState.StandingInEntryQueue && p.QueueSlot == 0) head = p;
            ready.Add((head?.Id ?? 0, town.host.world.time.time));
        };
    }

    public void Dispose()
    {
        town.Stop();
    }

    [Fact]
    public void The_first_passenger_spawns_on_the_first_frame_and_walks_to_the_entry_queue_point()
    {
        town.User().Start();
        town.Step();
        PassengerController first = Assert.Single(town.spawned);
        Assert.Equal(1, first.Id);
        Assert.Equal(PassengerState.MovingToEntryQueue, first.State);
        Assert.Equal(LobbyTown.EntryPointAt, first.nextDestination);
        // Spawning then follows the interval (2 s): a second one after 2 s, not before.
        town.RunSeconds(1.9);
        Assert.Single(town.spawned);
        town.RunSeconds(0.2);
        Assert.Equal(2, town.spawned.Count);
    }

    [Fact]
    public void A_second_passenger_at_a_full_queue_of_one_walks_off_to_an_escape_point_with_an_angry_icon()
    {
        // No manager, so nobody checks the first one and it stays in line.
        town.User(finishedTutorial: true).Entrance("\"managerId\":0,\"queueSize\":1").Start();
        Assert.True(town.RunUntil(() => town.spawned.Count == 2 && town.Passenger(2).State != PassengerState.MovingToEntryQueue, 10));

        PassengerController first = town.Passenger(1), second = town.Passenger(2);
        Assert.Equal(PassengerState.StandingInEntryQueue, first.State);
        Assert.Equal(PassengerState.MovingToEscapePoint, second.State);
        Assert.Equal(new[] { first.gameObject }, town.lobby.PassengerQueue);
        Assert.Contains(town.effects.played, e => e.hash == Configs.VfxHashAngry && e.owner == second.gameObject);
        Assert.DoesNotContain(town.effects.played, e => e.owner == first.gameObject);

        // The escape point lies in the escape area (isometric -9..-8 on both axes).
        Vec3 d = second.nextDestination;
        Vec2 iso = Utils.TransformCartesianToIsometric(new Vec2(d.x, d.y));
        Assert.InRange(iso.x, -9.001f, -7.999f);
        Assert.InRange(iso.y, -9.001f, -7.999f);

        // On arrival it leaves the town and goes back to the pool.
        Assert.True(town.RunUntil(() => second.State == PassengerState.ExitedOffCity, 10));
        Assert.False(second.gameObject.activeSelf);
    }

    [Fact]
    public void A_managed_entrance_checks_its_passengers_one_after_another_in_the_rings_time()
    {
        // A fresh game's entrance has its manager; a queue of 3 fills faster (a passenger per 2 s) than a check takes (3 s).
        town.User().Entrance("\"queueSize\":3").Start();
        var ringShown = new List<double>();
        var sentToCity = new List<(int id, double time)>();
        bool ringWasActive = false;
        int waves = 0;
        ManagerState lastState = town.manager.State;
        var seen = new HashSet<int>();
        town.RunUntil(() =>
        {
            double now = town.host.world.time.time;
            bool ringActive = town.ring.gameObject.activeSelf;
            if (ringActive && !ringWasActive) ringShown.Add(now);
            ringWasActive = ringActive;
            if (town.manager.State == ManagerState.Wave && lastState != ManagerState.Wave) waves++;
            lastState = town.manager.State;
            foreach (PassengerController p in town.spawned)
                if (p.State == PassengerState.MovingToCityGate && seen.Add(p.Id)) sentToCity.Add((p.Id, now));
            return sentToCity.Count >= 4;
        }, 60);

        Assert.Equal(new[] { 1, 2, 3, 4 }, sentToCity.ConvertAll(s => s.id));
        // Each head leaves one check (3 s, plus the frame on which the full ring reports) after its ring showed.
        for (int i = 0; i < 4; i++)
            Assert.InRange(sentToCity[i].time - ringShown[i], 3.0 - 1.5 / 60, 3.0 + 2.5 / 60);
        // The next check starts only when the next head stands at slot 0, after the queue moved up.
        for (int i = 1; i < 4; i++)
            Assert.True(ringShown[i] > sentToCity[i - 1].time);
        // The manager waved after each check (and its wave ended in idle before the next), and every check counted as a tap.
        Assert.Equal(4, waves);
        Assert.Equal(4 + (town.lobby.DoingSecurityCheck ? 1 : 0), TapCount());
    }

    [Fact]
    public void When_the_head_leaves_the_queue_moves_up_at_the_queue_speed_and_the_new_head_raises_the_ready_event()
    {
        // No manager: the player runs the checks by tapping.
        town.User().Entrance("\"managerId\":0,\"queueSize\":3").Start();
        Assert.True(town.RunUntil(() => town.QueueCount == 3 && town.Passenger(3).State == PassengerState.StandingInEntryQueue, 20));
        Assert.Equal(new[] { 1 }, ready.ConvertAll(r => r.head));
        Assert.Equal(new Vec3(-1f, -0.5f, 0f), town.Passenger(3).gameObject.position);

        TapPassenger(town.Passenger(3));
        Assert.True(town.lobby.DoingSecurityCheck);
        Assert.True(town.RunUntil(() => town.Passenger(1).State == PassengerState.MovingToCityGate, 4));
        double left = town.host.world.time.time;

        PassengerController second = town.Passenger(2), third = town.Passenger(3);
        Assert.Equal((PassengerState.MovingInEntryQueue, 0, LobbyTown.FirstSlotAt), (second.State, second.QueueSlot, second.nextDestination));
        Assert.Equal((PassengerState.MovingInEntryQueue, 1, new Vec3(-0.5f, -0.25f, 0f)), (third.State, third.QueueSlot, third.nextDestination));
        // Slots are 0.559 apart and a walker arrives within 0.1 of its slot: 0.115 s at the queue speed of 4, 0.23 s at the walking speed.
        Assert.True(town.RunUntil(() => ready.Count == 2, 1));
        Assert.InRange(ready[1].time - left, 0.1, 0.16);
        Assert.Equal(2, ready[1].head);
        Assert.Equal(PassengerState.StandingInEntryQueue, third.State);
        Assert.False(town.lobby.DoingSecurityCheck);
        Assert.Equal(new[] { second.gameObject, third.gameObject }, town.lobby.PassengerQueue);
    }

    [Fact]
    public void A_tap_and_the_ready_event_during_one_check_start_one_check_and_count_one_tap()
    {
        town.User().Entrance("\"queueSize\":2").Start();
        // With its manager the entrance starts the first check itself when the head stands at slot 0.
        Assert.True(town.RunUntil(() => town.lobby.DoingSecurityCheck, 10));
        Assert.Equal(1, TapCount());
        Assert.True(town.RunUntil(() => town.QueueCount == 2 && town.Passenger(2).State == PassengerState.StandingInEntryQueue, 10));
        TapPassenger(town.Passenger(2));
        EventManager.GetEventObject<PassengerReadyGetInsideEvent>(town.host.world).Invoke();
        Assert.Equal(1, TapCount());
        Assert.True(town.RunUntil(() => town.Passenger(1).State == PassengerState.MovingToCityGate, 4));
        Assert.Equal(PassengerState.MovingInEntryQueue, town.Passenger(2).State);
    }

    [Fact]
    public void Slots_run_down_and_to_the_left_of_the_head_by_the_queue_spacing()
    {
        town.User().Start();
        Assert.Equal(new Vec3(-1.5f, -0.75f, 0f), town.lobby.GetEntryQueueSlotPosition(3));
        town.master = new EntranceMaster
        {
            timeUnit = 60f,
            maxLevel = 10,
            FameInit = 30f,
            SecurityCheckInit = 20f,
            PassengerOffsetInQueue = 2f,
            Managers = [LobbyTown.LobbyManager],
            QueueSizeUnlockCosts = [1],
        };
        town.Start();
        Assert.Equal(new Vec3(-3f, -1.5f, 0f), town.lobby.GetEntryQueueSlotPosition(3));
    }

    [Fact]
    public void Passengers_wear_one_of_the_clothes_colours_and_grey_without_any()
    {
        town.User().Start();
        town.Step();
        Assert.Equal(new ColorRgba(0.5f, 0.5f, 0.5f, 1f), town.Passenger(1).ClothesColor);

        var red = new ColorRgba(1f, 0f, 0f, 1f);
        var blue = new ColorRgba(0f, 0f, 1f, 1f);
        town.clothesColors = [red, blue];
        town.Start();
        town.RunSeconds(9);
        Assert.True(town.spawned.Count >= 4);
        Assert.All(town.spawned, p => Assert.True(p.ClothesColor.Equals(red) || p.ClothesColor.Equals(blue)));
    }

    [Fact]
    public void A_passenger_leaving_town_is_sent_to_an_escape_point()
    {
        town.User().Start();
        town.Step();
        PassengerController p = town.Passenger(1);
        EventManager.GetEventObject<PassengerAtCityExitEvent>().Invoke(p.gameObject);
        Assert.Equal(PassengerState.MovingToEscapePoint, p.State);
    }

    int TapCount()
    {
        // The tap count lives in the user record, which the game manager saves.
        town.gm.SaveData();
        string text = town.store.GetString(UserPersistentData.KEY_PREFIX + LobbyTown.Version);
        var record = new UserPersistentData(false, LobbyTown.Version);
        JsonRecord.FromJsonOverwrite(text, record);
        return record.tapCount;
    }

    static void TapPassenger(PassengerController p)
    {
        p.OnPointerDown(null!);
        p.OnPointerClick(null!);
    }
}
