-- Entry of the sample sub app "puzzle": the component script of the "Puzzle" canvas of its scene "Puzzle" (in
-- its archive puzzle/puzzle_main.abpack). Its scripts sit under lua/puzzle/, so they ship in lua/lua_puzzle.abpack.
--
-- It shows how a sub app uses the host: its raw files through the resource manager (an image sheet, a text and
-- a sound, installed under the data directory's "puzzle/" folder), the audio manager at the volume the home app's
-- settings chose, its own table in the key-value store (the best result), the bridge components (this
-- LuaComponent, a LuaUGUIComponent per piece, the message bus between them) and the way back to the home app.
local AppSwitch = require("Comm/AppSwitch")
local Settings = require("Comm/Settings")
local Board = require("puzzle/Board")

local PuzzleMain = {}
PuzzleMain.__index = PuzzleMain

local StoreTable = "puzzle"
local BestKey = "bestMoves"
local RawFolder = "puzzle/"
local CellSize = 190
local ShuffleMoves = 80

function PuzzleMain.New()
    return setmetatable({ moves = 0, pieces = {} }, PuzzleMain)
end

local function TextAt(obj, path)
    return obj.Transform:Find(path).SceneObject:GetComponent(typeof(Text))
end

function PuzzleMain:Awake(obj)
    self.root = obj
    self.movesText = TextAt(obj, "Moves")
    self.bestText = TextAt(obj, "Best")
    self.helpText = TextAt(obj, "Help")
    local board = obj.Transform:Find("Board")
    for number = 1, 8 do
        self.pieces[number] = board:Find("Piece" .. number)
    end
end

function PuzzleMain:Start()
    print("puzzle: started")
    self:LoadRawFiles()
    self:OnClick("Home", function() AppSwitch.GoHome() end)
    self:OnClick("Shuffle", function() self:NewGame() end)
    -- Listeners of the message bus are cleared by the loading page when the user leaves this app.
    GlobalMessageManager.Instance:AddListener(Board.PieceTapped, function(number) self:OnPieceTapped(number) end)
    self:ShowBest()
    self:NewGame()
end

function PuzzleMain:OnClick(path, action)
    self.root.Transform:Find(path).SceneObject:GetComponent(typeof(Button)).OnClick:AddListener(action)
end

--- The app's raw files, loaded by the resource manager from the data directory. Each arrives in a callback, on
--- this frame or a later one; a missing file calls the failure callback instead.
function PuzzleMain:LoadRawFiles()
    local res = ResManager.Instance
    local AssetType, AssetPath = ResManager.AssetType, ResManager.AssetPath

    local sheet = ResManager.Asset(RawFolder .. "images/icon.xml", AssetType.Sprites, AssetPath.PersistentData)
    res:LoadAsset(sheet, function(loaded)
        local icon = self.root.Transform:Find("Icon").SceneObject:GetComponent(typeof(Image))
        icon.Sprite = loaded.sprites.puzzle_icon
        icon.Color = Color.White
    end)

    local help = ResManager.Asset(RawFolder .. "help.txt", AssetType.Text, AssetPath.PersistentData)
    res:LoadAsset(help, function(loaded) self.helpText.Value = loaded.text end,
        function() print("puzzle: help.txt is missing") end)

    local sound = ResManager.Asset(RawFolder .. "sounds/place.wav", AssetType.AudioClip, AssetPath.PersistentData)
    res:LoadAsset(sound, function(loaded) self.placeClip = loaded.audioClip end)
end

function PuzzleMain:NewGame()
    self.board = Board.New(3)
    self.board:Shuffle(ShuffleMoves)
    self.moves = 0
    self.solved = false
    self:ShowBoard()
end

function PuzzleMain:OnPieceTapped(number)
    if self.solved or not self.board:Move(number) then return end
    if self.placeClip then Settings.PlaySound(self.placeClip) end
    self.moves = self.moves + 1
    self:ShowBoard()
    if self.board:IsSolved() then self:Solved() end
end

--- Places every piece on its cell and shows the move count.
function PuzzleMain:ShowBoard()
    for number, piece in ipairs(self.pieces) do
        local column, row = self.board:Position(self.board:CellOf(number))
        piece.AnchoredPosition = Vector2((column - 1) * CellSize, (1 - row) * CellSize)
    end
    self.movesText.Value = "Moves: " .. self.moves
end

--- The best result lives in this app's own table of the key-value store; 0 means no game solved yet.
function PuzzleMain:Solved()
    self.solved = true
    local store = SQLite.Instance
    local best = store:GetValue(StoreTable, BestKey, 0)
    if best == 0 or self.moves < best then store:SetValue(StoreTable, BestKey, self.moves) end
    self.helpText.Value = "Solved in " .. self.moves .. " moves!"
    self:ShowBest()
end

function PuzzleMain:ShowBest()
    local best = SQLite.Instance:GetValue(StoreTable, BestKey, 0)
    self.bestText.Value = best == 0 and "Best: -" or ("Best: " .. best)
end

return PuzzleMain
