using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The game's pooled effects and the two controllers that play them: the coin burst of a fare,
/// the flashes of a purchase and of an unlock, the emotion icons, and the tap ripple on the UI. The
/// lifetimes and warm counts below are the effect list the controllers are given.
/// </summary>
public static class EffectTemplates
{
    public const string EarningMoney = "EarningMoney";
    public const string BuyNewTransport = "BuyNewTransport";
    public const string UnlockStation = "UnlockStation";
    public const string Angry = "angry";
    public const string Smile = "smile";
    public const string TapOnScreen = "TapOnScreen";

    const int EffectOrder = 40;

    /// <summary>Registers the effect templates and the "VFXController" and "UIVFXController" templates; the art must be registered first.</summary>
    public static void Register(World world)
    {
        SpriteRegistry sprites = world.sprites;
        var coins = new Template(EarningMoney, root => BuildCoinBurst(world, sprites, root));
        var buy = new Template(BuyNewTransport, root => BuildFlash(world, sprites, root, 1f, 8));
        var unlock = new Template(UnlockStation, root => BuildFlash(world, sprites, root, 1.8f, 16));
        var angry = new Template(Angry, root => BuildEmote(sprites, root, ArtNames.Angry));
        var smile = new Template(Smile, root => BuildEmote(sprites, root, ArtNames.Smile));
        var tap = new Template(TapOnScreen, root => BuildTapRing(sprites, root));
        foreach (Template t in new[] { coins, buy, unlock, angry, smile, tap }) world.RegisterTemplate(t);

        // Warm counts cover the busiest moments of a crowded town (a full town turns a dozen
        // passengers away within an icon's lifetime), so play never instantiates.
        world.RegisterTemplate(new Template(VFXController.TemplateName, root =>
            root.AddComponent<VFXController>().vfxConfig =
            [
                new VFX { templateObject = coins, lifetime = 1.2f, initNum = 8 },
                new VFX { templateObject = buy, lifetime = 1f, initNum = 1 },
                new VFX { templateObject = unlock, lifetime = 1.4f, initNum = 1 },
                new VFX { templateObject = angry, lifetime = 1.5f, initNum = 12 },
                new VFX { templateObject = smile, lifetime = 1.5f, initNum = 6 },
            ]));
        world.RegisterTemplate(new Template(UIVFXController.TemplateName, root =>
        {
            root.AddComponent<Canvas>();
            root.AddComponent<UIVFXController>().vfxConfig = [new VFX { templateObject = tap, lifetime = 0.45f, initNum = 3 }];
        }));
    }

    // Coins spring up from the vehicle and fall back, one big coin turns as it rises.
    static void BuildCoinBurst(World world, SpriteRegistry sprites, SceneObject root)
    {
        ParticleEmitter coins = root.AddComponent<ParticleEmitter>();
        coins.sprite = sprites.Find(ArtNames.CoinSmall);
        coins.worldSpace = false;
        coins.maxParticles = 12;
        coins.duration = 0.2f;
        coins.emissionRate = 0f;
        coins.bursts = [new ParticleBurst(0f, 9)];
        coins.lifetimeMin = 0.7f;
        coins.lifetimeMax = 1.05f;
        coins.speedMin = 2.6f;
        coins.speedMax = 4.4f;
        coins.angleMin = 55f;
        coins.angleMax = 125f;
        coins.gravity = new Vec2(0f, -9f);
        coins.spawnRadius = 0.2f;
        coins.startSize = 1.5f;
        coins.endSize = 1f;
        coins.endColor = ColorRgba.white.WithAlpha(0f);
        coins.sortingLayer = SortingLayer.Overlay;
        coins.sortingOrder = EffectOrder;

        var glint = new SceneObject(world, "Glint", root) { localPosition = new Vec3(0f, 0.6f, 0f) };
        SpriteRenderer g = glint.AddComponent<SpriteRenderer>();
        g.sprite = sprites.Find(ArtNames.Sparkle);
        g.sortingLayer = SortingLayer.Overlay;
        g.sortingOrder = EffectOrder - 1;
        glint.AddComponent<ClipAnimation>().clip = Flare("Glint", 0.45f, 1.4f);

        var coin = new SceneObject(world, "Coin", root) { localPosition = new Vec3(0f, 0.8f, 0f) };
        SpriteRenderer c = coin.AddComponent<SpriteRenderer>();
        c.sprite = sprites.Find(EffectArt.CoinSpin(0));
        c.sortingLayer = SortingLayer.Overlay;
        c.sortingOrder = EffectOrder + 1;
        var frames = new Sprite?[EffectArt.CoinSpinFrames * 2];
        for (int f = 0; f < frames.Length; f++) frames[f] = sprites.Find(EffectArt.CoinSpin(f % EffectArt.CoinSpinFrames));
        AnimationClip rise = AnimationClip.FloatUp("CoinRise", 1.3f, 1.1f);
        rise.frameRate = 12f;
        coin.AddComponent<ClipAnimation>().clip = rise.AddSprites(frames);
    }

    // A flash with rays behind the new thing and stars thrown out of it.
    static void BuildFlash(World world, SpriteRegistry sprites, SceneObject root, float size, int stars)
    {
        var flash = new SceneObject(world, "Flash", root) { localPosition = new Vec3(0f, 0.7f * size, 0f) };
        SpriteRenderer f = flash.AddComponent<SpriteRenderer>();
        f.sprite = sprites.Find(EffectArt.Flash);
        f.sortingLayer = SortingLayer.Overlay;
        f.sortingOrder = EffectOrder - 2;
        flash.localScale = new Vec3(size, size, 1f);
        flash.AddComponent<ClipAnimation>().clip = Flare("Flash", 0.8f, 1.25f);

        var rays = new SceneObject(world, "Burst", flash);
        SpriteRenderer r = rays.AddComponent<SpriteRenderer>();
        r.sprite = sprites.Find(ArtNames.Burst);
        r.sortingLayer = SortingLayer.Overlay;
        r.sortingOrder = EffectOrder - 1;

        ParticleEmitter sparks = root.AddComponent<ParticleEmitter>();
        sparks.sprite = sprites.Find(ArtNames.Star);
        sparks.worldSpace = false;
        sparks.maxParticles = stars + 4;
        sparks.duration = 0.2f;
        sparks.emissionRate = 0f;
        sparks.bursts = [new ParticleBurst(0f, stars)];
        sparks.lifetimeMin = 0.55f;
        sparks.lifetimeMax = 0.9f;
        sparks.speedMin = 2.2f * size;
        sparks.speedMax = 3.6f * size;
        sparks.gravity = new Vec2(0f, -2.5f);
        sparks.startSize = 0.7f;
        sparks.endSize = 0.25f;
        sparks.endColor = ColorRgba.white.WithAlpha(0f);
        sparks.sortingLayer = SortingLayer.Overlay;
        sparks.sortingOrder = EffectOrder;

        ParticleEmitter dust = new SceneObject(world, "Dust", root).AddComponent<ParticleEmitter>();
        dust.sprite = sprites.Find(ArtNames.Puff);
        dust.worldSpace = false;
        dust.maxParticles = 8;
        dust.duration = 0.2f;
        dust.emissionRate = 0f;
        dust.bursts = [new ParticleBurst(0f, 6)];
        dust.lifetimeMin = 0.5f;
        dust.lifetimeMax = 0.8f;
        dust.speedMin = 0.8f * size;
        dust.speedMax = 1.4f * size;
        dust.angleMin = -20f;
        dust.angleMax = 200f;
        dust.startSize = 0.6f * size;
        dust.endSize = 1.1f * size;
        dust.endColor = ColorRgba.white.WithAlpha(0f);
        dust.sortingLayer = SortingLayer.Overlay;
        dust.sortingOrder = EffectOrder - 3;
    }

    // The icon pops up over its owner, holds, and fades.
    static void BuildEmote(SpriteRegistry sprites, SceneObject root, string sprite)
    {
        SpriteRenderer icon = root.AddComponent<SpriteRenderer>();
        icon.sprite = sprites.Find(sprite);
        icon.sortingLayer = SortingLayer.Overlay;
        icon.sortingOrder = EffectOrder;
        var clip = new AnimationClip("Emote");
        clip.AddProperty("", AnimatedProperty.Scale, Ease.OutBack, new Keyframe(0f, 0.2f), new Keyframe(0.25f, 1f), new Keyframe(1.5f, 1f));
        clip.AddProperty("", AnimatedProperty.PositionOffset, Ease.OutQuad, new Keyframe(0f, Vec3.zero), new Keyframe(1.5f, new Vec3(0f, 0.35f, 0f)));
        clip.AddProperty("", AnimatedProperty.Alpha, Ease.Linear, new Keyframe(0f, 1f), new Keyframe(1.1f, 1f), new Keyframe(1.5f, 0f));
        root.AddComponent<ClipAnimation>().clip = clip.WithLength(1.5f);
    }

    // A ring that opens and fades where the screen was touched.
    static void BuildTapRing(SpriteRegistry sprites, SceneObject root)
    {
        root.AddComponent<UIRect>().Place(Vec2.zero, Vec2.zero, new Vec2(72f, 72f), new Vec2(0.5f, 0.5f));
        UIImage image = root.AddComponent<UIImage>();
        image.sprite = sprites.Find(EffectArt.TapRing);
        image.raycastTarget = false;
        var clip = new AnimationClip("TapRing");
        clip.AddProperty("", AnimatedProperty.Scale, Ease.OutQuad, new Keyframe(0f, 0.35f), new Keyframe(0.4f, 1.25f));
        root.AddComponent<ClipAnimation>().clip = clip.WithLength(0.4f);
        UIFade fade = root.AddComponent<UIFade>();
        fade.image = image;
        fade.duration = 0.4f;
    }

    // Swells from small past full size and fades out.
    static AnimationClip Flare(string name, float duration, float peak)
    {
        var clip = new AnimationClip(name);
        clip.AddProperty("", AnimatedProperty.Scale, Ease.OutQuad, new Keyframe(0f, 0.3f), new Keyframe(duration * 0.45f, peak), new Keyframe(duration, peak * 1.1f));
        clip.AddProperty("", AnimatedProperty.Alpha, Ease.Linear, new Keyframe(0f, 1f), new Keyframe(duration * 0.5f, 1f), new Keyframe(duration, 0f));
        return clip.WithLength(duration);
    }
}
