/*
 * Runs the gallery scene at three camera sizes in a headless host with rendering on and checks
 * what ends up on screen. The scenes must be registered on the current world before one is loaded,
 * and two frames run before the renderers are collected. The test then steps the host and reads
 * the live renderers after each step.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway.Tests.Art;

public class ArtGallerySceneTests
{
    [Theory]
    [InlineData(ArtGalleryScene.SceneName, ArtGalleryScene.DefaultSize)]
    [InlineData(ArtGalleryScene.NearSceneName, ArtGalleryScene.NearSize)]
    [InlineData(ArtGalleryScene.FarSceneName, ArtGalleryScene.FarSize)]
    public void The_gallery_plays_its_animations_and_shows_tints_and_the_locked_look(string scene, float size)
    {
        var host = new HeadlessHost { render = true };
        host.world.MakeCurrent();
        ArtGalleryScene.Register(host.world);
        host.LoadScene(scene);
        host.RunFrames(2);
        Assert.Equal(size, host.world.mainCamera!.orthographicSize);

        var renderers = new List<SpriteRenderer>();
        host.world.FindObjectsOfType(renderers);
        SpriteRenderer runBody = renderers.First(r => r.sprite != null && r.sprite.name.StartsWith("passenger/body/Right/Run/"));
        // The clothes are a sibling of the body under the same passenger, so this pair must stay
        // in step.
        SpriteRenderer runClothes = runBody.gameObject.Parent!.Find("Clothes")!.GetComponent<SpriteRenderer>()!;
        var seen = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            seen.Add(runBody.sprite!.name);
            // Body and clothes always show the same frame.
            Assert.Equal(runBody.sprite.name.Replace("/body/", "/clothes/"), runClothes.sprite!.name);
        }
        // Sixty steps give the run cycle time to show its six distinct frames; a stuck animation
        // would leave one name in the set.
        Assert.Equal(6, seen.Count);
        Assert.NotEqual(ColorRgba.white, runClothes.color);
        Assert.Contains(renderers, r => r.color == new ColorRgba(0f, 0f, 0f, 0.7f) && r.sprite!.name.StartsWith("station/"));
        Assert.Contains(renderers, r => r.sprite!.name.StartsWith("flag/") && r.color != ColorRgba.white);
        Assert.True(host.renderList.WorldCount > 500);
    }
}
