/*
 * Asks the internal-services class whether the user has rated and has it open links, sharing that
 * adapter's service.
 */
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>Rating prompts and store links.</summary>
[LuaBound]
public sealed class RateToolScript
{
    public const string IsRate = "isRate";
    public const string OpenUrlMethod = "openUrl";

    private readonly NativeService _sdk = QVXInternalAdapter.Instance.Service;

    public bool HasRated() => _sdk.Get(IsRate, false);

    /// <summary>
    /// Takes a full link despite its name, and makes the same call as OpenUrl.
    /// </summary>
    public void RateForID(string link) => _sdk.Call(OpenUrlMethod, link);

    public void OpenUrl(string link) => _sdk.Call(OpenUrlMethod, link);
}
