-- Waits for coroutines run by the host's coroutine driver. Each yields a descriptor (tag, kind, value) that the
-- driver reads; predicates are polled here, inside the coroutine, so their errors carry its traceback.
local tag, start, stop = ...
local yield, type, error = coroutine.yield, type, error

local function nonnegative(v, what)
  if type(v) ~= 'number' or v ~= v then error("bad argument #1 to '" .. what .. "' (number expected, got " .. type(v) .. ")", 3) end
  return v
end

Wait = {
  Frame = function() return yield(tag, 1, 1) end,
  Frames = function(n) return yield(tag, 1, nonnegative(n or 1, 'Wait.Frames')) end,
  Seconds = function(s) return yield(tag, 2, nonnegative(s, 'Wait.Seconds')) end,
  SecondsRealtime = function(s) return yield(tag, 3, nonnegative(s, 'Wait.SecondsRealtime')) end,
  EndOfFrame = function() return yield(tag, 4, 0) end,
  FixedUpdate = function() return yield(tag, 5, 0) end,
  For = function(obj) return yield(tag, 6, obj) end,
  Until = function(pred)
    while not pred() do yield(tag, 1, 1) end
  end,
  While = function(pred)
    while pred() do yield(tag, 1, 1) end
  end,
}

function StartCoroutine(f, ...)
  local ok, co = start(f, ...)
  if not ok then error(co, 2) end
  return co
end

function StopCoroutine(co)
  local ok, e = stop(co)
  if not ok then error(e, 2) end
end
