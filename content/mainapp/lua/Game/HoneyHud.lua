-- The level screen's bars (the "Hud" object of the Honey canvas): the level number, the moves or seconds left,
-- the goal, the score with its bar and the three star marks at the level's thresholds, and the pause button.
-- The values are read from the level manager every frame while a level is on screen; a text changes only when
-- its value does.
local Settings = require("Comm/Settings")
local SceneFind = require("Comm/SceneFind")
local Strings = require("Comm/Strings")

local HoneyHud = {}
HoneyHud.__index = HoneyHud

local BarWidth = 380

local ComponentAt = SceneFind.ComponentAt

function HoneyHud.New(game, obj)
    local hud = setmetatable({ game = game, obj = obj, shown = {}, goalPanel = SceneObject.Find("GoalPanel") }, HoneyHud)
    hud.level = ComponentAt(obj, "Top/Level", Text)
    hud.limit = ComponentAt(obj, "Top/Limit", Text)
    hud.limitLabel = ComponentAt(obj, "Top/LimitLabel", Text)
    hud.goal = ComponentAt(obj, "Top/Goal", Text)
    hud.score = ComponentAt(obj, "Top/Score", Text)
    hud.bar = ComponentAt(obj, "Top/Bar", Slider)
    hud.marks = {}
    for i = 1, 3 do hud.marks[i] = ComponentAt(obj, "Top/Bar/Mark" .. i, Image) end
    ComponentAt(obj, "Top/Pause", Button).OnClick:AddListener(function()
        Settings.PlaySound("Sounds/click")
        game:Pause()
    end)
    return hud
end

--- The bars and the goal panel (the scene's "GoalPanel", which counts the goal's objects as they go) show
--- while a level is on screen.
function HoneyHud:SetVisible(visible)
    self.obj:SetActive(visible)
    if self.goalPanel then self.goalPanel:SetActive(visible) end
end

--- The goal of a level in words: the star score for a score goal, else the goal kind's text.
function HoneyHud.GoalText(data)
    local kind = data.target and data.target.name or ""
    if kind == "Stars" then return Strings.Get("honey_goal_score", data.star3) end
    if kind == "Ingredients" or kind == "CollectItems" then return Strings.Get("honey_goal_collect") end
    -- The block goals are named after their block: SugarSquare, BoxBlock, JellyBlock, CakeSquare...
    if kind:match("Block$") or kind:match("Square$") then return Strings.Get("honey_goal_clear") end
    return Strings.Get("honey_goal_generic")
end

--- Sets the bar up for the level now in play and keeps it current until the map shows again.
function HoneyHud:Begin(levelNumber)
    local data = self.game.manager.levelData
    self.shown = {}
    self.level.Value = Strings.Get("honey_level", levelNumber)
    self.goal.Value = HoneyHud.GoalText(data)
    self.limitLabel.Value = Strings.Get(data.limitType == LIMIT.TIME and "honey_seconds" or "honey_moves")
    local top = math.max(data.star3, 1)
    local thresholds = { data.star1, data.star2, data.star3 }
    for i = 1, 3 do
        local rect = self.marks[i].SceneObject.Transform
        rect.AnchoredPosition = Vector2(BarWidth * (math.min(thresholds[i] / top, 1) - 0.5), 0)
    end
    self.run = (self.run or 0) + 1
    local run = self.run
    StartCoroutine(function()
        while self.game.alive and self.run == run and self.obj.ActiveSelf do
            self:Refresh()
            Wait.Frame()
        end
    end)
end

function HoneyHud:Set(key, text, value)
    if self.shown[key] == value then return end
    self.shown[key] = value
    text.Value = tostring(value)
end

function HoneyHud:Refresh()
    local manager = self.game.manager
    local data = manager.levelData
    if not data then return end
    self:Set("limit", self.limit, data.limit)
    local score = LevelManager.Score
    if self.shown.score ~= score then
        self.shown.score = score
        self.score.Value = Strings.Get("honey_score", score)
        self.bar.Value = math.min(score / math.max(data.star3, 1), 1)
    end
    local stars = manager.stars
    if self.shown.stars ~= stars then
        self.shown.stars = stars
        for i = 1, 3 do self.marks[i].Color = i <= stars and Color.White or Color(1, 1, 1, 0.3) end
    end
end

return HoneyHud
