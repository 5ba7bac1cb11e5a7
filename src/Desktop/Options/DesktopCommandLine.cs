using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using Kalmoro;
using Quenzel.Platform;

namespace Quenzel.Desktop.Options;

/// <summary>
/// The program's command line: every option, its help text and its place in <see cref="DesktopOptions"/>. Adding an
/// option is three lines here: its field, its entry in the root command's list, its value in <see cref="ToOptions"/>.
/// </summary>
public sealed class DesktopCommandLine
{
    private readonly Option<string?> scene = new("--scene")
    {
        Description = "The first scene, relative to the content folder (default: the lobby, " + DesktopHost.LobbyScenePath + ").",
        HelpName = "PATH",
    };

    /// <summary>
    /// Null means the option was not given; ParseCount takes 1 and up, so 0 is refused rather than
    /// read as no level.
    /// </summary>
    private readonly Option<int?> level = new("--level")
    {
        Description = "Start a battle opened with --scene at level N (1-based), as the lobby does before it loads the battle.",
        HelpName = "N",
        CustomParser = r => Parsed(r, OptionParsers.ParseCount),
    };

    /// <summary>
    /// The default folder is worked out here only for the help text; ToOptions asks DataFolder
    /// again when the option is absent or blank.
    /// </summary>
    private readonly Option<string?> dataDir = new("--data-dir")
    {
        Description = "Folder for preferences and saved data (default: " + DataFolder.Default() + ").",
        HelpName = "DIR",
    };

    /// <summary>
    /// The factory supplies Embedded when the option is absent. A given value may write the two
    /// words in any letter case, and a plain http URL passes only for a loopback host.
    /// </summary>
    private readonly Option<BackendChoice> backend = new("--backend")
    {
        Description = "The backend the client library talks to: embedded (a loopback backend in a child process of the program), none, or a URL.",
        HelpName = "URL|embedded|none",
        DefaultValueFactory = _ => BackendChoice.Embedded,
        CustomParser = r =>
        {
            if (OptionParsers.TryParseBackend(Token(r), out var c, out var error)) return c;
            Refuse(r, error!);
            return BackendChoice.Embedded;
        },
    };

    private readonly Option<string?> backendConfig = new("--backend-config")
    {
        Description = "The remote configuration (a JSON file of at most " + BoundedFile.Describe(BoundedFile.ConfigLimit)
                      + ") the embedded backend serves (default: remote-config.json next to the program).",
        HelpName = "FILE",
        CustomParser = r => Checked(r, OptionChecks.BackendConfig),
    };

    private readonly Option<string?> installReferrer = new("--install-referrer")
    {
        Description = "Deliver URL as the install referrer, as the Android host does after installation.",
        HelpName = "URL",
    };

    private readonly Option<string?> deepLink = new("--deep-link")
    {
        Description = "Deliver URL as a deep link, as the analytics service does when the game is opened from a link.",
        HelpName = "URL",
    };

    private readonly Option<string?> attributionData = new("--attribution-data")
    {
        Description = "Install-attribution link data (a JSON object) the attribution service reports at session start.",
        HelpName = "JSON",
    };

    private readonly Option<ConsentScript?> adConsent = new("--ad-consent")
    {
        Description = "The player's answer to the ad consent form: allow, refuse, or error (the consent service fails). "
                      + "Without it no form is required and ads are allowed.",
        HelpName = "allow|refuse|error",
        CustomParser = r => Parsed(r, v => ConsentInformation.ParseOption(v)),
    };

    /// <summary>
    /// ParseAdType compares exactly, so "rewarded" is accepted and "Rewarded" is refused, unlike
    /// the words of --backend.
    /// </summary>
    private readonly Option<AdType?> showAd = new("--show-ad")
    {
        Description = "Show an ad of this kind for the placement \"default\" as soon as one is loaded, as the game's callers do.",
        HelpName = "rewarded|interstitial",
        CustomParser = r => Parsed(r, OptionParsers.ParseAdType),
    };

    private readonly Option<bool> requestReview = new("--request-review")
    {
        Description = "Ask for the store review once the client library has started, as the rating prompt does.",
    };

    // No default value of the option's own: the help would show it a second time, after the description's.
    private readonly Option<(int W, int H)?> size = new("--size")
    {
        Description = $"Window size in pixels (default: {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight}).",
        HelpName = "WxH",
        CustomParser = r =>
        {
            if (OptionParsers.TryParseSize(Token(r), out var w, out var h, out var error)) return (w, h);
            Refuse(r, error!);
            return null;
        },
    };

    private readonly Option<int?> frames = new("--frames")
    {
        Description = "Run N frames, then quit as a closed window does (for tests and tools).",
        HelpName = "N",
        CustomParser = r => Parsed(r, OptionParsers.ParseCount),
    };

    /// <summary>
    /// The check creates and deletes a probe file in the target folder, so parsing alone already
    /// touches the disk.
    /// </summary>
    private readonly Option<string?> screenshot = new("--screenshot")
    {
        Description = "Write a PNG of the last frame to PATH when the program ends.",
        HelpName = "PATH",
        CustomParser = r => Checked(r, OptionChecks.ScreenshotFolder),
    };

    private readonly Option<string?> inputScript = new("--input-script")
    {
        Description = "Play scripted pointer and key input from FILE: lines of \"FRAME press|move|release X Y\", "
                      + "\"FRAME key NAME\", \"FRAME text TEXT\", \"FRAME scroll AMOUNT\" or \"FRAME screenshot PATH\"; frames count from 1, X and Y are window pixels from the top-left. "
                      + "At most " + BoundedFile.Describe(BoundedFile.InputScriptLimit) + ".",
        HelpName = "FILE",
    };

    private readonly Option<string?> font = new("--font")
    {
        Description = "TrueType font for text, of at most " + BoundedFile.Describe(BoundedFile.FontLimit) + " (default: the game's font).",
        HelpName = "FILE",
    };

    public DesktopCommandLine()
    {
        // A command of its own rather than the parser's root one, which names the program after its file with the
        // last dot's part dropped ("Quenzel" for Quenzel.Desktop): the usage line shows the command that runs it.
        Root = new Command(UsageName(), "Quenzel: trace letters on a ring to fill an interlocking grid of words.")
        {
            scene, level, dataDir, backend, backendConfig, installReferrer, deepLink, attributionData, adConsent, showAd,
            requestReview, size, frames, screenshot, inputScript, font, new HelpOption(), new VersionOption(),
        };
    }

    public Command Root { get; }

    /// <summary>The program as the usage line names it: its own file, or the assembly the runtime's host runs.</summary>
    public static string UsageName()
    {
        var (file, prefix) = Startup.BackendProcess.ProgramCommand();
        return Path.GetFileName(prefix.Length > 0 ? prefix[^1] : file);
    }

    /// <summary>Parses the arguments; errors are listed when they do not form valid options.</summary>
    public ParseResult Parse(string[] args) => Root.Parse(args);

    public DesktopOptions ToOptions(ParseResult result)
    {
        var (w, h) = result.GetValue(size) ?? (DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
        var dir = result.GetValue(dataDir);
        var options = new DesktopOptions
        {
            Scene = NullIfEmpty(result.GetValue(scene)),
            Level = result.GetValue(level),
            DataDirectory = string.IsNullOrWhiteSpace(dir) ? DataFolder.Default() : Path.GetFullPath(dir),
            Backend = result.GetValue(backend) ?? BackendChoice.Embedded,
            BackendConfigPath = FullPathOrNull(result.GetValue(backendConfig)),
            Services = new ServiceOptions
            {
                InstallReferrer = result.GetValue(installReferrer),
                DeepLink = result.GetValue(deepLink),
                AttributionData = result.GetValue(attributionData),
                AdConsent = result.GetValue(adConsent),
                ShowAd = result.GetValue(showAd),
                RequestReview = result.GetValue(requestReview),
            },
            Width = w,
            Height = h,
            Frames = result.GetValue(frames),
            ScreenshotPath = FullPathOrNull(result.GetValue(screenshot)),
            InputScriptPath = FullPathOrNull(result.GetValue(inputScript)),
            FontPath = FullPathOrNull(result.GetValue(font)),
        };
        return options;
    }

    /// <summary>The line after a refused command line.</summary>
    public const string HelpHint = "Run with --help to see every option.";

    /// <summary>
    /// Parses and, when the options are valid, runs <paramref name="run"/>; returns the exit code. A refused command
    /// line prints its first error and <see cref="HelpHint"/> on stderr and gives 1.
    /// </summary>
    public int Invoke(string[] args, Func<DesktopOptions, int> run)
    {
        var result = Parse(args);
        if (result.Errors.Count > 0)
        {
            Console.Error.WriteLine(result.Errors[0].Message);
            Console.Error.WriteLine(HelpHint);
            return DesktopHost.ExitError;
        }
        // The action can be attached after parsing because the result refers to this same Root.
        // The integer from run becomes the exit code; for --help the library prints the help
        // instead and run is not called.
        Root.SetAction(r => run(ToOptions(r)));
        return result.Invoke();
    }

    private static string? Token(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[0].Value : null;

    // The error names its option, so the one line printed says where the command line went wrong.
    private static void Refuse(ArgumentResult result, string problem) =>
        result.AddError(((OptionResult)result.Parent!).Option.Name + ": " + problem);

    // A value of a fixed set or a number, or the parser's message as the option's error.
    private static T? Parsed<T>(ArgumentResult result, Func<string, T> parse) where T : struct
    {
        // For "--frames 0", ParseCount throws and its message is recorded after the prefix
        // "--frames: ". Only FormatException is caught, so a parser passed here must report bad
        // text that way.
        var value = Token(result);
        if (value is null) return null;
        try
        {
            return parse(value);
        }
        catch (FormatException e)
        {
            Refuse(result, e.Message);
            return null;
        }
    }

    // A path the option names, refused when the check finds a problem with it.
    private static string? Checked(ArgumentResult result, Func<string, string?> problem)
    {
        // A blank value skips the check and is returned as it is; FullPathOrNull later turns it
        // into null, like an absent option. A refused path is returned too, and its recorded error
        // is what stops the run.
        var value = Token(result);
        if (!string.IsNullOrWhiteSpace(value) && problem(value) is { } p) Refuse(result, p);
        return value;
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();
    private static string? FullPathOrNull(string? s) => string.IsNullOrWhiteSpace(s) ? null : Path.GetFullPath(s);
}
