/*
 * Imitates a Java runtime with text: each reference is a handle mapped to a description, and each
 * call compares descriptions to decide its result. The path that succeeds gets the host class
 * through FindClass or "forName", reads the activity from the player class, casts it with the host
 * class and calls "onSdkReady" on the result. Other lookups and calls on live references throw a
 * JavaException. A reference stays live until Release, and one lock guards the handles and the
 * recorded lists.
 */
using Quenzel.Platform.AndroidHost;

namespace Quenzel.Engine.Testing;

/// <summary>
/// A scriptable Android host for tests: the engine player's class with its running activity, the class
/// "java.lang.Class" with "forName" and "cast", and the host activity with "onSdkReady". It records every
/// call and every release, so a test sees what the bridge obtained and gave back.
/// </summary>
public sealed class FakeAndroidHost : IJavaRuntime
{
    public const string JavaLangClass = "java.lang.Class";
    public const string CurrentActivityField = "currentActivity";

    /// <summary>
    /// Guards the live map, both lists and the handle counter. The list properties copy under it,
    /// so a result a test holds does not change with later calls.
    /// </summary>
    private readonly Lock gate = new();
    private readonly Dictionary<long, string> live = [];
    private readonly List<string> released = [];
    private readonly List<string> calls = [];
    private long nextHandle;
    private int sdkReadyCalls;

    public FakeAndroidHost(string playerClassName = AndroidHost.DefaultPlayerClassName,
        string hostActivityClassName = AndroidHost.DefaultHostActivityClassName)
    {
        PlayerClassName = playerClassName;
        HostActivityClassName = hostActivityClassName;
    }

    public string PlayerClassName { get; }

    public string HostActivityClassName { get; }

    /// <summary>Whether the host activity's class can be found; false scripts a build without it.</summary>
    public bool HostClassPresent { get; set; } = true;

    /// <summary>Whether the host activity offers "onSdkReady".</summary>
    public bool HasOnSdkReady { get; set; } = true;

    /// <summary>
    /// Read without the lock, since the counter is raised by an interlocked increment.
    /// </summary>
    public int SdkReadyCalls => Volatile.Read(ref sdkReadyCalls);

    /// <summary>Each call as "Operation target member".</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (gate) return [.. calls];
        }
    }

    /// <summary>What was released, in release order.</summary>
    public IReadOnlyList<string> Released
    {
        get
        {
            lock (gate) return [.. released];
        }
    }

    /// <summary>References handed out and not yet released.</summary>
    public IReadOnlyList<string> Live
    {
        get
        {
            lock (gate) return [.. live.Values];
        }
    }

    public JavaObject FindClass(string className)
    {
        // Recorded before the outcome is known, so failed lookups show up in Calls too.
        Record("FindClass " + className);
        if (className == PlayerClassName || className == JavaLangClass || (HostClassPresent && className == HostActivityClassName))
            return New("class " + className);
        throw new JavaException(JavaException.ClassNotFound, className);
    }

    public JavaObject GetStaticObjectField(JavaObject javaClass, string fieldName)
    {
        // Describing comes before recording, so a released reference throws
        // InvalidOperationException and leaves no entry in Calls.
        var target = Describe(javaClass);
        Record("GetStaticObjectField " + target + " " + fieldName);
        if (target == "class " + PlayerClassName && fieldName == CurrentActivityField)
            return New("activity");
        throw new JavaException(JavaException.NoSuchField, target + "." + fieldName);
    }

    public JavaObject CallStaticObjectMethod(JavaObject javaClass, string methodName, params object?[] args)
    {
        var target = Describe(javaClass);
        Record("CallStaticObjectMethod " + target + " " + methodName);
        // Matches exactly one non-null string argument; any other argument list ends in
        // NoSuchMethod, while an unknown class name gives ClassNotFound.
        if (target == "class " + JavaLangClass && methodName == "forName" && args is [string name])
        {
            if (HostClassPresent && name == HostActivityClassName)
                return New("class " + name);
            throw new JavaException(JavaException.ClassNotFound, name);
        }
        throw new JavaException(JavaException.NoSuchMethod, target + "." + methodName);
    }

    public JavaObject CallObjectMethod(JavaObject target, string methodName, params object?[] args)
    {
        var text = Describe(target);
        Record("CallObjectMethod " + text + " " + methodName);
        // The argument must itself be live: a released one throws from Describe, and a live one
        // that is not the plain activity gives NoSuchMethod.
        if (text == "class " + HostActivityClassName && methodName == "cast" && args is [JavaObject activity]
            && Describe(activity) == "activity")
            return New("activity as " + HostActivityClassName);
        throw new JavaException(JavaException.NoSuchMethod, text + "." + methodName);
    }

    public void CallVoidMethod(JavaObject target, string methodName, params object?[] args)
    {
        var text = Describe(target);
        Record("CallVoidMethod " + text + " " + methodName);
        // The uncast "activity" is refused here, so a caller that skips the cast gets
        // NoSuchMethod.
        if (text == "activity as " + HostActivityClassName && methodName == "onSdkReady" && args.Length == 0 && HasOnSdkReady)
        {
            Interlocked.Increment(ref sdkReadyCalls);
            return;
        }
        throw new JavaException(JavaException.NoSuchMethod, text + "." + methodName);
    }

    public void Release(JavaObject reference)
    {
        lock (gate)
        {
            // Handles are not reused, so a second release of the same reference finds no entry and
            // throws.
            if (!live.Remove(reference.Handle, out var text))
                throw new InvalidOperationException("A reference was released twice or never handed out.");
            released.Add(text);
        }
    }

    private JavaObject New(string description)
    {
        lock (gate)
        {
            // Each result gets a new handle, even for a class found before: two FindClass calls
            // for one name give handles 1 and 2, both listed in Live and each needing its own
            // release.
            var handle = ++nextHandle;
            live.Add(handle, description);
            return new JavaObject(this, handle);
        }
    }

    private string Describe(JavaObject reference)
    {
        lock (gate)
        {
            // The runtime is compared as well because every instance numbers its handles from 1,
            // so another instance's handle could match an entry here.
            if (reference.Runtime != this || !live.TryGetValue(reference.Handle, out var text))
                throw new InvalidOperationException("The reference is not live in this runtime.");
            return text;
        }
    }

    private void Record(string call)
    {
        lock (gate) calls.Add(call);
    }
}
