/*
 * Drives single vehicles of a HouseTown through their trips and checks timing, speed-ups,
 * boarding, fares and seat upgrades. Each test sends the vehicle to the gate itself, boards
 * passengers if it needs them, starts the trip and steps frames until the state it wants. The
 * expected numbers come from the town's routes, speed and times, so a change to those in HouseTown
 * changes the results here. Events and log sinks are shared by the whole process, so listeners and
 * sinks added to them are removed again.
 */
using Cobbleway.Engine;
using Cobbleway.Game.Tests.Transport.House;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Transport.Vehicle;

/// <summary>
/// The test framework creates a new instance for each test and disposes it afterwards, so the town
/// is torn down even when an assertion fails.
/// </summary>
public class VehicleTests : IDisposable
{
    public void Dispose() => HouseTown.StopRunning();

    /// <summary>
    /// Only the clothes colour is set, because that is what the tests compare on the vehicle after
    /// boarding.
    /// </summary>
    static PassengerObject Passenger(ColorRgba clothes)
    {
        var controller = new SceneObject("Passenger").AddComponent<PassengerController>();
        controller.clothesColor = clothes;
        return new PassengerObject { controller = controller };
    }

    /// <summary>
    /// Returns in the frame in which the vehicle starts boarding, so no boarding time has passed
    /// yet. StepUntil fails the test if the vehicle does not get there.
    /// </summary>
    static void DriveToGate(HouseTown town, TransportController car)
    {
        car.GoPickupPassenger(HouseTown.GateId);
        town.StepUntil(() => car.State == TransportState.Boarding);
    }

    /// <summary>
    /// Follows one whole trip and measures it twice: by the data's own elapsed time and by a clock
    /// that watches the state from outside.
    /// </summary>
    [Fact]
    public void A_trip_runs_every_state_in_order_and_takes_its_expected_trip_time()
    {
        var town = new HouseTown().Start();
        TransportController car = town.Car(1);
        TransportData data = car.GetTransportData()!;
        var states = new List<TransportState>();
        // Added after the start, so the first Parking is not recorded. The list is later compared
        // as a whole, so an update that repeated a state would fail the test too.
        data.dataUpdateEvent.AddListener(() => states.Add(data.state));
        var secondsIn = new Dictionary<TransportState, double>();
        town.host.world.AddLateSystem(new StateClock(car, town.host, secondsIn));

        Assert.Equal(TransportState.Parking, car.State);
        Assert.Equal(HouseTown.SlotPosition(1, 1), car.gameObject.position);
        DriveToGate(town, car);
        Assert.Equal(new Vec3(0, 8, 0), car.gameObject.position);
        // (14 to the gate + 20 away + 30 back) at speed 4, and 5 s at the far end.
        Assert.Equal(21f, data.totalTripTime);

        // elapsedTime is checked below against the 21 seconds, which it would miss by 2 if this
        // wait were counted.
        town.host.RunSeconds(2); // a boarding wait is not part of the trip time
        car.StartNewTrip();
        town.StepUntil(() => car.State == TransportState.JustArrived);
        Assert.Equal(HouseTown.SlotPosition(1, 1), car.gameObject.position);
        // Each of the six way points counts as reached within the arrival distance, which is not driven.
        float frame = town.host.frameTime;
        // Each of the three routes has two points after its start, which makes six. The distance
        // saved is divided by the speed to give seconds.
        float cut = 6 * Configs.DistanceThreshold / HouseTown.Speed1;
        // The trip may be short by the saved time and by one frame, but long by one frame at most.
        Assert.InRange(data.elapsedTime, data.totalTripTime - cut - frame, data.totalTripTime + frame);
        town.StepUntil(() => car.State == TransportState.Parking);

        Assert.Equal(new[]
        {
            TransportState.MovingToBoardingGate, TransportState.Boarding, TransportState.OnTheWayAway,
            TransportState.StillFarAway, TransportState.MoveBackToParkingSlot, TransportState.JustArrived, TransportState.Parking,
        }, states);
        // The three driving legs are added up: 14 + 20 + 30 = 64 units, so 16 seconds at speed 4.
        // Each leg can be off by a frame, hence the three frames allowed.
        double driving = secondsIn[TransportState.MovingToBoardingGate] + secondsIn[TransportState.OnTheWayAway] + secondsIn[TransportState.MoveBackToParkingSlot];
        Assert.InRange(driving, 64.0 / HouseTown.Speed1 - cut - 3 * frame, 64.0 / HouseTown.Speed1 + 3 * frame);
        Assert.Equal(HouseTown.TripTime, secondsIn[TransportState.StillFarAway], 0.05);
        Assert.Equal(HouseTown.RestTime, secondsIn[TransportState.JustArrived], 0.05);
        // The 2 seconds are the wait above. The tolerance leaves room for the frame that
        // StateClock still counts as Boarding after the trip has started.
        Assert.Equal(2.0, secondsIn[TransportState.Boarding], 0.05);
    }

    // Adds each frame's time to the state the vehicle is in at the end of the frame's update.
    sealed class StateClock(TransportController car, HeadlessHost host, Dictionary<TransportState, double> seconds) : IWorldSystem
    {
        /// <summary>
        /// Starts as Parking, the state before the first tick. Each tick charges the frame to the
        /// state seen at the tick before, so a change made between two steps, such as StartNewTrip,
        /// shows one frame late.
        /// </summary>
        TransportState last = TransportState.Parking;
        public void Tick(World world)
        {
            seconds[last] = seconds.GetValueOrDefault(last) + host.frameTime;
            last = car.State;
        }
    }

    /// <summary>
    /// Station 2 exists only to receive a speed-up that must leave the vehicle of station 1 where
    /// it is.
    /// </summary>
    [Fact]
    public void Taps_and_the_birds_speed_up_shorten_the_drive_and_the_stay_away_only_for_their_own_station()
    {
        var town = new HouseTown { stationCount = 2 };
        town.SeedStation(2, "\"state\":2");
        town.Start();
        // With one second per click, a tap is worth 4 units of driving at speed 4, or one second
        // of the stay away.
        town.settings.secondsPerClick = 1f;
        TransportController car = town.Car(1);
        TransportData data = car.GetTransportData()!;
        DriveToGate(town, car);
        car.StartNewTrip();
        // One frame puts the vehicle on its way. No frame runs during the taps that follow, so the
        // distances measured come from the taps alone.
        town.host.Step();

        // Driving: one tap moves the vehicle by its speed towards the next way point, never past it.
        Vec3 before = car.gameObject.position;
        car.HandleClick();
        Assert.Equal(HouseTown.Speed1, Vec3.Distance(before, car.gameObject.position), 3);
        // The argument is a station id: this one is for station 2, so the distance stays at one
        // tap's worth.
        EventManager.GetEventObject<SpeedUpTransportEvent>().Invoke(2);
        Assert.Equal(HouseTown.Speed1, Vec3.Distance(before, car.gameObject.position), 3);
        // The vehicle was about 0.07 units on after its first frame. Three moves of 4 would bring
        // it to about 12.07, but it stops at the way point at x = 12.
        EventManager.GetEventObject<SpeedUpTransportEvent>().Invoke(1);
        EventManager.GetEventObject<SpeedUpTransportEvent>().Invoke(1);
        Assert.Equal(new Vec3(12, 8, 0), car.gameObject.position);

        town.StepUntil(() => car.State == TransportState.StillFarAway);
        // Away: each tap counts one of the five seconds; the fifth sends it back.
        for (int i = 0; i < 4; i++) car.HandleClick();
        Assert.Equal(TransportState.StillFarAway, car.State);
        Assert.Equal(4f, car.timeCounter, 3);
        car.HandleClick();
        Assert.Equal(TransportState.MoveBackToParkingSlot, car.State);
    }

    /// <summary>
    /// Reserving a seat and getting on board are counted apart: all three seats are reserved while
    /// nobody is on board yet, and the vehicle already refuses the next one.
    /// </summary>
    [Fact]
    public void Each_boarding_passenger_pays_one_fare_and_a_full_vehicle_takes_nobody_more()
    {
        var town = new HouseTown();
        town.SeedStation(1, "\"state\":2,\"transportNum\":1");
        // Level 10 is the second seat milestone, so the vehicle starts with three seats.
        town.SeedVehicle(1, 1, 10);
        town.Start();
        var log = new MemorySink();
        Log.AddSink(log);
        try
        {
            TransportController car = town.Car(1);
            TransportData data = car.GetTransportData()!;
            Assert.Equal(3, data.GetSeatNum());
            double fare = data.GetCurrentIncome();
            Assert.Equal(20.0, fare); // 10 + 1 per level, at level 10
            DriveToGate(town, car);
            for (int i = 0; i < 3; i++)
            {
                Assert.True(car.IsReadyForBoarding());
                car.ReserveSeat();
            }
            Assert.False(car.IsReadyForBoarding());
            // The refusal is also logged with the reserved number, which shows that reservations
            // and not boarded passengers made it full.
            Assert.True(log.Contains("Checking IsReadyForBoarding: potentialPassengerNum = 3"));

            double start = town.gm.GetUserMoney();
            var colours = new[] { new ColorRgba(1, 0, 0, 1), new ColorRgba(0, 1, 0, 1), new ColorRgba(0, 0, 1, 1), new ColorRgba(1, 1, 0, 1) };
            // Four passengers for three seats. The fourth must leave no trace but the log line:
            // the pay stays at 3 x 20 = 60 and the colours stay three.
            foreach (ColorRgba c in colours) car.GetPassengerOnBoard(Passenger(c));

            Assert.Equal(start + 3 * fare, town.gm.GetUserMoney());
            Assert.True(car.IsFullLoad());
            Assert.Equal(colours[..3], car.passengerColors);
            Assert.True(log.Contains("The current passenger num 3 should be less than 3"));
            // A figure exists in both the up and the down drawing, and both must show, since the
            // vehicle turns between them on its way.
            for (int i = 0; i < 3; i++)
            {
                Assert.True(car.upPassengerObjects[i]!.activeSelf);
                Assert.True(car.downPassengerObjects[i]!.activeSelf);
                Assert.Equal(colours[i], car.downClothesRenderers[i]!.color);
            }

            car.StartNewTrip();
            // Reaching the far end empties the vehicle: the colours are cleared and the figures
            // hidden.
            town.StepUntil(() => car.State == TransportState.StillFarAway);
            Assert.Empty(car.passengerColors!);
            Assert.False(car.upPassengerObjects[0]!.activeSelf);
            Assert.Equal(start + 3 * fare, town.gm.GetUserMoney()); // nothing more at the end of the trip
        }
        finally { Log.RemoveSink(log); }
    }

    /// <summary>
    /// Checks the list's capacity and not its count, as nobody boards here. The room must be there
    /// as soon as the seats are.
    /// </summary>
    [Fact]
    public void Seats_bought_are_room_on_board_at_once_so_boarding_never_grows_the_list()
    {
        var town = new HouseTown();
        town.SeedStation(1, "\"state\":2,\"transportNum\":1");
        town.SeedVehicle(1, 1, 1);
        town.Start();
        Assert.True(town.Car(1).passengerColors!.Capacity >= 1);

        town.SetMoney(1e12);
        TransportData data = town.Car(1).GetTransportData()!;
        // Ten levels on from level 1 pass both milestones at once, so one seat becomes three.
        town.houses[0].Upgrade(data, 10);
        town.host.RunFrames(2);
        Assert.Equal(3, data.GetSeatNum());
        // The one-seat cart became the wagon: the new object has the room too.
        Assert.True(town.Car(1).passengerColors!.Capacity >= 3);
    }

    /// <summary>
    /// Covers the change from one seat to two, which swaps the object for one built from the other
    /// template. State, place, heading, elapsed time and passengers must all move over in the
    /// middle of a leg.
    /// </summary>
    [Fact]
    public void A_vehicle_whose_object_is_replaced_half_way_along_its_trip_drives_on_to_the_same_point_with_its_passengers()
    {
        var town = new HouseTown();
        town.SeedStation(1, "\"state\":2,\"transportNum\":1");
        // Level 4, one below the first milestone, so a single level brings the second seat.
        town.SeedVehicle(1, 1, HouseTown.SeatMilestones[0] - 1);
        town.Start();
        town.SetMoney(1000);
        TransportController car = town.Car(1);
        TransportData data = car.GetTransportData()!;
        Assert.Equal(1, data.GetSeatNum());
        DriveToGate(town, car);
        var red = new ColorRgba(1, 0, 0, 1);
        car.ReserveSeat();
        car.GetPassengerOnBoard(Passenger(red));
        car.StartNewTrip();
        // The first leg away runs from x = 0 to x = 12, so the vehicle is stopped about half way
        // between two way points.
        town.StepUntil(() => car.gameObject.position.x >= 6f);
        Vec3 where = car.gameObject.position;
        Vec3 heading = car.nextDestination;
        float elapsed = data.elapsedTime;

        var replaced = new List<(TransportData, TransportController)>();
        Action<TransportData, TransportController> onReplaced = (d, c) => replaced.Add((d, c));
        // The event is shared by all tests, so the listener is taken off in the finally block even
        // if an assertion fails.
        var replacedEvent = EventManager.GetEventObject<UpdateTransportObjectEvent>();
        replacedEvent.AddListener(onReplaced);
        try
        {
            // The swap happens inside this call. No frame runs before the checks, so place and
            // elapsed time can be compared exactly.
            EventManager.GetEventObject<TransportUpgradeEvent>().Invoke(data, 1);

            Assert.Equal(2, data.GetSeatNum());
            var (sameData, fresh) = Assert.Single(replaced);
            Assert.Same(data, sameData);
            Assert.NotSame(car, fresh);
            Assert.True(car.gameObject.IsDestroyed);
            // The house must hold the new object in place of the old one, not beside it.
            Assert.Same(fresh.gameObject, Assert.Single(town.House().transports));
            Assert.Equal(TransportState.OnTheWayAway, fresh.State);
            Assert.Equal(where, fresh.gameObject.position);
            Assert.Equal(heading, fresh.nextDestination);
            Assert.Equal(elapsed, data.elapsedTime);
            Assert.True(fresh.upPassengerObjects[0]!.activeSelf);
            Assert.Equal(red, fresh.upClothesRenderers[0]!.color);
            // The passenger keeps seat 0, and the new seat 1 starts empty.
            Assert.False(fresh.upPassengerObjects[1]!.activeSelf);

            // Two seats growing to three keep the object.
            EventManager.GetEventObject<TransportUpgradeEvent>().Invoke(data, HouseTown.SeatMilestones[1] - HouseTown.SeatMilestones[0]);
            Assert.Equal(3, data.GetSeatNum());
            Assert.Single(replaced);
            Assert.Same(fresh.gameObject, town.House().transports[0]);

            // The leg's arrival handler came along: the trip ends and the cycle goes on.
            town.StepUntil(() => fresh.State == TransportState.Parking);
            Assert.Equal(HouseTown.SlotPosition(1, 1), fresh.gameObject.position);
        }
        finally { replacedEvent.RemoveListener(onReplaced); }
    }
}
