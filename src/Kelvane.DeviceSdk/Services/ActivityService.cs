using Kelvane.Engine.JavaCalls;
using static Kelvane.DeviceSdk.Services.JavaArgs;

namespace Kelvane.DeviceSdk.Services;

/// <summary>The current activity: "quitGame" quits the engine; "setCanShowAd" is noted (the stand-in never shows ads by itself).</summary>
internal static class ActivityService
{
    public const string ClassName = "com.common.android.Activity";

    public static JavaMethodTable Create(DeviceSdk sdk) =>
        new JavaMethodTable(ClassName)
            .OnVoid("quitGame", _ =>
            {
                sdk.Engine.Log.Info("DeviceSdk>> quitGame: the program quits");
                sdk.Engine.Quit();
            })
            .OnVoid("setCanShowAd", a =>
            {
                sdk.CanShowAdOnItsOwn = Bool(a, 0);
                sdk.Engine.Log.Info($"DeviceSdk>> setCanShowAd {sdk.CanShowAdOnItsOwn}");
            });
}
