/*
 * Passes the arguments to `NorvaCommandLine.Run`, whose result becomes the process exit code.
 */
using Norva.Desktop.Cli;

namespace Norva.Desktop;

public static class Program
{
    public static int Main(string[] args) => NorvaCommandLine.Run(args, CliEnvironment.ForProcess());
}
