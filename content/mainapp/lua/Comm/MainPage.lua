-- Component script of the home app's main page: the "MainPage" canvas of the scene "MainApp_MainPage".
-- A LuaComponent requires this file as a class table and calls New once per component; the methods below then
-- receive the component's events (Awake, Start, OnDestroy) with the instance first.
--
-- The page shows the "Honey" tile of the home app's own match-3 game (Game/Honey), then one tile per sub app
-- (Comm/SubApps). An installed app opens through the loading page; any other is downloaded, with a progress bar on its tile, while the apps nobody asked for yet download in the
-- background. Further: coins from a rewarded video, the more-games button, and a settings panel whose volumes are
-- kept in the key-value store. The banner needs no script: the plugin hub shows it once a scene from build index
-- 1 on (this one) is active.
require("Define")
local AppInfo = require("Comm/AppInfo")
local AppSwitch = require("Comm/AppSwitch")
local Settings = require("Comm/Settings")
local SceneFind = require("Comm/SceneFind")
local Strings = require("Comm/Strings")
local SubApps = require("Comm/SubApps")

local MainPage = {}
MainPage.__index = MainPage

local ClickSound = "Sounds/click"
local RewardCoins = 10
local MessageSeconds = 3
-- The background download waits until the page has settled, so that the first frames stay smooth.
local BackgroundDelaySeconds = 5

function MainPage.New()
    return setmetatable({ tiles = {}, downloading = nil, alive = true, messageId = 0 }, MainPage)
end

local Child, ComponentAt = SceneFind.Child, SceneFind.ComponentAt

function MainPage:Awake(obj)
    self.root = obj
    self.message = ComponentAt(obj, "Message", Text)
end

function MainPage:Start()
    ModuleManager.Instance:EnterModule("MainPage", false)
    Settings.PlayMusic("Sounds/bgm")
    self:ShowTitle()
    self:ShowLabels()
    self:ShowCoins()
    self:SetUpTiles()
    self:SetUpButtons()
    self:SetUpSettings()
    self:ShowMoreGames()
    StartCoroutine(function()
        Wait.Seconds(BackgroundDelaySeconds)
        if self.alive and not self.downloading then self:StartBackgroundDownload() end
    end)
    StartCoroutine(function() self:WatchInstalls() end)
    print("mainapp: MainPage started")
end

function MainPage:OnDestroy()
    self.alive = false
    if self.downloading then self:ReleaseUpdater() end
end

--- The title image comes from the raw files (mainappraw/ui/title.xml and .png), which the launch's update may
--- have replaced: the resource manager loads the sheet and hands over its sprites by name.
function MainPage:ShowTitle()
    local image = ComponentAt(self.root, "Title", Image)
    local sheet = ResManager.Asset("mainappraw/ui/title.xml", ResManager.AssetType.Sprites, ResManager.AssetPath.PersistentData)
    ResManager.Instance:LoadAsset(sheet, function(loaded)
        if not EngineObject.IsAlive(image) then return end
        image.Sprite = loaded.sprites.title
        image.Color = Color.White
    end)
    ComponentAt(self.root, "Version", Text).Value = AppInfo.name .. " - version " .. AppInfo.versionText
end

--- The page's fixed labels in the device's language.
function MainPage:ShowLabels()
    local labels = {
        ["Reward/Label"] = "free_coins",
        ["SettingsButton/Label"] = "settings",
        ["Settings/Panel/Heading"] = "settings",
        ["Settings/Panel/MusicLabel"] = "music",
        ["Settings/Panel/SoundLabel"] = "sound",
        ["Settings/Panel/Close/Label"] = "ok",
    }
    for path, key in pairs(labels) do ComponentAt(self.root, path, Text).Value = Strings.Get(key) end
end

--- Shows `text` under the tiles for a few seconds.
function MainPage:Say(text)
    self.messageId = self.messageId + 1
    local id = self.messageId
    self.message.Value = text
    StartCoroutine(function()
        Wait.Seconds(MessageSeconds)
        if self.alive and self.messageId == id then self.message.Value = "" end
    end)
end

--- Calls `action` when the button at `path` is clicked, after the click sound.
function MainPage:OnClick(path, action)
    local button = ComponentAt(self.root, path, Button)
    button.OnClick:AddListener(function()
        Settings.PlaySound(ClickSound)
        action()
    end)
end

---------------------------------------------------------------------------------------------------------------
-- Sub app tiles

function MainPage:SetUpTiles()
    local honey = Child(self.root, "Apps/honey")
    ComponentAt(honey, "Title", Text).Value = Strings.Get("honey")
    ComponentAt(honey, "State", Text).Value = Strings.Get("tap_to_play")
    self:OnClick("Apps/honey", function() self:OpenHoney() end)
    for _, app in ipairs(SubApps) do
        local obj = Child(self.root, "Apps/" .. app.key)
        local tile = {
            app = app,
            title = ComponentAt(obj, "Title", Text),
            state = ComponentAt(obj, "State", Text),
            progress = ComponentAt(obj, "Progress", Slider),
        }
        tile.title.Value = Strings.Get(app.key)
        self.tiles[#self.tiles + 1] = tile
        self:OnClick("Apps/" .. app.key, function() self:OnTileClicked(tile) end)
        self:RefreshTile(tile)
    end
end

--- Shows whether the tile's app is installed; a tile whose download runs is left to its progress.
function MainPage:RefreshTile(tile)
    if self.downloading == tile then return end
    tile.installed = AppUpdateAndDownloader.Instance:IsAppIsInstalled(tile.app.key)
    tile.progress.SceneObject:SetActive(false)
    tile.state.Value = Strings.Get(tile.installed and "tap_to_play" or "tap_to_download")
end

--- A background download may finish an app at any time: look again once a second.
function MainPage:WatchInstalls()
    while self.alive do
        for _, tile in ipairs(self.tiles) do self:RefreshTile(tile) end
        Wait.Seconds(1)
    end
end

function MainPage:OnTileClicked(tile)
    if self.downloading then
        self:Say(Strings.Get("wait_for_download", Strings.Get(self.downloading.app.key)))
    elseif tile.installed then
        self:OpenApp(tile.app)
    else
        self:DownloadApp(tile)
    end
end

--- Switches to the app's scene through the loading page (Comm/LoadingEntry registers it from the app's archive).
--- The Lua state is kept: the sub app's scripts run in the same state, and the way back home resets it.
function MainPage:OpenApp(app)
    ModuleManager.Instance:EnterModule(app.key, false)
    AppSwitch.Open(app.scene, false)
end

--- The match-3 game is part of the home app: its scene ships in the home app's archives and runs in this Lua state.
function MainPage:OpenHoney()
    print("mainapp: opening honey")
    AppSwitch.Open(Define.honeyScene, false)
end

---------------------------------------------------------------------------------------------------------------
-- Downloads

--- Downloads one app in the foreground with a progress bar on its tile. The app is put first in the background
--- list, and DownloadSonApp then joins that fetch: its progress and completion come to the updater's callbacks.
--- The background goes on with the other apps of the list afterwards.
function MainPage:DownloadApp(tile)
    if not PluginManager.Instance.netAvailable then
        self:Say(Strings.Get("no_network_for_download", Strings.Get(tile.app.key)))
        return
    end
    local updater = AppUpdateAndDownloader.Instance
    self.downloading = tile
    tile.progress.Value = 0
    tile.progress.SceneObject:SetActive(true)
    tile.state.Value = Strings.Get("downloading", 0)
    updater.OnProgress = function(progress)
        tile.progress.Value = progress
        tile.state.Value = Strings.Get("downloading", math.floor(progress * 100))
    end
    -- Success and failure both end the download; whether the app is installed afterwards tells them apart.
    updater.OnComplete = function() self:DownloadEnded(tile) end
    updater.OnFail = function() self:DownloadEnded(tile) end
    self:StartBackgroundDownload(tile.app.key)
    updater:DownloadSonApp(tile.app.key, tile.app.version)
end

function MainPage:DownloadEnded(tile)
    self:ReleaseUpdater()
    self:RefreshTile(tile)
    print("mainapp: download of " .. tile.app.key .. (tile.installed and " complete" or " failed"))
    self:Say(tile.installed and Strings.Get("app_ready", Strings.Get(tile.app.key)) or Strings.Get("download_failed"))
end

--- The updater's callbacks are single slots shared by everyone: give them back when done with them.
function MainPage:ReleaseUpdater()
    local updater = AppUpdateAndDownloader.Instance
    updater.OnProgress = nil
    updater.OnComplete = nil
    updater.OnFail = nil
    self.downloading = nil
end

--- Fetches every app that is not installed yet in the background, `firstKey` (optional) first. Asking again for
--- the same list in the same order keeps the running download.
function MainPage:StartBackgroundDownload(firstKey)
    if not PluginManager.Instance.netAvailable then return end
    local updater = AppUpdateAndDownloader.Instance
    local names, versions = {}, {}
    local function Add(app)
        if not updater:IsAppIsInstalled(app.key) then
            names[#names + 1] = app.key
            versions[#versions + 1] = app.version
        end
    end
    if firstKey then Add(SubApps.Find(firstKey)) end
    for _, app in ipairs(SubApps) do
        if app.key ~= firstKey then Add(app) end
    end
    if #names == 0 then return end
    -- Lua sequences pass as the host's lists.
    updater:BGDDownloadSonApp(names, versions, SubApps.downloadFlags, SubApps.archiveFolder, SubApps.rawFolder)
end

---------------------------------------------------------------------------------------------------------------
-- Coins, the rewarded video and the more-games button

function MainPage:ShowCoins()
    ComponentAt(self.root, "Coins/Value", Text).Value = tostring(PlayerInventory.Instance.Coins)
end

function MainPage:AddCoins(amount)
    PlayerInventory.Instance:AddCoins(amount)
    self:ShowCoins()
end

--- Plays a rewarded video (or, when none is ready, the hub shows a cross-promotion). The reward arrives later,
--- when the video closes; a skipped video pays nothing.
function MainPage:ShowRewardAd()
    local shown = PluginManager.Instance:ShowRewardAdOrShowCrossIfRewardNotReady(function(item, amount, skipped)
        if not self.alive then return end
        if skipped then
            self:Say(Strings.Get("video_skipped"))
        else
            self:AddCoins(amount > 0 and amount or RewardCoins)
            self:Say(Strings.Get("thanks_for_watching"))
        end
    end)
    if not shown then self:Say(Strings.Get("no_video")) end
end

--- Puts the resource "[MoreGameButton]" into the page's "MoreGames" slot; the button shows the promoted apps.
function MainPage:ShowMoreGames()
    local button = MoreGameButton.ShowMoreGameBtn()
    if not button then return end
    button.Transform:SetParent(Child(self.root, "MoreGames").Transform, false)
    ComponentAt(button, "IconButton/Label", Text).Value = Strings.Get("more")
end

function MainPage:SetUpButtons()
    self:OnClick("Reward", function() self:ShowRewardAd() end)
    self:OnClick("SettingsButton", function() self:OpenSettings() end)
end

---------------------------------------------------------------------------------------------------------------
-- Settings

function MainPage:SetUpSettings()
    self.settings = Child(self.root, "Settings")
    self.music = ComponentAt(self.settings, "Panel/Music", Slider)
    self.sound = ComponentAt(self.settings, "Panel/Sound", Slider)
    self:OnClick("Settings/Panel/Close", function() self.settings:SetActive(false) end)
    -- Music changes at once; a new sound volume is stored and played back once the finger lifts, so the user
    -- hears it without a click for every step of the drag.
    self.music.OnValueChanged:AddListener(function(volume) Settings.SetMusicVolume(volume) end)
    self.sound.OnValueChanged:AddListener(function(volume)
        Settings.SetSoundVolume(volume)
        if not Input.GetMouseButton(0) then Settings.PlaySound(ClickSound) end
    end)
end

--- Opens the panel with the stored volumes (set without raising the sliders' change events).
function MainPage:OpenSettings()
    self.music:SetValueWithoutNotify(Settings.MusicVolume())
    self.sound:SetValueWithoutNotify(Settings.SoundVolume())
    self.settings:SetActive(true)
end

return MainPage
