using System.Collections;
using Norva.Game.Core;
using Norva.Game.Gameplay;

namespace Norva.Game.Modes.Wash;

/// <summary>
/// The car-service chain on the player car: the station triggers it drives through show and
/// hide the buildings, dirty, soap and clean the shared body material, hold the car in the
/// wash bay and at the fuel pump, and announce the next station by level. It pays nothing and
/// ends nothing; the destination's parking zone does that.
/// </summary>
public sealed class CarWash : Component
{
    public GameObject parkbar = null!;
    public GameObject rain = null!;
    public GameObject mudfountain = null!;
    public GameObject MudPOINt = null!;
    public GameObject ServiceStation = null!;
    public GameObject FuelStation = null!;
    public Image refuel = null!;
    public Camera cam2 = null!;
    public Camera cam1 = null!;
    public Material bodymaterial = null!;
    public Texture mudtexture = null!;
    public Texture realtexture = null!;
    public Texture soaptexture = null!;
    public GameObject controls = null!;
    public GameObject busStop = null!;
    public GameObject tirepoint = null!;
    public GameObject WorkShop = null!;
    public GameObject gowash = null!;
    public GameObject gopark = null!;
    public GameObject gaspoint = null!;
    public GameObject GoGasText = null!;
    private bool isrefueling;
    public GameObject soappoint = null!;
    public GameObject Env = null!;
    public Transform carpos = null!;
    public Transform carpos1 = null!;
    public GameObject water1 = null!;
    public GameObject water2 = null!;
    public GameObject water3 = null!;
    public GameObject[] startPosition = [];
    public GameObject gotire = null!;

    /// <summary>The fuel gauge is filling (read by the HUD and the autopilot).</summary>
    public bool IsRefueling => isrefueling;

    private float _bayFrom = -1f;

    /// <summary>Seconds of game time since the wash bay took the car, until it lets it go; null outside.</summary>
    public float? WashBaySeconds => _bayFrom < 0f ? null : Time.Time - _bayFrom;

    protected override void Start()
    {
        bodymaterial.MainTexture = realtexture;
        WorkShop.SetActive(false);
        var cameraObject = Engine.FindWithTag(Tags.MainCamera)
            ?? throw new InvalidOperationException($"no active object tagged {Tags.MainCamera}");
        cam1 = cameraObject.GetComponentInChildren<Camera>()
            ?? throw new InvalidOperationException($"{cameraObject.Name} carries no camera");
        cam2.Enabled = false;
    }

    protected override void Update()
    {
        if (!isrefueling)
        {
            return;
        }
        refuel.FillAmount += 0.08f * Time.DeltaTime;
        // Held at 1 by the image, so uneven frame times still land on exactly full.
        if (refuel.FillAmount == 1f)
        {
            ReleaseFromPump();
        }
    }

    /// <summary>
    /// The pump hands the car back once, on the frame its gauge fills. Doing it on every full
    /// frame (or again when the gauge is reset) would take the car from a tyre shop or a parking
    /// zone that has held it since.
    /// </summary>
    private void ReleaseFromPump()
    {
        isrefueling = false;
        controls.SetActive(true);
        refuel.GameObject.SetActive(false);
        Body.IsKinematic = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var point = other.GameObject;
        switch (point.Name)
        {
            case WashNames.MudOn:
                Log.Write("colllide");
                mudfountain.SetActive(true);
                MudPOINt.SetActive(true);
                SwitchOff(point);
                break;
            case WashNames.WashStationOn:
                ServiceStation.SetActive(true);
                SwitchOff(point);
                break;
            case WashNames.WashStationOff:
                ServiceStation.SetActive(false);
                SwitchOff(point);
                break;
            case WashNames.MudOff:
                soappoint.SetActive(true);
                bodymaterial.MainTexture = mudtexture;
                Log.Write("name of the body material" + bodymaterial.Name);
                StartSequence(gwash());
                mudfountain.SetActive(false);
                SwitchOff(point);
                break;
            case WashNames.FuelStationOn:
                Log.Write("fuel station on collide");
                FuelStation.SetActive(true);
                SwitchOff(point);
                break;
            case WashNames.FuelStationOff:
                FuelStation.SetActive(false);
                SwitchOff(point);
                break;
            case WashNames.WorkShopOn:
                Log.Write("Work shop on");
                WorkShop.SetActive(true);
                SwitchOff(point);
                break;
            case WashNames.WorkShopOff:
                Log.Write("Work shop off");
                WorkShop.SetActive(false);
                SwitchOff(point);
                break;
            case WashNames.BusStopOn:
                busStop.SetActive(true);
                SwitchOff(point);
                break;
            case WashNames.SoapPoint:
                soappoint.SetActive(false);
                _bayFrom = Time.Time;
                controls.SetActive(false);
                Transform.Position = carpos.Position;
                Transform.Rotation = carpos.Rotation;
                StartSequence(soap());
                Env.SetActive(false);
                break;
            case WashNames.GasPoint:
                gaspoint.SetActive(false);
                refuel.GameObject.SetActive(true);
                isrefueling = true;
                Body.IsKinematic = true;
                tirepoint.SetActive(true);
                controls.SetActive(false);
                StartSequence(gpark());
                break;
        }
    }

    /// <summary>A station trigger reports once: its box collider goes off after its row.</summary>
    private static void SwitchOff(GameObject point)
    {
        var box = point.GetComponent<BoxCollider>()
            ?? throw new InvalidOperationException($"trigger \"{point.Name}\" has no box collider");
        box.Enabled = false;
    }

    private IEnumerator gwash()
    {
        MudPOINt.SetActive(false);
        gowash.SetActive(true);
        yield return new WaitSeconds(2f);
        gowash.SetActive(false);
    }

    private IEnumerator soap()
    {
        water1.SetActive(true);
        cam1.Enabled = false;
        cam2.Enabled = true;
        Body.IsKinematic = true;
        WashLookup.Animation(Engine, WashNames.Box001Copy).Enabled = true;
        yield return new WaitSeconds(4f);
        water1.SetActive(false);
        water2.SetActive(true);
        water3.SetActive(true);
        bodymaterial.MainTexture = soaptexture;
        WashLookup.Animation(Engine, WashNames.Box001Copy).Enabled = false;
        StartSequence(wait());
    }

    private IEnumerator wait()
    {
        WashLookup.Animation(Engine, WashNames.Box001).Enabled = true;
        WashLookup.Animation(Engine, WashNames.Box002).Enabled = true;
        water2.SetActive(true);
        water3.SetActive(true);
        Body.IsKinematic = true;
        yield return new WaitSeconds(6f);
        WashLookup.Animation(Engine, WashNames.Box001).Enabled = false;
        WashLookup.Animation(Engine, WashNames.Box002).Enabled = false;
        water2.SetActive(false);
        water3.SetActive(false);
        StartSequence(CleanWait());
        StartSequence(gogas());
    }

    private IEnumerator CleanWait()
    {
        SetCleaners(true);
        yield return new WaitSeconds(10f);
        SetCleaners(false);
        yield return new WaitSeconds(0.5f);
        WashLookup.Object(Engine, WashNames.Clean2).Transform.Position = startPosition[0].Transform.Position;
        WashLookup.Object(Engine, WashNames.Clean1).Transform.Position = startPosition[1].Transform.Position;
        WashLookup.Object(Engine, WashNames.Clean3).Transform.Position = startPosition[2].Transform.Position;
        Env.SetActive(true);
        cam1.Enabled = true;
        cam2.Enabled = false;
        bodymaterial.MainTexture = realtexture;
    }

    private void SetCleaners(bool on)
    {
        WashLookup.Animation(Engine, WashNames.SideBrushes).Enabled = on;
        WashLookup.Animation(Engine, WashNames.Clean3).Enabled = on;
        WashLookup.Component<rotater>(Engine, WashNames.Clean1).Enabled = on;
        WashLookup.Component<rotater>(Engine, WashNames.Clean2).Enabled = on;
        var clean3 = WashLookup.Object(Engine, WashNames.Clean3);
        (clean3.GetComponentInChildren<rotaterx>()
            ?? throw new InvalidOperationException($"\"{WashNames.Clean3}\" has no rotaterx")).Enabled = on;
    }

    private IEnumerator gogas()
    {
        yield return new WaitSeconds(10f);
        if (GamePlay.env)
        {
            rain.SetActive(true);
        }
        Transform.Position = carpos1.Position;
        Transform.Rotation = carpos1.Rotation;
        Body.IsKinematic = false;
        controls.SetActive(true);
        _bayFrom = -1f;
        switch (WashRoute.After(LevelNumber.ReadInt(Prefs)))
        {
            case WashRoute.Leg.Park:
                gopark.SetActive(true);
                yield return new WaitSeconds(6f);
                gopark.SetActive(false);
                break;
            case WashRoute.Leg.TyreShop:
                gotire.SetActive(true);
                yield return new WaitSeconds(6f);
                gotire.SetActive(false);
                tirepoint.SetActive(true);
                break;
            default:
                GoGasText.SetActive(true);
                yield return new WaitSeconds(6f);
                GoGasText.SetActive(false);
                gaspoint.SetActive(true);
                break;
        }
    }

    private IEnumerator gpark()
    {
        yield return new WaitSeconds(13f);
        var next = WashRoute.AfterFuel(LevelNumber.ReadInt(Prefs)) == WashRoute.Leg.Park ? gopark : gotire;
        parkbar.SetActive(false);
        next.SetActive(true);
        // The controls stay with the player: the car has been theirs since the gauge filled, and
        // hiding them would hold it (or a station's hold would end when they came back).
        yield return new WaitSeconds(6f);
        next.SetActive(false);
        refuel.FillAmount = 0f;
        // Only a gauge that never filled still holds the car here.
        if (isrefueling)
        {
            ReleaseFromPump();
        }
    }

    private Rigidbody Body => WashLookup.Body(GameObject);
}
