/*
 * Checks the recording of a run's sound to a WAV file. One test plays a constant level through a
 * headless host and reads the file back byte by byte; the other offers a FIFO as the target and
 * expects a refusal instead of a hang.
 */
using Norva.Desktop.Window;

namespace Norva.Desktop.Tests.Audio;

public class SoundRecorderTests
{
    [Fact]
    public void A_headless_run_records_what_plays_into_a_wav_of_the_run_length()
    {
        var dir = Directory.CreateTempSubdirectory("norva-wav-");
        try
        {
            // The folder "sub" is not made here, so the recorder has to create it.
            var path = Path.Combine(dir.FullName, "sub", "run.wav");
            using var engine = new GameEngine(new EngineOptions { LogToConsole = false });
            engine.Scenes.Register("Beep", e =>
            {
                var s = e.Create("Beeper").AddComponent<AudioSource>();
                // One second of a constant 0.5, looped, makes the expected level the same wherever
                // the file is sampled.
                s.Clip = AudioClip.FromSamples("level", Enumerable.Repeat(0.5f, AudioClip.SampleRate).ToArray());
                s.Loop = true;
                s.PlayOnAwake = true;
            });
            engine.Scenes.LoadImmediately("Beep");
            // The host is disposed before the file is read, so that the recording is finished.
            // Thirty frames of 1/60 s make the half second checked below.
            using (var host = new WindowHost(engine, new WindowOptions { Headless = true, RecordSound = path, MaxFrames = 30, HeadlessStep = 1f / 60f }))
            {
                Assert.Equal(ExitCodes.Ok, host.Run());
            }

            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // In a plain WAV header of 44 bytes, the size of the sound data is the 32-bit number
            // at offset 40.
            int dataBytes = BitConverter.ToInt32(bytes, 40);
            Assert.Equal(bytes.Length - 44, dataBytes);
            // Half a second of stereo 16-bit sound, to the frame.
            Assert.Equal(AudioClip.SampleRate / 2, dataBytes / 4);
            // The last two bytes are one channel's final sample, so sound must still be playing at
            // the very end. A level of 0.5 is about 16383 of 32767.
            short last = BitConverter.ToInt16(bytes, bytes.Length - 2);
            Assert.InRange(last / 32767f, 0.49f, 0.51f);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
    [Fact]
    public async Task A_recording_path_that_is_a_fifo_is_refused_at_once_and_the_run_goes_on()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var dir = Directory.CreateTempSubdirectory("norva-wav-");
        try
        {
            var path = Path.Combine(dir.FullName, "run.wav");
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!)
            {
                await mkfifo.WaitForExitAsync();
            }
            using var log = new Log(null, toConsole: false);
            // Opening a FIFO for writing normally blocks until a reader comes, so the call runs on
            // another thread and a hang becomes a failure after 20 seconds.
            var open = Task.Run(() => Norva.Desktop.Audio.SoundRecorder.Open(path, log));
            Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))) == open, "opening a FIFO to record hung");
            // Null is how Open reports a refusal, and the run can then go on without a recorder.
            Assert.Null(await open);
            Assert.Contains("it is a FIFO (named pipe), not a regular file; the run goes on unrecorded", Assert.Single(log.LinesSince(0)));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
