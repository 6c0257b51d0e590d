/*
 * Declares the game's options as properties, parses a command line against them and runs what it
 * names. The static Run builds an instance, stops at the first useful parse error, and otherwise
 * invokes the result: the root's action binds the options into a NorvaOptions and hands it to
 * GameRunner, while a subcommand runs its own action. Values are checked during parsing, by custom
 * parsers or validators, so a bad one is reported before a game starts. Options left out mostly
 * stay null until Bind, which fills in a default or records that nothing was given.
 */
using System.CommandLine;
using Norva.Desktop.Window;

namespace Norva.Desktop.Cli;

/// <summary>
/// The <c>norva</c> command line: the options of a game run, declared once here and usable
/// before or after a command, and the commands beside the game (<c>norva prefs ...</c>).
/// It exits with one of the <see cref="ExitCodes"/>.
/// </summary>
public sealed class NorvaCommandLine
{
    /// <summary>
    /// Kept for RunGame, which is called only when the parsed result is invoked, after the
    /// constructor has ended.
    /// </summary>
    private readonly CliEnvironment _env;

    /// <summary>
    /// The option properties have initializers, which run before this body, so they are ready to be
    /// registered here.
    /// </summary>
    public NorvaCommandLine(CliEnvironment env)
    {
        _env = env;
        Root = new RootCommand("Norva, a driving game: car service, stunts and parking against the clock.");
        // A blank name is not null, so the ?? in GameRunner.Run would take it for a folder instead
        // of falling back to the default one.
        DataDir.Validators.Add(static r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string>()))
            {
                r.AddError("--data-dir needs a folder name");
            }
        });
        // The options are marked Recursive, so adding them to the root is enough for them to be
        // accepted after a subcommand too.
        foreach (var option in GameOptions)
        {
            Root.Options.Add(option);
        }
        // The builder receives this object, which gives it access to the shared options such as
        // DataDir.
        Root.Subcommands.Add(PrefsCommands.Build(this, env));
        HelpSections.AddTo(Root, env.LogFile);
        // Runs when the command line names no subcommand; binding waits until then, so it sees
        // only results that parsed without errors.
        Root.SetAction(result => RunGame(Bind(result)));
    }

    public RootCommand Root { get; }

    /// <summary>A game on a data folder that another game holds would overwrite what that one saved: it says so and does not start.</summary>
    private int RunGame(NorvaOptions options)
    {
        try
        {
            // The exception may come from deep in the run, when the engine opens its data folder,
            // so it is caught around both the autopilot and the window. Other exceptions pass
            // through.
            return GameRunner.Run(options, _env);
        }
        catch (DataFolderInUseException ex)
        {
            _env.Error.WriteLine($"norva: {ex.Message}; close it first, or play with another --data-dir");
            return ExitCodes.Usage;
        }
    }

    /// <summary>
    /// Null when not given, and that matters: a normal game then uses the default folder, but an
    /// autoplay run uses a throwaway one.
    /// </summary>
    public Option<string> DataDir { get; } = new("--data-dir")
    {
        Description = "Folder of the saved progress (default: the user's data folder)",
        HelpName = "DIR",
        Recursive = true,
    };

    public Option<bool> Headless { get; } = new("--headless")
    {
        Description = "Run without a window",
        Recursive = true,
    };

    /// <summary>
    /// Null means no limit, which is different from 0, an accepted count.
    /// </summary>
    public Option<int?> Frames { get; } = new("--frames")
    {
        Description = "Stop after N frames (default: run until the game quits or Ctrl+C)",
        HelpName = "N",
        Recursive = true,
        CustomParser = static r =>
        {
            var text = r.Tokens[0].Value;
            // Two faults share one message. For '-5' the number parses, error is empty and the
            // text says it is negative; for 'abc' the reason comes from the parser.
            if (!ValueParsers.TryParseInt(text, out var n, out var error) || n < 0)
            {
                r.AddError($"--frames needs a count of frames, 0 or more: {(error.Length > 0 ? error : $"'{text}' is negative")}");
                // The null is never used as a value: the added error makes Run stop before
                // anything is bound.
                return null;
            }
            return n;
        },
    };

    /// <summary>
    /// Nullable so that the parser can return nothing on an error; Bind puts
    /// NorvaOptions.DefaultFixedStep in place of a missing value.
    /// </summary>
    public Option<float?> FixedStep { get; } = new("--fixed-step")
    {
        Description = "Seconds of game time per frame, 0.001 to 0.1 (default: 1/60)",
        HelpName = "SECONDS",
        Recursive = true,
        CustomParser = static r =>
        {
            // The limits come from NorvaOptions, but the description above spells them out, so a
            // change of range has to be made in both.
            if (!ValueParsers.TryParseFrameStep(r.Tokens[0].Value, NorvaOptions.MinFixedStep, NorvaOptions.MaxFixedStep, out var step, out var error))
            {
                r.AddError($"--fixed-step {error}");
                return null;
            }
            return step;
        },
    };

    /// <summary>
    /// Null when not given. Bind then passes the default width and height with SizeGiven false, so
    /// a size that was typed, even 1280x720, can be told from one that was not.
    /// </summary>
    public Option<(int Width, int Height)?> Size { get; } = new("--size")
    {
        Description = "Window size in pixels (default: the size the window had when last closed, else 1280x720)",
        HelpName = "WxH",
        Recursive = true,
        CustomParser = static r =>
        {
            var text = r.Tokens[0].Value;
            if (!WindowOptions.TryParseSize(text, out int w, out int h))
            {
                r.AddError($"--size needs WIDTHxHEIGHT, from 320x200 up to 16384x16384: '{text}'");
                return null;
            }
            return (w, h);
        },
    };

    public Option<bool> Fullscreen { get; } = new("--fullscreen")
    {
        Description = "Start borderless full screen (F11 toggles; default: as the window was last closed)",
        Recursive = true,
    };

    /// <summary>
    /// Given together with --fullscreen, Bind sets Fullscreen to false. ModeGiven is true when
    /// either switch is present, which tells --windowed apart from no choice at all.
    /// </summary>
    public Option<bool> Windowed { get; } = new("--windowed")
    {
        Description = "Start in a window (wins over --fullscreen and over a full screen remembered from the last run)",
        Recursive = true,
    };

    public Option<bool> Mute { get; } = new("--mute")
    {
        Description = "Start with the sound off",
        Recursive = true,
    };

    public Option<string> RecordSound { get; } = new("--record-sound")
    {
        Description = "Write what plays to a WAV file (stereo, 44.1 kHz), in a window or headless",
        HelpName = "FILE",
        Recursive = true,
    };

    /// <summary>
    /// Has no part in an --autoplay run: AutoplayRunner clears it for the window and does not read
    /// it when headless.
    /// </summary>
    public Option<string> Scene { get; } = new("--scene")
    {
        Description = "Open this scene by name (e.g. widgets)",
        HelpName = "NAME",
        Recursive = true,
    };

    public Option<string> Scenario { get; } = new("--scenario")
    {
        Description = "Play this scenario script against the scene, then exit (0 passed, 1 failed)",
        HelpName = "FILE",
        Recursive = true,
    };

    public Option<bool> Offline { get; } = new("--offline")
    {
        Description = "Behave as if the device had no network (no analytics events are recorded)",
        Recursive = true,
    };

    public Option<bool> Verbose { get; } = new("--verbose")
    {
        Description = "Mirror the whole log to the console, diagnostics included (the log file has it either way)",
        Recursive = true,
    };

    /// <summary>
    /// A value here sends GameRunner to AutoplayRunner instead of the window launch; null means a
    /// normal game.
    /// </summary>
    public Option<AutoplayTarget?> Autoplay { get; } = new("--autoplay")
    {
        Description = "Let the autopilot play a level to its end, e.g. Wash:3, Stunt:5, Parking:2, or all for every level of every mode (exit 0 completed, 1 failed)",
        HelpName = "MODE:N|all",
        Recursive = true,
        CustomParser = static r =>
        {
            var text = r.Tokens[0].Value;
            if (!AutoplayTarget.TryParse(text, out var target, out var error))
            {
                r.AddError($"--autoplay {error}");
                return null;
            }
            return target;
        },
    };

    /// <summary>
    /// Null when not given, which Bind turns into the expert style.
    /// </summary>
    public Option<Norva.Game.Autopilot.PilotStyle?> Pilot { get; } = new("--pilot")
    {
        Description = "How --autoplay drives: expert (its own way, the levels' par times) or novice (as a new player, against whom the time limits are set)",
        HelpName = "expert|novice",
        Recursive = true,
        CustomParser = static r =>
        {
            var text = r.Tokens[0].Value;
            if (Norva.Game.Autopilot.PilotStyle.Find(text) is { } style)
            {
                return style;
            }
            // The names are listed from PilotStyle.All, so the message keeps up with the styles;
            // the help name above is typed by hand.
            r.AddError($"--pilot needs {string.Join(" or ", Norva.Game.Autopilot.PilotStyle.All.Select(s => s.Name))}: '{text}'");
            return null;
        },
    };

    /// <summary>
    /// Stays text rather than a car model, because 'all' is a valid value too.
    /// </summary>
    public Option<string> Car { get; } = new("--car")
    {
        Description = "With --autoplay: drive this car (" + string.Join(", ", Norva.Vehicle.CarModels.All.Select(m => m.Id)) + "), or all to play the levels once with each",
        HelpName = "ID|all",
        Recursive = true,
        Validators =
        {
            static r =>
            {
                var id = r.GetValueOrDefault<string>();
                // AutoplayRunner looks the id up again and relies on finding it, so an unknown id
                // has to be refused here.
                if (id != AutoplayTarget.AllText && Norva.Vehicle.CarModels.Find(id) is null)
                {
                    r.AddError($"--car knows {string.Join(", ", Norva.Vehicle.CarModels.All.Select(m => m.Id))} and all: '{id}'");
                }
            },
        },
    };

    /// <summary>
    /// Repeating the option collects the values: '--ad-fill never --ad-fill fail-first:2' gives an
    /// array of two. One switch does not take two values in a row.
    /// </summary>
    public Option<string[]> AdFill { get; } = new("--ad-fill")
    {
        Description = "How the simulated ads fill: [UNIT|FORMAT=]always|never|fail-first:N|random:RATE[:SEED], optionally @MIN-MAX seconds of latency; repeatable",
        HelpName = "POLICY",
        Recursive = true,
        Arity = ArgumentArity.OneOrMore,
        AllowMultipleArgumentsPerToken = false,
        Validators =
        {
            static r =>
            {
                // A trial table that is dropped afterwards: it only shows whether each policy can
                // be read. Bind passes on the texts themselves. The policies are tried in the
                // order typed, and each bad one adds its own error.
                var probe = new Norva.Ads.Sdk.FillTable();
                foreach (var token in r.Tokens)
                {
                    if (!probe.TryApply(token.Value, out var error))
                    {
                        r.AddError($"--ad-fill {error}");
                    }
                }
            },
        },
    };

    /// <summary>
    /// Null is not the same as auto: it leaves the choice to the saved setting, while a typed
    /// 'auto' is a value of its own.
    /// </summary>
    public Option<Rendering.RenderQuality?> Quality { get; } = new("--quality")
    {
        Description = "Picture quality: auto (low on a software renderer, high on a GPU), low or high (default: the setting, else auto)",
        HelpName = "auto|low|high",
        Recursive = true,
        CustomParser = static r =>
        {
            var text = r.Tokens[0].Value;
            if (!Rendering.RenderQualities.TryParse(text, out var quality))
            {
                r.AddError($"--quality needs auto, low or high: '{text}'");
                return null;
            }
            return quality;
        },
    };

    public Option<bool> NoAds { get; } = new("--no-ads")
    {
        Description = "Play without any ads",
        Recursive = true,
    };

    /// <summary>
    /// The parser knows only the options in this list, and help shows them in this order. A new
    /// option needs its property, a place here and a line in Bind.
    /// </summary>
    private IEnumerable<Option> GameOptions => [DataDir, Headless, Frames, FixedStep, Size, Fullscreen, Windowed, Mute, RecordSound, Scene, Scenario, Offline, AdFill, NoAds, Verbose, Autoplay, Car, Pilot, Quality];

    /// <summary>The parsed options of a run.</summary>
    public NorvaOptions Bind(ParseResult result) => new()
    {
        DataDir = result.GetValue(DataDir),
        Headless = result.GetValue(Headless),
        Frames = result.GetValue(Frames),
        FixedStep = result.GetValue(FixedStep) ?? NorvaOptions.DefaultFixedStep,
        Width = result.GetValue(Size)?.Width ?? WindowOptions.DefaultWidth,
        Height = result.GetValue(Size)?.Height ?? WindowOptions.DefaultHeight,
        Fullscreen = result.GetValue(Fullscreen) && !result.GetValue(Windowed),
        SizeGiven = result.GetValue(Size) is not null,
        ModeGiven = result.GetValue(Fullscreen) || result.GetValue(Windowed),
        Mute = result.GetValue(Mute),
        RecordSound = result.GetValue(RecordSound),
        Scene = result.GetValue(Scene),
        Scenario = result.GetValue(Scenario),
        Offline = result.GetValue(Offline),
        AdFill = result.GetValue(AdFill) ?? [],
        NoAds = result.GetValue(NoAds),
        Quality = result.GetValue(Quality),
        Verbose = result.GetValue(Verbose),
        Autoplay = result.GetValue(Autoplay),
        Car = result.GetValue(Car),
        Pilot = result.GetValue(Pilot) ?? Norva.Game.Autopilot.PilotStyle.Expert,
    };

    // A message quotes the argument it is about; a megabyte of one is cut.
    private const int MaxMessageLength = 300;

    /// <summary>Parses and runs a command line; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, CliEnvironment env)
    {
        // A new instance for each call, so no option or parse state is carried from one command
        // line to the next.
        var cli = new NorvaCommandLine(env);
        // '@file' is an ordinary text here (a value may start with '@'), not a response file.
        var result = cli.Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // With any error nothing is invoked, so no game starts on a half-understood command line.
        // If the errors are all of the 'Required command' kind, the first one is shown.
        if (result.Errors.Count > 0)
        {
            // One fault says what to mend (the rest often follow from it): one line, then the hint.
            // "Required command" is said beside the word that was meant as one, which says more.
            var fault = result.Errors.FirstOrDefault(e => !e.Message.StartsWith("Required command", StringComparison.Ordinal)) ?? result.Errors[0];
            env.Error.WriteLine($"norva: {Quoting.Cut(fault.Message, MaxMessageLength)}");
            // Names the program the way this run can be started, so the hint can be copied as it
            // stands.
            env.Error.WriteLine($"Try '{LaunchCommand.Current} --help' for the options and commands.");
            return ExitCodes.Usage;
        }
        // Passing the environment's writers here sends the library's own output, such as help, to
        // the same place as the game's messages. The number returned is the exit code of the
        // action that ran.
        return result.Invoke(new InvocationConfiguration { Output = env.Out, Error = env.Error });
    }
}
