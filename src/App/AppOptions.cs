// The client's command line.
using System.Globalization;
using Engine;

namespace App;

/// <summary>
/// Turns the argument array into one object that the program's start-up code reads once. Parse
/// walks the arguments from left to right, filling a fresh instance, and hands the compound forms
/// such as X,Y@FRAME to the parsers of ScriptedClicks and ScriptedInput. A bad value ends the parse
/// at once with null and a message, so a caller never sees a half-filled object. Rules that join
/// two options are checked after the walk, because options may come in any order.
/// </summary>
sealed class AppOptions
{
    public bool Headless;
    public bool Uncapped;
    public bool Help;
    /// <summary>
    /// Parse passes this straight to PositiveInt as an out argument, which works for a field but
    /// not for a property. An explicit "--frames 0" is refused, so 0 can only mean that the option
    /// was absent.
    /// </summary>
    public int Frames;              // 0 = until the program quits
    public string? Screenshot;
    public string? DataFolder;
    public RuntimePlatform Platform = RuntimePlatform.Windows;
    public int Width = 1280, Height = 720;
    public int MemoryEvery;         // 0 = no memory lines
    public string? Walkthrough;     // the folder of the walkthrough's screenshots
    public string? Autoplay;        // the name the autoplay logs in with
    /// <summary>
    /// These lists grow with each repeat of their option, while a repeated single-value option
    /// keeps only the last value given.
    /// </summary>
    public readonly List<ScriptedClicks.Click> Clicks = [];
    public readonly List<ScriptedClicks.Tap> Taps = [];
    public readonly List<ScriptedInput.Key> Keys = [];
    public readonly List<ScriptedInput.Drag> Drags = [];
    public readonly List<ScriptedInput.Text> Texts = [];
    public readonly List<ScriptedInput.Scroll> Scrolls = [];
    public readonly List<ScriptedClicks.Shot> Shots = [];

    /// <summary>
    /// The defaults quoted here are plain text, not taken from the fields or parsers, so a changed
    /// default or a new case in Parse must be entered here by hand. The indentation of the closing
    /// quotes is cut from each line.
    /// </summary>
    public const string Usage = """
        Usage: GameClient [options]
          --headless             run without a window
          --frames N             stop after N frames
          --screenshot FILE      save the last frame as PNG (window only)
          --screenshot FILE@N    save frame N as PNG (as --shot)
          --data DIR             persistent data folder
          --platform NAME        editor | windows | android | iphone (default windows)
          --width W --height H   window size in pixels (default 1280 x 720)
          --click VIEW/OBJECT@N  click an interface object at frame N (demos, window tests)
          --tap X,Y@N            tap the screen at pixel X, Y (from the bottom left) at frame N
          --key NAME@N[+F]       press the key NAME (B, R, Return, Alpha1 ...) so frame N sees it go
                                 down, held F frames (default 1)
          --type TEXT@N          type TEXT as the window's character input at frame N
          --scroll X,Y,D@N       turn the wheel D notches with the pointer at pixel X, Y at frame N
          --drag X1,Y1-X2,Y2@N[+F]  drag with the left button from frame N over F frames (10)
          --shot FILE@N          save frame N as a PNG (window only; all shots in FILE's folder)
          --uncapped             run frames as fast as possible, each one step of the target
                                 frame rate in game time (window tests, soak runs)
          --memory-every N       print the managed heap and resident memory every N frames
          --walkthrough DIR      play the demo game's loop by itself, a screenshot of each
                                 stage into DIR (window only); fails with code 3 when a stage
                                 is not reached in time
          --autoplay NAME        log in as NAME and play on (walk, attack) until --frames
          --help                 show this text
        """;

    /// <summary>Parses the arguments; returns null and sets <paramref name="error"/> when they are wrong.</summary>
    public static AppOptions? Parse(string[] args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the following argument by moving the loop's own index, which the local
            // function captures, so the loop does not read that argument again as an option. It is
            // taken whatever it looks like: "--data --headless" makes "--headless" the folder. At
            // the end of the array it returns null, which each caller must turn into an error.
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--uncapped": o.Uncapped = true; break;
                // Does not stop the parse, so a wrong argument elsewhere still wins over the help
                // text.
                case "--help": case "-h": o.Help = true; break;
                case "--frames":
                    if (!PositiveInt(Value(), out o.Frames)) { error = "--frames needs a positive number"; return null; }
                    break;
                case "--memory-every":
                    if (!PositiveInt(Value(), out o.MemoryEvery)) { error = "--memory-every needs a positive number"; return null; }
                    break;
                case "--width":
                    if (!PositiveInt(Value(), out o.Width)) { error = "--width needs a positive number"; return null; }
                    break;
                case "--height":
                    if (!PositiveInt(Value(), out o.Height)) { error = "--height needs a positive number"; return null; }
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (string.IsNullOrEmpty(shot)) { error = "--screenshot needs a file name"; return null; }
                    // "FILE@N" saves frame N (as --shot does); a plain name saves the last frame.
                    if (shot.Contains('@') && ScriptedClicks.ParseShot(shot) is { } at) o.Shots.Add(at);
                    else o.Screenshot = shot;
                    break;
                case "--walkthrough":
                    o.Walkthrough = Value();
                    if (string.IsNullOrEmpty(o.Walkthrough)) { error = "--walkthrough needs a folder"; return null; }
                    break;
                case "--autoplay":
                    o.Autoplay = Value();
                    if (string.IsNullOrEmpty(o.Autoplay)) { error = "--autoplay needs a name"; return null; }
                    break;
                case "--data":
                    o.DataFolder = Value();
                    if (string.IsNullOrEmpty(o.DataFolder)) { error = "--data needs a folder"; return null; }
                    break;
                case "--tap":
                    // A missing value needs no check here, since the parser gives null for null as
                    // it does for a malformed text; the same holds for the scripted options below.
                    // "640,360@90" gives X 640, Y 360, frame 90, and frame 0 is refused.
                    if (ScriptedClicks.ParseTap(Value()) is not { } tap) { error = "--tap needs X,Y@FRAME"; return null; }
                    o.Taps.Add(tap);
                    break;
                case "--key":
                    // "B@30+5" puts B down in frame 30 and lets it go in frame 35. A numeric key
                    // code such as "5@30" is refused; only names count.
                    if (ScriptedInput.ParseKey(Value()) is not { } key) { error = "--key needs NAME@FRAME or NAME@FRAME+FRAMES"; return null; }
                    o.Keys.Add(key);
                    break;
                case "--drag":
                    // The points are split at the first dash that follows a digit, so
                    // "-5,3-8,9@20+4" runs from (-5, 3) to (8, 9), starting in frame 20 and
                    // releasing in frame 24.
                    if (ScriptedInput.ParseDrag(Value()) is not { } drag) { error = "--drag needs X1,Y1-X2,Y2@FRAME or X1,Y1-X2,Y2@FRAME+FRAMES"; return null; }
                    o.Drags.Add(drag);
                    break;
                case "--type":
                    // The last "@" splits the value, so "a@b@40" types "a@b" in frame 40.
                    if (ScriptedInput.ParseText(Value()) is not { } typed) { error = "--type needs TEXT@FRAME"; return null; }
                    o.Texts.Add(typed);
                    break;
                case "--scroll":
                    if (ScriptedInput.ParseScroll(Value()) is not { } scroll) { error = "--scroll needs X,Y,NOTCHES@FRAME"; return null; }
                    o.Scrolls.Add(scroll);
                    break;
                case "--shot":
                    if (ScriptedClicks.ParseShot(Value()) is not { } frameShot) { error = "--shot needs FILE@FRAME"; return null; }
                    o.Shots.Add(frameShot);
                    break;
                case "--click":
                    // The first slash ends the view name and the last "@" starts the frame:
                    // "ui_login/ui_start@50" clicks ui_start of ui_login in frame 50.
                    if (ScriptedClicks.Parse(Value()) is not { } click) { error = "--click needs VIEW/OBJECT@FRAME"; return null; }
                    o.Clicks.Add(click);
                    break;
                case "--platform":
                    var name = Value();
                    // The class name is qualified because the field Platform hides it inside this
                    // type.
                    if (name == null || !Engine.Platform.TryParse(name, out o.Platform))
                    { error = "--platform must be editor, windows, android or iphone"; return null; }
                    break;
                // Arguments without a leading "--" are skipped silently, which includes the value
                // that follows an unknown option.
                default:
                    // Other arguments are left for the client (a game hall passes its own).
                    if (a.StartsWith("--", StringComparison.Ordinal))
                        Console.Error.WriteLine($"GameClient: unknown option {a} ignored (see --help)");
                    break;
            }
        }
        if (o.Headless && o.Screenshot != null) { error = "--screenshot needs a window (drop --headless)"; return null; }
        if (o.Headless && o.Walkthrough != null) { error = "--walkthrough needs a window (drop --headless)"; return null; }
        // Walkthrough picks its steps by whether a folder is given, so with both set the endless
        // autoplay would never start.
        if (o.Walkthrough != null && o.Autoplay != null) { error = "--walkthrough and --autoplay do not go together"; return null; }
        // Shots also holds the frames asked for as "--screenshot FILE@N", so that form is refused
        // here under the name "--shot".
        if (o.Headless && o.Shots.Count > 0) { error = "--shot needs a window (drop --headless)"; return null; }
        return o;
    }

    /// <summary>"FILE@N" with a positive frame number N; null for a plain file name.</summary>
    static bool PositiveInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;
}
