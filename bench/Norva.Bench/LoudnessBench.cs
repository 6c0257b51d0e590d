/*
 * Records the game's master mix without a window and judges its loudness against fixed targets.
 * Run gathers one Take per scene: Idle steps a menu scene for a set time, and Level lets the
 * autopilot drive. Both get a new engine and scratch directory from Fresh, and after each frame
 * ask a Recording to render the sound that frame is worth. Recording.Take then turns the samples
 * into figures, which Run prints and checks.
 */
using System.Globalization;
using System.Numerics;
using Norva.Game.Autopilot;
using Norva.Game.Core;
using Norva.Game.Scenes;

namespace Norva.Bench;

/// <summary>
/// The loudness of each scene's mix, as a player hears it with sound on: the menus left to play
/// for a while, level 1 of each mode played by the autopilot, the master output recorded headless
/// at its fixed step and measured with the broadcast standard's K-weighting and gating (integrated
/// LUFS) and its true peak. Also how wide the stereo is (side against middle). Targets: every scene
/// within -16 +-2 LUFS, true peak at most -1 dBTP, the menu and the levels within 3 LU.
/// </summary>
public static class LoudnessBench
{
    /// <summary>
    /// Target is in LUFS, PeakCeiling in dBTP, and Tolerance and MenuToLevel are differences in LU.
    /// </summary>
    public const double Target = -16.0;
    public const double Tolerance = 2.0;
    public const double PeakCeiling = -1.0;
    public const double MenuToLevel = 3.0;

    private static readonly Vector2 s_screen = new(1280, 720);

    /// <summary>
    /// SideDb is negative infinity when the side or the middle has no energy. Gameplay marks the
    /// takes that are compared with the menu.
    /// </summary>
    private sealed record Take(string Scene, Loudness.Figures Figures, double SideDb, bool Gameplay);

    /// <summary>
    /// Returns 0 when all targets are met and 1 otherwise. A miss does not stop the run, so the
    /// remaining scenes are still printed.
    /// </summary>
    public static int Run()
    {
        Console.WriteLine("loudness: each scene's master mix with sound on, recorded headless at 1/50 s a frame; integrated LUFS (K-weighted, gated), true peak (4x), side/middle");
        // The menu has to stay first, because takes[0] is read below as the level to compare with.
        var takes = new List<Take>
        {
            Idle(SceneList.Menu, 40f),
            Idle(Norva.Game.Scenes.Profile.ProfileScene.Name, 30f),
        };
        foreach (var mode in Autopilot.Modes)
        {
            takes.Add(Level(mode));
        }
        bool ok = true;
        foreach (var t in takes)
        {
            var f = t.Figures;
            bool inRange = Math.Abs(f.IntegratedLufs - Target) <= Tolerance;
            bool peakOk = f.TruePeakDb <= PeakCeiling;
            ok &= inRange && peakOk;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {t.Scene,-14} {f.Seconds,6:0.0} s  {f.IntegratedLufs,6:0.0} LUFS  true peak {f.TruePeakDb,5:0.0} dBTP  sample peak {f.SamplePeakDb,5:0.0} dBFS  side/middle {t.SideDb,6:0.0} dB{(inRange ? "" : "  OUT OF RANGE")}{(peakOk ? "" : "  PEAK OVER")}"));
        }
        var menu = takes[0].Figures.IntegratedLufs;
        // A check of its own, since two scenes can each be in range and still lie too far apart:
        // -18 and -14 LUFS both pass the tolerance but differ by 4 LU. Max needs at least one
        // gameplay take.
        double widest = takes.Where(t => t.Gameplay).Max(t => Math.Abs(t.Figures.IntegratedLufs - menu));
        ok &= widest <= MenuToLevel;
        double low = takes.Min(t => t.Figures.IntegratedLufs), high = takes.Max(t => t.Figures.IntegratedLufs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"loudness: scenes from {low:0.0} to {high:0.0} LUFS (target {Target:0} +-{Tolerance:0}), menu to level at most {widest:0.0} LU (target <= {MenuToLevel:0}), true peak at most {takes.Max(t => t.Figures.TruePeakDb):0.0} dBTP (target <= {PeakCeiling:0}){(ok ? "" : "  OFF TARGET")}"));
        return ok ? 0 : 1;
    }

    /// <summary>
    /// The caller owns both results: it must dispose the engine and then pass the directory to
    /// Cleanup. The preferences are set here, before a scene is loaded, so the scene starts with
    /// sound on.
    /// </summary>
    private static GameEngine Fresh(out string scratch)
    {
        scratch = Path.Combine(Path.GetTempPath(), "norva-loudness-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        var engine = new GameEngine(new EngineOptions { DataDir = scratch, LogToConsole = false });
        GameScenes.RegisterAll(engine);
        engine.Prefs.SetString(PrefKeys.Audio, PrefKeys.AudioOn);
        engine.Prefs.SetString(PrefKeys.Hold, "no");
        engine.Audio.DeviceAttached = true;
        return engine;
    }

    /// <summary>
    /// A directory that cannot be deleted for an IOException is left in place, so the measurement
    /// still counts.
    /// </summary>
    private static void Cleanup(string scratch)
    {
        try
        {
            Directory.Delete(scratch, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static Take Idle(string scene, float seconds)
    {
        var engine = Fresh(out var scratch);
        try
        {
            // The inner using disposes the engine before the finally block deletes the directory
            // it was given for its data.
            using (engine)
            {
                var rec = new Recording(engine);
                engine.Scenes.LoadImmediately(scene);
                for (float t = 0; t < seconds; t += Autopilot.Step)
                {
                    engine.Input.ScreenSize = s_screen;
                    engine.Frame(Autopilot.Step);
                    // Rendered after the frame, so sounds and changes made in that frame are
                    // already in its block.
                    rec.Add(Autopilot.Step);
                }
                return rec.Take(scene, gameplay: false);
            }
        }
        finally
        {
            Cleanup(scratch);
        }
    }

    private static Take Level(string mode)
    {
        var engine = Fresh(out var scratch);
        try
        {
            using (engine)
            {
                var rec = new Recording(engine);
                // The autopilot decides how many frames there are, so a level's recording lasts as
                // long as its drive.
                Autopilot.Run(engine, mode, 1, dt =>
                {
                    engine.Input.ScreenSize = s_screen;
                    engine.Frame(dt);
                    rec.Add(dt);
                });
                return rec.Take($"{mode} 1", gameplay: true);
            }
        }
        finally
        {
            Cleanup(scratch);
        }
    }

    /// <summary>The master output frame by frame, as the recorder of --record-sound takes it.</summary>
    private sealed class Recording(GameEngine engine)
    {
        private readonly List<float> _samples = [];
        /// <summary>
        /// The fraction of a sample frame carried to the next call. If a step were worth 800.4
        /// frames, three calls would render 800, 800 and 801, and the recording would not drift
        /// from game time.
        /// </summary>
        private double _owed;
        private float[] _block = [];

        public void Add(float seconds)
        {
            _owed += seconds * AudioClip.SampleRate;
            int frames = (int)_owed;
            _owed -= frames;
            // The block only grows and is reused; the span below limits rendering to this call's
            // frames, two floats each.
            if (_block.Length < frames * 2)
            {
                _block = new float[frames * 2];
            }
            var span = _block.AsSpan(0, frames * 2);
            engine.Audio.Mixer.Render(span);
            foreach (float s in span)
            {
                _samples.Add(s);
            }
        }

        /// <summary>
        /// Measures everything recorded so far, with left and right interleaved.
        /// </summary>
        public Take Take(string scene, bool gameplay)
        {
            var all = _samples.ToArray();
            double side = 0, middle = 0;
            for (int i = 0; i + 1 < all.Length; i += 2)
            {
                // Middle is half the sum of the channels and side half their difference. Left 0.5
                // and right 0.3 give 0.4 and 0.1, a ratio of squares of 0.0625, or about -12 dB.
                double m = (all[i] + all[i + 1]) * 0.5, s = (all[i] - all[i + 1]) * 0.5;
                middle += m * m;
                side += s * s;
            }
            // The test keeps silence and pure mono away from a division by zero or the logarithm
            // of zero.
            return new Take(scene, Loudness.Measure(all), side > 0 && middle > 0 ? 10 * Math.Log10(side / middle) : double.NegativeInfinity, gameplay);
        }
    }
}
