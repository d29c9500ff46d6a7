/*
 * Answers the cross-promotion calls from local settings, without any download. Image getters turn
 * configured paths into device paths, "show" and "init" reply at once through the service's own
 * receiver, and the click and icon-change calls are just logged. The receiver needs a name from
 * "setReceiverName" before either reply can be delivered.
 */
using Kelvane.Engine.JavaCalls;
using static Kelvane.DeviceSdk.Services.JavaArgs;

namespace Kelvane.DeviceSdk.Services;

/// <summary>
/// "com.common.android.moregame.MoreGames": the cross-promotion art from the settings (file paths), "show"
/// answered with "OnMoreGameDidAppear" and "init" with "OnMoreGameDownloadImagesFinished" (the art is local).
/// </summary>
internal static class MoreGamesService
{
    public static JavaMethodTable Create(DeviceSdk sdk)
    {
        var settings = sdk.Settings.moreGames;
        var log = sdk.Engine.Log;
        // Blank entries are dropped before paths are resolved, and the list is rebuilt on each
        // call. Icons "a.png", "" and "b.png" give two paths, joined by a comma in "getIconsPath".
        string[] Icons() => [.. settings.icons.Where(i => i.Length > 0).Select(sdk.SettingsPath)];
        return new JavaMethodTable(JavaNames.MoreGames)
            .OnVoid(JavaNames.SetReceiverName, a => sdk.MoreGamesReceiver.Register(String(a, 0)))
            .On("getButtonImagePath", _ => sdk.SettingsPath(settings.buttonImage))
            .On("getSmallButtonImagePath", _ => sdk.SettingsPath(settings.smallButtonImage))
            .On("getDefaultAppIconPath", _ => sdk.SettingsPath(settings.defaultAppIcon))
            .On("getFirstAppIconPath", _ => Icons().FirstOrDefault() ?? "")
            .On("getIconsPath", _ => string.Join(",", Icons()))
            .OnVoid("show", a =>
            {
                // Reading the argument here means a missing animation number throws before the
                // callback is sent.
                log.Info($"DeviceSdk>> more games shown (animation {Int(a, 0)})");
                sdk.MoreGamesReceiver.Send("OnMoreGameDidAppear", "");
            })
            .OnVoid("init", _ => sdk.MoreGamesReceiver.Send("OnMoreGameDownloadImagesFinished", ""))
            .OnVoid("clickedMoreGameButton", a => log.Info($"DeviceSdk>> more games button clicked, app {Int(a, 0)}"))
            .OnVoid("moreGameIconChanged", a => log.Info($"DeviceSdk>> more games icon {Int(a, 0)} on show"));
    }
}
