-- Entry of the sample sub app "stickers": the component script of the "Stickers" canvas of its scene "Stickers"
-- (in its archive stickers/stickers_main.abpack). Its scripts sit under lua/stickers/, so they ship in
-- lua/lua_stickers.abpack.
-- Tap a sticker in the tray (swipe it for more) to put it on the table, then drag it onto the picture: each
-- sticker has a place of its own, and a sticker dropped anywhere else flies back. Clouds drift behind the
-- picture's window (clipped by a sprite mask), a bee flaps through the frames of its atlas, and the postcard
-- comes from the content server through a dynamic image.
local AppSwitch = require("Comm/AppSwitch")

local StickersMain = {}
StickersMain.__index = StickersMain

local Kinds = { "sun", "flower", "star", "ladybug" }
local RawFolder = "stickers/"
local BeeFrames = { "bee_0", "bee_1", "bee_2", "bee_3" }
local FrameSeconds = 0.12
local CloudSpeed = 0.4
local WindowHalfWidth = 1.16 + 0.6

function StickersMain.New()
    return setmetatable({ placed = {}, stickers = {} }, StickersMain)
end

local function Child(obj, path)
    return obj.Transform:Find(path).SceneObject
end

local function ComponentAt(obj, path, componentType)
    return Child(obj, path):GetComponent(typeof(componentType))
end

function StickersMain:Awake(obj)
    self.root = obj
    self.world = SceneObject.Find("World")
    self.placedText = ComponentAt(obj, "Placed", Text)
    self.help = ComponentAt(obj, "HelpPanel", AppearAnim)
end

function StickersMain:Start()
    print("stickers: started")
    ComponentAt(self.root, "Home", Button).OnClick:AddListener(function() AppSwitch.GoHome() end)
    ComponentAt(self.root, "HelpButton", Button).OnClick:AddListener(function() self:ToggleHelp() end)
    for _, kind in ipairs(Kinds) do
        self:SetUpSticker(kind)
        ComponentAt(self.root, "Tray/Pages/" .. (self:PageOf(kind)) .. "/Thumb_" .. kind, Button).OnClick:AddListener(
            function() self:PutOnTable(kind) end)
    end
    self:SetUpClouds()
    self:SetUpBee()
    self:ListenForTaps()
    self:LoadHelp()
    self:ShowCount()
    -- The tray's pager builds its dots on its first frame; mark the first page once it has.
    local dots = ComponentAt(self.root, "Dots", PageIndicator)
    StartCoroutine(function()
        Wait.Frame()
        dots:ShowPage(0)
    end)
end

function StickersMain:PageOf(kind)
    for index, k in ipairs(Kinds) do
        if k == kind then return "Page" .. ((index - 1) // 2) end
    end
end

-- A sticker waits on the table until it is tapped out of the tray; a drop on its own slot keeps it there.
function StickersMain:SetUpSticker(kind)
    local sticker = Child(self.world, "Sticker_" .. kind)
    local drag = sticker:GetComponent(typeof(SpriteDrag))
    local slot = Child(self.world, "Picture/Slot_" .. kind)
    local state = { kind = kind, object = sticker, drag = drag, slot = slot, accepted = false }
    self.stickers[kind] = state
    drag.OnHoverColliderAction:Add(function(_, found) self:Hover(state, found) end)
    drag.OnHoverColliderOutAction:Add(function() self:Highlight(state, false) end)
    drag.OnBeginDragAction:Add(function() state.accepted = false end)
    drag.OnDropColliderAction:Add(function(_, found) state.accepted = self:FindSlot(state, found) end)
    drag.OnEndDragAction:Add(function() self:Released(state) end)
end

function StickersMain:FindSlot(state, found)
    for i = 0, found.Length - 1 do
        if found[i].SceneObject == state.slot then return true end
    end
    return false
end

function StickersMain:Hover(state, found)
    self:Highlight(state, self:FindSlot(state, found))
end

function StickersMain:Highlight(state, on)
    local scale = on and 1.2 or 1
    state.slot.Transform.LocalScale = Vector3(scale, scale, 1)
end

function StickersMain:Released(state)
    self:Highlight(state, false)
    if not state.accepted then
        print("stickers: sent back " .. state.kind)
        state.drag:BackPosition(DragBackEffect.TweenPosition)
        return
    end
    local home = state.slot.Transform.Position
    state.object.Transform.Position = Vector3(home.X, home.Y, 0)
    state.drag.canDrag = false
    state.drag.Enabled = false
    state.slot:GetComponent(typeof(SpriteRenderer)).Enabled = false
    self.placed[state.kind] = true
    print("stickers: placed " .. state.kind)
    self:ShowCount()
end

function StickersMain:PutOnTable(kind)
    local state = self.stickers[kind]
    if self.placed[kind] or state.object.ActiveSelf then return end
    state.object:SetActive(true)
    print("stickers: on the table " .. kind)
end

function StickersMain:ShowCount()
    local count = 0
    for _ in pairs(self.placed) do count = count + 1 end
    self.placedText.Value = count == #Kinds and "All stickers placed!" or ("Placed: " .. count .. " of " .. #Kinds)
end

-- A tap on a placed sticker makes it hop; the layered input reports taps on any sticker or slot.
function StickersMain:ListenForTaps()
    local input = SceneObject.Find("Input"):GetComponent(typeof(SpriteLayerInputManager))
    input.OnClick:Add(function(touch)
        for kind, state in pairs(self.stickers) do
            if touch.pressObject == state.object and self.placed[kind] then self:Hop(state.object) end
        end
    end)
end

function StickersMain:Hop(object)
    StartCoroutine(function()
        local t = object.Transform
        local base = t.Position
        for step = 1, 12 do
            local lift = math.sin(step / 12 * math.pi) * 0.3
            t.Position = Vector3(base.X, base.Y + lift, base.Z)
            Wait.Frame()
        end
        t.Position = base
    end)
end

-- The clouds use the clip shader; the window's mask hands each of them its rectangle.
function StickersMain:SetUpClouds()
    local clip = Material(Shader.SpritesClip)
    local clouds = {}
    for index = 1, 3 do
        local cloud = Child(self.world, "Picture/Window/Cloud" .. index)
        cloud:GetComponent(typeof(SpriteRenderer)).SharedMaterial = clip
        clouds[index] = cloud.Transform
    end
    local time = GameEngine.Current.Time
    StartCoroutine(function()
        while true do
            local dt = time.DeltaTime
            for _, t in ipairs(clouds) do
                local p = t.LocalPosition
                local x = p.X + CloudSpeed * dt
                if x > WindowHalfWidth then x = -WindowHalfWidth end
                t.LocalPosition = Vector3(x, p.Y, p.Z)
            end
            Wait.Frame()
        end
    end)
end

-- The bee's frames come from a text atlas beside its image; the quad flips through them.
function StickersMain:SetUpBee()
    local bee = Child(self.world, "Picture/Bee"):GetComponent(typeof(SpriteFrame))
    local res, AssetType, AssetPath = ResManager.Instance, ResManager.AssetType, ResManager.AssetPath
    res:LoadAsset(ResManager.Asset(RawFolder .. "images/bee.png", AssetType.Texture2D, AssetPath.PersistentData), function(image)
        res:LoadAsset(ResManager.Asset(RawFolder .. "images/bee.atlas.txt", AssetType.Text, AssetPath.PersistentData), function(atlas)
            local material = Material(Shader.SpritesDefault)
            material.MainTexture = image.texture
            bee.textureFrames = TextureFrames.ReadTextAtlas(atlas.text, material)
            bee.material = material
            bee:CreateQuad()
            self:Flap(bee)
        end)
    end)
end

function StickersMain:Flap(bee)
    StartCoroutine(function()
        local frame, start = 1, bee.Transform.LocalPosition
        local clock = 0
        while true do
            Wait.Seconds(FrameSeconds)
            frame = frame % #BeeFrames + 1
            bee.frameName = BeeFrames[frame]
            clock = clock + FrameSeconds
            bee.Transform.LocalPosition = Vector3(start.X + math.sin(clock * 0.8) * 0.6, start.Y + math.sin(clock * 2.1) * 0.12, start.Z)
        end
    end)
end

function StickersMain:LoadHelp()
    local res, AssetType, AssetPath = ResManager.Instance, ResManager.AssetType, ResManager.AssetPath
    res:LoadAsset(ResManager.Asset(RawFolder .. "help.txt", AssetType.Text, AssetPath.PersistentData),
        function(loaded) ComponentAt(self.root, "HelpPanel/HelpText", Text).Value = loaded.text end)
end

-- The panel slides in and out; while it moves, its text's outline fades with the panel's canvas group.
function StickersMain:ToggleHelp()
    local popup = ComponentAt(self.root, "HelpPanel", MCAnimator)
    if self.helpShown then
        popup:PopupCloseStart()
        self.help:Disappear(true, function() popup:PopupCloseFinish() end)
    else
        popup:PopupStart()
        self.help:Appear(true, function() popup:PopupFinish() end)
    end
    self.helpShown = not self.helpShown
end

return StickersMain
