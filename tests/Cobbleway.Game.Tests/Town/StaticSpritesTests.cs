using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Town;

/// <summary>
/// The window draws the sprites marked static once into a cached picture of the town and draws
/// it again whenever one of them changes; an animated or moving sprite marked static would have
/// it drawn again every frame. These check the main scene's marks.
/// </summary>
public class StaticSpritesTests
{
    [Fact]
    public void GroundAndDecorationAreStaticAndNothingAnimatedIs()
    {
        using var run = new TownRun();
        var renderers = new List<SpriteRenderer>();
        foreach (SceneObject root in run.World.RootObjects) root.GetComponentsInChildren(renderers, includeInactive: true);
        int statics = 0;
        foreach (SpriteRenderer r in renderers)
        {
            if (r.sortingLayer == SortingLayer.Ground && r.gameObject.Parent?.name == "Ground")
                Assert.True(r.isStatic, $"ground tile '{r.gameObject.name}' is not static");
            if (r.gameObject.Parent?.name == "Decoration")
                Assert.True(r.isStatic, $"decoration '{r.gameObject.name}' is not static");
            if (!r.isStatic) continue;
            statics++;
            Assert.True(r.GetComponentInParent<Animator>() == null, $"'{r.gameObject.name}' is static but animated");
        }
        Assert.True(statics > 100, $"only {statics} static sprites");
    }

    // Over a minute of a new game with the simple player tapping and buying, the static sprites'
    // drawing changes on a handful of frames (a purchase that shows a building), not all along.
    [Fact]
    public void StaticDrawingHoldsStillWhileTheTownRuns()
    {
        using var run = new TownRun();
        AutoPlayer.Install(run.World);
        run.host.render = true;
        var last = new List<SpriteCommand>();
        var now = new List<SpriteCommand>();
        int changes = 0, frames = 0;
        for (int i = 0; i < 3600; i++)
        {
            run.Step();
            now.Clear();
            foreach (SpriteCommand c in run.host.renderList.World)
                if (c.isStatic) now.Add(c);
            if (frames++ > 0 && !Same(last, now)) changes++;
            (last, now) = (now, last);
        }
        Assert.True(last.Count > 100, $"only {last.Count} static sprites drawn");
        Assert.True(changes <= 20, $"the static drawing changed on {changes} of {frames} frames");
    }

    static bool Same(List<SpriteCommand> a, List<SpriteCommand> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            SpriteCommand x = a[i], y = b[i];
            if (x.spriteId != y.spriteId || x.x != y.x || x.y != y.y || x.scaleX != y.scaleX || x.scaleY != y.scaleY
                || !x.tint.Equals(y.tint) || x.fillAmount != y.fillAmount) return false;
        }
        return true;
    }
}
