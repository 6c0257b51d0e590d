using System.Numerics;
using Norva.Game.Progress;

namespace Norva.PrefsCrashChild;

/// <summary>
/// Writes preference keys every frame, forever, until it is killed. After each frame it prints
/// "done N": every write of frames up to N has been through the end of its frame, so it must
/// survive a kill from then on. Prints "start N" first (the frame number it resumes from, read
/// back from the store) and "log LINE" for anything the engine logs. When another process
/// writes to the folder it prints "held MESSAGE" and exits with <see cref="HeldExit"/>. It also
/// ends when its standard input closes, so a test host that dies leaves no writer behind.
/// </summary>
public static class Program
{
    public const int HeldExit = 3;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Norva.PrefsCrashChild DATA_DIR");
            return 2;
        }
        GameEngine engine;
        try
        {
            engine = new GameEngine(new EngineOptions { DataDir = args[0], LogToConsole = false });
        }
        catch (DataFolderInUseException ex)
        {
            Console.Out.WriteLine("held " + ex.Message);
            return HeldExit;
        }
        using var owned = engine;
        // The test that started it holds its standard input open: when that test is gone, so is this.
        new Thread(static () =>
        {
            while (Console.In.Read() >= 0)
            {
            }
            Environment.Exit(4);
        })
        { IsBackground = true }.Start();
        engine.Log.LineWritten += line => Console.Out.WriteLine("log " + line.ReplaceLineEndings(" "));
        Console.Out.WriteLine($"start {engine.Prefs.GetInt(Writer.NextKey)}");
        Writer writer = null!;
        engine.Build(() => writer = engine.Create("writer").AddComponent<Writer>());
        while (true)
        {
            engine.Frame(1f / 60f);
            Console.Out.WriteLine($"done {writer.LastFrame}");
        }
    }
}

/// <summary>
/// Each frame n: K{n} = n, T{n % 13} = "v{n}" with odd characters, Pad of a changing size, the
/// progress keys BestTime.Stunt.{n % 10 + 1} = n + 1 and Stars.Stunt.{n % 10 + 1} = n % 3 + 1,
/// Next = n + 1; every fourth frame also the ghost of stunt level n / 4 % 3 + 1, driven in car n.
/// </summary>
public sealed class Writer : Component
{
    public const string NextKey = "Next";

    public const string Mode = "Stunt";

    public int LastFrame { get; private set; } = -1;

    protected override void Update()
    {
        int n = Prefs.GetInt(NextKey);
        Prefs.SetInt(PreferenceStore.NumberedKey("K", n), n);
        Prefs.SetString(PreferenceStore.NumberedKey("T", n % 13), $"v{n} \"é\"\n😀");
        // A file whose size keeps changing puts the kill at ever new offsets of the write.
        Prefs.SetString("Pad", new string('x', n * 7919 % 20000));
        Prefs.SetInt(ProgressKeys.BestTime(Mode, n % 10 + 1), n + 1);
        Prefs.SetInt(ProgressKeys.Stars(Mode, n % 10 + 1), n % 3 + 1);
        if (n % 4 == 0)
        {
            // Runs of ever other lengths, up to half a minute of poses.
            var frames = new GhostFrame[n * 37 % 900 + 1];
            for (int i = 0; i < frames.Length; i++)
            {
                frames[i] = new GhostFrame(new Vector3(i, n, -i), Quaternion.Identity, default, default, default, default);
            }
            GhostShelf.For(Engine).Save(new GhostRun(Mode, n / 4 % 3 + 1, n, frames));
        }
        Prefs.SetInt(NextKey, n + 1);
        LastFrame = n;
    }
}
