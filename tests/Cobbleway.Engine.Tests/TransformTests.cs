/*
 * Checks that StepTowards gives the same result, to the last bit, as reading position, calling
 * Vec3.MoveTowards and writing it back. Two identical scene trees are built in one world; one
 * takes the long way, the other the single call, and they are compared after each step. The world
 * is made current, so the class shares the World collection, whose classes xUnit does not run in
 * parallel.
 */
using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests;

[Collection("World")]
public class TransformTests
{
    public static TheoryData<bool, float, float, float, float, float, float> StepCases => new()
    {
        // under a parent?, parent x, y, scale x, y, target x, step
        { false, 0f, 0f, 1f, 1f, 7.3f, 0.37f },
        { true, 0f, 0f, 1f, 1f, 7.3f, 0.37f },
        { true, 12.7f, -3.1f, 1f, 1f, 7.3f, 0.37f },
        { true, 12.7f, -3.1f, 0.5f, 2f, -4.9f, 0.11f },
        { true, 1.3f, 0.7f, -1f, 1f, 2.2f, 0.05f },
        { true, 1.3f, 0.7f, 0f, 1f, 2.2f, 0.05f },     // a parent squashed flat on x
        { true, 1.3f, 0.7f, 1f, 1f, 2.2f, 50f },       // a step past the target lands on it
    };

    [Theory]
    [MemberData(nameof(StepCases))]
    public void A_step_towards_a_target_ends_where_reading_moving_and_reading_again_would(bool child, float px, float py, float sx, float sy, float tx, float step)
    {
        var world = new World(new SeededRandom(1)).MakeCurrent();
        SceneObject Build()
        {
            var town = new SceneObject(world, "Town");
            town.localPosition = new Vec3(-0.6f, 2.4f, 0f);
            // Cases with a parent x above 10 hang the pool under the offset town, so the walker's
            // position passes through two ancestors.
            var parent = new SceneObject(world, "Pool", px > 10f ? town : null);
            parent.localPosition = new Vec3(px, py, 0f);
            parent.localScale = new Vec3(sx, sy, 1f);
            var o = new SceneObject(world, "Walker", child ? parent : null);
            o.localPosition = new Vec3(0.3f, -1.9f, 0.25f);
            return o;
        }
        SceneObject a = Build(), b = Build();
        var target = new Vec3(tx, 4.1f, 0.25f);

        // Unparented, the walker starts about 9.2 units away and arrives in 25 steps of 0.37; the
        // remaining rounds check that it stays there.
        for (int i = 0; i < 40; i++)
        {
            a.position = Vec3.MoveTowards(a.position, target, step);
            float expected = (a.position - target).sqrMagnitude;
            float left = b.StepTowards(target, step);
            Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(left));
            Assert.Equal(Bits(a.localPosition), Bits(b.localPosition));
            Assert.Equal(Bits(a.position), Bits(b.position));
        }
    }

    /// <summary>
    /// Bit patterns allow no tolerance and, unlike ==, tell 0 from -0.
    /// </summary>
    static (int, int, int) Bits(Vec3 v) =>
        (BitConverter.SingleToInt32Bits(v.x), BitConverter.SingleToInt32Bits(v.y), BitConverter.SingleToInt32Bits(v.z));
}
