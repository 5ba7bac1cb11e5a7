using Quenzel.Desktop.Startup;

namespace Quenzel.Desktop.Tests.Unit;

public sealed class BackendCommandTests
{
    private static readonly string Assembly = Path.Combine(AppContext.BaseDirectory, "Quenzel.Desktop.dll");

    [Theory]
    // The program's own executable starts itself: the published build has no assembly beside it.
    [InlineData("/opt/game/Quenzel.Desktop", "/opt/game/Quenzel.Desktop", false)]
    [InlineData("C:/game/Quenzel.Desktop.exe", "C:/game/Quenzel.Desktop.exe", false)]
    // The runtime's host runs the assembly again, the same host first.
    [InlineData("/usr/share/dotnet/dotnet", "/usr/share/dotnet/dotnet", true)]
    // Anything else (a test runner, no path at all) goes through the host on the path.
    [InlineData("/usr/lib/testhost", "dotnet", true)]
    [InlineData("/opt/game/Quenzel", "dotnet", true)]
    [InlineData(null, "dotnet", true)]
    public void TheBackendChildIsStartedAsTheProgramThisProcessRuns(string? self, string file, bool throughAssembly)
    {
        var (command, prefix) = BackendProcess.ProgramCommand(self);
        Assert.Equal(file, command);
        Assert.Equal(throughAssembly ? [Assembly] : [], prefix);
    }
}
