using System.CommandLine;

namespace Norva.Desktop.Cli;

/// <summary><c>norva prefs list | get KEY | set KEY int N | set KEY text VALUE</c>: the saved progress by hand.</summary>
internal static class PrefsCommands
{
    public static Command Build(NorvaCommandLine cli, CliEnvironment env)
    {
        var prefs = new Command("prefs", "Show or change the saved progress and settings");

        var list = new Command("list", "Every key with its type and value, one a line");
        list.SetAction(result => WithStore(cli, result, env, forWriting: false, store =>
        {
            foreach (var entry in store.Entries())
            {
                env.Out.WriteLine($"{entry.Key} {entry.TypeName} {entry.ValueText}");
            }
            return ExitCodes.Ok;
        }));

        var getKey = new Argument<string>("KEY") { Description = "The key, case-sensitive" };
        var get = new Command("get", "Print the value of a key") { getKey };
        get.SetAction(result => WithStore(cli, result, env, forWriting: false, store =>
        {
            var key = result.GetValue(getKey)!;
            if (!store.HasKey(key))
            {
                env.Error.WriteLine($"norva: no key \"{Quoting.Shorten(key)}\" in {store.FilePath}");
                return ExitCodes.Failed;
            }
            env.Out.WriteLine(store.GetString(key));
            return ExitCodes.Ok;
        }));

        var setKey = new Argument<string>("KEY") { Description = "The key, case-sensitive" };
        var setType = new Argument<string>("TYPE") { Description = "int or text" };
        var setValue = new Argument<string>("VALUE") { Description = "A 32-bit integer, or any text" };
        var set = new Command("set", "Store a value; succeeds only once it is on disk") { setKey, setType, setValue };
        set.Validators.Add(result =>
        {
            var type = result.GetValue(setType);
            var value = result.GetValue(setValue);
            if (type is null || value is null)
            {
                return;
            }
            if (type == "int")
            {
                if (!ValueParsers.TryParseInt(value, out _, out var error))
                {
                    result.AddError($"prefs set: {error}");
                }
            }
            else if (type != "text")
            {
                result.AddError($"prefs set: the type must be 'int' or 'text', not '{type}'");
            }
        });
        set.SetAction(result => WithStore(cli, result, env, forWriting: true, store =>
        {
            var key = result.GetValue(setKey)!;
            var value = result.GetValue(setValue)!;
            if (result.GetValue(setType) == "int")
            {
                ValueParsers.TryParseInt(value, out var n, out _);
                store.SetInt(key, n);
            }
            else
            {
                store.SetString(key, value);
            }
            if (!store.Flush())
            {
                env.Error.WriteLine($"norva: \"{Quoting.Shorten(key)}\" was not saved to {store.FilePath}");
                return ExitCodes.Failed;
            }
            return ExitCodes.Ok;
        }));

        prefs.Subcommands.Add(list);
        prefs.Subcommands.Add(get);
        prefs.Subcommands.Add(set);
        return prefs;
    }

    /// <summary>
    /// Opens the store of the chosen folder; its log lines (damage, failed saves) go to stderr and
    /// the log file. Reads take no lock: they read the file as it stands, as a backup tool would,
    /// so a game can start while they run. A write takes the folder's lock for a moment and fails
    /// while a game holds it, rather than write a snapshot that the game would overwrite (or that
    /// would overwrite the game's).
    /// </summary>
    private static int WithStore(NorvaCommandLine cli, ParseResult result, CliEnvironment env, bool forWriting, Func<PreferenceStore, int> action)
    {
        var folder = cli.Bind(result).DataDir ?? env.DefaultDataDir();
        using var log = new Log(env.LogFile, toConsole: false);
        log.LineWritten += env.Error.WriteLine;
        PreferenceStore store;
        if (!forWriting)
        {
            store = PreferenceStore.OpenReadOnly(folder, log);
        }
        else
        {
            try
            {
                store = PreferenceStore.Open(folder, log, LockHolderKind.Command);
            }
            catch (DataFolderInUseException ex)
            {
                env.Error.WriteLine($"norva: nothing was saved: {ex.Message}; close the game first, then set the value again");
                return ExitCodes.Failed;
            }
        }
        using (store)
        {
            return action(store);
        }
    }
}
