using System.Collections;
using Norva.Game.Core;

namespace Norva.Game.Gameplay;

/// <summary>
/// A parking bay: four flags saying which of the car's wheels are inside it, refreshed every
/// physics step. It decides nothing; the HUD's wheel indicator shows the flags to the player.
/// </summary>
public sealed class Parking : Component
{
    public bool FrontLeft;
    public bool FrontRight;
    public bool RearLeft;
    public bool RearRight;

    /// <summary>Shared by every bay; cleared when one starts and not otherwise used.</summary>
    public static bool Success;

    public GameObject? parking1;
    public GameObject? refuler;
    public bool successcounter1;
    public bool successcounter2;
    public bool successcounter3;
#pragma warning disable CS0169, IDE0051 // kept with the bay's other declared state; nothing uses it
    private string? currentlevel;
#pragma warning restore CS0169, IDE0051
    public string? currentparking;
    public GameObject parkm = null!;

    /// <summary>Any of the four wheels is inside this bay.</summary>
    public bool AnyWheelInside => FrontLeft || FrontRight || RearLeft || RearRight;

    protected override void Start()
    {
        refuler = Engine.Find(ParkingNames.Refuler);
        parking1 = Engine.Find(ParkingNames.Ground1);
        Success = false;
        parkm.SetActive(false);
        if (refuler is null)
        {
            Log.Error($"Parking on {GameObject.Name}: no active object named \"{ParkingNames.Refuler}\" to hide");
            return;
        }
        refuler.SetActive(false);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var tag = other.GameObject.Tag;
        if (tag == Tags.WheelFR)
        {
            currentparking = GameObject.Name;
            FrontRight = true;
        }
        if (tag == Tags.WheelFL)
        {
            FrontLeft = true;
        }
        if (tag == Tags.WheelRR)
        {
            RearRight = true;
        }
        if (tag == Tags.WheelRL)
        {
            RearLeft = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var tag = other.GameObject.Tag;
        if (tag == Tags.WheelFR)
        {
            FrontRight = false;
        }
        if (tag == Tags.WheelFL)
        {
            FrontLeft = false;
        }
        if (tag == Tags.WheelRR)
        {
            RearRight = false;
        }
        if (tag == Tags.WheelRL)
        {
            RearLeft = false;
        }
    }

    // Hint sequences a scene may start; no rule of the game starts them.

    public IEnumerator P1false()
    {
        parkm.SetActive(true);
        refuler?.SetActive(true);
        yield return new WaitSeconds(4f);
        parkm.SetActive(false);
        parking1?.SetActive(false);
    }

    public IEnumerator P2false()
    {
        parkm.SetActive(true);
        yield return new WaitSeconds(4f);
        parkm.SetActive(false);
    }

    public IEnumerator parkme()
    {
        parkm.SetActive(true);
        yield return new WaitSeconds(5f);
        parkm.SetActive(false);
    }
}
