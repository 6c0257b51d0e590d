/*
 * Turns scenario text into checked commands for a runner. Parse splits the text into lines,
 * Tokenize cuts a line into words and quoted texts, and a LineParser made for that one line checks
 * argument count, kinds and ranges before it builds a ScenarioCommand. The first bad line throws a
 * ScenarioSyntaxException with its number, so a script object exists only when its whole text
 * could be read. Names of scenes and objects are not looked up here, since that needs a running
 * engine. ReadFile and ParseKey can be used on their own.
 */
using System.Globalization;
using System.Text;

namespace Norva.Engine.Hosting;

/// <summary>What a scenario line asks for.</summary>
public enum ScenarioOp
{
    PrefsInt,
    PrefsText,
    /// <summary>
    /// Name holds a scene name or an index in digits; which of them it is gets decided when the
    /// line runs.
    /// </summary>
    Scene,
    Click,
    Type,
    Key,
    Pad,
    Hold,
    Wait,
    Frames,
    /// <summary>
    /// For both until operations Number is the timeout in seconds.
    /// </summary>
    UntilActive,
    UntilScene,
    ExpectActive,
    ExpectInactive,
    ExpectText,
    ExpectPref,
    ExpectScene,
    ExpectLog,
    ExpectTimescale,
    ExpectFocused,
    /// <summary>
    /// For moved and still, Name may be an object name or "tag:" with a tag; for moved, Number is
    /// the least distance in metres.
    /// </summary>
    ExpectMoved,
    ExpectStill,
    Screenshot,
}

/// <summary>One parsed line: the operation, its name or text argument and its number.</summary>
public sealed record ScenarioCommand(int Line, string Source, ScenarioOp Op, string Name = "", string Text = "", double Number = 0, Key Key = Key.None, PadButton Pad = default)
{
    public override string ToString() => Source;
}

/// <summary>A line of a scenario that cannot be read; the message names the line.</summary>
public sealed class ScenarioSyntaxException(int line, string source, string problem)
    : FormatException($"line {line}: {ScenarioScript.Shorten(source)}: {problem}")
{
    /// <summary>
    /// Counted from 1, with blank and comment lines included, so it matches what an editor shows.
    /// </summary>
    public int Line { get; } = line;

    /// <summary>
    /// The whole trimmed line when splitting failed, comment included; without the comment when a
    /// later check failed.
    /// </summary>
    public string LineText { get; } = source;

    /// <summary>
    /// The reason alone, without the line prefix that Message carries, for callers that print the
    /// line themselves.
    /// </summary>
    public string Problem { get; } = problem;
}

/// <summary>
/// A scenario: one command a line, '#' starts a comment, texts in double quotes with \" and \\
/// inside. Parsing checks every line, so a typo fails before anything runs.
/// </summary>
public sealed class ScenarioScript
{
    /// <summary>
    /// Seconds, used when an until line gives no timeout of its own.
    /// </summary>
    public const double DefaultTimeout = 30;

    /// <summary>The longest wait, hold or timeout of one line: an hour of game time.</summary>
    public const double MaxSeconds = 3600;

    /// <summary>The most frames one line may step: an hour at 60 frames a second.</summary>
    public const int MaxFrames = 216_000;

    /// <summary>How much of a line a message quotes.</summary>
    public const int QuotedLength = Quoting.QuotedLength;

    /// <summary><paramref name="text"/> as a message quotes it: long texts cut short, with their length said, control characters escaped.</summary>
    public static string Shorten(string text) => Quoting.Shorten(text);

    /// <summary>
    /// Private, so that Parse is the way to a script and its commands have been through the checks.
    /// </summary>
    private ScenarioScript(List<ScenarioCommand> commands) => Commands = commands;

    public IReadOnlyList<ScenarioCommand> Commands { get; }

    /// <summary>A script is a short text; anything larger is not one.</summary>
    public const long MaxFileBytes = 1L << 20;

    /// <summary>
    /// The text of a script file: only a regular file up to <see cref="MaxFileBytes"/> (a FIFO or
    /// /dev/zero given by mistake fails at once with what it is, instead of hanging).
    /// </summary>
    public static string ReadFile(string path)
    {
        ReadOnlySpan<byte> bytes = RegularFile.Read(path, MaxFileBytes);
        // The UTF-8 byte order mark is the three bytes cut off below. GetString would keep it, and
        // as it is not white space it would stick to the first word and make that an unknown
        // command.
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }
        // Bytes that are not valid UTF-8 do not throw; they become replacement characters, and the
        // line holding them is then checked like any other.
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// Errors from reading and parsing both reach the caller; only ScenarioRunner.Run with a text
    /// turns a syntax error into a result.
    /// </summary>
    public static ScenarioScript Load(string path) => Parse(ReadFile(path));

    public static ScenarioScript Parse(string text)
    {
        var commands = new List<ScenarioCommand>();
        // Windows line ends are folded first so that no carriage return stays on a line. A final
        // newline gives one more, empty line, which is skipped below.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int number = i + 1;
            var tokens = Tokenize(lines[i], number, out string source);
            // Blank and comment lines give no command but have used up their number. LineParser
            // relies on this skip, because it reads tokens[0] without asking.
            if (tokens.Count == 0)
            {
                continue;
            }
            commands.Add(new LineParser(number, source, tokens).Parse());
        }
        return new ScenarioScript(commands);
    }

    /// <summary>
    /// Quoted is kept because the two forms are not interchangeable: "5" in quotes is a text and is
    /// refused where a number is expected.
    /// </summary>
    private readonly record struct Token(string Value, bool Quoted);

    /// <summary>Splits a line into words and quoted texts; <paramref name="source"/> is the line without its comment.</summary>
    private static List<Token> Tokenize(string line, int number, out string source)
    {
        var tokens = new List<Token>();
        int i = 0;
        // Where the command part ends: the line's length, or the position of the '#' once one is
        // met.
        int end = line.Length;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }
            // Seen only outside quotes, as the branch below consumes a quoted text whole, so a '#'
            // in a text is kept.
            if (c == '#')
            {
                end = i;
                break;
            }
            if (c == '"')
            {
                var sb = new StringBuilder();
                // Kept for the message about a missing closing quote, where 1 is added to give a
                // column counted from 1.
                int start = i;
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char d = line[i];
                    if (d == '\\')
                    {
                        // Two characters are read and one is kept, so a\"b in quotes gives a"b.
                        // The length test comes first because the backslash may be the last
                        // character of the line.
                        if (i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\'))
                        {
                            sb.Append(line[i + 1]);
                            i += 2;
                            continue;
                        }
                        // Errors while splitting quote the whole line, since where its comment
                        // begins is not known yet.
                        source = line.Trim();
                        throw new ScenarioSyntaxException(number, source, "only \\\" and \\\\ may follow a backslash in a text");
                    }
                    if (d == '"')
                    {
                        closed = true;
                        i++;
                        break;
                    }
                    sb.Append(d);
                    i++;
                }
                if (!closed)
                {
                    source = line.Trim();
                    throw new ScenarioSyntaxException(number, source, $"the text starting at column {start + 1} has no closing quote");
                }
                // Refuses "a"b, which would otherwise become two tokens without a visible gap. A
                // '#' may follow directly.
                if (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                {
                    source = line.Trim();
                    throw new ScenarioSyntaxException(number, source, "a closing quote must be followed by a space");
                }
                // Added even when empty, so "" is a real argument and a line can expect an empty
                // text.
                tokens.Add(new Token(sb.ToString(), true));
                continue;
            }
            int wordStart = i;
            // A '#' ends a word without a space before it: in click Play# go the words are click
            // and Play.
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
            {
                if (line[i] == '"')
                {
                    source = line.Trim();
                    throw new ScenarioSyntaxException(number, source, "a quote inside a word; put a space before the text");
                }
                i++;
            }
            // Never empty, as the character at wordStart is neither white space, '#' nor a quote.
            // An empty value can therefore come only from a quoted token.
            tokens.Add(new Token(line[wordStart..i], false));
        }
        source = line[..end].Trim();
        return tokens;
    }

    /// <summary>
    /// Reads one line's tokens by position. Count has to run before an argument is indexed, or a
    /// short line would end in an index error instead of a usage message.
    /// </summary>
    private sealed class LineParser(int line, string source, List<Token> tokens)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers write throw Bad(...) and can
        /// use it inside switch and ?? expressions.
        /// </summary>
        private ScenarioSyntaxException Bad(string problem) => new(line, source, problem);

        /// <summary>
        /// Has no pad argument; the pad command builds its record directly.
        /// </summary>
        private ScenarioCommand Make(ScenarioOp op, string name = "", string text = "", double number = 0, Key key = Key.None) =>
            new(line, source, op, name, text, number, key);

        public ScenarioCommand Parse()
        {
            var head = tokens[0];
            if (head.Quoted)
            {
                throw Bad("a line starts with a command, not a text");
            }
            // Command words are case-sensitive, so Click is unknown, while key and pad names
            // ignore case.
            switch (head.Value)
            {
                case "prefs":
                    return Prefs();
                case "scene":
                    Count(2, 2, "scene NAME or scene INDEX");
                    return Make(ScenarioOp.Scene, Word(1, "scene name"));
                case "click":
                    Count(2, 2, "click NAME");
                    return Make(ScenarioOp.Click, Word(1, "button name"));
                case "type":
                    Count(2, 2, "type \"TEXT\"");
                    return Make(ScenarioOp.Type, text: Text(1));
                case "key":
                    Count(2, 2, "key NAME");
                    return Make(ScenarioOp.Key, key: KeyAt(1));
                case "pad":
                    Count(2, 2, "pad BUTTON");
                    return new(line, source, ScenarioOp.Pad, Pad: PadAt(1));
                case "hold":
                    Count(3, 3, "hold NAME SECONDS");
                    return Make(ScenarioOp.Hold, key: KeyAt(1), number: Seconds(2));
                case "wait":
                    Count(2, 2, "wait SECONDS");
                    return Make(ScenarioOp.Wait, number: Seconds(1));
                case "frames":
                    Count(2, 2, "frames N");
                    return Make(ScenarioOp.Frames, number: Whole(1));
                case "until":
                    return Until();
                case "expect":
                    return Expect();
                case "screenshot":
                    Count(2, 2, "screenshot FILE");
                    // Takes the raw value, so the file may be written with or without quotes;
                    // names with spaces need them.
                    return Make(ScenarioOp.Screenshot, text: ScreenshotPath(tokens[1].Value));
                default:
                    throw Bad($"unknown command \"{Shorten(head.Value)}\"");
            }
        }

        private ScenarioCommand Prefs()
        {
            Count(4, 4, "prefs int KEY N or prefs text KEY \"VALUE\"");
            // Quotes are optional for the key, which is why an empty one, written as "", can occur
            // and is refused.
            string key = tokens[2].Value;
            if (key.Length == 0)
            {
                throw Bad("the key is empty");
            }
            switch (Word(1, "value type"))
            {
                case "int":
                    // Digits with an optional sign: -5 passes, while 1.0 and 2147483648 do not.
                    if (tokens[3].Quoted || !int.TryParse(tokens[3].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                    {
                        throw Bad($"\"{Shorten(tokens[3].Value)}\" is not a 32-bit whole number");
                    }
                    // The int travels as a double, which holds each 32-bit value exactly, so the
                    // runner's cast back to int loses nothing.
                    return Make(ScenarioOp.PrefsInt, key, number: n);
                case "text":
                    return Make(ScenarioOp.PrefsText, key, Text(3));
                default:
                    throw Bad($"prefs takes int or text, not \"{Shorten(tokens[1].Value)}\"");
            }
        }

        private ScenarioCommand Until()
        {
            Count(3, 4, "until active NAME [TIMEOUT] or until scene NAME [TIMEOUT]");
            // Read before the condition word is checked, so on a line with both wrong the timeout
            // is reported.
            double timeout = tokens.Count == 4 ? Seconds(3) : DefaultTimeout;
            return Word(1, "condition") switch
            {
                "active" => Make(ScenarioOp.UntilActive, Word(2, "object name"), number: timeout),
                "scene" => Make(ScenarioOp.UntilScene, Word(2, "scene name"), number: timeout),
                var other => throw Bad($"until takes active or scene, not \"{Shorten(other)}\""),
            };
        }

        private ScenarioCommand Expect()
        {
            // Only the second word is needed to choose a case; each case then checks the full
            // count with its own usage text.
            if (tokens.Count < 2)
            {
                throw Bad("expect what? (active, inactive, text, pref, scene, log, timescale, focused, moved, still)");
            }
            switch (Word(1, "expectation"))
            {
                case "active":
                    Count(3, 3, "expect active NAME");
                    return Make(ScenarioOp.ExpectActive, Word(2, "object name"));
                case "inactive":
                    Count(3, 3, "expect inactive NAME");
                    return Make(ScenarioOp.ExpectInactive, Word(2, "object name"));
                case "text":
                    Count(4, 4, "expect text NAME \"TEXT\"");
                    return Make(ScenarioOp.ExpectText, Word(2, "object name"), Text(3));
                case "pref":
                    Count(4, 4, "expect pref KEY \"VALUE\"");
                    return Make(ScenarioOp.ExpectPref, tokens[2].Value, Text(3));
                case "scene":
                    Count(3, 3, "expect scene NAME");
                    return Make(ScenarioOp.ExpectScene, Word(2, "scene name"));
                case "log":
                    Count(3, 3, "expect log \"LINE\"");
                    return Make(ScenarioOp.ExpectLog, text: Text(2));
                case "focused":
                    Count(3, 3, "expect focused NAME");
                    return Make(ScenarioOp.ExpectFocused, Word(2, "widget name"));
                case "timescale":
                    Count(3, 3, "expect timescale X");
                    // No lower bound, unlike distance and seconds: a negative time scale is read
                    // and then compared.
                    return Make(ScenarioOp.ExpectTimescale, number: Number(2, "time scale"));
                case "moved":
                    Count(4, 4, "expect moved NAME METRES");
                    return Make(ScenarioOp.ExpectMoved, Target(2), number: Number(3, "distance", nonNegative: true));
                case "still":
                    Count(3, 3, "expect still NAME");
                    return Make(ScenarioOp.ExpectStill, Target(2));
                case var other:
                    throw Bad($"unknown expectation \"{Shorten(other)}\"");
            }
        }

        /// <summary>
        /// The command word counts too: Count(2, 2, ...) means the command and exactly one
        /// argument.
        /// </summary>
        private void Count(int min, int max, string usage)
        {
            if (tokens.Count < min || tokens.Count > max)
            {
                throw Bad($"expected {usage}");
            }
        }

        private string Word(int i, string what)
        {
            if (tokens[i].Quoted)
            {
                throw Bad($"the {what} is a plain word, not a quoted text");
            }
            return tokens[i].Value;
        }

        private string Target(int i)
        {
            var w = Word(i, "object name or tag:TAG");
            // An empty tag is refused here, before the runner would look it up. The prefix is
            // matched in lower case only, so Tag: is read as an object name.
            if (w == "tag:")
            {
                throw Bad("tag: needs a tag after it");
            }
            return w;
        }

        private string Text(int i)
        {
            if (!tokens[i].Quoted)
            {
                throw Bad($"\"{Shorten(tokens[i].Value)}\" must be in double quotes");
            }
            return tokens[i].Value;
        }

        /// <summary>
        /// Always with a decimal point, whatever the machine's culture. NumberStyles.Float also
        /// takes a sign and an exponent, so .5 and 1e3 pass, but 1,5 does not.
        /// </summary>
        private double Number(int i, string what, bool nonNegative = false)
        {
            if (tokens[i].Quoted
                || !double.TryParse(tokens[i].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v)
                || !double.IsFinite(v))
            {
                throw Bad($"\"{Shorten(tokens[i].Value)}\" is not a number ({what})");
            }
            if (nonNegative && v < 0)
            {
                throw Bad($"the {what} cannot be negative");
            }
            return v;
        }

        private double Seconds(int i)
        {
            double v = Number(i, "seconds", nonNegative: true);
            // The limit itself is allowed: 3600 passes, 3600.5 does not.
            if (v > MaxSeconds)
            {
                throw Bad($"{Shorten(tokens[i].Value)} seconds is longer than a line may wait ({MaxSeconds.ToString(CultureInfo.InvariantCulture)} s at most)");
            }
            return v;
        }

        private double Whole(int i)
        {
            var text = tokens[i].Value;
            // Digits are checked apart from the size, so that 99999999999 is called too many
            // frames below and not "not a whole number". 0 is accepted and steps nothing.
            if (tokens[i].Quoted || text.Length == 0 || text.AsSpan().ContainsAnyExceptInRange('0', '9'))
            {
                throw Bad($"\"{Shorten(text)}\" is not a whole number of frames");
            }
            // Reached with digits only, so TryParse can fail just by overflow, which is one more
            // way of being over the limit. 216000 passes, 216001 does not.
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > MaxFrames)
            {
                throw Bad($"{Shorten(text)} frames is more than a line may step ({MaxFrames.ToString(CultureInfo.InvariantCulture)} at most, an hour at 60 frames a second)");
            }
            return n;
        }

        /// <summary>
        /// Enum.TryParse also takes numbers and comma-joined lists. The int test turns away 3 or
        /// +3, and IsDefined turns away a value that has no name of its own.
        /// </summary>
        private PadButton PadAt(int i) =>
            !tokens[i].Quoted && !int.TryParse(tokens[i].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) && Enum.TryParse<PadButton>(tokens[i].Value, ignoreCase: true, out var b) && Enum.IsDefined(b)
                ? b
                : throw Bad($"unknown pad button \"{tokens[i].Value}\" ({string.Join(", ", Enum.GetNames<PadButton>())})");

        private Key KeyAt(int i)
        {
            if (tokens[i].Quoted)
            {
                // Shows the word to write, with A as the example when the quotes were empty.
                throw Bad($"the key is a plain word, not a quoted text: write {(tokens[i].Value.Length > 0 ? Shorten(tokens[i].Value) : "A")} without quotes");
            }
            return ParseKey(tokens[i].Value)
                ?? throw Bad($"unknown key \"{Shorten(tokens[i].Value)}\" (A to Z, 0 to 9, Up, Down, Left, Right, Space, Enter, Escape, Backspace, Tab, F1 to F12)");
        }

        /// <summary>
        /// Screenshots land under the runner's folder: a script from a bug report must not write
        /// anywhere else, so only relative .png paths that stay inside are taken.
        /// </summary>
        private string ScreenshotPath(string file)
        {
            // Both slashes separate folders on each system, so shots\a.png is checked and stored
            // as shots/a.png.
            var parts = file.Replace('\\', '/').Split('/');
            // An empty part means a leading, doubled or trailing slash, so shots//a.png is
            // refused. The colon rules out drive prefixes such as C:a.png, also where the system
            // would see a plain file name.
            if (file.Length == 0 || Path.IsPathRooted(file) || file.Contains(':', StringComparison.Ordinal)
                || parts.Any(p => p is ".." or "." or ""))
            {
                throw Bad($"\"{Shorten(file)}\" must be a relative path inside the screenshot folder");
            }
            if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                throw Bad($"\"{Shorten(file)}\" must end in .png");
            }
            return string.Join('/', parts);
        }
    }

    /// <summary>A key by the name printed on it (A to Z, 0 to 9, Up, Enter, F1...), or null.</summary>
    public static Key? ParseKey(string name)
    {
        if (name.Length == 0)
        {
            return null;
        }
        // Handled before the F keys, so F alone is the letter.
        if (name.Length == 1)
        {
            char c = char.ToUpperInvariant(name[0]);
            if (c is >= 'A' and <= 'Z')
            {
                // Needs A to Z to be consecutive in Key: c gives Key.A + 2. The digits below need
                // the same from D0 on, so 7 gives Key.D0 + 7.
                return Key.A + (c - 'A');
            }
            if (c is >= '0' and <= '9')
            {
                return Key.D0 + (c - '0');
            }
            return null;
        }
        // f12 gives Key.F1 + 11, which needs F1 to F12 to be consecutive. F0 and F13 fail the
        // range, match no name below and end as null.
        if ((name[0] is 'F' or 'f') && int.TryParse(name.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f is >= 1 and <= 12)
        {
            return Key.F1 + (f - 1);
        }
        // Compared with a fixed list instead of parsing the enum, so numbers and member names such
        // as D5 are not taken as keys.
        foreach (var k in s_named)
        {
            if (string.Equals(k.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                return k;
            }
        }
        return null;
    }

    /// <summary>
    /// The script word is the enum member's own name, so renaming a member changes the script
    /// language. A key added here should also go into the message in KeyAt.
    /// </summary>
    private static readonly Key[] s_named = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.Enter, Key.Escape, Key.Backspace, Key.Tab];
}
