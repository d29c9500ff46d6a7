using Kelvane.Engine.JavaCalls;

namespace Kelvane.DeviceSdk.Services;

/// <summary>
/// Lets one service be called from any thread: every call runs under the stand-in's one lock, which its frame
/// step and its drawing take too. (The crash report, for one, calls the SDK from whichever thread failed.)
/// </summary>
internal sealed class SerializedJavaObject(IJavaObject inner, object gate) : IJavaObject
{
    public string ClassName => inner.ClassName;

    public bool TryInvoke(string method, object?[] args, out object? result)
    {
        lock (gate) return inner.TryInvoke(method, args, out result);
    }
}
