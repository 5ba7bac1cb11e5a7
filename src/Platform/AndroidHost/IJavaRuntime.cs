namespace Quenzel.Platform.AndroidHost;

/// <summary>
/// The calls the client library makes into the Android (JNI) runtime: open a class by its fully qualified
/// name, read a static field, call static and instance methods, and release each reference it was given.
/// </summary>
public interface IJavaRuntime
{
    JavaObject FindClass(string className);

    JavaObject GetStaticObjectField(JavaObject javaClass, string fieldName);

    JavaObject CallStaticObjectMethod(JavaObject javaClass, string methodName, params object?[] args);

    JavaObject CallObjectMethod(JavaObject target, string methodName, params object?[] args);

    void CallVoidMethod(JavaObject target, string methodName, params object?[] args);

    /// <summary>Frees the reference; the object must not be used afterwards.</summary>
    void Release(JavaObject reference);
}
