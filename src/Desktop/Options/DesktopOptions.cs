namespace Quenzel.Desktop.Options;

/// <summary>Where the client library's backend lives.</summary>
public enum BackendKind
{
    /// <summary>The loopback backend, which the program starts in a child process of its own.</summary>
    Embedded,

    /// <summary>No backend: the client library stays offline.</summary>
    None,

    /// <summary>A backend at <see cref="BackendChoice.Url"/>.</summary>
    Url,
}

public sealed record BackendChoice(BackendKind Kind, Uri? Url = null)
{
    public static readonly BackendChoice Embedded = new(BackendKind.Embedded);
    public static readonly BackendChoice None = new(BackendKind.None);

    public override string ToString() => Kind == BackendKind.Url ? Url!.ToString() : Kind.ToString().ToLowerInvariant();
}

/// <summary>What the desktop program was started with.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The first scene, relative to the content root; none picks the lobby.</summary>
    public string? Scene { get; init; }

    /// <summary>The 1-based level a battle opened directly starts at; none plays the level the game chooses.</summary>
    public int? Level { get; init; }

    public required string DataDirectory { get; init; }
    public BackendChoice Backend { get; init; } = BackendChoice.Embedded;

    /// <summary>The remote configuration the embedded backend serves; none serves the copy next to the program.</summary>
    public string? BackendConfigPath { get; init; }

    /// <summary>Launch data for the stand-ins of the outside services.</summary>
    public ServiceOptions Services { get; init; } = new();

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Run this many frames, then quit as a closed window does; none runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write a PNG of the last frame.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>A file of scripted pointer and key input (see <see cref="Input.InputScript"/>).</summary>
    public string? InputScriptPath { get; init; }

    /// <summary>The game's font; the default font of the window library when the file is missing.</summary>
    public string? FontPath { get; init; }

    /// <summary>The folder the game's data was copied to.</summary>
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "Content");
}
