namespace Norva.Window.Tests;

/// <summary>The garage's paint, seen on the player's car in a gameplay scene.</summary>
public class GaragePaintWindowTests
{
    // The garage's pink (body swatch 9) under the scene's light: strong red, some blue, little green.
    private static bool Pink(Raylib_cs.Color c) => c.R > 150 && c.G < 110 && c.B > 70 && c.R - c.B > 30;

    private static int PinkOnTheCar(string folder, string prefs)
    {
        var data = Path.Combine(folder, "prefs");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
        var script = Path.Combine(folder, "look.scenario");
        File.WriteAllText(script, "wait 1\nclick Objective\nwait 6\nscreenshot shots/car.png\n");

        var outcome = NorvaProcess.Run(folder, ["--scene", "NorvaWash", "--scenario", script, "--size", "1280x720", "--mute", "--no-ads", "--data-dir", data]);

        Assert.True(outcome.Exit == 0, outcome.ToString());
        using var shot = new Screenshot(Path.Combine(folder, "shots", "car.png"));
        int n = 0;
        // The chase camera keeps the car in the lower middle of the picture.
        for (int y = 300; y < 580; y++)
        {
            for (int x = 440; x < 840; x++)
            {
                n += Pink(shot.At(x, y)) ? 1 : 0;
            }
        }
        return n;
    }

    [SkippableFact]
    public void A_car_painted_in_the_garage_drives_in_that_paint_and_an_unpainted_one_keeps_its_own()
    {
        Display.Require();
        using var painted = new TempDir();
        using var plain = new TempDir();
        const string Chosen = "\"SelectedVehicle\": { \"int\": 0 }, \"Mode\": { \"text\": \"Wash\" }, \"Level\": { \"text\": \"1\" }";

        int pink = PinkOnTheCar(painted.Path, "{ \"version\": 1, \"entries\": { " + Chosen + ", \"carBodyClr0\": { \"int\": 9 } } }");
        int own = PinkOnTheCar(plain.Path, "{ \"version\": 1, \"entries\": { " + Chosen + " } }");

        Assert.True(pink > 3000, $"only {pink} pink pixels where the painted car stands");
        Assert.True(own < pink / 20, $"{own} pink pixels on the car that was never painted");
    }
}
