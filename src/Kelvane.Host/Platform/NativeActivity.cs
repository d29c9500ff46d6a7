using Kelvane.Content;
using Kelvane.Engine.JavaCalls;

namespace Kelvane;

/// <summary>The phone SDK's activity object and its ready notice; nothing happens off the phone platforms.</summary>
public sealed class NativeActivity : INativeActivity
{
    public static NativeActivity Instance { get; } = new();

    public void setCanShowAd(bool canShow) => Call("setCanShowAd", canShow);

    /// <summary>Calls a method on the current activity.</summary>
    public static void Call(string method, params object?[] args)
    {
        if (!NativeService.OnPhone) return;
        JavaClass.CurrentActivity.Call(method, args);
    }

    /// <summary>Calls the ready notice, which starts the SDK's network check. Failures reach the caller.</summary>
    public static void SendReadyNotice()
    {
        if (!NativeService.OnPhone) return;
        new JavaClass(ReadyNotice.JavaClass).GetStatic<JavaObject>("instance")!.Call(ReadyNotice.Ready);
    }
}
