/*
 * Sends permission requests to the Java side, which answers later through callbacks.
 */
using A = Kelvane.QVXPermissionAdapter;
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>Runtime permission requests; answers arrive as "onPermissionGranted" or "onPermissionDenied".</summary>
[LuaBound]
public sealed class RuntimePermissionScript
{
    private readonly NativeService _sdk = A.Instance.Service;

    /// <summary>
    /// The receiver is named on construction, before a request can be made, so answers have an
    /// object to go to.
    /// </summary>
    public RuntimePermissionScript(string receiverName) => _sdk.Call(A.SetReceiverName, receiverName);

    public void requestRuntimePermissions(int requestCode, int permissions) =>
        _sdk.Call(A.RequestPermissions, requestCode, permissions);
}
