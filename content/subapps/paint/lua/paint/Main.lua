-- Entry of the sample sub app "paint": the component script of the "Paint" canvas of its scene "Paint" (in its
-- archive paint/paint_main.abpack). Its scripts sit under lua/paint/, so they ship in lua/lua_paint.abpack.
-- A smaller companion of the puzzle: pick a colour from the palette, tap the picture to paint it. The stroke
-- count and the last colour are kept in the app's own table of the key-value store.
local AppSwitch = require("Comm/AppSwitch")
local Settings = require("Comm/Settings")

local PaintMain = {}
PaintMain.__index = PaintMain

local StoreTable = "paint"
local RawFolder = "paint/"
local Colours = {
    Color(0.9, 0.22, 0.21), Color(0.98, 0.55, 0), Color(0.99, 0.85, 0.21), Color(0.26, 0.63, 0.28),
    Color(0.12, 0.53, 0.9), Color(0.56, 0.14, 0.67), Color(0.13, 0.13, 0.13), Color(1, 1, 1),
}

function PaintMain.New()
    return setmetatable({}, PaintMain)
end

local function ComponentAt(obj, path, componentType)
    return obj.Transform:Find(path).SceneObject:GetComponent(typeof(componentType))
end

function PaintMain:Awake(obj)
    self.root = obj
    self.picture = ComponentAt(obj, "Easel/Picture", Image)
    self.strokesText = ComponentAt(obj, "Strokes", Text)
end

function PaintMain:Start()
    print("paint: started")
    local store = SQLite.Instance
    self.colour = store:GetValue(StoreTable, "colour", 1)
    self.strokes = store:GetValue(StoreTable, "strokes", 0)
    self:ShowStrokes()

    for index = 1, #Colours do
        ComponentAt(self.root, "Palette/Colour" .. index, Button).OnClick:AddListener(function() self.colour = index end)
    end
    ComponentAt(self.root, "Easel/Picture", Button).OnClick:AddListener(function() self:Paint() end)
    ComponentAt(self.root, "Home", Button).OnClick:AddListener(function() AppSwitch.GoHome() end)

    local res, AssetType, AssetPath = ResManager.Instance, ResManager.AssetType, ResManager.AssetPath
    res:LoadAsset(ResManager.Asset(RawFolder .. "help.txt", AssetType.Text, AssetPath.PersistentData),
        function(loaded) ComponentAt(self.root, "Help", Text).Value = loaded.text end)
    res:LoadAsset(ResManager.Asset(RawFolder .. "sounds/brush.wav", AssetType.AudioClip, AssetPath.PersistentData),
        function(loaded) self.brushClip = loaded.audioClip end)
end

function PaintMain:Paint()
    self.picture.Color = Colours[self.colour]
    self.strokes = self.strokes + 1
    if self.brushClip then Settings.PlaySound(self.brushClip) end
    local store = SQLite.Instance
    store:SetValue(StoreTable, "colour", self.colour)
    store:SetValue(StoreTable, "strokes", self.strokes)
    self:ShowStrokes()
end

function PaintMain:ShowStrokes()
    self.strokesText.Value = "Strokes: " .. self.strokes
end

return PaintMain
