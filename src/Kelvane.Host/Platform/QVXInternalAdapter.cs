/*
 * Lists the Java method names for dialogs, user data, notifications, store details and other
 * device services, beside the one service object bound to their class. A caller picks a name and
 * passes it to Instance.Service with the arguments. RateToolScript uses this same service with two
 * further names that it declares itself, so the list here is not the full set of methods called on
 * the class.
 */
namespace Kelvane;

/// <summary>The Java method names of the internal-services class, and the service they are called on.</summary>
public sealed class QVXInternalAdapter
{
    public const string JavaClass = "com.common.android.InternalInterfaceManager";
    public const string SetReceiverName = "setReceiverName";
    /// <summary>
    /// The hub's alerts pass GetLocalization(key) to the wrapper's method of this name, so a key
    /// without a text gives an empty message.
    /// </summary>
    public const string PopAlertDialog = "popAlertDialog";
    public const string ShowNetworkAlertDlg = "showNetworkAlertDlg";
    public const string CheckNetworkAvailable = "checkNetworkAvailable";
    public const string IsTablet = "isTablet";
    public const string ShowMoreGame = "showMoreGame";
    public const string DoNewsBlast = "doNewsBlast";
    public const string RefreshDCIM = "refreshDCIM";
    public const string GetSdCardPath = "getSdCardPath";
    public const string GetAppIconPath = "getAppIconPath";
    public const string GetAppName = "getAppName";
    /// <summary>
    /// In test mode Report calls the wrapper's method of this name in place of sending analytics
    /// and recording the exception.
    /// </summary>
    public const string MakeToast = "makeToast";
    public const string ListAssetFiles = "listAssetFiles";
    public const string DensityScale = "densityScale";
    public const string RateUs = "rateUs";
    public const string RateUsInApp = "rateUsInApp";
    public const string SendMailByIntent = "sendMailByIntent";
    /// <summary>
    /// ShareControllerScript sends its four share methods through the wrapper's method of this
    /// name; only ShareToEmail supplies a subject, the other three pass an empty one.
    /// </summary>
    public const string SendEmailAndFilePic = "sendEmailAndFilePic";
    public const string EndSession = "endSession";
    public const string ShowLoadingView = "showLoadingView";
    public const string CloseLoadingView = "closeLoadingView";
    public const string GetUserData = "getUserData";
    public const string GetUserId = "getUserId";
    public const string UpdateUserData = "updateUserData";
    public const string UserDataSync = "userDataSync";
    public const string DataManualRestore = "dataManualRestore";
    public const string IsAccountLoggedin = "isAccountLoggedin";
    public const string GoAddAccountSetting = "goAddAccountSetting";
    public const string GoNetworkSetting = "goNetworkSetting";
    public const string IsSystemNotificationAvailable = "isSystemNotificationAvailable";
    public const string GetUserNotificationStatus = "getUserNotificationStatus";
    public const string EnableNotification = "enableNotification";
    /// <summary>
    /// The spelling is part of the name sent to Java; correcting it on this side alone would ask
    /// for a different method.
    /// </summary>
    public const string DisableNotificaton = "disableNotificaton";
    public const string GoNotificationSetting = "goNotificationSetting";
    public const string GetFreeSpace = "getFreeSpace";
    public const string OpenUrlInAPP = "openUrlInAPP";
    public const string IsDebug = "isDebug";
    public const string CheckAppVersion = "checkAppVersion";
    public const string Go2MarketDetail = "go2MarketDetail";
    /// <summary>
    /// Report splits the logged text at its first colon before calling the wrapper's method of this
    /// name: "IOException: disk full" gives the name "IOException" and the message "disk full",
    /// with the full stack trace as third argument.
    /// </summary>
    public const string RecordCustomException = "recordCustomException";
    public const string IsCN = "isCN";
    public const string GetAppStoreCode = "getAppStoreCode";
    public const string GetAppStoreName = "getAppStoreName";
    public const string GetPrivacyUrl = "getPrivacyUrl";
    public const string GetTermOfUseUrl = "getTermOfUseUrl";
    public const string GetContactUsUrl = "getContactUsUrl";
    public const string SelectImageFromAlbum = "selectImageFromAlbum";
    public const string GetMainAppDynamicUrls = "getMainAppDynamicUrls";
    public const string InAppMsgTriggerEvent = "inAppMsgTriggerEvent";
    public const string GetCommonKeyValue = "getCommonKeyValue";
    public const string GetCommonKeyValueByIndex = "getCommonKeyValueByIndex";
    public const string GetCountryCode = "getCountryCode";
    public const string StartToCheckMicrophone = "startToCheckMicrophone";
    public const string StopCheckingMicrophone = "stopCheckingMicrophone";

    /// <summary>
    /// Created once by the type initializer, which the runtime runs under a lock, so users of
    /// Instance share one Service. Constructing another adapter would make a second service for the
    /// same class.
    /// </summary>
    public static QVXInternalAdapter Instance { get; } = new();

    public NativeService Service { get; } = new(JavaClass);
}
