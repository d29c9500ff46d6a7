using System.Globalization;
using Kelvane.Engine.JavaCalls;
using static Kelvane.DeviceSdk.Services.JavaArgs;

namespace Kelvane.DeviceSdk.Services;

/// <summary>
/// "com.common.android.permission.PermissionHelper": "requestPermissions"(request code, permission bits) is
/// answered with "onPermissionGranted" or, when it asks for a bit of the settings' denied ones,
/// "onPermissionDenied"; the text of either is the request code.
/// </summary>
internal static class PermissionService
{
    public static JavaMethodTable Create(DeviceSdk sdk) =>
        new JavaMethodTable(JavaNames.Permission)
            .OnVoid(JavaNames.SetReceiverName, a => sdk.PermissionReceiver.Register(String(a, 0)))
            .OnVoid("requestPermissions", a =>
            {
                int code = Int(a, 0), bits = Int(a, 1);
                var granted = (bits & sdk.Settings.deniedPermissions) == 0;
                sdk.Engine.Log.Info($"DeviceSdk>> permissions {bits} (request {code}) {(granted ? "granted" : "denied")}");
                sdk.PermissionReceiver.Send(granted ? "onPermissionGranted" : "onPermissionDenied",
                    code.ToString(CultureInfo.InvariantCulture));
            });
}
