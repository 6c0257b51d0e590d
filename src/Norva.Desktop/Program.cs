using Norva.Engine;

namespace Norva.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var host = new HeadlessHost(new EngineOptions { LogFile = UserFolders.LogFile() });
        host.Step(args.Length);
        return 0;
    }
}
