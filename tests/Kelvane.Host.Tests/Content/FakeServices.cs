/*
 * One object implements all three service interfaces, so Install can put the same instance into
 * the three ContentServices slots, replacing what was there. Tests set the properties as answers
 * and read the lists afterwards; the lists keep call order and are not cleared here.
 */
using Kelvane.Content;

namespace Kelvane.Host.Tests.Content;

/// <summary>Scripted SDK answers that record what content code sent.</summary>
public sealed class FakeServices : IInternalServices, IAnalyticsEvents, INativeActivity
{
    public bool TestMode { get; set; }

    public bool InChina { get; set; }

    public string ServerList { get; set; } = "";

    public List<string> Toasts { get; } = [];

    /// <summary>
    /// The overload called decides which field is set: Label or Map, with the other null.
    /// </summary>
    public List<(string Name, Dictionary<string, string>? Map, string? Label)> Events { get; } = [];

    public List<bool> CanShowAd { get; } = [];

    public bool isTestMode() => TestMode;

    public bool isInCN() => InChina;

    public string getMainAppUrls() => ServerList;

    public void makeToast(string message) => Toasts.Add(message);

    public void SendEvent(string action, string label) => Events.Add((action, null, label));

    /// <summary>
    /// The map is copied, so later changes by the caller do not alter the record.
    /// </summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> map) =>
        Events.Add((eventName, new Dictionary<string, string>(map), null));

    public void setCanShowAd(bool canShow) => CanShowAd.Add(canShow);

    public FakeServices Install()
    {
        ContentServices.Internal = this;
        ContentServices.Analytics = this;
        ContentServices.Activity = this;
        return this;
    }
}
