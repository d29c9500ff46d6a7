-- The "cjson" and "cjson.safe" modules. The host encoder and decoder return value | nil, message; "cjson" raises
-- the message at the caller, "cjson.safe" returns it.
local encode, decode, null = ...
local error, setmetatable, type, math_type = error, setmetatable, type, math.type

local empty_array_mt = { __name = 'cjson.empty_array' }
local array_mt = { __name = 'cjson.array' }

local function flag(v, name)
  if v == nil then return nil end
  if type(v) ~= 'boolean' and v ~= 'on' and v ~= 'off' then
    error("bad argument #1 to '" .. name .. "' (invalid option '" .. tostring(v) .. "')", 3)
  end
  return v == true or v == 'on'
end

local function integer(v, lo, hi, name)
  if v == nil then return nil end
  if math_type(v) == nil or v ~= math.floor(v) or v < lo or v > hi then
    error("bad argument #1 to '" .. name .. "' (expected integer between " .. lo .. " and " .. hi .. ")", 3)
  end
  return math.tointeger(v)
end

local function new(safe)
  local cfg = {
    sparse_convert = false, sparse_ratio = 2, sparse_safe = 10,
    encode_max_depth = 1000, decode_max_depth = 1000,
    encode_invalid_numbers = false, decode_invalid_numbers = true,
    encode_number_precision = 14, encode_empty_table_as_object = true,
    decode_array_with_array_mt = false, encode_escape_forward_slash = true,
    empty_array_mt = empty_array_mt, array_mt = array_mt, null = null,
  }
  local M = { null = null, empty_array_mt = empty_array_mt, array_mt = array_mt,
              _NAME = safe and 'cjson.safe' or 'cjson', _VERSION = '2.1.0' }
  M.empty_array = setmetatable({}, empty_array_mt)

  if safe then
    function M.encode(v) return encode(cfg, v) end
    function M.decode(s) return decode(cfg, s) end
  else
    function M.encode(v)
      local s, e = encode(cfg, v)
      if s == nil then error(e, 2) end
      return s
    end
    function M.decode(s)
      local v, e = decode(cfg, s)
      if e ~= nil then error(e, 2) end
      return v
    end
  end

  function M.encode_sparse_array(convert, ratio, safe_limit)
    local c = flag(convert, 'encode_sparse_array')
    if c ~= nil then cfg.sparse_convert = c end
    cfg.sparse_ratio = integer(ratio, 0, 2147483647, 'encode_sparse_array') or cfg.sparse_ratio
    cfg.sparse_safe = integer(safe_limit, 0, 2147483647, 'encode_sparse_array') or cfg.sparse_safe
    return cfg.sparse_convert, cfg.sparse_ratio, cfg.sparse_safe
  end
  local function setting(key, check)
    return function(v)
      local x = check(v)
      if x ~= nil then cfg[key] = x end
      return cfg[key]
    end
  end
  M.encode_max_depth = setting('encode_max_depth', function(v) return integer(v, 1, 2147483647, 'encode_max_depth') end)
  M.decode_max_depth = setting('decode_max_depth', function(v) return integer(v, 1, 2147483647, 'decode_max_depth') end)
  M.encode_number_precision = setting('encode_number_precision', function(v) return integer(v, 1, 16, 'encode_number_precision') end)
  M.encode_invalid_numbers = setting('encode_invalid_numbers', function(v) return flag(v, 'encode_invalid_numbers') end)
  M.decode_invalid_numbers = setting('decode_invalid_numbers', function(v) return flag(v, 'decode_invalid_numbers') end)
  M.encode_empty_table_as_object = setting('encode_empty_table_as_object', function(v) return flag(v, 'encode_empty_table_as_object') end)
  M.decode_array_with_array_mt = setting('decode_array_with_array_mt', function(v) return flag(v, 'decode_array_with_array_mt') end)
  M.encode_escape_forward_slash = setting('encode_escape_forward_slash', function(v) return flag(v, 'encode_escape_forward_slash') end)
  function M.encode_keep_buffer(v) return flag(v, 'encode_keep_buffer') end
  function M.new() return new(safe) end
  return M
end

local cjson, cjson_safe = new(false), new(true)
package.loaded['cjson'] = cjson
package.loaded['cjson.safe'] = cjson_safe
