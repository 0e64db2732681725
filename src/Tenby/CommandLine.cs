/*
 * Turns the argument list into settings: Parse makes an instance, and Read walks the arguments
 * once, storing each checked value in Host or in a property here. The first bad argument stops the
 * walk and its message becomes Error, so a caller must look at Error before using the rest, as
 * options read earlier stay set. Value fetches an option's value, TryParseSize reads window sizes,
 * and Printable prepares user text for messages. A new option needs a case in Read and a line in
 * Usage.
 */
using System.Globalization;
using Tenby.Engine.Raylib;
using Tenby.Game.Content.Previews;

namespace Tenby;

/// <summary>The program's options, read from its arguments.</summary>
public sealed class CommandLine
{
    public const string Usage = """
        Usage: tenby [options]

          --window WxH        window size in pixels (default 540x960)
          --frames N          run N frames, then exit
          --screenshot FILE   with --frames: save a PNG of the window after the last frame
          --data-dir DIR      keep saved data in DIR instead of the user's data folder
          --log               print the game's log to standard error
          --promo-base URL    fetch the promotions from this http(s) server instead of the shipped endpoints
          --scene NAME        open on one screen or popup with sample data, keeping nothing;
                              --scene list prints the names
          --help              show this help

        """;

    /// <summary>
    /// Both limits are inclusive, apply to each side of the window and are quoted in the error for
    /// a bad size.
    /// </summary>
    private const int MinWindow = 90;
    private const int MaxWindow = 16384;

    public DesktopHostOptions Host { get; } = new();
    public bool Log { get; private set; }
    /// <summary>The promotion server that replaces every endpoint; null for the shipped ones.</summary>
    public string? PromoBase { get; private set; }
    public bool Help { get; private set; }
    /// <summary>The screen or popup to open on sample data; null for a normal start.</summary>
    public string? Scene { get; private set; }
    /// <summary>True for --scene list: print the names and exit.</summary>
    public bool ListScenes { get; private set; }
    /// <summary>Why the arguments were refused; null when they were fine.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Bad arguments do not throw; the refusal is reported through Error on the returned object.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new CommandLine();
        line.Error = line.Read(args);
        return line;
    }

    /// <summary>
    /// Returns the message for the first refused argument, or null when all were accepted. A
    /// repeated option overwrites the earlier value.
    /// </summary>
    private string? Read(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits --window=540x960 at the first '=', so a value may itself contain one.
            // Requiring eq > 2 leaves "--=x" whole, and it is then refused as unknown; so is
            // "-h=1", which lacks the double dash.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            switch (name)
            {
                case "--help":
                case "-h":
                    if (inline != null) return $"--help takes no value";
                    Help = true;
                    break;
                case "--log":
                    if (inline != null) return $"--log takes no value";
                    Log = true;
                    break;
                case "--window":
                {
                    if (!Value(args, ref i, inline, name, out var v, out var err)) return err;
                    if (!TryParseSize(v, out int w, out int h))
                        return $"bad value for --window: '{Printable(v)}' (expected WIDTHxHEIGHT, {MinWindow} to {MaxWindow}, e.g. 540x960)";
                    Host.WindowWidth = w;
                    Host.WindowHeight = h;
                    break;
                }
                case "--frames":
                {
                    if (!Value(args, ref i, inline, name, out var v, out var err)) return err;
                    // NumberStyles.None accepts digits only, so "+5", "-5" and " 5" fail, as does
                    // a number too large for int; the second test refuses 0.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                        return $"bad value for --frames: '{Printable(v)}' (expected a whole number above 0)";
                    Host.Frames = n;
                    break;
                }
                case "--screenshot":
                {
                    if (!Value(args, ref i, inline, name, out var v, out var err)) return err;
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return $"bad value for --screenshot: '{Printable(v)}' (expected a file name ending in .png)";
                    Host.ScreenshotPath = v;
                    break;
                }
                case "--data-dir":
                {
                    if (!Value(args, ref i, inline, name, out var v, out var err)) return err;
                    // An empty value can arrive as "--data-dir=", and a null character cannot be
                    // part of a path.
                    if (v.Length == 0 || v.IndexOf('\0') >= 0) return $"bad value for --data-dir: '{Printable(v)}'";
                    Host.DataDir = v;
                    break;
                }
                case "--promo-base":
                {
                    if (!Value(args, ref i, inline, name, out var v, out var err)) return err;
                    if (!Tenby.Engine.UrlPolicy.IsWebAddress(v))
                        return $"bad value for --promo-base: '{Printable(v)}' (expected an http or https address)";
                    PromoBase = v;
                    break;
                }
                case "--scene":
                {
                    if (!Value(args, ref i, inline, name, out var v, out var err)) return err;
                    // Handled before the lookup because "list" is a request and not a scene name;
                    // Scene stays null.
                    if (v == "list")
                    {
                        ListScenes = true;
                        break;
                    }
                    // Only whether the name exists matters here, so both results of the lookup are
                    // dropped.
                    if (!ScenePreviews.TryFind(v, out _, out _))
                        return $"bad value for --scene: '{Printable(v)}' (--scene list prints the names)";
                    Scene = v;
                    // Set along with Scene so that a run on sample data does not save anything.
                    Host.KeepNothing = true;
                    break;
                }
                default:
                    return $"unknown option '{Printable(arg)}' (try --help)";
            }
        }
        // Checked after the loop because the two options may come in either order.
        if (Host.ScreenshotPath != null && Host.Frames == null) return "--screenshot needs --frames";
        return null;
    }

    /// <summary>
    /// Gives the text after '=' when there was one, even if empty; otherwise it takes the next
    /// argument and moves i on, so that the loop in Read does not treat it as an option. The next
    /// argument is taken as it stands, even if it begins with dashes.
    /// </summary>
    private static bool Value(IReadOnlyList<string> args, ref int i, string? inline, string name, out string value, out string? error)
    {
        error = null;
        if (inline != null)
        {
            value = inline;
            return true;
        }
        if (i + 1 >= args.Count)
        {
            value = "";
            error = $"{name} needs a value";
            return false;
        }
        value = args[++i];
        return true;
    }

    /// <summary>
    /// Parses WIDTHxHEIGHT with either case of x. The out values mean something only when the
    /// result is true: "540x20" returns false but leaves 540 and 20 in them.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        // Refuses a missing separator (-1) and an empty side, as in "x960" or "540x". A second x,
        // as in "1x2x3", stays in the height part and fails to parse there.
        if (x <= 0 || x == text.Length - 1) return false;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindow and <= MaxWindow
            && height is >= MinWindow and <= MaxWindow;
    }

    // An argument echoed in one line of error output: control characters shown as '?', long ones cut.
    private static string Printable(string text)
    {
        // Cut before the replacement, so at most 80 characters are scanned; a 100-character
        // argument prints as 80 characters and three dots.
        var chars = text.Length > 80 ? text[..80].ToCharArray() : text.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars) + (text.Length > 80 ? "..." : "");
    }
}
