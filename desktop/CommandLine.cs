/*
 * Turns the program's arguments into one options object, or into a single error message at the
 * first argument it cannot accept. Parse walks the list once from left to right, splits off an
 * inline value, and picks a case by the option's name. Switches go through NoValue; options with a
 * value go through Value, which may also consume the next argument, and then their own check.
 * Nothing is carried out here: paths are not opened and no window is made. An option given twice
 * keeps its last value.
 */
using System.Globalization;

namespace Ringwing.Desktop;

/// <summary>The program's options, as given on the command line.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Both limits are inclusive and apply to each side separately; TryParseSize enforces them and
    /// the --windowed error quotes them.
    /// </summary>
    public const int MinWindowSide = 90;
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// Null in the nullable fields means the option was not given, which keeps an explicit value
    /// such as --seed 0 or --fps-cap 0 distinct from no choice at all.
    /// </summary>
    public string? DataDir;
    public int? Seed;
    /// <summary>
    /// Parse sets width and height together or not at all, so testing one for null is enough after
    /// parsing.
    /// </summary>
    public int? WindowWidth;
    public int? WindowHeight;
    public bool Fullscreen;
    public bool Mute;
    public double? ExitAfter;
    public string? ScreenshotPath;
    public bool Stats;
    public bool Autoplay;
    public string? TracePath;
    /// <summary>The trace also gets a line for every frame that reaches the screen.</summary>
    public bool TraceFrames;
    public string? Server;
    public string? PlayerName;
    public string? VerifyPath;
    public string? ReplayPath;
    /// <summary>Frames a second at most; 0 for no limit; null: the display's rate.</summary>
    public int? FpsCap;
    /// <summary>
    /// Inclusive upper limit for --fps-cap, also quoted in its error message.
    /// </summary>
    public const int MaxFpsCap = 1000;
    public bool Help;

    /// <summary>
    /// Written by hand, not built from the cases in Parse: an option added, renamed or given other
    /// limits there must be changed here too.
    /// </summary>
    public const string Usage =
        "Usage: Ringwing [options]\n" +
        "\n" +
        "  --data-dir DIR        where saves and logs live (also the RINGWING_DATA_DIR variable)\n" +
        "  --seed N              fixed seed for the random source\n" +
        "  --windowed WxH        start in a window of W x H pixels, e.g. 540x960\n" +
        "  --fullscreen          start in fullscreen (F11 or Alt+Enter toggles)\n" +
        "  --mute                start silent (the stored sound setting is kept)\n" +
        "  --autoplay            a built-in player starts runs and flies them\n" +
        "  --exit-after SECONDS  quit after this many seconds of real time\n" +
        "  --screenshot PATH     save the last frame as a PNG picture before quitting\n" +
        "  --stats               print frame-time figures when quitting\n" +
        "  --trace PATH          write state changes and results as JSON lines\n" +
        "  --trace-frames        with --trace: also a line for every frame shown\n" +
        "  --server URL          play in the online league at URL (over \"onlineServer\" in the settings)\n" +
        "  --name NAME           the name the league shows (2-16 letters, digits, spaces, _ - .)\n" +
        "  --fps-cap N           draw at most N frames a second (0: no limit; default: the display's rate)\n" +
        "  --replay FILE         open the game straight into a recorded run\n" +
        "  --verify FILE         replay a recorded run without a window and say whether it\n" +
        "                        comes to its recorded result (exit 0 match, 1 mismatch, 2 bad file)\n" +
        "  --help                show this text\n";

    /// <summary>
    /// Reads the arguments. Returns null and sets <paramref name="error"/> to a one-line message
    /// when an argument is unknown, lacks its value or has a value that cannot be used.
    /// </summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The error is null exactly when an object is returned. Options read before a bad argument
        // are dropped with the object, so a caller never sees a half-read command line.
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            // --name=value is accepted as well as --name value
            int eq = a.StartsWith("--", StringComparison.Ordinal) ? a.IndexOf('=') : -1;
            // Only the first '=' splits, so --data-dir=a=b gives the value "a=b". The index is -1
            // without a split and at least 2 otherwise, as the two dashes come first. Single-dash
            // forms are not split, so -h=1 ends up as an unknown option.
            if (eq > 0) { inline = a[(eq + 1)..]; a = a[..eq]; }

            switch (a)
            {
                case "--help":
                case "-h":
                case "-?":
                    if (!NoValue(a, inline, out error)) return null;
                    // Reading goes on after --help, so a bad argument later in the list still
                    // makes the whole parse fail.
                    c.Help = true; break;
                case "--fullscreen":
                    if (!NoValue(a, inline, out error)) return null;
                    c.Fullscreen = true; break;
                case "--mute":
                    if (!NoValue(a, inline, out error)) return null;
                    c.Mute = true; break;
                case "--stats":
                    if (!NoValue(a, inline, out error)) return null;
                    c.Stats = true; break;
                case "--trace-frames":
                    if (!NoValue(a, inline, out error)) return null;
                    c.TraceFrames = true; break;
                case "--autoplay":
                    if (!NoValue(a, inline, out error)) return null;
                    c.Autoplay = true; break;
                case "--data-dir":
                {
                    // The braces give each case its own v; without them the cases would share one
                    // scope and the name would clash.
                    if (!Value(args, ref i, a, inline, out var v, out error)) return null;
                    if (v.Trim().Length == 0) { error = "--data-dir needs a folder name"; return null; }
                    c.DataDir = v; break;
                }
                case "--screenshot":
                {
                    if (!Value(args, ref i, a, inline, out var v, out error)) return null;
                    // A trailing slash or backslash names a folder, so it is refused here rather
                    // than when the picture is saved. Trim serves only the emptiness test; the
                    // path is stored as given.
                    if (v.Trim().Length == 0 || v.EndsWith('/') || v.EndsWith('\\'))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }
                    c.ScreenshotPath = v; break;
                }
                case "--trace":
                {
                    if (!Value(args, ref i, a, inline, out var v, out error)) return null;
                    if (v.Trim().Length == 0 || v.EndsWith('/') || v.EndsWith('\\'))
                    {
                        error = "--trace needs a file name";
                        return null;
                    }
                    c.TracePath = v; break;
                }
                case "--server":
                {
                    if (!Value(args, ref i, a, inline, out var v, out error)) return null;
                    if (!LeagueClient.IsServerUrl(v))
                    {
                        error = $"--server needs an http or https address such as http://127.0.0.1:5000, not '{v}'";
                        return null;
                    }
                    c.Server = v; break;
                }
                case "--name":
                {
                    if (!Value(args, ref i, a, inline, out var v, out error)) return null;
                    // CheckName serves only as a yes or no here; the name is stored as it was
                    // typed.
                    if (LeagueAccount.CheckName(v) == null)
                    {
                        error = $"--name needs {LeagueAccount.MIN_NAME} to {LeagueAccount.MAX_NAME} " +
                            $"letters, digits, spaces, '_', '-' or '.', not '{v}'";
                        return null;
                    }
                    c.PlayerName = v; break;
                }
                case "--verify":
                case "--replay":
                {
                    if (!Value(args, ref i, a, inline, out var v, out error)) return null;
                    if (v.Trim().Length == 0) { error = $"{a} needs a file name"; return null; }
                    // Both options share the check above, and a still holds the option's name to
                    // tell which field to fill.
                    if (a == "--verify") c.VerifyPath = v; else c.ReplayPath = v;
                    break;
                }
                case "--seed":
                {
                    if (!Value(args, ref i, a, inline, out var v, out error)) return null;
                    // A leading minus is allowed, but spaces, separators and numbers outside the
                    // int range are refused.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    { error = $"--seed needs a whole number, not '{v}'"; return null; }
                    c.Seed = seed; break;
                }
                case "--exit-after":
                {
                    if (!Value(args, ref i, a, inline, out var v, out error)) return null;
                    // The style allows no sign or exponent, so "1e3" is refused. IsFinite is
                    // needed because NaN parses and would slip through both range tests, every
                    // comparison with it being false.
                    if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s)
                        || !double.IsFinite(s) || s <= 0 || s > 1e7)
                    { error = $"--exit-after needs a number of seconds above 0, not '{v}'"; return null; }
                    c.ExitAfter = s; break;
                }
                case "--fps-cap":
                {
                    if (!Value(args, ref i, a, inline, out var v, out error)) return null;
                    // NumberStyles.None admits digits only, so cap cannot be negative. 0 passes as
                    // no limit, 1 to 9 are refused, 10 to MaxFpsCap pass.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int cap)
                        || cap > MaxFpsCap || (cap > 0 && cap < 10))
                    {
                        error = "--fps-cap needs 0 (no limit) or a whole number of " +
                            $"frames a second from 10 to {MaxFpsCap}, not '{v}'";
                        return null;
                    }
                    c.FpsCap = cap; break;
                }
                case "--windowed":
                {
                    if (!Value(args, ref i, a, inline, out var v, out error)) return null;
                    if (!TryParseSize(v, out int w, out int h))
                    {
                        error = "--windowed needs a size like 540x960 (each side " +
                            $"{MinWindowSide} to {MaxWindowSide}), not '{v}'";
                        return null;
                    }
                    c.WindowWidth = w; c.WindowHeight = h; break;
                }
                default:
                    // The name is shown without its inline value: --foo=1 is reported as '--foo'.
                    error = a.StartsWith('-') ? $"unknown option '{a}' (try --help)"
                        : $"unexpected argument '{a}' (try --help)";
                    return null;
            }
        }
        return c;
    }

    /// <summary>
    /// Reads "540x960" as 540 and 960, with either case of x. On false, w and h may still hold what
    /// was read so far ("540xabc" leaves 540 and 0), so use them only on true.
    /// </summary>
    public static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        int x = s.IndexOfAny(new[] { 'x', 'X' });
        // Refuses a missing separator (-1), an empty width (0) and an empty height (x last).
        if (x <= 0 || x == s.Length - 1) return false;
        if (!int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)) return false;
        // The height is everything after the first x, so "540x960x2" fails here on "960x2".
        if (!int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)) return false;
        return w >= MinWindowSide && h >= MinWindowSide && w <= MaxWindowSide && h <= MaxWindowSide;
    }

    /// <summary>
    /// Tests for null, not for emptiness, so --mute= is refused as well as --mute=1.
    /// </summary>
    private static bool NoValue(string name, string? inline, out string? error)
    {
        error = inline != null ? $"{name} takes no value" : null;
        return error == null;
    }

    /// <summary>
    /// An inline value wins and may be empty or start with dashes; the caller's check must deal
    /// with that. Otherwise the next argument is taken, unless it looks like another option: in
    /// --seed --mute the seed lacks its value. A single dash is let through, so --seed -5 works.
    /// </summary>
    private static bool Value(IReadOnlyList<string> args, ref int i, string name, string? inline, out string value,
        out string? error)
    {
        error = null;
        if (inline != null) { value = inline; return true; }
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
        {
            value = "";
            error = $"{name} needs a value (try --help)";
            return false;
        }
        // Moves the caller's loop index onto the value, so that Parse does not read it again as an
        // option.
        value = args[++i];
        return true;
    }
}
