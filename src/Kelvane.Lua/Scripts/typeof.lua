-- typeof(Class) gives the host type object of a bound class, for host members that take a type.
local raw, error = ...
function typeof(class)
  local ok, t = raw(class)
  if not ok then error(t, 2) end
  return t
end
