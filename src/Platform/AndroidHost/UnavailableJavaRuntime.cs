namespace Quenzel.Platform.AndroidHost;

/// <summary>The runtime of a process that does not run inside an Android host: every call fails plainly.</summary>
public sealed class UnavailableJavaRuntime : IJavaRuntime
{
    private static PlatformNotSupportedException Missing() => new("There is no Android runtime in this process.");

    public JavaObject FindClass(string className) => throw Missing();

    public JavaObject GetStaticObjectField(JavaObject javaClass, string fieldName) => throw Missing();

    public JavaObject CallStaticObjectMethod(JavaObject javaClass, string methodName, params object?[] args) => throw Missing();

    public JavaObject CallObjectMethod(JavaObject target, string methodName, params object?[] args) => throw Missing();

    public void CallVoidMethod(JavaObject target, string methodName, params object?[] args) => throw Missing();

    public void Release(JavaObject reference)
    {
    }
}
