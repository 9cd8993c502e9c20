/*
 * Tests the movement, facing and animation shared by moving objects, through a small subclass that
 * opens up the protected members. Make builds a walker from a template with five body parts and a
 * table that maps each direction to a part and a mirroring sign. A part is shown by its scale:
 * zero hides it, and a negative x mirrors it. Tests set a destination and speed and step by hand,
 * or turn the walker and read which part shows and what its animator plays.
 */
using Cobbleway.Engine;
using Cobbleway.Testing;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Agents;

public class MovingObjectTests
{
    /// <summary>
    /// Forwards to the inherited members without adding behaviour, so the tests exercise
    /// MovingObject's own code. Clicks play no part here, hence the empty handler.
    /// </summary>
    sealed class Walker : MovingObject
    {
        public float speed { get => Speed; set => Speed = value; }
        public bool Arrived => HasArrived();
        public void Step(float dt) => Move(dt);
        public void Halt() => Stop();
        public void Face(LookingDirection d, string anim) => SetDirectionAndAnimation(d, anim);
        public void Play(string anim) => PlayAnimation(anim);
        public override void HandleClick() { }
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own host and
    /// world.
    /// </summary>
    readonly HeadlessHost host = new();

    Walker Make(MovingAnimation[]? directions = null)
    {
        // Filled in by the template's callback while Instantiate runs. The assertion below makes
        // sure that the walker caught there sits on the object that was returned.
        Walker? w = null;
        SceneObject root = host.world.Instantiate(new Template("Walker", r =>
        {
            w = r.AddComponent<Walker>();
            TownPieces.Wire(r, w, directions ?? TownPieces.Compass(), Figures.Clips);
            // Parts come drawn at full size; the walker hides them when it wakes.
            foreach (SceneObject p in w.partTransforms) p.localScale = Vec3.one;
        }));
        Assert.Same(root, w!.gameObject);
        return w;
    }

    static Vec3 Scale(Walker w, ActivePartIndex part) => w.partTransforms[(int)part].localScale;

    [Fact]
    public void WhenCreated_NoPartShows_AndEachWalkerHasItsOwnArrivalEvent()
    {
        Walker a = Make(), b = Make();
        // An index of -1 means that no direction has been set yet.
        Assert.Equal(-1, a.currentPartIndex);
        Assert.All(a.partTransforms, p => Assert.Equal(Vec3.zero, p.localScale));
        Assert.NotSame(a.arrivedEvent, b.arrivedEvent);
    }

    /// <summary>
    /// The walker stands at the origin, so each row is its offset to the destination. Exactly 0.1
    /// is not arrived, and y and z count as much as x.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, false)]
    [InlineData(0.0999f, 0f, 0f, true)]
    [InlineData(0f, 0f, 0.1f, false)]
    [InlineData(0f, 0f, 0.0999f, true)]
    [InlineData(0f, -0.0999f, 0f, true)]
    [InlineData(0f, 0f, 0f, true)]
    public void HasArrived_OnlyCloserThanATenth(float dx, float dy, float dz, bool expected)
    {
        Walker w = Make();
        w.nextDestination = new Vec3(dx, dy, dz);
        Assert.Equal(expected, w.Arrived);
    }

    [Fact]
    public void Move_StepsBySpeedTimesFrame_AndNeverOvershoots()
    {
        Walker w = Make();
        w.nextDestination = new Vec3(3f, 4f, 0f);
        w.speed = 2f;
        // The target is 5 away and the step is 2 x 0.25 = 0.5, a tenth of the way, which gives
        // (0.3, 0.4).
        w.Step(0.25f);
        Assert.Equal(0.3f, w.gameObject.position.x, 5);
        Assert.Equal(0.4f, w.gameObject.position.y, 5);

        // A step of 100 with only 4.5 left must end exactly on the destination.
        w.speed = 100f;
        w.Step(1f);
        Assert.Equal(new Vec3(3f, 4f, 0f), w.gameObject.position);
        Assert.True(w.Arrived);
    }

    [Fact]
    public void Stop_SnapsOntoTheDestination_AndStandsStill()
    {
        Walker w = Make();
        // Set 0.05 away, inside the arrival distance, so a walker that counts as arrived still has
        // a gap for Stop to close.
        w.nextDestination = new Vec3(1.05f, 2f, 0f);
        w.gameObject.position = new Vec3(1f, 2f, 0f);
        w.speed = 1.5f;
        w.Halt();
        Assert.Equal(new Vec3(1.05f, 2f, 0f), w.gameObject.position);
        Assert.Equal(0f, w.speed);
    }

    [Fact]
    public void TurningBetweenDirectionsOfOnePart_OnlyFlipsIt_AnotherPartHidesTheOld()
    {
        Walker w = Make();
        w.Face(LookingDirection.NorthEast, Configs.AnimationRunName);
        Assert.Equal((int)ActivePartIndex.UpRight, w.currentPartIndex);
        Assert.Equal(new Vec3(1f, 1f, 1f), Scale(w, ActivePartIndex.UpRight));

        // North-west uses the same part as north-east, so the index stays and only the sign of the
        // x scale changes.
        w.Face(LookingDirection.NorthWest, Configs.AnimationRunName);
        Assert.Equal((int)ActivePartIndex.UpRight, w.currentPartIndex);
        Assert.Equal(new Vec3(-1f, 1f, 1f), Scale(w, ActivePartIndex.UpRight));

        w.Face(LookingDirection.South, Configs.AnimationIdleName);
        Assert.Equal((int)ActivePartIndex.Down, w.currentPartIndex);
        Assert.Equal(Vec3.zero, Scale(w, ActivePartIndex.UpRight));
        Assert.Equal(Vec3.one, Scale(w, ActivePartIndex.Down));
        for (int i = 0; i < 5; i++)
            if (i != (int)ActivePartIndex.Down) Assert.Equal(Vec3.zero, w.partTransforms[i].localScale);
        // A hidden part stays active, so its animator keeps running.
        Assert.True(w.partTransforms[(int)ActivePartIndex.UpRight].activeSelf);
    }

    [Fact]
    public void Animations_PlayOnTheVisiblePartOnly_AndNotBeforeAnyDirection()
    {
        Walker w = Make();
        host.Step();
        w.Play(Configs.AnimationDanceName);
        // With no part chosen yet, Play has no animator to act on, and all of them stay idle.
        Assert.All(w.animators, a => Assert.Equal(Configs.AnimationIdleName, a!.currentStateName));

        w.Face(LookingDirection.East, Configs.AnimationRunName);
        Assert.Equal(Configs.AnimationRunName, w.animators[(int)ActivePartIndex.Right]!.currentStateName);
        Assert.Equal(Configs.AnimationIdleName, w.animators[(int)ActivePartIndex.Up]!.currentStateName);

        w.Play(Configs.AnimationStretchName);
        Assert.Equal(Configs.AnimationStretchName, w.animators[(int)ActivePartIndex.Right]!.currentStateName);
    }

    [Fact]
    public void ADirectionWithoutDrawing_IsAnErrorNamingIt()
    {
        // The table holds north-east only. The lookup for north fails before any part is switched,
        // so the index is still -1 afterwards.
        Walker w = Make(new[] { TownPieces.Entry(LookingDirection.NorthEast, 1f, ActivePartIndex.UpRight) });
        var ex = Assert.Throws<ArgumentException>(() => w.Face(LookingDirection.North, Configs.AnimationRunName));
        Assert.StartsWith("Cannot find animation data for direction North", ex.Message);
        Assert.Equal(-1, w.currentPartIndex);
    }

    [Fact]
    public void TheFirstEntryOfADirectionWins()
    {
        // Two entries for west that differ in both part and sign, so the result tells which one
        // was used.
        Walker w = Make(new[]
        {
            TownPieces.Entry(LookingDirection.West, -1f, ActivePartIndex.Right),
            TownPieces.Entry(LookingDirection.West, 1f, ActivePartIndex.Up),
        });
        w.Face(LookingDirection.West, Configs.AnimationRunName);
        Assert.Equal((int)ActivePartIndex.Right, w.currentPartIndex);
        Assert.Equal(new Vec3(-1f, 1f, 1f), Scale(w, ActivePartIndex.Right));
    }

    [Fact]
    public void The_arrival_test_without_a_square_root_agrees_with_the_distance_on_every_float_near_the_threshold()
    {
        // SqrBound gives a limit for the squared distance. Simply squaring the threshold could
        // round to a neighbouring float and give a different answer from the square root right at
        // the edge.
        float bound = MovingObject.SqrBound(Configs.DistanceThreshold);
        float q = Configs.DistanceThreshold * Configs.DistanceThreshold;
        // Steps back 2000 floats from the squared threshold; the next loop then goes forward 4000,
        // so neighbouring values on both sides are tested one by one.
        for (int i = 0; i < 2000; i++) q = MathF.BitDecrement(q);
        for (int i = 0; i < 4000; i++, q = MathF.BitIncrement(q))
            Assert.Equal(MathF.Sqrt(q) < Configs.DistanceThreshold, q < bound);
        // Comparing NaN is false, so a broken distance does not count as arrived, while a distance
        // of zero does.
        Assert.False(float.NaN < bound);
        Assert.True(0f < bound);
    }
}

