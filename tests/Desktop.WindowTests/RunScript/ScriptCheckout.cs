namespace Quenzel.Desktop.WindowTests.RunScript;

/// <summary>
/// A copy of the checkout's run.sh in a temporary checkout (its path has a space), run with a PATH that holds only
/// the tools it needs and a stand-in for dotnet. The stand-in notes each call and behaves as the files in its
/// control folder say; what it publishes is a small program that prints the folder it runs from and, once let go,
/// the scene file of its own build.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class ScriptCheckout : IDisposable
{
    // Present in the control folder, each changes what the stand-in does.
    public const string CompileError = "compile-error";
    public const string NoNetwork = "no-network";
    public const string NoAotPackage = "no-aot-package";
    public const string NoReadyToRunPackage = "no-r2r-package";
    public const string LinkError = "link-error";
    public const string HoldPublish = "hold-publish";
    /// <summary>A program started with --hold waits while this is present.</summary>
    public const string HoldGame = "hold-game";

    private static readonly string[] Tools =
    [
        "sh", "dirname", "find", "head", "sort", "cmp", "grep", "awk", "mkdir", "date", "mv", "rm", "ln", "readlink",
        "flock", "cat", "sleep", "wc", "chmod", "mktemp",
    ];

    private readonly TempFolder folder = new("quenzel run-sh ");

    public ScriptCheckout()
    {
        Directory.CreateDirectory(Checkout);
        File.Copy(Path.Combine(RepositoryRoot, "run.sh"), Script);
        File.SetUnixFileMode(Script, File.GetUnixFileMode(Script) | UnixFileMode.UserExecute);
        WriteSource("src/Desktop/Program.cs", "// the program\n");
        WriteSource("Directory.Build.props", "<Project />\n");
        Directory.CreateDirectory(Control);
        Directory.CreateDirectory(TempDir);
        Directory.CreateDirectory(Bin);
        foreach (var tool in Tools) File.CreateSymbolicLink(Path.Combine(Bin, tool), FindOnPath(tool));
        WriteExecutable(Path.Combine(Bin, "dotnet"), StubDotnet);
        // Only looked for, never run: what the ahead-of-time build links and strips with.
        foreach (var tool in CCompiler) WriteExecutable(Path.Combine(Bin, tool), "#!/bin/sh\nexit 0\n");
    }

    private static string[] CCompiler => ["gcc", "objcopy"];

    public string Checkout => Path.Combine(folder.Path, "check out");

    public string Script => Path.Combine(Checkout, "run.sh");

    public string Control => Path.Combine(folder.Path, "stub");

    /// <summary>The TMPDIR the script and the stand-in run with.</summary>
    public string TempDir => Path.Combine(folder.Path, "tmp");

    public string Link => Path.Combine(Checkout, "artifacts", "desktop");

    public string BuildsDir => Path.Combine(Checkout, "artifacts", "desktop-builds");

    private string Bin => Path.Combine(folder.Path, "bin");

    /// <summary>The stand-in's calls, one line of arguments each.</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            var file = Path.Combine(Control, "calls");
            return File.Exists(file) ? File.ReadAllLines(file) : [];
        }
    }

    public IReadOnlyList<string> Publishes => [.. Calls.Where(c => c.StartsWith("publish", StringComparison.Ordinal))];

    /// <summary>The build folders present, by name.</summary>
    public IReadOnlyList<string> Builds =>
        Directory.Exists(BuildsDir) ? [.. Directory.GetDirectories(BuildsDir).Select(Path.GetFileName).Order().Cast<string>()] : [];

    /// <summary>Takes the C compiler and objcopy off the script's PATH.</summary>
    public void RemoveCCompiler()
    {
        foreach (var tool in CCompiler) File.Delete(Path.Combine(Bin, tool));
    }

    public void Set(string flag, string text = "") => File.WriteAllText(Path.Combine(Control, flag), text);

    public void Clear(string flag) => File.Delete(Path.Combine(Control, flag));

    /// <summary>A source file more: the next start builds again.</summary>
    public void AddSource() => WriteSource($"src/Desktop/Added{Calls.Count}.cs", "// a new source\n");

    private void WriteSource(string relative, string text)
    {
        var path = Path.Combine(Checkout, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public ScriptRun Start(params string[] args)
    {
        var environment = new Dictionary<string, string>
        {
            ["PATH"] = Bin,
            ["TMPDIR"] = TempDir,
            ["QUENZEL_STUB"] = Control,
        };
        return ScriptRun.Start(Script, Checkout, environment, args);
    }

    /// <summary>Runs the script to its end.</summary>
    public ScriptRun Run(params string[] args)
    {
        var run = Start(args);
        run.WaitForExit();
        return run;
    }

    public void RunToSuccess()
    {
        using var run = Run();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Both}");
    }

    public void Dispose() => folder.Dispose();

    private static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "run.sh")) && File.Exists(Path.Combine(dir.FullName, "Quenzel.slnx"))) return dir.FullName;
            }
            throw new DirectoryNotFoundException("run.sh was not found above " + AppContext.BaseDirectory);
        }
    }

    private static string FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, tool);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"{tool} is not on PATH; the run.sh tests need it.");
    }

    private static void WriteExecutable(string path, string text)
    {
        File.WriteAllText(path, text);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    // Compiles as the SDK prints: each error as it comes, then all again in the summary. The published program
    // reads its scene through the folder it started from, as the game's base folder is fixed at its start.
    private const string StubDotnet = """
        #!/bin/sh
        stub=$QUENZEL_STUB
        case $1 in
          *.dll) program=$1; shift; exec sh "$program" "$@" ;;
        esac
        echo "$*" >>"$stub/calls"
        aot=true; r2r=false
        case " $* " in *" -p:PublishAot=false "*) aot=false ;; esac
        case " $* " in *" -p:PublishReadyToRun=true "*) r2r=true ;; esac
        compile() {
          [ -f "$stub/compile-error" ] || return 0
          cat "$stub/compile-error"; echo; echo "Build FAILED."; echo; cat "$stub/compile-error"
          echo "    0 Warning(s)"; echo "    3 Error(s)"
          exit 1
        }
        restore() {
          [ ! -f "$stub/no-network" ] || { echo "/c/Desktop.csproj : error NU1301: Unable to load the service index for source https://packages.invalid/index.json."; exit 1; }
          ! $aot || [ ! -f "$stub/no-aot-package" ] || { echo "/c/Desktop.csproj : error NU1101: Unable to find package runtime.linux-x64.ILCompiler."; exit 1; }
          ! $r2r || [ ! -f "$stub/no-r2r-package" ] || { echo "/c/Desktop.csproj : error NU1101: Unable to find package Crossgen2.linux-x64."; exit 1; }
        }
        # A build restores first, and a publish builds first, unless told not to.
        case " $* " in *" --no-restore "* | *" --no-build "*) ;; *) [ "$1" = restore ] || restore ;; esac
        case $1 in
          restore) restore ;;
          build) compile ;;
          publish)
            case " $* " in *" --no-build "*) ;; *) compile ;; esac
            while [ -f "$stub/hold-publish" ]; do sleep 0.05; done
            if $aot; then
              command -v gcc >/dev/null || { echo "/sdk/Native.targets(316,5): error : Platform linker ('clang' or 'gcc') not found in PATH."; exit 1; }
              [ ! -f "$stub/link-error" ] || { echo "/sdk/Native.targets(380,5): error MSB3073: The command \"gcc\" exited with code 1."; exit 1; }
            fi
            out=
            while [ $# -gt 0 ]; do [ "$1" = -o ] && out=$2; shift; done
            mkdir -p "$out/Content"
            echo "scene of build $(wc -l <"$stub/calls")" >"$out/Content/scene.txt"
            if $aot; then program=$out/Quenzel.Desktop; else program=$out/Quenzel.Desktop.dll; fi
            cat >"$program" <<'EOF'
        #!/bin/sh
        here=$(cd "$(dirname "$0")" && pwd -P)
        echo "started from $here with $*"
        if [ "${1-}" = --hold ]; then while [ -f "$QUENZEL_STUB/hold-game" ]; do sleep 0.05; done; fi
        cat "$here/Content/scene.txt"
        EOF
            chmod +x "$program"
            ;;
        esac
        exit 0
        """;
}
