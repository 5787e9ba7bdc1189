namespace Zantor.Platform.Device;

/// <summary>
/// The device side of an Android build: Java objects reached by method name. No host of this
/// repository runs on Android; the Android platform class is written against this interface and
/// its rules are checked with a fake.
/// </summary>
public interface IJavaBridge
{
    /// <summary>Makes the calling thread known to the Java VM before its first call.</summary>
    void AttachCurrentThread();

    /// <summary>The current activity of the player.</summary>
    IJavaObject GetCurrentActivity();

    /// <summary>Calls a static method of a Java class that returns an object (for instance a singleton getter).</summary>
    IJavaObject CallStaticObject(string className, string method, params object?[] args);
}

/// <summary>One Java object. Arguments go over as Java ints, floats, booleans and strings.</summary>
public interface IJavaObject
{
    /// <summary>Calls a method without result.</summary>
    void Call(string method, params object?[] args);

    /// <summary>Calls a method with a result: bool, int, float, string or byte[] (null for a Java null).</summary>
    T? Call<T>(string method, params object?[] args);
}
