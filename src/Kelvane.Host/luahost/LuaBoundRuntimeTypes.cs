using System.Numerics;
using Kelvane.Lua;

// The runtime's math types that scripts use for positions, rotations and scales.
[assembly: LuaBindType(typeof(Vector2))]
[assembly: LuaBindType(typeof(Vector3))]
[assembly: LuaBindType(typeof(Vector4))]
[assembly: LuaBindType(typeof(Quaternion))]
