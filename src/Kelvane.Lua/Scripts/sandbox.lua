-- Runs first, with the host loader function. Removes what a script must not reach and routes every load through
-- the host: archive bytes only, text chunks only, one module per normalised name.
local hostload = ...
local type, select, error, tostring, rawload = type, select, error, tostring, load
local setupvalue = debug.setupvalue
local gsub, sub = string.gsub, string.sub

-- File access goes through the host's confined helpers; scripts downloaded from a server get no raw file system.
os.execute, os.exit, os.getenv = nil, nil, nil
os.remove, os.rename, os.tmpname = nil, nil, nil
io, package.loaded.io = nil, nil
package.loadlib = nil
package.path, package.cpath = '', ''

function load(chunk, name, mode, ...)
  if select('#', ...) > 0 then return rawload(chunk, name, 't', (...)) end
  return rawload(chunk, name, 't')
end

local loaded, preload = package.loaded, package.preload
local preloadsearcher = package.searchers[1]

local function hostsearcher(name)
  local f, extra = hostload(name .. '.lua', false)
  if f then return f, extra end
  if f == false then error("error loading module '" .. name .. "' from file '" .. name .. ".lua':\n\t" .. extra, 0) end
  return extra
end
package.searchers = { preloadsearcher, hostsearcher }

-- "a.b", "a/b" and "a/b.lua" name one module; names known to preload (such as "cjson.safe") stay as given.
local function normalise(name)
  name = gsub(name, '\\', '/')
  if sub(name, -4) == '.lua' then name = sub(name, 1, -5) end
  return (gsub(name, '%.', '/'))
end

local rawrequire = require
function require(name)
  local m = loaded[name]
  if m ~= nil then return m end
  if type(name) ~= 'string' or preload[name] ~= nil then return rawrequire(name) end
  local canonical = normalise(name)
  m = rawrequire(canonical)
  loaded[name] = m
  return m
end

function loadfile(path, mode, ...)
  local f, e = hostload(path, true)
  if not f then return nil, (f == false) and e or ('cannot open ' .. tostring(path)) end
  if select('#', ...) > 0 then setupvalue(f, 1, (...)) end
  return f
end

function dofile(path)
  local f, e = loadfile(path)
  if not f then error(e, 2) end
  return f()
end

-- The message handler of every protected call the host makes: the error text followed by the traceback.
local traceback, getmetatable, pcall = debug.traceback, getmetatable, pcall
return function(e)
  if type(e) ~= 'string' then
    local mt = getmetatable(e)
    if type(mt) == 'table' and mt.__tostring ~= nil then
      local ok, s = pcall(tostring, e)
      e = ok and s or '(error object is a ' .. type(e) .. ' value)'
    elseif type(e) == 'number' then
      e = tostring(e)
    else
      e = '(error object is a ' .. type(e) .. ' value)'
    end
  end
  return traceback(e, 2)
end
