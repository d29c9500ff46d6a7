-- Lua 5.1 names that older scripts still use, mapped onto 5.4.
local debug, math, string, table = debug, math, string, table

unpack = unpack or table.unpack
loadstring = loadstring or load
table.getn = table.getn or function(t) return #t end
table.maxn = table.maxn or function(t)
  local n = 0
  for k in pairs(t) do if type(k) == 'number' and k > n then n = k end end
  return n
end
math.pow = math.pow or function(x, y) return x ^ y end
math.mod = math.mod or math.fmod
math.log10 = math.log10 or function(x) return math.log(x, 10) end
math.ldexp = math.ldexp or function(m, e) return m * 2.0 ^ e end
math.frexp = math.frexp or function(x)
  if x == 0 then return 0.0, 0 end
  local e = math.floor(math.log(math.abs(x), 2)) + 1
  local m = x / 2.0 ^ e
  if math.abs(m) >= 1 then m, e = m / 2, e + 1 end
  return m, e
end
math.cosh = math.cosh or function(x) return (math.exp(x) + math.exp(-x)) / 2 end
math.sinh = math.sinh or function(x) return (math.exp(x) - math.exp(-x)) / 2 end
math.tanh = math.tanh or function(x) local a, b = math.exp(x), math.exp(-x) return (a - b) / (a + b) end
string.gfind = string.gfind or string.gmatch
table.foreach = table.foreach or function(t, f) for k, v in pairs(t) do local r = f(k, v) if r ~= nil then return r end end end
table.foreachi = table.foreachi or function(t, f) for i = 1, #t do local r = f(i, t[i]) if r ~= nil then return r end end end

local function envindex(f)
  local i = 1
  while true do
    local name = debug.getupvalue(f, i)
    if name == '_ENV' then return i end
    if name == nil then return nil end
    i = i + 1
  end
end

local function tofunction(f, level)
  if type(f) == 'number' then
    local info = debug.getinfo(f + level, 'f')
    if info == nil then error('bad argument #1 (invalid level)', level + 1) end
    return info.func
  end
  return f
end

function setfenv(f, t)
  f = tofunction(f, 2)
  local i = envindex(f)
  if i then
    debug.upvaluejoin(f, i, function() return t end, 1)
    debug.setupvalue(f, i, t)
  end
  return f
end

function getfenv(f)
  if f == nil then f = 1 end
  if f == 0 then return _G end
  f = tofunction(f, 2)
  local i = envindex(f)
  if i then local _, v = debug.getupvalue(f, i) return v end
  return _G
end

function module(name, ...)
  local m = package.loaded[name]
  if type(m) ~= 'table' then
    m = {}
    local t = _G
    for part in name:gmatch('[^%.]+') do
      local next = rawget(t, part)
      if next == nil then next = {} rawset(t, part, next) end
      t = next
    end
    m = t
    package.loaded[name] = m
  end
  m._NAME, m._M, m._PACKAGE = name, m, name:match('^(.*%.)') or ''
  for i = 1, select('#', ...) do (select(i, ...))(m) end
  setfenv(2, m)
  return m
end

function package.seeall(m)
  setmetatable(m, { __index = _G })
end

local function u32(x) return x & 0xFFFFFFFF end
local function s32(x) x = x & 0xFFFFFFFF if x >= 0x80000000 then return x - 0x100000000 end return x end
bit = bit or {
  tobit = function(x) return s32(x) end,
  bnot = function(x) return s32(~x) end,
  band = function(x, ...) for i = 1, select('#', ...) do x = x & select(i, ...) end return s32(x) end,
  bor = function(x, ...) for i = 1, select('#', ...) do x = x | select(i, ...) end return s32(x) end,
  bxor = function(x, ...) for i = 1, select('#', ...) do x = x ~ select(i, ...) end return s32(x) end,
  lshift = function(x, n) return s32(u32(x) << (n & 31)) end,
  rshift = function(x, n) return s32(u32(x) >> (n & 31)) end,
  arshift = function(x, n) return s32(s32(x) // (1 << (n & 31))) end,
  rol = function(x, n) n = n & 31 x = u32(x) return s32((x << n) | (x >> (32 - n))) end,
  ror = function(x, n) n = n & 31 x = u32(x) return s32((x >> n) | (x << (32 - n))) end,
  bswap = function(x) x = u32(x) return s32(((x & 0xFF) << 24) | ((x & 0xFF00) << 8) | ((x >> 8) & 0xFF00) | (x >> 24)) end,
  tohex = function(x, n) n = n or 8 local up = n < 0 if up then n = -n end
    local s = string.format('%0' .. n .. 'x', u32(x)):sub(-n) if up then s = s:upper() end return s end,
}
