/*
 * Turns the executable's argument array into one object of start options and says when timed
 * actions fall due. Parse walks the arguments once, left to right, into a fresh instance, stops at
 * the first bad one with null and a message, and checks options against each other only after the
 * walk. Properties hold the defaults until an option replaces them. ScreenshotDue and ExecDue are
 * asked with the frame and game time, a given time taking precedence over the frame number. Both
 * stay true from that moment on, so a caller that wants a single action has to remember that it
 * was done.
 */
using System.Globalization;

namespace SunnyParcels.App;

/// <summary>The executable's options.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given; Parse lets no value below 1 through.
    /// </summary>
    public int? Frames { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null when no seed was given, which keeps that case apart from a given seed of 0.
    /// </summary>
    public int? Seed { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// The default also stands for "not given", so Parse notes separately whether the option was
    /// used.
    /// </summary>
    public int ScreenshotFrame { get; private set; } = 120;
    /// <summary>
    /// Filled in the order of the command line; repeating --exec adds a command, while repeating an
    /// option that takes one value replaces the earlier value.
    /// </summary>
    public List<string> Exec { get; } = new();
    public int ExecFrame { get; private set; } = 1;
    /// <summary>Seconds of game time (since the first frame) of the screenshot, in place of <see cref="ScreenshotFrame"/>.</summary>
    public double? ScreenshotTime { get; private set; }
    /// <summary>Seconds of game time (since the first frame) after which the --exec commands run, in place of <see cref="ExecFrame"/>.</summary>
    public double? ExecTime { get; private set; }
    public string Scene { get; private set; } = "Farm";
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public bool ShowHelp { get; private set; }
    public string? ConfigUrl { get; private set; }
    public string? TrustedCertificate { get; private set; }
    public string? FromNotification { get; private set; }
    public bool FrameStats { get; private set; }

    /// <summary>The smallest and largest side of the game's screen: the window's render target is a texture of that size.</summary>
    public const int MinSide = 64, MaxSide = 8192;

    /// <summary>
    /// Plain text without interpolation: the defaults (120, 1, Farm, 540x960) and the side limits
    /// (64 to 8192) are written out again here and have to be changed together with the properties
    /// and constants above.
    /// </summary>
    public const string Usage = """
        Usage: SunnyParcels [options]
          --headless               run without a window (fixed 1/60 s frames, as fast as possible)
          --frames N               run N frames, then quit
          --data-dir DIR           keep saves, preferences and the log in DIR
          --seed N                 seed the random source (repeatable runs)
          --screenshot FILE        save the screen to FILE (PNG) at --screenshot-frame, then quit
          --screenshot-frame N     the frame of --screenshot (default 120)
          --screenshot-time S      take --screenshot at S seconds of game time instead of at a frame
          --exec "Command args"    run a developer-console command once the game has started (repeatable)
          --exec-frame N           the frame after which the --exec commands run (default 1)
          --exec-time S            run the --exec commands at S seconds of game time instead of at a frame
          --scene NAME             the scene of content/scenes to start (default Farm)
          --size WxH               the game's screen size in pixels, 64 to 8192 a side (default 540x960)
          --config-url URL         download the remote configuration from URL (HTTPS) instead of the scene's address
          --trusted-certificate F  trust the certificate file F of the data folder for that server (a test server's)
          --from-notification DATA start as if opened from a notification with intent data DATA
          --frame-stats            at exit, print the frame times' p50, p95 and p99 and the frames over 16.7 ms
          --help                   show this text
        """;

    /// <summary>Reads the arguments; null with <paramref name="error"/> set when they are wrong.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        // Some cases store a value before checking it. That is harmless because every error path
        // returns null, so a half-filled result never reaches the caller.
        var result = new CommandLine();
        error = null;
        // Record that the frame options were typed: --screenshot-frame 120 equals the default, so
        // the stored number alone could not reveal a clash with --screenshot-time.
        bool screenshotFrame = false, execFrame = false;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Takes the argument after the option and moves the loop's own index onto it, so the
            // loop's i++ then steps past it. With --frames 10 --seed 3, i goes 0, 1 (the 10), then
            // 2 (--seed). Call it at most once per option. The argument is taken whatever it looks
            // like, which lets --seed -5 work; at the end of the array the result is null, which
            // each case's check refuses.
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            // Names match exactly, case included, and a value must be an argument of its own:
            // --frames=10 ends in the default branch as an unknown option.
            switch (arg)
            {
                case "--headless": result.Headless = true; break;
                // Only sets a flag; the remaining arguments are still read, so a wrong one after
                // --help still gives an error.
                case "--help": case "-h": result.ShowHelp = true; break;
                case "--frame-stats": result.FrameStats = true; break;
                case "--frames":
                    if (!TryInt(Value(), 1, out int frames)) { error = "--frames takes a whole number of at least 1"; return null; }
                    result.Frames = frames;
                    break;
                case "--seed":
                    // With int.MinValue as the minimum the range test always passes, so only text
                    // that is no 32-bit whole number is refused.
                    if (!TryInt(Value(), int.MinValue, out int seed)) { error = "--seed takes a whole number"; return null; }
                    result.Seed = seed;
                    break;
                case "--screenshot-frame":
                    if (!TryInt(Value(), 1, out int sf)) { error = "--screenshot-frame takes a whole number of at least 1"; return null; }
                    result.ScreenshotFrame = sf;
                    screenshotFrame = true;
                    break;
                case "--exec-frame":
                    if (!TryInt(Value(), 1, out int ef)) { error = "--exec-frame takes a whole number of at least 1"; return null; }
                    result.ExecFrame = ef;
                    execFrame = true;
                    break;
                case "--screenshot-time":
                    if (!TrySeconds(Value(), out double st)) { error = "--screenshot-time takes a number of seconds of at least 0, e.g. 5.5"; return null; }
                    result.ScreenshotTime = st;
                    break;
                case "--exec-time":
                    if (!TrySeconds(Value(), out double et)) { error = "--exec-time takes a number of seconds of at least 0, e.g. 2.5"; return null; }
                    result.ExecTime = et;
                    break;
                case "--data-dir":
                    result.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(result.DataDir)) { error = "--data-dir takes a folder"; return null; }
                    break;
                case "--screenshot":
                    result.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(result.Screenshot)) { error = "--screenshot takes a file name"; return null; }
                    break;
                case "--exec":
                    string? command = Value();
                    if (string.IsNullOrWhiteSpace(command)) { error = "--exec takes a command"; return null; }
                    result.Exec.Add(command);
                    break;
                case "--scene":
                    string? scene = Value();
                    // Without separators and dots the value stays a bare name: neither ../Farm nor
                    // Farm.json is accepted.
                    if (string.IsNullOrWhiteSpace(scene) || scene.IndexOfAny(['/', '\\', '.']) >= 0) { error = "--scene takes a scene name"; return null; }
                    result.Scene = scene;
                    break;
                case "--size":
                    string? size = Value();
                    // Splits at a lower-case x only: 540x960 gives two parts, while 540X960 gives
                    // one and 1x2x3 three, both refused. A missing value leaves parts null, which
                    // the length pattern refuses too.
                    var parts = size?.Split('x');
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int h))
                    { error = "--size takes WxH in pixels, e.g. 540x960"; return null; }
                    // Both limits are allowed sizes. A sign is let through by the parsing above,
                    // so -5x960 gets this message about the range and not the one about the form.
                    if (w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
                    { error = $"--size {size}: each side must be from {MinSide} to {MaxSide} pixels"; return null; }
                    result.Width = w;
                    result.Height = h;
                    break;
                case "--config-url":
                    result.ConfigUrl = Value();
                    if (!Uri.TryCreate(result.ConfigUrl, UriKind.Absolute, out Uri? address) || address.Scheme != Uri.UriSchemeHttps) { error = "--config-url takes an https:// address"; return null; }
                    break;
                case "--trusted-certificate":
                    result.TrustedCertificate = Value();
                    if (string.IsNullOrWhiteSpace(result.TrustedCertificate)) { error = "--trusted-certificate takes a file name of the data folder"; return null; }
                    break;
                case "--from-notification":
                    result.FromNotification = Value();
                    // Unlike the other text options, this one accepts a value of nothing but
                    // spaces.
                    if (string.IsNullOrEmpty(result.FromNotification)) { error = "--from-notification takes the notification's intent data"; return null; }
                    break;
                default:
                    error = $"unknown option \"{arg}\"";
                    return null;
            }
        }
        // These checks wait until all arguments are read, so the order in which the options were
        // typed makes no difference.
        if (result.Screenshot != null && result.Headless) { error = "--screenshot needs the window (leave out --headless)"; return null; }
        if (screenshotFrame && result.ScreenshotTime != null) { error = "--screenshot-frame and --screenshot-time name the same moment: give one"; return null; }
        if (execFrame && result.ExecTime != null) { error = "--exec-frame and --exec-time name the same moment: give one"; return null; }
        return result;
    }

    /// <summary>Whether the screenshot is due at the end of <paramref name="frame"/>, <paramref name="time"/> seconds of game time in.</summary>
    public bool ScreenshotDue(int frame, double time) => ScreenshotTime is { } at ? time >= at : frame >= ScreenshotFrame;

    /// <summary>Whether the --exec commands are due at the end of <paramref name="frame"/>, <paramref name="time"/> seconds of game time in.</summary>
    public bool ExecDue(int frame, double time) => ExecTime is { } at ? time >= at : frame >= ExecFrame;

    /// <summary>The moment of the --exec commands, for messages.</summary>
    public string ExecMoment => ExecTime is { } at ? $"{at.ToString(CultureInfo.InvariantCulture)} s of game time" : $"frame {ExecFrame}";

    /// <summary>
    /// The style allows digits and a decimal point but no sign, exponent or spaces, so 5.5 passes
    /// while -1 and 1e3 fail; that is what keeps the value at 0 or more. The finite test is still
    /// needed, since Infinity, NaN and numbers too large for a double can parse successfully.
    /// </summary>
    private static bool TrySeconds(string? text, out double value) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>
    /// Null, malformed and overflowing text all fail in TryParse, so a missing value gives the same
    /// message as a wrong one. The invariant culture makes the result independent of the machine's
    /// language settings.
    /// </summary>
    private static bool TryInt(string? text, int min, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min;
}
