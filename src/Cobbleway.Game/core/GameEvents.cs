using Cobbleway.Engine;

namespace Halvex.Cobbleway;

// The shared events: one instance of each, fetched from EventManager.

// ---- camera and guide -------------------------------------------------------------------------

/// <summary>The camera starts following this object.</summary>
public sealed class StartFollowTarget : AZentEvent<SceneObject> { }

public sealed class StopFollowTarget : AZentEvent { }

public sealed class GuideShow : AZentEvent { }

public sealed class GuideHide : AZentEvent { }

/// <summary>The guide line to show.</summary>
public sealed class GuideUpdate : AZentEvent<string> { }

public sealed class FinishTutorial : AZentEvent { }

public sealed class PassGuideSignalToTransport : AZentEvent { }

public sealed class PassGuideSignalToPassenger : AZentEvent { }

public sealed class ShowManagers : AZentEvent { }

public sealed class HideManagers : AZentEvent { }

// ---- passengers -------------------------------------------------------------------------------

/// <summary>Passenger, gate id.</summary>
public sealed class PassengerAtTicketQueueEvent : AZentEvent<PassengerObject, int> { }

/// <summary>Gate id.</summary>
public sealed class PassengerAtFirstQueueSlotEvent : AZentEvent<int> { }

/// <summary>Gate id.</summary>
public sealed class StartBoardingEvent : AZentEvent<int> { }

/// <summary>Gate id, passenger.</summary>
public sealed class PassengerGetInTransportEvent : AZentEvent<int, PassengerObject> { }

/// <summary>A boarding passenger's fare, as it was paid.</summary>
public sealed class FarePaidEvent : AZentEvent<double> { }

public sealed class PassengerArrivedCityGateEvent : AZentEvent<PassengerObject> { }

/// <summary>The passenger's scene object.</summary>
public sealed class AskForNewWanderingPointEvent : AZentEvent<SceneObject> { }

/// <summary>The passenger's scene object.</summary>
public sealed class PassengerAtEntryQueueEvent : AZentEvent<SceneObject> { }

public sealed class UserSelectPassengerInEntryQueueEvent : AZentEvent { }

public sealed class PassengerReadyGetInsideEvent : AZentEvent { }

/// <summary>The passenger's scene object.</summary>
public sealed class PassengerAtCityExitEvent : AZentEvent<SceneObject> { }

// ---- vehicles and dispatching -----------------------------------------------------------------

public sealed class RequestTransportEvent : AZentEvent<TransportRequest> { }

/// <summary>Gate id, the vehicle that arrived there.</summary>
public sealed class TransportInBoardingEvent : AZentEvent<int, TransportController> { }

public sealed class TransportAvailableEvent : AZentEvent<TransportController> { }

public sealed class AskToSendTransportEvent : AZentEvent<TransportController> { }

/// <summary>Gate id.</summary>
public sealed class AssignBoardingManagerEvent : AZentEvent<int> { }

public sealed class FinishBoardingEvent : AZentEvent<BoardingGate> { }

/// <summary>The vehicle's data, the new agent.</summary>
public sealed class UpdateTransportObjectEvent : AZentEvent<TransportData, TransportController> { }

/// <summary>Station id.</summary>
public sealed class SpeedUpTransportEvent : AZentEvent<int> { }

// ---- money, upgrades and purchases ------------------------------------------------------------

public sealed class UserMoneyChangedEvent : AZentEvent { }

public sealed class CostCoefficientChangedEvent : AZentEvent { }

public sealed class UpdateHouseCpsEvent : AZentEvent { }

/// <summary>Upgraded row, gate id, levels to buy.</summary>
public sealed class BoardingGateUpgradeEvent : AZentEvent<UpgradableParamData, int, int> { }

/// <summary>Upgraded row, levels to buy.</summary>
public sealed class EntranceUpgradeEvent : AZentEvent<UpgradableParamData, int> { }

/// <summary>The vehicle's data, levels to buy.</summary>
public sealed class TransportUpgradeEvent : AZentEvent<TransportData, int> { }

public sealed class BuyTransportEvent : AZentEvent<TransportData> { }

public sealed class UpgradeItemClickedEvent : AZentEvent<UpgradableParamData> { }

/// <summary>Levels per purchase: 1 or 10.</summary>
public sealed class ToggleBuyModeEvent : AZentEvent<int> { }

/// <summary>Station id, the id of the vehicle that became unlockable.</summary>
public sealed class CarUnlockableChangedEvent : AZentEvent<int, int> { }

// ---- stations -----------------------------------------------------------------------------------

/// <summary>Ids of the gates of the unlocked station.</summary>
public sealed class UnlockNewBoardingGateEvent : AZentEvent<int[]> { }

/// <summary>Station id.</summary>
public sealed class UnlockTransportHouseEvent : AZentEvent<int> { }

/// <summary>Id of the station to offer next.</summary>
public sealed class ActivateTransportStationEvent : AZentEvent<int> { }

/// <summary>Station id.</summary>
public sealed class OpenPrestigePopupEvent : AZentEvent<int> { }

/// <summary>Ids of the gates of the station that did its prestige.</summary>
public sealed class PrestigeHouseEvent : AZentEvent<int[]> { }

// ---- gifts and rewards ------------------------------------------------------------------------

/// <summary>Whether the player accepted.</summary>
public sealed class ReactOnRandomGiftEvent : AZentEvent<bool> { }

public sealed class ClickRandomGiftInHudEvent : AZentEvent { }

public sealed class MultipleWelcomeIncomeEvent : AZentEvent { }
