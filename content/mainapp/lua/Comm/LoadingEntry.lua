-- Component script of the loading page's "Script" object. The loading page activates it once its cover has faded
-- away; it then loads the scene stored under "nextAppSceneName", waits until that scene is up, fades the loading
-- page out and removes it (the page survives scene loads, so removing it is this script's job). A sub app's scene
-- lives in the app's archive, as do the home app's own game scenes (Define.homeScenes): they are registered here,
-- and an app that is not installed sends the user home.
-- A LuaComponent requires this file as a class table and calls New once per component.
require("Define")
local AppSwitch = require("Comm/AppSwitch")
local Strings = require("Comm/Strings")
local SubApps = require("Comm/SubApps")

local LoadingEntry = {}
LoadingEntry.__index = LoadingEntry

-- The page stays up at least this long, so that a quick switch does not flicker.
local ShortestSeconds = 0.3
local FadeSeconds = 0.25

function LoadingEntry.New()
    return setmetatable({}, LoadingEntry)
end

--- Awake hands over the component's object; its parent is the loading page "[MainAppLoading]", whose label
--- it fills in the device's language.
function LoadingEntry:Awake(obj)
    self.page = obj.Transform.Parent.SceneObject
    self.page.Transform:Find("Text").SceneObject:GetComponent(typeof(Text)).Value = Strings.Get("loading")
end

function LoadingEntry:Start()
    print("mainapp: LoadingEntry started")
    StartCoroutine(function() self:Run() end)
end

function LoadingEntry:Run()
    local target = SQLite.Instance:GetValue(Define.storeTable, Define.nextSceneKey, "")
    if target == "" then target = Define.mainScene end
    print("mainapp: loading " .. target)
    Wait.Seconds(ShortestSeconds)

    if Define.homeScenes[target] then AppSwitch.RegisterScene(target, Define.homeScenes[target]) end
    local app = SubApps.FindByScene(target)
    if app then
        if not AppUpdateAndDownloader.Instance:IsAppIsInstalled(app.key) then
            print("mainapp: " .. app.key .. " is not installed; back to the main page")
            AppSwitch.GoHome()
            return
        end
        AppSwitch.RegisterScene(app.scene, app.archive)
    end
    local scenes = GameEngine.Current.Scenes
    if not scenes:LoadScene(target) then
        -- Unknown scene: the scene manager logs it; going home beats staying on this page.
        AppSwitch.GoHome()
        return
    end
    Wait.Until(function() return scenes.ActiveScene.Name == target end)
    Wait.Frame()

    local group = self.page:GetComponent(typeof(CanvasGroup)) or self.page:AddComponent(typeof(CanvasGroup))
    local time = GameEngine.Current.Time
    local started = time.Time
    while EngineObject.IsAlive(group) and group.Alpha > 0 do
        group.Alpha = 1 - math.min((time.Time - started) / FadeSeconds, 1)
        Wait.Frame()
    end
    if EngineObject.IsAlive(self.page) then SceneObject.Destroy(self.page) end
end

return LoadingEntry
