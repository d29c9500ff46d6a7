-- Host globals: typeof(Class) gives the host type object of a bound class, for host members that take a type;
-- print sends its line to the host.
local raw, error, hostprint = ...
function typeof(class)
  local ok, t = raw(class)
  if not ok then error(t, 2) end
  return t
end

-- print goes to the host (its log), one line per call, values separated by tabs as in standard Lua.
local select, tostring, concat = select, tostring, table.concat
function print(...)
  local n = select('#', ...)
  local parts = {}
  for i = 1, n do parts[i] = tostring((select(i, ...))) end
  hostprint(concat(parts, '\t', 1, n))
end
