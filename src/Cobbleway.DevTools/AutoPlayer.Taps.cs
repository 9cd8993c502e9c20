using Cobbleway.Engine;

namespace Halvex.Cobbleway;

// AutoPlayer's taps: the vehicle, passenger or boost button an attentive player would tap.
public partial class AutoPlayer
{
    // ---- taps ----------------------------------------------------------------------------------

    void TapSomething(MainScene.Parts parts)
    {
        // A passenger waiting at a gate whose vehicle stands ready, where no manager boards them.
        foreach (BoardingGate gate in parts.gates)
        {
            if (!gate.IsUnlocked() || gate.HasManager() || gate.QueueCount == 0) continue;
            // The vehicle's own state, not IsTransportReady, which logs every time it is asked.
            TransportController? vehicle = gate.Transport;
            if (!gate.HasPassengerWaitingForBoarding || vehicle == null || vehicle.State != TransportState.Boarding || vehicle.IsFullLoad()) continue;
            if (gate.radialProgress != null && gate.radialProgress.gameObject.activeSelf) continue;
            foreach (PassengerObject p in gate.PassengerQueue)
            {
                if (p.controller != null && TapAt(parts, p.controller.gameObject.position + new Vec3(0f, 0.5f, 0f))) return;
                break;
            }
        }

        // A parked vehicle of a station without a manager, while one of its gates has passengers and no vehicle.
        foreach (TransportHouse house in parts.stations)
        {
            TransportStationData data = house.houseData;
            if (!data.IsWorking() || data.HasManager() || !AnyGateWaiting(parts, data.GetBelongingBoardingGates())) continue;
            for (int i = 0; i < house.transports.Count; i++)
            {
                TransportController? t = house.transports[i].GetComponent<TransportController>();
                if (t == null || !t.IsReadyForNewTrip()) continue;
                if (TapAt(parts, t.gameObject.position + new Vec3(0f, 0.5f, 0f))) return;
            }
        }

        // The entrance without a manager: a passenger standing in the entry queue starts the check.
        LobbyArea lobby = parts.lobby;
        if (!lobby.lobbyData.HasManager() && !lobby.DoingSecurityCheck)
        {
            foreach (SceneObject p in lobby.PassengerQueue)
            {
                if (TapAt(parts, p.position + new Vec3(0f, 0.5f, 0f))) return;
                break;
            }
        }
    }

    static bool AnyGateWaiting(MainScene.Parts parts, int[] gateIds)
    {
        foreach (BoardingGate gate in parts.gates)
            if (Array.IndexOf(gateIds, gate.Id) >= 0 && gate.IsUnlocked() && gate.QueueCount > 0 && !gate.HasTransport()) return true;
        return false;
    }

    /// <summary>Taps a point of the town; a point off screen is brought into view first, as a player would scroll to it.</summary>
    bool TapAt(MainScene.Parts parts, Vec3 worldPoint)
    {
        Camera cam = parts.camera;
        Vec2 screen = cam.WorldToScreenPoint(worldPoint);
        // Keep clear of the bars along the top and bottom.
        float margin = world.screenHeight * 0.16f;
        if (screen.x < 40f || screen.y < margin || screen.x > world.screenWidth - 40f || screen.y > world.screenHeight - margin)
        {
            cam.gameObject.position = new Vec3(worldPoint.x, worldPoint.y, 0f);
            screen = cam.WorldToScreenPoint(worldPoint);
        }
        input!.Tap(screen);
        Taps++;
        return true;
    }
}
