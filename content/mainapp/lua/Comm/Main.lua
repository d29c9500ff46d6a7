-- Entry script of the home app: the host runs "Comm/Main.lua" and then calls the global function Main.
--
-- Main runs every time a Lua state starts: once during the launch (the launch page's luaCom object starts Lua
-- after the update check), and again on each return to the home app, since the loading page then closes the old
-- state. Only the launch has a loading bar to finish; on a return the loading page goes on by itself.
require("Define")
local AppInfo = require("Comm/AppInfo")
local AppSwitch = require("Comm/AppSwitch")

-- The launch controller fills the bar's first half while it checks for updates; this script owns the rest.
local BarSeconds = 0.5

--- The launch page's slider (the "LoadingBar" object of the "Launch" template), or nil.
local function LaunchSlider()
    local bar = SceneObject.Find("LoadingBar")
    local slider = bar and bar.Transform:Find("Slider")
    return slider and slider.SceneObject:GetComponent(typeof(Slider))
end

--- Moves the bar from where the controller left it to the end, then opens the main page.
local function FinishLaunch()
    local slider = LaunchSlider()
    if slider then
        -- The controller's own move to the middle takes 0.2 s; start from wherever it is then.
        Wait.Seconds(0.2)
        local from = slider.Value
        local time = GameEngine.Current.Time
        local started = time.Time
        local t = 0
        repeat
            t = math.min((time.Time - started) / BarSeconds, 1)
            slider.Value = from + (1 - from) * t
            Wait.Frame()
        until t >= 1
    end
    AppSwitch.GoHome()
end

function Main()
    print("mainapp: Main started, version " .. AppInfo.versionText)
    -- The hub's alerts follow the device's language, as the home app's own texts do (Comm/Strings).
    PluginManager.Instance.supportLocalization = true
    if GameEngine.Current.Scenes.ActiveScene.Name == Define.launchScene then
        StartCoroutine(FinishLaunch)
    end
    return true
end
