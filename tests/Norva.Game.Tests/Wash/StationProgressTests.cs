/*
 * Lets the autopilot drive the whole of level 9 and records what the player would see on the way.
 * The local frame callback steps the engine, then samples the progress caption, the wash bay
 * timer, the current camera and the fuel caption. After the run the recorded lists are compared
 * with the expected order.
 */
using Norva.Game.Modes.Wash;
using Norva.Game.Scenes;
using Pilot = Norva.Game.Autopilot.Autopilot;

namespace Norva.Game.Tests.Wash;

[Collection(WashStatics.Name)]
public sealed class StationProgressTests
{
    [Fact]
    public void Each_station_wait_shows_its_steps_in_order_under_a_camera_that_frames_it()
    {
        using var host = new HeadlessHost(fixedStep: Pilot.Step);
        var e = host.Engine;
        GameScenes.RegisterAll(e);
        // Level 9: wash bay, fuel pump, then the tyre shop.
        var said = new List<string>();
        var cameras = new List<string>();
        var fuel = new List<string>();
        float bayFrom = -1f;
        float bayFor = 0f;
        // The callback itself advances the engine, so the samples below show the state after that
        // step.
        void Frame(float dt)
        {
            e.Frame(dt);
            var progress = e.FindObjectOfType<StationProgress>();
            if (progress is null)
            {
                return;
            }
            // Only a change from the last entry is stored. A caption coming back later would be
            // added again and break the exact list.
            if (progress.Showing.Length > 0 && (said.Count == 0 || said[^1] != progress.Showing))
            {
                said.Add(progress.Showing);
            }
            var wash = StationProgress.PlayerWash(e)!;
            if (wash.WashBaySeconds is not null)
            {
                // A negative value means the bay has not started. Starting at 30 s and last seen
                // at 50 s, for example, gives a bayFor of 20.
                bayFrom = bayFrom < 0f ? e.Time.Time : bayFrom;
                bayFor = e.Time.Time - bayFrom;
            }
            var lens = Camera.Current(e)?.GameObject.Name ?? "";
            if (cameras.Count == 0 || cameras[^1] != lens)
            {
                cameras.Add(lens);
            }
            if (wash.IsRefueling && progress.FuelCaption is { } caption && (fuel.Count == 0 || fuel[^1] != caption.Text))
            {
                fuel.Add(caption.Text);
            }
        }

        var (ok, line) = Pilot.Run(e, 9, Frame);

        Assert.True(ok, line);
        Assert.Equal(
        [
            "CAR WASH: Rinsing with water", "CAR WASH: Soap and brushes", "CAR WASH: Polishing with the cleaning brushes",
            "TYRE SHOP: Lifting the car", "TYRE SHOP: Taking the old tyres off", "TYRE SHOP: Fitting the new tyres",
            "TYRE SHOP: Tightening the nuts and lowering the car",
        ], said);
        // The bay keeps its 20 s; the progress follows it rather than setting it.
        Assert.InRange(bayFor, 19.9f, 20.1f);
        // The driving camera must return between stations, which is why it appears four times.
        Assert.Equal(["DrivingCamera", "WashBayCamera", "DrivingCamera", "PumpCamera", "DrivingCamera", "ShopCamera", "DrivingCamera"], cameras);
        Assert.StartsWith("Filling the tank 0%  13 s", fuel[0], StringComparison.Ordinal);
        Assert.Contains(fuel, f => f.StartsWith("Filling the tank 50%", StringComparison.Ordinal));
        // The progress object has to be looked up among inactive ones, since it is expected to be
        // hidden once the route is done.
        Assert.False(e.FindIncludingInactive("StationProgress")!.ActiveSelf);
    }
}
