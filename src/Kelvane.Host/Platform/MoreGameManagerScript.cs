/*
 * Forwards each call by method name to one NativeService, which does nothing off the phone
 * platforms and turns SDK failures into defaults. Callers therefore need no platform check or
 * error handling: commands return quietly and path getters answer with an empty string.
 */
using A = Kelvane.QVXMoreGamesAdapter;
using Kelvane.Engine.Scripting;

namespace Kelvane;

/// <summary>The more-games (cross-promotion) service: button art, promoted icons, shows and clicks.</summary>
[LuaBound]
public sealed class MoreGameManagerScript
{
    private readonly NativeService _sdk = A.Instance.Service;

    public void setReceiverName(string name) => _sdk.Call(A.SetReceiverName, name);

    public string getButtonImagePath() => _sdk.Get(A.GetButtonImagePath, "");

    public string getDefaultAppIconPath() => _sdk.Get(A.GetDefaultAppIconPath, "");

    public string getFirstAppIconPath() => _sdk.Get(A.GetFirstAppIconPath, "");

    public string getSmallButtonImagePath() => _sdk.Get(A.GetSmallButtonImagePath, "");

    /// <summary>The promoted apps' icon paths (the SDK's comma-separated answer, empty pieces dropped); null for none.</summary>
    public List<string>? getIconsPath()
    {
        // An empty answer covers no icons, a failed call and a non-phone platform alike; all three
        // become null.
        var answer = _sdk.Get(A.GetIconsPath, "");
        if (string.IsNullOrEmpty(answer)) return null;
        // For example, "a.png,,b.png" gives two paths, while "," gives none and so returns null.
        // Spaces around a piece are kept.
        var paths = answer.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
        return paths.Count == 0 ? null : paths;
    }

    public void show(int animation) => _sdk.Call(A.Show, animation);

    public void refresh() => _sdk.Call(A.Init);

    public void clickedMoreGameButton(int index) => _sdk.Call(A.ClickedMoreGameButton, index);

    public void moreGameIconChanged(int index) => _sdk.Call(A.MoreGameIconChanged, index);
}
