using Norva.Desktop.Cli;

namespace Norva.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // A save past `ulimit -f` fails as a save, with its notice, instead of killing the game silently.
        FileSizeLimit.FailWritesInsteadOfDying();
        return NorvaCommandLine.Run(args, CliEnvironment.ForProcess());
    }
}
