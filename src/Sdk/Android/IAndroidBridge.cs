namespace Velmarsh.Sdk.Android;

/// <summary>
/// The way into the app's Android side: classes found by name, their static fields, and calls of
/// methods by name with arguments. Where the app has no Android side (the desktop build) nothing
/// is found, so callers end up calling nothing.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>A class of the Android side by its full name; none where there is no such class or no Android side.</summary>
    IAndroidObject? GetClass(string className);
}

/// <summary>A class or an object of the Android side.</summary>
public interface IAndroidObject
{
    /// <summary>The value of a static field that holds an object; none when there is none.</summary>
    IAndroidObject? GetStatic(string field);

    /// <summary>Calls a method by name with the given arguments (numbers, texts, bools).</summary>
    void Call(string method, params object?[] args);
}
