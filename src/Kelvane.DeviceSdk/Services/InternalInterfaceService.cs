/*
 * Answers the game's calls for device services through one table of handlers built over a single
 * service object. Facts come from the device settings, alerts and toasts go to the screen, and the
 * user data, rating and notification state live in fields that start from the settings. Calls
 * answered by a callback post it through the internal receiver, which drops it with a warning
 * while its name is empty, so "setReceiverName" has to come first. Links, album, microphone and
 * analytics work is passed on to the SDK's other objects.
 */
using Kelvane.DeviceSdk.Support;
using Kelvane.Engine.JavaCalls;
using static Kelvane.DeviceSdk.Services.JavaArgs;

namespace Kelvane.DeviceSdk.Services;

/// <summary>
/// "com.common.android.InternalInterfaceManager": device facts from the settings, dialogs and toasts as overlays,
/// links through the checked opener, user data kept in memory (never logged), the album folder, the microphone
/// check, and answers to the internal receiver for the calls that have one.
/// </summary>
internal sealed class InternalInterfaceService
{
    public const string NetworkAlertText = "No network connection. Please check your network settings.";

    private readonly DeviceSdk _sdk;
    /// <summary>
    /// This and the two flags below are working copies: handlers change them in memory and do not
    /// write them back to the settings, so a newly created service starts from the settings again.
    /// </summary>
    private string _userData;
    private bool _rated;
    private bool _notifications;

    private InternalInterfaceService(DeviceSdk sdk)
    {
        _sdk = sdk;
        _userData = sdk.Settings.userData;
        _rated = sdk.Settings.rated;
        _notifications = sdk.Settings.notificationsAllowed;
    }

    public static JavaMethodTable Create(DeviceSdk sdk)
    {
        // The handlers capture this one instance, which keeps it alive with the table and lets a
        // change made by one call, such as "updateUserData", show in the next.
        var service = new InternalInterfaceService(sdk);
        var table = new JavaMethodTable(JavaNames.Internal);
        service.AddScreen(table);
        service.AddFacts(table);
        service.AddLinksAndSharing(table);
        service.AddAccount(table);
        service.AddAlbumAndMicrophone(table);
        return table;
    }

    private Kelvane.Engine.Logging.EngineLog Log => _sdk.Engine.Log;

    private Settings.DeviceSettings Settings => _sdk.Settings;

    private ServiceReceiver Receiver => _sdk.InternalReceiver;

    private void AddScreen(JavaMethodTable table) => table
        .OnVoid(JavaNames.SetReceiverName, a => Receiver.Register(String(a, 0)))
        .OnVoid("popAlertDialog", a => Alert(String(a, 0)))
        .OnVoid("showNetworkAlertDlg", _ => Alert(NetworkAlertText))
        .OnVoid("makeToast", a =>
        {
            // The log line gets the text through LogText.Safe, while the toast gets it as passed.
            Log.Info($"DeviceSdk>> toast: {LogText.Safe(String(a, 0))}");
            _sdk.Screen.ShowToast(String(a, 0));
        })
        .OnVoid("showLoadingView", _ => _sdk.Screen.LoadingVisible = true)
        .OnVoid("closeLoadingView", _ => _sdk.Screen.LoadingVisible = false)
        .OnVoid("showMoreGame", _ => Log.Info("DeviceSdk>> showMoreGame: the more-games wall is not shown on the desktop"))
        .OnVoid("doNewsBlast", _ =>
        {
            Log.Info("DeviceSdk>> doNewsBlast: no news on the desktop");
            // Sent although nothing was opened, so that the receiver still learns how its request
            // ended.
            Receiver.Send("NBViewDidNotShow", "");
        })
        .OnVoid("goAddAccountSetting", _ => NothingToOpen("goAddAccountSetting"))
        .OnVoid("goNetworkSetting", _ => NothingToOpen("goNetworkSetting"))
        .OnVoid("goNotificationSetting", _ => NothingToOpen("goNotificationSetting"));

    /// <summary>
    /// Two notification answers differ here: "isSystemNotificationAvailable" reports the fixed
    /// setting, while "getUserNotificationStatus" reports the flag that the enable and disable
    /// calls change.
    /// </summary>
    private void AddFacts(JavaMethodTable table) => table
        .On("checkNetworkAvailable", _ => Settings.online)
        .On("isTablet", _ => Settings.tablet)
        .On("isDebug", _ => Settings.testMode)
        .On("isCN", _ => Settings.china)
        .On("getAppName", _ => Settings.appName)
        .On("getAppIconPath", _ => _sdk.SettingsPath(Settings.appIconPath))
        .On("densityScale", _ => Settings.densityScale)
        .On("getFreeSpace", _ => FreeMegabytes())
        .On("getAppStoreCode", _ => Settings.storeCode)
        .On("getAppStoreName", _ => Settings.storeName)
        .On("getPrivacyUrl", _ => Settings.privacyUrl)
        .On("getTermOfUseUrl", _ => Settings.termsOfUseUrl)
        .On("getContactUsUrl", _ => Settings.contactUsUrl)
        .On("getMainAppDynamicUrls", _ => Settings.serverList)
        .On("getCommonKeyValue", _ => Settings.commonValue)
        .On("getCommonKeyValueByIndex", a =>
        {
            var index = Int(a, 0);
            // An index outside the array gives "" instead of throwing: with two values, 0 and 1
            // return them, and -1 or 2 return "".
            return index >= 0 && index < Settings.commonValues.Length ? Settings.commonValues[index] : "";
        })
        .On("getCountryCode", _ => Settings.country)
        .OnVoid("listAssetFiles", a => Log.Info($"DeviceSdk>> listAssetFiles {LogText.Safe(String(a, 0))} ({Int(a, 1)})"))
        .OnVoid("endSession", _ => Log.Info("DeviceSdk>> endSession"))
        .OnVoid("checkAppVersion", _ => Receiver.Send("OnNeedUpgradeVersion", Settings.needUpgrade ? "true" : "false"))
        .On("isSystemNotificationAvailable", _ => Settings.notificationsAllowed)
        .On("getUserNotificationStatus", _ => _notifications)
        .OnVoid("enableNotification", _ => _notifications = true)
        .OnVoid("disableNotificaton", _ => _notifications = false)
        .OnVoid("inAppMsgTriggerEvent", a =>
            _sdk.Analytics.Record("inAppMsgTriggerEvent", w => w.WriteString("event", String(a, 0)), String(a, 0)))
        .OnVoid("recordCustomException", a =>
        {
            // Read up front, so a missing argument throws before anything is logged or written.
            string name = String(a, 0), message = String(a, 1), trace = String(a, 2);
            _sdk.Analytics.Record("recordCustomException", w =>
            {
                w.WriteString("name", name);
                w.WriteString("message", message);
                w.WriteString("stackTrace", trace);
            }, $"{name}: {message}");
        });

    private void AddLinksAndSharing(JavaMethodTable table) => table
        .On("isRate", _ => _rated)
        .OnVoid("rateUs", _ => Rate("rateUs"))
        .OnVoid("rateUsInApp", _ => Rate("rateUsInApp"))
        .OnVoid("openUrl", a => _sdk.Open("openUrl", String(a, 0)))
        .OnVoid("openUrlInAPP", a => _sdk.Open("openUrlInAPP", String(a, 0)))
        .OnVoid("go2MarketDetail", _ =>
        {
            // The store page is empty by default, so this case is normal and ends in a warning,
            // not in an attempt to open nothing.
            if (Settings.marketUrl.Length == 0) Log.Warning("DeviceSdk>> go2MarketDetail: no store page is set; nothing is opened.");
            else _sdk.Open("go2MarketDetail", Settings.marketUrl);
        })
        .OnVoid("sendMailByIntent", a =>
            Log.Info($"DeviceSdk>> sendMailByIntent \"{LogText.Safe(String(a, 0))}\": mail is not sent from the desktop"))
        .OnVoid("sendEmailAndFilePic", a =>
        {
            // Argument 1 is the text and argument 2 the image path, of which just the emptiness is
            // checked. The outcome comes from the settings alone.
            Log.Info($"DeviceSdk>> share \"{LogText.Safe(String(a, 1))}\" with {(String(a, 2).Length > 0 ? "an image" : "no image")}: " +
                     (Settings.shareSucceeds ? "reported as shared" : "reported as failed"));
            Receiver.Send(Settings.shareSucceeds ? "OnShareSuccessed" : "OnShareFailed", "");
        });

    private void AddAccount(JavaMethodTable table) => table
        .On("getUserData", _ => _userData)
        .On("getUserId", _ => Settings.userId)
        .OnVoid("updateUserData", a => _userData = String(a, 0))
        .OnVoid("userDataSync", _ => Receiver.Send("OnUserDataIsReady", _userData))
        .On("isAccountLoggedin", _ => Settings.accountLoggedIn)
        .OnVoid("dataManualRestore", a =>
        {
            // The stored id must not be empty, or an empty request would match the default empty
            // id. With id "u1" and some user data, "u1" restores and "u2" fails; with no user
            // data, "u1" fails too.
            var known = Settings.userId.Length > 0 && String(a, 0) == Settings.userId && _userData.Length > 0;
            Log.Info($"DeviceSdk>> dataManualRestore: {(known ? "restored" : "no data for that user")}");
            if (known) Receiver.Send("OnRestoreUserDataSuccessfully", _userData);
            else Receiver.Send("OnRestoreUserDataFailed", "no user data for that user id");
        });

    private void AddAlbumAndMicrophone(JavaMethodTable table) => table
        .On("getSdCardPath", _ => _sdk.Album.Folder)
        .OnVoid("refreshDCIM", a => Log.Info($"DeviceSdk>> refreshDCIM {LogText.Safe(String(a, 0))}"))
        .OnVoid("selectImageFromAlbum", _ =>
        {
            var image = _sdk.Album.FirstImage();
            Log.Info(image is null ? "DeviceSdk>> selectImageFromAlbum: the album has no image" : $"DeviceSdk>> selectImageFromAlbum: {image}");
            // An empty text tells the receiver that no image was picked; otherwise it gets an
            // object with the file's full path under "path", escaped by the JSON writer.
            Receiver.Send("OnPickImageFinished", image is null ? "" : JsonText.Object(w => w.WriteString("path", image)));
        })
        .OnVoid("startToCheckMicrophone", _ => _sdk.Microphone.Start())
        .OnVoid("stopCheckingMicrophone", _ => _sdk.Microphone.Stop());

    private void Alert(string message)
    {
        Log.Info($"DeviceSdk>> alert: {LogText.Safe(message)}");
        _sdk.Screen.ShowAlert(message);
    }

    private void Rate(string method)
    {
        // Nothing is opened or asked; from here on "isRate" answers true for this service.
        _rated = true;
        Log.Info($"DeviceSdk>> {method}: counted as rated");
    }

    private void NothingToOpen(string method) => Log.Info($"DeviceSdk>> {method}: there are no such settings on the desktop");

    /// <summary>
    /// Free space, in units of 1024 * 1024 bytes, on the drive that holds the data directory, or
    /// the current directory when that is empty.
    /// </summary>
    private int FreeMegabytes()
    {
        try
        {
            var root = Path.GetPathRoot(Path.GetFullPath(_sdk.DataDirectory.Length > 0 ? _sdk.DataDirectory : "."));
            // The cap is applied to the long before the cast, so a huge drive gives int.MaxValue
            // and not an overflowed number. 5,368,709,120 free bytes give 5120.
            return (int)Math.Min(int.MaxValue, new DriveInfo(root ?? "/").AvailableFreeSpace / (1024 * 1024));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A drive that cannot be queried counts as full, so the caller gets a number and not
            // an exception.
            return 0;
        }
    }
}
