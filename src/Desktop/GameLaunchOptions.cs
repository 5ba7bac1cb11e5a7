using System.CommandLine;
using Quenzel.Desktop.Options;

namespace Quenzel.Desktop;

/// <summary>
/// Options for tests and tools that enter the game past the lobby: <c>--level N</c> makes the battle start at level N
/// (1-based), as the lobby's play button does with the highest unlocked level.
/// </summary>
public static class GameLaunchOptions
{
    public static Option<int?> LevelOption() => new("--level")
    {
        Description = "Start the battle at level N (1-based), as the lobby does before it loads the battle.",
        HelpName = "N",
        Validators =
        {
            result =>
            {
                if (result.GetValueOrDefault<int?>() is < 1)
                    result.AddError("--level must be 1 or more.");
            },
        },
    };

    public static IDisposable Attach(DesktopCommandLine commandLine, string[] args)
    {
        var option = LevelOption();
        commandLine.Root.Options.Add(option);
        var level = commandLine.Parse(args).GetValue(option);
        void OnCreated(DesktopHost host)
        {
            if (level is { } n)
                host.EngineStarted += _ => global::GameRound.currLevelIndex = n - 1;
        }
        DesktopHost.Created += OnCreated;
        return new Detach(() => DesktopHost.Created -= OnCreated);
    }
}
