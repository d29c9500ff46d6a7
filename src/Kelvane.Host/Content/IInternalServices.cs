namespace Kelvane.Content;

/// <summary>
/// The internal-services calls that content code makes into the phone SDK wrapper. Off the phone platforms every
/// call does nothing and returns its default (false, an empty text).
/// </summary>
public interface IInternalServices
{
    /// <summary>The SDK runs in test mode: test servers, "test/" paths.</summary>
    bool isTestMode();

    /// <summary>The device is in the China region: only the regional server is used.</summary>
    bool isInCN();

    /// <summary>The server list JSON handed out by the SDK, or an empty text.</summary>
    string getMainAppUrls();

    void makeToast(string message);
}
