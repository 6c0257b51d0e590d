using Norva.Game.Core;

namespace Norva.Game.Modes.Wash;

/// <summary>
/// Keeps exactly one station beacon tagged "Target" switched on, the one the player should
/// drive to next, so the guidance arrow and the beacon agree: the mud pit, then the wash bay,
/// then the stations of the level's route, then the destination.
/// </summary>
public sealed class WashGuide : Component
{
    public GameObject MudMarker = null!;
    public GameObject WashMarker = null!;
    public GameObject FuelMarker = null!;
    public GameObject TyreMarker = null!;
    public GameObject ParkMarker = null!;

    private CarWash? _wash;
    private Stage _stage = Stage.Mud;
    private bool _seen;
    private int _routeStep;

    private enum Stage
    {
        Mud,
        Wash,
        Route,
    }

    /// <summary>The beacon the arrow points at now.</summary>
    public GameObject Current { get; private set; } = null!;

    protected override void Start() => Show(MudMarker);

    protected override void Update()
    {
        // The player car does not change within a scene; look it up again only if it went away.
        if (_wash is not { IsActiveAndEnabled: true })
        {
            _wash = Engine.FindObjectOfType<CarWash>();
        }
        if (_wash is not { } wash)
        {
            return;
        }
        switch (_stage)
        {
            case Stage.Mud:
                // The mud pit opens the wash-bay entry.
                if (wash.soappoint.ActiveSelf)
                {
                    _stage = Stage.Wash;
                    Show(WashMarker);
                }
                break;
            case Stage.Wash:
                if (!wash.soappoint.ActiveSelf)
                {
                    _stage = Stage.Route;
                    _routeStep = 0;
                    _seen = false;
                    Show(MarkerOf(Leg(0)));
                }
                break;
            default:
                var leg = Leg(_routeStep);
                var point = leg switch
                {
                    WashRoute.Leg.Fuel => wash.gaspoint,
                    WashRoute.Leg.TyreShop => wash.tirepoint,
                    _ => null,
                };
                if (point is null)
                {
                    break;
                }
                // A station is done once its point has been shown and then taken away by the car.
                _seen |= point.ActiveSelf;
                if (_seen && !point.ActiveSelf)
                {
                    _routeStep++;
                    _seen = false;
                    Show(MarkerOf(Leg(_routeStep)));
                }
                break;
        }
    }

    private WashRoute.Leg Leg(int step)
    {
        var stations = WashRoute.Stations(LevelNumber.ReadInt(Prefs));
        return stations[Math.Min(step, stations.Count - 1)];
    }

    private GameObject MarkerOf(WashRoute.Leg leg) => leg switch
    {
        WashRoute.Leg.Fuel => FuelMarker,
        WashRoute.Leg.TyreShop => TyreMarker,
        _ => ParkMarker,
    };

    private void Show(GameObject marker)
    {
        Current = marker;
        foreach (var m in new[] { MudMarker, WashMarker, FuelMarker, TyreMarker, ParkMarker })
        {
            m.SetActive(m == marker);
        }
    }
}
