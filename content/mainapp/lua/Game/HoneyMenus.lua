-- The game's menus (the "Menus" object of the Honey canvas): pre-play, give-up, the continue offer, failed,
-- complete and the coins shop. One menu shows at a time; each button does its work once and closes its menu, so
-- a second tap on a closing menu cannot pay or start twice.
local Settings = require("Comm/Settings")
local SceneFind = require("Comm/SceneFind")
local Strings = require("Comm/Strings")
local HoneyHud = require("Game/HoneyHud")

local HoneyMenus = {}
HoneyMenus.__index = HoneyMenus

local PreBoosts = { "Packages", "Stripes", "MulticolorCandy" }
local ContinueCost = 20
local VideoCoins = 25
local LivesPrice = 60
local BoostsPrice = 50

local Child, ComponentAt = SceneFind.Child, SceneFind.ComponentAt

function HoneyMenus.New(game, obj)
    local menus = setmetatable({ game = game, obj = obj, handlers = {}, open = nil }, HoneyMenus)
    for _, name in ipairs({ "PrePlay", "GiveUp", "PreFailed", "Failed", "Complete", "Coins" }) do
        menus.handlers[name] = {}
        Child(obj, name):SetActive(false)
    end
    menus:Wire()
    return menus
end

--- Each button calls the handler its menu set when it last opened, with the menu still open; the menu is
--- closed first unless the handler keeps it (returns true).
function HoneyMenus:Button(menu, path, key)
    local button = ComponentAt(self.obj, menu .. "/Panel/" .. path, Button)
    button.OnClick:AddListener(function()
        if self.open ~= menu then return end
        local handler = self.handlers[menu][key]
        if not handler then return end
        Settings.PlaySound("Sounds/click")
        if not handler() then self:Close(menu) end
    end)
end

function HoneyMenus:Wire()
    self:Button("PrePlay", "Play", "play")
    self:Button("PrePlay", "Close", "close")
    for _, kind in ipairs(PreBoosts) do self:Button("PrePlay", "Boosts/" .. kind, kind) end
    self:Button("GiveUp", "Resume", "resume")
    self:Button("GiveUp", "GiveUp", "giveUp")
    self:Button("PreFailed", "Buy", "buy")
    self:Button("PreFailed", "Video", "video")
    self:Button("PreFailed", "NoThanks", "no")
    self:Button("Failed", "Retry", "retry")
    self:Button("Failed", "Map", "map")
    self:Button("Complete", "Next", "next")
    self:Button("Complete", "Map", "map")
    self:Button("Coins", "Close", "close")
    self:Button("Coins", "Video", "video")
    self:Button("Coins", "Lives", "lives")
    self:Button("Coins", "Boosts", "boosts")
end

function HoneyMenus:SetText(menu, path, text)
    ComponentAt(self.obj, menu .. "/Panel/" .. path, Text).Value = text
end

--- Shows `menu` with `handlers` for its buttons; the menu shown before is closed (the shop keeps what it covers).
function HoneyMenus:Show(menu, handlers)
    if self.open and self.open ~= menu then
        if menu == "Coins" then self.covered = self.open end
        Child(self.obj, self.open):SetActive(false)
    end
    self.handlers[menu] = handlers
    self.open = menu
    Child(self.obj, menu):SetActive(true)
    print("honey: menu " .. menu)
end

function HoneyMenus:Close(menu)
    if self.open ~= menu then return end
    Child(self.obj, menu):SetActive(false)
    self.open = nil
    if menu == "Coins" and self.covered then
        self.open = self.covered
        self.covered = nil
        Child(self.obj, self.open):SetActive(true)
    end
end

function HoneyMenus:CloseAll()
    if self.open then Child(self.obj, self.open):SetActive(false) end
    self.open = nil
    self.covered = nil
end

---------------------------------------------------------------------------------------------------------------

--- The level's goal, limit and the boosts the player owns (tap to take one along).
function HoneyMenus:ShowPrePlay(level, data)
    local game = self.game
    local inventory = game.inventory
    local chosen = {}
    self:SetText("PrePlay", "Heading", Strings.Get("honey_level", level))
    self:SetText("PrePlay", "Goal", HoneyHud.GoalText(data))
    self:SetText("PrePlay", "Limit",
        Strings.Get(data.limitType == LIMIT.TIME and "honey_limit_seconds" or "honey_limit_moves", data.limit))
    self:SetText("PrePlay", "BoostsLabel", Strings.Get("honey_boosts"))
    self:SetText("PrePlay", "Play/Label", Strings.Get("play"))
    local function ShowBoost(kind)
        local count = inventory:BoostCount(BoostType[kind])
        self:SetText("PrePlay", "Boosts/" .. kind .. "/Name", Strings.Get("honey_boost_" .. kind))
        self:SetText("PrePlay", "Boosts/" .. kind .. "/Count",
            chosen[kind] and Strings.Get("honey_boost_on") or Strings.Get("honey_boost_count", count))
        local image = ComponentAt(self.obj, "PrePlay/Panel/Boosts/" .. kind, Image)
        image.Color = chosen[kind] and Color(1, 0.85, 0.3, 1) or (count > 0 and Color.White or Color(0.6, 0.6, 0.6, 1))
    end
    local handlers = {
        play = function() game:Play(level, chosen) end,
        close = function() game:DeclineLevel() end,
    }
    for _, kind in ipairs(PreBoosts) do
        handlers[kind] = function()
            if not chosen[kind] and inventory:BoostCount(BoostType[kind]) <= 0 then
                game:Say(Strings.Get("honey_not_enough_coins"))
                return true
            end
            chosen[kind] = not chosen[kind] or nil
            ShowBoost(kind)
            return true
        end
        ShowBoost(kind)
    end
    self:Show("PrePlay", handlers)
end

function HoneyMenus:ShowGiveUp()
    local manager = self.game.manager
    self:SetText("GiveUp", "Heading", Strings.Get("honey_paused"))
    self:SetText("GiveUp", "Body", Strings.Get("honey_paused_body"))
    self:SetText("GiveUp", "Resume/Label", Strings.Get("honey_resume"))
    self:SetText("GiveUp", "GiveUp/Label", Strings.Get("honey_give_up"))
    self:Show("GiveUp", {
        resume = function() manager.gameStatus = GameState.Playing end,
        giveUp = function() manager.gameStatus = GameState.GameOver end,
    })
end

--- The continue offer: more moves (or seconds) for coins or for a rewarded video; refusing loses the level.
function HoneyMenus:ShowPreFailed()
    local game = self.game
    local manager = game.manager
    local timed = manager.levelData.limitType == LIMIT.TIME
    local extra = timed and manager.ExtraFailedSecs or manager.ExtraFailedMoves
    local cost = manager.FailedCost > 0 and manager.FailedCost or ContinueCost
    local function Continue()
        manager.levelData.limit = manager.levelData.limit + extra
        manager.gameStatus = GameState.Playing
        print("honey: continued with " .. extra .. (timed and " seconds" or " moves"))
    end
    self:SetText("PreFailed", "Heading", Strings.Get("honey_prefailed"))
    self:SetText("PreFailed", "Body", Strings.Get(timed and "honey_prefailed_seconds" or "honey_prefailed_moves", extra))
    self:SetText("PreFailed", "Buy/Label", Strings.Get("honey_buy_for", cost))
    self:SetText("PreFailed", "Video/Label", Strings.Get("honey_watch_video"))
    self:SetText("PreFailed", "NoThanks/Label", Strings.Get("honey_no_thanks"))
    local waiting = false
    self:Show("PreFailed", {
        buy = function()
            if game.inventory:TrySpendCoins(cost) then
                Continue()
                return false
            end
            game:Say(Strings.Get("honey_not_enough_coins"))
            self:ShowCoins()
            return true
        end,
        video = function()
            if waiting then return true end
            waiting = true
            local shown = PluginManager.Instance:ShowRewardAdOrShowCrossIfRewardNotReady(function(item, amount, skipped)
                waiting = false
                if not game.alive or self.open ~= "PreFailed" then return end
                if skipped then
                    game:Say(Strings.Get("video_skipped"))
                    return
                end
                self:Close("PreFailed")
                Continue()
            end)
            if not shown then
                waiting = false
                game:Say(Strings.Get("no_video"))
            end
            return true
        end,
        no = function() manager.gameStatus = GameState.GameOver end,
    })
end

function HoneyMenus:ShowFailed(level)
    local game = self.game
    local timed = game.manager.levelData and game.manager.levelData.limitType == LIMIT.TIME
    self:SetText("Failed", "Heading", Strings.Get(timed and "honey_failed_time" or "honey_failed"))
    self:SetText("Failed", "Body", Strings.Get("honey_failed_body"))
    self:SetText("Failed", "Retry/Label", Strings.Get("honey_retry"))
    self:SetText("Failed", "Map/Label", Strings.Get("honey_map"))
    self:Show("Failed", {
        retry = function()
            game:BackToMap()
            game:OfferLevel(level)
        end,
        map = function() game:BackToMap() end,
    })
end

function HoneyMenus:ShowComplete(level)
    local game = self.game
    local stars = game.manager.stars
    self:SetText("Complete", "Heading", Strings.Get("honey_complete"))
    self:SetText("Complete", "Score", Strings.Get("honey_score", LevelManager.Score))
    self:SetText("Complete", "Best", Strings.Get("honey_best", game.mapView:BestScoreOf(level)))
    self:SetText("Complete", "Next/Label", Strings.Get("honey_next"))
    self:SetText("Complete", "Map/Label", Strings.Get("honey_map"))
    for i = 1, 3 do
        ComponentAt(self.obj, "Complete/Panel/Stars/Star" .. i, Image).Color = i <= stars and Color.White or Color(1, 1, 1, 0.3)
    end
    self:Show("Complete", {
        next = function()
            game:BackToMap()
            game:OfferLevel(level + 1)
        end,
        map = function() game:BackToMap() end,
    })
end

--- The shop: free coins for a video, full lives and a set of boosts for coins. Every purchase is one write of
--- the inventory.
function HoneyMenus:ShowCoins()
    local game = self.game
    local inventory = game.inventory
    local function Refresh()
        self:SetText("Coins", "Balance", Strings.Get("honey_coins", inventory.Coins))
        game:ShowWallet()
    end
    self:SetText("Coins", "Heading", Strings.Get("honey_shop"))
    self:SetText("Coins", "Video/Label", Strings.Get("honey_free_coins", VideoCoins))
    self:SetText("Coins", "Lives/Label", Strings.Get("honey_buy_lives", LivesPrice))
    self:SetText("Coins", "Boosts/Label", Strings.Get("honey_buy_boosts", BoostsPrice))
    self:SetText("Coins", "Note", "")
    local function Note(key) self:SetText("Coins", "Note", Strings.Get(key)) end
    Refresh()
    self:Show("Coins", {
        close = function() end,
        video = function()
            local shown = PluginManager.Instance:ShowRewardAdOrShowCrossIfRewardNotReady(function(item, amount, skipped)
                if not game.alive then return end
                if skipped then
                    Note("video_skipped")
                    return
                end
                inventory:AddCoins(VideoCoins)
                Note("thanks_for_watching")
                Refresh()
            end)
            if not shown then Note("no_video") end
            return true
        end,
        lives = function()
            Note(inventory:BuyLives(LivesPrice) and "honey_bought" or "honey_not_enough_coins")
            Refresh()
            return true
        end,
        boosts = function()
            local kinds = {}
            for i, kind in ipairs(PreBoosts) do kinds[i] = BoostType[kind] end
            Note(inventory:BuyBoosts(kinds, BoostsPrice) and "honey_bought" or "honey_not_enough_coins")
            Refresh()
            return true
        end,
    })
end

return HoneyMenus
