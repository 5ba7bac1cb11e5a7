using Quenzel.Desktop.Startup;

namespace Quenzel.Desktop.Tests.Unit;

public sealed class BackendCommandTests
{
    private const string Runtime = "/usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.0/";
    private static readonly string Assembly = Path.Combine(AppContext.BaseDirectory, "Quenzel.Desktop.dll");

    [Theory]
    // The program's own executable starts itself, whatever its file is called: the published build has no assembly beside it.
    [InlineData("/opt/game/Quenzel.Desktop", true, "/opt/game/Quenzel.Desktop", false)]
    [InlineData("C:/game/Quenzel.Desktop.exe", true, "C:/game/Quenzel.Desktop.exe", false)]
    [InlineData("/opt/game/quenzel", true, "/opt/game/quenzel", false)]
    [InlineData("/home/me/bin/dotnet", true, "/home/me/bin/dotnet", false)]
    // The runtime's host runs the assembly again, the same host first.
    [InlineData("/usr/share/dotnet/dotnet", true, "/usr/share/dotnet/dotnet", true)]
    [InlineData("/usr/share/dotnet/dotnet", false, "/usr/share/dotnet/dotnet", true)]
    // Inside another program (a test runner) or with no path at all, the host on the path runs the assembly.
    [InlineData("/usr/lib/testhost", false, "dotnet", true)]
    [InlineData(null, true, "dotnet", true)]
    public void TheBackendChildIsStartedAsTheProgramThisProcessRuns(string? self, bool entryIsProgram, string file, bool throughAssembly)
    {
        var (command, prefix) = BackendProcess.ProgramCommand(self, entryIsProgram, Runtime);
        Assert.Equal(file, command);
        Assert.Equal(throughAssembly ? [Assembly] : [], prefix);
    }
}
