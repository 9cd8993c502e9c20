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
            root.AddComponent<Canvas>().narrowestWidth = UiKit.NarrowestWidth;
            root.AddComponent<UIVFXController>().vfxConfig = [new VFX { templateObject = tap, lifetime = 0.45f, initNum = 3 }];
        }));
    }

    // Coins spring up from the vehicle and fall back, one big coin turns as it rises.
    static void BuildCoinBurst(World world, SpriteRegistry sprites, SceneObject root)
    {
        ParticleEmitter coins = Burst(root, sprites.Find(ArtNames.CoinSmall), 9, 0.7f, 1.05f, 2.6f, 4.4f, 1.5f, 1f, EffectOrder);
        coins.angleMin = 55f;
        coins.angleMax = 125f;
        coins.gravity = new Vec2(0f, -9f);
        coins.spawnRadius = 0.2f;

        SceneObject glint = Overlay(world, root, "Glint", sprites.Find(ArtNames.Sparkle), new Vec3(0f, 0.6f, 0f), EffectOrder - 1);
        glint.AddComponent<ClipAnimation>().clip = Flare("Glint", 0.45f, 1.4f);

        SceneObject coin = Overlay(world, root, "Coin", sprites.Find(EffectArt.CoinSpin(0)), new Vec3(0f, 0.8f, 0f), EffectOrder + 1);
        var frames = new Sprite?[EffectArt.CoinSpinFrames * 2];
        for (int f = 0; f < frames.Length; f++) frames[f] = sprites.Find(EffectArt.CoinSpin(f % EffectArt.CoinSpinFrames));
        AnimationClip rise = AnimationClip.FloatUp("CoinRise", 1.3f, 1.1f);
        rise.frameRate = 12f;
        coin.AddComponent<ClipAnimation>().clip = rise.AddSprites(frames);
    }

    // A flash with rays behind the new thing, stars thrown out of it and a puff of dust.
    static void BuildFlash(World world, SpriteRegistry sprites, SceneObject root, float size, int stars)
    {
        SceneObject flash = Overlay(world, root, "Flash", sprites.Find(EffectArt.Flash), new Vec3(0f, 0.7f * size, 0f), EffectOrder - 2);
        flash.localScale = new Vec3(size, size, 1f);
        flash.AddComponent<ClipAnimation>().clip = Flare("Flash", 0.8f, 1.25f);
        Overlay(world, flash, "Burst", sprites.Find(ArtNames.Burst), Vec3.zero, EffectOrder - 1);

        ParticleEmitter sparks = Burst(root, sprites.Find(ArtNames.Star), stars, 0.55f, 0.9f, 2.2f * size, 3.6f * size, 0.7f, 0.25f, EffectOrder);
        sparks.gravity = new Vec2(0f, -2.5f);

        var dustObject = new SceneObject(world, "Dust", root);
        ParticleEmitter dust = Burst(dustObject, sprites.Find(ArtNames.Puff), 6, 0.5f, 0.8f, 0.8f * size, 1.4f * size, 0.6f * size, 1.1f * size, EffectOrder - 3);
        dust.angleMin = -20f;
        dust.angleMax = 200f;
    }

    // One burst of particles at the start, fading out; local, so a reused instance bursts where it is put.
    static ParticleEmitter Burst(SceneObject o, Sprite? sprite, int count, float lifeMin, float lifeMax, float speedMin, float speedMax, float startSize, float endSize, int order)
    {
        ParticleEmitter e = o.AddComponent<ParticleEmitter>();
        e.sprite = sprite;
        e.worldSpace = false;
        e.maxParticles = count + 3;
        e.duration = 0.2f;
        e.emissionRate = 0f;
        e.bursts = [new ParticleBurst(0f, count)];
        e.lifetimeMin = lifeMin;
        e.lifetimeMax = lifeMax;
        e.speedMin = speedMin;
        e.speedMax = speedMax;
        e.startSize = startSize;
        e.endSize = endSize;
        e.endColor = ColorRgba.white.WithAlpha(0f);
        e.sortingLayer = SortingLayer.Overlay;
        e.sortingOrder = order;
        return e;
    }

    static SceneObject Overlay(World world, SceneObject parent, string name, Sprite? sprite, Vec3 at, int order)
    {
        var o = new SceneObject(world, name, parent) { localPosition = at };
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingLayer = SortingLayer.Overlay;
        r.sortingOrder = order;
        return o;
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
