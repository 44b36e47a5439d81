using System.Globalization;
using Engine;

namespace Client;

/// <summary>The desktop client: boots the start scene and runs frames until the window closes.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == ContentTool.ContentToolCommand.Name)
            return ContentTool.ContentToolCommand.Run(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == Demo.DiceRecordCommand.Name)
            return Demo.DiceRecordCommand.Run(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == Net.DownloadCommand.Name)
            return Net.DownloadCommand.Run(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == Net.SignUpdateCommand.Name)
            return Net.SignUpdateCommand.Run(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == LuaApiCommand.Option)
            return LuaApiCommand.Run(args[1..], Console.Error);
        ClientOptions options;
        try
        {
            options = ClientOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(ClientOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(ClientOptions.Usage);
            return 0;
        }
        if (options.Headless && (options.ScreenshotPath is not null || options.ShotFolder is not null))
        {
            Console.Error.WriteLine("--screenshot and --shots need a window; leave out --headless.");
            return 2;
        }
        if (!options.Headless && Engine.Platform.DesktopScreen.TryGetSize(out int screenWidth, out int screenHeight)
                              && (options.Width > screenWidth || options.Height > screenHeight))
        {
            Console.Error.WriteLine("--size " + options.Width + "x" + options.Height + " is larger than the screen ("
                                    + screenWidth + "x" + screenHeight + ").");
            Console.Error.WriteLine(ClientOptions.Usage);
            return 2;
        }

        // An old picture left at the path must not pass for this run's.
        if (options.ScreenshotPath is { } shot && File.Exists(shot))
            File.Delete(shot);
        EnginePlayer player;
        ScriptedInput? walkInput = options.Walk || options.ShotFolder is not null ? new ScriptedInput() : null;
        try
        {
            player = new EnginePlayer(new EnginePlayerOptions
            {
                Input = walkInput,
                Headless = options.Headless,
                Unpaced = options.Unpaced,
                Title = Application.ProductName,
                Width = options.Width,
                Height = options.Height,
            });
        }
        catch (EngineException e)
        {
            Console.Error.WriteLine(e.Message + " Run with --headless to go without a window.");
            return 1;
        }
        using var owned = player;
        Demo.DemoSwitches.Popup = options.Popup;
        Demo.DemoSwitches.RegisterForScripts();
        Update.HotUpdate.ServerUrl = options.UpdateUrl;
        if (options.List)
            Demo.ListDemo.Build();
        else if (options.Dice)
            Demo.DiceScene.Build();
        else if (options.Scroller)
            Demo.ScrollerScene.Build();
        else if (options.Shadows)
            Demo.ShadowScene.Build();
        else
            StartScene.Build(options.Stage ?? StartScene.FirstStage);
        // A stage opened directly may not be one that sends the splash away, as the first stage does.
        if (options.Stage is not null)
            QxFrame.SplashBehaviour.RequestDispose(null);
        if (options.ShotFolder is { } shots)
        {
            Directory.CreateDirectory(shots);
            Demo.LobbyWalk.StartTour(walkInput!, shots);
        }
        else if (walkInput is not null)
        {
            Demo.LobbyWalk.Start(walkInput, loop: true, shotFolder: null).QuitAfterRounds = options.Rounds;
        }
        if (options.Until is { } until)
        {
            Log.MessageReceived += (message, _, _) =>
            {
                if (message.Contains(until, StringComparison.Ordinal))
                    Application.Quit(0);
            };
        }
        int exitCode = player.Run(options.Frames, options.ScreenshotPath);
        if (exitCode == 0 && options.ScreenshotPath is not null && !File.Exists(options.ScreenshotPath))
        {
            Console.Error.WriteLine("The screenshot was not written to " + options.ScreenshotPath + ".");
            return 1;
        }
        return exitCode;
    }
}

/// <summary>Command-line options of the client.</summary>
public sealed record ClientOptions
{
    public const string Usage = "usage: QxClient [--frames N] [--headless [--unpaced]] [--screenshot FILE] [--size WxH] [--dice] [--scroller] [--popup] [--list] [--shadows] [--walk [--rounds N]] [--shots DIR] [--until TEXT] [--stage NAME] [--update-url URL]\n       QxClient --lua-api FILE\n       QxClient build-content --source DIR --output DIR\n       QxClient record-dice --output DIR [--count N]\n       QxClient download --url URL --dest PATH [--size BYTES] [--threads N] [--crc HEX] [--interval SECONDS]\n       QxClient sign-update --folder DIR --key PRIVATE_KEY_PEM";

    /// <summary>Frames to run before exiting; -1 runs until the window is closed.</summary>
    public int Frames { get; init; } = -1;
    public bool Headless { get; init; }

    /// <summary>Headless frames run one after another as fast as they can, not at the frame rate.</summary>
    public bool Unpaced { get; init; }
    public string? ScreenshotPath { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool ShowHelp { get; init; }

    /// <summary>Opens the demo's dice scene in place of the start scene.</summary>
    public bool Dice { get; init; }

    /// <summary>Opens the demo's snap scroller in place of the start scene.</summary>
    public bool Scroller { get; init; }

    /// <summary>Opens the demo's blob shadows in place of the start scene.</summary>
    public bool Shadows { get; init; }

    /// <summary>Opens the demo pop-up and a tip over the first stage.</summary>
    public bool Popup { get; init; }

    /// <summary>Opens the demo's list of 100,000 items and its tab bar in place of the start scene.</summary>
    public bool List { get; init; }

    /// <summary>Walks the lobby with scripted clicks in place of the mouse and keyboard, over and over.</summary>
    public bool Walk { get; init; }

    /// <summary>The Lua stage the game enters first (a script's class name, as "DemoStage"); the demo's first stage when none.</summary>
    public string? Stage { get; init; }

    /// <summary>With <see cref="Walk"/>: quit once the walk has gone round this many times; 0 walks until the frames run out.</summary>
    public int Rounds { get; init; }

    /// <summary>Quit once a log message holds this text; the frames stay a bound.</summary>
    public string? Until { get; init; }

    /// <summary>Tours the first stage and every lobby section with scripted clicks, saving a picture of each here, then quits.</summary>
    public string? ShotFolder { get; init; }

    /// <summary>The hot-update server checked at start-up; none checks for no update.</summary>
    public string? UpdateUrl { get; init; }

    public static ClientOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ClientOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--frames":
                    o = o with { Frames = ParseInt(Next(args, ref i, a), a, 0) };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--unpaced":
                    o = o with { Unpaced = true };
                    break;
                case "--screenshot":
                    o = o with { ScreenshotPath = Next(args, ref i, a) };
                    break;
                case "--size":
                    string[] wh = Next(args, ref i, a).Split('x');
                    if (wh.Length != 2)
                        throw new ArgumentException("--size takes WIDTHxHEIGHT, e.g. 1280x720");
                    o = o with { Width = ParseInt(wh[0], a, 1), Height = ParseInt(wh[1], a, 1) };
                    break;
                case "--dice":
                    o = o with { Dice = true };
                    break;
                case "--scroller":
                    o = o with { Scroller = true };
                    break;
                case "--shadows":
                    o = o with { Shadows = true };
                    break;
                case "--popup":
                    o = o with { Popup = true };
                    break;
                case "--list":
                    o = o with { List = true };
                    break;
                case "--walk":
                    o = o with { Walk = true };
                    break;
                case "--stage":
                    string stage = Next(args, ref i, a);
                    // A class name is a script's file name: no folders, no extension.
                    if (stage.Length == 0 || stage.IndexOfAny(['/', '\\', '.', ' ']) >= 0)
                        throw new ArgumentException("--stage takes the class name of a Lua stage, e.g. DemoStage, not '" + stage + "'");
                    o = o with { Stage = stage };
                    break;
                case "--until":
                    o = o with { Until = Next(args, ref i, a) };
                    break;
                case "--rounds":
                    o = o with { Rounds = ParseInt(Next(args, ref i, a), a, 1) };
                    break;
                case "--shots":
                    o = o with { ShotFolder = Next(args, ref i, a) };
                    break;
                case "--update-url":
                    string url = Next(args, ref i, a);
                    if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https"))
                        throw new ArgumentException("--update-url takes an http or https URL, not '" + url + "'");
                    o = o with { UpdateUrl = url };
                    break;
                case "-h":
                case "--help":
                    o = o with { ShowHelp = true };
                    break;
                default:
                    throw new ArgumentException("unknown option: " + a);
            }
        }
        if (o.Rounds > 0 && !o.Walk)
            throw new ArgumentException("--rounds goes with --walk");
        if (o.Unpaced && !o.Headless)
            throw new ArgumentException("--unpaced goes with --headless");
        if (o.ScreenshotPath is not null && o.Frames < 0)
            o = o with { Frames = 1 };
        return o;
    }

    private static string Next(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count)
            throw new ArgumentException(option + " needs a value");
        return args[++i];
    }

    private static int ParseInt(string s, string option, int min)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min)
            throw new ArgumentException(option + " takes a whole number of at least " + min + ", not '" + s + "'");
        return v;
    }
}
