/*
 * Instantiates a registered template twice in a headless world and pairs the copies' animators by
 * index: both copies must share the same clip objects, while the parts within one copy must not.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway.Tests.Art;

public class TownTemplatesTests
{
    [Theory]
    [InlineData(TownTemplates.PassengerTemplate)]
    [InlineData(TownTemplates.OneSeatTemplate)]
    [InlineData(TownTemplates.ManySeatsTemplate)]
    public void Copies_of_a_template_play_the_same_clips_and_each_part_its_own(string template)
    {
        var host = new HeadlessHost();
        World world = host.world;
        TownArt.Register(world.sprites);
        TownTemplates.Register(world);
        Template t = world.FindTemplate(template)!;
        var first = new List<Animator>();
        var second = new List<Animator>();
        world.Instantiate(t).GetComponentsInChildren(first, includeInactive: true);
        world.Instantiate(t).GetComponentsInChildren(second, includeInactive: true);

        Assert.NotEmpty(first);
        // Equal counts keep the pairing by index below within range.
        Assert.Equal(first.Count, second.Count);
        // Compares by reference, so separate clip objects with equal contents still count as
        // different. The set spans both states, so one part's run and idle clips must differ too.
        var seen = new HashSet<AnimationClip>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < first.Count; i++)
        {
            foreach (string state in new[] { ArtNames.Run, ArtNames.Idle })
            {
                AnimationClip? clip = first[i].GetClip(state);
                Assert.NotNull(clip);
                Assert.Same(clip, second[i].GetClip(state));
                // A view's clips draw that view: no two parts of one copy share a clip.
                Assert.True(seen.Add(clip), $"{template}: part {i} plays another part's '{state}'");
            }
        }
    }
}
