namespace Quenzel.Platform.AndroidHost;

/// <summary>An exception thrown on the Java side of a call, such as a class that cannot be found.</summary>
public class JavaException(string javaClassName, string message) : Exception(javaClassName + ": " + message)
{
    public const string ClassNotFound = "java.lang.ClassNotFoundException";
    public const string NoSuchMethod = "java.lang.NoSuchMethodError";
    public const string NoSuchField = "java.lang.NoSuchFieldError";

    /// <summary>The Java exception's class, such as "java.lang.ClassNotFoundException".</summary>
    public string JavaClassName { get; } = javaClassName;
}
