/*
 * Relays requests to the phone SDK through one NativeService, naming each function by a key from
 * the adapter. Call sends a request without a result, while Get returns the SDK's answer or the
 * fallback given as its second argument. Callbacks go to the object named by ReceiverName, which
 * the album code in this class also uses for its own save messages. A few members at the end never
 * reach the SDK: hasNotch works from the engine's screen size, and the rest are empty or return
 * constants.
 */
using Kelvane.Content;
using Kelvane.Engine;
using A = Kelvane.QVXInternalAdapter;
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>
/// The internal services of the phone SDK (dialogs, toasts, rating, mail, notifications, device facts), one
/// operation per SDK function. Off the phone platforms every operation does nothing and returns its default.
/// </summary>
[LuaBound]
public sealed partial class InternalSDKManagerScript : IInternalServices
{
    private readonly NativeService _sdk = A.Instance.Service;

    /// <summary>
    /// Field initializers run before this body, so _sdk is ready for the call that registers the
    /// name.
    /// </summary>
    public InternalSDKManagerScript(string receiverName)
    {
        ReceiverName = receiverName;
        setReceiverNameForInternal(receiverName);
    }

    /// <summary>The scene object that receives this service's callbacks.</summary>
    public string ReceiverName { get; private set; }

    /// <summary>
    /// The parser keeps no state between calls, so this one instance can serve repeated use.
    /// </summary>
    public ExceptionParser exceptionParser { get; } = new();

    /// <summary>
    /// Updates both holders of the name: the property, read when saveToAlbum reports its result,
    /// and the SDK. Changing only one would send the two kinds of callback to different objects.
    /// </summary>
    public void setReceiverNameForInternal(string name)
    {
        ReceiverName = name;
        _sdk.Call(A.SetReceiverName, name);
    }

    public void popAlertDialog(string message) => _sdk.Call(A.PopAlertDialog, message);

    public void showNetworkAlert() => _sdk.Call(A.ShowNetworkAlertDlg);

    public bool checkNetworkAvailable() => _sdk.Get(A.CheckNetworkAvailable, false);

    public bool isTablet() => _sdk.Get(A.IsTablet, false);

    public void showMoreGames() => _sdk.Call(A.ShowMoreGame);

    public void doNewsBlast() => _sdk.Call(A.DoNewsBlast);

    /// <summary>
    /// saveToAlbum calls this with the full path, and only after the file has been written.
    /// </summary>
    public void refreshDCIM(string path) => _sdk.Call(A.RefreshDCIM, path);

    /// <summary>
    /// The empty fallback matters to saveToAlbum: with no root folder it writes nothing and reports
    /// "OnSaveImageFailed".
    /// </summary>
    public string getSDCardPath() => _sdk.Get(A.GetSdCardPath, "");

    public string getAppIconPath() => _sdk.Get(A.GetAppIconPath, "");

    public string getAppName() => _sdk.Get(A.GetAppName, "");

    public void makeToast(string message) => _sdk.Call(A.MakeToast, message);

    public void listAssetFiles(string path, int depth) => _sdk.Call(A.ListAssetFiles, path, depth);

    /// <summary>
    /// The fallback is 0, not 1, so a caller that divides by the scale must check for zero first.
    /// </summary>
    public float densityScale() => _sdk.Get(A.DensityScale, 0f);

    public void rateUs() => _sdk.Call(A.RateUs);

    public void startAutoRateUs() => _sdk.Call(A.RateUsInApp);

    public void sendEmail(string subject, string body) => _sdk.Call(A.SendMailByIntent, subject, body);

    public void sendEmailAndFilePic(string subject, string message, string imagePath) =>
        _sdk.Call(A.SendEmailAndFilePic, subject, message, imagePath);

    public void endSession() => _sdk.Call(A.EndSession);

    public void showLoadingView() => _sdk.Call(A.ShowLoadingView);

    public void removeLoadingView() => _sdk.Call(A.CloseLoadingView);

    public string getUserData() => _sdk.Get(A.GetUserData, "");

    public string getUserID() => _sdk.Get(A.GetUserId, "");

    /// <summary>Hands the user data JSON to the SDK; always reports success, as the SDK answers later.</summary>
    public bool setUserData(string json)
    {
        _sdk.Call(A.UpdateUserData, json);
        return true;
    }

    public void dataSyncForAndroid() => _sdk.Call(A.UserDataSync);

    public void dataSyncByUserid(string userId) => _sdk.Call(A.DataManualRestore, userId);

    public bool isAccountAvailable() => _sdk.Get(A.IsAccountLoggedin, false);

    public void goAccountSetting() => _sdk.Call(A.GoAddAccountSetting);

    public void goNetworkSetting() => _sdk.Call(A.GoNetworkSetting);

    public bool isSysNotificationEnabled() => _sdk.Get(A.IsSystemNotificationAvailable, false);

    public bool isUserNotificationEnabled() => _sdk.Get(A.GetUserNotificationStatus, false);

    /// <summary>
    /// The flag chooses between two SDK functions and is not itself sent as an argument.
    /// </summary>
    public void switchNotificationStatus(bool on) => _sdk.Call(on ? A.EnableNotification : A.DisableNotificaton);

    public void goToNotificationSettings() => _sdk.Call(A.GoNotificationSetting);

    public int getFreeSpaceSize() => _sdk.Get(A.GetFreeSpace, 0);

    public void openUrlInApp(string url) => _sdk.Call(A.OpenUrlInAPP, url);

    public bool isTestMode() => _sdk.Get(A.IsDebug, false);

    public void checkVersion() => _sdk.Call(A.CheckAppVersion);

    /// <summary>
    /// The result is a constant false and says nothing about whether the store page opened.
    /// </summary>
    public bool goToAppStore()
    {
        _sdk.Call(A.Go2MarketDetail);
        return false;
    }

    /// <summary>
    /// The stack trace goes out as plain text; exceptionParser is not applied here, so a caller
    /// that wants frames must run it separately.
    /// </summary>
    public void RecordCustomException(string name, string message, string stackTrace) =>
        _sdk.Call(A.RecordCustomException, name, message, stackTrace);

    public bool isInCN() => _sdk.Get(A.IsCN, false);

    public int getAppStoreCode() => _sdk.Get(A.GetAppStoreCode, 0);

    /// <summary>
    /// Unlike the other text getters, this one falls back to a non-empty name, so testing for an
    /// empty string does not reveal a missing answer.
    /// </summary>
    public string getAppStoreName() => _sdk.Get(A.GetAppStoreName, "AppStore");

    public string getPrivacyUrl() => _sdk.Get(A.GetPrivacyUrl, "");

    public string getTermOfUseUrl() => _sdk.Get(A.GetTermOfUseUrl, "");

    public string getContactUsUrl() => _sdk.Get(A.GetContactUsUrl, "");

    /// <summary>Asks the SDK for an album image; the answer arrives as the callback "OnPickImageFinished".</summary>
    public void pickImageFromAlbum() => _sdk.Call(A.SelectImageFromAlbum);

    public string getMainAppUrls() => _sdk.Get(A.GetMainAppDynamicUrls, "");

    public void messageTriggerEvent(string eventName) => _sdk.Call(A.InAppMsgTriggerEvent, eventName);

    public string getCommonValue() => _sdk.Get(A.GetCommonKeyValue, "");

    /// <summary>
    /// The fallback comes before the SDK's own arguments in Get, so the index must stay last.
    /// </summary>
    public string getCommonValueByIndex(int index) => _sdk.Get(A.GetCommonKeyValueByIndex, "", index);

    public string getCountryCode() => _sdk.Get(A.GetCountryCode, "");

    public void startToCheckMicrophone() => _sdk.Call(A.StartToCheckMicrophone);

    public void stopCheckingMicrophone() => _sdk.Call(A.StopCheckingMicrophone);

    /// <summary>On the phone platforms: true when the screen is more than twice as long as it is wide.</summary>
    public bool hasNotch()
    {
        var platform = GameEngine.Current.Platform;
        // Screen sizes of zero or less are turned away here, which keeps both divisions below from
        // dividing by zero.
        if (!platform.IsPhone || platform.ScreenWidth <= 0 || platform.ScreenHeight <= 0) return false;
        // The cast comes before the division; whole-number division would turn 1080 / 2400 into 0.
        var ratio = (float)platform.ScreenWidth / platform.ScreenHeight;
        // Testing the ratio and its inverse covers both orientations: 2400 x 1080 and 1080 x 2400
        // both give about 2.22 and pass. Exactly 2, as with 2160 x 1080, does not.
        // CameraBannerAdjust adds extra pixels to the banner height when this is true.
        return ratio > 2f || 1f / ratio > 2f;
    }

    public void startToCheckNetwork()
    {
    }

    public void registerNotification()
    {
    }

    public void setLanguage(string language)
    {
    }

    public void SignInWithApple()
    {
    }

    public void SignInWithFacebook()
    {
    }

    public void SignInWithWeChat()
    {
    }

    public void OpenStore(string appId)
    {
    }

    /// <summary>
    /// This and the three answers below are constants, the same on a phone as elsewhere.
    /// </summary>
    public int IsSignedIn() => -1;

    public bool IsFinishedSignIn() => false;

    public bool HasInstalledApp(string appId) => false;

    public bool OpenApp(string appId) => false;
}
