/*
 * Starts two timed sequences from the first enemy hit, one blinking the enemy's renderer while the
 * other waits, then shows the fail panel, hides the HUD and stops game time.
 */
using System.Collections;
using Norva.Game.Core;

namespace Norva.Game.Gameplay;

/// <summary>On the player car: hitting an enemy flashes it and fails the level 3 s later.</summary>
public sealed class LevelFailed : Component
{
    public GameObject levelFailed = null!;
    public bool isfail;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag(Tags.Enemy) || isfail)
        {
            return;
        }
        StartSequence(Fail());
        // Set before the renderer lookup, which can throw: the failure is already under way by
        // then, and a later hit must not start a second one.
        isfail = true;
        var renderer = other.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"{other.Name} has no mesh renderer");
        StartSequence(Flash(renderer));
    }

    private IEnumerator Fail()
    {
        yield return new WaitSeconds(3f);
        DrivingCameraSwitch.Set(Engine, Tags.MainCamera, false);
        levelFailed.SetActive(true);
        Engine.FindWithTag(Tags.RccCanvas)?.SetActive(false);
        Time.TimeScale = 0f;
    }

    private static IEnumerator Flash(MeshRenderer renderer)
    {
        // Three blinks of 0.6 s plus the closing 0.3 s take about 2.1 s, so the flash ends before
        // Fail sets the time scale to 0 at 3 s.
        for (int i = 0; i < 3; i++)
        {
            renderer.LightProbeUsage = LightProbeUsage.CustomProvided;
            yield return new WaitSeconds(0.3f);
            renderer.LightProbeUsage = LightProbeUsage.Off;
            yield return new WaitSeconds(0.3f);
        }
        renderer.LightProbeUsage = LightProbeUsage.CustomProvided;
        yield return new WaitSeconds(0.3f);
        renderer.LightProbeUsage = LightProbeUsage.Off;
    }
}
