/*
 * Opens the news panel through a NativeService, so the call does nothing off phones.
 */
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>The SDK's news blast panel.</summary>
[LuaBound]
public sealed class NewsBlastScript
{
    private readonly NativeService _sdk = QVXInternalAdapter.Instance.Service;

    public void StartNews() => _sdk.Call(QVXInternalAdapter.DoNewsBlast);
}
