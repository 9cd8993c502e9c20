using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Keeps the whole opened town within one fully zoomed-out view: it measures the places the
/// player has opened (the entrance, the unlocked gates, the stations working or on offer, with
/// their parking rows) and tells the camera the size at which its view holds them all. A late
/// town of five stations and six gates is wider than the usual zoom-out bound allows.
/// </summary>
public sealed class TownViewFit : Component
{
    /// <summary>Room around the places' ground points for what is drawn above and beside them (roofs, queues, carts).</summary>
    public const float SideRoom = 2.5f, RoomBelow = 1.5f, RoomAbove = 4f;
    /// <summary>Seconds between two measurements; places open seldom.</summary>
    public const float Interval = 1f;

    public CameraController? cameraController;
    public Vec2[] entrancePoints = [];
    public BoardingGate[] gates = [];
    public Vec2[][] gatePoints = [];
    public TransportHouse[] stations = [];
    public Vec2[][] stationPoints = [];

    /// <summary>The opened places' box at the last measurement: lower-left and upper-right, with the room added.</summary>
    public Vec2 lower, upper;

    float sinceMeasure = Interval;

    protected override void Update()
    {
        sinceMeasure += world.time.deltaTime;
        if (sinceMeasure < Interval) return;
        sinceMeasure = 0f;
        Measure();
    }

    /// <summary>Measures the opened places now and passes the size that holds them to the camera.</summary>
    public void Measure()
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Add(entrancePoints, ref minX, ref minY, ref maxX, ref maxY);
        for (int i = 0; i < gates.Length && i < gatePoints.Length; i++)
            if (gates[i].gateData.IsUnlocked()) Add(gatePoints[i], ref minX, ref minY, ref maxX, ref maxY);
        for (int i = 0; i < stations.Length && i < stationPoints.Length; i++)
        {
            TransportStationData d = stations[i].houseData;
            if (d.IsWorking() || d.IsLocked()) Add(stationPoints[i], ref minX, ref minY, ref maxX, ref maxY);
        }
        if (minX > maxX || cameraController?.mainCamera == null) return;
        lower = new Vec2(minX - SideRoom, minY - RoomBelow);
        upper = new Vec2(maxX + SideRoom, maxY + RoomAbove);
        float aspect = cameraController.mainCamera.viewAspect;
        float fit = MathF.Max((upper.x - lower.x) * 0.5f / aspect, (upper.y - lower.y) * 0.5f);
        if (fit != cameraController.zoomOutFit)
        {
            cameraController.zoomOutFit = fit;
            cameraController.AdjustParams();
        }
    }

    static void Add(Vec2[] points, ref float minX, ref float minY, ref float maxX, ref float maxY)
    {
        for (int i = 0; i < points.Length; i++)
        {
            Vec2 p = points[i];
            if (p.x < minX) minX = p.x;
            if (p.x > maxX) maxX = p.x;
            if (p.y < minY) minY = p.y;
            if (p.y > maxY) maxY = p.y;
        }
    }
}
