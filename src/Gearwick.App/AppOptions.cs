using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Gearwick.App;

/// <summary>
/// The game's command line, read with System.CommandLine by <see cref="Program"/> on the main thread
/// before anything starts. The folder options (--content, --data, --cache) go on to the application
/// folders through <see cref="FolderArguments"/>.
/// </summary>
public sealed class AppOptions
{
    public bool Headless { get; private init; }
    public int? Frames { get; private init; }
    public string? ScreenshotPath { get; private init; }

    /// <summary>Test aid: left clicks at screen points (origin bottom-left), each on its frame (--click may be repeated).</summary>
    public IReadOnlyList<(float X, float Y, int Frame)> Clicks { get; private init; } = [];

    /// <summary>Test aid: keys (by code) pressed on a frame and released on the next (--key may be repeated).</summary>
    public IReadOnlyList<(int Code, int Frame)> Keys { get; private init; } = [];

    /// <summary>Test aid: the named image effect on the sample camera ("invert").</summary>
    public string? Effect { get; private init; }

    /// <summary>Open the debug console at start (a debug build has it ready behind its key anyway).</summary>
    public bool Console { get; private init; }

    /// <summary>Show the profiler recorder's window (development builds).</summary>
    public bool Profiler { get; private init; }

    /// <summary>Test aid: texts typed from a given frame on, one piece a frame ("{enter}" and "{tab}" press those keys; --type may be repeated).</summary>
    public IReadOnlyList<(int Frame, string Text)> Typing { get; private init; } = [];

    /// <summary>Test aid: prints where the sample's parts are on screen ("probe: NAME X,Y").</summary>
    public bool Probes { get; private init; }

    /// <summary>Benchmark aid: prints "start: first frame" once the first frame has been drawn.</summary>
    public bool TraceStart { get; private init; }

    /// <summary>Test aid: a left-button drag from a point by an offset, starting on a frame and held to the end.</summary>
    public (float X, float Y, float DX, float DY, int Frame)? Drag { get; private init; }

    /// <summary>A WAV file that gets everything the game plays (off unless given).</summary>
    public string? AudioCapturePath { get; private init; }

    /// <summary>The game server the Lua game connects to, as HOST:PORT; null keeps the setting's default.</summary>
    public string? GameServer { get; private init; }

    /// <summary>A folder of unpacked content (laid out as the repository's content/) to pack at start and run.</summary>
    public string? ContentSource { get; private init; }

    /// <summary>The service host's base address; null: the game runs without the outside services.</summary>
    public string? Services { get; private init; }

    /// <summary>--content-service: the content service's base addresses ("URL" or "URL,URL"); null: no updater run.</summary>
    public string? ContentService { get; private init; }

    /// <summary>--content-key: PEM file of the public key that signs the service's bundle lists.</summary>
    public string? ContentKey { get; private init; }

    /// <summary>The folder options given, as "--name" "value" pairs, for the application folders.</summary>
    public IReadOnlyList<string> FolderArguments { get; private init; } = [];

    /// <summary>Exit code for a command line that cannot be read.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Reads the arguments. Null when the program should end at once with <paramref name="exitCode"/>:
    /// 0 after --help (printed to <paramref name="output"/>), 2 after a wrong command line (the errors
    /// and a pointer to --help printed to <paramref name="errors"/>).
    /// </summary>
    public static AppOptions? Read(IReadOnlyList<string> args, TextWriter output, TextWriter errors, out int exitCode)
    {
        var line = new CommandLine();
        var result = line.Parse(args);
        exitCode = 0;
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) errors.WriteLine("Gearwick: " + e.Message);
            errors.WriteLine("Run with --help to see the options.");
            exitCode = UsageExitCode;
            return null;
        }
        if (result.Action is HelpAction)
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = errors });
            return null;
        }
        return line.Options(result);
    }

    /// <summary>Reads the arguments; null with the errors in <paramref name="error"/> when they are wrong.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var line = new CommandLine();
        var result = line.Parse(args);
        error = result.Errors.Count > 0 ? string.Join("; ", result.Errors.Select(e => e.Message)) : null;
        return error == null ? line.Options(result) : null;
    }

    /// <summary>The options, their help lines and their checks.</summary>
    sealed class CommandLine
    {
        readonly RootCommand _root = new("Gearwick, the desktop host of the game.");
        readonly Option<bool> _headless = new("--headless") { Description = "no window and no graphics device", Arity = ArgumentArity.Zero };
        readonly Option<int?> _frames = new("--frames")
        {
            Description = "stop after N frames and exit 0", HelpName = "N",
            CustomParser = r => ParseOrError(r, PositiveInt, "--frames needs a positive whole number"),
        };
        readonly Option<string?> _content = Folder("--content", "folder of packed content (DIR/win/bundle, DIR/win/script)");
        readonly Option<string?> _contentSource = Folder("--content-src", "folder of unpacked content (as content/: script/, UI/, lang/, ...), packed at start and run");
        readonly Option<string?> _data = Folder("--data", "persistent data folder");
        readonly Option<string?> _cache = Folder("--cache", "temporary cache folder");
        readonly Option<string?> _gameServer = new("--game-server")
        {
            Description = "the game server of the Lua game (default 127.0.0.1:7070)", HelpName = "HOST:PORT",
            CustomParser = r => ParseOrError(r, t => SampleSettings.IsServerAddress(t) ? t : null,
                "--game-server needs HOST:PORT (for example 127.0.0.1:7070)"),
        };
        readonly Option<string?> _services = new("--services")
        {
            Description = "the service host of sign-in, documents, purchases and ads (scripts/run: http://127.0.0.1:7090/)", HelpName = "URL",
            CustomParser = r => ParseOrError(r, ServiceAddress, "--services needs an http address on this machine (for example http://127.0.0.1:7090/)"),
        };
        readonly Option<string?> _contentService = new("--content-service")
        {
            Description = "base addresses of the content service; the scene \"Update\" patches the content from it (default: no updater run)",
            HelpName = "URL[,URL]",
            CustomParser = r => ParseOrError(r, t => UpdaterSettings.AreBaseAddresses(t) ? t : null,
                "--content-service needs one or two http addresses separated by a comma (for example http://127.0.0.1:7080/Z7)"),
        };
        readonly Option<string?> _contentKey = new("--content-key")
        {
            Description = "PEM file of the public key that signs the version file and the bundle lists (without it both are used unverified)", HelpName = "FILE",
            CustomParser = r => ParseOrError(r, t => File.Exists(t) ? t : null, "--content-key needs an existing PEM file"),
        };
        readonly Option<string?> _screenshot = new("--screenshot") { Description = "write a PNG of the last frame (needs --frames)", HelpName = "FILE" };
        readonly Option<List<(float, float, int)>> _click = new("--click")
        {
            Description = "left click at X,Y (from the bottom-left) on frame FRAME; may be repeated", HelpName = "X,Y,FRAME",
            CustomParser = r => ParseEachOrError(r, ParseClick, "--click needs X,Y,FRAME (for example 640,360,5)"),
        };
        readonly Option<List<(int, int)>> _key = new("--key")
        {
            Description = "press the key of that code on frame FRAME (68 is D); may be repeated", HelpName = "CODE,FRAME",
            CustomParser = r => ParseEachOrError(r, ParseKey, "--key needs CODE,FRAME (for example 68,30)"),
        };
        readonly Option<string?> _effect = new("--effect")
        {
            Description = "inverted colours on the main camera", HelpName = "invert",
            CustomParser = r => ParseOrError(r, t => t == "invert" ? t : null, "--effect knows only \"invert\""),
        };
        readonly Option<(float, float, float, float, int)?> _drag = new("--drag")
        {
            Description = "press at X,Y on frame FRAME, move by DX,DY over ten frames and hold", HelpName = "X,Y,DX,DY,FRAME",
            CustomParser = r => ParseOrError(r, ParseDrag, "--drag needs X,Y,DX,DY,FRAME (for example 100,100,50,0,5)"),
        };
        readonly Option<string?> _audioCapture = new("--audio-capture")
        {
            Description = "write everything played to a WAV file (16-bit stereo, 44100 Hz)", HelpName = "FILE",
            CustomParser = r => ParseOrError(r, t => t.Length > 0 ? t : null, "--audio-capture needs a file name"),
        };
        readonly Option<bool> _console = new("--console") { Description = "open the debug console at start (F1 shows and hides it)", Arity = ArgumentArity.Zero };
        readonly Option<bool> _profiler = new("--profiler") { Description = "show the profiler recorder's window (development builds)", Arity = ArgumentArity.Zero };
        readonly Option<List<(int, string)>> _type = new("--type")
        {
            Description = "type TEXT from frame FRAME on, a piece a frame; {enter} and {tab} press those keys; may be repeated", HelpName = "FRAME:TEXT",
            CustomParser = r => ParseEachOrError(r, ParseTyping, "--type needs FRAME:TEXT (for example 5:DoFunc{enter})"),
        };
        readonly Option<bool> _probes = new("--probes") { Description = "print where the sample's parts are on screen (\"probe: NAME X,Y\")", Arity = ArgumentArity.Zero };
        readonly Option<bool> _traceStart = new("--trace-start") { Description = "print \"start: first frame\" when the first frame is drawn", Arity = ArgumentArity.Zero };

        public CommandLine()
        {
            foreach (var o in new Option[] { _headless, _frames, _content, _contentSource, _data, _cache, _gameServer, _contentService, _contentKey, _services, _screenshot, _click, _key, _effect, _drag, _audioCapture, _console, _profiler, _type, _probes, _traceStart })
                _root.Options.Add(o);
            // The game has no version option and no directives; --help stays.
            foreach (var v in _root.Options.OfType<VersionOption>().ToList()) _root.Options.Remove(v);
            _root.Directives.Clear();
            _root.Validators.Add(r =>
            {
                if (r.GetResult(_screenshot) != null && r.GetResult(_frames) == null)
                    r.AddError("--screenshot needs --frames (the shot is of the last frame)");
                if (r.GetResult(_contentSource) != null && r.GetResult(_content) != null)
                    r.AddError("--content-src and --content both name the content: give one");
            });
        }

        // Arguments are taken as they stand: "@file" is not read as a file of arguments.
        public ParseResult Parse(IReadOnlyList<string> args) =>
            _root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        public AppOptions Options(ParseResult r)
        {
            var folders = new List<string>();
            foreach (var option in new[] { _content, _data, _cache })
                if (r.GetValue(option) is { } value) folders.AddRange([option.Name, value]);
            return new AppOptions
            {
                Headless = r.GetValue(_headless),
                Frames = r.GetValue(_frames),
                ScreenshotPath = r.GetValue(_screenshot),
                Clicks = r.GetValue(_click) ?? [],
                Keys = r.GetValue(_key) ?? [],
                Effect = r.GetValue(_effect),
                TraceStart = r.GetValue(_traceStart),
                Probes = r.GetValue(_probes),
                Console = r.GetValue(_console),
                Profiler = r.GetValue(_profiler),
                Typing = r.GetValue(_type) ?? [],
                Drag = r.GetValue(_drag),
                AudioCapturePath = r.GetValue(_audioCapture),
                GameServer = r.GetValue(_gameServer),
                ContentSource = r.GetValue(_contentSource),
                Services = r.GetValue(_services),
                ContentService = r.GetValue(_contentService),
                ContentKey = r.GetValue(_contentKey),
                FolderArguments = folders,
            };
        }

        /// <summary>An http address of a loopback service host, ending in "/"; null otherwise.</summary>
        static string? ServiceAddress(string text)
        {
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || !uri.IsLoopback) return null;
            return uri.AbsoluteUri.EndsWith('/') ? uri.AbsoluteUri : uri.AbsoluteUri + "/";
        }

        static Option<string?> Folder(string name, string description) => new(name)
        {
            Description = description, HelpName = "DIR",
            CustomParser = r => ParseOrError(r, t => t.Length > 0 ? t : null, name + " needs a folder"),
        };
    }

    static T? ParseOrError<T>(ArgumentResult r, Func<string, T?> parse, string error)
    {
        if (r.Tokens.Count == 1 && parse(r.Tokens[0].Value) is { } value) return value;
        r.AddError(error);
        return default;
    }

    // A repeated option's tokens arrive together, one per occurrence.
    static List<T> ParseEachOrError<T>(ArgumentResult r, Func<string, T?> parse, string error) where T : struct
    {
        var values = new List<T>();
        foreach (var token in r.Tokens)
        {
            if (parse(token.Value) is not { } value)
            {
                r.AddError(error);
                return values;
            }
            values.Add(value);
        }
        return values;
    }

    static int? PositiveInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : null;

    static (float, float, float, float, int)? ParseDrag(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 5) return null;
        var n = new float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out n[i])) return null;
        if (!int.TryParse(parts[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 1) return null;
        return (n[0], n[1], n[2], n[3], f);
    }

    static (int, int)? ParseKey(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int code) || code < 0) return null;
        if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 1) return null;
        return (code, f);
    }

    static (int, string)? ParseTyping(string text)
    {
        int colon = text.IndexOf(':');
        if (colon < 1 || colon == text.Length - 1) return null;
        if (!int.TryParse(text[..colon], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 1) return null;
        return (f, text[(colon + 1)..]);
    }

    static (float, float, int)? ParseClick(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 3) return null;
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)) return null;
        if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)) return null;
        if (!int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 1) return null;
        return (x, y, f);
    }
}
