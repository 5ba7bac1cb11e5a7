using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>
/// The analytics service's app and its dependency check. On a desktop every dependency is present; a test
/// replaces <see cref="DependencyCheck"/> to hold the check open or make it fail.
/// </summary>
public sealed class AnalyticsApp
{
    private static readonly Func<Task<DependencyStatus>> AllAvailable = () => Task.FromResult(DependencyStatus.Available);
    private static AnalyticsApp? defaultInstance;
    private static int checkCount;

    static AnalyticsApp() => StaticReset.Register(() =>
    {
        DependencyCheck = AllAvailable;
        defaultInstance = null;
        Interlocked.Exchange(ref checkCount, 0);
    });

    private AnalyticsApp(string name) => Name = name;

    public string Name { get; }

    /// <summary>What a check answers; available at once unless a test says otherwise.</summary>
    public static Func<Task<DependencyStatus>> DependencyCheck { get; set; } = AllAvailable;

    /// <summary>How many checks were started.</summary>
    public static int CheckCount => Volatile.Read(ref checkCount);

    public static AnalyticsApp DefaultInstance => defaultInstance ??= new AnalyticsApp("[DEFAULT]");

    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Interlocked.Increment(ref checkCount);
        return DependencyCheck();
    }
}
