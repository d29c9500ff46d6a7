-- Builds the Lua face of bound host types. Host functions never raise: they return true, results... or
-- false, message, and the wrappers made here raise the error at the script's call site.
local error, type, tostring, rawget, rawset, setmetatable, pairs = error, type, tostring, rawget, rawset, setmetatable, pairs
local concat, max, load = table.concat, math.max, load

local function check(ok, ...)
  if ok then return ... end
  error((...), 2)
end

local function wrap(raw)
  return function(...) return check(raw(...)) end
end

-- Wrappers for members with a fixed number of arguments and results avoid varargs; they are made from one
-- compiled template per shape.
local templates = {}
local function fixed(raw, nargs, nres)
  local key = nargs * 16 + nres
  local make = templates[key]
  if make == nil then
    local a, r = {}, {}
    for i = 1, nargs do a[i] = 'a' .. i end
    for i = 1, max(nres, 1) do r[i] = 'r' .. i end
    local args, captured = concat(a, ', '), concat(r, ', ')
    local returned = nres > 0 and concat(r, ', ', 1, nres) or ''
    make = load('local raw, error = ... return function(' .. args .. ') local ok, ' .. captured .. ' = raw(' .. args ..
      ') if ok then return ' .. returned .. ' end error(r1, 2) end', '=[kelvane wrapper]', 't')
    templates[key] = make
  end
  return make(raw, error)
end

local function wrapentry(e)
  if type(e) == 'table' then return fixed(e[1], e[2], e[3]) end
  return wrap(e)
end

local eventmt = { __index = {
  Add = function(self, f)
    local ok, h = self[2](self[1], f)
    if not ok then error(h, 2) end
    return h
  end,
  Remove = function(self, h)
    local ok, e = self[3](self[1], h)
    if not ok then error(e, 2) end
  end,
}, __name = 'event' }

local function newevent(target, e)
  return setmetatable({ target, e[1], e[2] }, eventmt)
end

local info = setmetatable({}, { __mode = 'k' })

local function chained(own, base)
  if base ~= nil then setmetatable(own, { __index = base }) end
  return own
end

local function place(cls, desc)
  if desc.outer ~= nil then
    rawset(desc.outer, desc.short, cls)
    return
  end
  local t = _G
  local parts = {}
  for part in desc.fullname:gmatch('[^%.]+') do parts[#parts + 1] = part end
  for i = 1, #parts - 1 do
    local nexttable = rawget(t, parts[i])
    if nexttable == nil then nexttable = {} rawset(t, parts[i], nexttable) end
    t = nexttable
  end
  rawset(t, parts[#parts], cls)
  -- The short global goes to the type the binder chose; it replaces a bound type that lost it, never a
  -- global of another kind.
  local held = rawget(_G, desc.short)
  if desc.global and (held == nil or info[held] ~= nil) then rawset(_G, desc.short, cls) end
end

-- desc fields: fullname, short, outer, base, mt, methods, getters, setters, events, smethods, sgetters,
-- ssetters, sevents, consts, ctor, indexget, indexset, len
local function bindtype(desc)
  local name = desc.fullname
  local base = desc.base and info[desc.base]
  local methods = chained({}, base and base.methods)
  local getters = chained(desc.getters or {}, base and base.getters)
  local setters = chained(desc.setters or {}, base and base.setters)
  local events = chained(desc.events or {}, base and base.events)
  local indexget = desc.indexget or (base and base.indexget)
  local indexset = desc.indexset or (base and base.indexset)
  local len = desc.len or (base and base.len)
  for k, f in pairs(desc.methods or {}) do methods[k] = wrapentry(f) end

  local mt = desc.mt
  mt.__name = name
  mt.__index = function(o, k)
    local m = methods[k]
    if m ~= nil then return m end
    local g = getters[k]
    if g ~= nil then
      local ok, v = g(o)
      if ok then return v end
      error(v, 2)
    end
    local e = events[k]
    if e ~= nil then return newevent(o, e) end
    if indexget ~= nil and type(k) ~= 'string' then
      local ok, v = indexget(o, k)
      if ok then return v end
      error(v, 2)
    end
    if indexget ~= nil and desc.stringkeys then
      local ok, v = indexget(o, k)
      if ok then return v end
      error(v, 2)
    end
    error("no member '" .. tostring(k) .. "' in '" .. name .. "'", 2)
  end
  mt.__newindex = function(o, k, v)
    local s = setters[k]
    if s ~= nil then
      local ok, e = s(o, v)
      if not ok then error(e, 2) end
      return
    end
    if indexset ~= nil and (type(k) ~= 'string' or desc.stringkeys) then
      local ok, e = indexset(o, k, v)
      if not ok then error(e, 2) end
      return
    end
    if getters[k] ~= nil then error("member '" .. tostring(k) .. "' of '" .. name .. "' is read-only", 2) end
    error("no member '" .. tostring(k) .. "' in '" .. name .. "'", 2)
  end
  for k, f in pairs(desc.meta or {}) do mt[k] = wrap(f) end
  if desc.sequence then
    mt.__pairs = function(o)
      local i, n = -1, #o
      return function()
        i = i + 1
        if i < n then return i, o[i] end
      end, o, nil
    end
  end
  if len ~= nil then
    mt.__len = function(o)
      local ok, v = len(o)
      if ok then return v end
      error(v, 2)
    end
  end

  local cls = {}
  local sgetters, ssetters, sevents = desc.sgetters or {}, desc.ssetters or {}, desc.sevents or {}
  for k, f in pairs(desc.smethods or {}) do rawset(cls, k, wrapentry(f)) end
  for k, v in pairs(desc.consts or {}) do rawset(cls, k, v) end
  local smt = { __name = 'class ' .. name }
  smt.__index = function(_, k)
    local g = sgetters[k]
    if g ~= nil then
      local ok, v = g()
      if ok then return v end
      error(v, 2)
    end
    local e = sevents[k]
    if e ~= nil then return newevent(nil, e) end
    error("no member '" .. tostring(k) .. "' in '" .. name .. "'", 2)
  end
  smt.__newindex = function(_, k, v)
    local s = ssetters[k]
    if s ~= nil then
      local ok, e = s(nil, v)
      if not ok then error(e, 2) end
      return
    end
    if sgetters[k] ~= nil then error("member '" .. tostring(k) .. "' of '" .. name .. "' is read-only", 2) end
    error("no member '" .. tostring(k) .. "' in '" .. name .. "'", 2)
  end
  smt.__tostring = function() return 'class ' .. name end
  if desc.ctor ~= nil then
    local ctor = wrap(desc.ctor)
    smt.__call = function(_, ...) return ctor(...) end
    if rawget(cls, 'New') == nil then rawset(cls, 'New', ctor) end
  end
  setmetatable(cls, smt)
  info[cls] = { methods = methods, getters = getters, setters = setters, events = events,
                indexget = indexget, indexset = indexset, len = len }
  if not desc.hidden then place(cls, desc) end
  return cls
end

-- Host objects of types that are not bound travel through Lua but expose nothing, except that read-only
-- collections still index (list[0], dict.key), count (#list) and walk (pairs).
local function opaque(mt, typename, index, len)
  mt.__name = 'host object'
  mt.__index = function(o, k)
    local ok, v = index(o, k)
    if ok then return v end
    error(v or ("no member '" .. tostring(k) .. "' in '" .. typename(o) .. "' (the type is not bound)"), 2)
  end
  mt.__newindex = function(o, k) error("no member '" .. tostring(k) .. "' in '" .. typename(o) .. "' (the type is not bound)", 2) end
  mt.__len = function(o)
    local ok, n = len(o)
    if ok then return n end
    error("attempt to get length of a " .. typename(o) .. " value", 2)
  end
  mt.__pairs = function(o)
    local ok, n = len(o)
    if not ok then error("cannot walk a " .. typename(o) .. " value", 2) end
    local i = -1
    return function()
      i = i + 1
      if i < n then
        local found, v = index(o, i)
        return i, v
      end
    end, o, nil
  end
end

-- Reads and writes with metamethods for the host, always inside a protected call.
local function index(t, k) return t[k] end
local function newindex(t, k, v) t[k] = v end

return bindtype, opaque, index, newindex
