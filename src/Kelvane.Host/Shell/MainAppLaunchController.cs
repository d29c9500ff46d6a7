using System.Collections;
using Kelvane.Content;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Tweens;
using Kelvane.Engine.UI;

namespace Kelvane;

/// <summary>
/// Stage two of the launch, on the launch page: shows the loading bar, waits for the phone SDK's network check,
/// brings the home app up to date when online, and finally activates <see cref="luaCom"/>, which starts Lua.
/// <see cref="luaCom"/> is activated exactly once on every path (editor, offline, no update, failure).
/// </summary>
public sealed class MainAppLaunchController : Behaviour
{
    private const float TallScreen = 1.95f;

    /// <summary>Inactive at start; activating it starts the Lua side.</summary>
    public SceneObject? luaCom;

    /// <summary>Holds the loading bar; its child "Text" carries the percentage.</summary>
    public CanvasGroup? loadingBarGroup;

    public Slider? slider;

    private Text? progressText;
    private float _currentPro;
    private readonly float _maxPro = 0.5f;
    private int _updatePasses;
    private bool _luaStarted;

    /// <summary>The highest progress accepted so far (never above the middle of the bar).</summary>
    public float CurrentProgress => _currentPro;

    protected override void Start() => StartRoutine(FirstFrame());

    private IEnumerator FirstFrame()
    {
        slider?.OnValueChanged.AddListener(OnSliderValueChange);
        progressText = loadingBarGroup?.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is not null) canvas.WorldCamera = Camera.Main;
        if (loadingBarGroup is not null)
        {
            loadingBarGroup.SceneObject.SetActive(true);
            loadingBarGroup.Alpha = 0f;
        }
        var platform = Engine.Platform;
        var scaler = GetComponentInParent<CanvasScaler>();
        if (scaler is not null && (float)platform.ScreenHeight / platform.ScreenWidth > TallScreen)
            scaler.ReferenceResolution = new System.Numerics.Vector2(720, 1280);
        yield return new WaitForSeconds(0.1f);
        if (progressText is not null)
        {
            progressText.SceneObject.SetActive(true);
            progressText.Value = "0 %";
        }
        if (platform.IsEditor)
        {
            Engine.Log.Warning("#### launch (editor) s2_1: launch ctrl(cs) >  ####");
            loadingBarGroup?.FadeTo(1f, 0.25f);
            UpdateProgress(0.5f, 10f);
            Engine.Log.Warning("#### launch (editor) s2_2: launch ctrl(cs) >  ####");
            StartLua();
            yield break;
        }
        loadingBarGroup?.FadeTo(1f, 0.25f);
        InitLoad();
    }

    /// <summary>Allows updates, takes the test mode from the SDK and waits for its network check.</summary>
    public void InitLoad()
    {
        AppConst.UpdateMode = true;
        var hub = PluginManager.Instance;
        AppConst.DebugMode = hub.internalSDk.isTestMode();
        hub.AddNetworkCheckCallBack(OnNetworkReady);
    }

    /// <summary>Moves the bar forward to <paramref name="pro"/> over <paramref name="time"/> seconds; never back.</summary>
    public void UpdateProgress(float pro, float time)
    {
        if (pro <= _currentPro) return;
        _currentPro = Math.Min(pro, _maxPro);
        Engine.Log.Info("c# UpdateProgress");
        if (slider is null) return;
        slider.KillTweens();
        var bar = slider;
        Tween.To(() => bar.Value, v => bar.Value = v, pro, time).SetTarget(bar);
    }

    /// <summary>Writes the bar's percentage: the whole part of value x 100 and " %".</summary>
    public void OnSliderValueChange(float value)
    {
        Engine.Log.Error("c# OnSliderValueChange");
        if (progressText is not null) progressText.Value = (int)(value * 100) + " %";
    }

    private void OnNetworkReady(string message)
    {
        if (!PluginManager.Instance.netAvailable)
        {
            Engine.Log.Warning("#### launch (device-offline) s2_1: launch ctrl(cs) >  ####");
            UpdateProgress(0.5f, 0.2f);
            StartLua();
            return;
        }
        Engine.Log.Warning("#### launch (device-network) s2_1: launch ctrl(cs) > update mainapp  ####");
        var updater = AppUpdateAndDownloader.Instance;
        updater.OnProgress = OnUpdateProgress;
        updater.OnComplete = OnUpdateComplete;
        updater.OnNoUpdate = OnNoUpdate;
        updater.OnFail = OnUpdateFail;
        _updatePasses = 1;
        updater.UpdateGame(AppUpdateAndDownloader.MAINAPP, -1);
    }

    private void OnUpdateProgress(float p)
    {
        Engine.Log.Warning("#### launch (device-network) s2: launch ctrl(cs) > update progress  ####" + p);
        UpdateProgress(p * 0.5f, 0.2f);
    }

    /// <summary>A completed update is checked once more; a second completion goes on as "no update".</summary>
    private void OnUpdateComplete(string app)
    {
        Engine.Log.Warning("#### launch (device-network) s2: launch ctrl(cs) > complete  ####");
        if (_updatePasses >= 2)
        {
            OnNoUpdate();
            return;
        }
        Engine.Log.Warning("#### launch (device-network) s2_2: launch ctrl(cs) > update mainapp 2 ####");
        _updatePasses++;
        AppUpdateAndDownloader.Instance.UpdateGame(AppUpdateAndDownloader.MAINAPP, -1);
    }

    private void OnNoUpdate()
    {
        Engine.Log.Warning("#### launch (device-network) s2: launch ctrl(cs) > no update  ####");
        UpdateProgress(0.5f, 0.2f);
        ClearUpdaterCallbacks();
        StartLua();
    }

    private void OnUpdateFail(string app)
    {
        Engine.Log.Warning("#### launch (device-network) s2: launch ctrl(cs) > fail  ####");
        ClearUpdaterCallbacks();
        AppUpdateAndDownloader.Instance.CancelDownload();
        UpdateProgress(0.5f, 0.2f);
        StartLua();
    }

    private static void ClearUpdaterCallbacks()
    {
        var updater = AppUpdateAndDownloader.Instance;
        updater.OnProgress = null;
        updater.OnComplete = null;
        updater.OnNoUpdate = null;
        updater.OnFail = null;
    }

    private void StartLua()
    {
        if (_luaStarted) return;
        _luaStarted = true;
        luaCom?.SetActive(true);
    }
}
