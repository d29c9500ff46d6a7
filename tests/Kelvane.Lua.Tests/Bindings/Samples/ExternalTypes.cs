using System.Numerics;

[assembly: Kelvane.Lua.LuaBindType(typeof(Vector3))]
