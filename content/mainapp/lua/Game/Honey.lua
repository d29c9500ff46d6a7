-- Component script of the "Honey" canvas of the scene "Honey" (archive mainapp/mainapp_honey.abpack): the match-3
-- game of the home app. The level manager runs the levels; its menus, map, sounds and boost buttons are the
-- scene's ScriptedLevelShell, whose events arrive here, and the player's coins, lives and boosts are the
-- PlayerInventory, which writes every change to the key-value store at once.
--
-- The flow: the map (Map) -> tap an open level -> its archive loads (a broken level says so on the map) -> the
-- pre-play menu (goal, limit, boosts) opens while the level manager builds the board behind it and moves the
-- camera to it -> Play takes a life and, once the board is up (the manager asks for the pre-play menu then),
-- play starts with the chosen boosts; Close goes back to the map -> the level ends in the complete menu (a win
-- gives the life back), or in the continue offer and then the failed menu. The board's opening runs while the
-- player reads the menu, so Play starts the level at once. Pause opens the give-up menu. The home button goes
-- back to the main page through the loading page.
require("Define")
local AppSwitch = require("Comm/AppSwitch")
local Settings = require("Comm/Settings")
local SceneFind = require("Comm/SceneFind")
local Strings = require("Comm/Strings")
local HoneyLevels = require("Game/HoneyLevels")
local HoneyHud = require("Game/HoneyHud")
local HoneyMenus = require("Game/HoneyMenus")

local Honey = {}
Honey.__index = Honey

local ToastSeconds = 3

function Honey.New()
    return setmetatable({ alive = true, toastId = 0, level = 1, choice = nil, boardReady = false, playChosen = false }, Honey)
end

local Child, ComponentAt = SceneFind.Child, SceneFind.ComponentAt

function Honey:Awake(obj)
    self.root = obj
    self.manager = LevelManager.THIS
    self.shell = self.manager.SceneObject:GetComponent(typeof(ScriptedLevelShell))
    self.inventory = PlayerInventory.Instance
    self.mapView = ComponentAt(obj, "Map/Levels", LevelMapView)
    self.mapView.levelCount = HoneyLevels.count
    self.toast = ComponentAt(obj, "Toast", Text)
    self.hud = HoneyHud.New(self, Child(obj, "Hud"))
    self.menus = HoneyMenus.New(self, Child(obj, "Menus"))
end

function Honey:Start()
    ModuleManager.Instance:EnterModule("Honey", false)
    self:ShowMapLabels()
    self.mapView.LevelChosen:Add(function(level) self:OnLevelChosen(level) end)
    self.shell.MenuOpened:Add(function(menu) self:OnMenu(menu) end)
    self.shell.MapShown:Add(function(visible) self:OnMap(visible) end)
    self.shell.SoundRequested:Add(function(clip) self:PlayLevelSound(clip) end)
    self:OnClick("Map/Home", function() self:GoHome() end)
    self:OnClick("Map/Coins/Add", function() self.menus:ShowCoins() end)
    self:OnMap(self.shell.mapVisible)
    StartCoroutine(function() self:Tick() end)
    print("honey: started")
end

function Honey:OnDestroy()
    self.alive = false
end

--- Calls `action` on a click of the button at `path` (below the canvas), after the click sound.
function Honey:OnClick(path, action)
    local button = ComponentAt(self.root, path, Button)
    button.OnClick:AddListener(function()
        Settings.PlaySound("Sounds/click")
        action()
    end)
end

function Honey:ShowMapLabels()
    ComponentAt(self.root, "Map/Title", Text).Value = Strings.Get("honey")
end

--- Shows `text` at the bottom of the screen for a few seconds.
function Honey:Say(text)
    self.toastId = self.toastId + 1
    local id = self.toastId
    self.toast.Value = text
    StartCoroutine(function()
        Wait.Seconds(ToastSeconds)
        if self.alive and self.toastId == id then self.toast.Value = "" end
    end)
end

--- Once a second: the lives counter (lives come back over time) and the coins.
function Honey:Tick()
    while self.alive do
        self:ShowWallet()
        Wait.SecondsRealtime(1)
    end
end

function Honey:ShowWallet()
    local lives = self.inventory.Lives
    ComponentAt(self.root, "Map/Lives/Value", Text).Value = tostring(lives)
    ComponentAt(self.root, "Map/Lives/Timer", Text).Value =
        lives >= PlayerInventory.MaxLives and Strings.Get("honey_lives_full") or Honey.Clock(self.inventory.SecondsToNextLife)
    ComponentAt(self.root, "Map/Coins/Value", Text).Value = tostring(self.inventory.Coins)
end

--- "m:ss" of a number of seconds.
function Honey.Clock(seconds)
    return string.format("%d:%02d", seconds // 60, seconds % 60)
end

---------------------------------------------------------------------------------------------------------------
-- The map

function Honey:OnMap(visible)
    Child(self.root, "Map"):SetActive(visible)
    -- The bars show once play begins; the board comes up behind the pre-play menu without them.
    if not visible then return end
    self.hud:SetVisible(false)
    self.boardReady = false
    self.playChosen = false
    self.menus:CloseAll()
    self:ShowWallet()
    if self.starting then
        -- The level was paid for but never came up (its archive failed while preparing): give the life back.
        self.starting = false
        self.inventory:AddLife(1)
        self:Say(Strings.Get("honey_level_broken", self.level))
    end
end

function Honey:OnLevelChosen(level)
    if not self.mapView:IsOpen(level) then
        self:Say(Strings.Get("honey_locked", level, level - 1))
        return
    end
    self:OfferLevel(level)
end

--- Loads level `level`, opens its pre-play menu and has the level manager build the board behind it; a level
--- that cannot be loaded says so and stays on the map.
function Honey:OfferLevel(level)
    if level > HoneyLevels.count then
        self:Say(Strings.Get("honey_last_level"))
        return
    end
    LoadingManager.LoadForPlayAB(level, function(data)
        if not self.alive then return end
        self.level = level
        self.boardReady = false
        self.playChosen = false
        self.menus:ShowPrePlay(level, data)
        self.shell:StartLevel(level)
    end, function(reason)
        print("honey: level " .. level .. " cannot be loaded: " .. tostring(reason))
        if self.alive then self:Say(Strings.Get("honey_level_broken", level)) end
    end)
end

--- The pre-play menu's Play: takes a life and starts the level with the chosen boosts, at once when the board
--- is up, else as soon as it is.
function Honey:Play(level, boosts)
    if not self.inventory:TakeLife() then
        self:Say(Strings.Get("honey_no_lives", Honey.Clock(self.inventory.SecondsToNextLife)))
        self.menus:ShowCoins()
        return false
    end
    self.level = level
    self.choice = boosts
    self.starting = true
    print("honey: level " .. level .. " starts")
    if self.boardReady then self:BeginPlay() else self.playChosen = true end
    return true
end

--- The pre-play menu's Close: the board built behind it goes, and the map shows again.
function Honey:DeclineLevel()
    self:BackToMap()
end

function Honey:GoHome()
    print("honey: home")
    AppSwitch.GoHome()
end

---------------------------------------------------------------------------------------------------------------
-- The level manager's menus

function Honey:OnMenu(menu)
    if menu == LevelMenu.PrePlay then
        -- The board is up; play begins if Play was tapped meanwhile, else when it is. A board declined (back on
        -- the map) or replaced meanwhile (the next one still filling) ends its opening unheard.
        if self.manager.GameStatus ~= GameState.WaitForPopup then return end
        self.boardReady = true
        if self.playChosen then self:BeginPlay() end
    elseif menu == LevelMenu.MenuComplete then
        self.menus:ShowComplete(self.level)
    elseif menu == LevelMenu.MenuFailed then
        self.menus:ShowFailed(self.level)
    elseif menu == LevelMenu.PreFailed then
        self.menus:ShowPreFailed()
    elseif menu == LevelMenu.GiveUp then
        self.menus:ShowGiveUp()
    elseif menu == LevelMenu.MoreCoins then
        self.menus:ShowCoins()
    end
end

--- The board is up: the boosts chosen before the level turn their pieces, and play begins.
function Honey:BeginPlay()
    self.starting = false
    self.playChosen = false
    self.boardReady = false
    local manager = self.manager
    local choice = self.choice or {}
    self.choice = nil
    manager.BoostPackage = choice.Packages and 1 or 0
    manager.BoostStriped = choice.Stripes and 1 or 0
    manager.BoostColorfullBomb = choice.MulticolorCandy and 1 or 0
    manager:SetPreBoosts()
    manager:MenuPlayEvent()
    self.hud:SetVisible(true)
    self.hud:Begin(self.level)
    manager.gameStatus = GameState.Playing
    print("honey: level " .. self.level .. " in play")
end

--- Pause: only between moves, so that no move is left half counted.
function Honey:Pause()
    local manager = self.manager
    if manager.GameStatus ~= GameState.Playing or manager.findMatchesStarted or manager.DragBlocked then return end
    manager.gameStatus = GameState.GiveUp
end

function Honey:BackToMap()
    self.manager.gameStatus = GameState.Map
end

---------------------------------------------------------------------------------------------------------------
-- Sounds

-- Every clip the level plays ships as the resource "Sounds/" .. its name.
function Honey:PlayLevelSound(clip)
    Settings.PlaySound("Sounds/" .. clip)
end

return Honey
