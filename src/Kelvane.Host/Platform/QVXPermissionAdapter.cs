/*
 * Names the two permission methods on the Java side and holds the service object through which
 * RuntimePermissionScript calls them.
 */
namespace Kelvane;

/// <summary>The Java method names of the runtime-permission class.</summary>
public sealed class QVXPermissionAdapter
{
    public const string JavaClass = "com.common.android.permission.PermissionHelper";
    public const string SetReceiverName = "setReceiverName";
    public const string RequestPermissions = "requestPermissions";

    public static QVXPermissionAdapter Instance { get; } = new();

    public NativeService Service { get; } = new(JavaClass);
}
