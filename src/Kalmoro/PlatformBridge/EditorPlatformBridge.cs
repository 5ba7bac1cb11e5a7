namespace Kalmoro;

/// <summary>The bridge of every platform without a native host to tell: nothing to do.</summary>
public class EditorPlatformBridge : IPlatformBridge
{
    public Task Init() => Task.CompletedTask;
}
