using System.Runtime.InteropServices;
using Quenzel.Desktop.Audio;
using Quenzel.Desktop.Demo;
using Quenzel.Desktop.Hosting;
using Quenzel.Desktop.Input;
using Quenzel.Desktop.Options;
using Quenzel.Desktop.Rendering;
using Quenzel.Desktop.Text;
using Quenzel.Engine;
using Raylib_cs;

namespace Quenzel.Desktop;

/// <summary>
/// The desktop program: opens the window, starts the engine with the window's renderer, input and sound, loads
/// the first scene (the lobby unless another is chosen) and runs frames until the window closes. The program
/// wires the backend and the services' launch data in through the events, without touching the main loop.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string WindowTitle = "Quenzel";
    public const string LobbyScenePath = "Games/Quenzel/Scenes/Lobby";

    /// <summary>The scene path of a small scene built in code, for checks of the window itself.</summary>
    public const string DemoScenePath = "Desktop/Demo";

    public const string FontRelativePath = "Features/Resources/Common/Fonts/Fredoka.ttf";

    public const int ExitOk = 0;
    public const int ExitError = 1;
    public const int ExitNoDisplay = 2;

    /// <summary>Another game runs with the same data folder.</summary>
    public const int ExitAlreadyRunning = 3;

    private volatile bool closeRequested;
    private DataFolderLock? folderLock;

    public DesktopHost(DesktopOptions options)
    {
        Options = options;
    }

    /// <summary>Before the window opens (start services the first scene needs).</summary>
    public event Action<DesktopHost>? Starting;

    /// <summary>After the engine runs and before the first scene loads.</summary>
    public event Action<EngineRuntime>? EngineStarted;

    /// <summary>After the first scene is in place.</summary>
    public event Action<EngineRuntime>? FirstSceneLoaded;

    /// <summary>After each frame is drawn, with the frame's number (from 1).</summary>
    public event Action<EngineRuntime, int>? FrameDrawn;

    /// <summary>After quit was raised and the preferences were saved, before the window closes.</summary>
    public event Action<EngineRuntime>? Stopping;

    public DesktopOptions Options { get; }
    public EngineRuntime? Runtime { get; private set; }
    public int FramesDrawn { get; private set; }

    /// <summary>Asks the loop to end as a closed window does (any thread).</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>
    /// Runs the game until the window closes. The files the options name are read first, then the display is checked
    /// and the data folder locked, all before anything starts or is written; the lock is held until the host is disposed.
    /// </summary>
    public int Run()
    {
        if (ReadOptionFiles(out var script, out var fontFile) is { } refused) return refused;
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return ExitNoDisplay;
        }
        folderLock = DataFolderLock.TryTake(Options.DataDirectory);
        if (folderLock is null)
        {
            Console.Error.WriteLine(DataFolderLock.AlreadyRunningMessage(Options.DataDirectory));
            return ExitAlreadyRunning;
        }
        EngineLog.WriteToStdout = true;
        Starting?.Invoke(this);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The font is rasterised (with the country table's characters) while the window opens.
        var fonts = Task.Run(() => FontSet.Prepare(fontFile, Countries.All.Values));
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Options.Width, Options.Height, WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            fonts.Result.Dispose();
            Console.Error.WriteLine("Quenzel could not open its window on this display.");
            return ExitNoDisplay;
        }
        using var signals = CloseOnSignals();
        try
        {
            return RunWindow(script, fonts.Result);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // The input script and the font, each refused in one line when it is past its limit; a script that cannot be
    // read or parsed is refused too, a font that cannot be read leaves text to the built-in one.
    private int? ReadOptionFiles(out InputScript? script, out FontFile fontFile)
    {
        script = null;
        fontFile = null!;
        if (Options.InputScriptPath is { } scriptPath)
        {
            try
            {
                script = InputScript.Load(scriptPath);
            }
            catch (FileTooLargeException e)
            {
                return Refuse("--input-script: " + e.Message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                return Refuse($"Input script \"{scriptPath}\" cannot be used: {e.Message}");
            }
        }
        try
        {
            fontFile = FontSet.Read(Options.FontPath ?? Path.Combine(Options.ContentRoot, FontRelativePath));
        }
        catch (FileTooLargeException e)
        {
            return Refuse("--font: " + e.Message);
        }
        return null;
    }

    private static int Refuse(string line)
    {
        Console.Error.WriteLine(line);
        return ExitError;
    }

    /// <summary>Lets go of the data folder (after the backend has stopped, so it is covered too).</summary>
    public void Dispose()
    {
        folderLock?.Dispose();
        folderLock = null;
    }

    private int RunWindow(InputScript? script, PreparedFonts preparedFonts)
    {
        // Escape belongs to the game (text fields, pop-ups), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(OptionParsers.MinWindowSide, OptionParsers.MinWindowSide);
        var fonts = FontSet.Load(preparedFonts);
        var renderer = new RaylibRenderer(fonts);
        var audio = RaylibAudio.Open();
        var runtime = new EngineRuntime(new EngineOptions
        {
            DataDirectory = Options.DataDirectory,
            ContentRoot = Options.ContentRoot,
            TimeProvider = TimeProvider.System,
            Renderer = renderer,
            Audio = audio,
            Input = new RaylibInput(script),
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
        });
        Runtime = runtime;
        runtime.Ui.TextMeasurer = fonts;
        var exit = ExitOk;
        try
        {
            EngineStarted?.Invoke(runtime);
            if (!LoadFirstScene(runtime)) return exit = ExitError;
            FirstSceneLoaded?.Invoke(runtime);
            RunFrames(runtime, script);
            runtime.Quit();
            Stopping?.Invoke(runtime);
        }
        catch (Exception e)
        {
            EngineLog.Error("The program stopped on an error: " + e);
            exit = ExitError;
        }
        finally
        {
            // Dispose quits first when the loop did not, so the preferences are saved on every way out.
            runtime.Dispose();
            renderer.Dispose();
            audio.Dispose();
        }
        return exit;
    }

    private void RunFrames(EngineRuntime runtime, InputScript? script)
    {
        var pacer = new FramePacer(Time.Provider);
        var appState = new AppStateTracker();
        var captureEveryFrame = Options.ScreenshotPath is not null && Options.Frames is null;
        var started = Time.Provider.GetTimestamp();
        while (!closeRequested && !Raylib.WindowShouldClose() && !runtime.HasQuit)
        {
            runtime.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
            runtime.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
            appState.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), runtime);
            var dt = pacer.Wait(Time.TargetFrameRate);
            Raylib.BeginDrawing();
            runtime.Frame(FramesDrawn == 0 ? 1.0 / FramePacer.DefaultFrameRate : dt);
            FramesDrawn++;
            var last = Options.Frames is { } n && FramesDrawn >= n;
            if (Options.ScreenshotPath is { } shot && (last || captureEveryFrame)) Screenshot.Save(shot);
            foreach (var scripted in script?.ScreenshotsAt(FramesDrawn) ?? []) Screenshot.Save(scripted);
            Raylib.EndDrawing();
            if (FramesDrawn == 1) LogFirstFrame(started);
            FrameDrawn?.Invoke(runtime, FramesDrawn);
            if (last) break;
        }
    }

    private static void LogFirstFrame(long loopStarted) =>
        EngineLog.Log($"First frame drawn {ProgramStart.Elapsed.TotalMilliseconds:F0} ms after start ({Time.Provider.GetElapsedTime(loopStarted).TotalMilliseconds:F0} ms in the frame loop).");

    private bool LoadFirstScene(EngineRuntime runtime)
    {
        var path = Options.Scene ?? LobbyScenePath;
        if (path == DemoScenePath)
        {
            DemoScene.Build();
            return true;
        }
        var root = ContentPaths.RealPath(Options.ContentRoot) ?? Path.GetFullPath(Options.ContentRoot);
        var file = ContentPaths.FileInside(root, path, ".json", "Scene", out var refused);
        if (refused) return false;
        if (file is null)
        {
            EngineLog.Error($"Scene \"{path}\" was not found under {root}.");
            return false;
        }
        runtime.Scenes.LoadNow(path);
        return runtime.Scenes.ActiveScene.Path == path;
    }

    // Ctrl+C, a polite kill and a closed terminal close the window the normal way, so quit runs and the preferences are saved.
    private Detach? CloseOnSignals()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsBrowser()) return null;
        var list = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            list.Add(PosixSignalRegistration.Create(signal, ctx =>
            {
                ctx.Cancel = true;
                RequestClose();
            }));
        return new Detach(() =>
        {
            foreach (var r in list) r.Dispose();
        });
    }
}
