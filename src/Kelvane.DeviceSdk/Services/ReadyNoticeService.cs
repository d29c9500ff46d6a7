using Kelvane.Engine.JavaCalls;

namespace Kelvane.DeviceSdk.Services;

/// <summary>
/// "com.common.android.utils.QnSDK": "ready" starts the network check, answered with "OnNetworkIsReady" ("true"
/// or "false" from the settings) on a later frame, after the settings' delay, to the hub's receiver.
/// </summary>
internal static class ReadyNoticeService
{
    public static JavaMethodTable Create(DeviceSdk sdk) =>
        new JavaMethodTable(JavaNames.ReadyNotice)
            .OnVoid("ready", _ =>
            {
                var answer = sdk.Settings.online ? "true" : "false";
                sdk.Engine.Log.Info($"DeviceSdk>> ready notice: the network answer is {answer}");
                // A message sent now arrives in the next frame; only a delay needs a timer.
                var delay = sdk.Settings.networkCheckDelay;
                if (delay > 0) sdk.Timers.After(delay, () => sdk.HubReceiver.Send("OnNetworkIsReady", answer));
                else sdk.HubReceiver.Send("OnNetworkIsReady", answer);
            });
}
