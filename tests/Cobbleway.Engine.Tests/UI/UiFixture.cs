using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests.UI;

/// <summary>Records the pointer events its object receives.</summary>
sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly List<string> events = new();
    public double lastPressTime = -1;
    public void OnPointerDown(PointerEventData e) { events.Add("down"); lastPressTime = e.pressTime; }
    public void OnPointerUp(PointerEventData e) => events.Add("up");
    public void OnPointerClick(PointerEventData e) => events.Add("click");
    public int Clicks => events.FindAll(x => x == "click").Count;
}

/// <summary>A headless world with scripted input, a camera at the origin (72 px per unit at 720 px high) and a canvas.</summary>
sealed class UiFixture
{
    public readonly HeadlessHost host;
    public readonly ScriptedInput input;
    public readonly Camera camera;
    public readonly Canvas canvas;
    public World world => host.world;

    public UiFixture(int width = 1280, int height = 720)
    {
        host = new HeadlessHost();
        host.world.screenWidth = width;
        host.world.screenHeight = height;
        input = ScriptedInput.Install(host.world);
        var cam = new SceneObject("Camera");
        camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        host.Step();
    }

    public UIRect Element(string name, SceneObject? parent, Vec2 anchor, Vec2 position, Vec2 size)
    {
        var o = new SceneObject(name, parent ?? canvas.gameObject);
        return o.AddComponent<UIRect>().Place(anchor, position, size);
    }

    public UIButton Button(string name, Vec2 anchor, Vec2 position, Vec2 size, SceneObject? parent = null)
    {
        UIRect r = Element(name, parent, anchor, position, size);
        r.gameObject.AddComponent<UIImage>();
        return r.gameObject.AddComponent<UIButton>();
    }

    /// <summary>A world object with a box click area, optionally drawn by a sprite renderer that sets its sorting.</summary>
    public PointerProbe WorldObject(string name, Vec3 position, Vec2 size, int layer = SortingLayer.Default, int order = 0, bool withSprite = true)
    {
        var o = new SceneObject(name) { };
        o.position = position;
        if (withSprite)
        {
            var sr = o.AddComponent<SpriteRenderer>();
            sr.sortingLayer = layer;
            sr.sortingOrder = order;
        }
        var area = o.AddComponent<ClickArea>();
        area.size = size;
        if (!withSprite) { area.sortingLayer = layer; area.sortingOrder = order; }
        return o.AddComponent<PointerProbe>();
    }

    public void Run(int frames = 0)
    {
        // Play out whatever the script queued, then a frame more so edges settle.
        int n = frames > 0 ? frames : input.PendingFrames + 1;
        host.RunFrames(n);
    }
}
