/*
 * Runs a short wash when a collider enters this object's trigger, as two chained sequences.
 * Entered waits, lets only the player's object through, switches the scene's props and parks this
 * object at carpos. Then soap holds the body still under the water and, at the end, swaps the
 * texture of bodymaterial. The body and the water animation are fetched through WashLookup at each
 * use.
 */
using System.Collections;

namespace Norva.Game.Modes.Wash;

/// <summary>
/// The short wash bay: one 4 s water phase that leaves its carrier soapy. It restores neither
/// the driving camera nor the controls; whatever comes next does that.
/// </summary>
public sealed class washScript : Component
{
    public GameObject rain = null!;
    public GameObject waterpoint = null!;
    public GameObject soappoint = null!;
    public GameObject controls = null!;
    public Transform carpos = null!;
    public GameObject water = null!;
    public Camera cam2 = null!;
    public Camera cam1 = null!;
    public Material bodymaterial = null!;
    public Texture soaptexture = null!;

    protected override void OnTriggerEnter(Collider other) => StartSequence(Entered(other.GameObject));

    private IEnumerator Entered(GameObject entered)
    {
        yield return new WaitSeconds(0.1f);
        if (entered.Name != WashNames.PlayerName)
        {
            yield break;
        }
        Log.Write("check");
        rain.SetActive(false);
        waterpoint.SetActive(true);
        soappoint.SetActive(false);
        controls.SetActive(false);
        Transform.Position = carpos.Position;
        Transform.Rotation = carpos.Rotation;
        StartSequence(soap());
    }

    private IEnumerator soap()
    {
        Log.Write("check2");
        water.SetActive(true);
        cam1.Enabled = false;
        cam2.Enabled = true;
        // Kinematic for the whole wait, so physics cannot carry the object off the spot Entered
        // gave it; the flag is cleared only after the 4 s.
        Body.IsKinematic = true;
        WaterSet.Enabled = true;
        yield return new WaitSeconds(4f);
        water.SetActive(false);
        bodymaterial.MainTexture = soaptexture;
        WaterSet.Enabled = false;
        Body.IsKinematic = false;
    }

    private Rigidbody Body => WashLookup.Body(GameObject);

    private Animation WaterSet => WashLookup.Animation(Engine, WashNames.WaterSet);
}
