namespace Kalmoro;

/// <summary>Tells the native host, once during start-up, that the client library is ready.</summary>
public interface IPlatformBridge
{
    Task Init();
}
